using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Squishbox.Services.Status;

/// <summary>The network status file (GET "/status") and the geolocation lookup (GET "/json"); neither needs a token.</summary>
public static class StatusEndpoints
{
    public static void MapStatus(this IEndpointRouteBuilder app)
    {
        app.MapGet("/status", () => Results.Text("ok"));
        app.MapGet("/json", (HttpContext context, GeoLookup geo) => Results.Json(geo.Find(context.Connection.RemoteIpAddress).ToJson()));
    }
}
