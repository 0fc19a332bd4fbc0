/*
 * Stands in for the squishes service with progress kept per alias. AddSquishProgress logs the raw
 * impact and then stores the clamped sum, which GetSquishProgress reads back; the category and ads
 * members give fixed answers.
 */
using Configs.Squishes;
using Services.Squishes;

namespace Squishbox.Game.Tests.Fakes;

/// <summary>Progress kept in memory with the catalogue's clamping; records every impact it is given.</summary>
internal sealed class FakeSquishesService : ISquishesService
{
    private readonly Dictionary<string, float> _progress = [];

    public List<(string Alias, float Impact)> Impacts { get; } = [];

    public IReadOnlyList<SquishesCategory>? Categories => null;

    public float SquishLevelGoal { get; set; } = 10f;

    public Task Bootstrap() => Task.CompletedTask;

    public int GetCategoryProgress(SquishesCategory category) => 0;

    public float GetSquishProgress(SquishConfig squish) => _progress.GetValueOrDefault(squish.Alias);

    /// <summary>
    /// Stores the value without clamping, so a test can start from any progress.
    /// </summary>
    public void SetSquishProgress(SquishConfig squish, float progress) => _progress[squish.Alias] = progress;

    /// <summary>
    /// With a goal of 10, progress 8 and impact 5 store 10, while the recorded impact stays 5. A
    /// negative sum stores 0.
    /// </summary>
    public void AddSquishProgress(SquishConfig squish, float impact)
    {
        Impacts.Add((squish.Alias, impact));
        _progress[squish.Alias] = Math.Clamp(GetSquishProgress(squish) + impact, 0f, SquishLevelGoal);
    }

    public bool GetSquishAdsWatchedStatus(SquishConfig squish) => false;

    public Task<bool> TryUnlockSquishByAds(SquishConfig squish) => Task.FromResult(false);
}
