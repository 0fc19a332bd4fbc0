/*
 * Builds two advert pictures out of flat shapes, each method filling the scene object it is given
 * through the AdShapes helpers. Positions are fractions of the picture, with y growing upwards
 * (the meadow sits at 0.11, the sun at 0.82), while sizes and corner radii are plain lengths that
 * do not follow those fractions. The order of the calls is the drawing order: background first,
 * then the toy, then its details, so moving a call can hide a shape behind another. HouseAd holds
 * Bunny and Bear as delegates, so both must keep the signature that takes one SceneObject.
 */
using System.Numerics;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using static Squishbox.Platform.Desktop.Ads.Views.AdShapes;

namespace Squishbox.Platform.Desktop.Ads.Views;

/// <summary>The house ads' pictures: plush toys made of rounded rectangles and circles, placed by fractions of the picture.</summary>
internal static class HouseAdPictures
{
    private static readonly Color INK = Color.FromHex("#3a2e39");

    /// <summary>A pink bunny on a meadow under a sun, with confetti and a "NEW!" sticker.</summary>
    public static void Bunny(SceneObject picture)
    {
        Circle(picture, "Sun", new Vector2(0.84f, 0.82f), 150, Color.FromHex("#ffe27a"));
        Box(picture, "Cloud", new Vector2(0.22f, 0.8f), new Vector2(210, 70), Color.White, 35);
        Box(picture, "CloudTop", new Vector2(0.27f, 0.85f), new Vector2(110, 80), Color.White, 40);
        Box(picture, "Meadow", new Vector2(0.5f, 0.11f), new Vector2(800, 154), Color.FromHex("#9fe3a3"), 36);
        Confetti(picture, new Vector2(0.14f, 0.58f), "#ffd23f");
        Confetti(picture, new Vector2(0.8f, 0.6f), "#7bdff2");
        Confetti(picture, new Vector2(0.72f, 0.22f), "#b388eb");
        Confetti(picture, new Vector2(0.3f, 0.68f), "#ff8fb8");
        var pink = Color.FromHex("#ffc4da");
        var deep = Color.FromHex("#ff8fb8");
        // Mirrors the ears about the centre line: side -1 gives x = 0.415 and side 1 gives 0.585.
        // They come before the body so that its circle covers their lower ends.
        foreach (var side in new[] { -1f, 1f })
        {
            var x = 0.5f + side * 0.085f;
            // A corner radius of half the width (42 of 84) rounds the ends fully, making a
            // capsule; change both numbers together to keep that shape.
            Box(picture, "Ear", new Vector2(x, 0.72f), new Vector2(84, 230), pink, 42);
            Box(picture, "InnerEar", new Vector2(x, 0.73f), new Vector2(40, 160), deep, 20);
        }

        Circle(picture, "Body", new Vector2(0.5f, 0.4f), 390, pink);
        foreach (var side in new[] { -1f, 1f })
        {
            var x = 0.5f + side * 0.07f;
            Circle(picture, "Eye", new Vector2(x, 0.46f), 46, INK);
            // The glint is shifted by +0.01 on both sides, not mirrored, so both eyes seem lit
            // from the same direction.
            Circle(picture, "Glint", new Vector2(x + 0.01f, 0.475f), 14, Color.White);
            Circle(picture, "Cheek", new Vector2(0.5f + side * 0.13f, 0.38f), 60, deep.WithAlpha(0.7f));
        }

        Box(picture, "Mouth", new Vector2(0.5f, 0.385f), new Vector2(56, 24), INK, 12);
        var sticker = Circle(picture, "Sticker", new Vector2(0.17f, 0.3f), 160, Color.FromHex("#ff5d73"));
        // The label is attached to the sticker's own object instead of the picture, so it needs no
        // position of its own.
        Text(Stretched(sticker.SceneObject, "StickerText"), "NEW!", 44, Color.White);
    }

    /// <summary>A honey bear with a stitched patch beside a thread spool and a needle.</summary>
    public static void Bear(SceneObject picture)
    {
        Box(picture, "Table", new Vector2(0.5f, 0.09f), new Vector2(800, 126), Color.FromHex("#f4d6a8"), 36);
        Box(picture, "Needle", new Vector2(0.16f, 0.5f), new Vector2(14, 230), Color.FromHex("#9aa5b1"), 7);
        Circle(picture, "NeedleEye", new Vector2(0.16f, 0.64f), 26, Color.FromHex("#9aa5b1"));
        Box(picture, "Thread", new Vector2(0.83f, 0.3f), new Vector2(92, 120), Color.FromHex("#ff7aa8"), 16);
        // The two spool ends lie 0.095 above and below the thread's centre at 0.3; move all three
        // together.
        Box(picture, "SpoolTop", new Vector2(0.83f, 0.395f), new Vector2(120, 26), Color.FromHex("#b07a4f"), 8);
        Box(picture, "SpoolBottom", new Vector2(0.83f, 0.205f), new Vector2(120, 26), Color.FromHex("#b07a4f"), 8);
        var fur = Color.FromHex("#d9a06b");
        var light = Color.FromHex("#f3d2b0");
        var brown = Color.FromHex("#4a3426");
        foreach (var side in new[] { -1f, 1f })
        {
            var x = 0.5f + side * 0.17f;
            Circle(picture, "Ear", new Vector2(x, 0.76f), 140, fur);
            Circle(picture, "InnerEar", new Vector2(x, 0.76f), 74, light);
        }

        Circle(picture, "Head", new Vector2(0.5f, 0.5f), 420, fur);
        Box(picture, "Muzzle", new Vector2(0.5f, 0.42f), new Vector2(180, 130), light, 62);
        Box(picture, "Nose", new Vector2(0.5f, 0.455f), new Vector2(64, 42), brown, 21);
        Box(picture, "Smile", new Vector2(0.5f, 0.4f), new Vector2(12, 40), brown, 6);
        foreach (var side in new[] { -1f, 1f })
            Circle(picture, "Eye", new Vector2(0.5f + side * 0.085f, 0.56f), 42, brown);
        // The patch and both stitches share one centre, and the 44 by 8 and 8 by 44 bars cross
        // there to form a plus sign.
        Box(picture, "Patch", new Vector2(0.635f, 0.63f), new Vector2(70, 70), Color.FromHex("#8fd3ff"), 12);
        var stitch = Color.White.WithAlpha(0.85f);
        Box(picture, "StitchAcross", new Vector2(0.635f, 0.63f), new Vector2(44, 8), stitch, 4);
        Box(picture, "StitchDown", new Vector2(0.635f, 0.63f), new Vector2(8, 44), stitch, 4);
        Circle(picture, "Button", new Vector2(0.3f, 0.2f), 54, Color.FromHex("#ffd23f"));
        Circle(picture, "ButtonHole", new Vector2(0.3f, 0.2f), 14, Color.FromHex("#c9a227"));
    }

    /// <summary>
    /// Adds a square piece and a smaller, fainter one to its lower right: at (0.14, 0.58) the
    /// second lands at (0.18, 0.55). Its radius of 8 is half its side, so it shows as a dot.
    /// </summary>
    private static void Confetti(SceneObject picture, Vector2 at, string hex)
    {
        var color = Color.FromHex(hex);
        Box(picture, "Confetti", at, new Vector2(26, 26), color, 6);
        Box(picture, "Confetti", at + new Vector2(0.04f, -0.03f), new Vector2(16, 16), color.WithAlpha(0.75f), 8);
    }
}
