namespace Squishbox.Engine.Scenes;

/// <summary>A named scene as code: the method that builds its objects and adds its installers.</summary>
public sealed class SceneDefinition
{
    private readonly Action<SceneBuilder> _build;

    public SceneDefinition(string name, Action<SceneBuilder> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal void Build(SceneBuilder builder) => _build(builder);
}
