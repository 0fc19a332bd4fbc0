/*
 * Maps linear progress to eased progress with pure static math, keeping no state between calls.
 * Evaluate settles both ends first and then picks one formula by curve, so the formulas only see
 * progress strictly between 0 and 1. The three bounce curves share OutBounce: the in form mirrors
 * it, and the in-out form fits a half-size copy into each half.
 */
namespace Squishbox.Engine.Tweens;

/// <summary>The easing functions behind <see cref="Ease"/>.</summary>
public static class Easing
{
    private const float BACK = 1.70158f;
    private const float BACK_IN_OUT = BACK * 1.525f;
    /// <summary>
    /// Multiplies 10t in the sine, so one swing spans 3 units of 10t, or 0.3 of the progress.
    /// </summary>
    private const float ELASTIC = 2f * MathF.PI / 3f;
    private const float ELASTIC_IN_OUT = 2f * MathF.PI / 4.5f;
    /// <summary>
    /// Equals BOUNCE_SPAN squared (2.75 * 2.75), which makes the first arc reach exactly 1 at t = 1
    /// / 2.75; change the two together.
    /// </summary>
    private const float BOUNCE_SCALE = 7.5625f;
    private const float BOUNCE_SPAN = 2.75f;

    /// <summary>
    /// The eased progress at linear progress <paramref name="t"/>. Progress is clamped to 0..1 and
    /// the ends are exact (0 gives 0, 1 gives 1) for every curve, so a finished tween lands on its
    /// end value; back and elastic curves leave 0..1 in between.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The negated test also sends NaN to 0, which t <= 0 would let through.
        if (!(t > 0f))
            return 0f;
        // Needed for exact ends: the OutExpo formula alone would give about 0.999 at 1.
        if (t >= 1f)
            return 1f;
        // Split curves must meet at 0.5: InOutQuad gives 0.125 at 0.25, 0.5 at the middle and
        // 0.875 at 0.75.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - Square(-2f * t + 2f) / 2f,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f,
            Ease.InQuart => Square(t * t),
            Ease.OutQuart => 1f - Square(Square(1f - t)),
            Ease.InOutQuart => t < 0.5f ? 8f * Square(t * t) : 1f - Square(Square(-2f * t + 2f)) / 2f,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f
                ? MathF.Pow(2f, 20f * t - 10f) / 2f
                : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.InBack => (BACK + 1f) * t * t * t - BACK * t * t,
            Ease.OutBack => 1f + (BACK + 1f) * Cube(t - 1f) + BACK * Square(t - 1f),
            Ease.InOutBack => t < 0.5f
                ? Square(2f * t) * ((BACK_IN_OUT + 1f) * 2f * t - BACK_IN_OUT) / 2f
                : (Square(2f * t - 2f) * ((BACK_IN_OUT + 1f) * (2f * t - 2f) + BACK_IN_OUT) + 2f) / 2f,
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ELASTIC),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ELASTIC) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ELASTIC_IN_OUT)) / 2f
                : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ELASTIC_IN_OUT) / 2f + 1f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease"),
        };
    }

    /// <summary>
    /// Four parabolas with lows at 0, 0.75, 0.9375 and 0.984375, each meeting the next at height 1.
    /// At t = 2 / 2.75 the second gives 0.25 + 0.75 = 1. The tests must stay in ascending order, as
    /// each relies on the earlier ones having returned.
    /// </summary>
    private static float OutBounce(float t)
    {
        if (t < 1f / BOUNCE_SPAN)
            return BOUNCE_SCALE * t * t;
        if (t < 2f / BOUNCE_SPAN)
            return BOUNCE_SCALE * Square(t - 1.5f / BOUNCE_SPAN) + 0.75f;
        if (t < 2.5f / BOUNCE_SPAN)
            return BOUNCE_SCALE * Square(t - 2.25f / BOUNCE_SPAN) + 0.9375f;
        return BOUNCE_SCALE * Square(t - 2.625f / BOUNCE_SPAN) + 0.984375f;
    }

    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;
}
