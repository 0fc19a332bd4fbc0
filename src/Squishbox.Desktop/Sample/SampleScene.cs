using System.Numerics;
using Squishbox.Engine.Audio;
using Squishbox.Engine.Haptics;
using Squishbox.Engine.Input;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Screen;

namespace Squishbox.Desktop.Sample;

/// <summary>
/// A temporary scene until the game's scenes exist: a soft sphere the fingers (mouse buttons)
/// pull, a button that changes its colour, a slider for the effects volume, a progress ring that
/// fills with stretching and a spinner. Logic only; <see cref="SampleSceneView"/> draws it.
/// </summary>
public sealed class SampleScene : IUpdatable, IDisposable
{
    public const string kEffectsLevel = "SAMPLE/SFX_LEVEL";
    private const float HAPTIC_INTERVAL = 0.05f;
    private const float PROGRESS_PER_SCREEN = 0.25f;

    private static readonly Color[] PALETTE =
    [
        Color.FromHex("#ff8fb8"), Color.FromHex("#8fd3ff"), Color.FromHex("#ffd36e"), Color.FromHex("#a8e6a1"), Color.FromHex("#c9a7ff"),
    ];

    private readonly IGameTime _time;
    private readonly ITouchSource _touches;
    private readonly IScreen _screen;
    private readonly IAudioDevice _audio;
    private readonly IHaptics _haptics;
    private readonly IPreferenceStore _prefs;
    private readonly ILog _log;
    private readonly IAudioSource _blip;
    private readonly IAudioSource _slap;
    private readonly int[] _grabFingers = [-1, -1];
    private readonly Vector2[] _lastPositions = new Vector2[SphereSquish.MAX_GRABS];
    private readonly Vector3[] _anchors = new Vector3[SphereSquish.MAX_GRABS];
    private double _lastHapticAt = double.NegativeInfinity;
    private int _paletteIndex;

    public SampleScene(IGameTime time, ITouchSource touches, IScreen screen, IAudioDevice audio, IHaptics haptics,
        IPreferenceStore prefs, ILog log)
    {
        _time = time;
        _touches = touches;
        _screen = screen;
        _audio = audio;
        _haptics = haptics;
        _prefs = prefs;
        _log = log;
        Squish = new SphereSquish(SphereMeshes.Icosphere(5));
        _blip = audio.CreateSource(new AudioSourceTemplate { Clip = SampleSounds.Blip(), Volume = 0.8f });
        _slap = audio.CreateSource(new AudioSourceTemplate { Clip = SampleSounds.Slap(), Volume = 0.9f });
        Slider.Value = prefs.GetInt(kEffectsLevel, 100) / 100f;
        ApplyVolume();
        Layout();
    }

    public SphereSquish Squish { get; }

    /// <summary>The fixed camera the scene is seen and touched through.</summary>
    public static CameraView Camera { get; } = new(new Vector3(0f, 0.35f, 6.4f), new Vector3(0f, -0.15f, 0f), Vector3.UnitY, 40f);

    public Color SphereColor => PALETTE[_paletteIndex];

    public SampleButton Button { get; } = new() { Label = "Squeeze me!" };

    public SampleSlider Slider { get; } = new();

    /// <summary>Stretch progress in [0, 1]; the ring fills with it and starts over when full.</summary>
    public float Progress { get; private set; }

    public int Clicks { get; private set; }

    public void Update()
    {
        Layout();
        for (var i = 0; i < _touches.TouchCount; i++)
            Handle(_touches.GetTouch(i));
        Squish.Step(MathF.Min(_time.DeltaTime, 1f / 30f));
    }

    public void Dispose()
    {
        _blip.Dispose();
        _slap.Dispose();
    }

