/*
 * Turns the toy definitions into the JSON and PNG files that the game later loads by key. WriteAll
 * runs two passes that do not depend on each other: WriteCategories writes the list and one file
 * per category, and WritePictures renders previews, icons and the hand. The member names are those
 * SquishesCategoriesContent reads back, and each picture's path is its reference key plus ".png",
 * as SquishContent registers it, so a change to either must be made on both sides.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Core.Shapes;

namespace Game.Content;

/// <summary>
/// Writes the game's content files from <see cref="ToyLibrary"/>: the category list and one
/// file per category, a preview picture per toy, an icon per category and the tutorial hand.
/// The content builder runs it into the desktop project's content folder.
/// </summary>
public static class ContentFiles
{
    public const string HAND_PICTURE = "Tutorial/hand.png";
    public const int PREVIEW_SIZE = 256;
    public const int ICON_SIZE = 192;

    private static readonly JsonSerializerOptions INDENTED = new() { WriteIndented = true };

    public static void WriteAll(string root, int detail = ToyShapes.DEFAULT_DETAIL)
    {
        WriteCategories(root);
        WritePictures(root, detail);
    }

    public static void WriteCategories(string root)
    {
        // Each entry is the category's file path without ".json"; the reader appends the
        // extension, so this text must stay in step with the path written in the loop below.
        var list = new JsonObject
        {
            ["categoriesReferences"] = new JsonArray(ToyLibrary.Categories
                .Select(c => (JsonNode)JsonValue.Create($"{ToyLibrary.CATEGORIES_FOLDER}/{c.Alias}")).ToArray()),
        };
        Write(root, ToyLibrary.CATEGORIES_LIST, list.ToJsonString(INDENTED));
        foreach (var category in ToyLibrary.Categories)
        {
            var asset = ToyLibrary.CategoryOf(category);
            // References are written as bare key texts and the access type by name, both of which
            // the reader's converters accept.
            var json = new JsonObject
            {
                ["name"] = asset.Name,
                ["alias"] = asset.Alias,
                ["iconReference"] = asset.IconReference.Key,
                ["squishesConfigs"] = new JsonArray(asset.SquishesConfigs.Select(s => (JsonNode)new JsonObject
                {
                    ["alias"] = s.Alias,
                    ["accessType"] = s.AccessType.ToString(),
                    ["previewImageReference"] = s.PreviewImageReference.Key,
                    ["prefabReference"] = s.PrefabReference.Key,
                    ["squishesToOpen"] = s.SquishesToOpen,
                }).ToArray()),
            };
            Write(root, $"{ToyLibrary.CATEGORIES_FOLDER}/{category.Alias}.json", json.ToJsonString(INDENTED));
        }
    }

    public static void WritePictures(string root, int detail = ToyShapes.DEFAULT_DETAIL)
    {
        // Keyed by shape, so toys that share a shape also share one mesh and differ only in colour
        // and face.
        var meshes = new Dictionary<ToyShape, Squishbox.Engine.Meshes.Mesh>();
        foreach (var category in ToyLibrary.Categories)
        {
            foreach (var toy in category.Toys)
            {
                if (!meshes.TryGetValue(toy.Shape, out var mesh))
                    meshes[toy.Shape] = mesh = ToyShapes.Create(toy.Shape, detail);
                PngFile.Write(Path.Combine(root, ToyLibrary.PreviewOf(toy.Alias).Key + ".png"), ToyPicture.Render(mesh, toy.Color, PREVIEW_SIZE, FaceOf(toy)));
            }

            // A category needs at least one toy, since the first one supplies the icon. Its mesh
            // is already in the dictionary because the loop above has drawn it.
            var first = category.Toys[0];
            PngFile.Write(Path.Combine(root, ToyLibrary.IconOf(category.Alias).Key + ".png"), CategoryIcon(meshes[first.Shape], first));
        }

        PngFile.Write(Path.Combine(root, HAND_PICTURE), HandPicture.Draw());
    }

    // The category's first toy on a pale disc of its own colour.
    private static RgbaImage CategoryIcon(Squishbox.Engine.Meshes.Mesh mesh, ToyDefinition toy)
    {
        var icon = new RgbaImage(ICON_SIZE, ICON_SIZE);
        var centre = ICON_SIZE / 2f;
        var radius = ICON_SIZE * 0.48f;
        for (var y = 0; y < ICON_SIZE; y++)
        {
            for (var x = 0; x < ICON_SIZE; x++)
            {
                // Distance is measured from the pixel's middle. With a radius of 92.16, coverage
                // falls from 1 at distance 91.66 to 0 at 92.66, which gives the disc a one-pixel
                // soft edge.
                var d = MathF.Sqrt((x + 0.5f - centre) * (x + 0.5f - centre) + (y + 0.5f - centre) * (y + 0.5f - centre));
                // The share of the toy's colour mixed into white grows from 0.25 at the top to
                // almost 0.35 at the bottom; a channel of 0.2 becomes 0.8 in the top row.
                var tint = 0.25f + 0.1f * (y / (float)ICON_SIZE);
                icon.Blend(x, y, 1f - (1f - toy.Color.R) * tint, 1f - (1f - toy.Color.G) * tint, 1f - (1f - toy.Color.B) * tint,
                    Math.Clamp(radius - d + 0.5f, 0f, 1f));
            }
        }

        // 192 * 0.86 truncates to 165, and the halved remainder of 27 gives an offset of 13, so
        // the right and bottom margins are one pixel wider.
        var inner = (int)(ICON_SIZE * 0.86f);
        var picture = ToyPicture.Render(mesh, toy.Color, inner, FaceOf(toy));
        var offset = (ICON_SIZE - inner) / 2;
        for (var y = 0; y < inner; y++)
        {
            for (var x = 0; x < inner; x++)
            {
                var (r, g, b, a) = picture[x, y];
                icon.Blend(x + offset, y + offset, r / 255f, g / 255f, b / 255f, a / 255f);
            }
        }

        return icon;
    }

    private static RgbaImage? FaceOf(ToyDefinition toy) => toy.Face is null ? null : FacePicture.Paint(toy.Face);

    private static void Write(string root, string relativePath, string text)
    {
        var path = Path.Combine(root, relativePath);
        // File.WriteAllText does not create folders, and the category files lie in a subfolder of
        // the root.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text + "\n");
    }
}
