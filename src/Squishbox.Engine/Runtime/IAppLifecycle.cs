namespace Squishbox.Engine.Runtime;

/// <summary>
/// What the application's life tells a service: whether the window has focus, when that changes,
/// and the one moment it quits. <see cref="GameHost"/> is the one implementation.
/// </summary>
public interface IAppLifecycle
{
    bool HasFocus { get; }

    /// <summary>Raised when the focus changes, with the new focus state.</summary>
    event Action<bool>? FocusChanged;

    /// <summary>Raised once when the application quits, before anything is torn down.</summary>
    event Action? Quitting;
}
