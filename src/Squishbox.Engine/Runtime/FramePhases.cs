namespace Squishbox.Engine.Runtime;

/// <summary>Polled first in every frame: reads the platform's input for this frame.</summary>
public interface IInputPoller
{
    void PollInput();
}

/// <summary>Called once per fixed simulation step (zero or more times a frame).</summary>
public interface IFixedUpdatable
{
    void FixedUpdate();
}

/// <summary>Called once per frame after the fixed steps.</summary>
public interface IUpdatable
{
    void Update();
}

/// <summary>Called once per frame after main-thread continuations and timers.</summary>
public interface ILateUpdatable
{
    void LateUpdate();
}

/// <summary>Called last in every frame; draws what the frame produced.</summary>
public interface IRenderer
{
    void Render();
}
