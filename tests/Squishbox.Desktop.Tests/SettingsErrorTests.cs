/*
 * Starts the game as a separate process with bad arguments, a broken settings file or an
 * unwritable data folder, and checks what a user would see. Each failing run goes through
 * AssertOneLineError, which looks at the exit code, the error stream and the standard output
 * together. Where a data folder could have been created, its absence shows that the run stopped
 * before writing. One valid run guards against a check that refuses everything.
 */
using Squishbox.Testing.Disks;
using Squishbox.Testing.Files;

namespace Squishbox.Desktop.Tests;

/// <summary>The executable started wrongly: one line naming the setting, the value and what is allowed; exit 2; nothing touched.</summary>
public sealed class SettingsErrorTests
{
    /// <summary>
    /// Shared by the cases without --headless, which run with the display variables emptied.
    /// </summary>
    private const string NO_DISPLAY = "no display";

    // Each case: the arguments (DATA stands for the data folder, SCRIPT for a file of garbage
    // lines) and the pieces its one line must hold.
    public static TheoryData<string, string[]> Cases => new()
    {
        { "--headless --frames abc", ["--frames", "\"abc\"", "a whole number"] },
        { "--headless --frames 10 --Window:Width=abc", ["Window:Width", "\"abc\"", "a whole number"] },
        { "--headless --frames 10 --Window:Height=-540", ["Window:Height", "\"-540\"", "1 or more"] },
        { "--headless --frames -3", ["--frames", "\"-3\"", "0 or more"] },
        { "--headless --frames 10 --LogLevel=Loud", ["LogLevel", "\"Loud\"", "Debug, Info, Warning, Error"] },
        { "--headless --seconds soon", ["--seconds", "\"soon\"", "a number"] },
        { "--headless --frames 10 --level no_such_toy", ["--level", "\"no_such_toy\"", "bunny"] },
        { "--headless --script SCRIPT", ["--script", "line 2", "time finger x y phase"] },
        { "--frames 10", [NO_DISPLAY, "--headless", "xvfb-run"] },
        { "--preview-screen Main", [NO_DISPLAY, "xvfb-run"] },
        { "--preview-ad banner", [NO_DISPLAY, "xvfb-run"] },
        { "--headless", ["--frames N", "--seconds S"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_setting_or_argument_ends_in_one_line_and_exit_code_2_touching_nothing(string commandLine, string[] mentions)
    {
        using var folder = new TempFolder();
        // Named but not created here, so finding it after the run would mean the game had made it.
        var data = Path.Combine(folder.Path, "data");
        var script = Path.Combine(folder.Path, "garbage.script");
        File.WriteAllText(script, "0.5 0 270 480 down\nthis is not an event\n");
        // SCRIPT is replaced after the split, so a temp path with spaces in it stays one argument.
        var args = commandLine.Split(' ').Select(a => a == "SCRIPT" ? script : a).Concat(["--data-dir", data]);
        // Cases that need a window get both the X11 and the Wayland variable emptied, so they fail
        // alike on a machine that has a desktop. Headless cases pass no overrides.
        var environment = commandLine.Contains("--headless", StringComparison.Ordinal)
            ? null
            : new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" };

        var run = GameProcess.Run(args, environment);

        AssertOneLineError(run, mentions);
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void A_malformed_settings_file_is_named_with_its_path()
    {
        using var folder = new TempFolder();
        // The broken file has to lie beside the executable, so the game is copied first and the
        // build output shared with other tests stays as it was.
        var executable = GameProcess.CopyTo(Path.Combine(folder.Path, "game"));
        var file = Path.Combine(Path.GetDirectoryName(executable)!, SettingsLoader.FILE_NAME);
        // The object ends after a comma with no closing brace, so the parser fails at the end of
        // the text.
        File.WriteAllText(file, "{ \"LogLevel\": \"Info\", ");
        var data = Path.Combine(folder.Path, "data");

        var run = GameProcess.Run(["--headless", "--frames", "10", "--data-dir", data], executable: executable);

        AssertOneLineError(run, [file, "not valid JSON"]);
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void An_unwritable_data_folder_named_on_the_command_line_is_refused()
    {
        using var disk = new SmallDisk();
        disk.MakeReadOnly();
        // Lies below the read-only disk and doesn't exist yet, so the game would have to create it
        // to go on.
        var data = Path.Combine(disk.Path, "data");

        var run = GameProcess.Run(["--headless", "--frames", "10", "--data-dir", data]);

        AssertOneLineError(run, ["--data-dir", data, "cannot be written"]);
    }

    [Fact]
    public void A_real_log_level_given_on_the_command_line_works()
    {
        using var folder = new TempFolder();

        var run = GameProcess.Run(["--headless", "--frames", "10", "--LogLevel=Debug", "--data-dir", folder.Path]);

        // The counterpart of the "Loud" case: a known level passes the check, and the log's
        // closing message proves that all 10 frames ran and not only that the process exited
        // cleanly.
        Assert.Equal(DesktopApp.EXIT_OK, run.ExitCode);
        Assert.Contains("Headless run ended after 10 frames", File.ReadAllText(Path.Combine(folder.Path, "logs", "squishbox.log")),
            StringComparison.Ordinal);
    }

    /// <summary>
    /// Empty entries are dropped, so the line's own newline is allowed while a second line, such as
    /// a stack trace, fails Assert.Single. Standard output has to stay empty, so the error can't be
    /// mistaken for a result.
    /// </summary>
    private static void AssertOneLineError(GameProcess.Result run, string[] mentions)
    {
        Assert.Equal(DesktopApp.EXIT_USAGE, run.ExitCode);
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        foreach (var mention in mentions)
            Assert.Contains(mention, line, StringComparison.Ordinal);
        Assert.Equal("", run.Output);
    }
}
