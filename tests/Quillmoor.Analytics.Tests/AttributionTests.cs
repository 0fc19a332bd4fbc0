/*
 * Checks how the attribution answer of the AppsFlyer SDK becomes user properties on the Amplitude
 * and Firebase fakes. FillAttribution waits up to eight seconds while Deliver plays the SDK's
 * callback; a success is cached and used, an error falls back on the cache, and without either
 * only a placeholder status is set. The fakes and the store write to one journal, so its lines
 * show both the values and their order. Tests clear it after their set-up and step the host to let
 * the wait move on.
 */
using Quillmoor.Analytics.AppsFlyerModule;
using Squishbox.Engine.Analytics;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;

namespace Quillmoor.Analytics.Tests;

public sealed class AttributionTests
{
    /// <summary>
    /// campaign_id is a number, to show that its kind is kept; is_first_launch is an extra member
    /// that yields no property.
    /// </summary>
    private const string NON_ORGANIC =
        """{"af_status":"Non-organic","media_source":"video_net","campaign":"spring","campaign_id":12345,"is_first_launch":true}""";

    private static AnalyticsHubFixture Started()
    {
        var rig = new AnalyticsHubFixture("2025-03-10T12:00:00+00:00").Start();
        // Starting the hub leaves lines of its own, which would upset the exact comparisons.
        rig.Journal.Lines.Clear();
        return rig;
    }

