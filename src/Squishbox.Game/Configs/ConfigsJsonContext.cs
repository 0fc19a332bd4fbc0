using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Configs.RemoteConfig;
using Configs.RemoteConfig.Data.Notifications;
using Configs.RemoteConfig.Data.Offers;
using Configs.RemoteConfig.Data.Squishes;
using Configs.Squishes;

namespace Configs;

/// <summary>
/// The contracts of the content files and remote values, generated at build time: a shipped
/// build precompiles them instead of building them by reflection at each start. It serves the
/// options that read and write those texts as their resolver, so their naming, case and
/// converters apply as before.
/// </summary>
[JsonSerializable(typeof(SquishesCategoriesConfig))]
[JsonSerializable(typeof(SquishesCategory))]
[JsonSerializable(typeof(RemoteConfigDefaults))]
[JsonSerializable(typeof(List<Offer>))]
[JsonSerializable(typeof(List<WeeklyNotification>))]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(List<SquishesSortingOverride>))]
[JsonSerializable(typeof(List<SquishAccessTypeOverride>))]
[JsonSerializable(typeof(List<SquishNumToOpenOverride>))]
internal sealed partial class ConfigsJsonContext : JsonSerializerContext
{
    /// <summary>These contracts first, then reflection for a type they do not list.</summary>
    public static IJsonTypeInfoResolver ThenReflection() => JsonTypeInfoResolver.Combine(Default, new DefaultJsonTypeInfoResolver());
}
