using Squishbox.Engine.DI;

namespace Squishbox.Engine.Scenes;

/// <summary>What a scene definition works with while it builds a scene: its objects and its installers.</summary>
public sealed class SceneBuilder
{
    private readonly List<Action<ContainerBinder>> _installs = [];

    internal SceneBuilder(Scene scene) => Scene = scene;

    /// <summary>The scene being built; not loaded yet, so nothing wakes.</summary>
    public Scene Scene { get; }

    internal IReadOnlyList<Action<ContainerBinder>> Installs => _installs;

    public SceneObject CreateObject(string name) => Scene.CreateObject(name);

    /// <summary>Builds <paramref name="template"/> into the scene, under <paramref name="parent"/> or as a root.</summary>
    public SceneObject Add(ObjectTemplate template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var root = template.Create();
        if (parent is null)
            Scene.AddRoot(root);
        else
            root.SetParent(parent, worldPositionStays: false);
        return root;
    }

    /// <summary>Adds an installer of the scene's container, after those added before it.</summary>
    public void AddInstaller(Installer installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        _installs.Add(installer.InstallBindings);
    }

    /// <summary>Adds bindings of the scene's container, after those added before them.</summary>
    public void AddBindings(Action<ContainerBinder> install)
    {
        ArgumentNullException.ThrowIfNull(install);
        _installs.Add(install);
    }
}
