namespace Squishbox.Engine.Runtime;

/// <summary>Called once per frame after the fixed steps.</summary>
public interface IUpdatable
{
    void Update();
}
