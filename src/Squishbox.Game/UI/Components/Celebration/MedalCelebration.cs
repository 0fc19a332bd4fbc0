/*
 * Runs one timed celebration on a medal image each time Play is called. Constructor and the Medal
 * setter must both have run before that. Play finishes any earlier run, starts the chime, swells
 * and tints the medal, builds the sparkles if there are none yet and sends each one outwards
 * through Burst. Every tween is targeted at this component, which is how IsPlaying, a replay and
 * OnDestroy reach the whole set at once.
 */
using System.Numerics;
using Configs.Audio;
using Services.Audio;
using Squishbox.Engine.Audio;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Tweens;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;
using UI.Look;

namespace UI.Components.Celebration;

/// <summary>
/// The moment a toy's bar fills: the medal swells with a bounce and shines, sparkles in the
/// game's colours burst from it and fade, and a chime plays on the effects group. The sparkles
/// are made once and reused, so a celebration allocates nothing but its tweens.
/// </summary>
public sealed class MedalCelebration : Component
{
    public const float DURATION = 1.2f;
    public const int SPARKLES = 14;
    private const float SWELL = 1.6f;
    private const float BURST_RADIUS = 260f;
    private const float SPARKLE_SIZE = 34f;

    private readonly List<Image> _sparkles = [];
    private Image _medal = null!;
    private TweenRunner _tweens = null!;
    private IAudioService _audioService = null!;
    private IAudioSource? _chime;

    public void Constructor(TweenRunner tweens, IAudioService audioService)
    {
        _tweens = tweens;
        _audioService = audioService;
    }

    /// <summary>The medal to celebrate; the sparkles are laid out around it.</summary>
    public Image Medal
    {
        get => _medal;
        set => _medal = value;
    }

    /// <summary>True while a celebration runs.</summary>
    public bool IsPlaying => _tweens.IsTweening(this);

    public void Play()
    {
        // Completing the old run comes before the resting scale is read below; a replay in
        // mid-swell would otherwise take the swollen scale as the one to return to.
        _tweens.KillAll(this, complete: true);
        // The source is fetched once and kept until OnDestroy; when none is given the celebration
        // runs silently and the next Play asks again.
        _chime ??= _audioService.GetSource(AudioSourceType.Chime);
        _chime?.Play();
        var medal = _medal.SceneObject.Transform;
        var rest = medal.LocalScale;
        // The swell takes 0.42 s and the bounce back 0.78 s, together the 1.2 s of DURATION.
        _tweens.Sequence()
            .Append(_tweens.To(() => medal.LocalScale, s => medal.LocalScale = s, rest * new Vector3(SWELL, SWELL, 1f), DURATION * 0.35f)
                .SetEase(Ease.OutBack))
            .Append(_tweens.To(() => medal.LocalScale, s => medal.LocalScale = s, rest, DURATION * 0.65f).SetEase(Ease.OutBounce))
            .SetTarget(this);
        _tweens.To(() => _medal.Color, c => _medal.Color = c, Palette.Gold, DURATION * 0.2f)
            .SetTarget(this)
            .OnComplete(() => _tweens.To(() => _medal.Color, c => _medal.Color = c, Color.White, DURATION * 0.8f).SetTarget(this));
        EnsureSparkles();
        for (var i = 0; i < _sparkles.Count; i++)
            Burst(_sparkles[i], i);
    }

    protected override void OnDestroy()
    {
        _tweens.KillAll(this);
        if (_chime is not null)
            _audioService.ReleaseSource(_chime);
    }

    private void Burst(Image sparkle, int index)
    {
        var rect = sparkle.RectTransform!;
        // Even spacing is about 0.45 rad, shifted by at most 0.3 rad so the ring looks irregular
        // yet repeats exactly. Index 1 gives 0.449 + 0.298, about 0.75 rad.
        var angle = MathF.Tau * index / SPARKLES + 0.3f * MathF.Sin(index * 1.7f);
        // The squared sine keeps the reach between 182 and 260; index 0 gets 182.
        var reach = BURST_RADIUS * (0.7f + 0.3f * MathF.Sin(index * 2.3f) * MathF.Sin(index * 2.3f));
        var target = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
        sparkle.SceneObject.SetActive(true);
        rect.AnchoredPosition = Vector2.Zero;
        var color = Palette.Accent(index);
        sparkle.Color = color;
        _tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, target, DURATION).SetEase(Ease.OutCubic).SetTarget(this);
        // Hiding waits for the fade to end; a replay completes old fades before Burst activates
        // the sparkle again.
        _tweens.To(() => sparkle.Color.A, a => sparkle.Color = color.WithAlpha(a), 0f, DURATION).SetEase(Ease.InQuad).SetTarget(this)
            .OnComplete(() => sparkle.SceneObject.SetActive(false));
    }

    private void EnsureSparkles()
    {
        if (_sparkles.Count > 0)
            return;
        for (var i = 0; i < SPARKLES; i++)
        {
            // Every third sparkle is 44.2 across, the others 27.2.
            var size = SPARKLE_SIZE * (i % 3 == 0 ? 1.3f : 0.8f);
            var sparkle = UiKit.Circle(_medal.SceneObject, "Sparkle", UiKit.Middle, Vector2.Zero, size, Palette.Accent(i));
            sparkle.RaycastTarget = false;
            sparkle.SceneObject.SetActive(false);
            _sparkles.Add(sparkle);
        }
    }
}
