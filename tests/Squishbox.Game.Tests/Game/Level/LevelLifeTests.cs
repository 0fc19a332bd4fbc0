using System.Numerics;
using Game.Level.Managers;

namespace Squishbox.Game.Tests.Game.Level;

public sealed class LevelLifeTests
{
    private static readonly Vector3 FRONT = new(0f, 0f, 1f);

    [Fact]
    public void At_rest_the_toy_breathes_gently_up_and_down_around_its_size()
    {
        using var level = new LevelFixture(alive: true);

        var heights = new List<float>();
        for (var frame = 0; frame < (int)(LevelLifeManager.BREATH_PERIOD / 0.02f); frame++)
        {
            level.Frame();
            var scale = level.Toy.Transform.LocalScale;
            heights.Add(scale.Y);
            // Taller means narrower, so the toy swells rather than grows.
            Assert.True((scale.Y - 1f) * (scale.X - 1f) <= 0f, $"{scale}");
        }

        Assert.InRange(heights.Max(), 1.01f, 1f + LevelLifeManager.BREATH_AMPLITUDE + 1e-4f);
        Assert.InRange(heights.Min(), 1f - LevelLifeManager.BREATH_AMPLITUDE - 1e-4f, 0.99f);
    }

    [Fact]
    public void A_tap_squashes_the_toy_briefly_and_adds_only_the_level_rules_progress()
    {
        using var level = new LevelFixture(alive: true);
        var pixel = level.PixelOf(FRONT);

        // Half-way through the poke, it is at its flattest.
        for (var frame = 0; frame < 8; frame++)
            level.Frame((0, pixel));
        var squashed = level.Toy.Transform.LocalScale;
        level.Frame();
        level.Idle(LevelLifeManager.POKE_DURATION);
        var after = level.Toy.Transform.LocalScale;

        // Flatter and wider than any breath during the poke, back within a breath after it.
        Assert.True(squashed.Y < 1f - LevelLifeManager.BREATH_AMPLITUDE, $"{squashed}");
        Assert.True(squashed.X > 1f + LevelLifeManager.BREATH_AMPLITUDE / 2f, $"{squashed}");
        Assert.InRange(after.Y, 1f - LevelLifeManager.BREATH_AMPLITUDE - 1e-4f, 1f + LevelLifeManager.BREATH_AMPLITUDE + 1e-4f);
        // A tap without movement adds the smallest gesture's share, and nothing for the poke.
        Assert.Equal([(LevelFixture.TOY_ALIAS, 0.05f)], level.Squishes.Impacts);
    }

    [Fact]
    public void While_a_finger_holds_the_toy_its_breathing_fades_out()
    {
        using var level = new LevelFixture(alive: true);
        var pixel = level.PixelOf(FRONT);

        for (var frame = 0; frame < 100; frame++)
            level.Frame((0, pixel));
        var held = new List<float>();
        for (var frame = 0; frame < 100; frame++)
        {
            level.Frame((0, pixel));
            held.Add(level.Toy.Transform.LocalScale.Y);
        }

        Assert.All(held, h => Assert.Equal(1f, h, 1e-3f));
    }
}
