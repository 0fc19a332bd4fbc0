using System.Text;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Experiments;

/// <summary>
/// The current configuration document as ready-to-send bytes, read from the store at most once a
/// second: cheap enough for every game start, and at most a second stale on any instance.
/// </summary>
public sealed class CurrentDocument(ServiceStore store, TimeProvider time)
{
    private static readonly TimeSpan FRESHNESS = TimeSpan.FromSeconds(1);

    private readonly SemaphoreSlim _reload = new(1, 1);
    private Snapshot? _snapshot;

    /// <summary>The current version and its UTF-8 JSON, or null when no document was ever saved.</summary>
    public async Task<(int Version, byte[] Json)?> GetAsync(CancellationToken cancellation = default)
    {
        var snapshot = _snapshot;
        if (snapshot is null || time.GetUtcNow() - snapshot.ReadAt > FRESHNESS)
            snapshot = await Reload(cancellation);
        return snapshot.Document;
    }

    /// <summary>Forgets the copy, so that a save on this instance shows at once.</summary>
    public void Invalidate() => _snapshot = null;

    private async Task<Snapshot> Reload(CancellationToken cancellation)
    {
        await _reload.WaitAsync(cancellation);
        try
        {
            var snapshot = _snapshot;
            if (snapshot is not null && time.GetUtcNow() - snapshot.ReadAt <= FRESHNESS)
                return snapshot;
            var stored = await store.CurrentDocumentAsync(cancellation);
            snapshot = new Snapshot(time.GetUtcNow(), stored is null ? null : (stored.Version, Encoding.UTF8.GetBytes(stored.Json)));
            _snapshot = snapshot;
            return snapshot;
        }
        finally
        {
            _reload.Release();
        }
    }

    private sealed record Snapshot(DateTimeOffset ReadAt, (int Version, byte[] Json)? Document);
}
