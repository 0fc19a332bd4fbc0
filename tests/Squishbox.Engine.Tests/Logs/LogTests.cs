/*
 * Checks that a file log survives a full disk and drops entries below its minimum level. Both
 * tests turn the console off and read the log file back.
 */
using Squishbox.Engine.Logging;
using Squishbox.Testing.Disks;

namespace Squishbox.Engine.Tests.Logs;

public sealed class LogTests
{
    [Fact]
    public void Logging_to_a_file_on_a_full_disk_never_throws()
    {
        using var disk = new SmallDisk();
        var path = Path.Combine(disk.Path, "logs", "squishbox.log");
        using var log = Log.Create(path, console: false);
        log.Info("before the disk filled");
        disk.Fill();

        // Writes over 200,000 characters, so the failures cannot just sit in a small buffer
        // unnoticed.
        for (var i = 0; i < 500; i++)
            log.Error("a failure with a long stack trace " + new string('x', 400), new InvalidOperationException("boom"));

        Assert.Contains("before the disk filled", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(LogLevel.Debug, new[] { "info", "warning", "error" })]
    [InlineData(LogLevel.Warning, new[] { "warning", "error" })]
    public void The_minimum_level_drops_quieter_entries_from_the_file(LogLevel minimum, string[] kept)
    {
        var folder = Directory.CreateTempSubdirectory("log-").FullName;
        var path = Path.Combine(folder, "squishbox.log");
        // The block closes the log before the file is read and its folder deleted.
        using (var log = Log.Create(path, minimum, console: false))
        {
            log.Info("info");
            log.Warning("warning");
            log.Error("error");
        }

        // Each message is one word, so the text after the last space identifies the entry whatever
        // precedes it.
        Assert.Equal(kept, File.ReadAllLines(path).Select(l => l.Split(' ')[^1]));
        Directory.Delete(folder, recursive: true);
    }
}
