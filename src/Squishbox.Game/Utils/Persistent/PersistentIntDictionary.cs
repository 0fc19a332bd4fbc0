/*
 * Maps each value straight onto the store's own integer calls, with no text conversion; the base
 * class builds the full key and updates the key list after each write.
 */
using Squishbox.Engine.Prefs;
using Utils.Persistent.Base;

namespace Utils.Persistent;

/// <summary>32-bit integers as store integers.</summary>
public sealed class PersistentIntDictionary : PersistentDictionary<int>
{
    public PersistentIntDictionary(IPreferenceStore preferenceStore, string uniquePrefixKey)
        : base(preferenceStore, uniquePrefixKey)
    {
    }

    protected override int GetPrefValue(string key, int defaultValue) => PreferenceStore.GetInt(key, defaultValue);

    protected override void SetPrefValue(string key, int value) => PreferenceStore.SetInt(key, value);
}
