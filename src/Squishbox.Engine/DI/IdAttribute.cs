namespace Squishbox.Engine.DI;

/// <summary>
/// Asks for the binding made with <c>WithId(id)</c> instead of the plain binding of the
/// parameter's type; works on constructor parameters and on <c>Construct</c> / <c>Constructor</c>
/// parameters.
/// </summary>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class IdAttribute : Attribute
{
    public IdAttribute(string id) => Id = id;

    public string Id { get; }
}
