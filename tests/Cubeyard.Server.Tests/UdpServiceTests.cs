/*
 * Runs the service over real UDP on loopback and checks what raw clients receive. Some tests let
 * the service run by itself, and their waiting helper only polls the clients; another steps the
 * service by hand, so that it can choose which packets fall into one step. Waits end as soon as a
 * condition holds and give up after ten seconds of real time. Clients join in stages, since a
 * message for the rest of the room needs the others to be in it first. The last test starts no
 * service and only checks the executable's exit code.
 */
using System.Diagnostics;
using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;
using Cubeyard.Server.Hosting;

namespace Cubeyard.Server.Tests;

public class UdpServiceTests
{
    /// <summary>
    /// Checks the condition before polling, so one that already holds returns at once. It does not
    /// step the service and therefore fits only a service that runs by itself.
    /// </summary>
    private static void Until(Func<bool> condition, params RawClient[] clients)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException();
            foreach (RawClient c in clients) c.Poll();
            Thread.Yield();
        }
    }

    [Fact]
    public void The_embedded_service_serves_rooms_and_calls_over_loopback()
    {
        var lines = new List<string>();
        using EmbeddedService service = EmbeddedService.Start(0, lanVisible: false, line => { lock (lines) lines.Add(line); });
        var a = new RawClient(new UdpClientTransport("127.0.0.1", service.Port));
        var b = new RawClient(new UdpClientTransport("127.0.0.1", service.Port));
        a.Send(new Hello(Protocol.Version, "v", "A"));
        b.Send(new Hello(Protocol.Version, "v", "B"));
        Until(() => a.Has<Welcome>() && b.Has<Welcome>(), a, b);
        a.Send(new CreateRoom("R", 4, true, true, new Dictionary<string, object?>(), Array.Empty<string>(), null));
        Until(() => a.Has<RoomJoined>(), a, b);
        b.Send(new JoinRoom("R", null));
        // Both sides are waited for: b must be in the room to make the call, and a must have seen
        // b join before a call to the others can be expected to reach it.
        Until(() => b.Has<RoomJoined>() && a.Has<PlayerJoined>(), a, b);
        b.Send(new Rpc(5, "Hi", RpcTargetCode.Others, 0, ValueBlob.Encode(new object?[] { "there" })));
        Until(() => a.Has<RpcEvent>(), a, b);
        Assert.Equal(new object?[] { "there" }, ValueBlob.Decode(a.Last<RpcEvent>().Args));
        a.transport.Disconnect();
        b.transport.Disconnect();
        // The log callback may run while the test reads, so both sides take the lock on the list.
        lock (lines) Assert.Contains(lines, l => l.Contains("Room \"R\" created"));
    }

    [Fact]
    public void A_closed_client_learns_why_over_udp()
    {
        using EmbeddedService service = EmbeddedService.Start(0, lanVisible: false);
        var early = new RawClient(new UdpClientTransport("127.0.0.1", service.Port));
        // No hello was sent, so the service treats the join as malformed data and says goodbye
        // with that reason.
        early.Send(new JoinRoom("R", null));
        Until(() => early.disconnected, early);
        Assert.Equal(ServiceDisconnectReason.MalformedData, early.Last<Goodbye>().Reason);
    }

    /// <summary>A service over loopback UDP that the test steps itself, so it decides which packets one step handles.</summary>
    private sealed class SteppedUdpService : IDisposable
    {
        public readonly RoomService service;
        public readonly List<string> log = new();

        public SteppedUdpService(ServiceLimits? limits = null)
        {
            service = new RoomService(new UdpServerTransport(0, lanVisible: false), new RealClock(), limits, line => { lock (log) log.Add(line); });
        }

        public RawClient Connect(string nick)
        {
            var c = new RawClient(new UdpClientTransport("127.0.0.1", service.Port));
            c.Send(new Hello(Protocol.Version, "v", nick));
            return c;
        }

        /// <summary>Polls the clients for a while without stepping the service, so what they sent waits for one step.</summary>
        public static void LetArrive(params RawClient[] clients)
        {
            var clock = Stopwatch.StartNew();
            // A fixed time is used because nothing visible to the test tells that packets have
            // reached the service's socket until a step takes them.
            while (clock.ElapsedMilliseconds < 300)
            {
                foreach (RawClient c in clients) c.Poll();
                Thread.Yield();
            }
        }

        public void Until(Func<bool> condition, params RawClient[] clients)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException();
                service.Step();
                foreach (RawClient c in clients) c.Poll();
                Thread.Yield();
            }
        }

        /// <summary>
        /// Returns with both clients in the room, each knowing its own actor number, from which a
        /// test builds view ids. The creator comes first in the pair, as the master.
        /// </summary>
        public (RawClient master, RawClient guest) Room(string name)
        {
            RawClient a = Connect("A"), b = Connect("B");
            Until(() => a.Has<Welcome>() && b.Has<Welcome>(), a, b);
            a.Send(new CreateRoom(name, 20, true, true, new Dictionary<string, object?>(), Array.Empty<string>(), null));
            Until(() => a.Has<RoomJoined>(), a, b);
            b.Send(new JoinRoom(name, null));
            Until(() => b.Has<RoomJoined>() && a.Has<PlayerJoined>(), a, b);
            a.actor = a.Last<RoomJoined>().LocalActor;
            b.actor = b.Last<RoomJoined>().LocalActor;
            return (a, b);
        }

        public void Dispose() => service.Dispose();
    }

    [Fact]
    public void A_stream_batch_larger_than_a_datagram_reaches_the_room_in_parts_and_drops_nothing_else()
    {
        using var udp = new SteppedUdpService();
        var (a, b) = udp.Room("R");
        const int views = 40;
        a.Send(Enumerable.Range(1, views).Select(n => (INetMessage)ServiceFixture.Make(a.actor, n)).ToArray());
        udp.Until(() => b.All<Instantiated>().Count() == views, a, b);
        // Forty streamed objects write about two kilobytes, twice what one datagram carries.
        var batch = new StreamBatch(1, Enumerable.Range(1, views)
            .Select(n => new StreamEntry(a.actor * Protocol.ViewsPerActor + n, RawClient.Args(new NetVector3(n, 2, 3), new NetQuaternion(0, 0, 0, 1), n))).ToArray());
        a.Send(batch);
        // This call waits for the same step as the large batch, so its arrival shows that handling
        // the batch did not cost another client its message.
        b.Send(new Rpc(5, "SameStep", RpcTargetCode.Others, 0, ValueBlob.Empty));
        SteppedUdpService.LetArrive(a, b);
        udp.Until(() => a.Has<RpcEvent>(r => r.Method == "SameStep") && b.All<StreamEvent>().Sum(e => e.Views.Count) == views, a, b);
        // The ids are sorted so that the order in which the parts arrive does not matter;
        // comparing the whole list also catches a view that came twice in place of another.
        Assert.Equal(Enumerable.Range(1, views).Select(n => a.actor * Protocol.ViewsPerActor + n),
            b.All<StreamEvent>().SelectMany(e => e.Views).Select(v => v.ViewId).Order());
        // The parts keep the sender and sequence 1 of the batch they were cut from.
        Assert.All(b.All<StreamEvent>(), e => Assert.Equal((a.actor, (ushort)1), (e.Sender, e.Sequence)));
        lock (udp.log) Assert.DoesNotContain(udp.log, l => l.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Passwords_are_checked_beside_the_service_and_counted_by_address_over_udp()
    {
        // Sixteen checks in flight leave room for all seven guesses at once, so the refusals below
        // come from counting attempts and not from this cap.
        using var service = new RoomService(new UdpServerTransport(0, lanVisible: false), new RealClock(), new ServiceLimits { MaxPasswordChecksInFlight = 16 });
        service.Start();
        RawClient Open() => new(new UdpClientTransport("127.0.0.1", service.Port));
        RawClient master = Open();
        master.Send(new Hello(Protocol.Version, "v", "M"), new CreateRoom("R", 20, true, true, new Dictionary<string, object?>(), Array.Empty<string>(), "s3cret"));
        Until(() => master.Has<RoomJoined>(), master);

        // Seven connections from one address, each guessing once and pinging in the same packet.
        var guessers = Enumerable.Range(0, 7).Select(_ => Open()).ToList();
        foreach (RawClient g in guessers) g.Send(new Hello(Protocol.Version, "v", "G"), new JoinRoom("R", "guess"), new Ping(1));
        Until(() => guessers.All(g => g.Has<JoinFailed>()), guessers.ToArray());
        var codes = guessers.Select(g => g.Last<JoinFailed>().Code).ToList();
        // Five guesses are answered as wrong and the other two are refused for their number, 5 + 2
        // = 7. Totals are compared and not single clients, because which guess the service handles
        // first is not fixed.
        Assert.Equal(5, codes.Count(c => c == RoomRefusal.WrongPassword));
        Assert.Equal(2, codes.Count(c => c == RoomRefusal.TooManyAttempts));
        // A check's answer comes back at a later step than the ping handled just after it.
        Assert.All(guessers.Where(g => g.Last<JoinFailed>().Code == RoomRefusal.WrongPassword),
            g => Assert.True(g.received.FindIndex(m => m is Pong) < g.received.FindIndex(m => m is JoinFailed)));

        // The right password waits out the window from that address; another room's is checked and lets the player in.
        RawClient right = Open();
        right.Send(new Hello(Protocol.Version, "v", "R"), new JoinRoom("R", "s3cret"));
        Until(() => right.Has<JoinFailed>(), right, master);
        Assert.Equal(RoomRefusal.TooManyAttempts, right.Last<JoinFailed>().Code);
        RawClient other = Open();
        other.Send(new Hello(Protocol.Version, "v", "O"), new CreateRoom("S", 20, true, true, new Dictionary<string, object?>(), Array.Empty<string>(), "open"));
        Until(() => other.Has<RoomJoined>(), other);
        // The refused client is still connected and can try room S, where the attempts counted
        // against room R do not hold it back.
        right.Send(new JoinRoom("S", "open"));
        Until(() => right.Has<RoomJoined>() && other.Has<PlayerJoined>(), right, other);
        foreach (RawClient c in guessers.Append(master).Append(right).Append(other)) c.transport.Disconnect();
    }

    [Fact]
    public void Guests_each_within_their_own_rate_do_not_get_the_readers_of_their_room_closed()
    {
        // The readers' queue bound is lowered, so that the flood shows within a few seconds; the room's relay budget
        // lets at most about 1,200 packets into a reader in those seconds even if it took none of them.
        var limits = new ServiceLimits { MaxPendingReliablePackets = 2000, RoomRelayBytesPerSecond = 256 * 1024 };
        using var service = new RoomService(new UdpServerTransport(0, lanVisible: false), new RealClock(), limits);
        service.Start();
        RawClient Open(string nick)
        {
            var c = new RawClient(new UdpClientTransport("127.0.0.1", service.Port));
            c.Send(new Hello(Protocol.Version, "v", nick));
            return c;
        }
        RawClient master = Open("Master");
        master.Send(new CreateRoom("R", 20, true, true, new Dictionary<string, object?>(), Array.Empty<string>(), null));
        Until(() => master.Has<RoomJoined>(), master);
        var readers = new[] { master, Open("Reader1"), Open("Reader2") };
        var guests = Enumerable.Range(0, 6).Select(n => Open("Guest" + n)).ToArray();
        RawClient[] everyone = readers.Concat(guests).ToArray();
        foreach (RawClient c in everyone.Skip(1)) c.Send(new JoinRoom("R", null));
        Until(() => everyone.All(c => c.Has<RoomJoined>()), everyone);

        // Each guest sends about 3 MiB a second of calls to the others, under its own limit of 4 MiB a second.
        byte[] args = RawClient.Args(new string('x', 900));
        INetMessage[] burst = Enumerable.Range(0, 8).Select(_ => (INetMessage)new Rpc(5, "Flood", RpcTargetCode.Others, 0, args)).ToArray();
        var clock = Stopwatch.StartNew();
        long[] sent = new long[guests.Length];
        while (clock.ElapsedMilliseconds < 3000 && !readers.Any(r => r.disconnected))
        {
            // Each guest is paced by the time elapsed: after 1,000 ms its allowance is 3,145,728
            // bytes, and it may send a burst while its count is below that. It can pass the
            // allowance by one burst at most, and then waits until time catches up.
            for (int g = 0; g < guests.Length; g++)
                if (!guests[g].disconnected && sent[g] < clock.ElapsedMilliseconds * 3 * 1024 * 1024 / 1000)
                {
                    guests[g].Send(burst);
                    // A call is counted as 920 bytes, its 900 characters plus 20 for the rest, so
                    // a burst of 8 adds 7,360.
                    sent[g] += burst.Length * 920;
                }
            foreach (RawClient c in everyone)
            {
                c.Poll();
                // The flood is thrown away so the lists stay short; other messages must stay,
                // because RoomJoined is read again below.
                c.received.RemoveAll(m => m is RpcEvent);
            }
            Thread.Yield();
        }
        Assert.DoesNotContain(readers, r => r.disconnected);
        // A call between two readers shows that the room still relays after the flood; everyone is
        // polled meanwhile, so what is still queued can drain.
        readers[1].Send(new Rpc(5, "StillHere", RpcTargetCode.Player, master.Last<RoomJoined>().LocalActor, ValueBlob.Empty));
        Until(() => master.Has<RpcEvent>(r => r.Method == "StillHere"), everyone);
        foreach (RawClient c in everyone) c.transport.Disconnect();
    }

    [Theory]
    [InlineData("--port")]
    [InlineData("--port x")]
    [InlineData("--bogus")]
    public void The_executable_refuses_bad_arguments(string args)
    {
        // Splitting gives three ways to fail: an option without its value, a value that is no
        // number, and an unknown option. Each must return exit code 2.
        Assert.Equal(2, Program.Main(args.Split(' ')));
    }
}
