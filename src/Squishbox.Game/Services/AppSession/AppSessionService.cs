using System.Globalization;
using Services.AppState.Signals;
using Squishbox.Engine.DI;
using Squishbox.Engine.Prefs;

namespace Services.AppSession;

/// <summary>
/// Counts launches in "APP_SESSION/NUMBER" (one per start-up, whatever the pause since the last
/// quit) and stores the moment of every quit in "APP_SESSION/TIME_ON_QUIT" as Unix milliseconds.
/// </summary>
public sealed class AppSessionService : IAppSessionService
{
    public const string kSessionNumber = "APP_SESSION/NUMBER";
    public const string kTimeOnQuit = "APP_SESSION/TIME_ON_QUIT";

    private readonly SignalBus _signalBus;
    private readonly IPreferenceStore _preferences;
    private readonly TimeProvider _time;

    public AppSessionService(SignalBus signalBus, IPreferenceStore preferences, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(signalBus);
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(time);
        _signalBus = signalBus;
        _preferences = preferences;
        _time = time;
    }

    public void Bootstrap()
    {
        _signalBus.Subscribe<AppQuitSignal>(HandleAppQuit);
        IncrementSessionNumber();
    }

    public int GetSessionNumber() => _preferences.GetInt(kSessionNumber);

    /// <summary>
    /// The stored quit moment in local time, to the millisecond; now when none was stored. A stored
    /// text that is not a decimal integer is a <see cref="FormatException"/>.
    /// </summary>
    public DateTime GetLastSessionQuitTime()
    {
        var stored = _preferences.GetString(kTimeOnQuit);
        var moment = string.IsNullOrEmpty(stored)
            ? _time.GetUtcNow()
            : DateTimeOffset.FromUnixTimeMilliseconds(long.Parse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
        return DateTime.SpecifyKind(TimeZoneInfo.ConvertTime(moment, _time.LocalTimeZone).DateTime, DateTimeKind.Local);
    }

    public void SetLastSessionQuitTime(long unixMilliseconds) =>
        _preferences.SetString(kTimeOnQuit, unixMilliseconds.ToString(CultureInfo.InvariantCulture));

    private void IncrementSessionNumber() => _preferences.SetInt(kSessionNumber, GetSessionNumber() + 1);

    private void HandleAppQuit() => SetLastSessionQuitTime(_time.GetUtcNow().ToUnixTimeMilliseconds());
}
