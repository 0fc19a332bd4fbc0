using System.Reflection;
using System.Runtime.CompilerServices;
using Squishbox.Engine.Logging;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// Compiles the game's and the engine's methods on a worker thread once the main screen shows,
/// so that the first toy opened does not pay in its frames for compiling the level path (scene,
/// input, managers, the elastic body's jobs, the mesh drawing). Only compiles: no object is
/// made, so nothing is left behind.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags DECLARED = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                          BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly string[] OWN_PREFIXES = ["Squishbox.", "Quillmoor.", "OrvaneSdk"];

    /// <summary>The game's, the engine's and the SDK's assemblies loaded so far.</summary>
    public static Assembly[] OwnAssemblies() =>
        [.. AppDomain.CurrentDomain.GetAssemblies().Where(static a => OWN_PREFIXES.Any(p => a.GetName().Name?.StartsWith(p, StringComparison.Ordinal) == true))];

    /// <summary>Starts compiling the methods of <paramref name="assemblies"/> on a thread of its own, at low priority.</summary>
    public static Thread Start(IReadOnlyList<Assembly> assemblies, ILog log)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        ArgumentNullException.ThrowIfNull(log);
        var thread = new Thread(() =>
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                var prepared = Prepare(assemblies.SelectMany(TypesOf));
                log.Debug($"Compiled {prepared} methods ahead in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
            }
            catch (Exception ex)
            {
                // A warm-up that fails costs only the first open's frames, never the run.
                log.Warning($"Compiling ahead stopped: {ex.Message}");
            }
        })
        {
            IsBackground = true,
            Name = "Code warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return thread;
    }

    /// <summary>
    /// Compiles every method with a body of <paramref name="types"/> and returns how many. Generic
    /// types and methods are compiled for reference types (the code those instantiations share)
    /// where their constraints allow; the others compile on their first call as before.
    /// </summary>
    public static int Prepare(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var prepared = 0;
        foreach (var type in types)
        {
            if (Shared(type) is not { } closed)
                continue;
            foreach (var method in Bodies(closed))
            {
                if (TryPrepare(method))
                    prepared++;
            }
        }
        return prepared;
    }

    private static bool TryPrepare(MethodBase method)
    {
        try
        {
            // The type's arguments, then the method's own (over object).
            var methodArguments = method.IsGenericMethodDefinition ? method.GetGenericArguments().Select(static _ => typeof(object)) : [];
            RuntimeHelpers.PrepareMethod(method.MethodHandle,
                [.. method.DeclaringType!.GetGenericArguments().Concat(methodArguments).Select(static t => t.TypeHandle)]);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException
                                       or BadImageFormatException or System.Security.VerificationException)
        {
            // Compiled on its first call instead (a constraint that object does not meet, mostly).
            return false;
        }
    }

    // A generic type closed over object, where its constraints allow.
    private static Type? Shared(Type type)
    {
        if (!type.IsGenericTypeDefinition)
            return type;
        try
        {
            return type.MakeGenericType([.. type.GetGenericArguments().Select(static _ => typeof(object))]);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static IEnumerable<MethodBase> Bodies(Type type)
    {
        foreach (var method in type.GetMethods(DECLARED))
        {
            if (!method.IsAbstract && HasBody(method))
                yield return method;
        }
        foreach (var constructor in type.GetConstructors(DECLARED))
        {
            if (!constructor.IsStatic && HasBody(constructor))
                yield return constructor;
        }
    }

    private static bool HasBody(MethodBase method) =>
        (method.Attributes & MethodAttributes.PinvokeImpl) == 0 &&
        (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return [.. ex.Types.OfType<Type>()];
        }
    }
}
