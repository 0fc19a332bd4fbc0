namespace Configs.RemoteConfig.Data.Notifications;

/// <summary>The texts of one local notification.</summary>
public sealed record NotificationVariant
{
    public string? Title { get; init; }

    public string? Description { get; init; }
}
