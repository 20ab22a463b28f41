using Cubeyard.Net;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;

namespace Cubeyard.Benchmarks.Network;

/// <summary>A client that speaks the room protocol directly over UDP, without an engine.</summary>
internal sealed class ProtocolClient
{
    private readonly List<TransportEvent> events = new();
    private readonly List<INetMessage> messages = new();
    public readonly UdpClientTransport transport;
    public bool connected, welcomed, inRoom;
    public int actor;
    public long nextSendTicks;

    public ProtocolClient(int port) { transport = new UdpClientTransport("127.0.0.1", port); }

    public void Send(INetMessage m) => transport.Send(PacketBuilder.Single(m), Delivery.Reliable);

    /// <summary>Polls and hands every message (or, for <paramref name="raw"/>, every packet) to the callbacks.</summary>
    public void Poll(Action<ProtocolClient, INetMessage>? onMessage, Action<ProtocolClient, byte[]>? raw = null)
    {
        events.Clear();
        transport.Poll(events);
        foreach (TransportEvent e in events)
        {
            if (e.Kind == TransportEventKind.Connected) connected = true;
            if (e.Kind != TransportEventKind.Data) continue;
            if (raw is not null) { raw(this, e.Data!); continue; }
            messages.Clear();
            PacketBuilder.ReadPacket(e.Data!, Protocol.MaxPacketBytes, Protocol.MaxPacketBytes, messages);
            foreach (INetMessage m in messages)
            {
                if (m is Welcome) welcomed = true;
                if (m is RoomJoined j) { inRoom = true; actor = j.LocalActor; }
                onMessage?.Invoke(this, m);
            }
        }
    }
}
