using System.Numerics;
using Game.Level;
using Services.Input.Data;
using Squishbox.Engine.Async;
using Squishbox.Engine.Audio;
using Squishbox.Engine.Haptics;
using Squishbox.Engine.Input;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;

namespace Squishbox.Desktop.Sample;

/// <summary>
/// A temporary scene until the game's scenes exist: a generated toy in the sample level, squeezed
/// through the game's input service and level input (mouse buttons are fingers 0 and 1); a button
/// that loads the next toy (keys 1–8 pick one), a slider for the effects volume, a progress ring
/// that fills with squishing and a spinner. Logic only; <see cref="SampleSceneView"/> draws it.
/// </summary>
public sealed class SampleScene : IUpdatable, IDisposable
{
    public const string kEffectsLevel = "SAMPLE/SFX_LEVEL";
    private const float HAPTIC_INTERVAL = 0.05f;
    private const float PROGRESS_PER_SCREEN = 0.25f;

    private readonly IGameTime _time;
    private readonly ITouchSource _touches;
    private readonly IScreen _screen;
    private readonly IAudioDevice _audio;
    private readonly IHaptics _haptics;
    private readonly IPreferenceStore _prefs;
    private readonly ILog _log;
    private readonly IAudioSource _blip;
    private readonly IAudioSource _slap;
    private readonly HashSet<int> _squishing = [];
    private SceneManager? _scenes;
    private double _lastHapticAt = double.NegativeInfinity;

    public SampleScene(IGameTime time, ITouchSource touches, IScreen screen, IAudioDevice audio, IHaptics haptics,
        IPreferenceStore prefs, ILog log, SampleToys? toys = null)
    {
        _time = time;
        _touches = touches;
        _screen = screen;
        _audio = audio;
        _haptics = haptics;
        _prefs = prefs;
        _log = log;
        Toys = toys ?? new SampleToys();
        _blip = audio.CreateSource(new AudioSourceTemplate { Clip = SampleSounds.Blip(), Volume = 0.8f });
        _slap = audio.CreateSource(new AudioSourceTemplate { Clip = SampleSounds.Slap(), Volume = 0.9f });
        Slider.Value = prefs.GetInt(kEffectsLevel, 100) / 100f;
        ApplyVolume();
        Layout();
    }

    /// <summary>The fixed camera the toy is seen and touched through; the level's camera object is placed from it.</summary>
    public static CameraView Camera { get; } = new(new Vector3(0f, 0.35f, 6.4f), new Vector3(0f, -0.15f, 0f), Vector3.UnitY, 40f);

    public SampleToys Toys { get; }

    /// <summary>The toy the sample level shows (or is loading).</summary>
    public int ToyIndex { get; private set; }

    public string ToyName => Toys.Shape(ToyIndex).ToString();

    public SampleButton Button { get; } = new() { Label = "Next toy" };

    public SampleSlider Slider { get; } = new();

    /// <summary>Squish progress in [0, 1]; the ring fills with it and starts over when full.</summary>
    public float Progress { get; private set; }

    /// <summary>Pointers squishing the toy now.</summary>
    public int SquishingCount => _squishing.Count;

    /// <summary>Loads toy <paramref name="firstToy"/> (the first one when out of range); call once the scene system exists.</summary>
    public void Start(SceneManager scenes, int firstToy = 0)
    {
        _scenes = scenes;
        ChooseToy((uint)firstToy < (uint)Toys.Count ? firstToy : 0);
    }

    /// <summary>Reloads the sample level with toy <paramref name="index"/>; fingers on the old toy are dropped with it.</summary>
    public void ChooseToy(int index)
    {
        if (_scenes is null || (uint)index >= (uint)Toys.Count)
            return;
        ToyIndex = index;
        _squishing.Clear();
        _scenes.LoadSceneAsync(SampleLevel.SCENE_NAME).Forget(_log);
    }

    /// <summary>Feedback from a fresh level input: progress, haptic ticks and the slap on the last lift.</summary>
    public void Listen(LevelInput levelInput)
    {
        levelInput.AddOnSquishingStartListener(HandleSquishingStart);
        levelInput.AddOnSquishingListener(HandleSquishing);
        levelInput.AddOnSquishingEndListener(HandleSquishingEnd);
    }

    public void Update()
    {
        Layout();
        for (var i = 0; i < _touches.TouchCount; i++)
            Handle(_touches.GetTouch(i));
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
                if (!Button.TryCapture(touch.FingerId, touch.Position))
                    Slider.TryCapture(touch.FingerId, touch.Position);
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                Slider.Drag(touch.FingerId, touch.Position);
                if (Slider.IsDragging)
                    ApplyVolume();
                break;
            default:
                var canceled = touch.Phase == TouchPhase.Canceled;
                if (Button.Release(touch.FingerId, touch.Position, canceled))
                    Click();
                if (Slider.Release(touch.FingerId))
                    _prefs.SetInt(kEffectsLevel, (int)MathF.Round(Slider.Value * 100f));
                break;
        }
    }

    private void HandleSquishingStart(InputPointer pointer) => _squishing.Add(pointer.Id);

    private void HandleSquishing(InputPointer pointer)
    {
        var travelled = new Vector2(pointer.Delta.X, pointer.Delta.Y).Length();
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

    private void HandleSquishingEnd(InputPointer pointer)
    {
        if (!_squishing.Remove(pointer.Id))
            return;
        _haptics.Play(HapticType.HeavyImpact);
        if (_squishing.Count == 0)
        {
            _slap.Pitch = 0.8f + 0.4f * Random.Shared.NextSingle();
            _slap.Play();
        }
    }

    private void Click()
    {
        _blip.Play();
        _haptics.Play(HapticType.LightImpact);
        ChooseToy((ToyIndex + 1) % Toys.Count);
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
