using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Networking;
using Cubeyard.Game.Net;
using Cubeyard.Net;
using Cubeyard.Server;
using Cubeyard.Server.Hosting;

namespace Cubeyard.Desktop.Hosting;

/// <summary>
/// The room service of the default region, run inside the game on region 0's port: on loopback, or on
/// every interface while the player shares rooms on the local network. When another game on this machine
/// already serves the port, this one uses that service and offers no sharing switch; when region 0 is
/// another machine, the game runs no service at all.
/// </summary>
public sealed class LocalServiceHost : IDisposable
{
    private readonly GameEngine engine;
    private readonly int port;
    private readonly ServiceLimits? limits;
    private EmbeddedService? service;

    private LocalServiceHost(GameEngine engine, int port, ServiceLimits? limits)
    {
        this.engine = engine;
        this.port = port;
        this.limits = limits;
    }

    /// <summary>True while this game serves region 0.</summary>
    public bool serving => service is not null;

    /// <param name="limits">The service's bounds and options (the reconnect grace period among them); unset, the defaults.</param>
    public static LocalServiceHost Start(GameEngine engine, ServiceLimits? limits = null)
    {
        using (engine.Enter())
        {
            var (hostName, port) = RegionTable.Load(engine.App.configFolder).Address(0) ?? ("127.0.0.1", Protocol.DefaultPort);
            var host = new LocalServiceHost(engine, port, limits);
            if (!IsThisMachine(hostName))
                engine.Log.Write(LogLevel.Info, $"Region 0 is the room service at {hostName}:{port}; this game runs none of its own.");
            else if (host.Bind(LocalServiceSharing.enabled)) LocalServiceSharing.Install(host.Share);
            return host;
        }
    }

    /// <summary>
    /// True for a loopback address, an address of one of this machine's interfaces, "localhost" or this
    /// machine's name. Other names are not looked up: a start must not wait on a name server.
    /// </summary>
    private static bool IsThisMachine(string hostName)
    {
        string bare = hostName.Trim('[', ']');
        if (IPAddress.TryParse(bare, out IPAddress? address))
            return IPAddress.IsLoopback(address) || address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any) || LocalAddresses().Any(address.Equals);
        return bare.Equals("localhost", StringComparison.OrdinalIgnoreCase) || bare.Equals(Dns.GetHostName(), StringComparison.OrdinalIgnoreCase);
    }

    private static IEnumerable<IPAddress> LocalAddresses() =>
        NetworkInterface.GetAllNetworkInterfaces().SelectMany(nic => nic.GetIPProperties().UnicastAddresses).Select(a => a.Address);

    private bool Bind(bool lanVisible)
    {
        try
        {
            service = EmbeddedService.Start(port, lanVisible, line => engine.Log.Write(LogLevel.Info, line), limits);
            return true;
        }
        catch (SocketException e)
        {
            engine.Log.Write(LogLevel.Info, $"The local room service is already running elsewhere on port {port} ({e.SocketErrorCode}); using it.");
            return false;
        }
    }

    /// <summary>Rebinds the service; its rooms end. Returns where others reach it, or null when the port could not be had again.</summary>
    private string? Share(bool lanVisible)
    {
        service?.Dispose();
        service = null;
        if (!Bind(lanVisible)) return null;
        return (lanVisible ? LanAddress() ?? "this computer's address" : "127.0.0.1") + ":" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The first IPv4 address of a network interface that is up and not the loopback.</summary>
    private static string? LanAddress()
    {
        foreach (NetworkInterface nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
            foreach (UnicastIPAddressInformation a in nic.GetIPProperties().UnicastAddresses)
                if (a.Address.AddressFamily == AddressFamily.InterNetwork) return a.Address.ToString();
        }
        return null;
    }

    public void Dispose() => service?.Dispose();
}
