/*
 * Pins the storage layout and the read rules of the persistent dictionaries over a preference
 * store held in memory. Each value lies under prefix, slash and key, and a comma-separated key
 * list lies beside it under __dic_keys__. Get and Has look straight into the store, whereas
 * ToDictionary goes by the key list, so the two can disagree when the store is changed behind the
 * dictionary's back. The tests therefore check both the raw store entries and what a dictionary
 * object returns.
 */
using Squishbox.Engine.Prefs;
using Utils.Persistent;

namespace Squishbox.Game.Tests.Utils.Persistent;

public class PersistentDictionaryTests
{
    private const string PREFIX = "AREA/MAP";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with an
    /// empty store.
    /// </summary>
    private readonly MemoryPreferenceStore _store = new();

    [Fact]
    public void Reading_an_absent_entry_gives_the_default_and_writes_nothing()
    {
        var map = new PersistentIntDictionary(_store, PREFIX);

        Assert.Equal(5, map.Get("A", 5));
        Assert.False(map.Has("A"));
        // Neither the default value nor an empty key list may be left behind by a read.
        Assert.Empty(_store.Entries());
    }

    [Fact]
    public void Key_list_starts_with_a_comma_grows_in_first_write_order_and_is_written_only_for_new_keys()
    {
        var map = new PersistentIntDictionary(_store, PREFIX);

        map.Set("A", 3);
        Assert.Equal(
            [new("AREA/MAP/A", 3, null), new("AREA/MAP/__dic_keys__", null, ",A")],
            _store.Entries());

        // Overwriting replaces the value only; a second "A" in the list would make the key appear
        // twice when the list is split.
        map.Set("A", 4);
        Assert.Equal(
            [new("AREA/MAP/A", 4, null), new("AREA/MAP/__dic_keys__", null, ",A")],
            _store.Entries());

        map.Set("B", 1);
        map.Set("A", 2);
        // Setting "A" again after "B" neither moves nor repeats it: the list keeps the order of
        // first writes.
        Assert.Equal(",A,B", _store.GetString("AREA/MAP/__dic_keys__"));
    }

    [Fact]
    public void Value_is_written_before_the_key_list()
    {
        var store = new WriteOrderStore();
        new PersistentIntDictionary(store, PREFIX).Set("A", 3);

        // With this order, a stop between the two writes leaves a value that isn't listed yet,
        // rather than a listed key without a value. The entries alone can't show the order, hence
        // the recording store.
        Assert.Equal(["AREA/MAP/A", "AREA/MAP/__dic_keys__"], store.Writes);
    }

    [Fact]
    public void A_new_object_reads_the_list_with_its_leading_empty_key()
    {
        var first = new PersistentIntDictionary(_store, PREFIX);
        first.Set("A", 4);
        first.Set("B", 1);

        var reopened = new PersistentIntDictionary(_store, PREFIX);

        // Splitting ",A,B" at the commas gives "", "A" and "B". No value is stored for the empty
        // key, so the snapshot shows it with the type's default, 0.
        Assert.Equal([new("", 0), new("A", 4), new("B", 1)], reopened.ToDictionary());
        reopened.Set("C", 9);
        // The new key is appended to the list that was read, and the empty first key must not add
        // a second comma in front.
        Assert.Equal(",A,B,C", _store.GetString("AREA/MAP/__dic_keys__"));
    }

    [Fact]
    public void Has_asks_the_store_and_ToDictionary_lists_only_keys_written_through_the_dictionary()
    {
        var map = new PersistentIntDictionary(_store, PREFIX);
        map.Set("A", 1);
        // Written past the dictionary, so the value exists but its key never reaches the list.
        _store.SetInt("AREA/MAP/FOREIGN", 7);

        Assert.True(map.Has("FOREIGN"));
        Assert.Equal(7, map.Get("FOREIGN", 0));
        // The empty key is there even though this object has written its list itself and never
        // reopened it.
        Assert.Equal(["", "A"], map.ToDictionary().Keys);
    }

