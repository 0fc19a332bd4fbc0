using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Configs.Audio;
using Configs.Squishes;
using Game.Content;
using Game.Level;
using Game.Level.Managers;
using Game.Level.Signals;
using Services.Assets;
using Services.Audio;
using Services.Input;
using Services.Squishes;
using Services.Vibration;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Audio;
using Squishbox.Engine.DI;
using Squishbox.Engine.Haptics;
using Squishbox.Engine.Input;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Physics;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using Squishbox.Engine.Tweens;
using Squishbox.Engine.UI;

namespace Squishbox.Benchmarks.Game.Level;

/// <summary>
/// One headless frame of the real level scope (loader, feedback managers, tutorial overlay,
/// level input) with a shipped toy at default detail. Squeezing holds two fingers dragging on
/// the toy, so every frame runs the progress, sound and haptic handlers as well as the pins.
/// Idle and squeezing frames must both allocate nothing. Every frame runs one fixed step, so
/// all frames do the same work: the spread of their times, printed when a case ends (median and
/// 99th percentile of the last frames measured), is the frame-to-frame jitter.
/// <see cref="Frame"/> runs frames back to back, so each one also waits for the workers to
/// finish the body's previous step, which in the game runs while the main thread waits for the
/// next frame; its mean is the frame's cost on the main thread, waits included.
/// <see cref="PacedFrames"/> runs frames at the game's 60 per second and times only each frame
/// itself, as a player meets them: the workers have the rest of the frame period, as in the game.
/// Beside the frame times, each case prints the main thread's own work per frame: the processor
/// time it used (batches it ran and spinning included, blocking and being descheduled not).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class LevelScopeFrameBenchmark
{
    private const int PACED_FRAMES = 60;
    private static readonly long FRAME_PERIOD = Stopwatch.Frequency / 60;
    private const int RECORDED_FRAMES = 1 << 14;
    private readonly TouchPointTracker _touches = new();
    private readonly long[] _frameTicks = new long[RECORDED_FRAMES];
    private HeadlessHost _headless = null!;
    private DiContainer _app = null!;
    private SilentAudioDevice _audio = null!;
    private Vector2 _first;
    private Vector2 _second;
    private int _frame;
    private long _mainThreadNanoseconds;
    private int _timedFrames;
    private bool _paced;

    [Params(false, true)]
    public bool Squeezing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var log = new MemoryLog();
        _headless = new HeadlessHost(log);
        var (categoryDefinition, toyDefinition) = ToyLibrary.Find("strawberry_mochi")!.Value;
        var category = ToyLibrary.CategoryOf(categoryDefinition);
        var toy = ToyLibrary.ConfigOf(toyDefinition);
        var catalogue = new AssetCatalogue(AppContext.BaseDirectory);
        new ToyTemplates().Register(catalogue);
        var tweens = new TweenRunner(_headless.Host.Time, _headless.Host.Dispatcher, log);
        _headless.Host.Updatables.Add(tweens);
        _audio = new SilentAudioDevice(_headless.Clock);
        _app = new DiContainer(_headless.Host, log, new MemoryPreferenceStore(),
            new ScenesInstaller(LevelScene.Definition(null)), new JobsInstaller(), new PhysicsInstaller(), new RenderingInstaller(),
            new UiInstaller(), new InputServiceInstaller(), new AssetLoaderInstaller(catalogue), new AssetsServiceInstaller(),
            new AudioServiceInstaller(), new VibrationServiceInstaller(), new PlatformInstaller(_touches, _audio, tweens, category));
        _headless.Host.Declare(_app.Resolve<SceneManager>().Phases);
        _app.Resolve<IVibrationService>().SetVibrationAvailability(true);
        var load = _app.Resolve<SceneManager>().LoadSceneAsync(LevelScene.SCENE_NAME, LoadSceneMode.Single, binder =>
        {
            binder.BindInstance(category);
            binder.BindInstance(toy);
            binder.BindInstance(false).WithId(LevelTutorialManager.kTutorialEnabled);
        });
        _headless.StepUntil(() => load.IsCompleted, maxFrames: 5);
        var ready = false;
        load.Result.Container.SignalBus.Subscribe<LevelReadySignal>(() => ready = true);
        _headless.StepUntil(() => ready, maxFrames: 200, seconds: 0.02);
        var main = _app.Resolve<Cameras>().Main!;
        var first = main.WorldToScreenPoint(new Vector3(0.3f, 0.2f, 0.93f));
        var second = main.WorldToScreenPoint(new Vector3(-0.3f, -0.2f, 0.93f));
        _first = new Vector2(first.X, first.Y);
        _second = new Vector2(second.X, second.Y);
        for (var i = 0; i < 20; i++)
            RunFrame();
        _mainThreadNanoseconds = 0;
        _timedFrames = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var count = Math.Min(_frame, RECORDED_FRAMES);
        var sorted = _frameTicks.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        double Microseconds(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
        var median = Microseconds(sorted[count / 2]);
        var p99 = Microseconds(sorted[(int)(count * 0.99)]);
        Console.WriteLine($"// frame times over the last {count} frames ({(_paced ? "paced" : "back to back")}, squeezing {Squeezing}): median {median:0.0} us, p99 {p99:0.0} us "
            + $"({p99 / median:0.00} x the median), max {Microseconds(sorted[^1]):0.0} us; the main thread's processor time per frame {_mainThreadNanoseconds / 1e3 / Math.Max(1, _timedFrames):0.0} us");
        _app.Dispose();
        _audio.Dispose();
    }

    [Benchmark]
    public void Frame() => RunFrame();

    /// <summary>A second of frames at 60 per second; the mean is the second, the printed times are the frames'.</summary>
    [Benchmark]
    public void PacedFrames()
    {
        _paced = true;
        var next = Stopwatch.GetTimestamp();
        for (var i = 0; i < PACED_FRAMES; i++)
        {
            RunFrame();
            next += FRAME_PERIOD;
            var left = next - Stopwatch.GetTimestamp();
            if (left > Stopwatch.Frequency / 500)
                Thread.Sleep((int)((left - Stopwatch.Frequency / 1000) * 1000 / Stopwatch.Frequency));
            while (Stopwatch.GetTimestamp() < next)
                Thread.SpinWait(20);
        }
    }

    private void RunFrame()
    {
        var processor = ThreadCpuClock.Nanoseconds();
        var started = Stopwatch.GetTimestamp();
        _frame++;
        _touches.BeginFrame();
        if (Squeezing)
        {
            var drag = new Vector2(20f * MathF.Sin(_frame * 0.1f), 0f);
            _touches.AddPoint(0, _first + drag);
            _touches.AddPoint(1, _second - drag);
        }

        _touches.EndFrame();
        _headless.Step(0.02);
        _frameTicks[_frame % RECORDED_FRAMES] = Stopwatch.GetTimestamp() - started;
        _mainThreadNanoseconds += ThreadCpuClock.Nanoseconds() - processor;
        _timedFrames++;
    }

    private sealed class PlatformInstaller(ITouchSource touches, IAudioDevice audio, TweenRunner tweens, SquishesCategory category) : Installer
    {
        public override void InstallBindings(ContainerBinder binder)
        {
            binder.BindInstance(touches);
            binder.BindInstance<IScreen>(new FixedScreen(540, 960));
            binder.BindInstance(audio);
            binder.BindInstance<IHaptics>(new SilentHaptics());
            binder.BindInstance(tweens);
            binder.BindInstance<ISquishesService>(new RunProgress(category));
            binder.BindInstance(new AudioConfig(audio.Mixer,
            [
                new AudioSourceItem(AudioSourceType.ElasticStretch, AudioSourceComponent.CreateTemplate("ElasticStretch", ToySounds.StretchSource())),
                new AudioSourceItem(AudioSourceType.Slap, AudioSourceComponent.CreateTemplate("Slap", ToySounds.SlapSource())),
            ]));
        }
    }

    private sealed class SilentHaptics : IHaptics
    {
        public bool IsEnabled { get; set; } = true;

        public void Play(HapticType type)
        {
        }
    }

    private sealed class RunProgress(SquishesCategory category) : ISquishesService
    {
        private float _progress;

        public IReadOnlyList<SquishesCategory>? Categories { get; } = [category];

        public float SquishLevelGoal => 10f;

        public Task Bootstrap() => Task.CompletedTask;

        public int GetCategoryProgress(SquishesCategory category) => 0;

        public float GetSquishProgress(SquishConfig squish) => _progress;

        public void AddSquishProgress(SquishConfig squish, float impact) => _progress = Math.Clamp(_progress + impact, 0f, SquishLevelGoal);

        public bool GetSquishAdsWatchedStatus(SquishConfig squish) => true;

        public Task<bool> TryUnlockSquishByAds(SquishConfig squish) => Task.FromResult(true);
    }
}
