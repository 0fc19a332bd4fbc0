namespace Quillmoor.Navigation;

/// <summary>Hands out ready screen instances and takes them back (pooling or destroying them).</summary>
public interface IScreensInstancesManager<TBaseScreen>
    where TBaseScreen : class
{
    TScreen GetInstanceFor<TScreen>()
        where TScreen : TBaseScreen;

    void ReleaseInstance(TBaseScreen screen);
}
