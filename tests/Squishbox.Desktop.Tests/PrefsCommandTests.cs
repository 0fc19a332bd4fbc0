using System.Text.Json;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;

namespace Squishbox.Desktop.Tests;

public sealed class PrefsCommandTests
{
    [Fact]
    public void Prefs_prints_the_data_folders_store_as_one_json_object()
    {
        using var folder = new TempFolder();
        using (var store = SqlitePreferenceStore.Open(Path.Combine(folder.Path, DesktopApp.PREFS_FILE), new MemoryLog()))
        {
            store.SetInt("APP_SESSION/NUMBER", 2);
            store.SetString("APP_SESSION/TIME_ON_QUIT", "1798034574008");
            store.SetString("NAME", "Zoë \"quoted\"");
        }

        var output = new StringWriter();
        var exit = PrefsCommand.Run(["--data-dir", folder.Path], output);

        Assert.Equal(DesktopApp.EXIT_OK, exit);
        using var json = JsonDocument.Parse(output.ToString());
        Assert.Equal(2, json.RootElement.GetProperty("APP_SESSION/NUMBER").GetInt32());
        Assert.Equal("1798034574008", json.RootElement.GetProperty("APP_SESSION/TIME_ON_QUIT").GetString());
        Assert.Equal("Zoë \"quoted\"", json.RootElement.GetProperty("NAME").GetString());
    }

    [Fact]
    public void A_data_folder_without_a_store_prints_an_empty_object_and_creates_nothing()
    {
        using var folder = new TempFolder();
        var output = new StringWriter();

        PrefsCommand.Run(["--data-dir", folder.Path], output);

        Assert.Equal("{}", output.ToString().Trim());
        Assert.Empty(Directory.GetFiles(folder.Path));
    }
}
