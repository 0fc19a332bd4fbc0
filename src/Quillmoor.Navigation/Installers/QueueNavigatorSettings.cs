using Quillmoor.Navigation.InstancesManagers;

namespace Quillmoor.Navigation.Installers;

/// <summary>The authored dialog templates of a queue navigator, in lookup order.</summary>
public sealed record QueueNavigatorSettings(IReadOnlyList<ScreenTemplate> ScreensPrefabs);
