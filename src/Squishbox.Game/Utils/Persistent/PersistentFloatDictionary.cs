using Squishbox.Engine.Prefs;
using Utils.Persistent.Base;

namespace Utils.Persistent;

/// <summary>32-bit floats as store texts with 7 significant digits, written invariantly and read with either decimal separator; a bad text reads as 0.</summary>
public sealed class PersistentFloatDictionary : PersistentSpecialTypeDictionary<float>
{
    public PersistentFloatDictionary(IPreferenceStore preferenceStore, string uniquePrefixKey)
        : base(preferenceStore, uniquePrefixKey)
    {
    }

    protected override float ConvertFromString(string text) => NumberText.ParseFloat(text);
}
