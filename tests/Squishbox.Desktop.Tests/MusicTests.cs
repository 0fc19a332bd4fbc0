/*
 * Follows the background music through one launch, from the splash into the level, then turns the
 * music setting off and on. The source comes from MusicService and the gain from the mixer's music
 * group, so playing and being audible are checked separately.
 */
using Game.Level;
using Services.Music;
using Services.Settings;
using Squishbox.Engine.Audio;
using Squishbox.Engine.Async;
using Squishbox.Testing.Files;
using UI.Navigators.Root.Screens.Squish;

namespace Squishbox.Desktop.Tests;

[Collection(GameProcessCollection.NAME)]
public sealed class MusicTests
{
    [Fact]
    public void The_music_loop_plays_on_the_music_group_from_the_main_screen_into_the_level_and_the_switch_silences_and_restores_it()
    {
        using var data = new TempFolder();
        using var game = new GameLaunch(data.Path);
        using var mainThread = MainThreadDispatcher.Enter(game.Host.Dispatcher);
        var music = game.Game.Container.Resolve<MusicService>();
        // Not over the splash.
        game.Headless.Step();
        Assert.Null(music.Source);

        game.RunUntil(() => game.Screens.Current is SquishScreen && game.LoadedScenes.Contains(LevelScene.SCENE_NAME));
        // Steps just past the fade-in, since the volume read below would still be rising before
        // that.
        game.Headless.StepFor(MusicService.FADE_IN_SECONDS + 0.1, 1.0 / 60);
        var source = Assert.IsAssignableFrom<IAudioSource>(music.Source);
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        Assert.Equal(AudioMixer.MUSIC_GROUP, source.Group);
        Assert.True(source.Volume > 0.3f);

        var settings = game.Game.Container.Resolve<ISettingsService>();
        var group = game.Game.Container.Resolve<Configs.Audio.AudioConfig>().MasterMixer.GetGroup(AudioMixer.MUSIC_GROUP);
        settings.SetMusicStatus(false);
        // The switch acts on the group's gain and leaves the source running, which is why the
        // music is back at once when it is switched on again.
        Assert.Equal(0f, group.EffectiveGain, 3);
        settings.SetMusicStatus(true);
        Assert.Equal(1f, group.EffectiveGain, 3);
        Assert.True(source.IsPlaying);
    }
}
