/*
 * Holds the shipped content folder to what the toy library produces now: category files must match
 * as text, previews as bytes, and the other pictures must exist. Further tests build toys from the
 * templates and count what registration adds to a catalogue. xUnit creates the class anew for each
 * test, so each has its own temporary folder, deleted by Dispose. A change to the toy library
 * generally means writing the shipped files again before these tests pass.
 */
using Configs.Squishes;
using Game.Content;
using Game.Core;
using Game.Core.Shapes;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Meshes;
using Squishbox.Engine.Physics;
using Squishbox.Engine.Rendering;
using Squishbox.Testing.Files;

namespace Squishbox.Game.Tests.Game.Content;

public sealed class ContentFilesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Climbs from the test binaries to the folder that holds Squishbox.slnx, so the tests must run
    /// from inside the source tree. Without that file the climb ends at null and the return line
    /// throws.
    /// </summary>
    private static string ShippedContent()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Squishbox.slnx")))
            folder = folder.Parent;
        return Path.Combine(folder!.FullName, "src", "Squishbox.Desktop", "Content");
    }

    [Fact]
    public void The_shipped_category_files_are_those_the_library_writes_and_read_back_as_its_categories()
    {
        ContentFiles.WriteCategories(_folder.Path);
        var shipped = ShippedContent();
        var written = Directory.GetFiles(_folder.Path, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_folder.Path, f)).Order().ToList();
        // One file per category and one more for the list that names them.
        Assert.Equal(1 + ToyLibrary.Categories.Count, written.Count);
        // Paths are relative to either root, so the same file is compared in both folders; one
        // missing from the shipped folder makes ReadAllText throw.
        foreach (var file in written)
            Assert.Equal(File.ReadAllText(Path.Combine(_folder.Path, file)), File.ReadAllText(Path.Combine(shipped, file)));

        var catalogue = new AssetCatalogue(shipped);
        var list = SquishesCategoriesContent.Register(catalogue, ToyLibrary.CATEGORIES_LIST);
        // The same index reads both sides, so the list must name the categories in the library's
        // order.
        for (var i = 0; i < ToyLibrary.Categories.Count; i++)
        {
            Assert.True(catalogue.TryGetSource(list.CategoriesReferences[i].Key, out var source));
            var loaded = (SquishesCategory)source.Load();
            var expected = ToyLibrary.CategoryOf(ToyLibrary.Categories[i]);
            // The toy configs are compared separately below, since Assert.Equal goes through a
            // collection item by item, while inside a tuple the collection's own Equals would
            // decide.
            Assert.Equal((expected.Name, expected.Alias, expected.IconReference), (loaded.Name, loaded.Alias, loaded.IconReference));
            Assert.Equal(expected.SquishesConfigs, loaded.SquishesConfigs);
        }
    }

    [Fact]
    public void Every_toy_has_a_shipped_preview_and_every_category_an_icon_and_the_hand_is_there()
    {
        var shipped = ShippedContent();
        // Preview and icon keys carry no extension and get ".png" here; the hand is appended after
        // that step, so its constant must already be a full file name.
        var pictures = ToyLibrary.AllToys.Select(t => ToyLibrary.PreviewOf(t.Alias).Key)
            .Concat(ToyLibrary.Categories.Select(c => ToyLibrary.IconOf(c.Alias).Key))
            .Select(k => k + ".png")
            .Append(ContentFiles.HAND_PICTURE);

        // The path is passed as the message too, so a failure names the missing picture.
        Assert.All(pictures, p => Assert.True(File.Exists(Path.Combine(shipped, p)), p));
    }

    // One toy per category: the shipped previews are the toys as the library draws them now.
    [Theory]
    [InlineData("strawberry_mochi")]
    [InlineData("bunny")]
    [InlineData("moon_ring")]
    public void A_shipped_preview_is_the_picture_of_the_toy_as_it_is_now(string alias)
    {
        var toy = ToyLibrary.Find(alias)!.Value.Toy;
        // These arguments must match the ones the shipped previews were rendered with. A toy
        // without a face passes null rather than a painted picture.
        var picture = ToyPicture.Render(ToyShapes.Create(toy.Shape), toy.Color, ContentFiles.PREVIEW_SIZE, toy.Face is null ? null : FacePicture.Paint(toy.Face));
        using var rendered = new MemoryStream();
        PngFile.Write(rendered, picture);

        // The files are compared byte for byte, so a change of shape, colour, face, size or PNG
        // encoding fails here until the preview is written again.
        Assert.Equal(rendered.ToArray(), File.ReadAllBytes(Path.Combine(ShippedContent(), ToyLibrary.PreviewOf(alias).Key + ".png")));
    }

    [Fact]
    public void Each_template_builds_a_toy_with_its_colour_and_spring_settings_and_every_toy_has_its_own_shape()
    {
        var templates = new ToyTemplates(detail: 4);
        var built = ToyLibrary.AllToys.Select(t => (Toy: t, Root: templates.Create(t).Create())).ToList();

        Assert.All(built, b =>
        {
            Assert.NotNull(b.Root.GetComponent<MeshColliderComponent>());
            Assert.Equal(b.Toy.Color, b.Root.GetComponent<MeshRenderer>()!.BaseColor);
            var body = b.Root.GetComponent<ElasticBody>()!;
            Assert.Equal((b.Toy.SpringForce, b.Toy.DampingRate, b.Toy.Elasticity), (body.SpringForce, body.DampingRate, body.Elasticity));
            // The spring table is one flat array with chunkSize slots for each vertex: 100
            // vertices with 5 slots each need 500 entries.
            Assert.Equal(b.Root.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount * body.bakedConnections!.chunkSize, body.bakedConnections.data.Length);
        });
        // Every toy has a shape of its own; a toy built again shares the mesh made the first time.
        Assert.Equal(built.Count, built.Select(b => b.Toy.Shape).Distinct().Count());
        var again = templates.Create(built[0].Toy).Create();
        Assert.Same(built[0].Root.GetComponent<MeshFilter>()!.SharedMesh, again.GetComponent<MeshFilter>()!.SharedMesh);
    }

    [Fact]
    public void Registration_names_a_template_per_toy_and_a_sprite_per_preview_and_icon_without_loading_any()
    {
        ContentFiles.WriteCategories(_folder.Path);
        var catalogue = new AssetCatalogue(_folder.Path);
        var textures = new CountingTextures();

        SquishContent.Register(catalogue, new ToyTemplates(detail: 4));
        SquishContent.RegisterPictures(catalogue, textures);

        // With 3 categories of 6 toys, for example, the catalogue would hold 3 + 2 × 18 + 3 = 42
        // keys.
        var toys = ToyLibrary.AllToys.Count();
        // Category assets, templates, previews and icons.
        Assert.Equal(ToyLibrary.Categories.Count + 2 * toys + ToyLibrary.Categories.Count, catalogue.Keys.Count);
        Assert.Equal(0, textures.Loads);
    }

    /// <summary>
    /// Counts before it throws, so a load during registration shows up even if the exception is
    /// caught on the way.
    /// </summary>
    private sealed class CountingTextures : ITextureLoader
    {
        public int Loads { get; private set; }

        public ICanvasTexture Load(string path)
        {
            Loads++;
            throw new FileNotFoundException(path);
        }

        public void Unload(ICanvasTexture texture)
        {
        }
    }
}
