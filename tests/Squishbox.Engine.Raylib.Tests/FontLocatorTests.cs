/*
 * Checks how FontLocator.Find runs an outside lookup program and takes the font path from its
 * output. Script writes a small executable shell script into the test's temp folder, and Find runs
 * it in place of the system's lookup. One test covers a prompt answer and the other a lookup that
 * outlasts its time-out.
 */
using Squishbox.Engine.Logging;

namespace Squishbox.Engine.Raylib.Tests;

// The lookups are shell scripts standing in for fc-match.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FontLocatorTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("squishbox-fonts-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_font_lookup_that_hangs_gives_up_at_its_time_out()
    {
        // A lookup that answers a real file, but only after far longer than the time-out allows.
        var answer = Path.Combine(_folder, "font.ttf");
        File.WriteAllText(answer, "");
        // Sleeps 20 s against a limit of 200 ms. The path it would print does exist, so a null
        // result comes from the time-out and not from a missing file.
        var slow = Script("sleep 20; printf '%s' " + answer);

        Assert.Null(FontLocator.Find("sans", new MemoryLog(), slow, timeoutMs: 200));
    }

    [Fact]
    public void A_prompt_lookup_names_the_file_it_found()
    {
        var answer = Path.Combine(_folder, "font.ttf");
        File.WriteAllText(answer, "");

        // printf '%s' prints the path without a trailing newline. The 5 s limit leaves room for a
        // slow process start on a busy machine.
        Assert.Equal(answer, FontLocator.Find("sans", new MemoryLog(), Script("printf '%s' " + answer), timeoutMs: 5000));
    }

    private string Script(string body)
    {
        var path = Path.Combine(_folder, $"lookup-{Guid.NewGuid():N}.sh");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        // Without the execute bit the system would refuse to start the script, and the lookup
        // would fail for the wrong reason.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.UserWrite);
        return path;
    }
}
