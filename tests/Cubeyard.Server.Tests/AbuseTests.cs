/*
 * Runs a room service against clients that misbehave and checks that the harm stays with them: the
 * offender is refused, slowed or closed while the others are still served. Most tests use
 * ServiceFixture, where Create opens a room, Join adds a player, and messages take effect once
 * Settle or Wait has run. A typical test sends the bad input, settles, then looks at who was
 * disconnected and which events the other players received. Small ServiceLimits values bring a
 * bound within reach of a short test. ThrowingStreamTransport replaces the plain transport where
 * the service itself must hit an exception.
 */
using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;

namespace Cubeyard.Server.Tests;

public class AbuseTests
{
    [Fact]
    public void Random_and_truncated_bytes_close_only_their_sender()
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R"), b = f.Join("R");
        var random = new Random(3);
        var valid = new NetWriter();
        MessageCodec.Write(valid, ServiceFixture.Make(9, 1));
        int closed = 0;
        for (int i = 0; i < 300; i++)
        {
            // Every third bad client is a member of the room and the others are only connected.
            // Together with the even and odd choice below, six rounds cover all four pairings of
            // sender and junk.
            RawClient bad = i % 3 == 0 ? f.Join("R") : f.Connect();
            byte[] junk;
            if (i % 2 == 0)
            {
                junk = new byte[random.Next(1, 200)];
                random.NextBytes(junk);
            }
            else
            {
                byte[] whole = PacketBuilder.Single(ServiceFixture.Make(bad.actor, 1));
                // The length runs from 1 to one less than the whole packet, so it is never empty
                // and never complete.
                junk = whole[..random.Next(1, whole.Length)];
            }
            bad.SendRaw(junk);
            f.Settle(2);
            if (bad.disconnected) closed++;
            // The bad client is removed whether or not the service closed it, so 300 of them do
            // not pile up in the room and the fixture.
            bad.transport.Disconnect();
            f.clients.Remove(bad);
        }
        // Up to 49 bad clients may still be open when they are looked at, two steps after their
        // junk; the real demand is on the bystanders, checked below.
        Assert.True(closed > 250, $"only {closed} of 300 bad clients were closed");
        // Forgets what b received during the loop, so the call found below is the one sent now.
        b.Clear();
        a.Send(new Rpc(5, "StillHere", RpcTargetCode.Others, 0, ValueBlob.Empty));
        f.Settle();
        Assert.Equal("StillHere", b.Last<RpcEvent>().Method);
        Assert.False(a.disconnected || b.disconnected);
    }

    [Fact]
    public void A_flood_of_connections_that_send_junk_keeps_the_log_to_a_few_lines_a_second()
    {
        // Both limits are raised so that the connections get in and the junk itself is what gets
        // logged. 500 connections over 200 addresses make at most 3 from one address.
        using var f = new ServiceFixture(new ServiceLimits { MaxConnectionsPerAddress = 1000, HandshakesPerSecond = 1000 });
        for (int i = 0; i < 500; i++)
        {
            new RawClient(f.local.Connect("10.0.0." + i % 200)).SendRaw(new byte[] { 1, 99 });
            if (i % 50 == 0) f.Settle(1);
        }
        f.Settle();
        Assert.Equal(0, f.service.ConnectionCount);
        // Each connection alone would write three lines (connected, malformed, closed); within one second of the
        // service's clock each level writes a few, and once the second is over one line counts the rest.
        lock (f.log) Assert.Equal(30, f.log.Count);
        // Moving the clock past the second lets the counting lines come out. 500 warnings less the
        // 490 counted leaves 10 written, and 1,000 info lines less 980 leaves 20, which are the 30
        // lines seen above.
        f.Wait(1000);
        lock (f.log)
        {
            Assert.Contains("(490 more warnings were not logged)", f.log);
            Assert.Contains("(980 more info lines were not logged)", f.log);
        }
    }

    /// <summary>
    /// The call itself decodes without trouble and only its argument bytes are bad, so the service
    /// has to check the values before relaying them, or b would be handed something it cannot read.
    /// </summary>
    [Fact]
    public void Malformed_values_inside_a_wellformed_message_close_the_sender_and_are_not_relayed()
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R"), b = f.Join("R");
        a.Send(new Rpc(5, "M", RpcTargetCode.Others, 0, new byte[] { 1, 99 }));
        f.Settle();
        Assert.True(a.disconnected);
        Assert.False(b.Has<RpcEvent>());
        Assert.False(b.disconnected);
    }

    // Each a stream batch for the sender's own object, broken one way; a batch is checked in place, not decoded, and must be refused as strictly.
    public static TheoryData<string> BrokenBatches => new() { "values", "too many values", "entries claimed", "cut short", "byte after", "sequence" };

    /// <summary>
    /// Each case builds the same batch by hand with one part changed, and all six must end alike:
    /// the sender closed, nothing relayed, the other two players untouched.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenBatches))]
    public void A_malformed_stream_batch_closes_only_its_sender_and_is_not_relayed(string how)
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R"), b = f.Join("R"), c = f.Join("R");
        // The sender first creates the object it will stream for, so that the batch is refused for
        // its form and not for naming an object that does not exist.
        b.Send(ServiceFixture.Make(b.actor, 1));
        f.Settle();
        int view = b.actor * Protocol.ViewsPerActor + 1;
        var w = new NetWriter();
        w.WriteByte((byte)MessageType.StreamBatch);
        // 70,000 does not fit in 16 bits, while the other cases use the valid sequence 1.
        w.WriteVarUInt(how == "sequence" ? 70_000u : 1u);
        // Claims three entries where one follows, so a reader that trusts the count runs off the
        // end of the message.
        w.WriteVarUInt(how == "entries claimed" ? 3u : 1u);
        w.WriteVarInt(view);
        // The 65 nulls are a correct encoding and break only the limit on how many values there
        // may be. The last arm gives good values to the cases that break something else.
        byte[] values = how switch
        {
            "values" => new byte[] { 1, 99 },
            "too many values" => ValueBlob.Encode(new object?[65]),
            _ => RawClient.Args(1f, "walk"),
        };
        // The last byte is cut off before WriteBlob, so the batch around the values stays well
        // formed and only the values end too early.
        w.WriteBlob(how == "cut short" ? values[..^1] : values);
        // A spare byte after the last entry, which goes unnoticed unless the check also demands
        // that the message ends there.
        if (how == "byte after") w.WriteByte(0);
        // Frame packs bytes that are already encoded, so the broken message goes out without
        // passing through MessageCodec.
        b.SendRaw(PacketBuilder.Frame(w.Span));
        f.Settle();
        Assert.True(b.disconnected, how);
        Assert.False(a.Has<StreamEvent>() || c.Has<StreamEvent>(), how);
        Assert.False(a.disconnected || c.disconnected, how);
        // The room goes on: the others' streams are relayed as before.
        a.Send(ServiceFixture.Make(a.actor, 1));
        // The object has to exist at the service before the stream for it is sent.
        f.Settle();
        a.Send(new StreamBatch(1, new[] { new StreamEntry(a.actor * Protocol.ViewsPerActor + 1, RawClient.Args(2f)) }));
        f.Settle();
        Assert.Equal(a.actor, c.Last<StreamEvent>().Sender);
    }

    /// <summary>
    /// Each name picks one arm of the switch in the test below; "args" is handled by its default
    /// arm.
    /// </summary>
    public static TheoryData<string> Breaches => new() { "key", "value", "keys", "path", "method", "args" };

    [Theory]
    [MemberData(nameof(Breaches))]
    public void Oversized_fields_close_the_sender(string what)
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R"), b = f.Join("R");
        // Each message goes over a single limit and is ordinary otherwise. For "keys" the names k0
        // to k64 are short and their values small, so only their count of 65 can be the reason for
        // closing.
        INetMessage m = what switch
        {
            "key" => new SetRoomProperties(new Dictionary<string, object?> { [new string('k', 65)] = 1 }),
            "value" => new SetRoomProperties(new Dictionary<string, object?> { ["k"] = new byte[9000] }),
            "keys" => new SetRoomProperties(Enumerable.Range(0, 65).ToDictionary(i => "k" + i, i => (object?)i)),
            "path" => ServiceFixture.Make(1, 1, new string('p', 300)),
            "method" => new Rpc(5, new string('m', 65), RpcTargetCode.All, 0, ValueBlob.Empty),
            _ => new Rpc(5, "M", RpcTargetCode.All, 0, ValueBlob.Encode(new object?[65])),
        };
        a.Send(m);
        f.Settle();
        Assert.True(a.disconnected, what);
        // Covers the events that these messages would have caused, so an oversized field must be
        // stopped before it reaches another player.
        Assert.False(b.Has<RoomPropertiesChanged>() || b.Has<Instantiated>() || b.Has<RpcEvent>());
    }

    /// <summary>
    /// Checks that an exception while handling one player's message is contained. The service must
    /// log it and go on with the messages of other players that are waiting in the same step.
    /// </summary>
    [Fact]
    public void A_message_the_service_fails_on_drops_nothing_else_of_that_step()
    {
        // Set up without the fixture, because the service has to be given the wrapping transport
        // while the clients connect to the network inside it.
        var network = new Net.Transport.InMemoryNetwork();
        var lines = new List<string>();
        using var service = new RoomService(new ThrowingStreamTransport(network), new RealClock(), log: lines.Add);
        RawClient Connect(string nick)
        {
            var c = new RawClient(network.Connect());
            c.Send(new Hello(Protocol.Version, "v", nick));
            return c;
        }
        RawClient a = Connect("A"), b = Connect("B"), c = Connect("C");
        // Four rounds of one service step followed by a poll of each client, which gives requests
        // and their answers time to pass.
        void Settle() { for (int i = 0; i < 4; i++) { service.Step(); a.Poll(); b.Poll(); c.Poll(); } }
        Settle();
        a.Send(new CreateRoom("R", 4, true, true, new Dictionary<string, object?>(), Array.Empty<string>(), null));
        Settle();
        b.Send(new JoinRoom("R", null));
        c.Send(new JoinRoom("R", null));
        Settle();
        // In one step: a stream the transport throws on, then calls of two other players.
        a.Send(new StreamBatch(1, new[] { new StreamEntry(5, RawClient.Args(1f)) }));
        // Sent before the service steps again, so these calls wait together with the stream that
        // fails.
        b.Send(new Rpc(5, "FromB", RpcTargetCode.Others, 0, ValueBlob.Empty));
        c.Send(new Rpc(5, "FromC", RpcTargetCode.Others, 0, ValueBlob.Empty));
        Settle();
        Assert.True(a.Has<RpcEvent>(r => r.Method == "FromB") && a.Has<RpcEvent>(r => r.Method == "FromC"));
        Assert.True(b.Has<RpcEvent>(r => r.Method == "FromC") && c.Has<RpcEvent>(r => r.Method == "FromB"));
        // Proves that the transport really threw. Without this line the test would also pass if
        // the stream had never been relayed.
        Assert.Contains(lines, l => l.Contains("failed: InvalidOperationException", StringComparison.Ordinal));
    }

    // Each bound lets about 100 entries of the guest in; the master's block after them fits only when the bound was the guest's own.
    [Theory]
    [InlineData("room entries", false)]
    [InlineData("room bytes", false)]
    [InlineData("sender entries", true)]
    [InlineData("sender bytes", true)]
    public void A_full_cache_refuses_what_does_not_fit_and_closes_nobody(string bound, bool masterStillFits)
    {
        // A buffered call of this guest counts 128 + 4 + 43 bytes.
        const int entryBytes = Room.EntryOverheadBytes + 4 + 43;
        // For the byte bounds, one call counts 128 + 4 + 43 = 175 bytes, so 100 * 175 = 17,500
        // holds exactly 100 calls and the next would need 17,675. Each case sets one bound and
        // leaves the others at their defaults.
        var limits = bound switch
        {
            "room entries" => new ServiceLimits { MaxCachedEntriesPerRoom = 100 },
            "room bytes" => new ServiceLimits { MaxCachedBytesPerRoom = 100 * entryBytes },
            "sender entries" => new ServiceLimits { MaxCachedEntriesPerSender = 100 },
            _ => new ServiceLimits { MaxCachedBytesPerSender = 100 * entryBytes },
        };
        using var f = new ServiceFixture(limits);
        RawClient master = f.Create("R"), guest = f.Join("R");
        byte[] args = RawClient.Args(new string('x', 40));
        // The byte bounds rest on this size, so a change in the value encoding fails here first
        // and not in the counts below.
        Assert.Equal(43, args.Length);
        // 120 buffered calls against room for 100: the first 100 are stored and relayed, the other
        // 20 are each answered with Refused.
        guest.Send(Enumerable.Range(0, 120).Select(_ => (INetMessage)new Rpc(5, "Junk", RpcTargetCode.AllBuffered, 0, args)).ToArray());
        f.Settle();
        Assert.Equal(100, f.service.CachedEntries("R"));
        Assert.Equal(20, guest.All<Refused>().Count(r => r.Request == MessageType.Rpc));
        // A refused call is not relayed either, so the players present see what a later joiner will.
        Assert.Equal(100, master.All<RpcEvent>().Count());

        // Tells the two kinds of bound apart. A full room refuses the master's object although the
        // guest filled it, while a bound per sender leaves the master's own share free.
        master.Send(ServiceFixture.Make(master.actor, 1));
        f.Settle();
        Assert.Equal(masterStillFits, guest.Has<Instantiated>());
        Assert.Equal(!masterStillFits, master.Has<Refused>(r => r.Request == MessageType.Instantiate));
        Assert.False(master.disconnected || guest.disconnected, bound);
    }

    [Fact]
    public void What_a_room_relays_is_charged_to_its_sender_only_when_someone_else_is_there()
    {
        // 20 KB of relay a second shared by the room, with a burst of two seconds.
        using var f = new ServiceFixture(new ServiceLimits { RoomRelayBytesPerSecond = 20_000 });
        RawClient master = f.Create("R");
        // Builds 1,000 room objects with running numbers, so different starting points give
        // different view ids.
        INetMessage[] World(int from) => Enumerable.Range(from, 1000).Select(n => (INetMessage)ServiceFixture.Make(master.actor, n, "Blocks/Blockx1x1x", room: true, data: 3)).ToArray();
        // A thousand blocks are over 50 KB: alone, the master loads them all at once.
        master.Send(World(1));
        f.Settle();
        Assert.Equal(1000, f.service.CachedEntries("R"));

        // With a guest its share is half the room's budget: most of the next thousand wait for a later second, and a sender that keeps pushing is closed, the guest kept.
        RawClient guest = f.Join("R");
        // The guest's arrival halves the master's share to 10,000 bytes a second, with a burst of
        // 20,000. At a little over 50 bytes a block that lets somewhat under 400 through, hence
        // the range checked below.
        master.Send(World(1001));
        f.Settle();
        // The guest also received the first thousand from the cache when it joined. The remainder
        // gives a block's number within its actor, so only those from 1001 on are counted.
        int relayed = guest.All<Instantiated>().Count(i => i.ViewId % Protocol.ViewsPerActor > 1000);
        Assert.InRange(relayed, 300, 450);
        // What is stored matches what was relayed: a block still waiting is not in the cache
        // either.
        Assert.Equal(1000 + relayed, f.service.CachedEntries("R"));
        // Keeps pushing for at most 20 rounds of 100 ms. Numbers start at 3001 and rise by 1,000 a
        // round, so no id is used twice.
        for (int i = 0; i < 20 && !master.disconnected; i++)
        {
            master.Send(World(3001 + 1000 * i));
            f.Wait(100);
        }
        Assert.True(master.disconnected);
        Assert.False(guest.disconnected);
    }

    [Fact]
    public void A_flood_is_dropped_then_closed_while_a_normal_client_is_served()
    {
        // Half a second of burst at 1,000 messages a second is 500 messages, so the third round of
        // 200 goes over. The sender may then stay over the rate for 100 ms before it is closed.
        using var f = new ServiceFixture(new ServiceLimits { MessagesPerSecond = 1000, BurstSeconds = 0.5, OverRateGraceMs = 100 });
        RawClient flooder = f.Create("R"), normal = f.Join("R");
        int sent = 0;
        // Two hundred calls every 10 ms is ten times the rate; the grace runs out after about ten rounds.
        for (int round = 0; round < 100 && !flooder.disconnected; round++)
        {
            flooder.Send(Enumerable.Range(0, 200).Select(_ => (INetMessage)new Rpc(5, "F", RpcTargetCode.Others, 0, ValueBlob.Empty)).ToArray());
            sent += 200;
            f.Wait(10);
        }
        Assert.True(flooder.disconnected);
        Assert.Equal(ServiceDisconnectReason.LimitExceeded, flooder.Last<Goodbye>().Reason);
        // Fewer calls arrived than were sent, which shows that messages were dropped before the
        // flooder was closed.
        Assert.True(normal.All<RpcEvent>().Count() < sent);
        // The answer carries the client's own time of 5 back, so the service still handles this
        // player after the flood.
        normal.Send(new Ping(5));
        f.Settle();
        Assert.Equal(5, normal.Last<Pong>().ClientTime);
    }

    [Fact]
    public void A_peer_that_does_not_read_is_closed_and_its_queue_is_dropped()
    {
        using var f = new ServiceFixture(new ServiceLimits { MaxPendingReliablePackets = 50 });
        RawClient sender = f.Create("R");
        // Made directly on the network and not through Join, so the fixture does not poll it and
        // its packets stay unread.
        var deaf = new RawClient(f.local.Connect());
        deaf.Send(new Hello(Protocol.Version, "Cubeyard1.0", "deaf"), new JoinRoom("R", null));
        // Up to 100 rounds of 50 calls, one service step each, fill the unread queue until it
        // passes the limit of 50 packets.
        for (int round = 0; round < 100; round++)
        {
            sender.Send(Enumerable.Range(0, 50).Select(_ => (INetMessage)new Rpc(5, "Spam", RpcTargetCode.Others, 0, ValueBlob.Encode(new object?[] { new string('x', 100) }))).ToArray());
            f.Settle(1);
        }
        // One connection left means that the silent peer is gone; the next line shows that the one
        // remaining is the sender.
        Assert.Equal(1, f.service.ConnectionCount);
        Assert.False(sender.disconnected);
    }
}

/// <summary>An in-memory transport whose unreliable sends throw, as a datagram library does for a packet it cannot carry.</summary>
internal sealed class ThrowingStreamTransport(Net.Transport.InMemoryNetwork inner) : Net.Transport.IServerTransport
{
    public int Port => inner.Port;
    public void Poll(List<Net.Transport.TransportEvent> into) => inner.Poll(into);
    /// <summary>
    /// Throws before anything reaches the inner network, so a sequenced packet is not delivered at
    /// all. Reliable packets pass through, which keeps joining, calls and replies working in the
    /// test.
    /// </summary>
    public void Send(int connection, ReadOnlySpan<byte> packet, Net.Transport.Delivery delivery)
    {
        if (delivery == Net.Transport.Delivery.Sequenced) throw new InvalidOperationException("This packet cannot be sent.");
        inner.Send(connection, packet, delivery);
    }
    public void Disconnect(int connection, byte[]? farewell = null) => inner.Disconnect(connection, farewell);
    public int PendingReliable(int connection) => inner.PendingReliable(connection);
    public string AddressOf(int connection) => inner.AddressOf(connection);
    /// <summary>
    /// Disposing the wrapper also disposes the network it was given.
    /// </summary>
    public void Dispose() => inner.Dispose();
}
