/*
 * Checks the remote configuration service's answers before its bootstrap, offline, with a valid
 * document and with an invalid one. A test first prepares the faked world, then Bootstrapped
 * creates the service and runs its start, and the values are read by key. xUnit creates a new
 * instance of the class for each test, so world and log start fresh. The expected defaults are
 * those of the JSON file loaded below, so editing that file can break these tests.
 */
using System.Text.Json.Nodes;
using Configs.RemoteConfig;
using Configs.RemoteConfig.Data.Notifications;
using Services.RemoteConfig;
using Squishbox.Engine.Logging;
using Squishbox.Testing.Pivotra;

namespace Squishbox.Game.Tests.Services.RemoteConfig;

/// <summary>
/// Sharing the collection with RemoteConfigFuzzTests keeps the two classes from running at the same
/// time.
/// </summary>
[Collection(OrvaneCollection.NAME)]
public sealed class RemoteConfigServiceTests : IDisposable
{
    private readonly PivotraWorld _world = new(installed: true);
    private readonly RemoteConfigDefaults _defaults = RemoteConfigDefaults.Load(Path.Combine(AppContext.BaseDirectory, "Content", "remote-config-defaults.json"));

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Values_before_bootstrap_are_refused()
    {
        var service = new RemoteConfigService(_defaults, _world.Log);

        Assert.Equal("You have to bootstrap RemoteConfig first", Assert.Throws<InvalidOperationException>(() => service.GetValue("bannerEnabled")).Message);
    }

    [Fact]
    public void The_first_start_offline_serves_every_default()
    {
        // Must come before the bootstrap, which is when the service tries to get a document.
        _world.GoOffline();
        var service = Bootstrapped();

        Assert.Equal(15L, service.GetValue("interTimeoutInSeconds").LongValue);
        Assert.Equal(10L, service.GetValue("squishLevelGoal").LongValue);
        Assert.True(service.GetValue("bannerEnabled").BoolValue);
        Assert.Equal(["Main"], RemoteRecords.ParseList<string>(service.GetValue("bannerScreens").StringValue));
        Assert.Equal(2, RemoteRecords.ParseList<WeeklyNotification>(service.GetValue("weeklyNotifications").StringValue).Count);
        // Starting without a document is logged as information; the refused document in the last
        // test is logged as an error.
        Assert.Contains(_world.Log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("the defaults are in force", StringComparison.Ordinal));
    }

    [Fact]
    public void Keys_defined_nowhere_read_as_false_zero_and_empty()
    {
        _world.GoOffline();
        var value = Bootstrapped().GetValue("noSuchKey");

        // An unknown key yields a usable variant, neither null nor an exception.
        Assert.Equal((false, 0L, ""), (value.BoolValue, value.LongValue, value.StringValue));
    }

    [Fact]
    public void Remote_values_win_over_defaults_and_conditions_over_remote_defaults()
    {
        // The first parameter is false by itself and true under condition 5, which asks for the
        // country "us". The faked device has to match that condition for the test to see true.
        _world.Answer("/config", 200, Documents.Document(
            [
                Documents.Parameter(1, "bannerEnabled", false, (5, true)),
                Documents.Parameter(2, "bannerScreens", JsonNode.Parse("""["Main","Collection"]""")),
                Documents.Parameter(3, "categoriesSorting", """["animals","food"]"""),
                Documents.Parameter(4, "interTimeoutInSeconds", 40),
            ],
            [Documents.Condition(5, 1, Documents.Segment("string", "device_country", "=", "us"))],
            []).ToJsonString());

        var service = Bootstrapped();

        Assert.True(service.GetValue("bannerEnabled").BoolValue);
        // "bannerScreens" arrives as a JSON array and "categoriesSorting" as a string that holds
        // JSON; both must come out of StringValue as text that parses to a list.
        Assert.Equal(["Main", "Collection"], RemoteRecords.ParseList<string>(service.GetValue("bannerScreens").StringValue));
        Assert.Equal(["animals", "food"], RemoteRecords.ParseList<string>(service.GetValue("categoriesSorting").StringValue));
        Assert.Equal(40L, service.GetValue("interTimeoutInSeconds").LongValue);
        // The document does not mention this key, so its default shows through: defaults are
        // filled in key by key, even when a document is in force.
        Assert.Equal(15L, service.GetValue("interTimeoutFirstInSeconds").LongValue);
    }

    [Fact]
    public void An_invalid_document_leaves_the_game_on_its_defaults()
    {
        // The value 99 is readable, yet the answer below stays at 15, because a document that
        // fails validation is refused as a whole.
        _world.Answer("/config", 200, """{"remote_config":{"parameters":[{"id":1,"key":"interTimeoutInSeconds","value":99}]},"experiments":[]}""");

        var service = Bootstrapped();

        Assert.Equal(15L, service.GetValue("interTimeoutInSeconds").LongValue);
        Assert.Contains(_world.Log.Entries, e => e.Level == LogLevel.Error && e.Exception is InvalidDataException);
    }

    /// <summary>
    /// Answers and connection state must be set before this call, since the start has finished by
    /// the time it returns.
    /// </summary>
    private RemoteConfigService Bootstrapped()
    {
        var service = new RemoteConfigService(_defaults, _world.Log);
        _world.Run(service.Bootstrap);
        return service;
    }
}
