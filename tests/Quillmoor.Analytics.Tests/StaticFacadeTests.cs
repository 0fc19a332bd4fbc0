/*
 * Checks that the static Analytics, Session and Storage classes act on the hub passed to
 * Analytics.Use, by reading back through them what one started session left behind.
 */
using Quillmoor.Analytics.Tests.Fakes;
using Quillmoor.Analytics.Utils;
using Squishbox.Engine.Logging;
using Squishbox.Testing.Time;

namespace Quillmoor.Analytics.Tests;

// The only tests that touch the process-wide hub.
public sealed class StaticFacadeTests
{
    [Fact]
    public void The_static_hub_session_and_storage_forward_to_the_hub_in_use()
    {
        var journal = new ProviderJournal();
        var hub = new AnalyticsHub(new JournalingStore(journal), new FixedTime("2025-03-10T14:30:00+01:00"), new MemoryLog());
        var amplitude = new AmplitudeModule.AmplitudeAnalyticsModule(new RecordingAmplitude(journal), hub);
        // Must come before the static calls below, which act on this hub. The module was given the
        // same hub directly, so it appears in Analytics.EventsTrackers.
        Analytics.Use(hub);

        amplitude.Initialize("key");
        Analytics.Initialize();
        Analytics.TrackEvent("rate_us", "shown");

        Assert.Same(amplitude, Assert.Single(Analytics.EventsTrackers));
        Assert.Equal(1, Session.GetSessionNumber());
        // The name is given without the library prefix, although the store holds the value under
        // the prefixed key.
        Assert.Equal(1, Storage.GetInt("SESSION_NUMBER"));
        Assert.Equal(new DateTimeOffset(2025, 3, 10, 13, 30, 0, TimeSpan.Zero), Session.GetStoredCohortDate());
        Assert.Equal("amplitude.LogEvent rate_us_shown {session_number=Text:1, retention_day=Text:0}", journal.Lines[^1]);
    }
}
