using System.Diagnostics;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;
using Cubeyard.Server;

namespace Cubeyard.Benchmarks.Network;

/// <summary>
/// A room holding 100,000 cached block instantiations; a client joins over loopback UDP. Prints how long
/// until a protocol-level joiner has received them all and until an engine joiner has built them all,
/// with the bytes each received, and as a baseline the time bare LiteNetLib takes for the same bytes.
/// </summary>
internal static class LateJoinScenario
{
    private const int Blocks = 100_000;

    public static void Run()
    {
        // The room is filled faster than a client may send, so the filler's rate limit is lifted for this run.
        var limits = new ServiceLimits { MessagesPerSecond = 10_000_000, BytesPerSecond = 1e10 };
        var service = new RoomService(new UdpServerTransport(0, lanVisible: false), new RealClock(), limits);
        service.Start();
        try
        {
            Fill(service);
            Console.WriteLine($"Late join into a room of {service.CachedEntries("world"):N0} cached instantiations, loopback UDP:");

            (TimeSpan protocolTime, long protocolBytes) = JoinWithProtocolClient(service.Port);
            Console.WriteLine($"  protocol joiner: all received in {protocolTime.TotalMilliseconds:F0} ms, {protocolBytes / 1024.0 / 1024.0:F2} MiB ({protocolBytes / (double)Blocks:F1} bytes per object)");

            (TimeSpan engineTime, long engineBytes) = JoinWithEngine(service.Port);
            Console.WriteLine($"  engine joiner:   all {Blocks:N0} objects built in {engineTime.TotalMilliseconds:F0} ms, {engineBytes / 1024.0 / 1024.0:F2} MiB received");

            TimeSpan bare = BareTransfer(protocolBytes);
            Console.WriteLine($"  bare LiteNetLib: the same bytes in 1,100-byte reliable packets in {bare.TotalMilliseconds:F0} ms");
        }
        finally
        {
            service.Dispose();
        }
    }

    private static void Until(Func<bool> done, Action step, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(120)) throw new TimeoutException(what);
            step();
            Thread.Yield();
        }
    }

    private static void Fill(RoomService service)
    {
        var filler = new ProtocolClient(service.Port);
        filler.Send(new Hello(Protocol.Version, "bench", "filler"));
        filler.Send(new CreateRoom("world", 20, true, true, new Dictionary<string, object?>(), Array.Empty<string>(), null));
        Until(() => filler.inRoom, () => filler.Poll(null), "the filler to enter");
        var packets = new PacketBuilder();
        for (int n = 1; n <= Blocks; n++)
        {
            packets.Add(new Instantiate(filler.actor * Protocol.ViewsPerActor + n, "Blocks/Blockx1x1x", new NetVector3(n % 300, n / 90_000, n / 300 % 300),
                new NetQuaternion(0, 0, 0, 1), 0, true, false, ValueBlob.Encode(new object?[] { n % 16 })));
            if (n % 2000 == 0 || n == Blocks)
            {
                foreach (byte[] p in packets.TakeAll()) filler.transport.Send(p, Delivery.Reliable);
                // Keep the keepalive flowing while the cache fills.
                filler.Poll(null);
            }
        }
        Until(() => service.CachedEntries("world") >= Blocks, () => filler.Poll(null), "the cache to fill");
    }

    private static (TimeSpan, long) JoinWithProtocolClient(int port)
    {
        var joiner = new ProtocolClient(port);
        joiner.Send(new Hello(Protocol.Version, "bench", "joiner"));
        Until(() => joiner.welcomed, () => joiner.Poll(null), "the joiner's welcome");
        long before = joiner.transport.BytesReceived;
        int received = 0;
        var clock = Stopwatch.StartNew();
        joiner.Send(new JoinRoom("world", null));
        Until(() => received >= Blocks, () => joiner.Poll((_, m) => { if (m is Instantiated) received++; }), "the replay");
        TimeSpan time = clock.Elapsed;
        long bytes = joiner.transport.BytesReceived - before;
        joiner.transport.Dispose();
        return (time, bytes);
    }

    private static (TimeSpan, long) JoinWithEngine(int port)
    {
        using var host = new TestHost(engine => engine.Templates.Register("Blocks/Blockx1x1x", root => root.AddComponent<NetworkView>()));
        var transport = new UdpClientTransport("127.0.0.1", port);
        Engine.Networking.Network.Connect(transport, "bench");
        Until(() => Engine.Networking.Network.InLobby, () => host.Step(), "the engine joiner in the lobby");
        long before = transport.BytesReceived;
        var clock = Stopwatch.StartNew();
        Engine.Networking.Network.JoinRoom("world");
        Until(() => Engine.Networking.Network.InRoom && host.engine.Scenes.activeScene.objectCount >= Blocks, () => host.Step(), "the engine joiner's objects");
        return (clock.Elapsed, transport.BytesReceived - before);
    }

    private static TimeSpan BareTransfer(long bytes)
    {
        using var server = new UdpServerTransport(0, lanVisible: false, maxIncomingPacketBytes: 4096);
        var client = new UdpClientTransport("127.0.0.1", server.Port);
        var events = new List<TransportEvent>();
        int connection = -1;
        Until(() => connection >= 0, () =>
        {
            events.Clear();
            server.Poll(events);
            client.Poll(new List<TransportEvent>());
            foreach (TransportEvent e in events) if (e.Kind == TransportEventKind.Connected) connection = e.Connection;
        }, "the bare connection");
        var packet = new byte[1100];
        long packets = (bytes + packet.Length - 1) / packet.Length, got = 0;
        var clientEvents = new List<TransportEvent>();
        var clock = Stopwatch.StartNew();
        for (long i = 0; i < packets; i++) server.Send(connection, packet, Delivery.Reliable);
        Until(() => got >= packets, () =>
        {
            clientEvents.Clear();
            client.Poll(clientEvents);
            server.Poll(events);
            got += clientEvents.Count(e => e.Kind == TransportEventKind.Data);
        }, "the bare transfer");
        TimeSpan time = clock.Elapsed;
        client.Dispose();
        return time;
    }
}
