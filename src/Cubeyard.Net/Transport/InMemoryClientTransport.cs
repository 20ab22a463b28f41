/*
 * Queues events for one client until it polls, and hands its packets to the network's incoming
 * queue. The constructor queues Connected, so the first poll reports it, and Deliver adds what the
 * service sends. Once either end sets closed, Deliver and Send do nothing.
 */
namespace Cubeyard.Net.Transport;

/// <summary>A client's end of an <see cref="InMemoryNetwork"/> connection.</summary>
public sealed class InMemoryClientTransport : IClientTransport
{
    private readonly InMemoryNetwork network;
    private readonly object gate = new();
    private readonly Queue<TransportEvent> inbox = new();
    private bool closed;
    /// <summary>
    /// Data events not yet polled, which the network reports as PendingReliable.
    /// </summary>
    private int pendingData;

    internal readonly int id;
    internal readonly string address;

    internal InMemoryClientTransport(InMemoryNetwork network, int id, string address)
    {
        this.network = network;
        this.id = id;
        this.address = address;
        inbox.Enqueue(new TransportEvent(TransportEventKind.Connected, 0));
    }

    internal int pendingCount
    {
        get { lock (gate) return pendingData; }
    }

    internal void Deliver(TransportEvent e)
    {
        lock (gate)
        {
            if (closed) return;
            inbox.Enqueue(e);
            if (e.Kind == TransportEventKind.Data) pendingData++;
            // Set after queueing, so this last event is still polled.
            if (e.Kind == TransportEventKind.Disconnected) closed = true;
        }
    }

    public void Poll(List<TransportEvent> into)
    {
        lock (gate)
        {
            while (inbox.Count > 0) into.Add(inbox.Dequeue());
            pendingData = 0;
        }
    }

    public void Send(byte[] packet, Delivery delivery)
    {
        lock (gate)
        {
            if (closed) return;
        }
        // Called outside the gate: the network's Connect can hold its own gate while taking this
        // one, so nesting them here would reverse the lock order.
        network.FromClient(this, packet, delivery);
    }

    public void Disconnect()
    {
        lock (gate)
        {
            if (closed) return;
            closed = true;
            inbox.Clear();
            pendingData = 0;
        }
        network.ClientLeft(this);
    }

    public void Cut()
    {
        lock (gate)
        {
            if (closed) return;
            closed = true;
            inbox.Clear();
            pendingData = 0;
            // Queued directly, since Deliver refuses once closed is set.
            inbox.Enqueue(new TransportEvent(TransportEventKind.Disconnected, 0, Reason: "Timeout"));
        }
        network.LoseInFlight(this);
    }

    public void Dispose() => Disconnect();
}
