/*
 * Starts the built game as a separate process on data folders that are locked, full or read-only,
 * and judges it by exit code, output and the files left behind. Each test first prepares the
 * folder, usually with Seed, then calls GameProcess.Run, which returns only once the process has
 * ended. Snapshots or raw bytes taken before and after show whether the existing progress was left
 * alone.
 */
using Squishbox.Desktop.Data;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Testing.Disks;
using Squishbox.Testing.Files;

namespace Squishbox.Desktop.Tests;

/// <summary>The executable on data folders that cannot be used as they should: taken, full, read-only.</summary>
public sealed class DataFolderTests
{
    /// <summary>
    /// A run that ends by itself after 30 frames, well before the time limit at which
    /// GameProcess.Run kills the process and fails the test.
    /// </summary>
    private static readonly string[] SHORT_RUN = ["--headless", "--frames", "30"];

    [Fact]
    public void A_second_instance_on_the_same_folder_says_so_in_one_line_and_touches_nothing()
    {
        using var folder = new TempFolder();
        Seed(Path.Combine(folder.Path, PlayerStore.FILE_NAME), sessions: 10);
        // The test process plays the first instance: it holds the lock until the method ends, so
        // the child meets a taken folder. The snapshot comes after this so that the lock file is
        // in both lists.
        using var first = InstanceLock.TryAcquire(folder.Path, out _, out _);
        Assert.NotNull(first);
        var before = Snapshot(folder.Path);

        var second = GameProcess.Run([.. SHORT_RUN, "--data-dir", folder.Path]);

        Assert.Equal(DesktopApp.EXIT_ALREADY_RUNNING, second.ExitCode);
        var line = Assert.Single(Lines(second.Error));
        Assert.Contains("already running", line, StringComparison.Ordinal);
        Assert.Contains(folder.Path, line, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(folder.Path));
    }

    [Fact]
    public void A_full_disk_at_start_runs_the_game_with_the_reason_and_keeps_the_store()
    {
        using var disk = new SmallDisk(1024);
        var store = Path.Combine(disk.Path, PlayerStore.FILE_NAME);
        // Seeding and reading the bytes must come before Fill, since the full disk would refuse
        // the seed.
        Seed(store, sessions: 2);
        var before = File.ReadAllBytes(store);
        disk.Fill();

        var run = GameProcess.Run([.. SHORT_RUN, "--data-dir", disk.Path]);

        Assert.Equal(DesktopApp.EXIT_OK, run.ExitCode);
        Assert.Contains($"The preference store {store} cannot be opened (the disk is full)", run.Output, StringComparison.Ordinal);
        Assert.Contains("Headless run ended after 30 frames", run.Output, StringComparison.Ordinal);
        // The runtime starts each stack trace line with this text, so its absence means that the
        // player saw no raw exception trace.
        Assert.DoesNotContain("   at ", run.Error, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(store));
        // The store must not be taken for a damaged one and set aside just because it could not be
        // opened.
        Assert.Empty(Directory.GetFiles(disk.Path, "*.broken-*"));

        disk.Free();
        using var reopened = SqlitePreferenceStore.Open(store, new MemoryLog());
        Assert.Equal(2, reopened.GetInt("APP_SESSION/NUMBER"));
    }

    [Fact]
    public void A_read_only_default_data_folder_is_explained_with_its_real_path_and_the_game_still_runs()
    {
        using var disk = new SmallDisk();
        var folder = Path.Combine(disk.Path, "Squishbox");
        var store = Path.Combine(folder, PlayerStore.FILE_NAME);
        Seed(store, sessions: 3);
        disk.MakeReadOnly();
        var before = Snapshot(folder);

        // No --data-dir is passed here, so the game picks its default folder; on Linux .NET takes
        // the base of it from XDG_CONFIG_HOME, which leads to the Squishbox folder seeded above.
        var run = GameProcess.Run(SHORT_RUN, new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = disk.Path });

        Assert.Equal(DesktopApp.EXIT_OK, run.ExitCode);
        Assert.Contains($"Progress cannot be saved in this run: the data folder {folder} cannot be written", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain(".broken-", run.Output + run.Error, StringComparison.Ordinal);
        Assert.Contains("Headless run ended after 30 frames", run.Output, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(folder));
    }

    [Fact]
    public void An_unwritable_logs_folder_costs_the_log_file_with_one_line_and_nothing_else()
    {
        using var folder = new TempFolder();
        var logs = Path.Combine(folder.Path, "logs");
        // Only the logs subfolder sits on the small disk, so making it read-only leaves the store
        // beside it writable.
        using (var disk = new SmallDisk(at: logs))
        {
            disk.MakeReadOnly();

            var run = GameProcess.Run([.. SHORT_RUN, "--data-dir", folder.Path]);

            Assert.Equal(DesktopApp.EXIT_OK, run.ExitCode);
            var line = Assert.Single(Lines(run.Error));
            Assert.Contains(Path.Combine(logs, "squishbox.log"), line, StringComparison.Ordinal);
            Assert.Contains("Headless run ended after 30 frames", run.Output, StringComparison.Ordinal);
        }

        using var store = SqlitePreferenceStore.Open(Path.Combine(folder.Path, PlayerStore.FILE_NAME), new MemoryLog());
        // The folder started without a store, so a 1 shows that this run counted its session and
        // saved it.
        Assert.Equal(1, store.GetInt("APP_SESSION/NUMBER"));
    }

    /// <summary>
    /// Closes the store before returning, so the file is complete when the caller copies, hashes or
    /// locks the disk around it.
    /// </summary>
    private static void Seed(string path, int sessions)
    {
        using var store = SqlitePreferenceStore.Open(path, new MemoryLog());
        store.SetInt("APP_SESSION/NUMBER", sessions);
    }

    /// <summary>
    /// Empty entries are dropped, so a trailing newline does not count as a second line in the
    /// Assert.Single checks.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    // What "touching nothing" is checked against: every file's name, size and contents (the
    // lock file, held by the first instance, only by name and size).
    private static string[] Snapshot(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => $"{f} {new FileInfo(f).Length} {(Path.GetFileName(f) == InstanceLock.FILE_NAME ? "" : Hash(f))}")
            .ToArray();

    private static string Hash(string file) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(file)));
}
