using Squishbox.Engine.Async;

namespace Squishbox.Engine.Tweens;

/// <summary>
/// Fluent set-up of any tween; each returns the tween with its own type, so calls chain on
/// value tweens and sequences alike.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Waits <paramref name="seconds"/> before starting. Only before the tween first runs.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ConfigureDelay(seconds);
        return tween;
    }

    /// <summary>
    /// Steps the tween on scaled time (the default, paused by a time scale of 0), unscaled time
    /// (for menus that animate while the game is paused) or real time. Only in the frame that
    /// creates the tween and before it joins a sequence.
    /// </summary>
    public static T SetTimeKind<T>(this T tween, TimeKind kind) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ConfigureTimeKind(kind);
        return tween;
    }

    /// <summary>Links the tween to <paramref name="target"/>, so <see cref="TweenRunner.KillAll(object, bool)"/> finds it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ConfigureTarget(target);
        return tween;
    }

    /// <summary>Adds a callback run after every step that moved the tween, the last one included.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.AddUpdateCallback(callback);
        return tween;
    }

    /// <summary>
    /// Adds a callback run once when the tween completes, by time or by <c>Kill(complete: true)</c>;
    /// never when it is killed without completing.
    /// </summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.AddCompleteCallback(callback);
        return tween;
    }
}
