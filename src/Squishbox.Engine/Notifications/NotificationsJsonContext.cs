using System.Text.Json.Serialization;

namespace Squishbox.Engine.Notifications;

/// <summary>
/// The stored list's contract, generated at build time: a shipped build precompiles it instead
/// of building it by reflection at each start.
/// </summary>
[JsonSerializable(typeof(List<PendingNotification>))]
internal sealed partial class NotificationsJsonContext : JsonSerializerContext;
