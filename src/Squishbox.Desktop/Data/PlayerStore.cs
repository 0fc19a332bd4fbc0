using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;

namespace Squishbox.Desktop.Data;

/// <summary>
/// The player's preference store in the data folder, or, when the folder or the store cannot
/// be written, an in-memory copy of whatever can still be read: the game always starts, the
/// player is told why nothing will be saved, and nothing on disk is changed.
/// </summary>
public sealed class PlayerStore : IDisposable
{
    public const string FILE_NAME = "prefs.db";

    private readonly SqlitePreferenceStore? _file;

    private PlayerStore(IPreferenceStore store, SqlitePreferenceStore? file, string? startNotice)
    {
        Store = store;
        _file = file;
        StartNotice = startNotice;
    }

    public IPreferenceStore Store { get; }

    /// <summary>Why this run saves nothing at all, in the player's words; null when the store is on disk.</summary>
    public string? StartNotice { get; }

    /// <summary>Why some values are in memory only for now; null when everything is saved.</summary>
    public string? SaveProblem => _file?.SaveProblem;

    /// <summary>Writes what the disk refused before, if it takes it now.</summary>
    public void RetryUnsaved() => _file?.RetryUnsaved();

    /// <param name="dataFolder">The data folder.</param>
    /// <param name="folderProblem">Why the folder cannot be written, when that is already known.</param>
    /// <param name="log">Where the store's failures are logged.</param>
    public static PlayerStore Open(string dataFolder, string? folderProblem, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(dataFolder, FILE_NAME);
        if (folderProblem is not null)
            return InMemory(path, folderProblem, log);
        try
        {
            var file = SqlitePreferenceStore.Open(path, log);
            return new PlayerStore(file, file, null);
        }
        catch (PreferenceStoreException ex)
        {
            return InMemory(path, $"{ex.StorePath}: {ex.Cause}", log);
        }
    }

    public void Dispose() => _file?.Dispose();

    private static PlayerStore InMemory(string path, string problem, ILog log)
    {
        var memory = new MemoryPreferenceStore();
        try
        {
            if (File.Exists(path))
            {
                foreach (var entry in SqlitePreferenceStore.ReadOnlySnapshot(path))
                {
                    if (entry.Int is { } number)
                        memory.SetInt(entry.Key, number);
                    else
                        memory.SetString(entry.Key, entry.Text ?? "");
                }
            }
        }
        catch (PreferenceStoreException ex)
        {
            log.Warning($"The stored progress could not be read either ({ex.Cause}); this run starts empty");
        }

        log.Error($"Progress cannot be saved in this run: {problem}. The game runs on an in-memory store and changes nothing on disk");
        return new PlayerStore(memory, null, $"Progress can't be saved in this run: {problem}");
    }
}
