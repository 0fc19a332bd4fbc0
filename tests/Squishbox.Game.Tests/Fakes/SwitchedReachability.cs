using Squishbox.Engine.Net;

namespace Squishbox.Game.Tests.Fakes;

/// <summary>Reachability switched by hand, as flight mode would.</summary>
internal sealed class SwitchedReachability : INetworkReachability
{
    public bool IsNetworkReachable { get; set; } = true;
}
