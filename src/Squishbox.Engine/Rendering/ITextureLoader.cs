namespace Squishbox.Engine.Rendering;

/// <summary>
/// Turns picture files into textures the canvas can draw. The backend implements it; calls are
/// made on the main thread. <see cref="Load"/> fails (throws) for a missing or unreadable file.
/// </summary>
public interface ITextureLoader
{
    ICanvasTexture Load(string path);

    void Unload(ICanvasTexture texture);
}
