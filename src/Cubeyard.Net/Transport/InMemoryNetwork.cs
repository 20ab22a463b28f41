namespace Cubeyard.Net.Transport;

/// <summary>
/// A service transport inside the process: clients made by <see cref="Connect"/> exchange byte packets
/// with it through queues, so every message still goes through the real codec. Safe to use from
/// several threads; delivery is reliable and in order for both kinds.
/// </summary>
public sealed class InMemoryNetwork : IServerTransport
{
    private readonly object gate = new();
    private readonly Dictionary<int, InMemoryClientTransport> clients = new();
    private readonly Queue<TransportEvent> incoming = new();
    private int nextId;
    private bool disposed;

    public int Port => 0;

    /// <summary>A new client; its connection is reported to the service at the next poll.</summary>
    public InMemoryClientTransport Connect(string address = "memory")
    {
        lock (gate)
        {
            var client = new InMemoryClientTransport(this, ++nextId, address);
            if (disposed)
            {
                client.Deliver(new TransportEvent(TransportEventKind.Disconnected, 0, Reason: "The service is not running."));
                return client;
            }
            clients[client.id] = client;
            incoming.Enqueue(new TransportEvent(TransportEventKind.Connected, client.id));
            return client;
        }
    }

    public void Poll(List<TransportEvent> into)
    {
        lock (gate)
        {
            while (incoming.Count > 0) into.Add(incoming.Dequeue());
        }
    }

    public void Send(int connection, ReadOnlySpan<byte> packet, Delivery delivery)
    {
        if (!Fits(packet.Length, delivery)) return;
        InMemoryClientTransport? client;
        lock (gate) clients.TryGetValue(connection, out client);
        // The client reads it later on its own thread: it gets bytes of its own.
        client?.Deliver(new TransportEvent(TransportEventKind.Data, 0, packet.ToArray(), delivery));
    }

    public void Disconnect(int connection, byte[]? farewell = null)
    {
        InMemoryClientTransport? client;
        lock (gate)
        {
            if (!clients.Remove(connection, out client)) return;
        }
        if (farewell is not null) client.Deliver(new TransportEvent(TransportEventKind.Data, 0, farewell));
        client.Deliver(new TransportEvent(TransportEventKind.Disconnected, 0, Reason: "The service closed the connection."));
    }

    public int PendingReliable(int connection)
    {
        InMemoryClientTransport? client;
        lock (gate) clients.TryGetValue(connection, out client);
        return client?.pendingCount ?? 0;
    }

    public string AddressOf(int connection)
    {
        lock (gate) return clients.TryGetValue(connection, out var c) ? c.address : "";
    }

    /// <summary>An unreliable packet larger than one datagram is lost here too, as it would be over UDP.</summary>
    internal static bool Fits(int packetBytes, Delivery delivery) => delivery == Delivery.Reliable || packetBytes <= Protocol.MaxStreamPacketBytes;

    internal void FromClient(InMemoryClientTransport client, byte[] packet, Delivery delivery)
    {
        if (!Fits(packet.Length, delivery)) return;
        lock (gate)
        {
            if (clients.ContainsKey(client.id)) incoming.Enqueue(new TransportEvent(TransportEventKind.Data, client.id, packet, delivery));
        }
    }

    /// <summary>What the client sent and the service has not polled yet is lost, as on a network that fails.</summary>
    internal void LoseInFlight(InMemoryClientTransport client)
    {
        lock (gate)
        {
            var kept = incoming.Where(e => e.Connection != client.id || e.Kind != TransportEventKind.Data).ToList();
            incoming.Clear();
            foreach (TransportEvent e in kept) incoming.Enqueue(e);
        }
    }

    internal void ClientLeft(InMemoryClientTransport client)
    {
        lock (gate)
        {
            if (clients.Remove(client.id)) incoming.Enqueue(new TransportEvent(TransportEventKind.Disconnected, client.id, Reason: "The client closed the connection.", ClosedByPeer: true));
        }
    }

    /// <summary>Drops every client, each of which learns it was disconnected.</summary>
    public void Dispose()
    {
        List<InMemoryClientTransport> all;
        lock (gate)
        {
            disposed = true;
            all = clients.Values.ToList();
            clients.Clear();
        }
        foreach (var c in all) c.Deliver(new TransportEvent(TransportEventKind.Disconnected, 0, Reason: "The service stopped."));
    }
}
