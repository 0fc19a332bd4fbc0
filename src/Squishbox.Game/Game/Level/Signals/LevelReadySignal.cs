namespace Game.Level.Signals;

/// <summary>The toy of the level is in place; declared in the level's scope.</summary>
public sealed class LevelReadySignal
{
}
