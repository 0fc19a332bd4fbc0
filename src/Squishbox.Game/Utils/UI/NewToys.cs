using Configs.Squishes;
using Squishbox.Engine.Prefs;

namespace Utils.UI;

/// <summary>
/// Toys opened by a medal that the player has not opened yet, kept in the preference store so a
/// tile keeps standing out across runs until the toy is first opened.
/// </summary>
public static class NewToys
{
    public const string kPrefix = "SQUISHES/NEW/";

    /// <summary>Marks the toys of <paramref name="category"/> that exactly <paramref name="medals"/> medals open; returns them.</summary>
    public static IReadOnlyList<SquishConfig> MarkOpenedBy(IPreferenceStore prefs, SquishesCategory category, int medals)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(category);
        var opened = category.SquishesConfigs.Where(s => s.SquishesToOpen > 0 && s.SquishesToOpen == medals).ToList();
        foreach (var toy in opened)
            prefs.SetInt(kPrefix + toy.Alias, 1);
        return opened;
    }

    public static bool IsNew(IPreferenceStore prefs, SquishConfig toy) => prefs.GetInt(kPrefix + toy.Alias) == 1;

    public static void Seen(IPreferenceStore prefs, SquishConfig toy) => prefs.DeleteKey(kPrefix + toy.Alias);

    /// <summary>A toy's name from its alias, for lines that name it ("jelly_drop" is "Jelly Drop").</summary>
    public static string NameOf(SquishConfig toy) =>
        string.Join(' ', toy.Alias.Split('_', StringSplitOptions.RemoveEmptyEntries).Select(static w => char.ToUpperInvariant(w[0]) + w[1..]));
}
