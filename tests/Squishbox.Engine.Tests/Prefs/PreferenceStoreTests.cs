using System.Diagnostics;
using System.Globalization;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;

namespace Squishbox.Engine.Tests.Prefs;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("prefs-").FullName;
    private readonly MemoryLog _log = new();

    private string StorePath => Path.Combine(_folder, "prefs.db");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string> Stores => ["memory", "sqlite"];

    [Theory]
    [MemberData(nameof(Stores))]
    public void Keys_hold_one_value_of_one_kind(string kind)
    {
        using var owner = new Owner(kind == "memory" ? new MemoryPreferenceStore() : SqlitePreferenceStore.Open(StorePath, _log));
        var store = owner.Store;

        store.SetInt("A", 7);
        store.SetString("B", "text");
        store.SetString("A", "now a text");
        store.SetInt("C", -1);
        store.DeleteKey("C");
        store.DeleteKey("never there");

        Assert.Equal("now a text", store.GetString("A"));
        Assert.Equal(5, store.GetInt("A", 5)); // a text is not an integer
        Assert.Equal(0, store.GetInt("B"));
        Assert.Equal("fallback", store.GetString("missing", "fallback"));
        Assert.False(store.HasKey("C"));
        Assert.Equal(["A", "B"], store.Entries().Select(e => e.Key));
    }

    // The SDK stores its queues from a worker while the main thread keeps reading and writing.
    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Writes_from_several_threads_with_reads_between_all_land(string kind)
    {
        const int WRITES = 400;
        using var owner = new Owner(kind == "memory" ? new MemoryPreferenceStore() : SqlitePreferenceStore.Open(StorePath, _log));
        var store = owner.Store;
        var writers = Enumerable.Range(0, 3).Select(w => Task.Run(() =>
        {
            for (var i = 0; i < WRITES; i++)
            {
                store.SetString($"W{w}/K{i}", "value " + i.ToString(CultureInfo.InvariantCulture));
                store.SetInt($"W{w}/LAST", i);
            }
        })).ToArray();
        while (writers.Any(t => !t.IsCompleted))
        {
            foreach (var entry in store.Entries())
                Assert.True(entry.Int is not null || entry.Text is not null);
            Assert.InRange(store.GetInt("W0/LAST", -1), -1, WRITES - 1);
        }

        await Task.WhenAll(writers);
        Assert.Equal(3 * (WRITES + 1), store.Entries().Count);
        Assert.All(Enumerable.Range(0, 3), w => Assert.Equal("value 399", store.GetString($"W{w}/K399")));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Values_survive_a_reopen()
    {
        using (var store = SqlitePreferenceStore.Open(StorePath, _log))
        {
            store.SetInt("APP_SESSION/NUMBER", 3);
            store.SetString("SETTINGS/FLAGS/__dictionary_keys__", ",MUSIC");
            store.SetString("EMPTY", "");
            store.SetInt("GONE", 1);
            store.DeleteKey("GONE");
        }

        using var reopened = SqlitePreferenceStore.Open(StorePath, _log);

        Assert.Equal(3, reopened.GetInt("APP_SESSION/NUMBER"));
        Assert.Equal(",MUSIC", reopened.GetString("SETTINGS/FLAGS/__dictionary_keys__"));
        Assert.True(reopened.HasKey("EMPTY"));
        Assert.False(reopened.HasKey("GONE"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void An_unreadable_file_is_moved_aside_and_a_fresh_store_starts()
    {
        File.WriteAllText(StorePath, "this is not a database, just some bytes that look nothing like one");

        using var store = SqlitePreferenceStore.Open(StorePath, _log);
        store.SetInt("K", 1);

        Assert.Equal(1, store.GetInt("K"));
        var aside = Assert.Single(Directory.GetFiles(_folder, "prefs.db.broken-*"));
        Assert.StartsWith("this is not a database", File.ReadAllText(aside));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(aside, StringComparison.Ordinal));
    }

    [Fact]
    public void A_process_killed_mid_burst_leaves_every_acknowledged_write()
    {
        for (var run = 0; run < 3; run++)
        {
            var path = Path.Combine(_folder, $"burst{run}.db");
            var acknowledged = KillWriterAfter(path, 200 + run * 300);

            using var store = SqlitePreferenceStore.Open(path, _log);
            for (var i = 0; i <= acknowledged; i++)
            {
                var key = "K" + i.ToString(CultureInfo.InvariantCulture);
                if (i % 2 == 0)
                    Assert.Equal(i, store.GetInt(key, -1));
                else
                    Assert.Equal("value " + i.ToString(CultureInfo.InvariantCulture), store.GetString(key));
            }
        }

        Assert.Empty(_log.Entries);
    }

    // Starts the writer, lets it acknowledge at least `writes` writes, then SIGKILLs it while it
    // is still writing. Returns the last index it acknowledged.
    private static int KillWriterAfter(string path, int writes)
    {
        // The project reference puts the writer beside the tests.
        var writer = Path.Combine(AppContext.BaseDirectory, "PrefsBurstWriter.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(path);
        using var process = Process.Start(start)!;
        var last = -1;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            last = int.Parse(line, CultureInfo.InvariantCulture);
            if (last >= writes)
                break;
        }

        process.Kill(); // SIGKILL on Unix: no clean-up runs in the child
        process.WaitForExit();
        // Lines printed between our last read and the kill were acknowledged too.
        while (process.StandardOutput.ReadLine() is { } line)
            last = int.Parse(line, CultureInfo.InvariantCulture);
        Assert.True(last >= writes, $"the writer stopped early at {last}");
        return last;
    }

    private sealed class Owner(IPreferenceStore store) : IDisposable
    {
        public IPreferenceStore Store { get; } = store;

        public void Dispose() => (Store as IDisposable)?.Dispose();
    }
}
