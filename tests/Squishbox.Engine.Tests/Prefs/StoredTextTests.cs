using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;

namespace Squishbox.Engine.Tests.Prefs;

public sealed class StoredTextTests
{
    private readonly MemoryLog _log = new();

    private int Read(IPreferenceStore store) =>
        StoredText.Read(store, _log, "K", text => (int)StoredText.ParseJson(text)!["n"]!, () => -1);

    [Fact]
    public void A_readable_text_is_parsed_and_nothing_stored_reads_empty_without_a_backup()
    {
        var store = new MemoryPreferenceStore();
        Assert.Equal(-1, Read(store));
        store.SetString("K", """{"n":4}""");
        Assert.Equal(4, Read(store));

        Assert.Empty(_log.Entries);
        Assert.False(store.HasKey("K/BACKUP"));
    }

    [Fact]
    public void An_unreadable_text_moves_to_its_backup_key_once_and_is_reported_once()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("K", """{"n":4,"n":5}""");

        Assert.Equal(-1, Read(store));
        Assert.Equal(-1, Read(store));

        Assert.Equal("""{"n":4,"n":5}""", store.GetString("K/BACKUP"));
        Assert.False(store.HasKey("K"));
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("K/BACKUP", StringComparison.Ordinal));
    }

    // A full disk at start-up must not cost the only copy of the text.
    [Fact]
    public void When_the_backup_cannot_be_written_the_text_stays_under_its_key()
    {
        var store = new FullStore();
        store.Inner.SetString("K", "{");

        Assert.Equal(-1, Read(store));

        Assert.Equal("{", store.GetString("K"));
        Assert.Contains("could not be kept", Assert.Single(_log.Messages(LogLevel.Error)), StringComparison.Ordinal);
    }

    private sealed class FullStore : IPreferenceStore
    {
        public MemoryPreferenceStore Inner { get; } = new();

        public bool HasKey(string key) => Inner.HasKey(key);

        public int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => throw new IOException("disk full");

        public string GetString(string key, string defaultValue = "") => Inner.GetString(key, defaultValue);

        public void SetString(string key, string value) => throw new IOException("disk full");

        public void DeleteKey(string key) => throw new IOException("disk full");

        public IReadOnlyList<PreferenceEntry> Entries() => Inner.Entries();
    }
}
