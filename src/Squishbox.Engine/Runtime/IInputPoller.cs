namespace Squishbox.Engine.Runtime;

/// <summary>Polled first in every frame: reads the platform's input for this frame.</summary>
public interface IInputPoller
{
    void PollInput();
}
