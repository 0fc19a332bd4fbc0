using Configs.Squishes;
using Game.Core;
using Services.Assets;
using Services.Assets.Containers;
using Squishbox.Engine.Assets;
using Squishbox.Engine.DI;
using Squishbox.Engine.Scenes;
using Quillmoor.Navigation;
using UI;
using UI.Navigators.Root.Screens.Squish;

namespace Game.Level;

/// <summary>
/// Makes the level's toy from its template under the squish container and destroys it again:
/// the instance first, then its container, so the template is released once nobody holds it.
/// </summary>
public sealed class LevelLoader : ILateDisposable
{
    private readonly IAssetsService _assetsService;
    private readonly Transform _container;
    private readonly SquishScreen? _squishScreen;
    private AssetContainer<TemplateReference, ObjectTemplate>? _assetContainer;
    private ElasticBody? _instance;

    // The play screen is the root navigator's current screen when the level starts; a level
    // opened without one (a test, the desktop's level player) loads without its indicator.
    public LevelLoader(IAssetsService assetsService, [Id(LevelInstaller.kSquishContainer)] Transform container, DiContainer diContainer)
    {
        ArgumentNullException.ThrowIfNull(diContainer);
        _assetsService = assetsService;
        _container = container;
        _squishScreen = diContainer.TryResolveId<StackNavigator>(NavigatorsIds.RootScreens, out var navigator)
            ? navigator.Current as SquishScreen
            : null;
    }

    public async Task<ElasticBody> Load(SquishConfig config)
    {
        UnloadCurrentInstance();
        _squishScreen?.Loader.Show();
        _assetContainer = await _assetsService.GetContainer<TemplateReference, ObjectTemplate>(config.PrefabReference);
        _instance = await _assetContainer.CreateInstanceForComponent<ElasticBody>(_container.SceneObject)
            ?? throw new InvalidOperationException($"The template of \"{config.Alias}\" has no elastic body");
        _squishScreen?.Loader.Hide();
        return _instance;
    }

    public void UnloadCurrentInstance()
    {
        if (_assetContainer is null)
            return;
        if (_instance is not null)
            _assetContainer.ReleaseInstance(_instance);
        _assetsService.ReleaseContainer(_assetContainer);
        _assetContainer = null;
        _instance = null;
    }

    public void LateDispose() => UnloadCurrentInstance();
}
