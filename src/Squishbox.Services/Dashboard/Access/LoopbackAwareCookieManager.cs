using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Http;

namespace Squishbox.Services.Dashboard.Access;

/// <summary>
/// Marks the session cookie Secure on every request except plain HTTP from this machine, the one
/// place where the embedded service is reached without TLS. Every write of the cookie (sign-in,
/// renewal, sign-out) passes here, so none can drop the flag.
/// </summary>
public sealed class LoopbackAwareCookieManager : ICookieManager
{
    private readonly ChunkingCookieManager _inner = new();

    public string? GetRequestCookie(HttpContext context, string key) => _inner.GetRequestCookie(context, key);

    public void AppendResponseCookie(HttpContext context, string key, string? value, CookieOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Secure = !IsLoopbackHttp(context);
        _inner.AppendResponseCookie(context, key, value, options);
    }

    public void DeleteCookie(HttpContext context, string key, CookieOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Secure = !IsLoopbackHttp(context);
        _inner.DeleteCookie(context, key, options);
    }

    public static bool IsLoopbackHttp(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var remote = context.Connection.RemoteIpAddress;
        return !context.Request.IsHttps && remote is not null && System.Net.IPAddress.IsLoopback(remote);
    }
}
