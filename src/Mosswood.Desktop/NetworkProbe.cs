using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Mosswood.Desktop;

/// <summary>
/// Whether the machine is on a network: some interface other than loopback is up and has a routable address.
/// Looked at on a worker thread every few seconds, so asking never blocks a frame; until the first look it
/// answers "not reachable".
/// </summary>
public sealed class NetworkProbe : IDisposable
{
    private readonly Timer timer;
    private volatile bool reachable;
    private int busy;

    public NetworkProbe(TimeSpan? period = null) =>
        timer = new Timer(_ => Look(), null, TimeSpan.Zero, period ?? TimeSpan.FromSeconds(5));

    public bool IsReachable => reachable;

    private void Look()
    {
        if (Interlocked.Exchange(ref busy, 1) == 1) return;
        try { reachable = HasRoutableInterface(); }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException) { reachable = false; }
        finally { busy = 0; }
    }

    public static bool HasRoutableInterface()
    {
        foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (ni.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown)) continue;
            if (ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
            foreach (var a in ni.GetIPProperties().UnicastAddresses)
            {
                var ip = a.Address;
                if (System.Net.IPAddress.IsLoopback(ip)) continue;
                if (ip.AddressFamily == AddressFamily.InterNetworkV6 && (ip.IsIPv6LinkLocal || ip.IsIPv6SiteLocal)) continue;
                if (ip.AddressFamily == AddressFamily.InterNetwork && ip.GetAddressBytes() is [169, 254, ..]) continue;
                return true;
            }
        }
        return false;
    }

    public void Dispose() => timer.Dispose();
}
