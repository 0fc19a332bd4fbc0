using System.Net.NetworkInformation;

namespace Squishbox.Engine.Net;

/// <summary>
/// Reachability on a desktop: some interface other than loopback or a tunnel is up. Listing the
/// interfaces allocates, so the answer is cached and refreshed only when the system reports a
/// change of network availability or addresses (those events arrive on a worker thread).
/// </summary>
public sealed class DesktopNetworkReachability : INetworkReachability, IDisposable
{
    private volatile bool _reachable;

    public DesktopNetworkReachability()
    {
        _reachable = Query();
        NetworkChange.NetworkAvailabilityChanged += OnAvailabilityChanged;
        NetworkChange.NetworkAddressChanged += OnAddressChanged;
    }

    public bool IsNetworkReachable => _reachable;

    public void Dispose()
    {
        NetworkChange.NetworkAvailabilityChanged -= OnAvailabilityChanged;
        NetworkChange.NetworkAddressChanged -= OnAddressChanged;
    }

    private void OnAvailabilityChanged(object? sender, NetworkAvailabilityEventArgs e) => _reachable = Query();

    private void OnAddressChanged(object? sender, EventArgs e) => _reachable = Query();

    private static bool Query()
    {
        try
        {
            foreach (var adapter in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (adapter.OperationalStatus == OperationalStatus.Up
                    && adapter.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel))
                    return true;
            }

            return false;
        }
        catch (NetworkInformationException)
        {
            // The system would not list its interfaces; the real test still decides.
            return true;
        }
    }
}
