using Squishbox.Engine.Scenes;

namespace Squishbox.Engine.Assets;

/// <summary>An object template written in code; "loading" hands out the template itself.</summary>
public sealed class TemplateAssetSource : IAssetSource
{
    private readonly ObjectTemplate _template;

    public TemplateAssetSource(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        _template = template;
    }

    public object Load() => _template;

    public void Unload(object asset)
    {
    }
}
