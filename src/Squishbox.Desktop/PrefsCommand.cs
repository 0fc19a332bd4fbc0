using System.Text.Encodings.Web;
using System.Text.Json;
using Squishbox.Engine.Prefs;

namespace Squishbox.Desktop;

/// <summary>
/// "prefs": prints the preference store of the data folder as one JSON object, keys in store
/// order. It only reads: a damaged or unreadable store is reported, never repaired or moved.
/// </summary>
public static class PrefsCommand
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var settings = SettingsLoader.Load(args);
        var path = Path.Combine(SettingsLoader.DataFolder(settings), DesktopApp.PREFS_FILE);
        if (!File.Exists(path))
        {
            output.WriteLine("{}");
            return DesktopApp.EXIT_OK;
        }

        IReadOnlyList<PreferenceEntry> entries;
        try
        {
            entries = SqlitePreferenceStore.ReadOnlySnapshot(path);
        }
        catch (PreferenceStoreException ex)
        {
            error.WriteLine($"prefs: {ex.Message}");
            return DesktopApp.EXIT_FAILED;
        }

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (var entry in entries)
            {
                if (entry.Int is { } number)
                    writer.WriteNumber(entry.Key, number);
                else
                    writer.WriteString(entry.Key, entry.Text);
            }

            writer.WriteEndObject();
        }

        output.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        return DesktopApp.EXIT_OK;
    }
}
