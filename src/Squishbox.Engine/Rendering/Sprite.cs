namespace Squishbox.Engine.Rendering;

/// <summary>A named picture that images show; the whole of its texture.</summary>
public sealed class Sprite
{
    public Sprite(string name, ICanvasTexture texture)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(texture);
        Name = name;
        Texture = texture;
    }

    public string Name { get; }

    public ICanvasTexture Texture { get; }

    public override string ToString() => Name;
}
