using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;
using Cubeyard.Server;

namespace Cubeyard.Benchmarks.Network;

/// <summary>
/// Two honest players in a room of the room service over loopback UDP, each sending a numbered reliable
/// call and a stream update twenty times a second, while a third party attacks the service for a fixed
/// time with a bounded mix, spread over addresses of 127.0.0.0/8: junk datagrams, junk after connecting,
/// short messages claiming huge arrays, password guesses, half-open handshakes, and from inside the
/// players' room broken authority rules, stream batches larger than a datagram, buffered calls with
/// new method names on scene objects, joins and leaves in quick succession, and a flood of calls relayed
/// to everyone in the room (a flooder that is closed comes back from another address). Prints the players' delivery delay (median and 99th percentile)
/// before and during the attack, the calls lost (there must be none), and the managed memory before the
/// attack and after it (it must come back).
/// </summary>
internal static class SoakScenario
{
    private const int Hz = 20;
    private const string RoomName = "Play", VaultName = "Vault";
    // A short attack first warms up what the service and the library make once, so memory is compared warm; the quiet
    // phase after it outlasts the service's handshake time-out, so the warm-up leaves nothing half open.
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(3), Quiet = TimeSpan.FromSeconds(12), CoolDown = TimeSpan.FromSeconds(15);

    /// <summary>One kind of attack: how many a second, and what one of them does.</summary>
    private sealed record Kind(string name, double perSecond, Action<Attacker> once)
    {
        public long done;
    }

    /// <param name="attackSeconds">How long the attack lasts.</param>
    public static void Run(int attackSeconds = 12)
    {
        TimeSpan Attack = TimeSpan.FromSeconds(attackSeconds);
        Console.WriteLine($"Soak: two players ({Hz} reliable calls and {Hz} stream updates a second each) over loopback UDP, " +
            $"{Attack.TotalSeconds:F0} s of attacks from spread loopback addresses.");
        // As the headless service does, the library's lines go through a log; here they are only counted.
        int serviceLines = 0, libraryLines = 0;
        UdpLog.Route(_ => Interlocked.Increment(ref libraryLines));
        using var service = new RoomService(new UdpServerTransport(0, lanVisible: false), new RealClock(), log: _ => Interlocked.Increment(ref serviceLines));
        service.Start();
        var players = new[] { new Player(service.Port, "Ann"), new Player(service.Port, "Bob") };
        SetUp(players);

        var clock = Stopwatch.StartNew();
        var warmUp = new Attacker(service.Port, players, firstAddress: 40_000);
        RunAttack(warmUp, players, clock, WarmUp, phase: 0);
        Play(players, clock, Quiet, phase: 0);
        long memoryBefore = SettledMemory();
        int linesBefore = serviceLines + libraryLines;

        var attacker = new Attacker(service.Port, players, firstAddress: 0);
        RunAttack(attacker, players, clock, Attack, phase: 1);
        // The cool-down lets the service close what the attack left half open; the players keep playing.
        Play(players, clock, CoolDown, phase: 2);
        foreach (Player p in players) p.Drain(TimeSpan.FromSeconds(1));
        long memoryAfter = SettledMemory();

        Console.WriteLine($"  attack mix: {string.Join(", ", attacker.kinds.Select(k => $"{k.name} {k.done}"))}; flooders closed {attacker.floodersClosed}");
        for (int phase = 0; phase < 3; phase++)
        {
            string name = phase switch { 0 => "quiet", 1 => "under attack", _ => "after" };
            var (callMedian, callP99) = Merge(players.Select(p => p.callDelay[phase])).Percentiles();
            var (streamMedian, streamP99) = Merge(players.Select(p => p.streamDelay[phase])).Percentiles();
            Console.WriteLine($"  {name,-13} calls median {callMedian / 1000:F2} ms, p99 {callP99 / 1000:F2} ms; streams median {streamMedian / 1000:F2} ms, p99 {streamP99 / 1000:F2} ms");
        }
        long sent = players.Sum(p => p.callsSent), received = players.Sum(p => p.callsReceived);
        string closed = string.Join(", ", players.Where(p => p.closedBecause is not null).Select(p => $"{p.name}: {p.closedBecause}"));
        Console.WriteLine($"  calls lost: {sent - received} of {sent}; players closed: {(closed.Length == 0 ? "none" : closed)}");
        Console.WriteLine($"  live managed heap: {memoryBefore / 1048576.0:F2} MiB before the attack, {memoryAfter / 1048576.0:F2} MiB after; " +
            $"the service holds {service.ConnectionCount} connections, {service.RoomCount} rooms and {service.CachedEntries(RoomName)} cached entries at the end");
        Console.WriteLine($"  log lines during the attack and after: {serviceLines + libraryLines - linesBefore} ({serviceLines} from the service and {libraryLines} from the UDP library in all)");
        foreach (Player p in players) p.client.transport.Dispose();
    }