    [Fact]
    public void An_entry_deleted_from_the_store_reads_as_the_default_but_stays_listed()
    {
        var map = new PersistentFloatDictionary(_store, PREFIX);
        map.Set("A", 2.5f);
        _store.DeleteKey("AREA/MAP/A");

        Assert.False(map.Has("A"));
        Assert.Equal(1f, map.Get("A", 1f));
        // The snapshot has no caller's default to fall back on, so the missing value shows as 0
        // here, while Get above returned the 1 it was given.
        Assert.Equal([new("", 0f), new("A", 0f)], map.ToDictionary());
        Assert.Equal(",A", _store.GetString("AREA/MAP/__dic_keys__"));
    }

    [Fact]
    public void Dictionaries_on_other_prefixes_keep_their_own_entries_and_lists()
    {
        // Both dictionaries use the key "MUSIC" in one store; only the prefix keeps the values and
        // the lists apart.
        var progress = new PersistentIntDictionary(_store, "SQUISHES/CATEGORIES_PROGRESS");
        var flags = new PersistentBoolDictionary(_store, "SETTINGS/FLAGS");
        progress.Set("MUSIC", 3);
        flags.Set("MUSIC", false);

        Assert.Equal(3, progress.Get("MUSIC", 0));
        Assert.False(flags.Get("MUSIC", true));
        Assert.Equal(",MUSIC", _store.GetString("SQUISHES/CATEGORIES_PROGRESS/__dic_keys__"));
        Assert.Equal(",MUSIC", _store.GetString("SETTINGS/FLAGS/__dic_keys__"));
    }

    [Fact]
    public void Bool_is_stored_as_one_or_zero_and_any_non_zero_integer_reads_as_true()
    {
        var map = new PersistentBoolDictionary(_store, PREFIX);
        map.Set("ON", true);
        map.Set("OFF", false);
        // Set can only produce 1 or 0, so other integers have to be put into the store directly.
        _store.SetInt("AREA/MAP/SEVEN", 7);
        _store.SetInt("AREA/MAP/NEGATIVE", -1);

        // The default of -9 makes a missing entry fail the check instead of passing as a stored 1
        // or 0.
        Assert.Equal(1, _store.GetInt("AREA/MAP/ON", -9));
        Assert.Equal(0, _store.GetInt("AREA/MAP/OFF", -9));
        Assert.True(map.Get("SEVEN", false));
        Assert.True(map.Get("NEGATIVE", false));
        Assert.False(map.Get("OFF", true));
        Assert.True(map.Get("ABSENT", true));
        Assert.False(map.Get("ABSENT", false));
    }

    [Fact]
    public void String_values_are_store_texts_and_an_absent_one_is_null_in_the_snapshot()
    {
        var map = new PersistentStringDictionary(_store, PREFIX);
        map.Set("NAME", "Squish");
        map.Set("EMPTY", "");

        Assert.Equal("Squish", _store.GetString("AREA/MAP/NAME"));
        Assert.Equal("", map.Get("EMPTY", "default"));
        Assert.Equal("default", map.Get("ABSENT", "default"));
        // The snapshot separates a missing text, null, from a stored empty one. Get keeps them
        // apart too: the stored "" wins over the default, unlike in the number dictionaries, where
        // an empty text counts as absent.
        Assert.Equal([new("", null), new("NAME", "Squish"), new("EMPTY", "")], map.ToDictionary());
    }

