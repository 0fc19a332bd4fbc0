/*
 * Plays a complete first launch through DesktopApp.Run while one loopback server answers for all
 * the services. After the run has ended, the test opens the store it left and looks at the
 * requests the server received.
 */
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Testing.Files;
using Squishbox.Testing.Net;

namespace Squishbox.Desktop.Tests;

/// <summary>The executable's headless mode against loopback services that answer, on a fresh data folder.</summary>
[Collection(GameProcessCollection.NAME)]
public sealed class LiveServicesRunTests
{
    /// <summary>
    /// The configured alias names the toy whose progress is checked at the end.
    /// </summary>
    private const string DOCUMENT = """
        {"remote_config":{"parameters":[{"id":1,"key":"onboardingSquishAlias","value":"strawberry_mochi","description":"","conditions":[]}],
         "conditions":[]},"experiments":[]}
        """;

    [Fact]
    public void A_headless_first_start_stores_the_fetched_configuration_uploads_and_plays_the_first_launch_script_to_the_medal()
    {
        using var folder = new TempFolder();
        // Any path without its own reply, the collector's uploads included, gets a plain success.
        using var services = new LoopbackHttpServer(r => r.Path switch
        {
            "/api/v1.0/config" => new Reply(200, DOCUMENT),
            "/json" => new Reply(200, """{"countryCode":"DE","city":"Berlin"}"""),
            _ => Reply.Ok,
        });

        // Neither --frames nor --seconds is given, so the script is what brings the run to its
        // end.
        var exit = DesktopApp.Run(
        [
            "--headless", "--script", Path.Combine(AppContext.BaseDirectory, "first-launch.script"), "--data-dir", folder.Path,
            "--Services:CollectorUrl=" + services.BaseUrl, "--Services:ExperimentsUrl=" + services.BaseUrl,
            "--Services:StatusUrl=" + services.BaseUrl, "--Services:GeolocationUrl=" + services.BaseUrl + "/json",
        ]);

        Assert.Equal(DesktopApp.EXIT_OK, exit);
        using var store = SqlitePreferenceStore.Open(Path.Combine(folder.Path, DesktopApp.PREFS_FILE), new MemoryLog());
        // The store holds the document in compact form. Stripping every space from the expected
        // text works only as long as no value in DOCUMENT contains one.
        Assert.Equal(DOCUMENT.ReplaceLineEndings("").Replace(" ", "", StringComparison.Ordinal),
            store.GetString("@ORVANE_SDK/PIVOTRA/FC"));
        Assert.True(long.TryParse(store.GetString("@ORVANE_SDK/PIVOTRA/FT"), out _));
        Assert.Equal("10", store.GetString("SQUISHES/SQUISHES_PROGRESS/strawberry_mochi"));
        Assert.NotEmpty(services.RequestsTo("/collector/event"));
        Assert.NotEmpty(services.RequestsTo("/collector/user-property"));
    }
}
