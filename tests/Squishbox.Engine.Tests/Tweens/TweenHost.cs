using Squishbox.Engine.Logging;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Tweens;

namespace Squishbox.Engine.Tests.Tweens;

/// <summary>A headless host with a tween runner in its update phase, past its first (zero-length) frame.</summary>
internal sealed class TweenHost
{
    public const double FRAME = 0.05;

    public TweenHost(GameHostOptions? options = null)
    {
        Headless = new HeadlessHost(Log, options);
        Runner = new TweenRunner(Host.Time, Host.Dispatcher, Log);
        Host.Updatables.Add(Runner);
        Headless.Step(0);
    }

    public MemoryLog Log { get; } = new();

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public TweenRunner Runner { get; }

    /// <summary>Scaled game time of the current frame.</summary>
    public double Now => Host.Time.Time;

    public void Step(double seconds = FRAME) => Headless.Step(seconds);

    public void StepFor(double duration, double frame = FRAME) => Headless.StepFor(duration, frame);

    public IReadOnlyList<string> Errors => Log.Messages(LogLevel.Error);
}
