namespace Squishbox.Engine.Rendering;

/// <summary>
/// A picture drawn on a mesh's surface by its texture coordinates, over the base colour, on the
/// side of the mesh that faces its local +z (a toy's face): RGBA bytes with the colour
/// premultiplied by alpha (so filtering blends no dark fringe in), rows from the top. Because it follows the texture coordinates, it stretches with the surface as the mesh
/// deforms. The backend uploads it once per instance.
/// </summary>
public sealed class SurfacePicture
{
    public SurfacePicture(string name, int width, int height, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(pixels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"{width} × {height} RGBA needs {width * height * 4} bytes, not {pixels.Length}", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>How much of the picture shows at local depth <paramref name="z"/>: none on the back, all from a little in front of the middle.</summary>
    public static float FrontCoverage(float z)
    {
        var t = Math.Clamp((z - FRONT_START) / (FRONT_FULL - FRONT_START), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Where the picture starts to show and where it shows fully, in local z; the shader uses the same.</summary>
    public const float FRONT_START = 0.05f;
    public const float FRONT_FULL = 0.25f;
}
