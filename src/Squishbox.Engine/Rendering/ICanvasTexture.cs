namespace Squishbox.Engine.Rendering;

/// <summary>A picture a canvas can draw; made by the backend (loaded or rendered).</summary>
public interface ICanvasTexture
{
    int Width { get; }

    int Height { get; }
}
