namespace Squishbox.Engine.DI;

/// <summary>Tick hook: called every frame in the update phase, in binding order, while its container lives.</summary>
public interface ITickable
{
    void Tick();
}
