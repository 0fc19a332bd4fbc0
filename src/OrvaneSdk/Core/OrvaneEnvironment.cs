using Squishbox.Engine.Logging;
using Squishbox.Engine.Net;
using Squishbox.Engine.Platform;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Screen;

namespace OrvaneSdk.Core;

/// <summary>What the SDK takes from the engine and the platform; one per <see cref="OrvaneRuntime"/>.</summary>
public sealed class OrvaneEnvironment
{
    /// <summary>The frame loop: its timers run every SDK wait, its quit flushes pending writes.</summary>
    public required GameHost Host { get; init; }

    public required IPreferenceStore Preferences { get; init; }

    public required IWebTransport Web { get; init; }

    public required IDeviceBridge Device { get; init; }

    public required IScreen Screen { get; init; }

    public required ILog Log { get; init; }

    /// <summary>The application's version string.</summary>
    public required string AppVersion { get; init; }

    public OrvaneOptions Options { get; init; } = new();

    /// <summary>Wall-clock source of event time stamps (Unix milliseconds).</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The general random generator; draws the installation identifier.</summary>
    public Random Random { get; init; } = Random.Shared;
}
