/*
 * Enabling a component puts it in the list of each phase it overrides and, until it has started,
 * in one start queue that all three phases drain before walking their own list. A component
 * therefore starts in whichever phase comes next, ahead of its first per-frame callback. Starts
 * and destroys each use a pair of lists that swap roles, so callbacks can queue more work while a
 * batch is being iterated.
 */
using Squishbox.Engine.Logging;
using Squishbox.Engine.Runtime;

namespace Squishbox.Engine.Scenes;

/// <summary>
/// Drives the components of one scene system from the host's phases: pending starts first,
/// then the components that override the phase's callback. Destroys requested during the frame
/// run at the end of its late-update phase. Allocates nothing per frame.
/// </summary>
internal sealed class ComponentRunner : IFixedUpdatable, IUpdatable, ILateUpdatable
{
    private readonly ComponentList _fixedUpdates = new(FrameCallbacks.FixedUpdate, ComponentCallback.FixedUpdate);
    private readonly ComponentList _updates = new(FrameCallbacks.Update, ComponentCallback.Update);
    private readonly ComponentList _lateUpdates = new(FrameCallbacks.LateUpdate, ComponentCallback.LateUpdate);
    private List<Component> _pendingStarts = [];
    private List<Component> _startBatch = [];
    private List<SceneObject> _pendingDestroys = [];
    private List<SceneObject> _destroyBatch = [];

    public ComponentRunner(ILog log) => Log = log;

    public ILog Log { get; }

    /// <summary>Number of components walked in the update phase (holes included until compacted).</summary>
    public int UpdateCount => _updates.Count;

    public void Enable(Component component)
    {
        // StartQueued keeps a component that is disabled and enabled again before the next phase
        // from being queued twice.
        if (!component.Started && !component.StartQueued)
        {
            component.StartQueued = true;
            _pendingStarts.Add(component);
        }

        var callbacks = component.FrameCallbacks;
        if ((callbacks & FrameCallbacks.FixedUpdate) != 0)
            _fixedUpdates.Add(component);
        if ((callbacks & FrameCallbacks.Update) != 0)
            _updates.Add(component);
        if ((callbacks & FrameCallbacks.LateUpdate) != 0)
            _lateUpdates.Add(component);
    }

    /// <summary>
    /// A pending start stays queued here; RunStarts skips it if the component is still inactive
    /// when its turn comes.
    /// </summary>
    public void Disable(Component component)
    {
        _fixedUpdates.Remove(component);
        _updates.Remove(component);
        _lateUpdates.Remove(component);
    }

    public void QueueDestroy(SceneObject target) => _pendingDestroys.Add(target);

    public void FixedUpdate()
    {
        RunStarts();
        _fixedUpdates.Walk();
    }

    public void Update()
    {
        RunStarts();
        _updates.Walk();
    }

    public void LateUpdate()
    {
        RunStarts();
        _lateUpdates.Walk();
        RunDestroys();
    }

    private void RunStarts()
    {
        // A component enabled by another's Start lands in the swapped-in list, so it starts in
        // this same phase.
        while (_pendingStarts.Count > 0)
        {
            (_pendingStarts, _startBatch) = (_startBatch, _pendingStarts);
            foreach (var component in _startBatch)
            {
                // Cleared even when Start is skipped, so that a later Enable can queue the
                // component again.
                component.StartQueued = false;
                if (component.IsActiveAndEnabled && !component.Started)
                {
                    // Set before the call, so that toggling the component inside its own Start
                    // does not queue a second one.
                    component.Started = true;
                    component.Call(ComponentCallback.Start);
                }
            }

            _startBatch.Clear();
        }
    }

    private void RunDestroys()
    {
        // Repeats until empty, so destroys queued while a batch runs still happen in this frame.
        while (_pendingDestroys.Count > 0)
        {
            (_pendingDestroys, _destroyBatch) = (_destroyBatch, _pendingDestroys);
            foreach (var target in _destroyBatch)
                target.DestroyNow();
            _destroyBatch.Clear();
        }
    }
}
