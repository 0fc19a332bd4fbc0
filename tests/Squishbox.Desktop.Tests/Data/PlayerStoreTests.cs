/*
 * Checks that PlayerStore can be disposed twice, on a folder that takes writes and on a full disk.
 * One log serves both halves, so the single error expected at the end also means that the
 * successful half logged no such error.
 */
using Squishbox.Desktop.Data;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Testing.Disks;
using Squishbox.Testing.Files;

namespace Squishbox.Desktop.Tests.Data;

public sealed class PlayerStoreTests
{
    // The window closes the store on a worker and the run closes it again on its way out.
    [Fact]
    public void Closing_twice_writes_the_file_once_and_reports_lost_changes_once()
    {
        using var folder = new TempFolder();
        var log = new MemoryLog();
        var store = PlayerStore.Open(folder.Path, null, log);
        store.Store.SetInt("APP_SESSION/NUMBER", 4);
        store.Dispose();
        store.Dispose();
        using (var reopened = SqlitePreferenceStore.Open(Path.Combine(folder.Path, PlayerStore.FILE_NAME), log))
            Assert.Equal(4, reopened.GetInt("APP_SESSION/NUMBER"));

        using var disk = new SmallDisk(1024);
        // The disk is full before the store opens, so the change set below cannot reach the file
        // and is reported as lost on closing.
        disk.Fill();
        var unwritable = PlayerStore.Open(disk.Path, null, log);
        unwritable.Store.SetInt("APP_SESSION/NUMBER", 5);
        unwritable.Dispose();
        unwritable.Dispose();
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("could not be written", StringComparison.Ordinal));
    }
}
