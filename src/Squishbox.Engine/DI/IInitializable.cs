namespace Squishbox.Engine.DI;

/// <summary>
/// Initialize hook: called once after the container has finished installing and has created
/// its eager instances, in binding order. A binding whose type has the hook is created for it.
/// </summary>
public interface IInitializable
{
    void Initialize();
}
