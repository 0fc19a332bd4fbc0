using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Testing.Files;

namespace Squishbox.Engine.Tests.Prefs;

// A text far over the store's bound, left in the file by another program: as a string it
// would take 100 MB of the heap.
public sealed class OversizedTextTests : IDisposable
{
    private const int FIFTY_MB = 50_000_000;
    private const string BIG = "SDK/FC";

    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    private string StorePath => _folder.File("prefs.db");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Open_leaves_a_text_over_the_bound_on_disk_and_keeps_every_other_entry()
    {
        WriteSmallEntries();
        var size = LongStoredText.Write(StorePath, BIG, FIFTY_MB, "{\"pad\":\"", "\"}");

        var before = GC.GetAllocatedBytesForCurrentThread();
        using var store = SqlitePreferenceStore.Open(StorePath, _log);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 5_000_000, $"open allocated {allocated} bytes");
        Assert.True(store.HasKey(BIG));
        Assert.Equal("", store.GetString(BIG));
        Assert.Equal(size, store.GetTextSize(BIG));
        Assert.Equal(["A", "B"], store.Entries().Select(e => e.Key));
        Assert.Equal(7, store.GetInt("A"));
        Assert.Equal("kept", store.GetString("B"));
        Assert.Contains(BIG, Assert.Single(_log.Messages(LogLevel.Info)), StringComparison.Ordinal);
    }

    [Fact]
    public void Its_reader_deletes_it_unread_and_starts_empty_and_later_starts_never_meet_it()
    {
        WriteSmallEntries();
        LongStoredText.Write(StorePath, BIG, FIFTY_MB, "{", "}");
        using (var first = SqlitePreferenceStore.Open(StorePath, _log))
        {
            var parsed = false;
            var read = StoredText.Read(first, _log, BIG, _ => parsed = true, () => false);

            Assert.False(read || parsed);
            Assert.False(first.HasKey(BIG));
            Assert.False(first.HasKey(BIG + StoredText.BACKUP_SUFFIX));
            Assert.Contains("bytes, over its bound of 1048576 bytes", Assert.Single(_log.Messages(LogLevel.Error)), StringComparison.Ordinal);
        }

        var later = new MemoryLog();
        using var second = SqlitePreferenceStore.Open(StorePath, later);

        Assert.False(second.HasKey(BIG));
        Assert.Equal(7, second.GetInt("A"));
        Assert.Empty(later.Entries);
    }

    // What the game does to the key next must reach the row on disk, which the cache never held.
    [Theory]
    [InlineData("set")]
    [InlineData("delete")]
    public void Writes_to_a_key_left_on_disk_replace_its_row(string change)
    {
        LongStoredText.Write(StorePath, BIG, 2_000, "{", "}");
        using (var store = SqlitePreferenceStore.Open(StorePath, _log, maxTextBytes: 1_000))
        {
            store.SetString("Other", "x");
            if (change == "set")
                store.SetString(BIG, "new");
            else
                store.DeleteKey(BIG);
            Assert.Equal(change == "set", store.HasKey(BIG));
        }

        using var reopened = SqlitePreferenceStore.Open(StorePath, _log);
        (string, long)[] expected = change == "set" ? [("Other", 1L), (BIG, 3L)] : [("Other", 1L)];
        Assert.Equal(expected, reopened.Entries().Select(e => (e.Key, reopened.GetTextSize(e.Key))));
    }

    [Fact]
    public void A_read_only_snapshot_leaves_it_out()
    {
        WriteSmallEntries();
        LongStoredText.Write(StorePath, BIG, 2_000);

        Assert.Equal(["A", "B"], SqlitePreferenceStore.ReadOnlySnapshot(StorePath, maxTextBytes: 1_000).Select(e => e.Key));
    }

    // A per-key bound below the store's, counted in UTF-8 bytes: loaded, but never handed to the parser.
    [Fact]
    public void A_text_over_its_keys_bound_is_deleted_without_being_parsed()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("K", "{\"n\":\"ééé\"}");

        var parsed = StoredText.Read(store, _log, "K", _ => true, () => false, maxBytes: 12);

        Assert.False(parsed);
        Assert.Empty(store.Entries());
        Assert.Contains("14 bytes, over its bound of 12 bytes", Assert.Single(_log.Messages(LogLevel.Error)), StringComparison.Ordinal);
    }

    private void WriteSmallEntries()
    {
        using var store = SqlitePreferenceStore.Open(StorePath, _log);
        store.SetInt("A", 7);
        store.SetString("B", "kept");
    }
}
