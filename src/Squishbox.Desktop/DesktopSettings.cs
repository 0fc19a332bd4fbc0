using Microsoft.Extensions.Configuration;
using OrvaneSdk.Core;
using Squishbox.Desktop.Composition;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Raylib;

namespace Squishbox.Desktop;

/// <summary>The desktop's settings, bound from the json file, the environment and the command line.</summary>
public sealed class DesktopSettings
{
    /// <summary>Folder for the preference store and logs; the per-user application-data folder when empty.</summary>
    public string? DataDir { get; init; }

    /// <summary>Runs the game loop on a manual clock with no window, GPU or sound.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting (0 = no limit; headless runs need this or <see cref="Seconds"/>).</summary>
    public int Frames { get; init; }

    /// <summary>Game time in seconds to run before exiting (0 = no limit).</summary>
    public double Seconds { get; init; }

    /// <summary>PNG file to save the window's picture to, after <see cref="ScreenshotAt"/> seconds of game time; then the game exits.</summary>
    public string? Screenshot { get; init; }

    public double ScreenshotAt { get; init; } = 1.0;

    /// <summary>Vertex count of the mesh benchmark; 0 runs the game.</summary>
    public int BenchMesh { get; init; }

    public int BenchFrames { get; init; } = 600;

    /// <summary>With --level, squeezes the toy with scripted fingers (for screenshots and demos).</summary>
    public bool Demo { get; init; }

    public string PackageIdentifier { get; init; } = "com.squishbox.game";

    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary>Size at which the log file and the providers' files start anew (three old files are kept).</summary>
    public long LogFileMaxBytes { get; init; } = RotatingFileWriter.DEFAULT_MAX_BYTES;

    public WindowOptions Window { get; init; } = new();

    /// <summary>
    /// A pointer script (lines of time, finger, x, y, phase) played as the touch input instead of
    /// the mouse, so a run can be repeated exactly by CI, benchmarks and demos.
    /// </summary>
    public string? Script { get; init; }

    /// <summary>Bakes every toy's mesh and springs on a background thread once the window shows, so no toy's first open pays for it.</summary>
    public bool BakeAhead { get; init; } = true;

    /// <summary>Plays a level once out of sight after the main screen shows, so the session's first toy opens as smoothly as later ones (with <see cref="BakeAhead"/> only).</summary>
    public bool WarmUpLevel { get; init; } = true;

    /// <summary>Writes every frame's duration in milliseconds, one a line, to this file when the run ends (hitch measurements).</summary>
    public string? FrameTimes { get; init; }

    /// <summary>Ends the run in the frame that first shows the main screen (start-up measurements).</summary>
    public bool ExitOnMainScreen { get; init; }

    /// <summary>The maker's service hosts and their limits; a host left unset keeps that service offline.</summary>
    public OrvaneOptions Services { get; init; } = new();

    /// <summary>
    /// The maker's API token, the setting "Services:ApiToken" beside the hosts. It goes straight into
    /// the analytics keys, which mask it wherever they are printed.
    /// </summary>
    [ConfigurationKeyName("Services:ApiToken")]
    public string? ApiToken { get; init; }

    /// <summary>Keys of the analytics providers (the maker's API token is <see cref="ApiToken"/>).</summary>
    public AnalyticsSettings Analytics { get; init; } = new();

    /// <summary>The ad network's SDK key, unit ids and the desktop network's behaviour.</summary>
    public AdsSettings Ads { get; init; } = new();

    /// <summary>The web pages that the store links open on a desktop.</summary>
    public LinksSettings Links { get; init; } = new();
}
