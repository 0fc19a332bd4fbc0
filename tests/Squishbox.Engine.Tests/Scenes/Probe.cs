/*
 * Supplies components that scene tests attach to observe the life cycle: some record their
 * callbacks, one does nothing per frame and one fails on update. Recording starts only once Events
 * is set, by the test or by Construct, so callbacks that run earlier leave no entry.
 */
using Squishbox.Engine.Scenes;

namespace Squishbox.Engine.Tests.Scenes;

/// <summary>Records every life-cycle callback as "label.Callback" into a shared list.</summary>
internal class Probe : Component
{
    public List<string>? Events { get; set; }

    public string Label { get; set; } = "probe";

    /// <summary>
    /// Counted even while Events is null, so a test can check updates without a list.
    /// </summary>
    public int Updates { get; private set; }

    protected override void Awake() => Record(nameof(Awake));

    protected override void OnEnable() => Record(nameof(OnEnable));

    protected override void Start() => Record(nameof(Start));

    protected override void Update()
    {
        Updates++;
        Record(nameof(Update));
    }

    protected override void LateUpdate() => Record(nameof(LateUpdate));

    protected override void FixedUpdate() => Record(nameof(FixedUpdate));

    protected override void OnDisable() => Record(nameof(OnDisable));

    protected override void OnDestroy() => Record(nameof(OnDestroy));

    private void Record(string callback) => Events?.Add($"{Label}.{callback}");
}

/// <summary>Gets the shared list by injection, so it records from Awake on.</summary>
internal sealed class InjectedProbe : Probe
{
    /// <summary>
    /// Called by the container during injection, ahead of Awake. The label is read at that moment,
    /// so a label set later does not show in this entry.
    /// </summary>
    private void Construct(List<string> events)
    {
        Events = events;
        events.Add($"{Label}.Construct");
    }
}

/// <summary>Overrides no per-frame callback.</summary>
internal sealed class Inert : Component;

internal sealed class Throws : Component
{
    protected override void Update() => throw new InvalidOperationException("boom");
}
