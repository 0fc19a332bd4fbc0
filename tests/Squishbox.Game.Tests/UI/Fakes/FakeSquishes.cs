/*
 * Serves the catalogue from plain collections keyed by alias, which tests fill and the screens
 * read through the interface. A missing key counts as zero progress, no medals or an unwatched ad.
 */
using Configs.Squishes;
using Services.Squishes;

namespace Squishbox.Game.Tests.UI.Fakes;

/// <summary>A catalogue whose progress, medals and ad unlocks the test sets directly.</summary>
internal sealed class FakeSquishes : ISquishesService
{
    public List<SquishesCategory> CategoryList { get; } = [];

    public Dictionary<string, float> Progress { get; } = [];

    public Dictionary<string, int> Medals { get; } = [];

    public HashSet<string> Watched { get; } = [];

    /// <summary>
    /// Unlock requests wait until the test sets this result. A finished source answers later
    /// requests at once, so a second pending ad needs a new one.
    /// </summary>
    public TaskCompletionSource<bool> Unlock { get; set; } = new();

    public int UnlockRequests { get; private set; }

    public IReadOnlyList<SquishesCategory>? Categories => CategoryList;

    public float SquishLevelGoal => 10f;

    public Task Bootstrap() => Task.CompletedTask;

    public int GetCategoryProgress(SquishesCategory category) => Medals.GetValueOrDefault(category.Alias);

    public float GetSquishProgress(SquishConfig squish) => Progress.GetValueOrDefault(squish.Alias);

    public void AddSquishProgress(SquishConfig squish, float impact) => Progress[squish.Alias] = GetSquishProgress(squish) + impact;

    public bool GetSquishAdsWatchedStatus(SquishConfig squish) => Watched.Contains(squish.Alias);

    public async Task<bool> TryUnlockSquishByAds(SquishConfig squish)
    {
        // Counted before the wait, so a request shows up even while its ad is unanswered.
        UnlockRequests++;
        var granted = await Unlock.Task;
        if (granted)
            Watched.Add(squish.Alias);
        return granted;
    }
}