    [Fact]
    public void Without_an_answer_the_wait_ends_just_after_eight_seconds_with_only_the_placeholder_status()
    {
        var rig = Started();

        var fill = rig.FillAttribution();
        // 7.95 s is just short of the default timeout of 8 s; the next 0.3 s carry the clock past
        // it to 8.25 s.
        rig.Host.StepFor(7.95);
        Assert.False(fill.IsCompleted);
        rig.Host.StepFor(0.3);

        Assert.True(fill.IsCompletedSuccessfully);
        // No store line appears: the placeholder is not cached, so it cannot pass for a real
        // answer at a later start.
        Assert.Equal(
        [
            "amplitude.SetUserProperties {af_status=Text:NotFetchedByTimeout}",
            "firebase.SetUserProperty af_status=NotFetchedByTimeout",
        ], rig.Journal.Lines);
        Assert.Contains("""ATTRIBUTION: {"af_status":"NotFetchedByTimeout"}""", rig.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_wait_counts_unscaled_time_so_a_paused_game_does_not_stretch_it()
    {
        var rig = Started();
        // Scaled time now stands still, so a wait that counted it would not end within the 8.25 s.
        rig.Host.Host.Time.TimeScale = 0;

        var fill = rig.FillAttribution();
        rig.Host.StepFor(8.25);

        Assert.True(fill.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_success_sets_the_four_properties_with_their_kinds_and_caches_the_attribution()
    {
        var rig = Started();

        var fill = rig.FillAttribution();
        rig.Host.StepFor(2);
        // The return value is the number of listeners reached. The short step that follows lets
        // the waiting fill notice the answer.
        Assert.Equal(1, rig.Deliver(l => l.OnConversionDataSuccess(NON_ORGANIC)));
        rig.Host.StepFor(0.25);

        Assert.True(fill.IsCompletedSuccessfully);
        // The received text is cached unchanged before any property is set. Each property then
        // goes to Amplitude with its kind and to Firebase as plain text, which is why campaign_id
        // is an Int32 only in the first.
        Assert.Equal(
        [
            "store.SetString AF_ATTRIBUTION_CACHE=" + NON_ORGANIC,
            "amplitude.SetUserProperties {af_status=Text:Non-organic}",
            "firebase.SetUserProperty af_status=Non-organic",
            "amplitude.SetUserProperties {af_media_source=Text:video_net}",
            "firebase.SetUserProperty af_media_source=video_net",
            "amplitude.SetUserProperties {af_campaign=Text:spring}",
            "firebase.SetUserProperty af_campaign=spring",
            "amplitude.SetUserProperties {af_campaign_id=Int32:12345}",
            "firebase.SetUserProperty af_campaign_id=12345",
        ], rig.Journal.Lines);
    }

    [Fact]
    public void An_error_uses_the_cache_of_an_earlier_start_as_if_it_had_just_arrived()
    {
        var rig = Started();
        rig.Store.SetString(AppsFlyerAttributionHandler.kAttributionCache, NON_ORGANIC);
        // The store writes to the journal too, so planting the cache has left a line that must go.
        rig.Journal.Lines.Clear();

        var fill = rig.FillAttribution();
        rig.Host.StepFor(1);
        rig.Deliver(l => l.OnAppOpenAttributionFailure("network down"));
        rig.Host.StepFor(0.25);

        Assert.True(fill.IsCompletedSuccessfully);
        // Four properties for two providers make eight lines, which leaves no room for a store
        // line: a cache that was only read is not written again.
        Assert.Equal(8, rig.Journal.Lines.Count);
        Assert.Equal("amplitude.SetUserProperties {af_media_source=Text:video_net}", rig.Journal.Lines[2]);
        Assert.Equal(["Attribution not fetched: network down"], rig.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void An_error_without_a_cache_keeps_the_placeholder()
    {
        var rig = Started();

        var fill = rig.FillAttribution();
        rig.Host.StepFor(1);
        rig.Deliver(l => l.OnConversionDataFail("no network"));
        rig.Host.StepFor(0.25);

        Assert.True(fill.IsCompletedSuccessfully);
        // An error without a cache ends the wait early, at about 1.25 s, yet the status has the
        // same name as after a real timeout.
        Assert.Equal(
        [
            "amplitude.SetUserProperties {af_status=Text:NotFetchedByTimeout}",
            "firebase.SetUserProperty af_status=NotFetchedByTimeout",
        ], rig.Journal.Lines);
    }

    /// <summary>
    /// Three ways to be unreadable: an escape for half a surrogate pair, valid JSON that is not an
    /// object, and text that breaks off.
    /// </summary>
    [Theory]
    [InlineData("{\"af_status\":\"\\uD800\"}")]
    [InlineData("[null]")]
    [InlineData("{\"af_status\":")]
    public void An_error_with_an_unreadable_cache_keeps_the_placeholder_and_sets_the_cache_aside(string cache)
    {
        var rig = Started();
        rig.Store.SetString(AppsFlyerAttributionHandler.kAttributionCache, cache);
        rig.Journal.Lines.Clear();

        var fill = rig.FillAttribution();
        rig.Host.StepFor(1);
        rig.Deliver(l => l.OnConversionDataFail("no network"));
        rig.Host.StepFor(0.25);

        Assert.True(fill.IsCompletedSuccessfully);
        // Contains instead of an exact list, because setting the cache aside also writes to the
        // journaled store.
        Assert.Contains("amplitude.SetUserProperties {af_status=Text:NotFetchedByTimeout}", rig.Journal.Lines);
        Assert.Equal(cache, rig.Store.GetString(AppsFlyerAttributionHandler.kAttributionCache + StoredText.BACKUP_SUFFIX));
        Assert.Single(rig.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_late_success_changes_the_cache_but_not_this_starts_properties_and_serves_the_next_starts_error()
    {
        var first = Started();
        var fill = first.FillAttribution();
        first.Host.StepFor(9);
        Assert.True(fill.IsCompletedSuccessfully);
        // Taken once the wait has timed out, to prove below that the late answer adds no property.
        var propertiesThisStart = first.Journal.Lines.ToArray();

        first.Deliver(l => l.OnConversionDataSuccess(NON_ORGANIC));
        first.Host.StepFor(1);

        // The late answer's cache write is in the journal as well, so store lines are left out of
        // the comparison.
        Assert.Equal(propertiesThisStart, first.Journal.Lines.Where(l => !l.StartsWith("store.", StringComparison.Ordinal)));
        Assert.Equal(NON_ORGANIC, first.Store.GetString(AppsFlyerAttributionHandler.kAttributionCache));

        // Restart builds a new rig with its own journal on the same store, so only the cache links
        // the two starts.
        var second = first.Restart("2025-03-11T12:00:00+00:00").Start();
        second.Journal.Lines.Clear();
        var secondFill = second.FillAttribution();
        second.Deliver(l => l.OnConversionDataFail("timeout"));
        second.Host.StepFor(0.25);

        Assert.True(secondFill.IsCompletedSuccessfully);
        Assert.Contains("firebase.SetUserProperty af_campaign=spring", second.Journal.Lines);
    }

    [Fact]
    public void Unreadable_success_data_counts_as_an_error_and_leaves_the_cache_alone()
    {
        var rig = Started();
        rig.Store.SetString(AppsFlyerAttributionHandler.kAttributionCache, NON_ORGANIC);

        var fill = rig.FillAttribution();
        // Valid JSON, but an array instead of an object. It is handled like an error: the earlier
        // cache supplies the properties and is not overwritten.
        rig.Deliver(l => l.OnConversionDataSuccess("[1, 2]"));
        rig.Host.StepFor(0.25);

        Assert.True(fill.IsCompletedSuccessfully);
        Assert.Equal(NON_ORGANIC, rig.Store.GetString(AppsFlyerAttributionHandler.kAttributionCache));
        Assert.Contains("firebase.SetUserProperty af_status=Non-organic", rig.Journal.Lines);
        Assert.Single(rig.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void An_existing_callback_object_gets_the_handler_and_no_second_object_is_made()
    {
        // Not started yet, because the callback object must exist before the module's
        // initialisation looks for it.
        var rig = new AnalyticsHubFixture("2025-03-10T12:00:00+00:00");
        var existing = rig.Bridge.Create(IAppsFlyer.CallbackObjectName);
        var other = existing.AddComponent(new object());

        rig.Start();
        var fill = rig.FillAttribution();
        var received = rig.Deliver(l => l.OnConversionDataSuccess(NON_ORGANIC));
        rig.Host.StepFor(0.25);

        Assert.Equal(1, rig.Bridge.Count);
        // The handler is added behind the component already there. That one is a plain object and
        // no listener, so the callback reaches one receiver.
        Assert.Same(other, existing.Components[0]);
        Assert.IsType<AppsFlyerAttributionHandler>(existing.Components[1]);
        Assert.Equal(1, received);
        Assert.True(fill.IsCompletedSuccessfully);
    }

    [Fact]
    public void Filling_before_the_module_is_initialised_is_an_error()
    {
        var rig = new AnalyticsHubFixture("2025-03-10T12:00:00+00:00");

        // GetResult rethrows the exception itself, not wrapped in an AggregateException, so the
        // check holds whether the call throws at once or returns a failed task.
        Assert.Throws<InvalidOperationException>(() => rig.FillAttribution().GetAwaiter().GetResult());
    }
}
