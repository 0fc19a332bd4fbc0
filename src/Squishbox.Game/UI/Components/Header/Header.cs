using Squishbox.Engine.Scenes;

namespace UI.Components.Header;

/// <summary>The root screens' title bar; screens reach its back button through it.</summary>
public sealed class Header : Component
{
    public const string kRootScreensHeader = "RootScreensHeader";

    private BackButton? _backButton;

    public BackButton BackButton => _backButton ??= SceneObject.GetComponentInChildren<BackButton>(includeInactive: true)
        ?? throw new InvalidOperationException($"Header \"{SceneObject.Name}\" has no {nameof(Header.BackButton)}");
}
