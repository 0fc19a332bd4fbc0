using Quillmoor.Navigation;
using Quillmoor.Navigation.Installers;
using Quillmoor.Navigation.InstancesManagers;
using Services.AppFlow;
using Services.AppSession;
using Services.AppState.Signals;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Game.Tests.Fakes;
using Squishbox.Game.Tests.Services.Squishes;
using UI;
using UI.Navigators.Root.Screens.Main;
using UI.Navigators.Root.Screens.Squish;

namespace Squishbox.Game.Tests.Services.AppFlow;

public sealed class AppFlowServiceTests
{
    private static readonly CatalogueStub CATALOGUE = new(
        ("animals", ["cat", "dog"]),
        ("food", ["bun", "cat", "peach"]),
        ("space", ["star"]));

    public static TheoryData<string, string?, string?> FirstLaunches => new()
    {
        // alias, expected category of the onboarding screen (none: main screen only), expected toy
        { "peach", "food", "peach" },
        { "cat", "food", "cat" },
        { "", null, null },
        { "Peach", null, null },
        { "unicorn", null, null },
    };

    [Theory]
    [MemberData(nameof(FirstLaunches))]
    public void First_launch_shows_the_onboarding_squish_only_when_the_catalogue_holds_the_alias(
        string alias, string? category, string? toy)
    {
        var store = new MemoryPreferenceStore();

        var launch = Launch(store, alias);

        Assert.Equal(1, store.GetInt(AppSessionService.kSessionNumber));
        Assert.IsType<MainScreen>(launch.Screens[0]);
        if (category is null)
        {
            Assert.Single(launch.Screens);
            Assert.Equal(alias.Length == 0, launch.Flow.IsOnboardingCompleted);
            Assert.False(store.HasKey(AppFlowService.kOnboardingCompleted));
            return;
        }

        var squish = Assert.IsType<SquishScreen>(launch.Screens[1]);
        Assert.Equal(category, squish.Category?.Alias);
        Assert.Equal(toy, squish.SquishConfig.Alias);
        Assert.True(squish.IsTutorialEnabled);
        Assert.Equal(1, store.GetInt(AppFlowService.kOnboardingCompleted));
        Assert.False(launch.Flow.IsOnboardingCompleted);
    }

    [Fact]
    public void The_second_launch_after_a_first_quit_during_the_tutorial_shows_only_the_main_screen()
    {
        var store = new MemoryPreferenceStore();
        Launch(store, "peach");

        var second = Launch(store, "peach");

        Assert.Equal(2, store.GetInt(AppSessionService.kSessionNumber));
        Assert.True(second.Flow.IsOnboardingCompleted);
        Assert.IsType<MainScreen>(Assert.Single(second.Screens));
    }

    [Fact]
    public void An_unmatched_alias_leaves_the_flag_unset_and_the_session_number_ends_onboarding_next_time()
    {
        var store = new MemoryPreferenceStore();
        Launch(store, "unicorn");

        var second = Launch(store, "peach");

        Assert.False(store.HasKey(AppFlowService.kOnboardingCompleted));
        Assert.Single(second.Screens);
    }

    private static LaunchResult Launch(IPreferenceStore store, string alias)
    {
        var log = new MemoryLog();
        var headless = new HeadlessHost(log);
        var remote = new FakeRemoteConfig { Values = { ["onboardingSquishAlias"] = alias } };
        var root = new SceneObject("RootScreens");
        var templates = new StackNavigatorSettings(
        [
            ScreenTemplate.Of<MainScreen>("MainScreen", static (_, _) => { }),
            ScreenTemplate.Of<SquishScreen>("SquishScreen", static (_, _) => { }),
        ]);
        using var container = new DiContainer(headless.Host, log, store, new ScenesInstaller(),
            new StackNavigatorInstaller(NavigatorsIds.RootScreens, root, templates), new LaunchFakes(remote),
            new AppSessionServiceInstaller(), new AppFlowServiceInstaller());
        container.Resolve<SceneManager>().PersistentScene.AddRoot(root);
        container.Resolve<IAppSessionService>().Bootstrap();
        var flow = container.Resolve<IAppFlowService>();
        flow.Bootstrap();

        flow.StartApp();

        var navigator = container.ResolveId<StackNavigator>(NavigatorsIds.RootScreens);
        var screens = root.Children.Select(c => c.GetComponent<Quillmoor.Navigation.Screens.StackScreen>()!).ToList();
        Assert.Equal(navigator.Count, screens.Count);
        return new LaunchResult(flow, screens);
    }

    private sealed record LaunchResult(IAppFlowService Flow, List<Quillmoor.Navigation.Screens.StackScreen> Screens);

    private sealed class LaunchFakes(FakeRemoteConfig remote) : Installer
    {
        public override void InstallBindings(ContainerBinder binder)
        {
            binder.DeclareSignal<AppQuitSignal>();
            binder.BindInstance<TimeProvider>(new FixedTime("2026-03-11T10:00:00+01:00"));
            binder.BindInstance<global::Services.RemoteConfig.IRemoteConfigService>(remote);
            binder.BindInstance<global::Services.Squishes.ISquishesService>(CATALOGUE);
        }
    }
}
