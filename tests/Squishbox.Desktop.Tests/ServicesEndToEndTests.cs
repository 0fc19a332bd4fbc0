/*
 * Runs the composed game headless against a real service host started in the test's own process,
 * and checks both ends: the game's screens and settings, and the rows in the service's database.
 * InitializeAsync must finish before a launch, because it sets the address that Launch passes on.
 * The test starts the game three times on one data folder, with MakeCurrent publishing a
 * configuration between the first and second start, then once on an empty folder. WaitFor steps
 * the game until a condition holds, and Rows lets such a condition look into the database.
 */
using System.Data.Common;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Services.RemoteConfig;
using Squishbox.Services;
using Squishbox.Services.Storage;
using Squishbox.Testing.Files;
using Squishbox.Testing.Pivotra;
using UI.Navigators.Root.Screens.Main;
using UI.Navigators.Root.Screens.Squish;

namespace Squishbox.Desktop.Tests;

/// <summary>The real composition, headless, pointed at the real services with the one option.</summary>
[Collection(GameProcessCollection.NAME)]
public sealed class ServicesEndToEndTests : IAsyncLifetime
{
    /// <summary>
    /// Has to be the same in the service's token table and in the game's --Services:ApiToken
    /// option, so both sides take it from here.
    /// </summary>
    private const string TOKEN = "e2e-collector-token";
    private const string ADMIN = "e2e-admin-token";
    /// <summary>
    /// The preference key under which the game keeps its installation id. The test reads the id
    /// once and then uses it as the idfm value in its queries.
    /// </summary>
    private const string kInstallation = "@ORVANE_SDK/DP_IDS/IDFM";
    /// <summary>
    /// Differs from strawberry_mochi, the toy of the first start, so seeing it shows that the
    /// published document took effect.
    /// </summary>
    private const string REMOTE_TOY = "lucky_star";
    private const int EXPERIMENT = 41;

