using Cubeyard.Net.Messages;

namespace Cubeyard.Server.Tests;

public class ReconnectTests
{
    /// <summary>The room messages a client has received on its connection, counted as a client counts them.</summary>
    internal static long Counted(RawClient c, long before = 0)
    {
        int from = c.received.FindLastIndex(m => m is RoomJoined or Resumed);
        long n = before;
        for (int i = from; i < c.received.Count; i++)
            if (c.received[i] is not (Ack or Goodbye or Resumed)) n++;
        return n;
    }

    /// <summary>A new connection asking for the place of <paramref name="old"/>, with the given token and count.</summary>
    internal static RawClient Rejoin(ServiceFixture f, RawClient old, byte[] token, long received, string room = "R", string nick = "B")
    {
        RawClient back = f.Connect(nick: nick);
        back.Send(new Rejoin(room, old.actor, token, received));
        f.Settle();
        back.actor = old.actor;
        return back;
    }

    /// <summary>Lets the time pass a second at a time, the clients still connected pinging as a game does.</summary>
    internal static void Pass(ServiceFixture f, int ms)
    {
        for (int t = 0; t < ms; t += 1000)
        {
            foreach (RawClient c in f.clients) c.Send(new Ping(t));
            f.Wait(Math.Min(1000, ms - t));
        }
    }

    /// <summary>Past the service's silence time-out, so that it sees a cut connection as dropped.</summary>
    private static void PassTimeout(ServiceFixture f) => Pass(f, f.service.Limits.SilentTimeoutMs + 1000);

    /// <summary>Cuts a client off as a failing network would, losing whatever the service had sent it and it had not read.</summary>
    private static void Cut(ServiceFixture f, RawClient c)
    {
        c.transport.Cut();
        f.clients.Remove(c);
    }

    [Fact]
    public void A_dropped_player_keeps_its_place_and_objects_and_gets_exactly_what_it_missed_in_flight_and_while_away()
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R", "A");
        RawClient b = f.Join("R", "B");
        b.Send(ServiceFixture.Make(b.actor, 1), new SetPlayerProperties(b.actor, new Dictionary<string, object?> { ["Skin"] = 3 }));
        f.Settle();
        byte[] token = b.Last<ReconnectToken>().Token;
        long counted = Counted(b);

        // Sent to B but never read: lost with the connection.
        f.clients.Remove(b);
        a.Send(new SetRoomProperties(new Dictionary<string, object?> { ["InFlight"] = 1 }));
        f.Settle();
        Cut(f, b);
        PassTimeout(f);
        Assert.Equal(new PlayerConnection(b.actor, false), a.Last<PlayerConnection>());
        Assert.False(a.Has<PlayerLeft>());
        Assert.False(a.Has<Destroyed>());

        // While B is away the room goes on.
        a.Send(ServiceFixture.Make(a.actor, 1), new Rpc(a.actor * 1_000_000 + 1, "Paint", RpcTargetCode.AllBuffered, 0, RawClient.Args(7)));
        f.Settle();
        Pass(f, 15_000);

        RawClient back = Rejoin(f, b, token, counted);
        Assert.Equal(2, back.Last<Resumed>().Received);
        int from = back.received.FindIndex(m => m is Resumed);
        var missed = back.received.Skip(from + 1).Where(m => m is not (Pong or ReconnectToken)).ToList();
        Assert.Collection(missed,
            m => Assert.Equal(1, Assert.IsType<RoomPropertiesChanged>(m).Properties["InFlight"]),
            m => Assert.Equal(a.actor * 1_000_000 + 1, Assert.IsType<Instantiated>(m).ViewId),
            m => Assert.Equal("Paint", Assert.IsType<RpcEvent>(m).Method));
        Assert.NotEqual(token, back.Last<ReconnectToken>().Token);
        Assert.Equal(new PlayerConnection(b.actor, true), a.Last<PlayerConnection>());

