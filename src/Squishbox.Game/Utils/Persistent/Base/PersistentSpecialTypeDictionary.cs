using Squishbox.Engine.Prefs;

namespace Utils.Persistent.Base;

/// <summary>
/// A persistent dictionary of a type the store cannot hold natively, kept as a store text. An
/// absent or empty text reads as the caller's default; a text that does not convert reads as
/// whatever <see cref="ConvertFromString"/> makes of it (0 for the number types).
/// </summary>
public abstract class PersistentSpecialTypeDictionary<T> : PersistentDictionary<T>
{
    protected PersistentSpecialTypeDictionary(IPreferenceStore preferenceStore, string uniquePrefixKey)
        : base(preferenceStore, uniquePrefixKey)
    {
    }

    protected override T GetPrefValue(string key, T defaultValue)
    {
        var text = PreferenceStore.GetString(key, "");
        return string.IsNullOrEmpty(text) ? defaultValue : ConvertFromString(text);
    }

    protected override void SetPrefValue(string key, T value) => PreferenceStore.SetString(key, ConvertToString(value));

    protected abstract T ConvertFromString(string text);

    /// <summary>The stored text form: 7 significant digits for a 32-bit float, 15 for a 64-bit one, decimal digits for an integer.</summary>
    protected virtual string ConvertToString(T value) => value switch
    {
        float f => NumberText.FormatFloat(f),
        double d => NumberText.FormatDouble(d),
        long l => NumberText.FormatLong(l),
        IFormattable formattable => formattable.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "",
    };
}
