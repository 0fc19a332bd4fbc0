/*
 * Holds one table of categories and their toys, and turns its rows into the records and asset
 * references that stand for them elsewhere. A toy's alias ties these together: TemplateOf and
 * PreviewOf build keys from it, ConfigOf puts both into the toy's record, and CategoryOf gathers
 * those records in table order beside the category's icon. ToyTemplates walks AllToys and
 * registers each template under the key TemplateOf gives, so a record and its template meet
 * through the alias alone. The table is built once and its rows are only read here.
 */
using Configs.Squishes;
using Game.Core.Shapes;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Rendering;

namespace Game.Content;

/// <summary>
/// The game's categories and toys. A new player has three open toys per category; the others
/// open with medals earned in the category, and one per category also needs a rewarded ad.
/// The content builder writes the category files from this table, and the desktop registers
/// the toys' templates and pictures under the keys below.
/// </summary>
public static class ToyLibrary
{
    public const string CATEGORIES_LIST = "Squishes/categories.json";
    public const string CATEGORIES_FOLDER = "Squishes/Categories";
    /// <summary>
    /// Ends in a slash because TemplateOf appends the alias straight to it; the two folder names
    /// below have none, and PreviewOf and IconOf add the slash themselves.
    /// </summary>
    public const string TOYS_PREFIX = "Toys/";
    public const string PREVIEWS_FOLDER = "Previews";
    public const string ICONS_FOLDER = "Icons";

    /// <summary>
    /// Aliases must differ across the whole table, not just within a category: Find stops at the
    /// first match, and ToyTemplates keeps painted faces by alias alone. Down each category the
    /// whole number that opens a toy starts with three zeros and then climbs, as in 0, 0, 0, 1, 2,
    /// 3, 4 for the sweets. Rows with an ad requirement pass the face by position after it; the
    /// others leave that argument out and so must name Face.
    /// </summary>
    public static IReadOnlyList<CategoryDefinition> Categories { get; } =
    [
        new("sweets", "Sweets",
        [
            new("strawberry_mochi", "Strawberry Mochi", ToyShape.Mochi, Color.FromHex("#ff9cbf"), 1300f, 0.80f, 0.005f, 0, Face: ToyFace.Round),
            new("glazed_donut", "Glazed Donut", ToyShape.Donut, Color.FromHex("#f7b36b"), 1600f, 0.80f, 0.005f, 0, StandOff: 0.18f),
            new("marshmallow", "Marshmallow", ToyShape.Marshmallow, Color.FromHex("#fff3f6"), 1100f, 0.80f, 0.004f, 0, Face: new ToyFace(0.12f, -0.06f), StandOff: 0.06f),
            new("jelly_drop", "Jelly Drop", ToyShape.Gumdrop, Color.FromHex("#8fe3c8"), 1000f, 0.80f, 0.006f, 1, Face: new ToyFace(-0.02f, -0.18f, 0.26f), StandOff: 0.06f),
            new("candy_heart", "Candy Heart", ToyShape.Heart, Color.FromHex("#ff5f86"), 1500f, 0.80f, 0.005f, 2, SquishAccessType.Ads, new ToyFace(0.12f, -0.06f, 0.3f)),
            new("lemon_drop", "Lemon Drop", ToyShape.Lemon, Color.FromHex("#ffe477"), 1400f, 0.80f, 0.005f, 3, Face: new ToyFace(0.05f, -0.1f, 0.26f, 0.065f), StandOff: 0.06f),
            new("star_cookie", "Star Cookie", ToyShape.Star, Color.FromHex("#e8b07e"), 1800f, 0.81f, 0.004f, 4, Face: new ToyFace(0.06f, -0.08f, 0.16f, 0.055f, Blush: false)),
        ]),
        new("critters", "Critters",
        [
            new("bunny", "Bunny", ToyShape.Bunny, Color.FromHex("#f4d9e8"), 1200f, 0.83f, 0.005f, 0, Face: new ToyFace(-0.12f, -0.3f, 0.28f)),
            new("froggy", "Froggy", ToyShape.Frog, Color.FromHex("#9ad97a"), 1400f, 0.81f, 0.005f, 0, Face: new ToyFace(0.5f, -0.05f, 0.44f, 0.1f)),
            new("kitty", "Kitty", ToyShape.Kitty, Color.FromHex("#ffc08a"), 1500f, 0.82f, 0.005f, 0, Face: new ToyFace(-0.05f, -0.25f, 0.32f)),
            new("piggy", "Piggy", ToyShape.Piggy, Color.FromHex("#ffb3c4"), 1300f, 0.80f, 0.006f, 1, Face: new ToyFace(0.22f, 0f, 0.34f, Mouth: false), StandOff: 0.15f),
            new("caterpillar", "Caterpillar", ToyShape.Caterpillar, Color.FromHex("#b5e86c"), 1100f, 0.82f, 0.006f, 2, Face: new ToyFace(0.22f, 0.06f, 0.16f, 0.06f, CentreX: 0.72f)),
            new("bear_cub", "Bear Cub", ToyShape.Bear, Color.FromHex("#c79a72"), 1700f, 0.80f, 0.004f, 3, SquishAccessType.Ads, new ToyFace(0.08f, -0.24f, 0.32f)),
            new("starfish", "Starfish", ToyShape.Starfish, Color.FromHex("#ff8f6b"), 1500f, 0.80f, 0.005f, 4, Face: new ToyFace(0.04f, -0.08f, 0.13f, 0.05f, Blush: false)),
            new("blue_whale", "Blue Whale", ToyShape.Whale, Color.FromHex("#7fb8ff"), 1300f, 0.81f, 0.005f, 5, Face: new ToyFace(0.02f, -0.16f, 0.22f, 0.065f, CentreX: -0.5f), StandOff: 0.1f),
        ]),
        new("dreamy", "Dreamy",
        [
            new("cloud_puff", "Cloud Puff", ToyShape.Cloud, Color.FromHex("#dff0ff"), 1000f, 0.80f, 0.006f, 0, Face: new ToyFace(0.1f, -0.06f, 0.26f)),
            new("love_heart", "Love Heart", ToyShape.PuffyHeart, Color.FromHex("#ff7fb0"), 1400f, 0.80f, 0.005f, 0, Face: new ToyFace(0.12f, -0.06f, 0.3f), StandOff: 0.1f),
            new("lucky_star", "Lucky Star", ToyShape.PuffyStar, Color.FromHex("#ffd95e"), 1600f, 0.80f, 0.005f, 0, Face: new ToyFace(0.06f, -0.08f, 0.18f, 0.06f), StandOff: 0.1f),
            new("moon_ring", "Moon Ring", ToyShape.Ring, Color.FromHex("#c9b3ff"), 1500f, 0.80f, 0.005f, 1, StandOff: 0.15f),
            new("rain_drop", "Rain Drop", ToyShape.Drop, Color.FromHex("#8ed8ff"), 1200f, 0.81f, 0.006f, 2, SquishAccessType.Ads, new ToyFace(-0.3f, -0.45f, 0.2f, 0.06f)),
            new("dream_cube", "Dream Cube", ToyShape.RoundedCube, Color.FromHex("#b8f0e0"), 1700f, 0.81f, 0.004f, 3, Face: new ToyFace(0.1f, -0.08f, 0.3f)),
        ]),
    ];

