/*
 * Covers level runs chosen on the command line. LevelOptions.TryParse is tested alone first, then
 * whole headless runs go through DesktopApp.Run. Those are judged from outside, by exit code and
 * by the log or the contents of the temporary data folder.
 */
using Squishbox.Desktop.Play;
using Squishbox.Testing.Files;

namespace Squishbox.Desktop.Tests;

[Collection(GameProcessCollection.NAME)]
public class LevelPlayerTests
{
    [Theory]
    [InlineData("--level bunny", "bunny", false)]
    [InlineData("--headless --level=kitty --frames 5", "kitty", false)]
    [InlineData("--level-tutorial froggy --demo", "froggy", true)]
    [InlineData("--level-tutorial=moon_ring", "moon_ring", true)]
    public void The_level_switches_name_the_toy_and_whether_the_tutorial_runs(string commandLine, string alias, bool tutorial)
    {
        Assert.True(LevelOptions.TryParse(commandLine.Split(' '), out var options));
        Assert.Equal(new LevelOptions(alias, tutorial), options);
    }

    /// <summary>
    /// An alias that is empty after the equals sign counts as missing, just like a switch with
    /// nothing behind it.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 5")]
    [InlineData("--level")]
    [InlineData("--level=")]
    public void Without_a_toy_alias_there_is_no_level_run(string commandLine) =>
        Assert.False(LevelOptions.TryParse(commandLine.Split(' '), out _));

    // Fourteen seconds take the tutorial through its demonstration; the demo fingers squeeze and lift.
    // A pointer script timed from the level's ready moment squeezes it too.
    [Theory]
    [InlineData("--level-tutorial", "", "with progress 0\n")]
    [InlineData("--level", "--demo", "with progress 0.")]
    [InlineData("--level", "--script first-launch.script", "with progress 10\n")]
    public void A_headless_level_run_plays_the_shipped_toy_and_only_real_fingers_add_progress(string level, string fingers, string progress)
    {
        using var folder = new TempFolder();
        string[] args = ["--headless", "--seconds", "14", level, "strawberry_mochi", "--data-dir", folder.Path];

        // Splitting an empty string yields one empty argument, so the row without fingers passes
        // args unchanged.
        var exit = DesktopApp.Run(fingers.Length > 0 ? [.. args, .. fingers.Split(' ')] : args);

        Assert.Equal(DesktopApp.EXIT_OK, exit);
        // Two of the expected texts end in a newline, so that "progress 0" cannot match "progress
        // 0.4"; line endings are unified to let them match on every platform. The demo row ends in
        // a dot instead and so asks for a fraction.
        var log = File.ReadAllText(Path.Combine(folder.Path, "logs", "squishbox.log")).ReplaceLineEndings("\n");
        Assert.Contains("Level \"strawberry_mochi\" loaded", log, StringComparison.Ordinal);
        Assert.Contains(progress, log, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_toy_is_refused_before_the_data_folder_is_touched()
    {
        using var folder = new TempFolder();

        // The folder must stay entirely empty, so the alias has to be checked before the log or
        // the store is opened.
        Assert.Equal(DesktopApp.EXIT_USAGE, DesktopApp.Run(["--headless", "--frames", "5", "--level", "nope", "--data-dir", folder.Path]));
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }
}
