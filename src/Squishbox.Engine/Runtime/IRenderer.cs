namespace Squishbox.Engine.Runtime;

/// <summary>Called last in every frame; draws what the frame produced.</summary>
public interface IRenderer
{
    void Render();
}
