using System.Numerics;
using Squishbox.Engine.Input;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Screen;

namespace Squishbox.Desktop.Sample;

/// <summary>
/// A scripted two-finger squeeze for demos and screenshots, fed to the game's input service as
/// the touch source: both fingers press the toy a little off its centre, where every generated
/// toy has a surface, pull apart, hold with a small knead, and let go after a while.
/// </summary>
public sealed class DemoFingers : ITouchSource, IInputPoller
{
    private const float START = 0.25f;
    private const float PULL_TIME = 0.7f;
    private const float RELEASE = 3f;

    private readonly TouchPointTracker _tracker = new();
    private readonly IGameTime _time;
    private readonly IScreen _screen;

    public DemoFingers(IGameTime time, IScreen screen)
    {
        _time = time;
        _screen = screen;
    }

    public int TouchCount => _tracker.TouchCount;

    public Touch GetTouch(int index) => _tracker.GetTouch(index);

    public void PollInput()
    {
        var t = (float)_time.UnscaledTime;
        _tracker.BeginFrame();
        if (t >= START && t < RELEASE)
        {
            var pull = Math.Clamp((t - START) / PULL_TIME, 0f, 1f);
            pull = 1f - (1f - pull) * (1f - pull);
            // A small knead while holding keeps the toy (and the haptic cue) alive.
            var knead = new Vector2(0f, 6f * MathF.Sin(9f * t)) * pull;
            AddFinger(0, new Vector3(0.35f, 0.2f, 0.92f), new Vector2(95f, 55f) * pull + knead);
            AddFinger(1, new Vector3(-0.35f, -0.2f, 0.92f), new Vector2(-80f, -45f) * pull - knead);
        }

        _tracker.EndFrame();
    }

    private void AddFinger(int id, Vector3 grab, Vector2 offset)
    {
        var p = SampleScene.Camera.WorldToScreenPoint(grab, _screen.Width, _screen.Height);
        _tracker.AddPoint(id, new Vector2(p.X, p.Y) + offset);
    }
}
