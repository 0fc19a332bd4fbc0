namespace UI.Look;

/// <summary>A painted picture: RGBA bytes, top row first, not premultiplied.</summary>
public sealed record IconPicture(int Width, int Height, byte[] Rgba);
