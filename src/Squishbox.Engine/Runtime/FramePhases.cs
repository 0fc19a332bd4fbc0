namespace Squishbox.Engine.Runtime;

/// <summary>
/// Who runs in each phase of a frame, in order: the one place a run mode says what its frames
/// do. <see cref="GameHost.Declare"/> appends each list to the host's phase.
/// </summary>
public sealed class FramePhases
{
    public IReadOnlyList<IInputPoller> Input { get; init; } = [];

    public IReadOnlyList<IFixedUpdatable> FixedUpdate { get; init; } = [];

    public IReadOnlyList<IUpdatable> Update { get; init; } = [];

    public IReadOnlyList<ILateUpdatable> LateUpdate { get; init; } = [];

    public IReadOnlyList<IRenderer> Render { get; init; } = [];
}
