using System.Numerics;
using Squishbox.Engine.Screen;

namespace Utils.UI;

/// <summary>
/// What every <see cref="SafeAreaProvider"/> of the app shares: the live providers in creation
/// order and the last screen state seen. One per app container, so test apps stay apart.
/// </summary>
public sealed class SafeAreaState
{
    internal List<SafeAreaProvider> Providers { get; } = [];

    internal bool ScreenChangeVarsInitialized { get; set; }

    internal ScreenOrientation LastOrientation { get; set; } = ScreenOrientation.Landscape;

    internal Vector2 LastResolution { get; set; }

    internal ScreenRect LastSafeArea { get; set; }

    /// <summary>Raised when the screen turns or changes size; a change of safe area alone refits instead.</summary>
    public event Action? OnResolutionOrOrientationChanged;

    internal void RaiseResolutionOrOrientationChanged() => OnResolutionOrOrientationChanged?.Invoke();
}
