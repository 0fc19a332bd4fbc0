using Squishbox.Engine.Prefs;
using Utils.Persistent.Base;

namespace Utils.Persistent;

/// <summary>64-bit floats as store texts with 15 significant digits, written invariantly and read with either decimal separator; a bad text reads as 0.</summary>
public sealed class PersistentDoubleDictionary : PersistentSpecialTypeDictionary<double>
{
    public PersistentDoubleDictionary(IPreferenceStore preferenceStore, string uniquePrefixKey)
        : base(preferenceStore, uniquePrefixKey)
    {
    }

    protected override double ConvertFromString(string text) => NumberText.ParseDouble(text);
}