        // Back in the same place: its object and properties are still its own, and it acts as that actor.
        back.Send(new Destroy(b.actor * 1_000_000 + 1), new SetPlayerProperties(b.actor, new Dictionary<string, object?> { ["Skin"] = 4 }));
        f.Settle();
        Assert.Equal(b.actor * 1_000_000 + 1, a.Last<Destroyed>().ViewId);
        Assert.Equal(b.actor, a.Last<PlayerPropertiesChanged>().Actor);
        Assert.Equal(2, f.service.FindRoom("R")!.members.Count);
        Assert.DoesNotContain(f.log, line => line.Contains(Convert.ToHexString(token), StringComparison.OrdinalIgnoreCase) || line.Contains(Convert.ToBase64String(token)));
    }

    [Fact]
    public void A_player_that_comes_back_too_late_is_gone_its_objects_destroyed_and_its_token_refused()
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R", "A");
        RawClient b = f.Join("R", "B");
        b.Send(ServiceFixture.Make(b.actor, 1));
        f.Settle();
        byte[] token = b.Last<ReconnectToken>().Token;
        Cut(f, b);
        PassTimeout(f);
        Pass(f, f.service.Limits.ReconnectGraceMs + 1000);
        Assert.Equal(b.actor, a.Last<PlayerLeft>().Actor);
        Assert.Equal(b.actor * 1_000_000 + 1, a.Last<Destroyed>().ViewId);

        RawClient back = Rejoin(f, b, token, Counted(b));
        Assert.Equal(RoomRefusal.RejoinRefused, back.Last<JoinFailed>().Code);
        Assert.False(back.Has<Resumed>());
        Assert.Single(f.service.FindRoom("R")!.members);
    }

    [Fact]
    public void A_token_is_refused_for_a_rejoin_or_a_leave_when_replayed_after_use_or_for_another_place_and_the_player_holding_it_keeps_its_place()
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R", "A");
        RawClient b = f.Join("R", "B");
        f.Create("Other", "C");
        byte[] first = b.Last<ReconnectToken>().Token;
        Cut(f, b);
        RawClient back = Rejoin(f, b, first, Counted(b));
        Assert.True(back.Has<Resumed>());
        a.Clear();

        var attempts = new (string room, int actor, byte[] token)[]
        {
            ("R", b.actor, first),                                  // used once already
            ("R", a.actor, back.Last<ReconnectToken>().Token),      // B's token for A's place
            ("Other", 1, back.Last<ReconnectToken>().Token),        // B's token for a place in another room
            ("R", b.actor, new byte[ReconnectToken.Bytes]),         // a guess
            ("R", b.actor, Array.Empty<byte>()),
        };
        foreach (var (room, actor, token) in attempts)
            foreach (INetMessage ask in new INetMessage[] { new Rejoin(room, actor, token, 0), new LeavePlace(room, actor, token) })
            {
                RawClient thief = f.Connect(nick: "Thief");
                thief.Send(ask);
                f.Settle();
                Assert.Equal(RoomRefusal.RejoinRefused, thief.Last<JoinFailed>().Code);
                Assert.False(thief.Has<Resumed>() || thief.Has<LeftRoom>());
            }
        Assert.False(back.disconnected);
        Assert.False(a.Has<PlayerConnection>() || a.Has<PlayerLeft>());
        back.Send(new SetPlayerProperties(b.actor, new Dictionary<string, object?> { ["Still"] = true }));
        f.Settle();
        Assert.Equal(b.actor, a.Last<PlayerPropertiesChanged>().Actor);
    }

    /// <summary>
    /// A player who lost its connection and chose to go gives its place up at once from a new connection: the room sees
    /// a leave (its objects destroyed, the master role moved on), whether or not the service had seen the drop yet.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_who_goes_while_its_place_is_kept_leaves_at_once_with_its_objects_and_its_token_then_works_no_more(bool serviceSawDrop)
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R", "A");
        RawClient b = f.Join("R", "B");
        a.Send(new SetMaster(b.actor));
        b.Send(ServiceFixture.Make(b.actor, 1));
        f.Settle();
        Room room = f.service.FindRoom("R")!;
        Assert.Equal(b.actor, room.master);
        byte[] token = b.Last<ReconnectToken>().Token;
        Cut(f, b);
        if (serviceSawDrop)
        {
            PassTimeout(f);
            Assert.True(a.Has<PlayerConnection>(c => c.Actor == b.actor && !c.Connected));
        }
        Assert.False(a.Has<PlayerLeft>() || a.Has<Destroyed>());

        RawClient leaving = f.Connect(nick: "B");
        leaving.Send(new LeavePlace("R", b.actor, token));
        f.Settle();
        Assert.Equal(LeaveReason.Left, leaving.Last<LeftRoom>().Reason);
        Assert.False(leaving.disconnected);
        Assert.Equal(b.actor, a.All<PlayerLeft>().Single().Actor);
        Assert.Equal(b.actor * 1_000_000 + 1, a.Last<Destroyed>().ViewId);
        Assert.Equal(a.actor, room.master);
        Assert.Equal(a.actor, a.Last<MasterChanged>().Actor);
        Assert.Equal(a.actor, Assert.Single(room.members).Key);

        // Spent with the place: the same request again, or a rejoin with the token, finds nothing.
        foreach (INetMessage again in new INetMessage[] { new LeavePlace("R", b.actor, token), new Rejoin("R", b.actor, token, 0) })
        {
            RawClient replay = f.Connect(nick: "B");
            replay.Send(again);
            f.Settle();
            Assert.Equal(RoomRefusal.RejoinRefused, replay.Last<JoinFailed>().Code);
        }
        // Nothing is left to expire later.
        Pass(f, f.service.Limits.ReconnectGraceMs + 1000);
        Assert.Single(a.All<PlayerLeft>());
    }

    [Fact]
    public void Coming_back_before_the_service_saw_the_drop_takes_the_place_over_without_a_word_to_the_room()
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R", "A");
        RawClient b = f.Join("R", "B");
        f.clients.Remove(b);
        a.Send(new SetRoomProperties(new Dictionary<string, object?> { ["Lost"] = 1 }));
        f.Settle();
        Cut(f, b);
        RawClient back = Rejoin(f, b, b.Last<ReconnectToken>().Token, Counted(b));
        Assert.Equal(1, back.Last<RoomPropertiesChanged>().Properties["Lost"]);
        Assert.False(a.Has<PlayerConnection>());
        Assert.Equal(2, f.service.ConnectionCount);
        // The old connection is gone for good: its silence later changes nothing.
        PassTimeout(f);
        back.Send(new Ping(1));
        a.Send(new Ping(1));
        f.Settle();
        Assert.False(a.Has<PlayerLeft>() || a.Has<PlayerConnection>());
    }

    [Fact]
    public void A_player_who_leaves_or_closes_on_purpose_is_gone_at_once_and_a_service_keeping_no_places_treats_a_drop_as_a_leave()
    {
        using (var f = new ServiceFixture())
        {
            RawClient a = f.Create("R", "A");
            RawClient b = f.Join("R", "B");
            b.transport.Disconnect();
            f.Settle();
            Assert.Equal(b.actor, a.Last<PlayerLeft>().Actor);
            Assert.False(a.Has<PlayerConnection>());
        }
        using (var f = new ServiceFixture(new ServiceLimits { ReconnectGraceMs = 0 }))
        {
            RawClient a = f.Create("R", "A");
            RawClient b = f.Join("R", "B");
            Assert.False(b.Has<ReconnectToken>());
            Cut(f, b);
            PassTimeout(f);
            Assert.Equal(b.actor, a.Last<PlayerLeft>().Actor);
        }
    }

    /// <summary>
    /// The master role never waits on a player who is away while someone here can hold it: a master that drops hands it
    /// on at once to the lowest actor here, as on leaving, and gets it back only if nobody was here to take it.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_master_dropped_and_back_is_master_again_only_if_nobody_took_over(bool otherHere, bool masterAgain)
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R", "A");
        RawClient b = f.Join("R", "B");
        byte[] bToken = b.Last<ReconnectToken>().Token;
        long bCount = Counted(b);
        if (!otherHere)
        {
            Cut(f, b);
            PassTimeout(f);
        }
        byte[] aToken = a.Last<ReconnectToken>().Token;
        long aCount = Counted(a);
        Cut(f, a);
        PassTimeout(f);
        Room room = f.service.FindRoom("R")!;
        Assert.Equal(otherHere ? b.actor : a.actor, room.master);
        if (otherHere) Assert.Equal(b.actor, b.Last<MasterChanged>().Actor);

        RawClient aBack = Rejoin(f, a, aToken, aCount, nick: "A");
        Assert.True(aBack.Has<Resumed>());
        Assert.Equal(masterAgain, room.master == a.actor);
        if (!otherHere)
        {
            RawClient bBack = Rejoin(f, b, bToken, bCount);
            Assert.True(bBack.Has<Resumed>());
            Assert.Equal(a.actor, room.master);
        }
    }
}
