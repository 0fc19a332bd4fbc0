using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Configuration;

namespace Squishbox.Services.Dashboard.Access;

/// <summary>
/// What opens the dashboard: the password in "Dashboard:Password" or the admin token in
/// "Admin:Token". Neither has a default; with neither set the dashboard stays off.
/// </summary>
public sealed class DashboardSecrets
{
    public const string PASSWORD_SETTING = "Dashboard:Password";
    public const string ADMIN_TOKEN_SETTING = "Admin:Token";

    private readonly byte[][] _hashes;

    public DashboardSecrets(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        _hashes = new[] { configuration[PASSWORD_SETTING], configuration[ADMIN_TOKEN_SETTING] }
            .Where(secret => !string.IsNullOrEmpty(secret))
            .Select(secret => Hash(secret!))
            .ToArray();
    }

    public bool IsEnabled => _hashes.Length > 0;

    /// <summary>Compares in constant time (hashes of equal length), so the answer's timing tells nothing about the secret.</summary>
    public bool Accepts(string? offered)
    {
        if (string.IsNullOrEmpty(offered))
            return false;
        var hash = Hash(offered);
        var accepted = false;
        foreach (var known in _hashes)
            accepted |= CryptographicOperations.FixedTimeEquals(known, hash);
        return accepted;
    }

    private static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));
}
