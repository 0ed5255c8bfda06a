using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Mosswood.Desktop;

/// <summary>
/// Whether the machine is on a network: some interface other than loopback is up and has a routable address.
/// Looked at only when the game asks (an advert about to be shown, a store page to open) and the last look is
/// older than <see cref="Fresh"/>, on a worker thread, so asking never blocks a frame: the asker gets the last
/// answer, and the new one by its next ask. Until the first look ends it answers "not reachable"; the host
/// asks for one look once the game is on screen.
/// </summary>
public sealed class NetworkProbe
{
    /// <summary>How long one look's answer stands.</summary>
    public static readonly TimeSpan Fresh = TimeSpan.FromSeconds(5);

    private readonly Func<bool> look;
    private readonly Func<TimeSpan> clock;
    private readonly Action<Action> run;
    private volatile bool reachable;
    private long lookedAtTicks = long.MinValue;
    private int busy;

    /// <param name="look">Looks at the machine's interfaces (blocking).</param>
    /// <param name="clock">Time since some fixed moment.</param>
    /// <param name="run">Runs a look off the asking thread.</param>
    public NetworkProbe(Func<bool>? look = null, Func<TimeSpan>? clock = null, Action<Action>? run = null)
    {
        this.look = look ?? HasRoutableInterface;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        this.clock = clock ?? (() => watch.Elapsed);
        this.run = run ?? (work => ThreadPool.UnsafeQueueUserWorkItem(_ => work(), null));
    }

    /// <summary>The last answer; a look is started when it is stale.</summary>
    public bool IsReachable
    {
        get
        {
            var last = Interlocked.Read(ref lookedAtTicks);
            if (last == long.MinValue || clock() - TimeSpan.FromTicks(last) >= Fresh) LookSoon();
            return reachable;
        }
    }

    /// <summary>Starts a look unless one is running.</summary>
    public void LookSoon()
    {
        if (Interlocked.Exchange(ref busy, 1) == 1) return;
        run(Look);
    }

    private void Look()
    {
        try { reachable = look(); }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException) { reachable = false; }
        finally
        {
            Interlocked.Exchange(ref lookedAtTicks, clock().Ticks);
            busy = 0;
        }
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
}
