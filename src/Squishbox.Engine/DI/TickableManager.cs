/*
 * Joins one container's tickables to the host's frame loop as a single entry per phase. Register
 * hooks the manager into the host, whose phases then call Update and LateUpdate, and Unregister
 * takes it out again. Both walks follow array order, and an exception is caught and logged per
 * object, so the rest still run that frame.
 */
using Squishbox.Engine.Logging;
using Squishbox.Engine.Runtime;

namespace Squishbox.Engine.DI;

/// <summary>One container's tick and late-tick hooks, walked from the host's frame phases.</summary>
internal sealed class TickableManager : IUpdatable, ILateUpdatable
{
    private readonly ITickable[] _tickables;
    private readonly ILateTickable[] _lateTickables;
    private readonly ILog _log;

    public TickableManager(ITickable[] tickables, ILateTickable[] lateTickables, ILog log)
    {
        _tickables = tickables;
        _lateTickables = lateTickables;
        _log = log;
    }

    public void Register(GameHost host)
    {
        // An empty array keeps the manager out of that phase: with no tickables and two late
        // tickables, it joins only LateUpdatables.
        if (_tickables.Length > 0)
            host.Updatables.Add(this);
        if (_lateTickables.Length > 0)
            host.LateUpdatables.Add(this);
    }

    public void Unregister(GameHost host)
    {
        host.Updatables.Remove(this);
        host.LateUpdatables.Remove(this);
    }

    public void Update()
    {
        foreach (var tickable in _tickables)
        {
            try
            {
                tickable.Tick();
            }
            catch (Exception ex)
            {
                _log.Error($"Unhandled error in {tickable.GetType().Name}.Tick", ex);
            }
        }
    }

    public void LateUpdate()
    {
        foreach (var tickable in _lateTickables)
        {
            try
            {
                tickable.LateTick();
            }
            catch (Exception ex)
            {
                _log.Error($"Unhandled error in {tickable.GetType().Name}.LateTick", ex);
            }
        }
    }
}