    private static void RunAttack(Attacker attacker, Player[] players, Stopwatch clock, TimeSpan length, int phase)
    {
        var thread = new Thread(() => attacker.Run(length)) { IsBackground = true, Name = "Attacker" };
        thread.Start();
        Play(players, clock, length, phase);
        thread.Join();
    }

    private static LatencyLog Merge(IEnumerable<LatencyLog> logs)
    {
        var all = new LatencyLog();
        foreach (LatencyLog l in logs) all.AddAll(l);
        return all;
    }

    /// <summary>
    /// The live managed heap as a full, compacting collection found it. Read from that collection's own
    /// record: the service's and the library's threads keep allocating, so a count taken after it would include their garbage.
    /// </summary>
    private static long SettledMemory()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GCMemoryInfo info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        return info.HeapSizeBytes - info.FragmentedBytes;
    }

    private static void SetUp(Player[] players)
    {
        var clock = Stopwatch.StartNew();
        foreach (Player p in players) p.client.Send(new Hello(Protocol.Version, "soak", p.name));
        players[0].client.Send(new CreateRoom(RoomName, 20, true, true, new Dictionary<string, object?>(), Array.Empty<string>(), null));
        bool joinSent = false;
        while (!players.All(p => p.client.inRoom) || !players[0].seesOther)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("The soak's players did not meet.");
            foreach (Player p in players) p.Poll();
            if (!joinSent && players[0].client.inRoom)
            {
                players[1].client.Send(new JoinRoom(RoomName, null));
                joinSent = true;
            }
            Thread.Yield();
        }
        players[0].other = players[1].client.actor;
        players[1].other = players[0].client.actor;
        foreach (Player p in players)
            p.client.Send(new Instantiate(p.View, "MyPlayer", default, new NetQuaternion(0, 0, 0, 1), 0, false, false, ValueBlob.Empty));
    }

    /// <summary>Both players send on their schedule for a while; what they send is tagged with the phase.</summary>
    private static void Play(Player[] players, Stopwatch clock, TimeSpan length, int phase)
    {
        TimeSpan end = clock.Elapsed + length;
        long period = Stopwatch.Frequency / Hz;
        foreach (Player p in players) p.nextSendTicks = Stopwatch.GetTimestamp() + Random.Shared.NextInt64(period);
        while (clock.Elapsed < end)
        {
            long now = Stopwatch.GetTimestamp();
            foreach (Player p in players)
            {
                p.Poll();
                if (now < p.nextSendTicks) continue;
                p.nextSendTicks += period;
                p.SendTick(phase);
            }
            Thread.Yield();
        }
    }

    /// <summary>An honest player: a reliable call numbered in order and a stream update on each tick, and what arrived of the other's.</summary>
    private sealed class Player
    {
        public readonly ProtocolClient client;
        public readonly string name;
        // Room for a few minutes of samples in each phase, so the memory measured is the service's.
        public readonly LatencyLog[] callDelay = { new(4096), new(4096), new(4096) }, streamDelay = { new(4096), new(4096), new(4096) };
        public long nextSendTicks, callsSent, callsReceived;
        public int nextExpected = 1;
        public bool seesOther;
        public string? closedBecause;
        /// <summary>The other player's actor: what the attacker streams into the room is not measured.</summary>
        public int other;
        private ushort sequence;

        public Player(int port, string name)
        {
            client = new ProtocolClient(port);
            this.name = name;
        }

        public int View => client.actor * Protocol.ViewsPerActor + 1;

        public void SendTick(int phase)
        {
            long now = Stopwatch.GetTimestamp();
            client.Send(new Rpc(View, "Tick", RpcTargetCode.Others, 0, ValueBlob.Encode(new object?[] { (int)++callsSent, phase, now })));
            byte[] values = ValueBlob.Encode(new object?[] { now, phase, new NetVector3(1, 2, 3) });
            client.transport.Send(PacketBuilder.Single(new StreamBatch(++sequence, new[] { new StreamEntry(View, values) })), Delivery.Sequenced);
        }

        public void Poll() => client.Poll(OnMessage);

        /// <summary>Keeps reading without sending, so the last calls sent can arrive.</summary>
        public void Drain(TimeSpan length)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < length)
            {
                client.Poll(OnMessage);
                Thread.Yield();
            }
        }

        private void OnMessage(ProtocolClient c, INetMessage m)
        {
            long now = Stopwatch.GetTimestamp();
            switch (m)
            {
                case PlayerJoined: seesOther = true; break;
                case RpcEvent { Method: "Tick" } call:
                    {
                        object?[] args = ValueBlob.Decode(call.Args);
                        int number = (int)args[0]!;
                        // Reliable and ordered: every call arrives, once, in order.
                        if (number != nextExpected) closedBecause ??= $"call {number} arrived where {nextExpected} was due";
                        nextExpected = number + 1;
                        callsReceived++;
                        callDelay[(int)args[1]!].Add((now - (long)args[2]!) * 1_000_000.0 / Stopwatch.Frequency);
                        break;
                    }
                case StreamEvent streams when streams.Sender == other:
                    foreach (StreamEntry e in streams.Views)
                    {
                        object?[] values = ValueBlob.Decode(e.Values);
                        streamDelay[(int)values[1]!].Add((now - (long)values[0]!) * 1_000_000.0 / Stopwatch.Frequency);
                    }
                    break;
                case Goodbye bye: closedBecause = $"{bye.Reason} ({bye.Text})"; break;
            }
        }
    }

    /// <summary>The third party: runs each kind of attack at its rate for the given time, from addresses it spreads over loopback.</summary>
    private sealed class Attacker
    {
        private const int MaxOpen = 200;
        private readonly int port;
        private readonly Player[] players;
        private readonly List<(UdpClientTransport transport, long closeAtTicks)> open = new();
        private readonly List<TransportEvent> events = new();
        private UdpClient[] junkSockets = Array.Empty<UdpClient>();
        private readonly Random random = new(11);
        private readonly IPEndPoint service;
        private int nextAddress;
        private const int BreakerViews = 40;
        private UdpClientTransport? keeper, breaker, churner, flooder;
        private bool flooderIn;
        private ushort batchSequence;
        private int bufferedCalls;
        public int floodersClosed;
        private int breakerActor;
        public readonly List<Kind> kinds;

        /// <param name="firstAddress">Where in the spread of loopback addresses this attacker starts, so two attackers do not share addresses.</param>
        public Attacker(int port, Player[] players, int firstAddress)
        {
            this.port = port;
            nextAddress = firstAddress;
            this.players = players;
            service = new IPEndPoint(IPAddress.Loopback, port);
            kinds = new List<Kind>
            {
                new("junk datagrams", 2000, a => a.JunkDatagram()),
                new("junk after connecting", 10, a => a.Connect(2, a.RandomBytes(1, 200))),
                new("huge counts in 40 bytes", 10, a => a.Connect(2, HugeCount())),
                new("password guesses", 40, a => a.Connect(2, Messages(new Hello(Protocol.Version, "soak", "guess"), new JoinRoom(VaultName, "guess" + a.random.Next())))),
                new("half-open handshakes", 20, a => a.Connect(7)),
                new("broken authority rules", 10, a => a.BreakRules()),
                new("stream batches over a datagram", 10, a => a.BigStreamBatch()),
                new("buffered calls on scene objects", 100, a => a.BufferedCall()),
                new("joins and leaves", 20, a => a.JoinAndLeave()),
                new("flooded calls to the room, by ten", 300, a => a.Flood()),
            };
        }

        private IPAddress NextAddress()
        {
            int n = nextAddress++;
            return new IPAddress(new byte[] { 127, (byte)(1 + n / 50_000 % 200), (byte)(1 + n / 250 % 200), (byte)(1 + n % 250) });
        }

        public void Run(TimeSpan length)
        {
            junkSockets = Enumerable.Range(0, 16).Select(_ => new UdpClient(new IPEndPoint(NextAddress(), 0))).ToArray();
            keeper = Open(long.MaxValue);
            keeper.Send(Messages(new Hello(Protocol.Version, "soak", "keeper"),
                new CreateRoom(VaultName, 20, false, true, new Dictionary<string, object?>(), Array.Empty<string>(), "not-a-guess")), Delivery.Reliable);
            breaker = Open(long.MaxValue);
            breaker.Send(Messages(new Hello(Protocol.Version, "soak", "breaker"), new JoinRoom(RoomName, null)), Delivery.Reliable);
            churner = Open(long.MaxValue);
            churner.Send(Messages(new Hello(Protocol.Version, "soak", "churner")), Delivery.Reliable);

            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < length)
            {
                double seconds = clock.Elapsed.TotalSeconds;
                foreach (Kind k in kinds.Where(k => Environment.GetEnvironmentVariable("SOAK_ONLY") is not { } only || only.Split(',').Any(o => k.name.StartsWith(o))))
                    for (long due = (long)(seconds * k.perSecond); k.done < due; k.done++) k.once(this);
                PollOpen(Stopwatch.GetTimestamp());
                Thread.Yield();
            }
            foreach (var (transport, _) in open) transport.Dispose();
            open.Clear();
            foreach (UdpClient s in junkSockets) s.Dispose();
            // A datagram socket keeps a 64 KiB buffer; the memory measured after the attack is the service's, not the attacker's.
            junkSockets = Array.Empty<UdpClient>();
            keeper.Dispose();
            breaker.Dispose();
            churner.Dispose();
            flooder?.Dispose();
        }

        private void JunkDatagram()
        {
            byte[] datagram = RandomBytes(1, 120);
            junkSockets[random.Next(junkSockets.Length)].Send(datagram, datagram.Length, service);
        }

        private byte[] RandomBytes(int min, int max)
        {
            var bytes = new byte[random.Next(min, max)];
            random.NextBytes(bytes);
            return bytes;
        }

        /// <summary>A property change whose value is eight nested arrays, each claiming a million elements, in about forty bytes.</summary>
        private static byte[] HugeCount()
        {
            var body = new NetWriter();
            body.WriteByte((byte)MessageType.SetRoomProperties);
            body.WriteVarUInt(1);
            body.WriteString("k");
            for (int i = 0; i < NetReader.MaxDepth; i++)
            {
                body.WriteByte((byte)ValueTag.ObjectArray);
                body.WriteVarUInt((1 << 20) - 1);
            }
            body.WriteByte((byte)ValueTag.Null);
            var packet = new NetWriter();
            packet.WriteVarUInt((uint)body.Length);
            packet.WriteBytes(body.Span);
            return packet.ToArray();
        }

        private static byte[] Messages(params INetMessage[] messages)
        {
            var b = new PacketBuilder();
            foreach (INetMessage m in messages) b.Add(m);
            List<byte[]> packets = b.TakeAll();
            return packets.Count == 1 ? packets[0] : throw new InvalidOperationException("The attack's messages do not fit one packet.");
        }

        /// <summary>A new connection from a new address that sends one packet (or none) and is dropped after the given seconds.</summary>
        private void Connect(double seconds, byte[]? packet = null)
        {
            UdpClientTransport t = Open(Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency));
            if (packet is not null) t.Send(packet, Delivery.Reliable);
        }

        private UdpClientTransport Open(long closeAtTicks)
        {
            if (open.Count >= MaxOpen)
            {
                open[0].transport.Dispose();
                open.RemoveAt(0);
            }
            var t = new UdpClientTransport("127.0.0.1", port, localAddress: NextAddress());
            if (closeAtTicks != long.MaxValue) open.Add((t, closeAtTicks));
            return t;
        }

        /// <summary>From inside the players' room: kicks, destroys, property changes, master and owner changes and room objects it has no right to.</summary>
        private void BreakRules()
        {
            if (breakerActor == 0) return;
            int victim = players[0].client.actor, victimView = players[0].View;
            breaker!.Send(Messages(new Kick(victim), new Destroy(victimView), new SetPlayerProperties(victim, new Dictionary<string, object?> { ["Team"] = 9 }),
                new SetMaster(breakerActor), new ChangeOwner(victimView, breakerActor, true, players[0].client.actor), new SetRoomFlags(false, false),
                new Instantiate(breakerActor * Protocol.ViewsPerActor + 1, "MyPlayer", default, new NetQuaternion(0, 0, 0, 1), 0, true, false, ValueBlob.Empty)),
                Delivery.Reliable);
        }

        /// <summary>One batch with a value for each of the breaker's objects, several datagrams long (sent reliably, so its own side splits it).</summary>
        private void BigStreamBatch()
        {
            if (breakerActor == 0) return;
            byte[] values = ValueBlob.Encode(new object?[] { new string('s', 120), new NetVector3(1, 2, 3) });
            var views = Enumerable.Range(1, BreakerViews).Select(v => new StreamEntry(breakerActor * Protocol.ViewsPerActor + v, values)).ToArray();
            breaker!.Send(PacketBuilder.Single(new StreamBatch(++batchSequence, views)), Delivery.Reliable);
        }

        /// <summary>A buffered call on a scene object under a method name never used before, with two kilobytes of arguments.</summary>
        private void BufferedCall()
        {
            if (breakerActor == 0) return;
            breaker!.Send(Messages(new Rpc(5, "Junk" + ++bufferedCalls, RpcTargetCode.AllBuffered, 0, ValueBlob.Encode(new object?[] { new string('b', 2048) }))), Delivery.Reliable);
        }

        /// <summary>Ten calls to everyone else in the room in one packet, each within the sender's own message rate.</summary>
        private void Flood()
        {
            if (flooder is null)
            {
                flooder = Open(long.MaxValue);
                flooder.Send(Messages(new Hello(Protocol.Version, "soak", "flooder"), new JoinRoom(RoomName, null)), Delivery.Reliable);
                flooderIn = false;
                return;
            }
            if (!flooderIn) return;
            var b = new PacketBuilder();
            byte[] args = ValueBlob.Encode(new object?[] { new string('f', 300) });
            for (int i = 0; i < 10; i++) b.Add(new Rpc(5, "Flood", RpcTargetCode.Others, 0, args));
            foreach (byte[] packet in b.TakeAll()) flooder.Send(packet, Delivery.Reliable);
        }

        private void PollFlooder()
        {
            if (flooder is null) return;
            events.Clear();
            flooder.Poll(events);
            var messages = new List<INetMessage>();
            foreach (TransportEvent e in events.Where(e => e.Kind == TransportEventKind.Data))
                PacketBuilder.ReadPacket(e.Data!, Protocol.MaxPacketBytes, Protocol.MaxPacketBytes, messages);
            if (messages.OfType<RoomJoined>().Any()) flooderIn = true;
            if (events.Any(e => e.Kind == TransportEventKind.Disconnected))
            {
                flooder.Dispose();
                flooder = null;
                floodersClosed++;
            }
        }

        private void JoinAndLeave() => churner!.Send(Messages(new JoinRoom(RoomName, null), new LeaveRoom()), Delivery.Reliable);

        private void PollOpen(long now)
        {
            PollFlooder();
            for (int i = open.Count - 1; i >= 0; i--)
            {
                events.Clear();
                open[i].transport.Poll(events);
                if (now >= open[i].closeAtTicks || events.Any(e => e.Kind == TransportEventKind.Disconnected))
                {
                    open[i].transport.Dispose();
                    open.RemoveAt(i);
                }
            }
            foreach (UdpClientTransport t in new[] { keeper!, breaker!, churner! })
            {
                events.Clear();
                t.Poll(events);
                if (t != breaker || breakerActor != 0) continue;
                var messages = new List<INetMessage>();
                foreach (TransportEvent e in events.Where(e => e.Kind == TransportEventKind.Data))
                    PacketBuilder.ReadPacket(e.Data!, Protocol.MaxPacketBytes, Protocol.MaxPacketBytes, messages);
                if (messages.OfType<RoomJoined>().FirstOrDefault() is not { } joined) continue;
                breakerActor = joined.LocalActor;
                // The objects its oversized stream batches are about.
                var b = new PacketBuilder();
                for (int v = 1; v <= BreakerViews; v++)
                    b.Add(new Instantiate(breakerActor * Protocol.ViewsPerActor + v, "MyPlayer", default, new NetQuaternion(0, 0, 0, 1), 0, false, false, ValueBlob.Empty));
                foreach (byte[] packet in b.TakeAll()) breaker.Send(packet, Delivery.Reliable);
            }
        }
    }
}
