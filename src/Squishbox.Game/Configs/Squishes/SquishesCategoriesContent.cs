using System.Text.Json;
using System.Text.Json.Serialization;
using Squishbox.Engine.Assets;

namespace Configs.Squishes;

/// <summary>
/// The category list and category assets as JSON content files. The list file holds
/// "categoriesReferences", the keys of the category assets in default order; the category with
/// key K is the file "K.json" under the content root. Member names match regardless of case,
/// access types are names or numbers, and references are key texts.
/// </summary>
public static class SquishesCategoriesContent
{
    /// <summary>Reads category assets and the category list.</summary>
    public static JsonSerializerOptions JsonOptions { get; } = CreateJsonOptions();

    /// <summary>
    /// Reads the list at <paramref name="listPath"/> (relative to the catalogue's content root),
    /// registers each category key that is not registered yet as its JSON file, and returns the list.
    /// </summary>
    public static SquishesCategoriesConfig Register(AssetCatalogue catalogue, string listPath)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        var path = catalogue.Resolve(listPath);
        SquishesCategoriesConfig config;
        using (var stream = File.OpenRead(path))
        {
            config = JsonSerializer.Deserialize<SquishesCategoriesConfig>(stream, JsonOptions)
                ?? throw new InvalidDataException($"\"{path}\" holds no category list");
        }

        foreach (var reference in config.CategoriesReferences)
        {
            if (!catalogue.TryGetSource(reference.Key, out _))
                catalogue.AddJson<SquishesCategory>(reference.Key, reference.Key + ".json", JsonOptions);
        }

        return config;
    }

    // Finished here, once: threads that each use shared options first can race while the
    // serializer fills in their resolver, and one fails.
    private static JsonSerializerOptions CreateJsonOptions()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            Converters = { new AssetReferenceJsonConverter(), new JsonStringEnumConverter() },
            TypeInfoResolver = ConfigsJsonContext.ThenReflection(),
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