    private void Handle(Touch touch)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (Button.TryCapture(touch.FingerId, touch.Position) || Slider.TryCapture(touch.FingerId, touch.Position))
                    break;
                TryGrab(touch);
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                Slider.Drag(touch.FingerId, touch.Position);
                if (Slider.IsDragging)
                    ApplyVolume();
                DragGrab(touch);
                break;
            default:
                var canceled = touch.Phase == TouchPhase.Canceled;
                if (Button.Release(touch.FingerId, touch.Position, canceled))
                    Click();
                if (Slider.Release(touch.FingerId))
                    _prefs.SetInt(kEffectsLevel, (int)MathF.Round(Slider.Value * 100f));
                ReleaseGrab(touch.FingerId);
                break;
        }
    }

    private void TryGrab(Touch touch)
    {
        var slot = Array.IndexOf(_grabFingers, -1);
        if (slot < 0 || !HitSphere(touch.Position, out var point))
            return;
        _grabFingers[slot] = touch.FingerId;
        _lastPositions[slot] = touch.Position;
        _anchors[slot] = point;
        Squish.Begin(slot, point);
    }

    private void DragGrab(Touch touch)
    {
        var slot = Array.IndexOf(_grabFingers, touch.FingerId);
        if (slot < 0)
            return;
        var (origin, direction) = Camera.ScreenPointToRay(touch.Position, _screen.Width, _screen.Height);
        // Pull on the plane through the grabbed point that faces the camera.
        var normal = Vector3.Normalize(Camera.Target - Camera.Position);
        var anchor = _anchors[slot];
        var t = Vector3.Dot(anchor - origin, normal) / Vector3.Dot(direction, normal);
        Squish.Pull(slot, origin + direction * t);

        var travelled = Vector2.Distance(touch.Position, _lastPositions[slot]);
        _lastPositions[slot] = touch.Position;
        Progress += travelled / MathF.Max(1f, _screen.Width) * PROGRESS_PER_SCREEN;
        if (Progress >= 1f)
        {
            Progress -= 1f;
            _haptics.Play(HapticType.Success);
            _log.Info("Sample progress ring filled");
        }

        if (travelled > 0f && _time.UnscaledTime - _lastHapticAt >= HAPTIC_INTERVAL)
        {
            _lastHapticAt = _time.UnscaledTime;
            _haptics.Play(HapticType.SoftImpact);
        }
    }

    private void ReleaseGrab(int finger)
    {
        var slot = Array.IndexOf(_grabFingers, finger);
        if (slot < 0)
            return;
        _grabFingers[slot] = -1;
        Squish.End(slot);
        _haptics.Play(HapticType.HeavyImpact);
        if (_grabFingers[0] < 0 && _grabFingers[1] < 0)
        {
            _slap.Pitch = 0.8f + 0.4f * Random.Shared.NextSingle();
            _slap.Play();
        }
    }

    private void Click()
    {
        Clicks++;
        _paletteIndex = (_paletteIndex + 1) % PALETTE.Length;
        _blip.Play();
        _haptics.Play(HapticType.LightImpact);
    }

    private bool HitSphere(Vector2 screenPoint, out Vector3 point)
    {
        var (origin, direction) = Camera.ScreenPointToRay(screenPoint, _screen.Width, _screen.Height);
        var b = Vector3.Dot(origin, direction);
        var c = origin.LengthSquared() - 1f;
        var discriminant = b * b - c;
        point = default;
        if (discriminant < 0f)
            return false;
        point = origin + direction * (-b - MathF.Sqrt(discriminant));
        return true;
    }

    private void ApplyVolume() => _audio.Mixer.SetFloat(AudioMixer.kEffectsVolume, AudioMixer.MIN_DECIBELS * (1f - Slider.Value));

    private void Layout()
    {
        float w = _screen.Width;
        var buttonWidth = MathF.Min(280f, w - 80f);
        Button.Rect = new ScreenRect((w - buttonWidth) / 2f, 70f, buttonWidth, 64f);
        var trackWidth = MathF.Min(300f, w - 120f);
        Slider.Track = new ScreenRect((w - trackWidth) / 2f, 190f, trackWidth, 10f);
    }
}
