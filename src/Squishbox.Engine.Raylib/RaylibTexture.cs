using Raylib_cs;
using Squishbox.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Squishbox.Engine.Raylib;

/// <summary>
/// A GPU texture the canvas can draw. Render-target textures are stored bottom row first, so
/// they are marked <see cref="FlippedVertically"/> and drawn the right way up.
/// </summary>
public sealed class RaylibTexture : ICanvasTexture, IDisposable
{
    private readonly bool _owned;
    private bool _disposed;

    internal RaylibTexture(Texture2D texture, bool flippedVertically, bool owned)
    {
        Texture = texture;
        FlippedVertically = flippedVertically;
        _owned = owned;
    }

    public Texture2D Texture { get; }

    public bool FlippedVertically { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    /// <summary>Loads a picture file (png, jpg, …) with bilinear filtering; null when it cannot be read.</summary>
    public static RaylibTexture? Load(string path)
    {
        var texture = RL.LoadTexture(path);
        if (!RL.IsTextureValid(texture))
            return null;
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new RaylibTexture(texture, flippedVertically: false, owned: true);
    }

    public void Dispose()
    {
        if (_disposed || !_owned)
            return;
        _disposed = true;
        RL.UnloadTexture(Texture);
    }
}
