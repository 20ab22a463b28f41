using Cubeyard.Net;
using Cubeyard.Net.Transport;

namespace Cubeyard.Server.Hosting;

/// <summary>A room service running on its own thread over UDP inside the game's process, on real time.</summary>
public sealed class EmbeddedService : IDisposable
{
    private readonly RoomService service;

    private EmbeddedService(RoomService service) { this.service = service; }

    /// <summary>The bound UDP port.</summary>
    public int Port => service.Port;

    public RoomService Service => service;

    /// <summary>
    /// Binds the port (0: any free one) on every interface when <paramref name="lanVisible"/>, else on
    /// loopback only, and starts serving. Throws <see cref="System.Net.Sockets.SocketException"/> when the port is taken.
    /// </summary>
    public static EmbeddedService Start(int port, bool lanVisible, Action<string>? log = null, ServiceLimits? limits = null)
    {
        // The game's own service holds a few players: one lane, so a taken port fails as it always did.
        var service = new RoomService(new UdpServerTransport(port, lanVisible, lanes: 1), new RealClock(), limits, log);
        service.Start();
        return new EmbeddedService(service);
    }

    public void Dispose() => service.Dispose();
}
