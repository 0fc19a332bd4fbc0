using System.Text.Json;

namespace Squishbox.Engine.Assets;

/// <summary>
/// An asset read from a JSON content file into a <typeparamref name="T"/>. The file is read on
/// every load, so an edited file is picked up once the previous copy has been released; a copy
/// read ahead (<see cref="ReadAhead"/>) serves the next load instead.
/// </summary>
public sealed class JsonAssetSource<T> : IAssetSource
    where T : class
{
    private readonly string _path;
    private readonly JsonSerializerOptions? _options;
    private T? _ahead;

    public JsonAssetSource(string path, JsonSerializerOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _path = path;
        _options = options;
    }

    public object Load() => Interlocked.Exchange(ref _ahead, null) ?? Read();

    /// <summary>
    /// Reads the file now, on any thread, for the next load: a load in a frame then costs
    /// nothing, and neither does the serializer's first use of <typeparamref name="T"/>. A file
    /// that cannot be read is left to that load, which fails as it would have.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031", Justification = "The load reads the file again and reports its failure.")]
    public void ReadAhead()
    {
        try
        {
            Volatile.Write(ref _ahead, Read());
        }
        catch (Exception)
        {
            Volatile.Write(ref _ahead, null);
        }
    }

    private T Read()
    {
        using var stream = File.OpenRead(_path);
        return JsonSerializer.Deserialize<T>(stream, _options)
            ?? throw new InvalidDataException($"\"{_path}\" holds null instead of a {typeof(T).Name}");
    }

    public void Unload(object asset)
    {
    }
}
