using OrvaneSdk.Pivotra.Parameters;
using Services.RemoteConfig;

namespace Squishbox.Game.Tests.Services.Squishes;

/// <summary>Remote values by key; the catalogue's list keys start as empty JSON arrays, as the game's defaults have them.</summary>
internal sealed class FakeRemoteConfig : IRemoteConfigService
{
    public Dictionary<string, object?> Values { get; } = new()
    {
        ["squishLevelGoal"] = 10L,
        ["categoriesToHide"] = "[]",
        ["categoriesSorting"] = "[]",
        ["squishesToHide"] = "[]",
        ["squishesSortingOverrides"] = "[]",
        ["squishesAccessTypesOverrides"] = "[]",
        ["squishesNumToOpenOverrides"] = "[]",
    };

    public Task Bootstrap() => Task.CompletedTask;

    /// <summary>While true, reads fail as they do before the real service's start-up has ended.</summary>
    public bool NotReady { get; set; }

    public ParameterVariant GetValue(string key) => NotReady
        ? throw new InvalidOperationException("You have to bootstrap RemoteConfig first")
        : new(Values.GetValueOrDefault(key));
}
