using System.Net.NetworkInformation;
using System.Net.Sockets;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Logging;
using Cubeyard.Game.Net;
using Cubeyard.Net;
using Cubeyard.Server.Hosting;

namespace Cubeyard.Desktop.Hosting;

/// <summary>
/// The room service of the default region, run inside the game: on loopback, or on every interface
/// while the player shares rooms on the local network. When another game on this machine already
/// serves the port, this one uses that service and offers no sharing switch.
/// </summary>
public sealed class LocalServiceHost : IDisposable
{
    private readonly GameEngine engine;
    private EmbeddedService? service;

    private LocalServiceHost(GameEngine engine) { this.engine = engine; }

    public static LocalServiceHost Start(GameEngine engine)
    {
        var host = new LocalServiceHost(engine);
        using (engine.Enter())
        {
            if (host.Bind(LocalServiceSharing.enabled)) LocalServiceSharing.Install(host.Share);
        }
        return host;
    }

    private bool Bind(bool lanVisible)
    {
        try
        {
            service = EmbeddedService.Start(Protocol.DefaultPort, lanVisible, line => engine.Log.Write(LogLevel.Info, line));
            return true;
        }
        catch (SocketException e)
        {
            engine.Log.Write(LogLevel.Info, $"The local room service is already running elsewhere on port {Protocol.DefaultPort} ({e.SocketErrorCode}); using it.");
            return false;
        }
    }

    /// <summary>Rebinds the service; its rooms end. Returns where others reach it, or null when the port could not be had again.</summary>
    private string? Share(bool lanVisible)
    {
        service?.Dispose();
        service = null;
        if (!Bind(lanVisible)) return null;
        string port = Protocol.DefaultPort.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return (lanVisible ? LanAddress() ?? "this computer's address" : "127.0.0.1") + ":" + port;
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
