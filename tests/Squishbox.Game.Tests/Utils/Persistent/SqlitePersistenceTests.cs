/*
 * Runs the persistent dictionaries on a real SQLite file in a temporary folder. The tests write
 * through one store, dispose it, open a second store on the same path and read with new dictionary
 * objects, so what they see comes from the file and not from memory. Two of them also change the
 * culture between writing and reading, or plant a raw comma text, to show that stored numbers
 * don't depend on the language setting.
 */
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Testing.Files;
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

        // Declared outside the block because the snapshot is taken while the first store is open
        // and compared after it is closed.
        IReadOnlyList<PreferenceEntry> written;
        using (var store = SqlitePreferenceStore.Open(path, log))
        {
            new PersistentIntDictionary(store, "I").Set("A", -3);
            new PersistentBoolDictionary(store, "B").Set("A", true);
            // Commas separate the keys in the list, so a comma inside a value must come through
            // untouched.
            new PersistentStringDictionary(store, "S").Set("A", "text, with a comma");
            new PersistentLongDictionary(store, "L").Set("A", long.MaxValue);
            new PersistentDoubleDictionary(store, "D").Set("A", 1.0 / 3);
            var floats = new PersistentFloatDictionary(store, "F");
            floats.Set("A", 0.5f);
            floats.Set("B", 0.00001f);
            written = store.Entries();
        }

        // Using declarations are disposed in reverse order, so this store closes its file before
        // the folder is disposed.
        using var reopened = SqlitePreferenceStore.Open(path, log);

        // Compares whole entries, so a value that changed between integer and text on its way
        // through the file would fail even if it still read the same.
        Assert.Equal(written, reopened.Entries());
        Assert.Equal("0.5", reopened.GetString("F/A"));
        Assert.Equal("1E-05", reopened.GetString("F/B"));
        Assert.Equal(",A,B", reopened.GetString("F/__dic_keys__"));
        Assert.Equal(-3, new PersistentIntDictionary(reopened, "I").Get("A", 0));
        Assert.True(new PersistentBoolDictionary(reopened, "B").Get("A", false));
        Assert.Equal("text, with a comma", new PersistentStringDictionary(reopened, "S").Get("A", ""));
        Assert.Equal(long.MaxValue, new PersistentLongDictionary(reopened, "L").Get("A", 0));
        Assert.Equal(0.333333333333333, new PersistentDoubleDictionary(reopened, "D").Get("A", 0));
        Assert.Equal([new("", 0f), new("A", 0.5f), new("B", 0.00001f)], new PersistentFloatDictionary(reopened, "F").ToDictionary());
        // Both stores share this log, so neither opening nor any read or write may have reported
        // anything.
        Assert.Empty(log.Entries);
    }

    // Progress stored under one language setting must read back the same under the other: a
    // comma store read as a point one turned 9.5 into 95 and showed a medal never earned.
    [Theory]
    [InlineData(CultureScope.COMMA, CultureScope.POINT)]
    [InlineData(CultureScope.POINT, CultureScope.COMMA)]
    public void Numbers_written_under_one_culture_read_back_the_same_under_the_other(string writtenUnder, string readUnder)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        var log = new MemoryLog();
        using (new CultureScope(writtenUnder))
        using (var store = SqlitePreferenceStore.Open(path, log))
        {
            new PersistentFloatDictionary(store, "SQUISHES/SQUISHES_PROGRESS").Set("bunny", 9.5f);
            // With four digits before the point, a group separator slipping into the text would
            // show up as well as a wrong decimal sign.
            new PersistentDoubleDictionary(store, "D").Set("A", -1234.25);
            new PersistentLongDictionary(store, "L").Set("A", -42);
        }

        using (new CultureScope(readUnder))
        using (var reopened = SqlitePreferenceStore.Open(path, log))
        {
            Assert.Equal(9.5f, new PersistentFloatDictionary(reopened, "SQUISHES/SQUISHES_PROGRESS").Get("bunny", 0));
            Assert.Equal(-1234.25, new PersistentDoubleDictionary(reopened, "D").Get("A", 0));
            Assert.Equal(-42L, new PersistentLongDictionary(reopened, "L").Get("A", 0));
            Assert.Equal("9.5", reopened.GetString("SQUISHES/SQUISHES_PROGRESS/bunny"));
        }
    }

    [Fact]
    public void A_comma_text_left_by_an_earlier_version_reads_as_its_decimal_under_a_point_culture()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        using (var store = SqlitePreferenceStore.Open(path, new MemoryLog()))
            store.SetString("SQUISHES/SQUISHES_PROGRESS/bunny", "9,5");

        using var point = new CultureScope(CultureScope.POINT);
        using var reopened = SqlitePreferenceStore.Open(path, new MemoryLog());

        Assert.Equal(9.5f, new PersistentFloatDictionary(reopened, "SQUISHES/SQUISHES_PROGRESS").Get("bunny", 0));
    }
}
