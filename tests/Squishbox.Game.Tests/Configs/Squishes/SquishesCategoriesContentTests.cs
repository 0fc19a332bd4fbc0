/*
 * Loads squish categories from real JSON files in a temporary folder, through the game's asset
 * service and loader. A test writes its files, builds an asset fixture on the folder, registers
 * the category list with the catalogue and then loads a category by a reference from the returned
 * config. Loading is asynchronous, so the fixture has to step the host until the task ends.
 */
using Configs.Squishes;
using Squishbox.Engine.Assets;
using Squishbox.Game.Tests.Services.Assets;
using Squishbox.Testing.Files;

namespace Squishbox.Game.Tests.Configs.Squishes;

public sealed class SquishesCategoriesContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own folder,
    /// and Dispose runs after it.
    /// </summary>
    private readonly TempFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void The_list_registers_each_category_file_and_loads_it_with_typed_references()
    {
        // The list names two categories but only the first gets a file, so registering must not
        // need the category files to exist.
        Write("Squishes/categories.json", """{ "categoriesReferences": ["Squishes/Categories/animals", "Squishes/Categories/food"] }""");
        // The second squish uses capitalised names and a number for the access type, and leaves
        // out squishesToOpen, which then reads as 0.
        Write("Squishes/Categories/animals.json", """
            { "name": "Animals", "alias": "animals", "iconReference": "Icons/animals",
              "squishesConfigs": [
                { "alias": "bunny", "accessType": "Ads", "previewImageReference": "Previews/bunny", "prefabReference": "Toys/bunny", "squishesToOpen": 2 },
                { "Alias": "cat", "AccessType": 0, "PreviewImageReference": "Previews/cat", "PrefabReference": "Toys/cat" } ] }
            """);
        var fixture = new AssetsFixture(_content.Path);

        // The list file has to exist by now, since the returned config already holds its
        // references.
        var config = SquishesCategoriesContent.Register(fixture.Catalogue, "Squishes/categories.json");
        var container = fixture.Await(fixture.Start(() =>
            fixture.Service.GetContainer<AssetReference, SquishesCategory>(config.CategoriesReferences[0])));

        Assert.Equal(["Squishes/Categories/animals", "Squishes/Categories/food"], config.CategoriesReferences.Select(r => r.Key));
        var animals = container.Asset!;
        Assert.Equal(("Animals", "animals", new SpriteReference("Icons/animals")), (animals.Name, animals.Alias, animals.IconReference));
        // This compares whole configs by value, including the typed references, so a plain
        // reference with the right key would not pass.
        Assert.Equal(
            [
                new SquishConfig("bunny", SquishAccessType.Ads, new SpriteReference("Previews/bunny"), new TemplateReference("Toys/bunny"), 2),
                new SquishConfig("cat", SquishAccessType.Free, new SpriteReference("Previews/cat"), new TemplateReference("Toys/cat"), 0),
            ],
            animals.SquishesConfigs);
    }

    [Fact]
    public void A_category_file_with_a_reference_of_no_key_fails_to_load()
    {
        Write("list.json", """{ "categoriesReferences": ["broken"] }""");
        // Everything else in the file is valid, so the icon reference without a key is what makes
        // the load fail.
        Write("broken.json", """{ "name": "B", "alias": "b", "iconReference": "", "squishesConfigs": [] }""");
        var fixture = new AssetsFixture(_content.Path);
        var config = SquishesCategoriesContent.Register(fixture.Catalogue, "list.json");

        // The task is stepped and inspected instead of awaited, so its failure can be examined
        // below and doesn't end the test early.
        var load = fixture.Start(() => fixture.Loader.LoadAsync(config.CategoriesReferences[0]));
        fixture.Headless.StepUntil(() => load.IsCompleted, 5);

        // A task wraps its failure in an AggregateException, so the JSON error is the inner one.
        Assert.IsType<System.Text.Json.JsonException>(load.Exception!.InnerException);
    }

    /// <summary>
    /// Creates missing parent folders first, because WriteAllText fails when the folder doesn't
    /// exist.
    /// </summary>
    private void Write(string relativePath, string text)
    {
        var path = Path.Combine(_content.Path, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
