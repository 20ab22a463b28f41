/*
 * Drives a service through raw clients and checks the rules of a room: actor numbers, the master
 * role, joins and their refusals, passwords, the lobby, properties, kicks and nicknames. Each test
 * starts its own ServiceFixture, has clients send messages and calls Settle, after which the
 * answers can be read from what each client received. Last gives the newest message of a type,
 * while All and Has look through the received ones, so a check that something did not arrive means
 * little before a settle. Several messages sent before one settle reach the service as a burst,
 * which the throttling and password tests rely on.
 */
using Cubeyard.Net;
using Cubeyard.Net.Messages;

namespace Cubeyard.Server.Tests;

public class RoomTests
{
    [Fact]
    public void Actor_numbers_start_at_one_are_not_reused_while_fresh_ones_last_and_the_master_moves_to_the_lowest()
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R", "A");
        RawClient b = f.Join("R", "B");
        RawClient c = f.Join("R", "C");
        Assert.Equal((1, 2, 3), (a.actor, b.actor, c.actor));
        Assert.True(a.Last<RoomJoined>().Created);
        Assert.Equal(new[] { 1, 2, 3 }, c.Last<RoomJoined>().Players.Select(p => p.Actor));
        Assert.Equal(1, c.Last<RoomJoined>().MasterActor);

        b.Send(new LeaveRoom());
        f.Settle();
        Assert.Equal(LeaveReason.Left, b.Last<LeftRoom>().Reason);
        Assert.Equal(2, a.Last<PlayerLeft>().Actor);
        RawClient d = f.Join("R", "D");
        // Number 2 is free again after B left, yet D gets 4: a fresh number is preferred to a used
        // one.
        Assert.Equal(4, d.actor);

        // The master goes by a cut connection this time, not by LeaveRoom. Actors 3 and 4 are
        // left, so the role falls to 3.
        a.transport.Disconnect();
        f.Settle();
        Assert.Equal(3, c.Last<MasterChanged>().Actor);
        Assert.Equal(3, d.Last<MasterChanged>().Actor);
        // The master change follows the leave at once.
        int left = c.received.FindLastIndex(m => m is PlayerLeft { Actor: 1 });
        Assert.IsType<MasterChanged>(c.received[left + 1]);

