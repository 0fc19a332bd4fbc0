namespace Squishbox.Engine.DI;

/// <summary>Late tick hook: called every frame in the late-update phase, in binding order, while its container lives.</summary>
public interface ILateTickable
{
    void LateTick();
}
