/*
 * Covers the experiment endpoints over HTTP: saving configuration documents through the admin API,
 * serving the newest one to clients, and recording which variant an installation reports. Saved
 * documents get rising version numbers, and one that fails validation must leave nothing to serve.
 * Variant reports are checked in the assignments table, where the first report for an installation
 * and experiment wins.
 */
using System.Net;
using System.Text.Json.Nodes;
using Squishbox.Services.Tests.Support;
using Squishbox.Testing.Pivotra;
using Squishbox.Testing.Postgres;

namespace Squishbox.Services.Tests;

[Collection(ServicesCollection.NAME)]
public sealed class ExperimentsTests(PostgresFixture postgres)
{
    public static TheoryData<string> Engines => new() { "sqlite", "postgres" };

    /// <summary>
    /// A valid document whose one parameter takes the given value, so two calls with different
    /// values give distinguishable versions. The admin API tests use it too.
    /// </summary>
    internal static string Document(string onboarding) => Documents.Document(
        [Documents.Parameter(1, "onboardingSquish", onboarding)],
        [],
        [Documents.Experiment(5, "running", 100, Documents.Variant(1, null, ("onboardingSquish", "cat")), Documents.Variant(2, null))]).ToJsonString();

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task A_saved_document_is_served_as_the_current_version_and_older_versions_are_kept(string engine)
    {
        await using var service = await ServiceInstance.StartAsync(engine, postgres);
        // Before the first save there is nothing to serve, which is a 404 and not an empty
        // document.
        Assert.Equal(HttpStatusCode.NotFound, (await service.GetAsync("/api/v1.0/config")).StatusCode);

        var first = await service.AdminAsync(HttpMethod.Post, "/admin/api/config", Document("bunny"));
        var second = await service.AdminAsync(HttpMethod.Post, "/admin/api/config", Document("heart"));
        var served = await service.GetAsync("/api/v1.0/config");

        Assert.Equal("""{"version":1}""", await first.Content.ReadAsStringAsync());
        Assert.Equal("""{"version":2}""", await second.Content.ReadAsStringAsync());
        Assert.Equal("application/json", served.Content.Headers.ContentType?.MediaType);
        // Compared as text, so the service must return the saved document without reordering or
        // reformatting it.
        Assert.Equal(Document("heart"), await served.Content.ReadAsStringAsync());
        // The admin listing holds one entry per saved version, so saving the second did not
        // replace the first.
        Assert.Equal(2, JsonNode.Parse(await (await service.AdminAsync(HttpMethod.Get, "/admin/api/config")).Content.ReadAsStringAsync())!.AsArray().Count);
        Assert.Equal(HttpStatusCode.Unauthorized, (await service.GetAsync("/api/v1.0/config", token: null)).StatusCode);
    }

    [Fact]
    public async Task A_document_a_client_could_not_activate_never_becomes_current()
    {
        await using var service = await ServiceInstance.StartAsync("sqlite");
        var broken = JsonNode.Parse(Document("bunny"))!.AsObject();
        // A single changed field makes an otherwise valid document unacceptable, so the refusal
        // can come from nothing else.
        broken["experiments"]![0]!["status"] = "paused";

        // The truncated body has no expected text, so for it the status alone is checked.
        foreach (var (body, reason) in new[]
        {
            (broken.ToJsonString(), "Experiment status \"paused\" is not one of running, collecting, skipped"),
            ("[1]", "The configuration document must be a JSON object"),
            ("{\"remote_config\":", null),
        })
        {
            var response = await service.AdminAsync(HttpMethod.Post, "/admin/api/config", body);
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            if (reason is not null)
                Assert.Equal(reason, await response.Content.ReadAsStringAsync());
        }

        // The store began empty, so a 404 here proves that none of the three bodies was saved.
        Assert.Equal(HttpStatusCode.NotFound, (await service.GetAsync("/api/v1.0/config")).StatusCode);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task An_installation_keeps_its_first_reported_variant_per_experiment(string engine)
    {
        await using var service = await ServiceInstance.StartAsync(engine, postgres);
        Assert.Equal("{}", await (await service.PostAsync("/api/v1.0/experiment-variant", Bodies.Report("m1", (5, 1), (6, 3)))).Content.ReadAsStringAsync());
        // A later report of variant 2 for experiment 5 is sent by the same installation and must
        // not replace variant 1.
        await service.PostAsync("/api/v1.0/experiment-variant", Bodies.Report("m1", (5, 2)));
        await service.PostAsync("/api/v1.0/experiment-variant", Bodies.Report("m2", (5, 2)));
        var refused = await service.PostAsync("/api/v1.0/experiment-variant", Bodies.Report("m3", (5, 2)), token: "guess");

        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        // The rule holds per installation and experiment: m1 keeps 5 and 6 side by side, m2 has
        // its own choice, and the refused m3 left no row.
        Assert.Equal(["m1 5 1", "m1 6 3", "m2 5 2"],
            await service.QueryAsync("SELECT idfm || ' ' || experiment_id || ' ' || variant_id FROM assignments ORDER BY idfm, experiment_id"));
    }
}
