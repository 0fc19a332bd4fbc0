/*
 * Plays out storage trouble during a run and checks what the player is told and what reaches the
 * file. A StoreWatch registered with the headless host's updatables is driven by stepping frames;
 * it connects the PlayerStore's SaveProblem to the Toasts. Two tests fill a small disk, free it
 * and wait past a retry, then close the store and reopen the file to read the result. The third
 * gives the store a reason to stay in memory from the start.
 */
using Squishbox.Desktop.Composition;
using Squishbox.Desktop.Data;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Testing.Disks;
using Squishbox.Testing.Files;

namespace Squishbox.Desktop.Tests.Data;

public sealed class StoreWatchTests
{
    [Fact]
    public void A_disk_that_fills_during_play_shows_one_calm_notice_and_everything_played_is_saved_once_space_is_freed()
    {
        using var disk = new SmallDisk();
        var log = new MemoryLog();
        var headless = new HeadlessHost(log);
        var toasts = new Toasts(headless.Host.Time);
        using (var store = PlayerStore.Open(disk.Path, null, log))
        {
            headless.Host.Updatables.Add(new StoreWatch(store, toasts, headless.Host.Time));
            store.Store.SetInt("APP_SESSION/NUMBER", 1);
            disk.Fill();

            // Play goes on: progress is written every few frames while the disk refuses it.
            for (var frame = 0; frame < 600; frame++)
            {
                // A new value each frame keeps changes waiting while the disk is full. The last is
                // frame 599, 599 / 10.0 = 59.9, which the reopened file must hold; the invariant
                // culture keeps the decimal point on any machine.
                store.Store.SetString("SQUISHES/SQUISHES_PROGRESS/bunny", (frame / 10.0).ToString(System.Globalization.CultureInfo.InvariantCulture));
                headless.Step();
            }

            Assert.Equal("the disk is full", store.SaveProblem);
            // 600 frames of refused writes must still add up to one notice, not one per attempt.
            var notice = Assert.Single(Shown(toasts));
            Assert.Contains("free some space", notice, StringComparison.Ordinal);

            disk.Free();
            // The extra 0.1 s takes the clock safely past the retry interval, so at least one
            // attempt falls after the space is freed.
            headless.StepFor(StoreWatch.RETRY_SECONDS + 0.1);
            Assert.Null(store.SaveProblem);
        }

        using var reopened = SqlitePreferenceStore.Open(Path.Combine(disk.Path, PlayerStore.FILE_NAME), log);
        Assert.Equal("59.9", reopened.GetString("SQUISHES/SQUISHES_PROGRESS/bunny"));
        Assert.Equal(1, reopened.GetInt("APP_SESSION/NUMBER"));
    }

    [Fact]
    public void A_store_that_a_full_disk_kept_shut_at_start_opens_once_space_is_freed_and_takes_the_runs_changes()
    {
        using var disk = new SmallDisk();
        var path = Path.Combine(disk.Path, PlayerStore.FILE_NAME);
        // The seed store is closed before the disk fills, so its three keys are in the file when
        // the run starts.
        using (var seed = SqlitePreferenceStore.Open(path, new MemoryLog()))
        {
            seed.SetInt("APP_SESSION/NUMBER", 4);
            seed.SetString("GONE", "deleted in the run");
            seed.SetString("KEPT", "untouched");
        }

        disk.Fill();
        var log = new MemoryLog();
        var headless = new HeadlessHost(log);
        var toasts = new Toasts(headless.Host.Time);
        using (var store = PlayerStore.Open(disk.Path, null, log))
        {
            headless.Host.Updatables.Add(new StoreWatch(store, toasts, headless.Host.Time));
            Assert.Equal(4, store.Store.GetInt("APP_SESSION/NUMBER")); // the progress is there from the start
            store.Store.SetInt("APP_SESSION/NUMBER", 5);
            store.Store.DeleteKey("GONE");
            // Two intervals let a retry fail while the disk is still full; the notice must not be
            // repeated for it.
            headless.StepFor(StoreWatch.RETRY_SECONDS * 2);
            Assert.Equal("the disk is full", store.SaveProblem);
            Assert.Contains("free some space", Assert.Single(Shown(toasts)), StringComparison.Ordinal);

            disk.Free();
            headless.StepFor(StoreWatch.RETRY_SECONDS + 0.1);
            Assert.Null(store.SaveProblem);
            // Set after the recovery, so it shows that the store still takes changes once the
            // earlier ones are saved.
            store.Store.SetString("AFTER", "written straight to the file");
        }

        using var reopened = SqlitePreferenceStore.Open(path, new MemoryLog());
        Assert.Equal(5, reopened.GetInt("APP_SESSION/NUMBER"));
        Assert.False(reopened.HasKey("GONE"));
        Assert.Equal("untouched", reopened.GetString("KEPT"));
        Assert.Equal("written straight to the file", reopened.GetString("AFTER"));
    }

    [Fact]
    public void An_in_memory_run_tells_the_player_why_at_its_first_frame()
    {
        using var folder = new TempFolder();
        var log = new MemoryLog();
        var headless = new HeadlessHost(log);
        var toasts = new Toasts(headless.Host.Time);
        using var store = PlayerStore.Open(folder.Path, $"the data folder {folder.Path} cannot be written (Read-only file system)", log);
        headless.Host.Updatables.Add(new StoreWatch(store, toasts, headless.Host.Time));

        headless.StepFrames(3);

        Assert.Equal(["Progress won't be saved: storage is read-only"], Shown(toasts));
        // No file may appear: the run lives in memory although this folder itself could be
        // written.
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    private static string[] Shown(Toasts toasts) => Enumerable.Range(0, toasts.Count).Select(i => toasts[i]).ToArray();
}
