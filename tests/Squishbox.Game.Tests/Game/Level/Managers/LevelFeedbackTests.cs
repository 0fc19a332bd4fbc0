/*
 * Feeds hand-made pointer events into level input and checks what comes out: progress added,
 * stretch and slap sounds, haptics. The Down, Move and Up helpers always report the same spot on
 * the toy and vary only the delta, so path lengths follow from the numbers in each test. Events
 * act at once without a frame being stepped; only the haptic throttle test advances time, because
 * it measures game time.
 */
using System.Numerics;
using Services.Input.Data;
using Squishbox.Engine.Haptics;

namespace Squishbox.Game.Tests.Game.Level.Managers;

/// <summary>
/// The progress, sound and haptic managers in a ready level, driven through level input with
/// pointers whose per-frame deltas are given exactly (the input service reports them the same way).
/// </summary>
public sealed class LevelFeedbackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each one gets its own level with no
    /// impacts, sounds or haptics left from another.
    /// </summary>
    private readonly LevelFixture _level = new();
    private readonly Vector3 _onToy;

    /// <summary>
    /// The front of the toy projected to a pixel, so that each Down hits the toy and starts a
    /// gesture.
    /// </summary>
    public LevelFeedbackTests() => _onToy = new Vector3(_level.PixelOf(new Vector3(0f, 0f, 1f)), 0f);

    public void Dispose() => _level.Dispose();

    private void Down(int id) => _level.LevelInput.HandlePointerDownManually(new InputPointer(_onToy, Vector3.Zero, id));

    private void Move(int id, float dx, float dy = 0f) =>
        _level.LevelInput.HandlePointerMoveManually(new InputPointer(_onToy, new Vector3(dx, dy, 0f), id));

    private void Up(int id) => _level.LevelInput.HandlePointerUpManually(new InputPointer(_onToy, Vector3.Zero, id));

    [Fact]
    public void A_tap_without_movement_adds_the_least_impact()
    {
        Down(0);
        Up(0);

        Assert.Equal([(LevelFixture.TOY_ALIAS, 0.05f)], _level.Squishes.Impacts);
    }

    // Screen width 540: paths are summed per finger, the longest one counts, clamped to [0.05, 1].
    [Theory]
    [InlineData(new[] { 50f, 50f }, new[] { 90f, 90f, 90f }, 0.5f)]
    [InlineData(new[] { 3f, 4f }, new[] { 10f }, 0.05f)]
    [InlineData(new[] { 400f, 400f }, new[] { 1f }, 1f)]
    public void Two_fingers_add_the_longer_path_once_when_the_second_lifts(float[] first, float[] second, float impact)
    {
        Down(0);
        Down(1);
        // 0.6 and 0.8 split a step into a 3-4-5 triangle, so its length stays the step: 50 becomes
        // (30, 40).
        foreach (var step in first)
            Move(0, step * 0.6f, step * 0.8f);
        foreach (var step in second)
            Move(1, -step);

        Up(0);
        // The gesture is still open while finger 1 is down, so nothing may be added yet.
        Assert.Empty(_level.Squishes.Impacts);
        Up(1);

        var (alias, added) = Assert.Single(_level.Squishes.Impacts);
        Assert.Equal(LevelFixture.TOY_ALIAS, alias);
        // First case: paths of 100 and 270, and 270 / 540 = 0.5. Second: 10 / 540 is about 0.02,
        // raised to 0.05. Third: 800 / 540 is about 1.48, cut to 1.
        Assert.Equal(impact, added, 4);
    }

    [Fact]
    public void A_finger_that_never_started_on_the_toy_adds_nothing_when_it_lifts()
    {
        // There was no Down for this id, so its 100 pixels must not count.
        Move(3, 100f);
        Up(3);

        Assert.Empty(_level.Squishes.Impacts);
    }

    [Theory]
    [InlineData(19f, 0)]
    [InlineData(20f, 1)]
    public void The_stretch_sound_starts_once_the_path_reaches_20_pixels(float path, int plays)
    {
        Down(0);
        // Neither move reaches 20 alone (12 + 7 = 19, 13 + 7 = 20), so the sound depends on the
        // summed path.
        Move(0, path - 7f);
        Move(0, 7f);

        Assert.Equal(plays, _level.StretchSources.Sum(s => s.PlayedPitches.Count));
    }

    [Fact]
    public void Each_finger_plays_its_stretch_once_per_touch_at_a_pitch_in_range_and_a_new_touch_reuses_the_pooled_source()
    {
        for (var touch = 0; touch < 3; touch++)
        {
            Down(0);
            // The second move brings the path to 30 and starts the sound; the eight after it must
            // not start it again.
            for (var i = 0; i < 10; i++)
                Move(0, 15f);
            Up(0);
        }

        var source = Assert.Single(_level.StretchSources);
        Assert.Equal(3, source.PlayedPitches.Count);
        Assert.All(source.PlayedPitches, p => Assert.InRange(p, 0.5f, 1.5f));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_pool_grows_to_the_most_fingers_stretching_at_once_and_never_beyond()
    {
        Down(0);
        Down(1);
        Move(0, 30f);
        Move(1, 30f);
        Assert.True(_level.StretchSources.All(s => s.IsPlaying));
        Up(0);
        Up(1);
        Down(2);
        Move(2, 30f);
        Up(2);
        Down(0);
        Move(0, 30f);
        Down(1);
        Move(1, 30f);

        Assert.Equal(2, _level.StretchSources.Count());
        // Two plays from the first pair, one from finger 2 alone, two from the last pair.
        Assert.Equal(5, _level.StretchSources.Sum(s => s.PlayedPitches.Count));
    }

    [Fact]
    public void The_slap_plays_only_when_the_last_finger_lifts_and_a_new_stretch_stops_it()
    {
        var slap = _level.SlapSource;
        Down(0);
        Down(1);
        // Five pixels stay below the 20 that start a stretch; the 25 further down pass it and so
        // silence the slap.
        Move(0, 5f);
        Up(0);
        Assert.Empty(slap.PlayedPitches);

        Up(1);
        var pitch = Assert.Single(slap.PlayedPitches);
        Assert.InRange(pitch, 0.5f, 1.5f);
        Assert.True(slap.IsPlaying);

        Down(0);
        Move(0, 25f);
        Assert.False(slap.IsPlaying);
    }

    [Fact]
    public void Drags_faster_than_the_throttle_give_one_soft_haptic_per_50_ms_of_game_time()
    {
        Down(0);
        var times = new List<double>();
        for (var frame = 0; frame < 100; frame++)
        {
            // Comparing the count before and after the moves tells whether this frame gave a
            // haptic; both moves share one time, so at most one is due.
            var before = _level.Haptics.Played.Count;
            Move(0, 2f);
            Move(0, 2f);
            if (_level.Haptics.Played.Count > before)
                times.Add(_level.Headless.Host.Time.Time);
            _level.Headless.Step(0.01);
        }

        // The finger is never lifted, so no release haptic mixes in.
        Assert.All(_level.Haptics.Played, h => Assert.Equal(HapticType.SoftImpact, h));
        // Time advances in 0.01 s steps, so a 0.05 s throttle opens on the fifth frame, or the
        // sixth if the comparison just misses.
        Assert.All(times.Zip(times.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 0.05 - 1e-9, 0.06 + 1e-9));
        // Over 100 frames, a gap of five frames gives 20 haptics and a gap of six gives about 17.
        Assert.InRange(times.Count, 16, 20);
    }

    [Fact]
    public void Every_release_plays_a_heavy_haptic()
    {
        Down(0);
        Down(1);
        Up(0);
        Up(1);

        // Unlike the slap, the haptic does not wait for the last finger: two lifts, two impacts.
        Assert.Equal([HapticType.HeavyImpact, HapticType.HeavyImpact], _level.Haptics.Played);
    }
}
