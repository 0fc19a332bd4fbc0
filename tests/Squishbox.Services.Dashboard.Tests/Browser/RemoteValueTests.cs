/*
 * Takes one remote value through its whole life: saved in the form, picked up by a real game,
 * changed, and rolled back. The steps build on each other within a single test and need a store
 * with no versions, because the button names and messages contain the numbers 1, 2 and 3. The
 * effect is checked in the game's preferences, in the served document and in the page itself.
 */
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Microsoft.Playwright;

namespace Squishbox.Services.Dashboard.Tests.Browser;

public sealed class RemoteValueTests(Chromium chromium, DashboardServer server) : IClassFixture<Chromium>, IClassFixture<DashboardServer>
{
    [Fact]
    public async Task A_value_saved_in_the_form_changes_the_games_next_start_and_a_rollback_restores_it()
    {
        await using var context = await chromium.Browser.NewContextAsync();
        var page = await context.NewPageAsync();
        await Session.SignInAsync(page, server, "/dashboard/config", name: "Grace");
        await page.GetByLabel("Key of a new parameter").FillAsync("onboardingSquishAlias");
        // The field takes JSON, so the quotes are part of what is typed.
        await page.GetByLabel("Default value of the new parameter").FillAsync("\"bunny\"");
        await page.GetByRole(AriaRole.Button, new() { Name = "Save as version 1" }).ClickAsync();
        Assert.Contains("Saved version 1", await page.InnerTextAsync("[role=status]"), StringComparison.Ordinal);

        // A fresh installation fetches version 1 at its first launch and opens bunny instead of the default toy.
        var game = Path.Combine(server.DataFolder, "game");
        await GameRun.FirstLaunchAsync(server.BaseUrl, game);
        var prefs = await GameRun.PrefsAsync(game);
        // Progress stored under bunny shows that the fetched value chose the toy during this
        // launch, and the absence of the default toy shows that it was not opened first.
        Assert.Contains("\"SQUISHES/SQUISHES_PROGRESS/bunny\"", prefs, StringComparison.Ordinal);
        Assert.DoesNotContain("strawberry_mochi", prefs, StringComparison.Ordinal);

        await page.GotoAsync(server.BaseUrl + "/dashboard/config");
        await page.GetByLabel("Default value of onboardingSquishAlias").FillAsync("\"kitty\"");
        await page.GetByRole(AriaRole.Button, new() { Name = "Save as version 2" }).ClickAsync();
        Assert.Contains("Saved version 2", await page.InnerTextAsync("[role=status]"), StringComparison.Ordinal);
        // The served value is the JSON string itself, so it is compared without the quotes typed
        // in the form.
        Assert.Equal("kitty", (await ServedAsync())["remote_config"]!["parameters"]![0]!["value"]!.GetValue<string>());

        await page.GotoAsync(server.BaseUrl + "/dashboard/config/versions/1");
        await page.GetByRole(AriaRole.Button, new() { Name = "Roll back to version 1" }).ClickAsync();
        // A rollback adds a version instead of removing one: history becomes 1 bunny, 2 kitty, 3
        // bunny.
        Assert.Contains("version 3 is a copy of version 1", await page.InnerTextAsync("[role=status]"), StringComparison.Ordinal);
        var versions = await server.Store.DocumentsAsync();
        // DeepEquals compares the parsed documents, so differences in whitespace do not matter.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(versions.Single(v => v.Version == 1).Json), await ServedAsync()));
        // The list is newest first, so index 0 is version 3, and its author records both who
        // rolled back and to which version.
        Assert.Equal("Grace (rollback to version 1)", versions[0].Author);
        Assert.Equal("\"bunny\"", await page.GetByLabel("Default value of onboardingSquishAlias").InputValueAsync());

        // Version 3 is shown against version 2, the one before it, so kitty is removed and bunny
        // added although the document equals version 1.
        await page.GotoAsync(server.BaseUrl + "/dashboard/config/versions/3");
        Assert.Contains("- ", await page.InnerTextAsync(".diff .removed"), StringComparison.Ordinal);
        Assert.Contains("kitty", await page.InnerTextAsync(".diff .removed"), StringComparison.Ordinal);
        Assert.Contains("bunny", await page.InnerTextAsync(".diff .added"), StringComparison.Ordinal);
    }

    // What a client receives: the document the experiments endpoint serves now.
    private async Task<JsonNode> ServedAsync()
    {
        using var client = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "/api/v1.0/config");
        // This endpoint is called with the collector's bearer token, as opposed to the operator's
        // browser session.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", DashboardServer.COLLECTOR_TOKEN);
        using var response = await client.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }
}
