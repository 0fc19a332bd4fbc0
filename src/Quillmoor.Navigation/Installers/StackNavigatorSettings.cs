using Quillmoor.Navigation.InstancesManagers;

namespace Quillmoor.Navigation.Installers;

/// <summary>The authored screen templates of a stack navigator, in lookup order.</summary>
public sealed record StackNavigatorSettings(IReadOnlyList<ScreenTemplate> ScreensPrefabs);
