using Squishbox.Engine.DI;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Layout;
using UI.Components.Header;
using Utils.UI;

namespace UI.Navigators.Root;

/// <summary>
/// The root canvas: its safe area holds the screens, the header above them and the modals
/// above both. Built detached so the navigator installers can take its roots; <see cref="Attach"/>
/// injects it, puts it in the persistent scene and creates the header.
/// </summary>
public sealed class RootUi
{
    private Header? _header;

    public RootUi()
    {
        Root = new SceneObject("RootCanvas");
        Root.AddComponent<Canvas>();
        Root.AddComponent<RectTransform>();
        Root.AddComponent<SafeAreaProvider>();
        Root.AddComponent<CanvasFit>();
        var safeArea = RectTransform.CreateChild(Root, SafeAreaProvider.SAFE_AREA_NAME);
        safeArea.Stretch();
        ScreensRoot = Layer(safeArea.SceneObject, "Screens");
        HeaderRoot = Layer(safeArea.SceneObject, "HeaderRoot");
        ModalsRoot = Layer(Root, "Modals");
    }

    public SceneObject Root { get; }

    public SceneObject ScreensRoot { get; }

    public SceneObject HeaderRoot { get; }

    /// <summary>Modals cover the whole window, their dimmed backdrop too; their panels sit in the middle.</summary>
    public SceneObject ModalsRoot { get; }

    public Header Header => _header ?? throw new InvalidOperationException("The root UI is not attached yet");

    /// <summary>Injects the tree, adds it to <paramref name="scene"/> and creates the header from <paramref name="headerTemplate"/>.</summary>
    public Header Attach(DiContainer container, Scene scene, ObjectTemplate headerTemplate)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(scene);
        container.InjectTree(Root);
        scene.AddRoot(Root);
        _header = container.InstantiateTemplate(headerTemplate, HeaderRoot).GetComponent<Header>()
            ?? throw new InvalidOperationException($"Header template {headerTemplate.Name} has no {nameof(Components.Header.Header)}");
        return _header;
    }

    private static SceneObject Layer(SceneObject parent, string name)
    {
        var rect = RectTransform.CreateChild(parent, name);
        rect.Stretch();
        return rect.SceneObject;
    }
}
