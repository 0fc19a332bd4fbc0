using System.Text.Json;
using Squishbox.Engine.Notifications;

namespace Squishbox.Engine.Tests.Notifications;

/// <summary>The stored list's build-time contract against the reflection that wrote earlier stores.</summary>
public class NotificationsJsonContextTests
{
    // As an earlier build stored it: local delivery time without an offset, ticks, escapes, nulls.
    private const string STORED = """
        [{"ChannelId":"GameNotificationsChannel","Title":"Caf\u00E9 \u0022time\u0022","Body":"\u003Cb\u003E","DeliveryTime":"2026-03-01T09:30:00.1234567","ScheduledAt":"2026-02-28T23:00:00.5+02:00","SmallIcon":null,"LargeIcon":"icon_large"}]
        """;

    [Fact]
    public void A_stored_list_reads_and_writes_back_as_by_reflection()
    {
        var generated = JsonSerializer.Deserialize(STORED, NotificationsJsonContext.Default.ListPendingNotification)!;
        var reflected = JsonSerializer.Deserialize<List<PendingNotification>>(STORED)!;

        Assert.Equal(reflected, generated);
        Assert.Equal(STORED, JsonSerializer.Serialize(generated, NotificationsJsonContext.Default.ListPendingNotification));
        Assert.Equal(JsonSerializer.Serialize(reflected), JsonSerializer.Serialize(generated, NotificationsJsonContext.Default.ListPendingNotification));
    }
}
