using Squishbox.Engine.Net;

namespace Squishbox.Testing.Net;

/// <summary>Reachability switched by hand, as flight mode would.</summary>
public sealed class SwitchedReachability : INetworkReachability
{
    public bool IsNetworkReachable { get; set; } = true;
}
