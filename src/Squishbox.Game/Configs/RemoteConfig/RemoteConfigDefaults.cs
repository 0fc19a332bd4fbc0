using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Configs.RemoteConfig.Data.Notifications;
using Configs.RemoteConfig.Data.Offers;
using Configs.RemoteConfig.Data.Squishes;

namespace Configs.RemoteConfig;

/// <summary>
/// The game's own value for every remote key, authored in a content file. Each property is one
/// key (its camel-case name); the initial values below apply where the file is silent.
/// </summary>
/// <remarks>
/// The setters are internal rather than init-only: the build-time JSON contract sets init-only
/// properties through the constructor, which would replace an initial value with zero where the
/// file is silent.
/// </remarks>
public sealed class RemoteConfigDefaults
{
    private JsonObject? _defaults;

    [JsonInclude]
    public int InterDelayAfterRewardInSeconds { get; internal set; } = 30;

    [JsonInclude]
    public int InterTimeoutFirstInSeconds { get; internal set; } = 15;

    [JsonInclude]
    public int InterTimeoutInSeconds { get; internal set; } = 15;

    [JsonInclude]
    public bool BannerEnabled { get; internal set; } = true;

    [JsonInclude]
    public IReadOnlyList<string> BannerScreens { get; internal set; } = [];

    [JsonInclude]
    public IReadOnlyList<Offer> Offers { get; internal set; } = [];

    [JsonInclude]
    public float SquishLevelGoal { get; internal set; } = 10.0f;

    [JsonInclude]
    public int CrossPromoIndex { get; internal set; } = 1;

    [JsonInclude]
    public string CrossPromoLink { get; internal set; } = "market://details?id=com.quillmoor.puffypals";

    [JsonInclude]
    public IReadOnlyList<string> CategoriesToHide { get; internal set; } = [];

    [JsonInclude]
    public IReadOnlyList<string> CategoriesSorting { get; internal set; } = [];

    [JsonInclude]
    public IReadOnlyList<string> SquishesToHide { get; internal set; } = [];

    [JsonInclude]
    public IReadOnlyList<SquishesSortingOverride> SquishesSortingOverrides { get; internal set; } = [];

    [JsonInclude]
    public IReadOnlyList<SquishAccessTypeOverride> SquishesAccessTypesOverrides { get; internal set; } = [];

    [JsonInclude]
    public IReadOnlyList<SquishNumToOpenOverride> SquishesNumToOpenOverrides { get; internal set; } = [];

    [JsonInclude]
    public string OnboardingSquishAlias { get; internal set; } = "";

    [JsonInclude]
    public IReadOnlyList<WeeklyNotification> WeeklyNotifications { get; internal set; } = [];

    /// <summary>The asset's values over the initial ones; members that name no key are ignored.</summary>
    public static RemoteConfigDefaults FromJson(string json) =>
        JsonSerializer.Deserialize<RemoteConfigDefaults>(json, RemoteRecords.ReadOptions)
        ?? throw new JsonException("The remote configuration defaults must be a JSON object");

    public static RemoteConfigDefaults Load(string path) => FromJson(File.ReadAllText(path));

    /// <summary>Every default as one JSON object keyed by remote key, built on the first call and then reused.</summary>
    public JsonObject GetDefaults() =>
        _defaults ??= JsonSerializer.SerializeToNode(this, RemoteRecords.WriteOptions)!.AsObject();
}
