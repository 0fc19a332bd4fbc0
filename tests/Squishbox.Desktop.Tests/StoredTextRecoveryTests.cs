using Squishbox.Desktop.Composition;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Notifications;
using Squishbox.Engine.Prefs;
using Squishbox.Testing.Files;

namespace Squishbox.Desktop.Tests;

/// <summary>
/// Shapes of the kind a JSON conformance suite holds, each stored under a key the game reads at
/// start-up: the game still reaches its screens, and the text is set aside under its backup key.
/// </summary>
[Collection(GameProcessCollection.NAME)]
public sealed class StoredTextRecoveryTests
{
    private const string SDK = "@ORVANE_SDK/";

    private static readonly string DEEP_NESTING = "{\"a\":" + new string('[', 100) + new string(']', 100) + "}";

    public static TheoryData<string, string> Shapes => new()
    {
        // Duplicate member names, at the top and inside an item.
        { SDK + "USER_PROPERTIES", """{"cohort":"a","cohort":"b"}""" },
        { SDK + "EVENT_COUNTERS", """{"medal_received":1,"medal_received":2}""" },
        { SDK + "TALLYCART/ED", """{"1":{"Name":"a","Name":"b","Params":null,"Timestamp":1}}""" },
        { SDK + "TALLYCART/UP", """{"1":{"Name":"a","Value":1},"1":{"Name":"b","Value":2}}""" },
        { SDK + "PIVOTRA/SV", """{"7":3,"7":4}""" },
        { SDK + "PIVOTRA/SE", """{"4":true,"4":false}""" },
        { SDK + "PIVOTRA/FC", """{"parameters":[],"parameters":[]}""" },
        { NotificationsManager.kPending, """[{"ChannelId":"GameNotificationsChannel","ChannelId":"x","Title":"t","Body":"b","DeliveryTime":"2026-01-01T00:00:00","ScheduledAt":"2026-01-01T00:00:00+00:00","SmallIcon":null,"LargeIcon":null}]""" },
        // Nulls where records belong.
        { NotificationsManager.kPending, "[null]" },
        { NotificationsManager.kPending, "[{}]" },
        { SDK + "TALLYCART/UP", "{\"1\":null}" },
        { SDK + "PIVOTRA/FC", "[null]" },
        // Lone surrogates in names and texts.
        { SDK + "USER_PROPERTIES", """{"\uD800":1}""" },
        { SDK + "TALLYCART/ED", """{"1":{"Name":"\uDFFF","Params":null,"Timestamp":1}}""" },
        // Numbers no integer holds.
        { SDK + "EVENT_COUNTERS", """{"medal_received":1e999}""" },
        { SDK + "PIVOTRA/SV", """{"7":123456789012345678901234567890}""" },
        { SDK + "PIVOTRA/FT", "1e999" },
        // Not JSON at all, or nested past any sane depth.
        { SDK + "USER_PROPERTIES", "{\"a\":1,}" },
        { SDK + "PIVOTRA/SE", "\uFEFF{}" },
        { SDK + "USER_PROPERTIES", DEEP_NESTING },
        { NotificationsManager.kPending, "[" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void An_unreadable_stored_text_is_set_aside_and_the_game_starts(string key, string text)
    {
        using var data = new TempFolder();
        var log = new MemoryLog();
        using (var store = SqlitePreferenceStore.Open(Path.Combine(data.Path, DesktopApp.PREFS_FILE), log))
            store.SetString(key, text);

        using var launch = new GameLaunch(data.Path);
        launch.RunUntil(() => launch.Screens.Count > 0);
        launch.Headless.StepFor(1);

        Assert.Equal(text, launch.Store.GetString(key + StoredText.BACKUP_SUFFIX));
        Assert.NotEqual(text, launch.Store.GetString(key));
        Assert.Single(launch.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(key, StringComparison.Ordinal));
    }
}
