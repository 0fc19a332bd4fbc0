/*
 * Runs the app flow as successive launches over a preference store and checks which screens end up
 * on the stack. Launch builds a fresh UI world with a fixed catalogue, starts the flow and returns
 * both in a FlowLaunch, whose disposal plays the part of quitting. The store is the one thing
 * carried from one launch to the next, so what a later launch knows of an earlier one comes from
 * there or from the given session number.
 */
using Quillmoor.Navigation.Screens;
using Services.AppFlow;
using Squishbox.Engine.Prefs;
using Squishbox.Game.Tests.UI;
using Squishbox.Game.Tests.UI.Fakes;
using UI.Navigators.Root.Screens.Main;
using UI.Navigators.Root.Screens.Squish;

namespace Squishbox.Game.Tests.Services.AppFlow;

/// <summary>The app flow over the real root UI and screens, with a probe in place of the level scene.</summary>
public sealed class AppFlowServiceTests
{
    /// <summary>
    /// "cat" is in both animals and food, and the food one is expected although animals is added
    /// first. "Peach" finds nothing because the match is case-sensitive.
    /// </summary>
    public static TheoryData<string, string?, string?> FirstLaunches => new()
    {
        // alias, expected category of the onboarding squish (none: main screen only), expected toy
        { "peach", "food", "peach" },
        { "cat", "food", "cat" },
        { "", null, null },
        { "Peach", null, null },
        { "unicorn", null, null },
    };

    [Theory]
    [MemberData(nameof(FirstLaunches))]
    public void First_launch_opens_the_onboarding_squish_with_its_tutorial_only_when_the_catalogue_holds_the_alias(
        string alias, string? category, string? toy)
    {
        var store = new MemoryPreferenceStore();

        using var launch = Launch(store, sessionNumber: 1, alias);

        Assert.Equal(launch.World.ScreensNavigator.Count, launch.Screens.Count);
        Assert.IsType<MainScreen>(launch.Screens[0]);
        // Only an empty alias counts as completed onboarding on the first launch. An unknown one
        // such as "unicorn" also shows just the main screen, yet leaves onboarding open.
        Assert.Equal(alias.Length == 0, launch.Flow.IsOnboardingCompleted);
        if (category is null)
        {
            Assert.Single(launch.Screens);
            Assert.False(store.HasKey(AppFlowService.kOnboardingCompleted));
            return;
        }

        Assert.IsType<SquishScreen>(launch.Screens[1]);
        var level = launch.World.Scenes.GetScene(SquishScreen.LEVEL_SCENE)!.RootObjects[0].GetComponent<LevelProbe>()!;
        Assert.Equal((category, toy, true), (level.Category?.Alias, level.Squish.Alias, level.TutorialEnabled));
        // The key is written as soon as the squish opens, but the running launch still reports
        // onboarding as unfinished. The next launch is the one that sees it as done.
        Assert.Equal(1, store.GetInt(AppFlowService.kOnboardingCompleted));
        Assert.False(launch.Flow.IsOnboardingCompleted);
    }

    [Fact]
    public void The_second_launch_after_a_first_quit_during_the_tutorial_shows_only_the_main_screen()
    {
        var store = new MemoryPreferenceStore();
        // The empty body launches and quits at once, leaving the stored key behind.
        using (Launch(store, sessionNumber: 1, "peach"))
        {
        }

        using var second = Launch(store, sessionNumber: 2, "peach");

        Assert.True(second.Flow.IsOnboardingCompleted);
        Assert.IsType<MainScreen>(Assert.Single(second.Screens));
    }

    [Fact]
    public void The_session_number_alone_ends_onboarding_when_the_first_launch_found_no_squish()
    {
        var store = new MemoryPreferenceStore();
        using (Launch(store, sessionNumber: 1, "unicorn"))
        {
        }

        // This alias is in the catalogue, so a missing squish cannot be the reason why only the
        // main screen shows.
        using var second = Launch(store, sessionNumber: 2, "peach");

        Assert.False(store.HasKey(AppFlowService.kOnboardingCompleted));
        Assert.Single(second.Screens);
    }

    private static FlowLaunch Launch(IPreferenceStore store, int sessionNumber, string alias)
    {
        var world = new GameUiFixture();
        // The alias has to be in place before the flow starts, as it decides which squish opens.
        world.Services.Remote["onboardingSquishAlias"] = alias;
        world.AddCategory("animals", GameUiFixture.Toy("cat"), GameUiFixture.Toy("dog"));
        world.AddCategory("food", GameUiFixture.Toy("bun"), GameUiFixture.Toy("cat"), GameUiFixture.Toy("peach"));
        world.AddCategory("space", GameUiFixture.Toy("star"));
        var flow = world.App.Instantiate<AppFlowService>(new SessionStub(sessionNumber), store);
        flow.Bootstrap();

        flow.StartApp();
        // Gives the screens a second of game time to open before FlowLaunch takes its list, which
        // is read once and not updated later.
        world.Wait(1f);

        return new FlowLaunch(world, flow);
    }

    private sealed class FlowLaunch(GameUiFixture world, AppFlowService flow) : IDisposable
    {
        public GameUiFixture World { get; } = world;

        public AppFlowService Flow { get; } = flow;

        /// <summary>The pushed screens, bottom first (a fresh world has made no others).</summary>
        public List<StackScreen> Screens { get; } = world.RootUi.ScreensRoot.Children.Select(c => c.GetComponent<StackScreen>()!).ToList();

        public void Dispose() => World.Dispose();
    }
}
