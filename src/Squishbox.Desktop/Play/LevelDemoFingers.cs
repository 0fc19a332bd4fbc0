using System.Numerics;
using Game.Level;
using Squishbox.Engine.Input;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Screen;

namespace Squishbox.Desktop.Play;

/// <summary>
/// A scripted squeeze for demos and screenshots of a level: once the toy has grown in, two
/// fingers press it a little off its centre, pull apart, knead, and let go.
/// </summary>
public sealed class LevelDemoFingers : ITouchSource, IInputPoller
{
    private const float START = 1.2f;
    private const float PULL_TIME = 0.7f;
    private const float RELEASE = 4.5f;

    private readonly TouchPointTracker _tracker = new();
    private readonly IGameTime _time;
    private readonly IScreen _screen;

    public LevelDemoFingers(IGameTime time, IScreen screen)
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
            var knead = new Vector2(0f, 6f * MathF.Sin(9f * t)) * pull;
            AddFinger(0, new Vector3(0.35f, 0.2f, 0.92f), new Vector2(70f, 40f) * pull + knead);
            AddFinger(1, new Vector3(-0.35f, -0.2f, 0.92f), new Vector2(-60f, -34f) * pull - knead);
        }

        _tracker.EndFrame();
    }

    private void AddFinger(int id, Vector3 grab, Vector2 offset)
    {
        var p = LevelScene.Camera.WorldToScreenPoint(grab, _screen.Width, _screen.Height);
        _tracker.AddPoint(id, new Vector2(p.X, p.Y) + offset);
    }
}
