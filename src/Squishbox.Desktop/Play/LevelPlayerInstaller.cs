using Configs.Audio;
using Configs.Squishes;
using Game.Content;
using Game.Level;
using Services.Assets;
using Services.Audio;
using Services.Input;
using Services.Squishes;
using Services.Vibration;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Audio;
using Squishbox.Engine.DI;
using Squishbox.Engine.Haptics;
using Squishbox.Engine.Input;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Physics;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using Squishbox.Engine.Tweens;
using Squishbox.Engine.UI;

namespace Squishbox.Desktop.Play;

/// <summary>
/// What a level needs app-wide when it is opened on its own: scenes with the "Level" scene,
/// jobs, physics, cameras, the UI, input, the content catalogue and assets service, the audio
/// service with the toy sounds, vibration, and run-only progress for the toy's category.
/// </summary>
public sealed class LevelPlayerInstaller(
    AssetCatalogue catalogue, SquishesCategory category, Sprite? hand, ITouchSource touches, IScreen screen,
    IAudioDevice audio, IHaptics haptics, TweenRunner tweens) : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Install(new ScenesInstaller(LevelScene.Definition(hand)));
        binder.Install(new JobsInstaller());
        binder.Install(new PhysicsInstaller());
        binder.Install(new RenderingInstaller());
        binder.Install(new UiInstaller());
        binder.Install(new InputServiceInstaller());
        binder.Install(new AssetLoaderInstaller(catalogue));
        binder.Install(new AssetsServiceInstaller());
        binder.Install(new AudioServiceInstaller());
        binder.Install(new VibrationServiceInstaller());
        binder.BindInstance(touches);
        binder.BindInstance(screen);
        binder.BindInstance(audio);
        binder.BindInstance(haptics);
        binder.BindInstance(tweens);
        binder.BindInstance(new AudioConfig(audio.Mixer,
        [
            new AudioSourceItem(AudioSourceType.ElasticStretch, AudioSourceComponent.CreateTemplate("ElasticStretch", ToySounds.StretchSource())),
            new AudioSourceItem(AudioSourceType.Slap, AudioSourceComponent.CreateTemplate("Slap", ToySounds.SlapSource())),
        ]));
        binder.BindInstance<ISquishesService>(new LevelPlayerProgress(category));
    }
}
