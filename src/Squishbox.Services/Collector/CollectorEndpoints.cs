/*
 * Maps the two upload routes onto Ingest.HandleAsync, which checks the token, the write budget and
 * the body size before it calls the lambda given here. Each lambda parses the body and returns a
 * WriteJob with an answer function, without writing anything itself. The write queue runs the job
 * in a transaction, and the answer function receives the job's count after the commit.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using OrvaneSdk.Tallycart.Wire;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Collector;

/// <summary>POST "/collector/event" and "/collector/user-property", as the SDK sends them.</summary>
public static class CollectorEndpoints
{
    public static void MapCollector(this IEndpointRouteBuilder app)
    {
        app.MapPost(EventBatch.PATH, (HttpContext context, Ingest ingest, TimeProvider time) =>
            ingest.HandleAsync(context, (body, source) =>
            {
                var batch = EventBatch.Read(body);
                var now = time.GetUtcNow().ToUnixTimeMilliseconds();
                // A day has 86,400,000 ms; the L suffix keeps the product in long, as 25 days
                // would already overflow an int.
                var oldest = now - (ingest.Limits.MaxEventAgeDays * 86_400_000L);
                var latest = now + (ingest.Limits.MaxEventFutureDays * 86_400_000L);
                var rows = EventKeys.Rows(batch.Device.Idfm, batch.Events, oldest, latest);
                var discarded = batch.Events.Count - rows.Count;
                var upload = new EventUpload(source, batch.Device, batch.AppVersion, batch.OsVersion, rows, now);
                var job = new WriteJob(batch.Device.Idfm, (store, connection, transaction) => store.InsertEventsAsync(connection, transaction, upload));
                // With 10 events sent, 8 inside the time window and 5 of them new, the answer is
                // stored 5, duplicates 3, discarded 2.
                return (job, stored => Results.Json(new { stored, duplicates = rows.Count - stored, discarded }));
            }));

        app.MapPost(UserPropertyBatch.PATH, (HttpContext context, Ingest ingest, TimeProvider time) =>
            ingest.HandleAsync(context, (body, source) =>
            {
                var batch = UserPropertyBatch.Read(body);
                var upload = new PropertyUpload(source, batch.Device, EventKeys.PropertiesKey(batch.Device.Idfm, batch.PropertiesJson),
                    batch.PropertiesJson, time.GetUtcNow().ToUnixTimeMilliseconds());
                // A WriteJob reports an int, so the insert's bool becomes 1 or 0.
                var job = new WriteJob(batch.Device.Idfm, async (store, connection, transaction) =>
                    await store.InsertPropertiesAsync(connection, transaction, upload) ? 1 : 0);
                return (job, stored => Results.Json(new { stored }));
            }));
    }
}