    /// <summary>
    /// Both rows expect identical texts; only the culture differs.
    /// </summary>
    [Theory]
    [InlineData(CultureScope.POINT, "0.5", "0.333333333333333", "0.3333333", "-42")]
    [InlineData(CultureScope.COMMA, "0.5", "0.333333333333333", "0.3333333", "-42")]
    public void Number_values_are_stored_as_invariant_texts_whatever_the_culture(string culture, string half, string thirdDouble, string thirdFloat, string minus42)
    {
        using var scope = new CultureScope(culture);
        var floats = new PersistentFloatDictionary(_store, "F");
        var doubles = new PersistentDoubleDictionary(_store, "D");
        var longs = new PersistentLongDictionary(_store, "L");

        floats.Set("HALF", 0.5f);
        floats.Set("THIRD", 1f / 3);
        doubles.Set("THIRD", 1.0 / 3);
        longs.Set("MINUS", -42);

        // The floats were written first, yet the D entries lead: the store lists its entries by
        // key, not by time of writing.
        Assert.Equal(
            [
                new("D/THIRD", null, thirdDouble), new("D/__dic_keys__", null, ",THIRD"),
                new("F/HALF", null, half), new("F/THIRD", null, thirdFloat), new("F/__dic_keys__", null, ",HALF,THIRD"),
                new("L/MINUS", null, minus42), new("L/__dic_keys__", null, ",MINUS"),
            ],
            _store.Entries());
        Assert.Equal(0.5f, floats.Get("HALF", 0f));
        Assert.Equal(0.333333333333333, doubles.Get("THIRD", 0));
        Assert.Equal(-42L, longs.Get("MINUS", 0));
    }

    [Fact]
    public void Number_texts_that_do_not_parse_read_as_zero_and_empty_texts_as_the_default()
    {
        using var scope = new CultureScope(CultureScope.POINT);
        _store.SetString("F/BAD", "letters");
        _store.SetString("F/EMPTY", "");
        _store.SetString("L/OVERFLOW", "99999999999999999999");
        _store.SetString("L/EMPTY", "");
        _store.SetString("D/BAD", "1.2.3");
        _store.SetInt("D/AN_INT", 5);

        // The defaults below are all non-zero, so a failed parse, which gives 0, can be told from
        // an absent value, which gives the default. The overflow text has twenty digits, one more
        // than the largest long.
        var floats = new PersistentFloatDictionary(_store, "F");
        var longs = new PersistentLongDictionary(_store, "L");
        var doubles = new PersistentDoubleDictionary(_store, "D");

        Assert.Equal(0f, floats.Get("BAD", 1f));
        Assert.Equal(1f, floats.Get("EMPTY", 1f));
        Assert.Equal(0L, longs.Get("OVERFLOW", 7));
        Assert.Equal(7L, longs.Get("EMPTY", 7));
        Assert.Equal(0.0, doubles.Get("BAD", 2));
        // An integer entry is no text: the text read finds nothing, so the default holds.
        Assert.Equal(2.0, doubles.Get("AN_INT", 2));
    }

    [Fact]
    public void A_float_written_under_a_comma_culture_is_stored_with_a_point_and_reads_back_under_it()
    {
        using var scope = new CultureScope(CultureScope.COMMA);
        new PersistentFloatDictionary(_store, "SQUISHES/SQUISHES_PROGRESS").Set("bear", 9.5f);

        var reopened = new PersistentFloatDictionary(_store, "SQUISHES/SQUISHES_PROGRESS");

        Assert.Equal("9.5", _store.GetString("SQUISHES/SQUISHES_PROGRESS/bear"));
        Assert.Equal(9.5f, reopened.Get("bear", 0f));
    }

    /// <summary>
    /// Passes all calls on to a memory store and notes the key of each SetInt and SetString in call
    /// order. Reads and deletions aren't noted.
    /// </summary>
    private sealed class WriteOrderStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();

        public List<string> Writes { get; } = [];

        public bool HasKey(string key) => _inner.HasKey(key);

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value)
        {
            Writes.Add(key);
            _inner.SetInt(key, value);
        }

        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

        public void SetString(string key, string value)
        {
            Writes.Add(key);
            _inner.SetString(key, value);
        }

        public void DeleteKey(string key) => _inner.DeleteKey(key);

        public IReadOnlyList<PreferenceEntry> Entries() => _inner.Entries();
    }
}
