using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Squishbox.Services.Auth;
using Squishbox.Services.Settings;

namespace Squishbox.Services.Collector;

/// <summary>
/// The path every upload takes: a known token (401), room in the write budget (503 with
/// Retry-After), a body within the limit (413), a body that reads (400 with a one-line reason),
/// then its writes committed whole before the answer. Nothing is stored for a refused request.
/// </summary>
public sealed class Ingest(TokenRegistry tokens, WriteQueue queue, LimitSettings limits)
{
    public LimitSettings Limits { get; } = limits;

    /// <summary>
    /// Runs <paramref name="accept"/> on the body and the token's name; it returns the job of writes
    /// and a function that turns their result into the answer.
    /// </summary>
    internal async Task<IResult> HandleAsync(HttpContext context, Func<ReadOnlyMemory<byte>, string, (WriteJob Job, Func<int, IResult> Answer)> accept)
    {
        var source = tokens.NameOf(context.Request);
        if (source is null)
            return Results.Text("Unknown or missing bearer token", statusCode: StatusCodes.Status401Unauthorized);

        var reserved = Math.Min(context.Request.ContentLength ?? Limits.MaxBodyBytes, Limits.MaxBodyBytes);
        if (!queue.TryReserve(reserved))
        {
            context.Response.Headers.RetryAfter = Limits.RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return Results.Text("Busy: try again later", statusCode: StatusCodes.Status503ServiceUnavailable);
        }

        try
        {
            var body = await BodyReader.ReadAsync(context.Request, Limits.MaxBodyBytes, context.RequestAborted);
            if (body is null)
                return Results.Text($"The body is larger than {Limits.MaxBodyBytes} bytes", statusCode: StatusCodes.Status413PayloadTooLarge);

            (WriteJob Job, Func<int, IResult> Answer) accepted;
            try
            {
                accepted = accept(body.Value, source);
            }
            catch (Exception ex) when (ex is InvalidDataException or JsonException)
            {
                return BadRequest(ex.Message);
            }

            return accepted.Answer(await queue.Enqueue(accepted.Job));
        }
        finally
        {
            queue.Release(reserved);
        }
    }

    internal static IResult BadRequest(string reason) =>
        Results.Text(reason.ReplaceLineEndings(" "), statusCode: StatusCodes.Status400BadRequest);
}
