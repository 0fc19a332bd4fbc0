/*
 * Maps two routes under one base path. The GET checks the token and answers from the cached
 * current document; the POST turns the body into a write job and leaves running it to Ingest.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using OrvaneSdk.Pivotra.Wire;
using Squishbox.Services.Auth;
using Squishbox.Services.Collector;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Experiments;

/// <summary>GET "/api/v1.0/config" and POST "/api/v1.0/experiment-variant", as the SDK uses them.</summary>
public static class ExperimentsEndpoints
{
    public const string BASE = "/api/v1.0";

    public static void MapExperiments(this IEndpointRouteBuilder app)
    {
        app.MapGet(BASE + "/config", async (HttpContext context, TokenRegistry tokens, CurrentDocument current) =>
        {
            // Checked before the document is loaded, so an unknown token gets 401 even when there
            // is no document to serve.
            if (tokens.NameOf(context.Request) is null)
                return Results.Text("Unknown or missing bearer token", statusCode: StatusCodes.Status401Unauthorized);
            var document = await current.GetAsync(context.RequestAborted);
            return document is { } found
                ? Results.Bytes(found.Json, "application/json")
                : Results.Text("No configuration document has been made current", statusCode: StatusCodes.Status404NotFound);
        });

        app.MapPost(BASE + VariantReport.PATH, (HttpContext context, Ingest ingest, TimeProvider time) =>
            ingest.HandleAsync(context, (body, source) =>
            {
                var report = VariantReport.Read(body);
                // The time comes from the server's clock as the body is handled, not from the
                // report.
                var upload = new AssignmentUpload(source, report.Idfm, report.Variants, time.GetUtcNow().ToUnixTimeMilliseconds());
                // Nothing is written here: the insert runs when the job is invoked, inside the
                // transaction passed to it.
                var job = new WriteJob(report.Idfm, (store, connection, transaction) => store.InsertAssignmentsAsync(connection, transaction, upload));
                return (job, _ => Results.Json(new JsonObject()));
            }));
    }
}
