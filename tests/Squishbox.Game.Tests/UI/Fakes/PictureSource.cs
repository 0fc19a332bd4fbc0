using Squishbox.Engine.Assets;
using Squishbox.Engine.Rendering;

namespace Squishbox.Game.Tests.UI.Fakes;

/// <summary>A sprite made without a backend: a named texture of a fixed size.</summary>
internal sealed class PictureSource(string name) : IAssetSource
{
    public object Load() => new Sprite(name, new Texture());

    public void Unload(object asset)
    {
    }

    public sealed class Texture : ICanvasTexture
    {
        public int Width => 64;

        public int Height => 64;
    }
}
