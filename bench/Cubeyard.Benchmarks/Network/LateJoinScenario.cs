using System.Diagnostics;
using Cubeyard.Benchmarks.Worlds;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Content;
using Cubeyard.Game.Shared;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;
using Cubeyard.Net;
using Cubeyard.Server.Hosting;
using Cubeyard.Server;

namespace Cubeyard.Benchmarks.Network;

/// <summary>
/// A room holding the 100,000 blocks of the generated towers world as cached room objects of the real
/// block templates; a client joins over loopback UDP. Prints how long until a protocol-level joiner has
/// received them all, and until the game itself (the real content, entering the game scene as the server
/// browser does, with its real per-frame budget) has built them all, with its longest frames (targets:
/// all built within 2 s, no frame over 100 ms; frames start at most 60 times a second, as in the
/// window, and a frame's time is its own work), the bytes each received, and as a baseline the time bare
/// LiteNetLib takes for the same bytes.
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

            // The first join warms the code a join runs; the second is measured.
            JoinWithGame(service.Port, paced: true);
            GameJoin game = JoinWithGame(service.Port, paced: true);
            Console.WriteLine($"  game joiner:     all {Blocks:N0} blocks built in {game.time.TotalMilliseconds:F0} ms (target 2,000) over {game.frames} frames, {game.bytes / 1024.0 / 1024.0:F2} MiB received");
            Console.WriteLine($"    longest frame {game.longest:F1} ms (target 100), the frame that loads the game scene {game.sceneFrame:F1} ms, longest of the rest {game.longestAfterScene:F1} ms");
            GameJoin unpaced = JoinWithGame(service.Port, paced: false);
            Console.WriteLine($"  the same join with no per-frame budget: built in {unpaced.time.TotalMilliseconds:F0} ms over {unpaced.frames} frames, longest frame {unpaced.longest:F1} ms");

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
        var properties = new Dictionary<string, object?>
        {
            [PropertyKeys.GameMode] = (int)GameMode.Creative_Free,
            [PropertyKeys.MapTexture] = 0,
            [PropertyKeys.PvP] = false,
            [PropertyKeys.MaxVehicles] = 25,
            [PropertyKeys.VehiclesCount] = 0,
        };
        filler.Send(new CreateRoom("world", 20, true, true, properties, Array.Empty<string>(), null));
        Until(() => filler.inRoom, () => filler.Poll(null), "the filler to enter");
        var packets = new PacketBuilder();
        int n = 0;
        foreach (TowersWorld.PlacedBlock b in new TowersWorld(Blocks).Blocks())
        {
            n++;
            packets.Add(new Instantiate(filler.actor * Protocol.ViewsPerActor + n, ResourcePaths.Block(b.element), new NetVector3(b.position.x, b.position.y, b.position.z),
                new NetQuaternion(0, 0, 0, 1), 0, true, false, ValueBlob.Encode(new object?[] { b.material })));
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

    private sealed record GameJoin(TimeSpan time, int frames, long bytes, double longest, double sceneFrame, double longestAfterScene);

    /// <summary>Enters the game scene on joining, as the server browser does.</summary>
    private sealed class EnterGame : NetworkBehaviour
    {
        public override void OnJoinedRoom() => Engine.Networking.Network.LoadLevel(CreativeMapScene.Name);
    }

    private static GameJoin JoinWithGame(int port, bool paced)
    {
        OfflineService.Install();
        using var host = new TestHost(GameContent.Register, workClock: new RealClock());
        host.frameTime = 1f / 60f;
        if (!paced) host.engine.GetSystem<NetworkSystem>()!.replayBudgetMs = float.PositiveInfinity;
        new GameObject("Lobby").AddComponent<EnterGame>();
        var transport = new UdpClientTransport("127.0.0.1", port);
        Engine.Networking.Network.Connect(transport, "bench");
        Until(() => Engine.Networking.Network.InLobby, () => host.Step(), "the game joiner in the lobby");
        long before = transport.BytesReceived;
        var frame = new Stopwatch();
        double longest = 0, sceneFrame = 0, longestAfterScene = 0;
        int frames = 0;
        bool inGame = false;
        var clock = Stopwatch.StartNew();
        Engine.Networking.Network.JoinRoom("world");
        Until(() => inGame && Engine.Networking.Network.InRoom && !Engine.Networking.Network.IsJoiningRoomObjects && host.engine.Scenes.activeScene.objectCount >= Blocks, () =>
        {
            frame.Restart();
            host.Step();
            double ms = frame.Elapsed.TotalMilliseconds;
            // Frames start no faster than the window's 60 a second, so each takes what arrived meanwhile, as in the game.
            while (frame.Elapsed.TotalMilliseconds < 1000.0 / 60.0) Thread.Yield();
            frames++;
            longest = Math.Max(longest, ms);
            if (!inGame && host.engine.Scenes.activeScene.name == CreativeMapScene.Name) { inGame = true; sceneFrame = ms; }
            else if (inGame) longestAfterScene = Math.Max(longestAfterScene, ms);
        }, "the game joiner's blocks");
        TimeSpan time = clock.Elapsed;
        return new GameJoin(time, frames, transport.BytesReceived - before, longest, sceneFrame, longestAfterScene);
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
