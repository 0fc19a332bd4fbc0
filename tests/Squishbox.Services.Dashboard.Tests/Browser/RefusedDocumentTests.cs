/*
 * Tries to save bad or outdated configurations through the raw editor and the form, and checks
 * both the page's message and the store. The cases share one server, whose store is given a valid
 * document by whichever case runs first. Assertions therefore compare with the version or count
 * found at the start, or with the document's content, instead of assuming fixed numbers.
 */
using Microsoft.Playwright;

namespace Squishbox.Services.Dashboard.Tests.Browser;

/// <summary>A document a client would refuse is refused before it is saved, with the client's own reason, and nothing typed is lost.</summary>
public sealed class RefusedDocumentTests(Chromium chromium, DashboardServer server) : IClassFixture<Chromium>, IClassFixture<DashboardServer>
{
    /// <summary>
    /// The smallest document these tests save: one parameter and no experiments. The refused
    /// documents and the duplicate key case are built around its content.
    /// </summary>
    private const string VALID = """
        {"remote_config":{"parameters":[{"id":1,"key":"squishLevelGoal","value":10,"description":"","conditions":[]}],"conditions":[]},"experiments":[]}
        """;

    /// <summary>
    /// The first two documents are made by replacing text in VALID, so its spelling matters: if the
    /// replaced text were no longer found, the document would stay valid and be saved. The status
    /// row differs from an accepted status only in its capital letter.
    /// </summary>
    public static TheoryData<string, string, string> RawDocuments => new()
    {
        { "status", VALID.Replace("\"experiments\":[]", "\"experiments\":[{\"id\":1,\"name\":\"x\",\"description\":\"\",\"status\":\"Running\",\"new_users_only\":false,\"percentage\":100,\"variants\":[],\"segments\":[],\"performed_events\":[]}]", StringComparison.Ordinal),
            "Experiment status \"Running\" is not one of running, collecting, skipped" },
        { "missing", VALID.Replace(",\"experiments\":[]", "", StringComparison.Ordinal), "\"experiments\"" },
        { "not JSON", "{\"remote_config\": ", "not JSON" },
    };

    [Theory]
    [MemberData(nameof(RawDocuments))]
    public async Task Raw_JSON_a_client_would_refuse_is_not_saved(string what, string document, string reason)
    {
        var page = await SignedInWithOneVersionAsync();
        await page.GotoAsync(server.BaseUrl + "/dashboard/config/raw");
        await page.GetByLabel("The whole document").FillAsync(document);
        await page.GetByRole(AriaRole.Button, new() { Name = "Save as version" }).ClickAsync();

        Assert.Contains(reason, await page.InnerTextAsync("[role=alert]"), StringComparison.Ordinal);
        // The editor must still hold the refused text exactly, so that the operator can correct it
        // instead of typing it again.
        Assert.Equal(document, await page.GetByLabel("The whole document").InputValueAsync());
        // The stored document still has the valid parameter, which none of the refused texts could
        // have left unless it was the one kept; the case's name is the failure message.
        Assert.True((await server.Store.CurrentDocumentAsync())!.Json.Contains("squishLevelGoal", StringComparison.Ordinal), what);
    }

    /// <summary>
    /// The first row repeats a key that the saved document already has. The second leaves bunny
    /// without quotes, and a value has to be JSON, so text is written as "bunny".
    /// </summary>
    [Theory]
    [InlineData("squishLevelGoal", "8", "Parameter key \"squishLevelGoal\" occurs twice")]
    [InlineData("onboardingSquishAlias", "bunny", "is not JSON (write text in double quotes")]
    public async Task Form_refuses_what_a_client_would_refuse_and_keeps_the_typing(string key, string value, string reason)
    {
        var page = await SignedInWithOneVersionAsync();
        var before = (await server.Store.DocumentsAsync()).Count;
        await page.GetByLabel("Key of a new parameter").FillAsync(key);
        await page.GetByLabel("Default value of the new parameter").FillAsync(value);
        await page.GetByRole(AriaRole.Button, new() { Name = "Save as version" }).ClickAsync();

        Assert.Contains(reason, await page.InnerTextAsync("[role=alert]"), StringComparison.Ordinal);
        Assert.Equal(value, await page.GetByLabel("Default value of the new parameter").InputValueAsync());
        // An unchanged number of documents shows that the refusal came before the save and not
        // after it.
        Assert.Equal(before, (await server.Store.DocumentsAsync()).Count);
    }

    [Fact]
    public async Task A_save_over_a_version_someone_else_replaced_is_refused()
    {
        var page = await SignedInWithOneVersionAsync();
        var version = (await server.Store.CurrentDocumentAsync())!.Version;
        // This save goes behind the open page. If the page was loaded at version 4, Linus now
        // holds version 5, while the page's button still offers to save version 5.
        await server.Store.SaveDocumentAsync(VALID, "Linus", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        await page.GetByLabel("Default value of squishLevelGoal").FillAsync("12");
        await page.GetByRole(AriaRole.Button, new() { Name = $"Save as version {version + 1}" }).ClickAsync();

        Assert.Contains($"version {version + 1} was saved by Linus", await page.InnerTextAsync("[role=status]"), StringComparison.Ordinal);
        Assert.Equal("12", await page.GetByLabel("Default value of squishLevelGoal").InputValueAsync());
        // The current version is still the one Linus saved; had the stale form been accepted, it
        // would be one higher.
        Assert.Equal(version + 1, (await server.Store.CurrentDocumentAsync())!.Version);
    }

    /// <summary>
    /// Saves a document only if the store has none, so versions do not pile up with each case, then
    /// signs in through a new context that carries no earlier session.
    /// </summary>
    private async Task<IPage> SignedInWithOneVersionAsync()
    {
        if (await server.Store.CurrentDocumentAsync() is null)
            await server.Store.SaveDocumentAsync(VALID, "setup", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        var context = await chromium.Browser.NewContextAsync();
        var page = await context.NewPageAsync();
        await Session.SignInAsync(page, server, "/dashboard/config");
        return page;
    }
}
