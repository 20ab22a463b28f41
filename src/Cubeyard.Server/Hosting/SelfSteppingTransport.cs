using Cubeyard.Net;
using Cubeyard.Net.Transport;

namespace Cubeyard.Server.Hosting;

/// <summary>
/// A client transport bundled with its own in-process service: each poll steps the service first, so a
/// message sent at the end of one frame is answered at the start of the next. The service runs on the
/// client's clock. Closing it ends the service.
/// </summary>
public sealed class SelfSteppingTransport : IClientTransport
{
    private readonly LocalRoomService service;
    private readonly InMemoryClientTransport client;

    public SelfSteppingTransport(IClock clock)
    {
        // Single play sends nothing while the player builds with local copies; its own service must not take that silence for a lost client,
        // and its one client never comes back on another connection, so no place is kept.
        service = new LocalRoomService(clock, new ServiceLimits { SilentTimeoutMs = int.MaxValue, ReconnectGraceMs = 0 });
        client = service.Connect("local");
    }

    public void Poll(List<TransportEvent> into)
    {
        service.Step();
        client.Poll(into);
    }

    public void Send(byte[] packet, Delivery delivery) => client.Send(packet, delivery);

    public void Disconnect()
    {
        client.Disconnect();
        service.Dispose();
    }

    public void Cut() => client.Cut();

    public void Dispose() => Disconnect();
}
