using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Squishbox.Services.Auth;

/// <summary>The bearer tokens from settings, each with its name; tokens are compared in fixed time.</summary>
public sealed class TokenRegistry
{
    private readonly (byte[] Token, string Name)[] _tokens;

    public TokenRegistry(IReadOnlyDictionary<string, string> tokensByName)
    {
        ArgumentNullException.ThrowIfNull(tokensByName);
        _tokens = tokensByName
            .Where(t => !string.IsNullOrEmpty(t.Value))
            .Select(t => (Encoding.UTF8.GetBytes(t.Value), t.Key))
            .ToArray();
    }

    public bool IsEmpty => _tokens.Length == 0;

    /// <summary>The name of the token the request carries as "Authorization: Bearer …", or null.</summary>
    public string? NameOf(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var header = request.Headers.Authorization.ToString();
        const string BEARER = "Bearer ";
        if (!header.StartsWith(BEARER, StringComparison.Ordinal))
            return null;
        var given = Encoding.UTF8.GetBytes(header[BEARER.Length..]);
        string? found = null;
        foreach (var (token, name) in _tokens)
        {
            if (CryptographicOperations.FixedTimeEquals(token, given))
                found ??= name;
        }

        return found;
    }
}
