/*
 * Resolves the rate-us service from a real container built of its own installer and recording
 * fakes, makes one request and compares the return value with what the fakes saw. The link
 * opener's fixed answer drives both cases: the service must pass it on, and must report an event
 * only when it is true.
 */
using Services.Analytics;
using Services.RateUs;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Platform;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Game.Tests.Services.Ads.Fakes;

namespace Squishbox.Game.Tests.Services.RateUs;

public sealed class RateUsServiceTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RequestReview_opens_the_store_page_and_reports_it_only_when_a_page_opened(bool opens)
    {
        var log = new MemoryLog();
        var store = new MemoryPreferenceStore();
        var links = new RecordingLinkOpener(opens);
        var analytics = new RecordingAnalytics();
        using var container = new DiContainer(new HeadlessHost(log).Host, log, store, new Platform(links, analytics),
            new RateUsServiceInstaller());

        Assert.Equal(opens, container.Resolve<IRateUsService>().RequestReview());

        // The link is recorded before the opener answers, so this holds in both cases; its id must
        // match the one bound in Platform below.
        Assert.Equal(["market://details?id=com.example.squishbox"], links.Links);
        Assert.Equal(opens ? [("rate_us", "submitted")] : [], analytics.Events);
        Assert.Empty(store.Entries());
    }

    private sealed class Platform(RecordingLinkOpener links, RecordingAnalytics analytics) : Installer
    {
        public override void InstallBindings(ContainerBinder binder)
        {
            binder.BindInstance<ILinkOpener>(links);
            binder.BindInstance<IAnalyticsService>(analytics);
            binder.BindInstance(new ApplicationInfo("1.0.0", "com.example.squishbox"));
        }
    }
}
