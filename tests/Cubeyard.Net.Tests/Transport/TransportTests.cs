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
        network.Poll(serverEvents);
        int id = Assert.Single(serverEvents).Connection;
        Assert.Equal("10.0.0.1", network.AddressOf(id));

        client.Send(new byte[] { 1, 2 }, Delivery.Reliable);
        network.Send(id, new byte[] { 3 }, Delivery.Sequenced);
        Assert.Equal(1, network.PendingReliable(id));
        serverEvents.Clear();
        network.Poll(serverEvents);
        Assert.Equal(new byte[] { 1, 2 }, Assert.Single(serverEvents).Data);

        var clientEvents = new List<TransportEvent>();
        client.Poll(clientEvents);
        Assert.Equal(new[] { TransportEventKind.Connected, TransportEventKind.Data }, clientEvents.Select(e => e.Kind));

        client.Disconnect();
        serverEvents.Clear();
        network.Poll(serverEvents);
        Assert.Equal(TransportEventKind.Disconnected, Assert.Single(serverEvents).Kind);
    }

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
        using var server = new UdpServerTransport(0, lanVisible: false);
        using var client = new UdpClientTransport("127.0.0.1", server.Port);
        var serverEvents = new List<TransportEvent>();
        var clientEvents = new List<TransportEvent>();
        var big = new byte[40_000];
        new Random(1).NextBytes(big);
        bool sent = false;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            server.Poll(serverEvents);
            client.Poll(clientEvents);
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
        Assert.Contains(data, e => e.Delivery == Delivery.Reliable && e.Data!.AsSpan().SequenceEqual(big));
        Assert.Contains(data, e => e.Delivery == Delivery.Sequenced && e.Data![0] == 9);
        Assert.Equal("127.0.0.1", server.AddressOf(serverEvents[0].Connection));
    }

    [Fact]
    public void The_udp_librarys_own_lines_reach_the_routed_log_one_line_each_and_a_few_a_second()
    {
        var lines = new List<string>();
        UdpLog.Route(line => { lock (lines) lines.Add(line); });
        var clock = Stopwatch.StartNew();
        using var server = new UdpServerTransport(0, lanVisible: false);
        Assert.ThrowsAny<SocketException>(() => new UdpServerTransport(server.Port, lanVisible: false));
        var random = new Random(5);
        using (var junk = new UdpClient())
        {
            var target = new IPEndPoint(IPAddress.Loopback, server.Port);
            var events = new List<TransportEvent>();
            for (int i = 0; i < 3000; i++)
            {
                var datagram = new byte[random.Next(1, 100)];
                random.NextBytes(datagram);
                junk.Send(datagram, datagram.Length, target);
                if (i % 100 == 0) server.Poll(events);
            }
            Assert.Empty(events);
        }
        double seconds = clock.Elapsed.TotalSeconds;
        lock (lines)
        {
            Assert.Contains(lines, l => l.StartsWith(UdpLog.Prefix, StringComparison.Ordinal) && l.Contains("Bind", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains('\n'));
            // Unrouted, about every other junk datagram printed a line.
            Assert.True(lines.Count <= (Math.Ceiling(seconds) + 1) * 12, $"{lines.Count} lines in {seconds:F1} s");
        }
    }
}
