/*
 * Calls DesktopApp.Run in the test's own process with command-line arguments. Each run is judged
 * by the exit code, and the full run also by what it left in a temporary data folder.
 */
using Squishbox.Testing.Files;

namespace Squishbox.Desktop.Tests;

[Collection(GameProcessCollection.NAME)]
public class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_ends_after_its_frames_and_leaves_log_and_store_in_the_data_folder()
    {
        using var folder = new TempFolder();

        var exit = DesktopApp.Run(["--headless", "--frames", "30", "--data-dir", folder.Path]);

        Assert.Equal(DesktopApp.EXIT_OK, exit);
        var log = File.ReadAllText(Path.Combine(folder.Path, "logs", "squishbox.log"));
        Assert.Contains("Headless run ended after 30 frames", log, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(folder.Path, "prefs.db")));
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("--headless --frames 5 --screenshot x.png")]
    [InlineData("--headless --seconds 1 --bench-mesh 100")]
    public void Headless_runs_without_an_end_or_with_window_only_options_are_refused(string commandLine)
    {
        // The first row gives no end; the other two do, but add an option that needs a window.
        using var folder = new TempFolder();

        Assert.Equal(DesktopApp.EXIT_USAGE, DesktopApp.Run([.. commandLine.Split(' '), "--data-dir", folder.Path]));
    }
}
