namespace Squishbox.Engine.DI;

/// <summary>A declared signal type and its subscribers; untyped face for the bus's bookkeeping.</summary>
internal abstract class SignalDeclaration
{
    /// <summary>Drops every subscription made through <paramref name="owner"/>.</summary>
    public abstract void RemoveAll(SignalBus owner);
}
