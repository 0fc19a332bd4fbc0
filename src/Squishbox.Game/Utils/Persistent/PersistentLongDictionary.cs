using Squishbox.Engine.Prefs;
using Utils.Persistent.Base;

namespace Utils.Persistent;

/// <summary>64-bit integers as decimal store texts, written invariantly; a bad text reads as 0.</summary>
public sealed class PersistentLongDictionary : PersistentSpecialTypeDictionary<long>
{
    public PersistentLongDictionary(IPreferenceStore preferenceStore, string uniquePrefixKey)
        : base(preferenceStore, uniquePrefixKey)
    {
    }

    protected override long ConvertFromString(string text) => NumberText.ParseLong(text);
}
