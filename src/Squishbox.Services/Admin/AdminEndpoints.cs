/*
 * Maps the admin routes in one group whose filter checks the bearer token before a handler runs,
 * so the handlers hold no access check of their own. The GET routes only query the store. The POST
 * route reads the body under the collector's size limit, parses and validates it, saves it as a
 * new version and then invalidates the current document.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using OrvaneSdk.Pivotra;
using Squishbox.Services.Auth;
using Squishbox.Services.Collector;
using Squishbox.Services.Experiments;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Admin;

/// <summary>
/// The read API for the dashboard and scripts, and the way a document becomes current. Every
/// route needs the admin token as a bearer token; with no admin token in settings none exists.
/// </summary>
public static class AdminEndpoints
{
    public const string BASE = "/admin/api";

    public static void MapAdmin(this IEndpointRouteBuilder app, string? adminToken)
    {
        if (string.IsNullOrEmpty(adminToken))
            return;
        // A registry with one entry reuses the header parsing and the fixed-time comparison; the
        // filter only asks whether NameOf returns null, so the name "admin" is not used further.
        var admin = new TokenRegistry(new Dictionary<string, string> { ["admin"] = adminToken });
        var group = app.MapGroup(BASE).AddEndpointFilter(async (context, next) =>
            admin.NameOf(context.HttpContext.Request) is null
                ? Results.Text("Unknown or missing admin token", statusCode: StatusCodes.Status401Unauthorized)
                : await next(context));

        group.MapGet("/summary", (ServiceStore store, CancellationToken cancellation) => store.SummaryAsync(cancellation));

        group.MapGet("/config", async (ServiceStore store, CancellationToken cancellation) =>
            (await store.DocumentsAsync(cancellation)).Select(d => new { d.Version, d.Author, d.CreatedMs }));

        // The document becomes the newest version if a client could activate it; otherwise 400 and why.
        group.MapPost("/config", async (HttpContext context, ServiceStore store, CurrentDocument current, Ingest ingest, TimeProvider time) =>
        {
            var body = await BodyReader.ReadAsync(context.Request, ingest.Limits.MaxBodyBytes, context.RequestAborted);
            if (body is null)
                return Results.Text("The document is too large", statusCode: StatusCodes.Status413PayloadTooLarge);
            JsonObject document;
            try
            {
                // Parse returns null for the JSON literal null, and an array or a number is no
                // JsonObject, so these reach the throw and answer 400 just as malformed text does.
                document = JsonNode.Parse(body.Value.Span) as JsonObject ?? throw new InvalidDataException("The configuration document must be a JSON object");
                ConfigDocument.Validate(document);
            }
            catch (Exception ex) when (ex is InvalidDataException or JsonException)
            {
                return Ingest.BadRequest(ex.Message);
            }

            var author = context.Request.Headers["X-Author"].ToString();
            // A missing X-Author header reads as an empty string, which records the version under
            // "admin".
            var version = await store.SaveDocumentAsync(document.ToJsonString(), author.Length > 0 ? author : "admin",
                time.GetUtcNow().ToUnixTimeMilliseconds(), context.RequestAborted);
            // Reached only when the save succeeded, since a failed save throws past it.
            current.Invalidate();
            return Results.Json(new { version });
        });
    }
}
