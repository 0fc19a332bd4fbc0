using Quillmoor.Navigation.Screens;
using Squishbox.Engine.DI;
using Squishbox.Engine.Scenes;

namespace Quillmoor.Navigation.InstancesManagers;

/// <summary>Screen instances of a stack navigator.</summary>
public sealed class StackScreensInstancesManager(DiContainer container, IReadOnlyList<ScreenTemplate> screensPrefabs, SceneObject transformRoot)
    : BaseScreensDIInstancesManager<StackScreen>(container, screensPrefabs, transformRoot);
