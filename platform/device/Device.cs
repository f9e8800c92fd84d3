using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Hoverhawk.Platform;

/// <summary>The kinds of platform the game can run on.</summary>
public enum RuntimePlatform { Desktop, Android, IPhone }

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability
{
    /// <summary>No network at all.</summary>
    None,
    /// <summary>Only a carrier data connection (a mobile modem).</summary>
    CarrierData,
    /// <summary>A local-area network: Wi-Fi or cable.</summary>
    LocalArea,
}

/// <summary>One network interface as the reachability check sees it.</summary>
public readonly record struct InterfaceFact(string Name, NetworkInterfaceType Type, OperationalStatus Status, bool HasRoutableAddress);

/// <summary>Facts about the device: the platform, whether it is a phone or tablet, and its network.</summary>
public static class Device
{
    /// <summary>The running platform: the desktop build, so the game takes its "other platform" branches.</summary>
    public static RuntimePlatform Platform => RuntimePlatform.Desktop;

    /// <summary>False on the desktop.</summary>
    public static bool IsPhoneOrTablet => false;

    /// <summary>
    /// When set, reported instead of the machine's own network (tests, a developer switch).
    /// Kept by the running engine (<see cref="Engine.SimulatedReachability"/>), so that engines do not see each other's.
    /// </summary>
    public static NetworkReachability? SimulatedReachability
    {
        get => Engine.Current?.SimulatedReachability;
        set => (Engine.Current ?? throw new InvalidOperationException("No engine is running: the simulated network belongs to an engine")).SimulatedReachability = value;
    }

    /// <summary>The network as read now from the machine's interfaces.</summary>
    public static NetworkReachability NetworkReachability
    {
        get
        {
            if (SimulatedReachability is NetworkReachability sim) return sim;
            try { return Classify(ReadInterfaces()); }
            catch (Exception ex)
            {
                Log.Warning($"Network interfaces could not be read ({ex.Message}); reporting no network");
                return NetworkReachability.None;
            }
        }
    }

    /// <summary>
    /// A local-area connection is any wired or wireless interface that is up and has an
    /// address other than loopback or link-local; a carrier connection is a mobile-modem
    /// or point-to-point interface of that kind; loopback and tunnels do not count.
    /// </summary>
    public static NetworkReachability Classify(IEnumerable<InterfaceFact> interfaces)
    {
        bool carrier = false;
        foreach (var i in interfaces)
        {
            if (!i.HasRoutableAddress) continue;
            if (i.Status != OperationalStatus.Up && i.Status != OperationalStatus.Unknown) continue;
            switch (i.Type)
            {
                case NetworkInterfaceType.Loopback:
                case NetworkInterfaceType.Tunnel:
                    continue;
                case NetworkInterfaceType.Ppp:
                case NetworkInterfaceType.Wwanpp:
                case NetworkInterfaceType.Wwanpp2:
                    carrier = true;
                    continue;
                default:
                    return NetworkReachability.LocalArea;
            }
        }
        return carrier ? NetworkReachability.CarrierData : NetworkReachability.None;
    }

    static IEnumerable<InterfaceFact> ReadInterfaces()
    {
        foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
        {
            bool routable = false;
            try
            {
                foreach (var a in ni.GetIPProperties().UnicastAddresses)
                {
                    var ip = a.Address;
                    if (IPAddress.IsLoopback(ip)) continue;
                    if (ip.AddressFamily == AddressFamily.InterNetworkV6 && (ip.IsIPv6LinkLocal || ip.IsIPv6SiteLocal)) continue;
                    if (ip.AddressFamily == AddressFamily.InterNetwork && ip.GetAddressBytes() is [169, 254, ..]) continue;
                    routable = true;
                    break;
                }
            }
            catch (NetworkInformationException) { }
            yield return new InterfaceFact(ni.Name, ni.NetworkInterfaceType, ni.OperationalStatus, routable);
        }
    }
}
