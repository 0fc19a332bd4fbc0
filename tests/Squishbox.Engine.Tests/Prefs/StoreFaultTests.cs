using System.Globalization;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Testing.Disks;

namespace Squishbox.Engine.Tests.Prefs;

// Real faults on real files: a damaged page, a full tmpfs, a read-only mount.
public sealed class StoreFaultTests : IDisposable
{
    private const int ROWS = 400;
    private readonly string _folder = Directory.CreateTempSubdirectory("prefs-faults-").FullName;
    private readonly MemoryLog _log = new();

    private string StorePath => Path.Combine(_folder, "prefs.db");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_damaged_page_is_noticed_at_open_and_every_readable_row_is_carried_into_a_fresh_store()
    {
        WriteRows(StorePath);
        DamageMiddlePage(StorePath);

        using var store = SqlitePreferenceStore.Open(StorePath, _log);

        var aside = Assert.Single(Directory.GetFiles(_folder, "prefs.db.broken-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Contains(_log.Messages(LogLevel.Error), m => m.Contains(aside, StringComparison.Ordinal));
        // The rows on both sides of the bad page survive: the first and the last keys.
        Assert.Equal(Value(0), store.GetString(Key(0)));
        Assert.Equal(Value(ROWS - 1), store.GetString(Key(ROWS - 1)));
        var carried = store.Entries().Count;
        Assert.InRange(carried, ROWS / 2, ROWS - 1);
        store.SetInt("AFTER", 1); // the fresh store takes writes
        Assert.Equal(1, store.GetInt("AFTER"));
    }

    [Fact]
    public void A_full_disk_at_open_is_reported_as_full_and_costs_no_data()
    {
        using var disk = new SmallDisk();
        var path = Path.Combine(disk.Path, "prefs.db");
        using (var store = SqlitePreferenceStore.Open(path, _log))
            store.SetInt("APP_SESSION/NUMBER", 2);
        var before = File.ReadAllBytes(path);
        disk.Fill();

        var fault = Assert.Throws<PreferenceStoreException>(() => SqlitePreferenceStore.Open(path, _log));

        Assert.Equal("the disk is full", fault.Cause);
        Assert.Equal(path, fault.StorePath);
        Assert.Empty(Directory.GetFiles(disk.Path, "*.broken-*"));
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(2, SqlitePreferenceStore.ReadOnlySnapshot(path).Single(e => e.Key == "APP_SESSION/NUMBER").Int);

        disk.Free();
        using var later = SqlitePreferenceStore.Open(path, _log);
        Assert.Equal(2, later.GetInt("APP_SESSION/NUMBER"));
    }

    [Fact]
    public void A_read_only_store_is_reported_as_read_only_and_left_as_it_was()
    {
        using var disk = new SmallDisk();
        var path = Path.Combine(disk.Path, "prefs.db");
        using (var store = SqlitePreferenceStore.Open(path, _log))
            store.SetInt("APP_SESSION/NUMBER", 2);
        var before = File.ReadAllBytes(path);
        disk.MakeReadOnly();

        var fault = Assert.Throws<PreferenceStoreException>(() => SqlitePreferenceStore.Open(path, _log));

        Assert.Contains("read-only", fault.Cause, StringComparison.Ordinal);
        Assert.Equal(path, fault.StorePath);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(2, SqlitePreferenceStore.ReadOnlySnapshot(path).Single(e => e.Key == "APP_SESSION/NUMBER").Int);
    }

    [Fact]
    public void A_store_locked_by_another_program_is_reported_as_locked_and_may_open_later()
    {
        using (var store = SqlitePreferenceStore.Open(StorePath, _log))
            store.SetInt("APP_SESSION/NUMBER", 2);
        var before = File.ReadAllBytes(StorePath);
        var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={StorePath};Pooling=False");
        other.Open();
        using (var lockIt = other.CreateCommand())
        {
            lockIt.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET int = int WHERE 0;";
            lockIt.ExecuteNonQuery();
        }

        var fault = Assert.Throws<PreferenceStoreException>(() => SqlitePreferenceStore.Open(StorePath, _log));

        Assert.Equal("another program holds a lock on it", fault.Cause);
        Assert.True(fault.IsTransient);
        other.Dispose();
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        using var later = SqlitePreferenceStore.Open(StorePath, _log);
        Assert.Equal(2, later.GetInt("APP_SESSION/NUMBER"));
    }

    [Fact]
    public void Writes_refused_by_a_full_disk_stay_readable_and_reach_the_disk_once_space_is_freed()
    {
        using var disk = new SmallDisk();
        var path = Path.Combine(disk.Path, "prefs.db");
        using (var store = SqlitePreferenceStore.Open(path, _log))
        {
            store.SetInt("BEFORE", 1);
            disk.Fill();
            for (var i = 0; i < 50; i++)
                store.SetString(Key(i), Value(i));
            store.DeleteKey("BEFORE");

            Assert.Equal("the disk is full", store.SaveProblem);
            Assert.Equal(Value(49), store.GetString(Key(49)));
            Assert.False(store.HasKey("BEFORE"));
            Assert.Single(_log.Messages(LogLevel.Error));
            Assert.False(store.RetryUnsaved());

            disk.Free();
            Assert.True(store.RetryUnsaved());
            Assert.Null(store.SaveProblem);
        }

        using var reopened = SqlitePreferenceStore.Open(path, _log);
        Assert.Equal(Value(49), reopened.GetString(Key(49)));
        Assert.Equal(Value(0), reopened.GetString(Key(0)));
        Assert.False(reopened.HasKey("BEFORE"));
    }

    [Fact]
    public void A_damaged_store_is_reported_by_a_read_only_snapshot_and_not_touched()
    {
        WriteRows(StorePath);
        DamageMiddlePage(StorePath);
        var before = File.ReadAllBytes(StorePath);

        var fault = Assert.Throws<PreferenceStoreException>(() => SqlitePreferenceStore.ReadOnlySnapshot(StorePath));

        Assert.Contains("damaged", fault.Cause, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.Equal(["prefs.db"], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    private void WriteRows(string path)
    {
        using var store = SqlitePreferenceStore.Open(path, _log);
        for (var i = 0; i < ROWS; i++)
            store.SetString(Key(i), Value(i));
    }

    // Overwrites one page halfway through the file with garbage, as a torn write or a bad sector would.
    private static void DamageMiddlePage(string path)
    {
        const int page = 4096;
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        var pages = (int)(file.Length / page);
        Assert.True(pages > 4, $"the fixture needs several pages, has {pages}");
        file.Position = pages / 2 * page;
        file.Write(Enumerable.Repeat((byte)0x5A, page).ToArray());
    }

    private static string Key(int i) => "K" + i.ToString("D4", CultureInfo.InvariantCulture);

    private static string Value(int i) => new string('v', 40) + i.ToString(CultureInfo.InvariantCulture);
}
