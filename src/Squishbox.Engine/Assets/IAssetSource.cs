namespace Squishbox.Engine.Assets;

/// <summary>
/// Makes one catalogue entry's asset. <see cref="Load"/> runs on the main thread (textures must
/// be made there) and may fail; each successful load is paired with one <see cref="Unload"/> of
/// what it returned, after its last holder has let go.
/// </summary>
public interface IAssetSource
{
    object Load();

    void Unload(object asset);
}
