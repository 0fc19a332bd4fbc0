using System.Text.Json;

namespace Squishbox.Engine.Assets;

/// <summary>
/// An asset read from a JSON content file into a <typeparamref name="T"/>. The file is read on
/// every load, so an edited file is picked up once the previous copy has been released.
/// </summary>
public sealed class JsonAssetSource<T> : IAssetSource
    where T : class
{
    private readonly string _path;
    private readonly JsonSerializerOptions? _options;

    public JsonAssetSource(string path, JsonSerializerOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _path = path;
        _options = options;
    }

    public object Load()
    {
        using var stream = File.OpenRead(_path);
        return JsonSerializer.Deserialize<T>(stream, _options)
            ?? throw new InvalidDataException($"\"{_path}\" holds null instead of a {typeof(T).Name}");
    }

    public void Unload(object asset)
    {
    }
}
