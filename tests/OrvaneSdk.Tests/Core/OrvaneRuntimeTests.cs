/*
 * Checks how the runtime starts up, what repeated or failed starts do, and that the static facades
 * pass calls on to an installed instance. A loopback server plays the geolocation service, and its
 * address goes into the options so that start-up gets its answer locally. Initialize returns a
 * task that stays pending until the harness pumps it with Await; Start brings the runtime up in
 * one call. The facades keep their target in static state, so a test calls Use before anything
 * else on them.
 */
using OrvaneSdk.Core;
using OrvaneSdk.Pivotra;
using OrvaneSdk.Pivotra.Utils;
using OrvaneSdk.Tests.Support;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Testing.Net;
using Squishbox.Testing.Platform;

namespace OrvaneSdk.Tests.Core;

public sealed class OrvaneRuntimeTests : IDisposable
{
    private readonly LoopbackHttpServer _geo = new(_ => new Reply(200, """{"countryCode":"DE","city":"Berlin"}"""));
    private readonly SdkHarness _sdk;

    /// <summary>
    /// Built in the constructor because a field initializer cannot read _geo, whose address is
    /// needed here.
    /// </summary>
    public OrvaneRuntimeTests() =>
        _sdk = new SdkHarness(options: new OrvaneOptions { GeolocationUrl = _geo.BaseUrl + "/json" });

    public void Dispose()
    {
        _sdk.Dispose();
        _geo.Dispose();
    }

    [Fact]
    public void A_second_initialize_while_the_first_waits_logs_and_completes_first()
    {
        // Nothing pumps the harness yet, so the first call is still pending when the second
        // arrives. The second ends at once without an exception, and its token "other" is dropped.
        var first = _sdk.OnMain(() => _sdk.Runtime.Initialize(SdkHarness.TOKEN));
        var second = _sdk.OnMain(() => _sdk.Runtime.Initialize("other"));

        Assert.True(second.IsCompletedSuccessfully);
        Assert.False(first.IsCompleted);
        Assert.Equal(["Initialization already in progress"], _sdk.Log.Messages(LogLevel.Warning));

        _sdk.Await(first);
        Assert.True(_sdk.Runtime.IsInitialized);
        Assert.Equal(SdkHarness.TOKEN, _sdk.Runtime.Token);
    }

    [Fact]
    public void Initialize_after_success_warns_and_keeps_the_first_token()
    {
        _sdk.Start();
        // No Await is needed: the repeated call finishes immediately and reports only through the
        // log.
        var again = _sdk.OnMain(() => _sdk.Runtime.Initialize("other"));

        Assert.True(again.IsCompletedSuccessfully);
        Assert.Equal(["SDK already initialized"], _sdk.Log.Messages(LogLevel.Warning));
        Assert.Equal(SdkHarness.TOKEN, _sdk.Runtime.Token);
    }

    [Fact]
    public void The_experiments_facades_forward_to_the_installed_client_and_its_storage()
    {
        _sdk.Start();
        var client = new PivotraClient(_sdk.Runtime);
        OrvaneSdk.Pivotra.Pivotra.Use(client);

        _sdk.OnMain(OrvaneSdk.Pivotra.Pivotra.Initialize);

        Assert.Same(client, OrvaneSdk.Pivotra.Pivotra.Client);
        Assert.True(client.Storage.IsFirstLaunch);
        Assert.True(PivotraStorage.IsFirstLaunch);
        // Written through the static class and read back through the instance, which shows that
        // both reach the same storage.
        _sdk.OnMain(() => PivotraStorage.SaveVariant(7, 3));
        Assert.Equal(3, client.Storage.GetSavedVariantId(7));
    }

    [Fact]
    public void The_static_facade_forwards_to_the_installed_runtime()
    {
        Orvane.Use(_sdk.Runtime);
        _sdk.Await(_sdk.OnMain(() => Orvane.Initialize(SdkHarness.TOKEN)));

        Assert.True(Orvane.IsInitialized);
        // Same, not Equal: the facade must hand out the runtime's own objects, so changes made
        // through it are not lost on a copy.
        Assert.Same(_sdk.Runtime.DeviceProps, Orvane.DeviceProps);
        Assert.Same(_sdk.Runtime.UserProps, Orvane.UserProps);
        Assert.Equal(SdkHarness.TOKEN, Orvane.Token);
    }

    [Fact]
    public void Printed_options_show_the_hosts_and_carry_no_token()
    {
        // The token lives in the game's analytics keys, which mask it; the options never hold it.
        var options = new OrvaneOptions { CollectorUrl = "https://c.example" };
        // The search ignores case, so an option with "token" anywhere in its printed name or value
        // fails here.
        Assert.DoesNotContain("Token", options.ToString(), StringComparison.OrdinalIgnoreCase);
        Assert.Contains("https://c.example", options.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_device_bridge_failure_fails_start_up_and_a_retry_runs_it_again()
    {
        var store = new MemoryPreferenceStore();
        var device = new FakeDeviceBridge { LocaleFailure = new InvalidOperationException("bridge down") };
        using var sdk = new SdkHarness(store, device: device);

        var init = sdk.Await(sdk.OnMain(() => sdk.Runtime.Initialize(SdkHarness.TOKEN)));

        Assert.True(init.IsFaulted);
        Assert.False(sdk.Runtime.IsInitialized);
        // The bridge still fails, so this attempt faults too. Together with the log check below it
        // shows that a failed start clears the in-progress mark; otherwise the retry would
        // complete quietly with a warning.
        Assert.True(sdk.Await(sdk.OnMain(() => sdk.Runtime.Initialize(SdkHarness.TOKEN))).IsFaulted);
        Assert.DoesNotContain("Initialization already in progress", sdk.Log.Messages(LogLevel.Warning));

        device.LocaleFailure = null;
        Assert.True(sdk.Await(sdk.OnMain(() => sdk.Runtime.Initialize(SdkHarness.TOKEN))).IsCompletedSuccessfully);
        Assert.True(sdk.Runtime.IsInitialized);
    }
}
