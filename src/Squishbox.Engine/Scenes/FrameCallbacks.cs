/*
 * Reflection finds which per-frame methods a component type overrides and keeps the answer per
 * type as flags, from which ComponentRunner picks the lists a component joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Squishbox.Engine.Scenes;

/// <summary>Which per-frame callbacks a component type overrides; looked up once per type.</summary>
[Flags]
internal enum FrameCallbacks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

/// <summary>Detects and caches the per-frame overrides of component types.</summary>
internal static class FrameCallbackCache
{
    private static readonly ConcurrentDictionary<Type, FrameCallbacks> CACHE = new();

    /// <summary>
    /// The flag names double as the method names looked up, so the two must match. Overriding
    /// Update and FixedUpdate gives 1 | 4 = 5.
    /// </summary>
    public static FrameCallbacks For(Type type) => CACHE.GetOrAdd(type, static t =>
        (Overrides(t, nameof(FrameCallbacks.Update)) ? FrameCallbacks.Update : 0)
        | (Overrides(t, nameof(FrameCallbacks.LateUpdate)) ? FrameCallbacks.LateUpdate : 0)
        | (Overrides(t, nameof(FrameCallbacks.FixedUpdate)) ? FrameCallbacks.FixedUpdate : 0));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts too, since only Component's
        // own declaration is excluded.
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
