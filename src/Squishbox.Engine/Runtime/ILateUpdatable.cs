namespace Squishbox.Engine.Runtime;

/// <summary>Called once per frame after main-thread continuations and timers.</summary>
public interface ILateUpdatable
{
    void LateUpdate();
}
