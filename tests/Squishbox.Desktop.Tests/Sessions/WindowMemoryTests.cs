/*
 * Checks how a window placement is remembered between runs. WindowMemory.Fit moves or resizes a
 * saved rectangle to suit the monitors present, WindowedPlacement holds the last rectangle seen
 * outside fullscreen, and Read and Write turn a rectangle into stored text and back. Everything
 * works on plain rectangles and delegates, so no real window or monitor is needed.
 */
using Squishbox.Desktop.Sessions;
using Squishbox.Engine.Screen;

namespace Squishbox.Desktop.Tests.Sessions;

public class WindowMemoryTests
{
    /// <summary>
    /// The two monitors share the edge x = 1920, and the right one is less tall, so a case can tell
    /// which of them a window was fitted to.
    /// </summary>
    private static readonly ScreenRect LEFT = new(0, 0, 1920, 1080);
    private static readonly ScreenRect RIGHT = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Centring a 600×900 window on 1920×1080 gives ((1920-600)/2, (1080-900)/2) = (660, 90).
    /// Pulling in a 540×960 one gives (1920-540, 1080-960) = (1380, 120). The window at x = 1800
    /// with width 800 has 120 pixels on the left monitor and 680 on the right, so it moves to x =
    /// 1920.
    /// </summary>
    public static TheoryData<ScreenRect, ScreenRect[], ScreenRect> Placements => new()
    {
        // saved, monitors now, restored
        { new(100, 80, 540, 960), [LEFT], new(100, 80, 540, 960) },
        { new(2000, 50, 600, 900), [LEFT, RIGHT], new(2000, 50, 600, 900) },
        // The right monitor is gone: centred on the one that is left.
        { new(2000, 50, 600, 900), [LEFT], new(660, 90, 600, 900) },
        // Hanging over the bottom right edge: pulled in.
        { new(1700, 900, 540, 960), [LEFT], new(1380, 120, 540, 960) },
        // Taller than the monitor now: shrunk to it, at its top.
        { new(10, -300, 540, 1500), [LEFT], new(10, 0, 540, 1080) },
        // Smaller than the window may be: grown to the minimum.
        { new(10, 10, 100, 100), [LEFT], new(10, 10, 270, 480) },
        // Mostly on the right monitor: stays there.
        { new(1800, 100, 800, 600), [LEFT, RIGHT], new(1920, 100, 800, 600) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_saved_placement_is_fitted_wholly_onto_a_monitor_that_is_there_now(ScreenRect saved, ScreenRect[] monitors, ScreenRect restored) =>
        Assert.Equal(restored, WindowMemory.Fit(saved, monitors, 270, 480));

    [Fact]
    public void Without_monitors_nothing_is_restored() => Assert.Null(WindowMemory.Fit(new(0, 0, 540, 960), [], 270, 480));

    [Fact]
    public void The_placement_kept_is_the_last_one_seen_windowed_so_a_run_that_ends_in_fullscreen_keeps_the_window_before_it()
    {
        var fullscreen = false;
        var now = new ScreenRect(240, 212, 800, 600);
        // The delegates capture the local variables, so assigning fullscreen or now changes what
        // the next Update sees.
        var windowed = new WindowedPlacement(() => fullscreen, () => now);
        Assert.Null(windowed.Last);

        windowed.Update();
        now = new ScreenRect(0, 0, 1280, 720);
        windowed.Update();
        (fullscreen, now) = (true, LEFT);
        // This update sees the monitor-sized rectangle while fullscreen and must leave Last at
        // 1280×720.
        windowed.Update();
        Assert.Equal(new ScreenRect(0, 0, 1280, 720), windowed.Last);

        (fullscreen, now) = (false, new ScreenRect(0, 0, 1280, 720));
        windowed.Update();
        Assert.Equal(now, windowed.Last);
    }

    [Theory]
    [InlineData("12 34 540 960", true)]
    [InlineData("-12 34 540 960", true)]
    [InlineData("12 34 0 960", false)]
    [InlineData("12 34 540", false)]
    [InlineData("a b c d", false)]
    [InlineData("NaN 1 540 960", false)]
    [InlineData("", false)]
    public void A_stored_placement_reads_back_and_anything_else_is_ignored(string text, bool reads)
    {
        var read = WindowMemory.Read(text);
        Assert.Equal(reads, read is not null);
        // Accepted text must be written back character for character, so reading and saving again
        // doesn't change the stored value.
        if (read is { } placement)
            Assert.Equal(text, WindowMemory.Write(placement));
    }
}
