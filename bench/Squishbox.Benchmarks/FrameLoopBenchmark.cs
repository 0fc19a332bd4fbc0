/*
 * Measures the steady cost of a host frame and of firing a signal, on one headless app that both
 * benchmarks share. Setup fills the persistent scene with spinning objects, queues delays that
 * stay pending, and subscribes a counter to the signal. It then steps ten frames, so that start-up
 * work is done before measuring begins.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;

namespace Squishbox.Benchmarks;

/// <summary>
/// One headless frame with 1,000 updating components and 10,000 pending far-future delays, and
/// one signal fire to a subscriber: both must allocate nothing in steady state.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FrameLoopBenchmark
{
    private const int COMPONENTS = 1_000;
    private const int DELAYS = 10_000;

    /// <summary>
    /// One instance is reused for every fire, so the signal object adds no allocation to the
    /// result.
    /// </summary>
    private readonly Tick _signal = new();
    private HeadlessHost _headless = null!;
    private DiContainer _app = null!;
    private int _received;

    [GlobalSetup]
    public void Setup()
    {
        var log = new MemoryLog();
        _headless = new HeadlessHost(log);
        _app = new DiContainer(_headless.Host, log, new MemoryPreferenceStore(), new ScenesInstaller());
        _headless.Host.Declare(_app.Resolve<SceneManager>().Phases);
        var root = _app.Resolve<SceneManager>().PersistentScene.CreateObject("root");
        for (var i = 0; i < COMPONENTS; i++)
        {
            var child = new SceneObject($"spinner {i}");
            child.AddComponent<Spinner>();
            child.SetParent(root);
        }

        for (var i = 0; i < DELAYS; i++)
            _ = _headless.Host.Timers.Delay(1e9);

        _app.SignalBus.Declare<Tick>();
        _app.SignalBus.Subscribe<Tick>(_ => _received++);
        _headless.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();

    [Benchmark]
    public void Frame() => _headless.Step();

    [Benchmark]
    public int FireSignal()
    {
        _app.SignalBus.Fire(_signal);
        // The running count depends on the subscriber having been called.
        return _received;
    }

    private sealed class Tick;

    private sealed class Spinner : Component
    {
        private static readonly Quaternion STEP = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f);

        /// <summary>
        /// Writing the rotation gives each component a real transform change every frame.
        /// </summary>
        protected override void Update() => Transform.LocalRotation *= STEP;
    }
}
