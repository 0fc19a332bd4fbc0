/*
 * Passes strings to the store unconverted, while the base class builds the full keys and keeps the
 * key list.
 */
using Squishbox.Engine.Prefs;
using Utils.Persistent.Base;

namespace Utils.Persistent;

/// <summary>Texts as store texts.</summary>
public sealed class PersistentStringDictionary : PersistentDictionary<string>
{
    public PersistentStringDictionary(IPreferenceStore preferenceStore, string uniquePrefixKey)
        : base(preferenceStore, uniquePrefixKey)
    {
    }

    /// <summary>
    /// ToDictionary passes null as the default here, despite the non-nullable parameter.
    /// </summary>
    protected override string GetPrefValue(string key, string defaultValue) => PreferenceStore.GetString(key, defaultValue);

    protected override void SetPrefValue(string key, string value) => PreferenceStore.SetString(key, value);
}
