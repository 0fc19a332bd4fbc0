/*
 * Tests PrefsCommand, which prints a data folder's preference store as JSON, by calling it
 * directly with string writers for output and errors. Each test prepares a temporary folder with a
 * filled, missing, damaged or still open store. Besides the printed result, the tests hold the
 * command to being read-only: it may neither create nor change files in the folder.
 */
using System.Text.Json;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Testing.Files;

namespace Squishbox.Desktop.Tests;

public sealed class PrefsCommandTests
{
    [Fact]
    public void Prefs_prints_the_data_folders_store_as_one_json_object()
    {
        using var folder = new TempFolder();
        // The block closes the store before the command reads it, unlike the journal test below,
        // which keeps its writer open.
        using (var store = SqlitePreferenceStore.Open(Path.Combine(folder.Path, DesktopApp.PREFS_FILE), new MemoryLog()))
        {
            store.SetInt("APP_SESSION/NUMBER", 2);
            // The digits are stored as a string and must come back as a JSON string, while the
            // integer above comes back as a number. The value is also too large for a 32-bit
            // integer.
            store.SetString("APP_SESSION/TIME_ON_QUIT", "1798034574008");
            // The quotes and the non-ASCII letter show that the output is properly escaped and
            // survives parsing.
            store.SetString("NAME", "Zoë \"quoted\"");
        }

        var output = new StringWriter();
        var exit = PrefsCommand.Run(["--data-dir", folder.Path], output, TextWriter.Null);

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

        PrefsCommand.Run(["--data-dir", folder.Path], output, TextWriter.Null);

        Assert.Equal("{}", output.ToString().Trim());
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void A_damaged_store_is_reported_and_left_exactly_as_it_was()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, DesktopApp.PREFS_FILE);
        // Plain text under the store's name makes the file exist but fail to open as a database.
        File.WriteAllText(path, "not a database at all, though it has the store's name");
        var before = File.ReadAllBytes(path);
        var output = new StringWriter();
        var error = new StringWriter();

        var exit = PrefsCommand.Run(["--data-dir", folder.Path], output, error);

        Assert.Equal(DesktopApp.EXIT_FAILED, exit);
        // A failure goes to the error writer only, so a caller that parses the output never gets
        // half an object.
        Assert.Equal("", output.ToString());
        Assert.Contains(path, error.ToString(), StringComparison.Ordinal);
        Assert.Contains("damaged", error.ToString(), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(path));
        // The damaged file must also be the only one: no journal, copy or replacement may appear
        // beside it.
        Assert.Equal([path], Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void Reading_a_store_with_an_unmerged_journal_leaves_its_files_as_they_were()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, DesktopApp.PREFS_FILE);
        using var writer = SqlitePreferenceStore.Open(path, new MemoryLog()); // open: its journal holds the write
        writer.SetInt("APP_SESSION/NUMBER", 4);
        // Taken after the write and with the writer still open. If reading merged the journal into
        // the database, these bytes would change.
        var before = File.ReadAllBytes(path);
        var output = new StringWriter();

        Assert.Equal(DesktopApp.EXIT_OK, PrefsCommand.Run(["--data-dir", folder.Path], output, TextWriter.Null));

        using var json = JsonDocument.Parse(output.ToString());
        // The value is still in the journal, so finding 4 shows that the command reads the journal
        // along with the main file.
        Assert.Equal(4, json.RootElement.GetProperty("APP_SESSION/NUMBER").GetInt32());
        Assert.Equal(before, File.ReadAllBytes(path));
    }
}
