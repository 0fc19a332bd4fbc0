using System.Text.Json;
using System.Text.Json.Nodes;
using Configs.RemoteConfig.Data.Notifications;
using Configs.RemoteConfig.Data.Offers;
using Configs.RemoteConfig.Data.Squishes;

namespace Configs.RemoteConfig;

/// <summary>
/// The game's own value for every remote key, authored in a content file. Each property is one
/// key (its camel-case name); the initial values below apply where the file is silent.
/// </summary>
public sealed class RemoteConfigDefaults
{
    private JsonObject? _defaults;

    public int InterDelayAfterRewardInSeconds { get; init; } = 30;

    public int InterTimeoutFirstInSeconds { get; init; } = 15;

    public int InterTimeoutInSeconds { get; init; } = 15;

    public bool BannerEnabled { get; init; } = true;

    public IReadOnlyList<string> BannerScreens { get; init; } = [];

    public IReadOnlyList<Offer> Offers { get; init; } = [];

    public float SquishLevelGoal { get; init; } = 10.0f;

    public int CrossPromoIndex { get; init; } = 1;

    public string CrossPromoLink { get; init; } = "market://details?id=com.quillmoor.puffypals";

    public IReadOnlyList<string> CategoriesToHide { get; init; } = [];

    public IReadOnlyList<string> CategoriesSorting { get; init; } = [];

    public IReadOnlyList<string> SquishesToHide { get; init; } = [];

    public IReadOnlyList<SquishesSortingOverride> SquishesSortingOverrides { get; init; } = [];

    public IReadOnlyList<SquishAccessTypeOverride> SquishesAccessTypesOverrides { get; init; } = [];

    public IReadOnlyList<SquishNumToOpenOverride> SquishesNumToOpenOverrides { get; init; } = [];

    public string OnboardingSquishAlias { get; init; } = "";

    public IReadOnlyList<WeeklyNotification> WeeklyNotifications { get; init; } = [];

    /// <summary>The asset's values over the initial ones; members that name no key are ignored.</summary>
    public static RemoteConfigDefaults FromJson(string json) =>
        JsonSerializer.Deserialize<RemoteConfigDefaults>(json, RemoteRecords.ReadOptions)
        ?? throw new JsonException("The remote configuration defaults must be a JSON object");

    public static RemoteConfigDefaults Load(string path) => FromJson(File.ReadAllText(path));

    /// <summary>Every default as one JSON object keyed by remote key, built on the first call and then reused.</summary>
    public JsonObject GetDefaults() =>
        _defaults ??= JsonSerializer.SerializeToNode(this, RemoteRecords.WriteOptions)!.AsObject();
}
