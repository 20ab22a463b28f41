/*
 * Sends protocol messages over a client transport and records what comes back, so that tests can
 * inspect the raw traffic. Nothing arrives by itself: Poll must run to move data from the
 * transport into the received list, which the query methods then search.
 */
using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;

namespace Cubeyard.Server.Tests;

/// <summary>A client that speaks the protocol message by message, for checking the service's answers.</summary>
public sealed class RawClient
{
    private readonly List<TransportEvent> events = new();
    public readonly IClientTransport transport;
    /// <summary>
    /// Grows in arrival order until Clear, so positions found in it are comparable only until then.
    /// </summary>
    public readonly List<INetMessage> received = new();
    public bool disconnected;
    /// <summary>
    /// Set by whoever joins the client to a room; Poll does not update it.
    /// </summary>
    public int actor;

    public RawClient(IClientTransport transport) { this.transport = transport; }

    public void Send(params INetMessage[] messages)
    {
        var b = new PacketBuilder();
        foreach (INetMessage m in messages) b.Add(m);
        foreach (byte[] p in b.TakeAll()) transport.Send(p, Delivery.Reliable);
    }

    public void SendRaw(byte[] packet) => transport.Send(packet, Delivery.Reliable);

    public void Poll()
    {
        events.Clear();
        transport.Poll(events);
        foreach (TransportEvent e in events)
        {
            if (e.Kind == TransportEventKind.Disconnected) disconnected = true;
            if (e.Kind == TransportEventKind.Data) PacketBuilder.ReadPacket(e.Data!, Protocol.MaxPacketBytes, Protocol.MaxPacketBytes, received);
        }
    }

    public IEnumerable<T> All<T>() => received.OfType<T>();

    /// <summary>
    /// Throws when no such message has come, which fails the test.
    /// </summary>
    public T Last<T>() => received.OfType<T>().Last();

    public bool Has<T>(Func<T, bool>? match = null) => received.OfType<T>().Any(m => match?.Invoke(m) ?? true);

    public void Clear() => received.Clear();

    public static byte[] Args(params object?[] values) => ValueBlob.Encode(values);
}
