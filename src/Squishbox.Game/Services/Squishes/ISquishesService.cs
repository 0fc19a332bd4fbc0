using Configs.Squishes;

namespace Services.Squishes;

/// <summary>The catalogue of categories and toys with the player's progress, medals and ad unlocks.</summary>
public interface ISquishesService
{
    /// <summary>The categories in display order after the remote overrides; null before <see cref="Bootstrap"/>.</summary>
    IReadOnlyList<SquishesCategory>? Categories { get; }

    /// <summary>Progress points needed for a medal.</summary>
    float SquishLevelGoal { get; }

    /// <summary>Loads and orders the catalogue.</summary>
    Task Bootstrap();

    /// <summary>Medals earned in the category.</summary>
    int GetCategoryProgress(SquishesCategory category);

    /// <summary>The toy's progress points, 0 to the goal.</summary>
    float GetSquishProgress(SquishConfig squish);

    /// <summary>Adds progress; awards the medal when the goal is reached.</summary>
    void AddSquishProgress(SquishConfig squish, float impact);

    /// <summary>Whether a rewarded ad opened the toy.</summary>
    bool GetSquishAdsWatchedStatus(SquishConfig squish);

    /// <summary>Shows a rewarded ad and records the outcome; true when the reward was granted.</summary>
    Task<bool> TryUnlockSquishByAds(SquishConfig squish);
}
