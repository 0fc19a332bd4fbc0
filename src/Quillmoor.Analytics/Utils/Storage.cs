/*
 * Passes reads and writes to the storage reached through Analytics.Hub at call time and holds
 * nothing itself; the prefix and key building come straight from AnalyticsStorage, so they work
 * without touching the hub.
 */
namespace Quillmoor.Analytics.Utils;

/// <summary>Static façade over the storage of the process-wide hub (<see cref="Analytics.Hub"/>).</summary>
public static class Storage
{
    public const string StoragePrefix = AnalyticsStorage.StoragePrefix;

    public static string GetKey(string key) => AnalyticsStorage.GetKey(key);

    public static int GetInt(string key) => Analytics.Hub.Storage.GetInt(key);

    public static void SetInt(string key, int value) => Analytics.Hub.Storage.SetInt(key, value);

    public static string GetString(string key) => Analytics.Hub.Storage.GetString(key);

    public static void SetString(string key, string value) => Analytics.Hub.Storage.SetString(key, value);
}
