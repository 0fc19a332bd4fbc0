/*
 * Wraps a memory store and adds a journal line for each SetInt and SetString, while reads and
 * DeleteKey go straight to the inner store.
 */
using Squishbox.Engine.Prefs;

namespace Quillmoor.Analytics.Tests.Fakes;

/// <summary>A memory store that writes every change into the journal, so its order against provider calls shows.</summary>
public sealed class JournalingStore(ProviderJournal journal) : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();

    /// <summary>
    /// The methods use this property, not the constructor parameter. Assigning another journal
    /// sends later lines there while the stored values stay.
    /// </summary>
    public ProviderJournal Journal { get; set; } = journal;

    public bool HasKey(string key) => _inner.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        // The line is added before the value is written, so it lands in the journal at the moment
        // of the call.
        Journal.Add($"store.SetInt {key}={value}");
        _inner.SetInt(key, value);
    }

    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        Journal.Add($"store.SetString {key}={value}");
        _inner.SetString(key, value);
    }

    public void DeleteKey(string key) => _inner.DeleteKey(key);

    public IReadOnlyList<PreferenceEntry> Entries() => _inner.Entries();
}
