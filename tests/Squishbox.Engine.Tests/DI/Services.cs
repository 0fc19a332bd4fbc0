/*
 * Supplies small services for dependency injection tests. Recorder and its subclasses append lines
 * such as "First.Tick" to the EventLog they are given, so services sharing one log leave a single
 * list showing the order of creation and hooks. The greeter types exercise resolving by interface,
 * by constructor argument and by id.
 */
using Squishbox.Engine.DI;

namespace Squishbox.Engine.Tests.DI;

internal interface IGreeter
{
    string Greet();
}

internal interface IFarewell
{
}

/// <summary>A service with every hook, recording what happens to it by name.</summary>
internal class Recorder : IInitializable, ITickable, ILateTickable, IDisposable, ILateDisposable
{
    private readonly EventLog _log;

    public Recorder(EventLog log)
    {
        _log = log;
        // Name is virtual and is read before a derived constructor body runs, so an override must
        // not depend on state set there.
        _log.Entries.Add($"{Name}.new");
    }

    /// <summary>
    /// The runtime type gives the prefix, so a First logs "First.new" from this base constructor.
    /// </summary>
    protected virtual string Name => GetType().Name;

    public void Initialize() => _log.Entries.Add($"{Name}.Initialize");

    public void Tick() => _log.Entries.Add($"{Name}.Tick");

    public void LateTick() => _log.Entries.Add($"{Name}.LateTick");

    public void Dispose() => _log.Entries.Add($"{Name}.Dispose");

    public void LateDispose() => _log.Entries.Add($"{Name}.LateDispose");
}

internal sealed class First(EventLog log) : Recorder(log);

internal sealed class Second(EventLog log) : Recorder(log);

internal sealed class Third(EventLog log) : Recorder(log);

/// <summary>Only created, never hooked.</summary>
internal sealed class EagerOnly
{
    public EagerOnly(EventLog log) => log.Entries.Add("EagerOnly.new");
}

internal sealed class Greeter : IGreeter, IFarewell
{
    public string Greet() => "hello";
}

internal sealed class NeedsGreeter(IGreeter greeter)
{
    public IGreeter Greeter { get; } = greeter;
}

internal sealed class NamedGreeter(string name) : IGreeter
{
    public string Greet() => name;
}

internal sealed class NeedsIds([Id("left")] IGreeter left, [Id("right")] IGreeter right, IGreeter plain)
{
    /// <summary>
    /// Joining all three in parameter order makes swapped ids visible in the text.
    /// </summary>
    public string Greetings => $"{left.Greet()} {right.Greet()} {plain.Greet()}";
}
