using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Utils.Persistent;

namespace Squishbox.Game.Tests.Utils.Persistent;

public class SqlitePersistenceTests
{
    [Fact]
    public void Every_dictionary_keeps_its_entries_and_key_list_across_a_reopened_store()
    {
        using var culture = new CultureScope(CultureScope.COMMA);
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        var log = new MemoryLog();

        IReadOnlyList<PreferenceEntry> written;
        using (var store = SqlitePreferenceStore.Open(path, log))
        {
            new PersistentIntDictionary(store, "I").Set("A", -3);
            new PersistentBoolDictionary(store, "B").Set("A", true);
            new PersistentStringDictionary(store, "S").Set("A", "text, with a comma");
            new PersistentLongDictionary(store, "L").Set("A", long.MaxValue);
            new PersistentDoubleDictionary(store, "D").Set("A", 1.0 / 3);
            var floats = new PersistentFloatDictionary(store, "F");
            floats.Set("A", 0.5f);
            floats.Set("B", 0.00001f);
            written = store.Entries();
        }

        using var reopened = SqlitePreferenceStore.Open(path, log);

        Assert.Equal(written, reopened.Entries());
        Assert.Equal("0,5", reopened.GetString("F/A"));
        Assert.Equal("1E-05", reopened.GetString("F/B"));
        Assert.Equal(",A,B", reopened.GetString("F/__dic_keys__"));
        Assert.Equal(-3, new PersistentIntDictionary(reopened, "I").Get("A", 0));
        Assert.True(new PersistentBoolDictionary(reopened, "B").Get("A", false));
        Assert.Equal("text, with a comma", new PersistentStringDictionary(reopened, "S").Get("A", ""));
        Assert.Equal(long.MaxValue, new PersistentLongDictionary(reopened, "L").Get("A", 0));
        Assert.Equal(0.333333333333333, new PersistentDoubleDictionary(reopened, "D").Get("A", 0));
        Assert.Equal([new("", 0f), new("A", 0.5f), new("B", 0.00001f)], new PersistentFloatDictionary(reopened, "F").ToDictionary());
        Assert.Empty(log.Entries);
    }
}