    private readonly TempFolder _serviceData = new();
    private WebApplication _service = null!;
    private string _url = "";

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so the address is known only after the start
        // and has to be read from the running service.
        _service = await ServicesApp.StartAsync([], s =>
        {
            (s.Port, s.DataDir, s.AdminToken) = (0, _serviceData.Path, ADMIN);
            s.Tokens = new Dictionary<string, string> { ["game"] = TOKEN };
        });
        _url = ServicesApp.BaseUrl(_service);
    }

    public async Task DisposeAsync()
    {
        // The order matters: the service keeps its data in this folder, so it is stopped and
        // disposed before the folder is deleted.
        await _service.StopAsync();
        await _service.DisposeAsync();
        _serviceData.Dispose();
    }

    [Fact]
    public async Task The_first_start_arrives_with_its_installation_and_a_document_made_current_changes_the_next_start()
    {
        using var data = new TempFolder();
        string installation;
        using (var first = Launch(data.Path))
        {
            // An empty data folder leads to the squish screen, where a later start on the same
            // folder reaches the main screen instead.
            WaitFor(first, () => first.Screens.Current is SquishScreen);
            installation = first.Store.GetString(kInstallation);
            Assert.NotEmpty(installation);
            Assert.Equal("strawberry_mochi", ((SquishScreen)first.Screens.Current!).SquishConfig.Alias);
            // Events arrive while the game keeps stepping, so the row is polled for. The count
            // must be exactly 1, so a duplicated session_started would never satisfy the wait.
            WaitFor(first, () => Rows($"SELECT name FROM events WHERE idfm = '{installation}' AND name = 'session_started'").Count == 1);
            // The lookup's answer reached the device: its country comes back with the properties.
            WaitFor(first, () => Rows($"SELECT properties FROM user_property_sets WHERE idfm = '{installation}'")
                .Any(p => p!.Contains("__last_session__", StringComparison.Ordinal) && p.Contains("\"__geo_country__\":\"US\"", StringComparison.Ordinal)));
        }

        var platform = OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux";
        Assert.Equal([platform], Rows($"SELECT platform FROM installations WHERE idfm = '{installation}'"));
        // Published only after the first launch is disposed, so that start ran wholly on the
        // built-in values.
        await MakeCurrent();

        // Launching on the same folder keeps the installation id, so the service sees the same
        // installation again.
        using (var second = Launch(data.Path))
        {
            WaitFor(second, () => second.Screens.Current is MainScreen);
            var remote = second.Game.Container.Resolve<IRemoteConfigService>();
            Assert.Equal(REMOTE_TOY, remote.GetValue("onboardingSquishAlias").StringValue);
            // The document gives this key 30 as a plain parameter and 7 in the experiment's
            // variant, so reading 7 shows that the variant's value won.
            Assert.Equal("7", remote.GetValue("interTimeoutFirstInSeconds").StringValue);
            WaitFor(second, () => Rows($"SELECT variant_id FROM assignments WHERE idfm = '{installation}'").Count == 1);
        }

        using (var third = Launch(data.Path))
            WaitFor(third, () => third.Screens.Current is MainScreen);
        // Compares the whole result, so a second assignment row left by the third start would fail
        // here, as would a different variant.
        Assert.Equal(["1"], Rows($"SELECT variant_id FROM assignments WHERE idfm = '{installation}' AND experiment_id = {EXPERIMENT}"));

        // A fresh installation starts on the document's onboarding toy.
        using var fresh = new TempFolder();
        // A separate folder means a new installation id and no stored progress, so the onboarding
        // toy is chosen afresh.
        using var other = Launch(fresh.Path);
        WaitFor(other, () => other.Screens.Current is SquishScreen);
        Assert.Equal(REMOTE_TOY, ((SquishScreen)other.Screens.Current!).SquishConfig.Alias);
    }

    private GameLaunch Launch(string folder) => GameLaunch.AgainstServices(folder, "--services", _url, "--Services:ApiToken=" + TOKEN);

    /// <summary>
    /// Posts the document through the admin endpoint, which takes the admin token and not the
    /// game's. On a refusal the response body becomes the assertion message, so the service's
    /// reason shows in the test output.
    /// </summary>
    private async Task MakeCurrent()
    {
        var document = Documents.Document(
            [Documents.Parameter(1, "onboardingSquishAlias", REMOTE_TOY), Documents.Parameter(2, "interTimeoutFirstInSeconds", 30)],
            [],
            [Documents.Experiment(EXPERIMENT, "running", 100, Documents.Variant(1, null, ("interTimeoutFirstInSeconds", 7)))]);
        using var client = new HttpClient { BaseAddress = new Uri(_url) };
        using var request = new HttpRequestMessage(HttpMethod.Post, "/admin/api/config")
        {
            Content = new StringContent(document.ToJsonString(), Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ADMIN);
        using var response = await client.SendAsync(request);
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
    }

    // The game's frames run on its manual clock while the service answers in real time, so the
    // frames are paced a little to leave the service the processor; the deadline is real time.
    private static void WaitFor(GameLaunch launch, Func<bool> condition)
    {
        // Bounds the loop in real time, since the game's manual clock moves only when stepped. On
        // expiry the last 15 log messages are part of the failure.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "Not reached in 60 s; log: " + string.Join("\n", launch.Log.Entries.TakeLast(15).Select(e => e.Message)));
            launch.Headless.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Returns the first column of each row as text, with a database null kept as null. Numbers are
    /// formatted with the invariant culture, so variant 1 reads as "1" on a machine of any locale.
    /// It blocks on the open call, because the conditions given to WaitFor are synchronous.
    /// </summary>
    private List<string?> Rows(string sql)
    {
        var store = _service.Services.GetRequiredService<ServiceStore>();
        using DbConnection connection = store.OpenAsync().GetAwaiter().GetResult();
        using var command = connection.CreateCommand();
#pragma warning disable CA2100 // the test's own queries; the installation id is the game's own GUID text
        command.CommandText = sql;
#pragma warning restore CA2100
        using var reader = command.ExecuteReader();
        var rows = new List<string?>();
        while (reader.Read())
            rows.Add(reader.IsDBNull(0) ? null : Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture));
        return rows;
    }
}
