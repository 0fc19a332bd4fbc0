/*
 * Drives RotatingFileWriter through real files: rotation by size, reopening a file that already
 * has content, a disk that fills up and an unwritable folder. xUnit builds a new instance for each
 * test, so _folder and _reports are not shared between tests. The writer signals trouble in two
 * ways that the tests check side by side: WriteLine returns false for a dropped line, and the
 * callback adds a message to _reports. The full-disk test also passes a SteppedTime, so the retry
 * wait elapses without sleeping.
 */
using System.Globalization;
using Squishbox.Engine.Logging;
using Squishbox.Testing.Disks;

namespace Squishbox.Engine.Tests.Logs;

public sealed class RotatingFileWriterTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("rotating-").FullName;
    private readonly List<string> _reports = [];

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_file_rotates_before_it_passes_its_size_and_keeps_three_old_files()
    {
        var path = Path.Combine(_folder, "logs", "game.log");
        // The block closes the writer before the files are listed and read. The logs folder does
        // not exist yet, so the writer has to create it.
        using (var file = new RotatingFileWriter(path, maxBytes: 100, _reports.Add))
        {
            for (var i = 0; i < 50; i++)
                Assert.True(file.WriteLine(Line(i)));
        }

        // 50 lines of 10 bytes, 10 lines per file: the newest four files, the oldest ten lines gone.
        Assert.Equal(["game.log", "game.log.1", "game.log.2", "game.log.3"],
            Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(Line(40), File.ReadLines(path).First());
        Assert.Equal(Line(49), File.ReadLines(path).Last());
        Assert.Equal(Line(10), File.ReadLines(path + ".3").First());
        Assert.All(Directory.GetFiles(Path.GetDirectoryName(path)!), f => Assert.True(new FileInfo(f).Length <= 100));
        Assert.Empty(_reports);
    }

    [Fact]
    public void A_reopened_file_counts_what_it_already_holds()
    {
        var path = Path.Combine(_folder, "game.log");
        File.WriteAllText(path, new string('x', 95) + "\n");

        using var file = new RotatingFileWriter(path, maxBytes: 100, _reports.Add);
        // 95 characters and a line break make 96 bytes; 10 more would give 106, over the limit of
        // 100, so the old content moves to .1 before this line is written.
        file.WriteLine(Line(1));

        Assert.Equal(Line(1), File.ReadAllText(path).TrimEnd('\n'));
        Assert.StartsWith("xxx", File.ReadAllText(path + ".1"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_disk_drops_lines_with_one_report_and_writing_resumes_after_the_retry_wait()
    {
        using var disk = new SmallDisk();
        var time = new SteppedTime();
        var path = Path.Combine(disk.Path, "game.log");
        // Declared after disk, so it is disposed first and the log is closed before its disk goes
        // away.
        using var file = new RotatingFileWriter(path, RotatingFileWriter.DEFAULT_MAX_BYTES, _reports.Add, time);
        Assert.True(file.WriteLine("before"));
        disk.Fill();

        var written = Enumerable.Range(0, 2000).Select(i => file.WriteLine(Line(i) + new string('-', 200))).ToArray();

        Assert.Contains(false, written);
        var report = Assert.Single(_reports);
        Assert.Contains(path, report, StringComparison.Ordinal);

        // A full disk lets the file open again; that alone is no recovery to report.
        time.Advance(RotatingFileWriter.RETRY_SECONDS);
        Assert.False(file.WriteLine("still full"));
        Assert.Single(_reports);

        // The failed write above started a new wait, so freeing space changes nothing until the
        // clock moves on again.
        disk.Free();
        Assert.False(file.WriteLine("too early")); // the wait has not passed
        time.Advance(RotatingFileWriter.RETRY_SECONDS);
        Assert.True(file.WriteLine("after"));
        // The line the full disk cut short has no line break, so "after" ends that line.
        Assert.EndsWith("after", File.ReadLines(path).Last(), StringComparison.Ordinal);
        Assert.Equal(2, _reports.Count);
    }

    [Fact]
    public void An_unwritable_folder_is_reported_once_and_never_throws()
    {
        using var disk = new SmallDisk();
        disk.MakeReadOnly();

        using var file = new RotatingFileWriter(Path.Combine(disk.Path, "logs", "game.log"), 100, _reports.Add);

        Assert.False(file.WriteLine("dropped"));
        Assert.Contains(Path.Combine(disk.Path, "logs", "game.log"), Assert.Single(_reports), StringComparison.Ordinal);
    }

    private static string Line(int i) => "line " + i.ToString("D4", CultureInfo.InvariantCulture);
}
