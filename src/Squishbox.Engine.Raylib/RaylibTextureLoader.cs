using Squishbox.Engine.Rendering;

namespace Squishbox.Engine.Raylib;

/// <summary>Loads picture files into GPU textures for the canvas; main thread only, like every raylib call.</summary>
public sealed class RaylibTextureLoader : ITextureLoader
{
    public ICanvasTexture Load(string path) =>
        RaylibTexture.Load(path) ?? throw new IOException($"The picture {path} could not be loaded");

    public void Unload(ICanvasTexture texture)
    {
        if (texture is RaylibTexture owned)
            owned.Dispose();
    }
}
