namespace Quillmoor.Navigation.InstancesManagers;

/// <summary>One pooled screen and whether a navigator holds it.</summary>
public sealed class ScreenInstancePoolItem<TScreen>
    where TScreen : class
{
    public ScreenInstancePoolItem(TScreen instance) => Instance = instance;

    public bool InUse { get; set; }

    public TScreen Instance { get; }
}
