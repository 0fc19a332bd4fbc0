/*
 * Checks how ScreensPreview.TryRun reads its arguments: it returns false when its option is
 * absent, and otherwise takes the run over and hands back an exit code.
 */
using Squishbox.Desktop.Preview;

namespace Squishbox.Desktop.Tests;

public class ScreensPreviewTests
{
    [Fact]
    public void Arguments_without_the_option_are_left_to_the_game()
    {
        Assert.False(ScreensPreview.TryRun(["--headless", "--frames", "3"], out _));
    }

    [Theory]
    [InlineData("Shop")]
    [InlineData("main")]
    [InlineData(null)]
    public void An_unknown_screen_is_a_usage_error_before_any_window_opens(string? screen)
    {
        // The null row passes the option with no name behind it.
        string[] args = screen is null ? [ScreensPreview.OPTION] : [ScreensPreview.OPTION, screen];
        Assert.True(ScreensPreview.TryRun(args, out var exitCode));
        Assert.Equal(DesktopApp.EXIT_USAGE, exitCode);
    }
}
