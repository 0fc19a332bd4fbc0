using OrvaneSdk.Core.Utils;
using Squishbox.Engine.Prefs;

namespace OrvaneSdk.Tests.Core;

public class StorageTests
{
    [Fact]
    public void Keys_live_under_the_sdk_prefix_and_absent_values_read_empty()
    {
        var prefs = new MemoryPreferenceStore();
        var storage = new Storage(prefs);

        Assert.Equal("", storage.GetString("NEVER"));
        Assert.False(storage.GetBool("NEVER"));

        storage.SetString("DP_IDS/IDFM", "abc");
        storage.SetBool("PIVOTRA/INFL", true);
        Assert.Equal("abc", prefs.GetString("@ORVANE_SDK/DP_IDS/IDFM"));
        Assert.Equal(1, prefs.GetInt("@ORVANE_SDK/PIVOTRA/INFL"));

        storage.SetBool("PIVOTRA/INFL", false);
        Assert.Equal(0, prefs.GetInt("@ORVANE_SDK/PIVOTRA/INFL"));
        Assert.False(storage.GetBool("PIVOTRA/INFL"));

        // Written directly to the store: -7 reads as true, so GetBool does not compare with 1.
        prefs.SetInt("@ORVANE_SDK/OTHER", -7);
        Assert.True(storage.GetBool("OTHER"));
    }
}
