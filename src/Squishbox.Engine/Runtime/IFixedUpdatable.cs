namespace Squishbox.Engine.Runtime;

/// <summary>Called once per fixed simulation step (zero or more times a frame).</summary>
public interface IFixedUpdatable
{
    void FixedUpdate();
}
