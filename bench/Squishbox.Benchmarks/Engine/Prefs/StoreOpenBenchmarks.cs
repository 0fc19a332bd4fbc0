using System.Globalization;
using BenchmarkDotNet.Attributes;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Testing.Files;

namespace Squishbox.Benchmarks.Engine.Prefs;

/// <summary>
/// Opening the player's store when it holds a 50 MB cached configuration among 200 ordinary
/// entries: with no bound on what is loaded (every text comes into the cache, as the store once
/// did) and with the store's default bound.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class StoreOpenBenchmarks
{
    private const string kCachedConfiguration = "@ORVANE_SDK/PIVOTRA/FC";

    private readonly TempFolder _folder = new();

    [Params(long.MaxValue, SqlitePreferenceStore.DEFAULT_MAX_TEXT_BYTES)]
    public long MaxTextBytes { get; set; }

    private string StorePath => _folder.File("prefs.db");

    [GlobalSetup]
    public void WriteStore()
    {
        using (var store = SqlitePreferenceStore.Open(StorePath, new MemoryLog()))
        {
            for (var i = 0; i < 200; i++)
                store.SetString("entry" + i.ToString(CultureInfo.InvariantCulture), "value of an ordinary entry");
        }

        LongStoredText.Write(StorePath, kCachedConfiguration, 50_000_000, "{\"pad\":\"", "\"}");
    }

    [GlobalCleanup]
    public void DeleteStore() => _folder.Dispose();

    [Benchmark]
    public long OpenAndMeasureTheCache()
    {
        using var store = SqlitePreferenceStore.Open(StorePath, new MemoryLog(), MaxTextBytes);
        return store.GetTextSize(kCachedConfiguration);
    }
}
