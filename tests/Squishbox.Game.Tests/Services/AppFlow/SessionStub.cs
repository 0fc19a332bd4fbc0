using Services.AppSession;

namespace Squishbox.Game.Tests.Services.AppFlow;

/// <summary>A launch that has been counted as number <paramref name="number"/>.</summary>
internal sealed class SessionStub(int number) : IAppSessionService
{
    public void Bootstrap()
    {
    }

    public DateTime GetLastSessionQuitTime() => DateTime.Now;

    public int GetSessionNumber() => number;
}
