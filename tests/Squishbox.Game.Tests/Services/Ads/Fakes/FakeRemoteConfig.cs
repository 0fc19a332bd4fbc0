using OrvaneSdk.Pivotra.Parameters;
using Services.RemoteConfig;

namespace Squishbox.Game.Tests.Services.Ads.Fakes;

/// <summary>Remote values from a table; unknown keys read as none (false, 0, the empty text).</summary>
internal sealed class FakeRemoteConfig : IRemoteConfigService
{
    public Dictionary<string, object?> Values { get; } = new()
    {
        ["interDelayAfterRewardInSeconds"] = 30L,
        ["interTimeoutFirstInSeconds"] = 15L,
        ["interTimeoutInSeconds"] = 15L,
        ["bannerEnabled"] = true,
        ["offers"] = "[]",
    };

    public Task Bootstrap() => Task.CompletedTask;

    public ParameterVariant GetValue(string key) => new(Values.GetValueOrDefault(key));
}
