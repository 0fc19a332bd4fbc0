/*
 * Binds what one toy's level runs on into its scene's scope. LevelScene.Build passes in two scene
 * objects, bound as ready-made instances, while the loader, input, managers and level are bound by
 * type for the container to construct.
 */
using Game.Level.Managers;
using Game.Level.Signals;
using Squishbox.Engine.DI;
using Squishbox.Engine.Scenes;
using UI.Scenes.Level;

namespace Game.Level;

/// <summary>
/// The level scene's scope. The play screen adds the toy's category, its config and the
/// "TutorialEnabled" flag when it loads the scene.
/// </summary>
public sealed class LevelInstaller : Installer
{
    /// <summary>
    /// Shared with the Id attribute on LevelLoader's constructor, which needs a compile-time
    /// constant.
    /// </summary>
    public const string kSquishContainer = "SquishContainer";

    private readonly Transform _squishContainer;
    private readonly LevelTutorial _levelTutorial;

    public LevelInstaller(Transform squishContainer, LevelTutorial levelTutorial)
    {
        ArgumentNullException.ThrowIfNull(squishContainer);
        ArgumentNullException.ThrowIfNull(levelTutorial);
        _squishContainer = squishContainer;
        _levelTutorial = levelTutorial;
    }

    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.BindInstance(_squishContainer).WithId(kSquishContainer);
        binder.BindInstance(_levelTutorial);
        binder.BindInterfacesAndSelfTo<LevelLoader>().Eager();
        binder.BindInterfacesAndSelfTo<LevelAudioManager>().Eager();
        binder.BindInterfacesAndSelfTo<LevelVibroManager>().Eager();
        binder.BindInterfacesAndSelfTo<LevelTutorialManager>().Eager();
        // LevelInput subscribes to LevelReadySignal in its constructor, so it hears nothing until
        // it has been created.
        binder.BindInterfacesAndSelfTo<LevelInput>().Eager();
        binder.BindInterfacesAndSelfTo<LevelProgressManager>().Eager();
        binder.BindInterfacesAndSelfTo<LevelLifeManager>().Eager();
        binder.DeclareSignal<LevelReadySignal>();
        // Bound as itself for LevelInput's constructor, and by interface because
        // IInitializable.Initialize starts loading the toy.
        binder.BindInterfacesAndSelfTo<Level>().Eager();
    }
}
