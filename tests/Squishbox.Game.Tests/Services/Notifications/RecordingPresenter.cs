/*
 * Keeps each presented notification as "title: body" in call order, for tests to compare.
 */
using Squishbox.Engine.Notifications;

namespace Squishbox.Game.Tests.Services.Notifications;

internal sealed class RecordingPresenter : INotificationPresenter
{
    public List<string> Shown { get; } = [];

    public void Present(string title, string body) => Shown.Add($"{title}: {body}");
}
