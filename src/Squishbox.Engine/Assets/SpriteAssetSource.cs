using Squishbox.Engine.Rendering;

namespace Squishbox.Engine.Assets;

/// <summary>A sprite made from a picture file by the backend's texture loader; unloading frees the texture.</summary>
public sealed class SpriteAssetSource : IAssetSource
{
    private readonly string _path;
    private readonly ITextureLoader _textures;

    public SpriteAssetSource(string path, ITextureLoader textures)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(textures);
        _path = path;
        _textures = textures;
    }

    public object Load() => new Sprite(Path.GetFileNameWithoutExtension(_path), _textures.Load(_path));

    public void Unload(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        _textures.Unload(((Sprite)asset).Texture);
    }
}
