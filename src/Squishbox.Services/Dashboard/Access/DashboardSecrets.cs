using System.Security.Cryptography;
using System.Text;
using Squishbox.Services.Settings;

namespace Squishbox.Services.Dashboard.Access;

/// <summary>
/// What opens the dashboard: the password in "DashboardPassword" or the admin token in
/// "AdminToken". Neither has a default; with neither set the dashboard stays off.
/// </summary>
public sealed class DashboardSecrets
{
    public const string PASSWORD_SETTING = nameof(ServiceSettings.DashboardPassword);
    public const string ADMIN_TOKEN_SETTING = nameof(ServiceSettings.AdminToken);

    private readonly byte[][] _hashes;

    public DashboardSecrets(ServiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _hashes = new[] { settings.DashboardPassword, settings.AdminToken }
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
