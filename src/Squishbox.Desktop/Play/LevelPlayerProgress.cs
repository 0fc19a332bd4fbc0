using Configs.Squishes;
using Services.Squishes;

namespace Squishbox.Desktop.Play;

/// <summary>
/// Progress for a level opened on its own: kept for the run only, with the default goal, so
/// playing a toy here never changes the player's collection.
/// </summary>
public sealed class LevelPlayerProgress : ISquishesService
{
    public const float DEFAULT_GOAL = 10f;

    private readonly Dictionary<string, float> _progress = [];
    private readonly IReadOnlyList<SquishesCategory> _categories;

    public LevelPlayerProgress(SquishesCategory category) => _categories = [category];

    public IReadOnlyList<SquishesCategory>? Categories => _categories;

    public float SquishLevelGoal => DEFAULT_GOAL;

    public Task Bootstrap() => Task.CompletedTask;

    public int GetCategoryProgress(SquishesCategory category) => 0;

    public float GetSquishProgress(SquishConfig squish) => _progress.GetValueOrDefault(squish.Alias);

    public void AddSquishProgress(SquishConfig squish, float impact) =>
        _progress[squish.Alias] = Math.Clamp(GetSquishProgress(squish) + impact, 0f, SquishLevelGoal);

    public bool GetSquishAdsWatchedStatus(SquishConfig squish) => true;

    public Task<bool> TryUnlockSquishByAds(SquishConfig squish) => Task.FromResult(true);
}
