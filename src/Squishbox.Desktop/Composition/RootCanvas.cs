using Squishbox.Engine.DI;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// The root UI the two root navigators create their screens under, built detached so their
/// installers can take its layers, and attached to the persistent scene once the container exists.
/// </summary>
public sealed class RootCanvas
{
    public RootCanvas()
    {
        Root = new SceneObject("RootCanvas");
        Root.AddComponent<Canvas>();
        Root.AddComponent<RectTransform>();
        Screens = Layer("Screens");
        Modals = Layer("Modals");
    }

    public SceneObject Root { get; }

    public SceneObject Screens { get; }

    public SceneObject Modals { get; }

    public void Attach(DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.InjectTree(Root);
        container.Resolve<SceneManager>().PersistentScene.AddRoot(Root);
    }

    private SceneObject Layer(string name)
    {
        var rect = RectTransform.CreateChild(Root, name);
        rect.Stretch();
        return rect.SceneObject;
    }
}
