using System.Collections.Concurrent;
using System.Reflection;

namespace Squishbox.Engine.DI;

/// <summary>
/// Finds the injection methods of a type: every instance method named <c>Construct</c> or
/// <c>Constructor</c>, of any accessibility, base classes first, so a base screen and its
/// subclass each get their own. Looked up once per type.
/// </summary>
internal static class MethodInjector
{
    private const BindingFlags DECLARED = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, MethodInfo[]> METHODS = new();

    public static MethodInfo[] For(Type type) => METHODS.GetOrAdd(type, static t => Find(t));

    private static MethodInfo[] Find(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        return chain
            .SelectMany(static t => t.GetMethods(DECLARED))
            .Where(static m => m.Name is "Construct" or "Constructor" && !m.IsGenericMethodDefinition
                // An override is the base's method: call it once, where it was declared.
                && m.GetBaseDefinition() == m)
            .ToArray();
    }
}
