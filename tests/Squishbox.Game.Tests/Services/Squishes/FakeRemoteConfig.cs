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

    public ParameterVariant GetValue(string key) => new(Values.GetValueOrDefault(key));
}
