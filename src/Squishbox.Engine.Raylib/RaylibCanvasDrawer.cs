using System.Numerics;
using System.Text;
using Raylib_cs;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Screen;
using RL = Raylib_cs.Raylib;
using EngineColor = Squishbox.Engine.Rendering.Color;
using Color = Raylib_cs.Color;

namespace Squishbox.Engine.Raylib;

/// <summary>
/// The 2D canvas on raylib. Converts the game's y-up coordinates to raylib's y-down ones here
/// and nowhere else. Text uses a TTF font found through fontconfig, or raylib's built-in font.
/// Text is encoded once per distinct string, so redrawing the same labels allocates nothing.
/// </summary>
public sealed unsafe class RaylibCanvasDrawer : I2DCanvasDrawer, IDisposable
{
    private const int FONT_BASE_SIZE = 96;
    private const int TEXT_CACHE_LIMIT = 1024;
    private const int CIRCLE_SEGMENTS = 48;

    private readonly Font _font;
    private readonly bool _ownsFont;
    private readonly Stack<ScreenRect> _clips = new();
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);

    /// <param name="log">The log.</param>
    /// <param name="atlas">The UI font from <see cref="LoadFontInBackground"/>, uploaded here; null for raylib's built-in font.</param>
    public RaylibCanvasDrawer(ILog log, FontAtlas? atlas)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (atlas is not null)
        {
            _font = atlas.ToFont();
            _ownsFont = RL.IsFontValid(_font);
            if (!_ownsFont)
                RL.UnloadFont(_font);
        }

        if (_ownsFont)
        {
            RL.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
            log.Info($"UI font: {atlas!.FilePath}");
        }
        else
        {
            _font = RL.GetFontDefault();
            log.Warning("No TTF font found; using raylib's built-in font");
        }
    }

    /// <summary>
    /// The UI font matching the fontconfig <paramref name="pattern"/>, found and rasterised (with
    /// its mipmaps) on a worker thread, so that it is made while the window opens.
    /// </summary>
    public static Task<FontAtlas?> LoadFontInBackground(string pattern, ILog log) =>
        FontAtlas.LoadInBackground(pattern, FONT_BASE_SIZE, [.. Enumerable.Range(32, 224), 0x2026, 0x2022], log);

    /// <summary>Height of the surface drawn on; the window's unless a render target says otherwise.</summary>
    public int? SurfaceHeight { get; set; }

    private int Height => SurfaceHeight ?? RL.GetScreenHeight();

    public void FillRoundedRect(ScreenRect rect, float radius, EngineColor color)
    {
        var r = ToRaylib(rect);
        if (radius <= 0f)
            RL.DrawRectangleRec(r, ToColor(color));
        else
            RL.DrawRectangleRounded(r, Roundness(rect, radius), CornerSegments(radius), ToColor(color));
    }

    public void StrokeRoundedRect(ScreenRect rect, float radius, float thickness, EngineColor color)
    {
        // Raylib draws the line outside the rectangle; move it inside, as the contract says.
        var inner = new ScreenRect(rect.X + thickness, rect.Y + thickness, rect.Width - 2 * thickness, rect.Height - 2 * thickness);
        if (inner.Width <= 0 || inner.Height <= 0)
        {
            FillRoundedRect(rect, radius, color);
            return;
        }

        var innerRadius = MathF.Max(radius - thickness, 0f);
        RL.DrawRectangleRoundedLinesEx(ToRaylib(inner), Roundness(inner, innerRadius), CornerSegments(radius), thickness, ToColor(color));
    }

    public void FillVerticalGradient(ScreenRect rect, EngineColor bottom, EngineColor top)
    {
        var r = ToRaylib(rect);
        RL.DrawRectangleGradientV((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height),
            ToColor(top), ToColor(bottom));
    }

    public void FillRadial(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float sweepDegrees, EngineColor color)
    {
        if (sweepDegrees == 0f || outerRadius <= 0f)
            return;
        var c = new Vector2(center.X, Height - center.Y);
        // Raylib's angles turn clockwise on a y-down screen: negate to keep the y-up, counter-clockwise contract.
        var start = -startDegrees;
        var end = -(startDegrees + sweepDegrees);
        var segments = Math.Max(4, (int)(CIRCLE_SEGMENTS * MathF.Abs(sweepDegrees) / 360f));
        if (innerRadius <= 0f)
            RL.DrawCircleSector(c, outerRadius, start, end, segments, ToColor(color));
        else
            RL.DrawRing(c, innerRadius, outerRadius, start, end, segments, ToColor(color));
    }

    public void DrawTexture(ICanvasTexture texture, ScreenRect rect, EngineColor tint, ScreenRect? uv = null)
    {
        if (texture is not RaylibTexture t)
            throw new ArgumentException("The raylib canvas draws only raylib textures", nameof(texture));
        var part = uv ?? new ScreenRect(0, 0, 1, 1);
        // uv has its origin at the bottom left; a raylib texture's first row is its top, unless it is a render target.
        var srcY = t.FlippedVertically ? part.Y * t.Height : (1f - part.Y - part.Height) * t.Height;
        var srcHeight = part.Height * t.Height * (t.FlippedVertically ? -1f : 1f);
        var source = new Rectangle(part.X * t.Width, srcY, part.Width * t.Width, srcHeight);
        RL.DrawTexturePro(t.Texture, source, ToRaylib(rect), Vector2.Zero, 0f, ToColor(tint));
    }

    public void DrawText(string text, Vector2 position, float size, EngineColor color)
    {
        fixed (byte* utf8 = Utf8(text))
            RL.DrawTextEx(_font, (sbyte*)utf8, new Vector2(position.X, Height - position.Y - size), size, Spacing(size), ToColor(color));
    }

    public Vector2 MeasureText(string text, float size)
    {
        fixed (byte* utf8 = Utf8(text))
            return RL.MeasureTextEx(_font, (sbyte*)utf8, size, Spacing(size));
    }

    public void PushClip(ScreenRect rect)
    {
        var clip = _clips.Count > 0 ? Intersect(_clips.Peek(), rect) : rect;
        _clips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
            throw new InvalidOperationException("PopClip without a matching PushClip");
        _clips.Pop();
        if (_clips.Count > 0)
            ApplyClip(_clips.Peek());
        else
            RL.EndScissorMode();
    }

    public void Dispose()
    {
        if (_ownsFont)
            RL.UnloadFont(_font);
    }

    private void ApplyClip(ScreenRect clip)
    {
        var r = ToRaylib(clip);
        RL.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes))
            return bytes;
        if (_utf8.Count >= TEXT_CACHE_LIMIT)
            _utf8.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _utf8[text] = bytes;
        return bytes;
    }

    private Rectangle ToRaylib(ScreenRect rect) => new(rect.X, Height - rect.Y - rect.Height, rect.Width, rect.Height);

    private static float Spacing(float size) => size / 48f;

    private static int CornerSegments(float radius) => Math.Clamp((int)(radius * 0.6f), 4, 24);

    private static float Roundness(ScreenRect rect, float radius)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    private static ScreenRect Intersect(ScreenRect a, ScreenRect b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new ScreenRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    internal static Color ToColor(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));
}
