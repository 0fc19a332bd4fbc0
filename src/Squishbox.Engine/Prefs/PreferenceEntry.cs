namespace Squishbox.Engine.Prefs;

/// <summary>One stored value: an integer or a text.</summary>
public readonly record struct PreferenceEntry(string Key, int? Int, string? Text);
