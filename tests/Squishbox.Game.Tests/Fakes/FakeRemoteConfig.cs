using OrvaneSdk.Pivotra.Parameters;
using Services.RemoteConfig;

namespace Squishbox.Game.Tests.Fakes;

/// <summary>
/// Remote values from a table; unknown keys read as none (false, 0, the empty text). The table
/// starts with the ads' timings and the catalogue's list keys as empty JSON arrays, as the
/// game's defaults have them.
/// </summary>
internal sealed class FakeRemoteConfig : IRemoteConfigService
{
    public Dictionary<string, object?> Values { get; } = new()
    {
        ["interDelayAfterRewardInSeconds"] = 30L,
        ["interTimeoutFirstInSeconds"] = 15L,
        ["interTimeoutInSeconds"] = 15L,
        ["bannerEnabled"] = true,
        ["offers"] = "[]",
        ["squishLevelGoal"] = 10L,
        ["categoriesToHide"] = "[]",
        ["categoriesSorting"] = "[]",
        ["squishesToHide"] = "[]",
        ["squishesSortingOverrides"] = "[]",
        ["squishesAccessTypesOverrides"] = "[]",
        ["squishesNumToOpenOverrides"] = "[]",
    };

    /// <summary>While true, reads fail as they do before the real service's start-up has ended.</summary>
    public bool NotReady { get; set; }

    public Task Bootstrap() => Task.CompletedTask;

    public ParameterVariant GetValue(string key) => NotReady
        ? throw new InvalidOperationException("You have to bootstrap RemoteConfig first")
        : new(Values.GetValueOrDefault(key));
}
