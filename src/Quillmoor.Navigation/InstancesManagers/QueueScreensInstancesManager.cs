using Quillmoor.Navigation.Screens;
using Squishbox.Engine.DI;
using Squishbox.Engine.Scenes;

namespace Quillmoor.Navigation.InstancesManagers;

/// <summary>Dialog instances of a queue navigator.</summary>
public sealed class QueueScreensInstancesManager(DiContainer container, IReadOnlyList<ScreenTemplate> screensPrefabs, SceneObject transformRoot)
    : BaseScreensDIInstancesManager<QueueScreen>(container, screensPrefabs, transformRoot);
