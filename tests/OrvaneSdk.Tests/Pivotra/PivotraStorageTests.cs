using System.Text.Json.Nodes;
using OrvaneSdk.Pivotra.Utils;
using Squishbox.Testing.Pivotra;

namespace OrvaneSdk.Tests.Pivotra;

public sealed class PivotraStorageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no stored key or log message
    /// carries over from one case to the next.
    /// </summary>
    private readonly PivotraWorld _world = new(online: false);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_first_launch_flag_holds_for_the_whole_first_run_only()
    {
        // The first call finds no flag and stores 1, yet the property must stay true until the
        // next `Initialize`, which here plays the part of the second run.
        _world.Client.Storage.Initialize();
        Assert.True(_world.Client.Storage.IsFirstLaunch);
        Assert.Equal(1, _world.Store.GetInt("@ORVANE_SDK/PIVOTRA/INFL"));
        _world.Client.Storage.Initialize();
        Assert.False(_world.Client.Storage.IsFirstLaunch);
    }

    [Fact]
    public void Nothing_stored_reads_as_no_variant_no_exclusion_and_no_document()
    {
        _world.Client.Storage.Initialize();

        // 0 and the Unix epoch are the "nothing here" answers, while a missing document is an
        // exception, so callers of `GetFetchCache` have to handle that case separately.
        Assert.Equal(0, _world.Client.Storage.GetSavedVariantId(7));
        Assert.False(_world.Client.Storage.IsExperimentSkipped(7));
        Assert.Equal(DateTimeOffset.UnixEpoch, _world.Client.Storage.GetFetchTime());
        Assert.Equal("Config cache is empty", Assert.Throws<ConfigCacheEmptyException>(_world.Client.Storage.GetFetchCache).Message);
    }

    [Fact]
    public void Saves_within_the_delay_each_write_the_whole_map_about_500_ms_later()
    {
        _world.Client.Storage.Initialize();

        _world.Run(() => _world.Client.Storage.SaveVariant(7, 3));
        _world.StepFor(0.1);
        _world.Run(() => _world.Client.Storage.SaveVariant(8, 2));
        _world.StepFor(0.35);
        // 0.45 s after the first save nothing is written yet. At 0.55 s the first save's write has
        // run and already holds variant 8, saved 0.1 s later, because the map is turned into text
        // when the write falls due and not when the save is made.
        Assert.Equal("", _world.Stored("PIVOTRA/SV"));
        _world.StepFor(0.1);
        Assert.Equal("""{"7":3,"8":2}""", _world.Stored("PIVOTRA/SV"));

        _world.Run(() =>
        {
            _world.Client.Storage.SetSkippedExperiment(4, true);
            _world.Client.Storage.SetSkippedExperiment(5, false);
        });
        // An exclusion set to false is stored as an explicit entry and not left out of the map.
        _world.StepFor(0.55);
        Assert.Equal("""{"4":true,"5":false}""", _world.Stored("PIVOTRA/SE"));
    }

    [Fact]
    public void Stored_maps_and_the_fetch_time_read_back_in_the_next_run()
    {
        _world.Store.SetString("@ORVANE_SDK/PIVOTRA/SV", """{"7":3,"9":0}""");
        _world.Store.SetString("@ORVANE_SDK/PIVOTRA/SE", """{"4":true,"5":false}""");
        _world.Store.SetString("@ORVANE_SDK/PIVOTRA/FT", "1767225600000");

        _world.Client.Storage.Initialize();

        // Experiment 9 is stored with variant 0, which reads the same as an experiment with no
        // entry.
        Assert.Equal((3, 0), (_world.Client.Storage.GetSavedVariantId(7), _world.Client.Storage.GetSavedVariantId(9)));
        Assert.Equal((true, false), (_world.Client.Storage.IsExperimentSkipped(4), _world.Client.Storage.IsExperimentSkipped(5)));
        Assert.Equal(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero), _world.Client.Storage.GetFetchTime());
    }

    [Theory]
    [InlineData("null")]
    [InlineData("")]
    public void Empty_or_null_maps_read_as_empty(string text)
    {
        _world.Store.SetString("@ORVANE_SDK/PIVOTRA/SV", text);

        _world.Client.Storage.Initialize();

        Assert.Equal(0, _world.Client.Storage.GetSavedVariantId(1));
    }

    [Fact]
    public void The_fetched_document_is_written_at_once_with_its_time()
    {
        _world.Client.Storage.Initialize();
        var at = new DateTimeOffset(2026, 3, 1, 9, 0, 0, 250, TimeSpan.Zero);

        _world.Client.Storage.SaveFetchCache(new JsonObject { ["a"] = 1 });
        _world.Client.Storage.SaveFetchTime(at);

        // No clock step comes between the saves and this check, so a delayed write would fail it.
        // The 250 ms of the date are the last three digits of the stored number.
        Assert.Equal(("""{"a":1}""", "1772355600250"), (_world.Stored("PIVOTRA/FC"), _world.Stored("PIVOTRA/FT")));
        Assert.Equal(at, _world.Client.Storage.GetFetchTime());
        Assert.Equal(1, (int)_world.Client.Storage.GetFetchCache()["a"]!);
    }

    /// <summary>
    /// The rows are cut-off JSON, an array in place of an object, a key that is no number, and two
    /// values that are not booleans.
    /// </summary>
    [Theory]
    [InlineData("PIVOTRA/SV", "{\"7\":")]
    [InlineData("PIVOTRA/SV", "[3]")]
    [InlineData("PIVOTRA/SV", "{\"x\":3}")]
    [InlineData("PIVOTRA/SE", "{\"4\":\"yes\"}")]
    [InlineData("PIVOTRA/SE", "{\"4\":null}")]
    public void An_unreadable_map_is_kept_aside_and_starts_empty_with_an_error_instead_of_failing_every_start(string key, string text)
    {
        _world.Store.SetString("@ORVANE_SDK/" + key, text);

        _world.Run(_world.Client.Storage.Initialize);

        // Only one map is damaged per row; both lookups must still give their defaults, so a bad
        // text neither yields a partial map nor stops the other from loading.
        Assert.Equal((0, false), (_world.Client.Storage.GetSavedVariantId(7), _world.Client.Storage.IsExperimentSkipped(4)));
        Assert.Single(_world.Log.Messages(Squishbox.Engine.Logging.LogLevel.Error));
        // The next save replaces the text, so the backup is all that is left of it.
        Assert.Equal(text, _world.Stored(key + "/BACKUP"));
    }

    /// <summary>
    /// The rows fail in different ways: no number at all, a number too large for a 64-bit integer,
    /// and one that fits in 64 bits but lies far before the earliest date a `DateTimeOffset` can
    /// hold.
    /// </summary>
    [Theory]
    [InlineData("soon")]
    [InlineData("99999999999999999999")]
    [InlineData("-99999999999999999")]
    public void An_unreadable_fetch_time_reads_as_never_fetched(string text)
    {
        _world.Store.SetString("@ORVANE_SDK/PIVOTRA/FT", text);

        Assert.Equal(DateTimeOffset.UnixEpoch, _world.Client.Storage.GetFetchTime());
    }

    [Fact]
    public void A_cached_document_over_the_bound_is_dropped_unread_so_the_next_start_fetches()
    {
        _world.MaxConfigBytes = 100;
        _world.Start();
        // The text is 210 bytes long, 8 before the padding, 200 of it and 2 after, against a bound
        // of 100.
        _world.Store.SetString("@ORVANE_SDK/PIVOTRA/FC", "{\"pad\":\"" + new string('x', 200) + "\"}");
        _world.Store.SetString("@ORVANE_SDK/PIVOTRA/FT", "1");

        Assert.Throws<ConfigCacheEmptyException>(_world.Client.Storage.GetFetchCache);

        // The time goes together with the document; left behind, it would still claim a fetch
        // whose result is gone.
        Assert.False(_world.Store.HasKey("@ORVANE_SDK/PIVOTRA/FC"));
        Assert.False(_world.Store.HasKey("@ORVANE_SDK/PIVOTRA/FT"));
        Assert.Single(_world.Log.Messages(Squishbox.Engine.Logging.LogLevel.Warning));
    }
}
