/*
 * Relays packets among clients put into groups in the order they connect: each Step drains the
 * transport's events and handles them in turn, giving new connections a group and forwarding data
 * within it.
 */
using Cubeyard.Net.Transport;

namespace Cubeyard.Benchmarks.Network;

/// <summary>The baseline: each packet goes unchanged to the other members of its sender's group, as the transport delivered it.</summary>
internal sealed class BareRelay
{
    private readonly IServerTransport transport;
    private readonly int groupSize;
    private readonly List<TransportEvent> events = new();
    private readonly List<List<int>> groups = new();
    /// <summary>
    /// Holds the same list objects as groups, so members who connect later are seen by earlier ones
    /// too.
    /// </summary>
    private readonly Dictionary<int, List<int>> groupOf = new();

    public BareRelay(IServerTransport transport, int groupSize)
    {
        this.transport = transport;
        this.groupSize = groupSize;
    }

    public void Step()
    {
        events.Clear();
        transport.Poll(events);
        foreach (TransportEvent e in events)
        {
            if (e.Kind == TransportEventKind.Connected)
            {
                // Only the last group takes members; with a groupSize of 10, the 11th connection
                // opens the second.
                if (groups.Count == 0 || groups[^1].Count == groupSize) groups.Add(new List<int>());
                groups[^1].Add(e.Connection);
                groupOf[e.Connection] = groups[^1];
            }
            else if (e.Kind == TransportEventKind.Data && groupOf.TryGetValue(e.Connection, out List<int>? group))
            {
                foreach (int peer in group)
                    if (peer != e.Connection) transport.Send(peer, e.Data!, e.Delivery);
            }
        }
    }
}
