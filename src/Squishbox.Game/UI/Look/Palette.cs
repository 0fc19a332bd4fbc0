/*
 * Holds the interface colours as computed properties, so each read parses its hex string anew and
 * returns a fresh value. Translucent entries have their alpha built in; a caller can replace it
 * with WithAlpha, as the far shadow layer of a card does. Accent picks from six of the pastels by
 * index.
 */
using Squishbox.Engine.Rendering;

namespace UI.Look;

/// <summary>The game's soft pastel colours; every screen takes its colours from here.</summary>
public static class Palette
{
    public static Color Background => Color.FromHex("#FFF6EE");
    public static Color Card => Color.White;
    public static Color Shadow => Color.FromHex("#5B4A7A").WithAlpha(0.10f);
    public static Color Ink => Color.FromHex("#4A3F5C");
    public static Color InkSoft => Color.FromHex("#8C7FA3");
    public static Color Pink => Color.FromHex("#FF9EBB");
    public static Color Mint => Color.FromHex("#8EDFC6");
    public static Color Sky => Color.FromHex("#9FD3FF");
    public static Color Lemon => Color.FromHex("#FFE08A");
    public static Color Lilac => Color.FromHex("#C8B4FF");
    public static Color Peach => Color.FromHex("#FFBE9C");
    public static Color Gold => Color.FromHex("#FFC94D");
    public static Color GoldDeep => Color.FromHex("#F2A93B");
    public static Color Track => Color.FromHex("#EDE6F5");
    public static Color Off => Color.FromHex("#DCD4E8");
    public static Color Locked => Color.FromHex("#B9A6F0").WithAlpha(0.92f);
    public static Color Dim => Color.FromHex("#2E2440").WithAlpha(0.45f);

    /// <summary>The accent of the n-th entry of a list, cycling through the pastels.</summary>
    public static Color Accent(int index)
    {
        Color[] accents = [Pink, Mint, Sky, Lemon, Lilac, Peach];
        // The remainder keeps the sign of the index, so the length is added and the remainder
        // taken again: -1 becomes 5 (Peach), and 7 becomes 1 (Mint).
        return accents[((index % accents.Length) + accents.Length) % accents.Length];
    }
}