        c.Send(new LeaveRoom());
        d.Send(new LeaveRoom());
        f.Settle();
        // The room ends with its last member; no other request closes it.
        Assert.Equal(0, f.service.RoomCount);
    }

    [Fact]
    public void Joins_are_throttled_per_connection_and_the_connection_stays()
    {
        using var f = new ServiceFixture();
        f.Create("R");
        RawClient churner = f.Connect();
        // Each LeaveRoom frees the client for the next join, so a refusal can only come from the
        // throttle and not from already being in a room. All 20 pairs go out before the settle,
        // leaving hardly any time for new joins to be earned.
        for (int i = 0; i < 20; i++) churner.Send(new JoinRoom("R", null), new LeaveRoom());
        f.Settle();
        // The expected numbers are taken from the default limits, so they follow a change of
        // JoinBurst. It has to stay below 20, or no join would be refused and the test would show
        // nothing.
        var defaults = new ServiceLimits();
        Assert.Equal(defaults.JoinBurst, churner.All<RoomJoined>().Count());
        Assert.Equal(20 - defaults.JoinBurst, churner.All<JoinFailed>().Count(j => j.Code == RoomRefusal.TooManyAttempts));
        Assert.False(churner.disconnected);
        // One second is enough to earn at least one join. Only one is sent, so the total rises by
        // exactly one.
        f.Wait(1000);
        churner.Send(new JoinRoom("R", null));
        f.Settle();
        Assert.Equal(defaults.JoinBurst + 1, churner.All<RoomJoined>().Count());
    }

    [Fact]
    public void A_room_whose_fresh_actor_numbers_are_spent_stays_joinable_with_numbers_nothing_still_names()
    {
        // The churn here is the point, so joins are not throttled.
        using var f = new ServiceFixture(new ServiceLimits { JoinsPerSecond = 1e6, JoinBurst = 1_000_000 });
        RawClient master = f.Create("R");
        // The object belongs to the room and so outlives the guest's visits; it is what the
        // guest's buffered call can hang on.
        master.Send(ServiceFixture.Make(master.actor, 1, room: true));
        f.Settle();
        RawClient guest = f.Join("R");
        Assert.Equal(2, guest.actor);
        // Actor 2 leaves a buffered call on the room's object behind, so its number stays taken.
        guest.Send(new Rpc(Protocol.ViewsPerActor + 1, "LeftBehind", RpcTargetCode.AllBuffered, 0, Cubeyard.Net.Codec.ValueBlob.Empty), new LeaveRoom());
        f.Settle();
        // Each round spends one fresh number: the first join gets 3 and the last MaxActorNumber.
        // The guest leaves every time, so afterwards only the master is in the room.
        for (int actor = 3; actor <= Protocol.MaxActorNumber; actor++)
        {
            guest.Send(new JoinRoom("R", null), new LeaveRoom());
            f.Settle(1);
        }
        Assert.Equal(Protocol.MaxActorNumber, guest.All<RoomJoined>().Last().LocalActor);

        RawClient late = f.Join("R");
        // With no fresh numbers left, the search goes back to the low ones: 1 is the master's and
        // 2 is still named by the buffered call, so 3 is the first free one. The next player gets
        // 4, because late holds 3.
        Assert.Equal(3, late.actor);
        // The buffered call still arrives under number 2. Had late been given 2, the call would
        // have looked like its own.
        Assert.Equal(2, late.Last<RpcEvent>().Sender);
        RawClient later = f.Join("R");
        Assert.Equal(4, later.actor);
    }

    /// <summary>
    /// The strings are only keys: the test below sets up the room and picks the request by them, so
    /// a new row needs a matching case there, or it ends in the plain join.
    /// </summary>
    public static TheoryData<string, RoomRefusal> Refusals => new()
    {
        { "exists", RoomRefusal.RoomExists },
        { "missing", RoomRefusal.NotFound },
        { "full", RoomRefusal.Full },
        { "closed", RoomRefusal.Closed },
        { "wrong password", RoomRefusal.WrongPassword },
        { "bad options", RoomRefusal.InvalidOptions },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Creates_and_joins_are_refused_with_a_reason(string situation, RoomRefusal expected)
    {
        using var f = new ServiceFixture();
        // For "full" a limit of 1 is enough, since the master alone fills the room.
        RawClient master = f.Create("R", max: situation == "full" ? 1 : 5, password: situation == "wrong password" ? "pw" : null);
        if (situation == "closed") master.Send(new SetRoomFlags(false, true));
        f.Settle();
        RawClient c = f.Connect();
        var noProps = new Dictionary<string, object?>();
        // "bad options" asks for 0 players under the unused name S, so the name cannot be the
        // reason for the refusal. "wrong password" differs from the real one only in case. "full"
        // and "closed" share the plain join of the last arm, as the room itself is what refuses
        // them.
        c.Send(situation switch
        {
            "exists" => new CreateRoom("R", 4, true, true, noProps, Array.Empty<string>(), null),
            "missing" => new JoinRoom("nope", null),
            "bad options" => new CreateRoom("S", 0, true, true, noProps, Array.Empty<string>(), null),
            "wrong password" => new JoinRoom("R", "PW"),
            _ => new JoinRoom("R", null),
        });
        f.Settle();
        Assert.Equal(expected, c.Last<JoinFailed>().Code);
        Assert.False(c.Has<RoomJoined>());
    }

    [Fact]
    public void Passwords_are_checked_by_the_service_and_attempts_are_limited()
    {
        using var f = new ServiceFixture();
        f.Create("R", password: "s3cret");
        RawClient ok = f.Join("R", password: "s3cret");
        Assert.True(ok.Has<RoomJoined>());
        RawClient guesser = f.Connect();
        for (int i = 0; i < 5; i++) guesser.Send(new JoinRoom("R", "guess" + i));
        f.Settle();
        Assert.Equal(5, guesser.All<JoinFailed>().Count(j => j.Code == RoomRefusal.WrongPassword));
        // The sixth attempt carries the right password and is still refused, so knowing it does
        // not lift the limit once five guesses have failed.
        guesser.Send(new JoinRoom("R", "s3cret"));
        f.Settle();
        Assert.Equal(RoomRefusal.TooManyAttempts, guesser.Last<JoinFailed>().Code);
    }

    [Fact]
    public void Wrong_passwords_are_counted_by_address_and_room_whatever_the_connection()
    {
        using var f = new ServiceFixture();
        f.Create("R", password: "s3cret");
        f.Create("S", password: "other");
        var answers = new List<RoomRefusal>();
        // Each Join here makes a client of its own, so the limit per connection cannot explain the
        // refusals. Of the eight guesses, five are checked and found wrong and three are turned
        // away.
        for (int i = 0; i < 8; i++) answers.Add(f.Join("R", password: "guess" + i, address: "6.6.6.6").Last<JoinFailed>().Code);
        Assert.Equal(Enumerable.Repeat(RoomRefusal.WrongPassword, 5).Concat(Enumerable.Repeat(RoomRefusal.TooManyAttempts, 3)), answers);
        // The right password from that address waits out the window too; another address and another room are not held back.
        Assert.Equal(RoomRefusal.TooManyAttempts, f.Join("R", password: "s3cret", address: "6.6.6.6").Last<JoinFailed>().Code);
        Assert.True(f.Join("R", password: "s3cret", address: "7.7.7.7").Has<RoomJoined>());
        Assert.Equal(RoomRefusal.WrongPassword, f.Join("S", password: "guess", address: "6.6.6.6").Last<JoinFailed>().Code);
    }

    /// <summary>
    /// Each row names something that happens to the room while a correct password is being checked,
    /// with the refusal the joiner should then get.
    /// </summary>
    public static TheoryData<string, RoomRefusal> ChangesDuringACheck => new()
    {
        { "room gone", RoomRefusal.NotFound },
        { "room closed", RoomRefusal.Closed },
        { "room full", RoomRefusal.Full },
    };

    [Theory]
    [MemberData(nameof(ChangesDuringACheck))]
    public void A_join_is_checked_again_when_its_password_check_comes_back(string change, RoomRefusal expected)
    {
        using var f = new ServiceFixture();
        // With room for two, the master and one more player fill it.
        RawClient master = f.Create("R", max: 2, password: "pw");
        RawClient joiner = f.Connect(), other = f.Connect();
        // The answer to a password comes back in a later step, so what happens in the step of the request counts.
        if (change == "room full") other.Send(new JoinRoom("R", "pw"));
        joiner.Send(new JoinRoom("R", "pw"));
        // The master is the only member, so leaving ends the room.
        if (change == "room gone") master.Send(new LeaveRoom());
        if (change == "room closed") master.Send(new SetRoomFlags(false, true));
        f.Settle();
        Assert.Equal(expected, joiner.Last<JoinFailed>().Code);
        Assert.False(joiner.Has<RoomJoined>());
    }

    [Fact]
    public void The_lobby_lists_visible_rooms_with_a_password_flag_on_each_request_and_pushes_its_counts()
    {
        using var f = new ServiceFixture();
        RawClient watcher = f.Connect();
        watcher.Send(new LobbyRequest(true));
        f.Settle();
        Assert.True(watcher.Last<LobbyState>().InLobby);
        Assert.Empty(watcher.Last<RoomList>().Rooms);
        // Only GameMode is named as a lobby key, so Secret has to stay out of the list entry
        // checked below.
        RawClient a = f.Create("Open", password: "pw", props: new Dictionary<string, object?> { ["GameMode"] = 1, ["Secret"] = "x" }, lobbyKeys: new[] { "GameMode" });
        f.Create("Hidden", visible: false);

        // Counts go out at most every 250 ms; the list only when asked.
        for (int round = 0; round < 100 && watcher.Last<LobbyStats>().Rooms != 2; round++) f.Wait(10);
        // The counts take in the hidden room, which the list leaves out. The three players online
        // are the watcher and the two who created rooms.
        Assert.Equal(2, watcher.Last<LobbyStats>().Rooms);
        Assert.Equal(3, watcher.Last<LobbyStats>().PlayersOnline);
        // The one list is the answer to the first request; two new rooms have not caused another
        // to be sent.
        Assert.Single(watcher.All<RoomList>());
        watcher.Send(new LobbyRequest(true));
        f.Settle();
        RoomListEntry open = Assert.Single(watcher.Last<RoomList>().Rooms);
        Assert.Equal("Open", open.Name);
        Assert.True(open.HasPassword);
        Assert.Equal(new Dictionary<string, object?> { ["GameMode"] = 1 }, open.Properties);
        Assert.Equal(1, watcher.Last<RoomList>().Matching);

        a.Send(new SetRoomFlags(true, false));
        f.Settle();
        watcher.Send(new LobbyRequest(true));
        f.Settle();
        Assert.Empty(watcher.Last<RoomList>().Rooms);
        // Matching falls to 0 along with the list, so the number does not give away that a hidden
        // room exists.
        Assert.Equal(0, watcher.Last<RoomList>().Matching);
    }

    [Fact]
    public void Properties_reach_everyone_and_players_set_only_their_own()
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R");
        RawClient b = f.Join("R");
        // B is not the master: any member may set room properties, and the sender gets the change
        // back like everyone else.
        b.Send(new SetRoomProperties(new Dictionary<string, object?> { ["VehiclesCount"] = 1 }));
        b.Send(new SetPlayerProperties(b.actor, new Dictionary<string, object?> { ["Team"] = (byte)2 }));
        // B tries to set a property of A. The service answers with a Refused that names the
        // request type, and A sees no change of its own properties.
        b.Send(new SetPlayerProperties(a.actor, new Dictionary<string, object?> { ["Team"] = (byte)1 }));
        f.Settle();
        foreach (RawClient c in new[] { a, b })
        {
            Assert.Equal(1, c.Last<RoomPropertiesChanged>().Properties["VehiclesCount"]);
            Assert.Equal(b.actor, c.Last<RoomPropertiesChanged>().Sender);
            Assert.Single(c.All<PlayerPropertiesChanged>(), p => p.Actor == b.actor);
        }
        Assert.DoesNotContain(a.All<PlayerPropertiesChanged>(), p => p.Actor == a.actor);
        Assert.Equal(MessageType.SetPlayerProperties, b.Last<Refused>().Request);

        // A player who joins later gets the current values in RoomJoined, without having seen the
        // changes.
        RawClient late = f.Join("R");
        RoomJoined joined = late.Last<RoomJoined>();
        Assert.Equal(1, joined.Properties["VehiclesCount"]);
        Assert.Equal((byte)2, joined.Players.Single(p => p.Actor == b.actor).Properties["Team"]);
    }

    [Fact]
    public void The_master_kicks_and_sets_flags_and_nobody_else_may()
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R");
        RawClient b = f.Join("R");
        RawClient c = f.Join("R");
        // Three requests only the master may make, each answered by a Refused of its own, hence
        // the count of 3.
        b.Send(new Kick(c.actor), new SetRoomFlags(false, false), new SetMaster(b.actor));
        f.Settle();
        Assert.Equal(3, b.All<Refused>().Count());
        Assert.False(c.Has<LeftRoom>());
        Assert.False(a.Has<RoomFlagsChanged>());

        a.Send(new Kick(c.actor));
        f.Settle();
        Assert.Equal(LeaveReason.Kicked, c.Last<LeftRoom>().Reason);
        Assert.Equal(c.actor, b.Last<PlayerLeft>().Actor);
        // A kick ends the stay in the room, not the connection.
        Assert.False(c.disconnected);

        a.Send(new SetMaster(b.actor));
        f.Settle();
        Assert.Equal(b.actor, a.Last<MasterChanged>().Actor);
    }

    [Fact]
    public void A_kick_aimed_at_the_master_removes_it_like_anyone_and_the_role_moves_on()
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R"), b = f.Join("R"), c = f.Join("R");
        // The role is first given to B, who then kicks itself: as only the master may kick, this
        // is how a kick can be aimed at the master. Of the remaining actors 1 and 3, the lowest
        // takes over, which is A again.
        a.Send(new SetMaster(b.actor));
        f.Settle();
        b.Send(new Kick(b.actor));
        f.Settle();
        Assert.Equal(LeaveReason.Kicked, b.Last<LeftRoom>().Reason);
        Assert.False(b.disconnected);
        Assert.Equal(b.actor, c.Last<PlayerLeft>().Actor);
        Assert.Equal(a.actor, c.Last<MasterChanged>().Actor);
        Assert.Equal(a.actor, a.Last<MasterChanged>().Actor);
    }

    [Fact]
    public void An_over_long_nickname_change_is_refused_and_the_connection_and_old_name_stay()
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R", "Ann"), b = f.Join("R", "Bob");
        // The limit is in bytes, and this character takes three in UTF-8. With a limit of 64, fits
        // has 21 characters and 63 bytes, and "xy" makes it 65: too long in bytes, though only 23
        // characters. This needs a limit that leaves 0 or 1 when divided by 3; with a remainder of
        // 2 the longer name would just fit.
        string fits = new('\u540d', f.service.Limits.MaxNameBytes / 3);
        b.Send(new SetNickName(fits + "xy"));
        f.Settle();
        Assert.Equal(MessageType.SetNickName, b.Last<Refused>().Request);
        Assert.False(b.disconnected);
        Assert.False(a.Has<NickChanged>());

        b.Send(new SetNickName(fits));
        f.Settle();
        Assert.Equal((b.actor, fits), (a.Last<NickChanged>().Actor, a.Last<NickChanged>().NickName));
        // A newcomer reads the name from the room's player list, which shows that the change was
        // stored and not only passed on.
        RawClient late = f.Join("R");
        Assert.Equal(fits, late.Last<RoomJoined>().Players.Single(p => p.Actor == b.actor).NickName);
    }
}
