using Raylib_cs;
using Squishbox.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using EngineColor = Squishbox.Engine.Rendering.Color;
using Color = Raylib_cs.Color;

namespace Squishbox.Engine.Raylib;

/// <summary>
/// An off-screen picture to draw into (toy previews are rendered this way): draw between
/// <see cref="Begin"/> and <see cref="End"/>, then show <see cref="Texture"/> on the canvas or
/// save it as a PNG.
/// </summary>
public sealed class RaylibRenderTarget : IDisposable
{
    private readonly RenderTexture2D _target;
    private readonly RaylibCanvasDrawer? _canvas;
    private bool _disposed;

    /// <summary>A target of <paramref name="width"/> × <paramref name="height"/> pixels; <paramref name="canvas"/>, when given, draws into it with the target's height while it is bound.</summary>
    public RaylibRenderTarget(int width, int height, RaylibCanvasDrawer? canvas = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _target = RL.LoadRenderTexture(width, height);
        if (!RL.IsRenderTextureValid(_target))
            throw new InvalidOperationException($"Could not create a {width}x{height} render target");
        RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _canvas = canvas;
        Texture = new RaylibTexture(_target.Texture, flippedVertically: true, owned: false);
    }

    public int Width => _target.Texture.Width;

    public int Height => _target.Texture.Height;

    public RaylibTexture Texture { get; }

    /// <summary>Draws into this target until <see cref="End"/>, starting from <paramref name="clear"/>.</summary>
    public void Begin(EngineColor clear)
    {
        RL.BeginTextureMode(_target);
        RL.ClearBackground(RaylibCanvasDrawer.ToColor(clear));
        if (_canvas is not null)
            _canvas.SurfaceHeight = Height;
    }

    public void End()
    {
        RL.EndTextureMode();
        if (_canvas is not null)
            _canvas.SurfaceHeight = null;
    }

    /// <summary>Writes the target's picture, the right way up, to <paramref name="path"/>; false when it could not be written.</summary>
    public bool SavePng(string path)
    {
        var image = RL.LoadImageFromTexture(_target.Texture);
        try
        {
            RL.ImageFlipVertical(ref image);
            return RL.ExportImage(image, path);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        RL.UnloadRenderTexture(_target);
    }
}
