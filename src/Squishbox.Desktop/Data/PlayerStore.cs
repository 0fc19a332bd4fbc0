using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;

namespace Squishbox.Desktop.Data;

/// <summary>
/// The player's preference store in the data folder. When it cannot be opened the game still
/// starts, on an in-memory copy of whatever can be read, and nothing on disk is changed: for a
/// cause that can pass (a full disk) the file is tried again on <see cref="RetryUnsaved"/> and,
/// once it opens, everything changed meanwhile is written into it; for one that cannot (a
/// read-only folder or file) the run saves nothing and <see cref="StartNotice"/> says why.
/// </summary>
public sealed class PlayerStore : IDisposable
{
    public const string FILE_NAME = "prefs.db";

    private readonly string _path;
    private readonly ILog _log;
    private readonly SwitchingStore _store;
    private readonly IReadOnlyList<PreferenceEntry> _opening;
    private SqlitePreferenceStore? _file;
    private string? _openProblem;
    private bool _disposed;

    private PlayerStore(string path, ILog log, IPreferenceStore store, SqlitePreferenceStore? file,
        IReadOnlyList<PreferenceEntry> opening)
    {
        _path = path;
        _log = log;
        _store = new SwitchingStore(store);
        _file = file;
        _opening = opening;
    }

    /// <summary>The store the game uses, whichever is behind it.</summary>
    public IPreferenceStore Store => _store;

    /// <summary>
    /// That this run saves nothing at all, in a few words that fit a toast (the log names the
    /// path and the cause); null when saving works or may work later.
    /// </summary>
    public string? StartNotice { get; private init; }

    /// <summary>Why some values are in memory only for now; null when everything is saved.</summary>
    public string? SaveProblem => _file is null ? _openProblem : _file.SaveProblem;

    /// <param name="dataFolder">The data folder.</param>
    /// <param name="folderProblem">Why the folder cannot be written, when that is already known.</param>
    /// <param name="log">Where the store's failures are logged.</param>
    public static PlayerStore Open(string dataFolder, string? folderProblem, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(dataFolder, FILE_NAME);
        if (folderProblem is not null)
            return InMemory(path, folderProblem, log, transient: false);
        try
        {
            var file = SqlitePreferenceStore.Open(path, log);
            return new PlayerStore(path, log, file, file, []);
        }
        catch (PreferenceStoreException ex)
        {
            return InMemory(path, ex.IsTransient ? ex.Cause : $"{ex.StorePath}: {ex.Cause}", log, ex.IsTransient);
        }
    }

    /// <summary>Writes what the disk refused before, or opens the file that could not be opened, if it works now.</summary>
    public void RetryUnsaved()
    {
        if (_file is not null)
        {
            _file.RetryUnsaved();
            return;
        }

        if (_openProblem is null)
            return;
        try
        {
            var file = SqlitePreferenceStore.Open(_path, _log);
            _store.Use(file, now => CarryChanges(now, file));
            _file = file;
            _openProblem = null;
            _log.Info($"The preference store {_path} opened; the changes kept in memory were written to it");
        }
        catch (PreferenceStoreException ex)
        {
            _openProblem = ex.Cause;
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_file is null && _openProblem is not null && _store.Entries().Except(_opening).Any())
            _log.Error($"The changes of this run could not be written to {_path}: {_openProblem}");
        _file?.Dispose();
    }

    // What the run changed in memory since the start, written into the file now open.
    private void CarryChanges(IReadOnlyList<PreferenceEntry> entries, SqlitePreferenceStore file)
    {
        var now = entries.ToDictionary(e => e.Key, StringComparer.Ordinal);
        foreach (var before in _opening.Where(e => !now.ContainsKey(e.Key)))
            file.DeleteKey(before.Key);
        foreach (var entry in entries.Except(_opening))
        {
            if (entry.Int is { } number)
                file.SetInt(entry.Key, number);
            else
                file.SetString(entry.Key, entry.Text ?? "");
        }
    }

    private static PlayerStore InMemory(string path, string problem, ILog log, bool transient)
    {
        var memory = new MemoryPreferenceStore();
        IReadOnlyList<PreferenceEntry> opening = [];
        try
        {
            if (File.Exists(path))
                opening = SqlitePreferenceStore.ReadOnlySnapshot(path);
        }
        catch (PreferenceStoreException ex)
        {
            log.Warning($"The stored progress could not be read either ({ex.Cause}); this run starts empty");
        }

        foreach (var entry in opening)
        {
            if (entry.Int is { } number)
                memory.SetInt(entry.Key, number);
            else
                memory.SetString(entry.Key, entry.Text ?? "");
        }

        if (transient)
        {
            log.Error($"The preference store {path} cannot be opened ({problem}); changes are kept in memory and written once it opens");
            return new PlayerStore(path, log, memory, null, opening) { _openProblem = problem };
        }

        log.Error($"Progress cannot be saved in this run: {problem}. The game runs on an in-memory store and changes nothing on disk");
        var readOnly = problem.Contains("read-only", StringComparison.OrdinalIgnoreCase);
        return new PlayerStore(path, log, memory, null, opening)
        {
            StartNotice = readOnly ? "Progress won't be saved: storage is read-only" : "Progress won't be saved: storage can't be written",
        };
    }
}
