namespace Squishbox.Engine.Input;

/// <summary>Where a touch is in its life, as a phone platform reports it once per frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,

    /// <summary>The finger is down and moved since the previous frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move since the previous frame.</summary>
    Stationary,

    /// <summary>The finger lifted this frame.</summary>
    Ended,

    /// <summary>The platform took the touch away (focus lost, too many fingers).</summary>
    Canceled,
}
