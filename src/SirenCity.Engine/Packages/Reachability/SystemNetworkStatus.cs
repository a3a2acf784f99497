using System.Diagnostics;
using System.Net.NetworkInformation;

namespace SirenCity.Engine.Packages.Reachability;

/// <summary>
/// Reachability from the machine's network interfaces: an interface that is up and not the loopback
/// counts as a local area network (2), none as not reachable (0). The answer is kept for
/// <see cref="CacheSeconds"/>, so frequent reads do not ask the system each time. Forced offline
/// (the --offline option or the setting) always answers not reachable.
/// </summary>
public sealed class SystemNetworkStatus : INetworkStatus
{
    public const double CacheSeconds = 1.5;

    private readonly Func<bool> probe;
    private readonly Func<double> clock;
    private NetworkReachability cached;
    private double nextProbeAt = double.NegativeInfinity;

    public SystemNetworkStatus(bool forceOffline = false, Func<bool>? probe = null, Func<double>? clock = null)
    {
        ForceOffline = forceOffline;
        this.probe = probe ?? AnyInterfaceUp;
        this.clock = clock ?? MonotonicSeconds;
    }

    public bool ForceOffline { get; set; }

    public NetworkReachability Reachability
    {
        get
        {
            if (ForceOffline) return NetworkReachability.NotReachable;
            double now = clock();
            if (now >= nextProbeAt)
            {
                cached = probe() ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable;
                nextProbeAt = now + CacheSeconds;
            }
            return cached;
        }
    }

    /// <summary>True when some non-loopback interface is up.</summary>
    public static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var n in NetworkInterface.GetAllNetworkInterfaces())
                if (n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return true;
        }
        catch (NetworkInformationException) { }
        return false;
    }

    private static double MonotonicSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
