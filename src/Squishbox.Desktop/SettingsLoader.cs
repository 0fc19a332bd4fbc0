/*
 * Builds the game's settings in stages that depend on their order. Load expands bare flags, layers
 * the sources into one configuration, lets ServiceHosts.Fill work on it, checks that each text
 * converts, binds it to DesktopSettings and last checks the numeric ranges. The text check comes
 * before binding so that a bad value is reported by name, and the range check after it because it
 * needs real numbers. Both name a setting through DisplayName, which reads the switch table
 * backwards. DataFolder is separate and works on settings already loaded.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Squishbox.Desktop;

/// <summary>
/// Reads <see cref="DesktopSettings"/> from "squishbox.json" beside the executable, then
/// environment variables prefixed "SQUISHBOX_" (sections with "__"), then the command line,
/// each overriding the one before. A value that does not fit its setting, a file that is not
/// JSON or a malformed argument throws <see cref="SettingsException"/> with one line naming it.
/// </summary>
public static class SettingsLoader
{
    public const string FILE_NAME = "squishbox.json";
    public const string ENVIRONMENT_PREFIX = "SQUISHBOX_";

    /// <summary>
    /// Maps each switch to a configuration path, so "--frames 10" sets the same key as
    /// "--Frames=10". DisplayName searches it by value, so a path listed here is shown to the
    /// player with its switch.
    /// </summary>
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
        ["--frame-times"] = nameof(DesktopSettings.FrameTimes),
        ["--exit-on-main-screen"] = nameof(DesktopSettings.ExitOnMainScreen),
        ["--services"] = ServiceHosts.BASE_URL,
    };

    // Switches that mean "true" when given without a value.
    private static readonly HashSet<string> FLAGS = new(StringComparer.Ordinal) { "--headless", "--demo", "--exit-on-main-screen" };

    /// <summary>
    /// A null baseDirectory means the executable's folder, not the current directory. Bad input
    /// leaves as SettingsException, so a caller has one type to catch for it.
    /// </summary>
    public static DesktopSettings Load(string[] args, string? baseDirectory = null)
    {
        var folder = baseDirectory ?? AppContext.BaseDirectory;
        IConfigurationRoot configuration;
        try
        {
            // Later sources win, so the order of these calls is the precedence. The JSON file may
            // be absent, but one that is present must parse.
            configuration = new ConfigurationBuilder()
                .SetBasePath(folder)
                .AddJsonFile(FILE_NAME, optional: true)
                .AddEnvironmentVariables(ENVIRONMENT_PREFIX)
                .AddCommandLine(ExpandFlags(args), SWITCHES)
                .Build();
        }
        catch (InvalidDataException ex)
        {
            // The JSON provider wraps the parse error, so the inner message tells more than the
            // outer one, which mostly says that loading failed.
            var reason = ex.InnerException?.Message ?? ex.Message;
            throw new SettingsException($"{Path.Combine(folder, FILE_NAME)} is not valid JSON ({reason}); fix it or delete it to use the defaults", ex);
        }
        catch (FormatException ex)
        {
            throw new SettingsException($"The command line cannot be read: {ex.Message} Settings are given as --Name=value or --name value", ex);
        }

        var filled = ServiceHosts.Fill(configuration);
        SettingsCheck.Values(filled, typeof(DesktopSettings), DisplayName);
        // Get returns null when the configuration holds nothing to bind; the defaults then apply
        // and still pass through CheckRanges.
        var settings = filled.Get<DesktopSettings>() ?? new DesktopSettings();
        CheckRanges(settings);
        return settings;
    }

    /// <summary>How a setting is named to the player: its switch when it has one, else its path.</summary>
    public static string DisplayName(string path)
    {
        // When no switch matches, FirstOrDefault gives a default pair whose Key is null. "Frames"
        // becomes "--frames (Frames)", while "Window:Width" becomes "--Window:Width".
        var switchName = SWITCHES.FirstOrDefault(s => s.Value == path).Key;
        return switchName is null ? "--" + path : $"{switchName} ({path})";
    }

    /// <summary>
    /// Throws for the first value below its least, in the order of the table. The values are
    /// widened to double so that one loop serves whole and fractional settings.
    /// </summary>
    private static void CheckRanges(DesktopSettings settings)
    {
        (string Path, double Value, double Least)[] bounds =
        [
            (nameof(DesktopSettings.Frames), settings.Frames, 0),
            (nameof(DesktopSettings.Seconds), settings.Seconds, 0),
            (nameof(DesktopSettings.ScreenshotAt), settings.ScreenshotAt, 0),
            (nameof(DesktopSettings.BenchMesh), settings.BenchMesh, 0),
            (nameof(DesktopSettings.BenchFrames), settings.BenchFrames, 1),
            (nameof(DesktopSettings.LogFileMaxBytes), settings.LogFileMaxBytes, 1),
            ("Window:Width", settings.Window.Width, 1),
            ("Window:Height", settings.Window.Height, 1),
            ("Window:MinimumWidth", settings.Window.MinimumWidth, 1),
            ("Window:MinimumHeight", settings.Window.MinimumHeight, 1),
        ];
        foreach (var (path, value, least) in bounds)
        {
            // Written as a negated comparison so that NaN, which converts as a double, is refused
            // too: NaN < 0 would be false and let it through.
            if (!(value >= least))
                throw new SettingsException(string.Create(CultureInfo.InvariantCulture,
                    $"{DisplayName(path)}: \"{value}\" is not allowed; it takes {(least == 0 ? "0 or more" : $"{least} or more")}"));
        }
    }

    /// <summary>"--headless" alone becomes "--headless=true", so it does not swallow the next argument.</summary>
    internal static string[] ExpandFlags(string[] args)
    {
        var result = new string[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            var next = i + 1 < args.Length ? args[i + 1] : null;
            // Only a following "true" or "false" counts as the flag's value. "--headless false"
            // stays two arguments, "--headless --demo" becomes "--headless=true" and
            // "--demo=true", and "--headless=false" is not in FLAGS and passes unchanged.
            var valueFollows = next is not null && !next.StartsWith('-') && bool.TryParse(next, out _);
            result[i] = FLAGS.Contains(args[i]) && !valueFollows ? args[i] + "=true" : args[i];
        }

        return result;
    }

    /// <summary>The data folder: <paramref name="settings"/>' DataDir, or the per-user application-data folder + "Squishbox".</summary>
    public static string DataFolder(DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // A blank DataDir counts as unset. A relative one is resolved against the current
        // directory, not the executable's folder.
        if (!string.IsNullOrWhiteSpace(settings.DataDir))
            return Path.GetFullPath(settings.DataDir);
        // Create makes the per-user folder when it is missing; without it the call would return an
        // empty string and the result would be a relative path. The "Squishbox" folder itself is
        // not created here.
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(appData, "Squishbox");
    }
}
