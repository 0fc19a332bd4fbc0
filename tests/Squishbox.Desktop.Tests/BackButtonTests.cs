/*
 * Checks what the back button does in the running game, with an ad open and on the main screen.
 * Each test launches the game headless on a temporary data folder, waits with RunUntil for a
 * state, presses back, and then inspects the screen stack, the modal queue and the ad SDK. The
 * folder carries state between launches: the first launch on it arrives at the squish screen, the
 * next at the main screen.
 */
using Game.Level;
using Services.AppSession;
using Squishbox.Engine.Ads;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.UI.Controls;
using Squishbox.Platform.Desktop.Ads;
using Squishbox.Testing.Files;
using UI;
using UI.Navigators.Root.Modals.Quit;
using UI.Navigators.Root.Screens.Main;
using UI.Navigators.Root.Screens.Squish;

namespace Squishbox.Desktop.Tests;

[Collection(GameProcessCollection.NAME)]
public sealed class BackButtonTests
{
    /// <summary>
    /// Ads here are simulated with configurable chances; these values make each request fill, load
    /// and display, so the waits below cannot hang on a random failure.
    /// </summary>
    private static readonly string[] ALWAYS_FILLS = ["--Ads:Network:FillRate=1", "--Ads:Network:LoadFailureRate=0", "--Ads:Network:DisplayFailureRate=0"];

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void Back_during_a_full_screen_ad_belongs_to_the_ad_and_never_moves_the_screens_behind(AdFormat format)
    {
        using var data = new TempFolder();
        using var game = new GameLaunch(data.Path, null, null, ALWAYS_FILLS);
        using var mainThread = MainThreadDispatcher.Enter(game.Host.Dispatcher);
        game.RunUntil(() => game.Screens.Current is SquishScreen && game.LoadedScenes.Contains(LevelScene.SCENE_NAME));
        var sdk = game.Game.Container.Resolve<DesktopMaxSdk>();
        game.RunUntil(() => sdk.IsInitialized);
        if (format == AdFormat.Interstitial)
            sdk.LoadInterstitial("test-inter");
        else
            sdk.LoadRewardedAd("test-rewarded");
        // Only the requested format was loaded, so whichever of the two becomes ready is the right
        // one.
        game.RunUntil(() => sdk.IsInterstitialReady("test-inter") || sdk.IsRewardedAdReady("test-rewarded"));
        if (format == AdFormat.Interstitial)
            sdk.ShowInterstitial("test-inter");
        else
            sdk.ShowRewardedAd("test-rewarded");
        game.RunUntil(() => sdk.CurrentAd is not null);

        // Several presses with frames in between would reveal one that leaks through to the
        // screens, by a popped screen or a quit modal.
        for (var press = 0; press < 4; press++)
        {
            game.Game.Back.Press();
            game.Headless.StepFor(0.1, 1.0 / 60);
        }

        Assert.NotNull(sdk.CurrentAd);
        Assert.IsType<SquishScreen>(game.Screens.Current);
        Assert.Equal(2, game.Screens.Count);
        Assert.Null(game.Game.Container.ResolveId<Quillmoor.Navigation.QueueNavigator>(NavigatorsIds.RootModals).Current);

        if (format == AdFormat.Interstitial)
        {
            // An interstitial takes back only once it may be closed. That press closes the ad and
            // nothing else, so the squish screen is still current.
            game.RunUntil(() => sdk.CurrentAd!.CanClose);
            game.Game.Back.Press();
            Assert.Null(sdk.CurrentAd);
            Assert.IsType<SquishScreen>(game.Screens.Current);
        }
    }

    [Fact]
    public void Back_on_the_main_screen_asks_to_quit_and_quitting_stores_the_session_as_closing_the_window_does()
    {
        using var data = new TempFolder();
        // This launch only gets the folder past its first run, and it is disposed before the
        // second launch opens the same data.
        using (var first = new GameLaunch(data.Path))
            first.RunUntil(() => first.Screens.Current is SquishScreen);

        using var game = new GameLaunch(data.Path);
        game.RunUntil(() => game.Screens.Current is MainScreen);
        // With the key removed, a value found at the end can only have been written by this run
        // after this point.
        game.Store.DeleteKey(AppSessionService.kTimeOnQuit);
        var modals = game.Game.Container.ResolveId<Quillmoor.Navigation.QueueNavigator>(NavigatorsIds.RootModals);
        game.Game.Back.Press();
        Assert.IsType<QuitModal>(modals.Current);

        // Back again is "stay".
        game.Game.Back.Press();
        game.Headless.StepFor(1, 1.0 / 60);
        Assert.Null(modals.Current);
        Assert.False(game.Host.QuitRequested);

        game.Game.Back.Press();
        // Gives the reopened modal a second of frames before its button is clicked.
        game.Headless.StepFor(1, 1.0 / 60);
        var quit = modals.Current!.SceneObject.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "Quit");
        quit.Click();
        Assert.True(game.Host.QuitRequested);
        // Ends the game before its preference file is opened again below, so the value is read
        // from disk and not from the running store.
        game.Dispose();
        using var store = SqlitePreferenceStore.Open(Path.Combine(data.Path, DesktopApp.PREFS_FILE), new MemoryLog());
        Assert.NotEqual("", store.GetString(AppSessionService.kTimeOnQuit));
    }
}
