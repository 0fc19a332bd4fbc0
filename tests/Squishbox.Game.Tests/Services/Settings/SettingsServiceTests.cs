/*
 * Checks that the settings service passes each switch to its output and stores it. A single
 * RecordingOutputs plays both output services, so the tests compare one list of calls with the
 * contents of the preference store. A later launch is played by a second service over the same
 * store, or over a reopened SQLite file, with the recorded calls cleared in between. Key names and
 * the order of the key list are compared literally, so a change of the stored format shows up
 * here.
 */
using Services.Settings;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Testing.Files;

namespace Squishbox.Game.Tests.Services.Settings;

public class SettingsServiceTests
{
    private readonly MemoryPreferenceStore _store = new();
    private readonly RecordingOutputs _outputs;

    public SettingsServiceTests()
    {
        // The lambda runs at each recorded call, not here. An entry holds a number or a text and
        // the other prints as nothing, giving for example "SETTINGS/FLAGS/MUSIC=1"; an empty store
        // gives an empty string.
        _outputs = new RecordingOutputs(() => string.Join("; ", _store.Entries().Select(e => $"{e.Key}={e.Int}{e.Text}")));
    }

    /// <summary>
    /// The snapshots in _outputs keep reading _store even when another store is passed in.
    /// </summary>
    private SettingsService NewService(IPreferenceStore? store = null) => new(_outputs, _outputs, store ?? _store);

    [Fact]
    public void A_fresh_install_reads_every_switch_as_on_without_writing()
    {
        var settings = NewService();

        Assert.True(settings.GetVibrationStatus());
        Assert.True(settings.GetMusicStatus());
        Assert.True(settings.GetSFXStatus());
        Assert.Empty(_store.Entries());
        Assert.Empty(_outputs.Calls);
    }

    [Theory]
    [InlineData(CultureScope.POINT)]
    [InlineData(CultureScope.COMMA)]
    public void First_start_applies_vibration_music_and_effects_in_order_and_stores_them_all_as_on(string culture)
    {
        using var scope = new CultureScope(culture);
        NewService().Bootstrap();

        // Levels and stored entries must be the same under both cultures.
        Assert.Equal(["vibration True", "music 1", "sfx 1"], _outputs.Calls);
        // The entries are expected in key order, where the underscore sorts after capital letters.
        // The last entry keeps the order of writing instead, with a comma before each name.
        Assert.Equal(
            [
                new("SETTINGS/FLAGS/MUSIC", 1, null),
                new("SETTINGS/FLAGS/SFX", 1, null),
                new("SETTINGS/FLAGS/VIBRATION", 1, null),
                new("SETTINGS/FLAGS/__dic_keys__", null, ",VIBRATION,MUSIC,SFX"),
            ],
            _store.Entries());
    }

    [Fact]
    public void A_switch_is_applied_before_it_is_stored()
    {
        var settings = NewService();

        settings.SetMusicStatus(false);

        Assert.Equal(["music 0"], _outputs.Calls);
        // An empty snapshot shows that nothing had been written when the output was called.
        Assert.Equal([""], _outputs.StoreAtCall);
        // The fallback of -1 tells a stored 0 from a missing entry.
        Assert.Equal(0, _store.GetInt("SETTINGS/FLAGS/MUSIC", -1));
        Assert.False(settings.GetMusicStatus());
    }

    [Fact]
    public void Each_setter_drives_its_own_output_with_level_zero_or_one()
    {
        var settings = NewService();

        settings.SetVibrationStatus(false);
        settings.SetSFXStatus(false);
        settings.SetSFXStatus(true);
        settings.SetMusicStatus(true);

        Assert.Equal(["vibration False", "sfx 0", "sfx 1", "music 1"], _outputs.Calls);
        Assert.False(settings.GetVibrationStatus());
        Assert.True(settings.GetSFXStatus());
        // SFX was set twice but is listed once, at the place of its first write.
        Assert.Equal(",VIBRATION,SFX,MUSIC", _store.GetString("SETTINGS/FLAGS/__dic_keys__"));
    }

    [Fact]
    public void The_next_launch_applies_the_stored_switches()
    {
        NewService().SetMusicStatus(false);
        // Drops the first launch's "music 0", so that the list holds only what the second launch
        // applies.
        _outputs.Calls.Clear();

        var nextLaunch = NewService();
        nextLaunch.Bootstrap();

        Assert.Equal(["vibration True", "music 0", "sfx 1"], _outputs.Calls);
        Assert.False(nextLaunch.GetMusicStatus());
        // MUSIC leads because the first launch stored it; the bootstrap then adds the two switches
        // that were missing.
        Assert.Equal(",MUSIC,VIBRATION,SFX", _store.GetString("SETTINGS/FLAGS/__dic_keys__"));
    }

    [Fact]
    public void Switches_persist_across_a_reopened_sqlite_store()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        var log = new MemoryLog();

        // The block closes the store before the same file is opened again.
        using (var store = SqlitePreferenceStore.Open(path, log))
        {
            var firstLaunch = NewService(store);
            firstLaunch.Bootstrap();
            firstLaunch.SetVibrationStatus(false);
        }

        _outputs.Calls.Clear();
        using var reopened = SqlitePreferenceStore.Open(path, log);
        var secondLaunch = NewService(reopened);

        // The switches are read before the second bootstrap, so the answers can only come from the
        // file.
        Assert.False(secondLaunch.GetVibrationStatus());
        Assert.True(secondLaunch.GetMusicStatus());
        Assert.True(secondLaunch.GetSFXStatus());
        secondLaunch.Bootstrap();
        Assert.Equal(["vibration False", "music 1", "sfx 1"], _outputs.Calls);
        // Setting VIBRATION a second time has not moved it in the list.
        Assert.Equal(",VIBRATION,MUSIC,SFX", reopened.GetString("SETTINGS/FLAGS/__dic_keys__"));
        Assert.Empty(log.Entries);
    }
}
