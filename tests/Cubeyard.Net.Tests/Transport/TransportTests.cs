/*
 * Exercises the in-memory and UDP transports through the same polling model: nothing arrives until
 * a side calls Poll, which adds its events to the caller's list. Tests therefore clear a list when
 * they want only new events and keep it when they count over several polls. A service learns a
 * connection's number from its Connected event and uses it to send, look up the address and close.
 * The UDP tests use real loopback sockets, so they loop under a time limit instead of expecting a
 * packet after one poll.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Cubeyard.Net.Transport;

namespace Cubeyard.Net.Tests.Transport;

public class TransportTests
{
    [Fact]
    public void In_memory_connections_carry_packets_both_ways_and_report_closes()
    {
        using var network = new InMemoryNetwork();
        InMemoryClientTransport client = network.Connect("10.0.0.1");
        var serverEvents = new List<TransportEvent>();
        // The service must poll once before it can answer, since the connection number comes with
        // this first event.
        network.Poll(serverEvents);
        int id = Assert.Single(serverEvents).Connection;
        Assert.Equal("10.0.0.1", network.AddressOf(id));

        client.Send(new byte[] { 1, 2 }, Delivery.Reliable);
        network.Send(id, new byte[] { 3 }, Delivery.Sequenced);
        // Counted before the client polls, while the packet sent above is still unread.
        Assert.Equal(1, network.PendingReliable(id));
        serverEvents.Clear();
        network.Poll(serverEvents);
        Assert.Equal(new byte[] { 1, 2 }, Assert.Single(serverEvents).Data);

        var clientEvents = new List<TransportEvent>();
        client.Poll(clientEvents);
        // This is the client's first poll, so its own Connected event comes out ahead of the data
        // that was sent in the meantime.
        Assert.Equal(new[] { TransportEventKind.Connected, TransportEventKind.Data }, clientEvents.Select(e => e.Kind));

        client.Disconnect();
        serverEvents.Clear();
        network.Poll(serverEvents);
        Assert.Equal(TransportEventKind.Disconnected, Assert.Single(serverEvents).Kind);
    }

    /// <summary>
    /// A send to a connection already closed must neither throw nor reach the client: the client
    /// sees just its connect and one disconnect, without the byte sent afterwards.
    /// </summary>
    [Fact]
    public void A_service_side_close_reaches_the_client_once()
    {
        using var network = new InMemoryNetwork();
        InMemoryClientTransport client = network.Connect();
        var events = new List<TransportEvent>();
        network.Poll(events);
        network.Disconnect(events[0].Connection);
        network.Send(events[0].Connection, new byte[] { 1 }, Delivery.Reliable);
        var clientEvents = new List<TransportEvent>();
        client.Poll(clientEvents);
        Assert.Equal(new[] { TransportEventKind.Connected, TransportEventKind.Disconnected }, clientEvents.Select(e => e.Kind));
    }

    [Fact]
    public void Udp_on_loopback_connects_and_carries_reliable_and_sequenced_packets()
    {
        // Port 0 lets the system choose a free port, which the client then takes from server.Port,
        // so runs do not clash over a fixed number.
        using var server = new UdpServerTransport(0, lanVisible: false);
        using var client = new UdpClientTransport("127.0.0.1", server.Port);
        var serverEvents = new List<TransportEvent>();
        var clientEvents = new List<TransportEvent>();
        // Far larger than a usual network frame of about 1,500 bytes, so the reliable path must
        // bring a big payload through whole. The fixed seed gives the same bytes in each run.
        var big = new byte[40_000];
        new Random(1).NextBytes(big);
        bool sent = false;
        var clock = Stopwatch.StartNew();
        // Ends when the service holds two data events or ten seconds have passed. On a timeout the
        // checks below fail, since the lists then lack what they look for.
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            server.Poll(serverEvents);
            client.Poll(clientEvents);
            // Sending waits for the client's own Connected event, and the flag keeps later rounds
            // from sending the pair again.
            if (!sent && clientEvents.Any(e => e.Kind == TransportEventKind.Connected))
            {
                client.Send(big, Delivery.Reliable);
                client.Send(new byte[] { 9 }, Delivery.Sequenced);
                sent = true;
            }
            if (serverEvents.Count(e => e.Kind == TransportEventKind.Data) >= 2) break;
            Thread.Yield();
        }

        Assert.Equal(TransportEventKind.Connected, serverEvents[0].Kind);
        var data = serverEvents.Where(e => e.Kind == TransportEventKind.Data).ToList();
        // Looks each packet up by its delivery kind, because reliable and sequenced packets may
        // arrive in either order.
        Assert.Contains(data, e => e.Delivery == Delivery.Reliable && e.Data!.AsSpan().SequenceEqual(big));
        Assert.Contains(data, e => e.Delivery == Delivery.Sequenced && e.Data![0] == 9);
        Assert.Equal("127.0.0.1", server.AddressOf(serverEvents[0].Connection));
    }

    [Fact]
    public void The_udp_librarys_own_lines_reach_the_routed_log_one_line_each_and_a_few_a_second()
    {
        var lines = new List<string>();
        // The lock is taken here and around the checks because the library may report lines from
        // its own threads while the test reads the list.
        UdpLog.Route(line => { lock (lines) lines.Add(line); });
        var clock = Stopwatch.StartNew();
        using var server = new UdpServerTransport(0, lanVisible: false);
        // One lane binds through the library, which reports the taken port in its own words.
        Assert.ThrowsAny<SocketException>(() => new UdpServerTransport(server.Port, lanVisible: false, lanes: 1));
        var random = new Random(5);
        using (var junk = new UdpClient())
        {
            var target = new IPEndPoint(IPAddress.Loopback, server.Port);
            var events = new List<TransportEvent>();
            // Sends 3,000 datagrams of 1 to 99 random bytes. Polling after every hundredth lets
            // the service work through them during the flood, and none may come out as an event.
            for (int i = 0; i < 3000; i++)
            {
                var datagram = new byte[random.Next(1, 100)];
                random.NextBytes(datagram);
                junk.Send(datagram, datagram.Length, target);
                if (i % 100 == 0) server.Poll(events);
            }
            Assert.Empty(events);
        }
        // The allowed number of lines grows with the time taken: 0.4 s gives (1 + 1) * 12 = 24
        // lines, 2.3 s gives (3 + 1) * 12 = 48. The added second covers a run that touches one
        // more clock second than its length suggests.
        double seconds = clock.Elapsed.TotalSeconds;
        lock (lines)
        {
            Assert.Contains(lines, l => l.StartsWith(UdpLog.Prefix, StringComparison.Ordinal) && l.Contains("Bind", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains('\n'));
            // Unrouted, about every other junk datagram printed a line.
            Assert.True(lines.Count <= (Math.Ceiling(seconds) + 1) * 12, $"{lines.Count} lines in {seconds:F1} s");
        }
    }

    [Fact]
    public void Udp_lanes_share_one_port_spread_the_clients_and_a_second_service_on_it_still_fails()
    {
        // The lanes share the port among themselves, yet the port must still count as taken for
        // another service, whether that one asks for three lanes or one; the two failing
        // constructions below check both.
        using var server = new UdpServerTransport(0, lanVisible: false, lanes: 3);
        Assert.Equal(3, server.LaneCount);
        Assert.ThrowsAny<SocketException>(() => new UdpServerTransport(server.Port, lanVisible: false, lanes: 3));
        Assert.ThrowsAny<SocketException>(() => new UdpServerTransport(server.Port, lanVisible: false, lanes: 1));
        // ToList creates the clients once; a lazy sequence would open new ones on each pass.
        var clients = Enumerable.Range(0, 24).Select(_ => new UdpClientTransport("127.0.0.1", server.Port)).ToList();
        try
        {
            var events = new List<TransportEvent>();
            var connections = new HashSet<int>();
            var clock = Stopwatch.StartNew();
            var clientEvents = new List<TransportEvent>();
            // Connection numbers are gathered in a set across polls, so the loop ends when 24
            // different ones have been seen.
            while (connections.Count < clients.Count)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{connections.Count} of {clients.Count} connected");
                events.Clear();
                server.Poll(events);
                foreach (TransportEvent e in events) if (e.Kind == TransportEventKind.Connected) connections.Add(e.Connection);
                foreach (UdpClientTransport c in clients) c.Poll(clientEvents);
                Thread.Sleep(1);
            }
            // The system spreads clients by their addresses and ports: with 24 of them, more than one lane takes some.
            Assert.True(server.ConnectionsPerLane().Count(n => n > 0) > 1, string.Join(", ", server.ConnectionsPerLane()));
            // Every connection, in whichever lane, carries packets both ways under its own number.
            foreach (int id in connections) server.Send(id, BitConverter.GetBytes(id), Delivery.Reliable);
            // Each client sends its own index, while the service has sent each connection its
            // number, so both directions carry values that tell the connections apart.
            for (int i = 0; i < clients.Count; i++) clients[i].Send(BitConverter.GetBytes(i), Delivery.Reliable);
            var heard = new Dictionary<int, int>();
            // A list and not a set, so that a number delivered twice would show up in the
            // comparison below.
            var replies = new List<int>();
            clock.Restart();
            while (heard.Count < clients.Count || replies.Count < clients.Count)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{heard.Count} heard, {replies.Count} replies");
                events.Clear();
                server.Poll(events);
                foreach (TransportEvent e in events) if (e.Kind == TransportEventKind.Data) heard[e.Connection] = BitConverter.ToInt32(e.Data!);
                foreach (UdpClientTransport c in clients)
                {
                    // The list is shared by the clients in turn; without clearing it, one client's
                    // reply would be counted again for the next.
                    clientEvents.Clear();
                    c.Poll(clientEvents);
                    foreach (TransportEvent e in clientEvents) if (e.Kind == TransportEventKind.Data) replies.Add(BitConverter.ToInt32(e.Data!));
                }
                Thread.Sleep(1);
            }
            // Sorted because arrival order across clients is not fixed. 24 replies that equal the
            // 24 connection numbers mean none was lost or doubled.
            Assert.Equal(connections.Order(), replies.Order());
            // Indexes 0 to 23 must each turn up on a connection of their own, so no lane mixed two
            // clients into one number.
            Assert.Equal(Enumerable.Range(0, clients.Count), heard.Values.Order());
            Assert.Equal(connections.Order(), heard.Keys.Order());
        }
        finally { foreach (UdpClientTransport c in clients) c.Dispose(); }
    }

    [Fact]
    public void Driven_clients_sockets_tell_at_once_which_has_datagrams_waiting_and_a_closed_one_has_none()
    {
        using var server = new UdpServerTransport(0, lanVisible: false, lanes: 1);
        // Three driven clients on one service, so that the packet sent to one of them leaves two
        // whose sockets should stay quiet.
        var clients = Enumerable.Range(0, 3).Select(_ => new UdpClientTransport("127.0.0.1", server.Port, driven: true)).ToList();
        try
        {
            var serverEvents = new List<TransportEvent>();
            var clientEvents = clients.Select(_ => new List<TransportEvent>()).ToList();
            var clock = Stopwatch.StartNew();
            // Driven clients send and read only when told; each is told until the service knows all three.
            while (serverEvents.Count(e => e.Kind == TransportEventKind.Connected) < 3 || clientEvents.Any(l => l.All(e => e.Kind != TransportEventKind.Connected)))
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "The clients did not connect.");
                server.Poll(serverEvents);
                for (int i = 0; i < clients.Count; i++)
                {
                    clients[i].Poll(clientEvents[i]);
                    clients[i].Update(1);
                }
                Thread.Sleep(1);
            }
            // Removes the connect events, so that what the lists hold afterwards comes from the
            // packet sent next.
            foreach (List<TransportEvent> l in clientEvents) l.Clear();
            // One connection gets a packet: exactly one client must find it, on a socket the check showed ready.
            int target = serverEvents.First(e => e.Kind == TransportEventKind.Connected).Connection;
            server.Send(target, [7, 7], Delivery.Reliable);

            // Kept now because the Socket property turns null once a client is closed.
            var sockets = clients.Select(c => c.Socket!).ToList();
            Assert.Equal(3, sockets.Distinct().Count());
            var ready = new List<Socket>();
            List<int> got = [];
            while (got.Count == 0)
            {
                // The clock still runs from the start of the test; as connecting had to finish
                // within ten seconds, about ten remain for this part.
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "No socket showed the packet.");
                // Socket.Select removes the sockets that are not ready from the list, so it has to
                // be filled again in each round.
                ready.Clear();
                ready.AddRange(sockets);
                // The timeout is in microseconds: 10,000 is 10 ms, after which an empty list means
                // that nothing was waiting.
                Socket.Select(ready, null, null, 10_000);
                // Only a socket shown ready is read, as the load-test client does; the packet must be on one of those.
                for (int i = 0; i < clients.Count; i++)
                {
                    if (!ready.Contains(sockets[i])) continue;
                    clients[i].Poll(clientEvents[i]);
                    if (clientEvents[i].Any(e => e.Kind == TransportEventKind.Data && e.Data!.SequenceEqual(new byte[] { 7, 7 }))) got.Add(i);
                }
                server.Poll(serverEvents);
            }
            Assert.Single(got);
            // Summed over the three clients, so a second copy at the same client or a stray one at
            // another would fail here.
            Assert.Equal(1, clientEvents.Sum(l => l.Count(e => e.Kind == TransportEventKind.Data)));

            // After closing, Socket is null, so a loop that gathers sockets for Select has to
            // leave out closed clients.
            clients[got[0]].Disconnect();
            Assert.Null(clients[got[0]].Socket);
        }
        finally { foreach (UdpClientTransport c in clients) c.Dispose(); }
    }
}
