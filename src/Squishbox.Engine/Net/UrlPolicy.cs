namespace Squishbox.Engine.Net;

/// <summary>
/// Which service URLs may be contacted: HTTPS anywhere, plain HTTP only to loopback hosts
/// unless the caller's request carries nothing worth protecting. Certificate checks are never
/// relaxed anywhere; there is no switch for it.
/// </summary>
public static class UrlPolicy
{
    /// <summary>
    /// Why <paramref name="baseUrl"/> of <paramref name="service"/> may not be used, or null when
    /// it may. An unset URL means the service is offline.
    /// </summary>
    public static string? Refusal(string service, string? baseUrl, bool allowPlainHttp)
    {
        if (string.IsNullOrWhiteSpace(baseUrl))
            return $"The {service} host is not set; working offline";
        // The text itself stays out of the log: a mistyped URL may carry credentials.
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri))
            return $"The {service} URL is not an absolute URL";
        if (uri.Scheme == Uri.UriSchemeHttps)
            return null;
        if (uri.Scheme != Uri.UriSchemeHttp)
            return $"The {service} URL uses the unsupported scheme \"{uri.Scheme}\"";
        if (uri.IsLoopback || allowPlainHttp)
            return null;
        return $"Plain HTTP to the {service} host {uri.Host} is refused; use HTTPS";
    }
}
