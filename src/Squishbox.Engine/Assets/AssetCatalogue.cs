using System.Text.Json;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;

namespace Squishbox.Engine.Assets;

/// <summary>
/// The keys that references can name, each with the source that makes its asset. Content files
/// are named relative to <see cref="ContentRoot"/>, so the same registrations serve whichever
/// project's content folder the build ships; a path that leaves the root is refused. Keys are
/// compared ordinally. Fill it at start-up, before anything loads.
/// </summary>
public sealed class AssetCatalogue
{
    private readonly Dictionary<string, IAssetSource> _sources = new(StringComparer.Ordinal);
    private readonly string _contentRoot;

    public AssetCatalogue(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        _contentRoot = Path.GetFullPath(contentRoot);
    }

    /// <summary>The absolute folder content paths are relative to.</summary>
    public string ContentRoot => _contentRoot;

    public IReadOnlyCollection<string> Keys => _sources.Keys;

    /// <summary>Registers <paramref name="source"/> under <paramref name="key"/>; a key can be registered once.</summary>
    public void Add(string key, IAssetSource source)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        ArgumentNullException.ThrowIfNull(source);
        if (!_sources.TryAdd(key, source))
            throw new ArgumentException($"Asset key \"{key}\" is registered already", nameof(key));
    }

    /// <summary>A JSON content file read into a <typeparamref name="T"/>.</summary>
    public void AddJson<T>(string key, string relativePath, JsonSerializerOptions? options = null)
        where T : class => Add(key, new JsonAssetSource<T>(Resolve(relativePath), options));

    /// <summary>
    /// Every "*.json" file directly in <paramref name="relativeFolder"/>, each under the key
    /// "folder/name" (forward slashes, no extension); returns the keys in ordinal order.
    /// </summary>
    public IReadOnlyList<string> AddJsonFolder<T>(string relativeFolder, JsonSerializerOptions? options = null)
        where T : class
    {
        var folder = Resolve(relativeFolder);
        var prefix = relativeFolder.Replace('\\', '/').TrimEnd('/');
        var keys = new List<string>();
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var key = $"{prefix}/{Path.GetFileNameWithoutExtension(file)}";
            Add(key, new JsonAssetSource<T>(file, options));
            keys.Add(key);
        }

        return keys;
    }

    /// <summary>A picture file shown as a <see cref="Sprite"/>.</summary>
    public void AddSprite(string key, string relativePath, ITextureLoader textures) =>
        Add(key, new SpriteAssetSource(Resolve(relativePath), textures));

    public void AddTemplate(string key, ObjectTemplate template) => Add(key, new TemplateAssetSource(template));

    public bool TryGetSource(string key, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out IAssetSource source) =>
        _sources.TryGetValue(key, out source);

    /// <summary>The absolute path of <paramref name="relativePath"/>; fails for a path outside the content root.</summary>
    public string Resolve(string relativePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(relativePath);
        if (Path.IsPathRooted(relativePath))
            throw new ArgumentException($"Content path \"{relativePath}\" must be relative to the content root", nameof(relativePath));
        var full = Path.GetFullPath(Path.Combine(_contentRoot, relativePath));
        var root = Path.EndsInDirectorySeparator(_contentRoot) ? _contentRoot : _contentRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"Content path \"{relativePath}\" leaves the content root", nameof(relativePath));
        return full;
    }
}
