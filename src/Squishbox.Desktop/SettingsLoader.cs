using Microsoft.Extensions.Configuration;

namespace Squishbox.Desktop;

/// <summary>
/// Reads <see cref="DesktopSettings"/> from "squishbox.json" beside the executable, then
/// environment variables prefixed "SQUISHBOX_" (sections with "__"), then the command line,
/// each overriding the one before.
/// </summary>
public static class SettingsLoader
{
    public const string FILE_NAME = "squishbox.json";
    public const string ENVIRONMENT_PREFIX = "SQUISHBOX_";

    private static readonly Dictionary<string, string> SWITCHES = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = nameof(DesktopSettings.DataDir),
        ["--headless"] = nameof(DesktopSettings.Headless),
        ["--frames"] = nameof(DesktopSettings.Frames),
        ["--seconds"] = nameof(DesktopSettings.Seconds),
        ["--screenshot"] = nameof(DesktopSettings.Screenshot),
        ["--screenshot-at"] = nameof(DesktopSettings.ScreenshotAt),
        ["--bench-mesh"] = nameof(DesktopSettings.BenchMesh),
        ["--bench-frames"] = nameof(DesktopSettings.BenchFrames),
        ["--demo"] = nameof(DesktopSettings.Demo),
        ["--script"] = nameof(DesktopSettings.Script),
        ["--exit-on-main-screen"] = nameof(DesktopSettings.ExitOnMainScreen),
        ["--services"] = ServiceHosts.BASE_URL,
    };

    // Switches that mean "true" when given without a value.
    private static readonly HashSet<string> FLAGS = new(StringComparer.Ordinal) { "--headless", "--demo", "--exit-on-main-screen" };

    public static DesktopSettings Load(string[] args, string? baseDirectory = null)
    {
        var configuration = new ConfigurationBuilder()
            .SetBasePath(baseDirectory ?? AppContext.BaseDirectory)
            .AddJsonFile(FILE_NAME, optional: true)
            .AddEnvironmentVariables(ENVIRONMENT_PREFIX)
            .AddCommandLine(ExpandFlags(args), SWITCHES)
            .Build();
        return ServiceHosts.Fill(configuration).Get<DesktopSettings>() ?? new DesktopSettings();
    }

    /// <summary>"--headless" alone becomes "--headless=true", so it does not swallow the next argument.</summary>
    internal static string[] ExpandFlags(string[] args)
    {
        var result = new string[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            var next = i + 1 < args.Length ? args[i + 1] : null;
            var valueFollows = next is not null && !next.StartsWith('-') && bool.TryParse(next, out _);
            result[i] = FLAGS.Contains(args[i]) && !valueFollows ? args[i] + "=true" : args[i];
        }

        return result;
    }

    /// <summary>The data folder: <paramref name="settings"/>' DataDir, or the per-user application-data folder + "Squishbox".</summary>
    public static string DataFolder(DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!string.IsNullOrWhiteSpace(settings.DataDir))
            return Path.GetFullPath(settings.DataDir);
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(appData, "Squishbox");
    }
}
