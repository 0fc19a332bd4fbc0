using Squishbox.Engine.Prefs;
using Utils.Persistent.Base;

namespace Utils.Persistent;

/// <summary>Booleans as store integers: 1 for true, 0 for false; any non-zero integer reads as true.</summary>
public sealed class PersistentBoolDictionary : PersistentDictionary<bool>
{
    public PersistentBoolDictionary(IPreferenceStore preferenceStore, string uniquePrefixKey)
        : base(preferenceStore, uniquePrefixKey)
    {
    }

    protected override bool GetPrefValue(string key, bool defaultValue) =>
        PreferenceStore.GetInt(key, defaultValue ? 1 : 0) != 0;

    protected override void SetPrefValue(string key, bool value) => PreferenceStore.SetInt(key, value ? 1 : 0);
}