    /// <summary>
    /// The query runs afresh at each enumeration, in table order, so moving rows also changes the
    /// order in which ToyTemplates registers toys and bakes them ahead.
    /// </summary>
    public static IEnumerable<ToyDefinition> AllToys => Categories.SelectMany(static c => c.Toys);

    /// <summary>
    /// The alias bunny gives Toys/bunny. Registration and ConfigOf both go through here, which
    /// keeps a toy's record pointing at its own template if the prefix changes.
    /// </summary>
    public static TemplateReference TemplateOf(string alias) => new(TOYS_PREFIX + alias);

    public static SpriteReference PreviewOf(string alias) => new($"{PREVIEWS_FOLDER}/{alias}");

    /// <summary>
    /// Takes a category's alias, not a toy's: sweets gives Icons/sweets.
    /// </summary>
    public static SpriteReference IconOf(string categoryAlias) => new($"{ICONS_FOLDER}/{categoryAlias}");

    /// <summary>The catalogue's record of <paramref name="toy"/>.</summary>
    public static SquishConfig ConfigOf(ToyDefinition toy) =>
        new(toy.Alias, toy.AccessType, PreviewOf(toy.Alias), TemplateOf(toy.Alias), toy.SquishesToOpen);

    /// <summary>The category asset as it ships.</summary>
    public static SquishesCategory CategoryOf(CategoryDefinition category) =>
        new(category.Name, category.Alias, IconOf(category.Alias), category.Toys.Select(ConfigOf).ToArray());

    /// <summary>
    /// Walks the table row by row and returns the toy together with the category that holds it.
    /// Null means that no toy has the alias, so a caller must check before reading the pair.
    /// </summary>
    public static (CategoryDefinition Category, ToyDefinition Toy)? Find(string alias)
    {
        foreach (var category in Categories)
        {
            foreach (var toy in category.Toys)
            {
                // The comparison is exact, case included: Bunny does not find bunny.
                if (toy.Alias == alias)
                    return (category, toy);
            }
        }

        return null;
    }
}
