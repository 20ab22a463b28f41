/*
 * Checks that a service stopped with a state file hands its rooms to a service started later, and
 * that players can take their places back there. RoomStoppedWithState builds one fixed room, notes
 * how much each client has received and stops the first service; most tests then restore the file
 * in a second ServiceFixture, and some rejoin with the tokens and counts of the old run. The order
 * matters: the counts are taken before the stop, the file exists only after it, and RestoreRooms
 * has to run before a rejoin can succeed. Other tests let the grace run out, damage the file, or
 * stop with no grace at all.
 */
using System.Text;
using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;
using static Cubeyard.Server.Tests.ReconnectTests;

namespace Cubeyard.Server.Tests;

/// <summary>A service stopped with a state file and another started from it, as a restart on one machine runs them.</summary>
public sealed class RestartTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case, every InlineData
    /// row included, has its own folder and state file and none reads what another wrote.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("cubeyard-restart-").FullName;
    private readonly string path;

    public RestartTests() { path = Path.Combine(folder, "server-rooms.bin"); }

    /// <summary>
    /// Recursive because a test can leave the state file or its .rejected copy behind, and a plain
    /// delete fails on a folder that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    private const string Password = "open sesame";
    /// <summary>
    /// Each actor has its own block of view ids: actor 2's first object is 2 * ViewsPerActor + 1. n
    /// has to stay below ViewsPerActor, or the id falls into the next actor's block.
    /// </summary>
    private static int View(int actor, int n) => actor * Protocol.ViewsPerActor + n;

    /// <summary>
    /// Ann (master) and Bob in a room with a password and a listed property: Ann's car with a buffered paint call, taken
    /// over by Bob; Bob's two blocks and his skin. Bob never reads the last change of the room; the service stops with state.
    /// </summary>
    private (RawClient ann, RawClient bob, long annCount, long bobCount, int stoppedAt) RoomStoppedWithState(ServiceFixture before)
    {
        // Lets the old clock run before the room exists, so that stoppedAt, which the restored
        // clock is compared with, lies well past the start.
        before.Wait(5000);
        RawClient ann = before.Create("R", "Ann", password: Password, props: new Dictionary<string, object?> { ["Mode"] = "Creative" }, lobbyKeys: ["Mode"]);
        RawClient bob = before.Join("R", "Bob", password: Password);
        // These are the first two of the three room requests Ann sends after creating the room;
        // the third sets Round below. AllBuffered keeps the paint call for players who join later.
        ann.Send(ServiceFixture.Make(ann.actor, 1, "Vehicles/Car", takeover: true), new Rpc(View(ann.actor, 1), "Paint", RpcTargetCode.AllBuffered, 0, RawClient.Args(7)));
        // Editor is set to Bob so that both blocks count as his in the edit history, which the
        // restored room is asked for later. With the ownership request below, Bob sends four room
        // requests.
        bob.Send(ServiceFixture.Make(bob.actor, 1) with { Editor = bob.actor }, ServiceFixture.Make(bob.actor, 2) with { Editor = bob.actor },
            new SetPlayerProperties(bob.actor, new Dictionary<string, object?> { ["Skin"] = 3 }));
        before.Settle();
        // Sent only after a settle: Ann and Bob use separate connections, so nothing else makes
        // sure her car is there before he asks for it.
        bob.Send(new ChangeOwner(View(ann.actor, 1), bob.actor, true, ann.actor));
        before.Settle();
        long annCount = Counted(ann), bobCount = Counted(bob);
        // Sent to Bob and lost with his connection: his count stops before it.
        ann.Send(new SetRoomProperties(new Dictionary<string, object?> { ["Round"] = 2 }));
        before.Settle();
        // Ann is counted again because a property change also comes back to its sender; with the
        // older count she would be sent Round a second time on her return. bobCount keeps the
        // older value, which makes Round a message he missed.
        annCount = Counted(ann);
        int stoppedAt = before.service.ServerTime;
        before.service.Stop(path);
        // The Goodbye is still unread at this point, and the tests look for it in what the clients
        // have received.
        ann.Poll();
        bob.Poll();
        return (ann, bob, annCount, bobCount, stoppedAt);
    }

    /// <summary>
    /// Looks for part as an unbroken run of bytes. An empty part is found at index 0, so an empty
    /// token would fail the check instead of slipping through it.
    /// </summary>
    private static bool Holds(byte[] file, byte[] part) => file.AsSpan().IndexOf(part) >= 0;

    [Fact]
    public void After_a_restart_each_player_takes_its_place_back_with_its_objects_properties_master_and_what_it_missed()
    {
        using var before = new ServiceFixture();
        var (ann, bob, annCount, bobCount, stoppedAt) = RoomStoppedWithState(before);
        foreach (RawClient c in new[] { ann, bob })
        {
            Assert.True(c.disconnected);
            Assert.Equal(ServiceDisconnectReason.Restarting, c.Last<Goodbye>().Reason);
            // To the players a restart is a pause: nobody may be told that someone left or that
            // objects went away.
            Assert.False(c.Has<PlayerLeft>() || c.Has<PlayerConnection>() || c.Has<Destroyed>());
        }
        Assert.Contains(before.log, l => l == $"Wrote 1 room with 2 players to {path}.");
        byte[] written = File.ReadAllBytes(path);
        Assert.False(Holds(written, ann.Last<ReconnectToken>().Token) || Holds(written, bob.Last<ReconnectToken>().Token), "The state file holds a token.");
        Assert.False(Holds(written, Encoding.UTF8.GetBytes(Password)), "The state file holds the password.");

        using var after = new ServiceFixture();
        // The result is the number of rooms taken back. A successful restore also removes the
        // file, which is why the last check of this test gets 0.
        Assert.Equal(1, after.service.RestoreRooms(path));
        Assert.False(File.Exists(path));
        Assert.Contains(after.log, l => l.StartsWith($"Took back 1 room with 2 players from {path}", StringComparison.Ordinal));
        Assert.True(after.service.ServerTime >= stoppedAt, "The room clock went back.");

        // Listed again, its name taken.
        RawClient looker = after.Connect(nick: "Looker");
        looker.Send(new LobbyRequest(true), new CreateRoom("R", 4, true, true, new Dictionary<string, object?>(), Array.Empty<string>(), null));
        after.Settle();
        RoomListEntry listed = Assert.Single(looker.Last<RoomList>().Rooms);
        Assert.Equal(("R", 2, true, "Creative"), (listed.Name, listed.PlayerCount, listed.HasPassword, listed.Properties["Mode"]));
        Assert.Equal(RoomRefusal.RoomExists, looker.Last<JoinFailed>().Code);

        // Ann first: the room requests the old service took, then only what she missed (that Bob is not back yet).
        RawClient ann2 = Rejoin(after, ann, ann.Last<ReconnectToken>().Token, annCount, nick: "Ann");
        // The three are the car, its paint call and the Round property.
        Assert.Equal(3, ann2.Last<Resumed>().Received);
        // What follows Resumed is compared in order and by value, so a repeated or extra message
        // fails the test. ReconnectToken is left out because its bytes cannot be known beforehand.
        Assert.Equal(new INetMessage[] { new PlayerConnection(bob.actor, false) }, ann2.received.SkipWhile(m => m is not Resumed).Skip(1).Where(m => m is not ReconnectToken));
        RawClient bob2 = Rejoin(after, bob, bob.Last<ReconnectToken>().Token, bobCount, nick: "Bob");
        // The four are two blocks, the skin and the request for the car.
        Assert.Equal(4, bob2.Last<Resumed>().Received);
        var missed = bob2.received.SkipWhile(m => m is not Resumed).Skip(1).Where(m => m is not ReconnectToken).ToList();
        // Round comes first because Bob's count stops just before it. Ann's lost connection and
        // her return follow, since she rejoined before him; swapping the two rejoins would change
        // both lists.
        Assert.Collection(missed,
            m => Assert.Equal(2, Assert.IsType<RoomPropertiesChanged>(m).Properties["Round"]),
            m => Assert.Equal(new PlayerConnection(ann.actor, false), m),
            m => Assert.Equal(new PlayerConnection(ann.actor, true), m));
        Assert.Equal(new PlayerConnection(bob.actor, true), ann2.Last<PlayerConnection>());

        // A newcomer (with the password) finds the same room: players, master, properties and objects with their owners.
        RawClient cy = after.Join("R", "Cy", password: Password);
        RoomJoined joined = cy.Last<RoomJoined>();
        // Cy gets 3, the next number after Ann's 1 and Bob's 2, so the restored room goes on
        // counting where the old one stopped.
        Assert.Equal((ann.actor, 3), (joined.MasterActor, joined.LocalActor));
        Assert.Equal(("Creative", 2), (joined.Properties["Mode"], joined.Properties["Round"]));
        Assert.Equal(new[] { (ann.actor, "Ann"), (bob.actor, "Bob"), (3, "Cy") }, joined.Players.Select(p => (p.Actor, p.NickName)));
        Assert.Equal(3, joined.Players.Single(p => p.Actor == bob.actor).Properties["Skin"]);
        // The car keeps an id from Ann's block although Bob owns it. The comparison also fixes the
        // order, car first and then the blocks.
        Assert.Equal(new[] { (View(ann.actor, 1), bob.actor), (View(bob.actor, 1), bob.actor), (View(bob.actor, 2), bob.actor) },
            cy.All<Instantiated>().Select(i => (i.ViewId, i.Owner)));
        RpcEvent paint = Assert.Single(cy.All<RpcEvent>());
        Assert.Equal(("Paint", 7), (paint.Method, (int)ValueBlob.Decode(paint.Args)[0]!));
        // Both players were back before Cy joined, so there is no lost connection to tell him
        // about.
        Assert.False(cy.Has<PlayerConnection>());

        // Both act as themselves: Bob drives the car he took, and Ann's edit history still knows what Bob built.
        bob2.Send(new StreamBatch(1, new[] { new StreamEntry(View(ann.actor, 1), RawClient.Args(9)) }));
        ann2.Send(new EditorsRequest());
        after.Settle();
        Assert.Equal(bob.actor, cy.Last<StreamEvent>().Sender);
        // A player read back from the file is relayed to as one who joined after the restart.
        Assert.Equal(bob.actor, ann2.Last<StreamEvent>().Sender);
        Assert.Contains(new EditorEntry(bob.actor, "Bob", 2), ann2.Last<EditorList>().Editors);
        // Undoing Bob's edits removes the two blocks he built and leaves the car, which he owns
        // but did not make.
        ann2.Send(new UndoEdits(bob.actor, 0, RestoreBroken: true));
        after.Settle();
        Assert.Equal(new[] { View(bob.actor, 1), View(bob.actor, 2) }, cy.All<Destroyed>().Select(d => d.ViewId).Order());

        // The old run's tokens worked once each; replayed on another connection they take nothing.
        RawClient thief = after.Connect(nick: "Bob");
        thief.Send(new Rejoin("R", bob.actor, bob.Last<ReconnectToken>().Token, bobCount));
        after.Settle();
        Assert.Equal(RoomRefusal.RejoinRefused, thief.Last<JoinFailed>().Code);
        // The refused attempt must not push out the Bob who already holds the place.
        Assert.False(bob2.disconnected);
        // The file is gone: a later start takes nothing back twice.
        using var later = new ServiceFixture();
        Assert.Equal(0, later.service.RestoreRooms(path));
    }

    [Fact]
    public void A_player_who_does_not_come_back_within_the_grace_after_a_restart_is_refused_and_its_objects_are_gone()
    {
        using var before = new ServiceFixture();
        var (ann, bob, annCount, bobCount, _) = RoomStoppedWithState(before);
        using var after = new ServiceFixture();
        after.service.RestoreRooms(path);
        // Ann returns before the time is moved on, so only Bob's place runs out.
        RawClient ann2 = Rejoin(after, ann, ann.Last<ReconnectToken>().Token, annCount, nick: "Ann");
        Pass(after, after.service.Limits.ReconnectGraceMs + 1000);

        Assert.Equal(bob.actor, ann2.Last<PlayerLeft>().Actor);
        Assert.Equal(new[] { View(bob.actor, 1), View(bob.actor, 2) }, ann2.All<Destroyed>().Select(d => d.ViewId).Order());
        // The car Bob had taken over goes back to Ann, who made it.
        Assert.Equal(new OwnerChanged(View(ann.actor, 1), ann.actor, bob.actor), ann2.Last<OwnerChanged>());
        // The same token and count are accepted within the grace, as the test above shows; here
        // only the time that has passed makes the difference.
        RawClient late = Rejoin(after, bob, bob.Last<ReconnectToken>().Token, bobCount, nick: "Bob");
        Assert.Equal(RoomRefusal.RejoinRefused, late.Last<JoinFailed>().Code);
        Assert.Equal(new[] { ann.actor }, after.service.FindRoom("R")!.members.Keys);
    }

    [Fact]
    public void Players_nobody_comes_back_for_take_their_room_with_them_when_the_grace_ends()
    {
        using var before = new ServiceFixture();
        RoomStoppedWithState(before);
        using var after = new ServiceFixture();
        after.service.RestoreRooms(path);
        // The room counts as open although nobody is connected to it: the places kept for its
        // players hold it.
        Assert.Equal(1, after.service.RoomCount);
        Pass(after, after.service.Limits.ReconnectGraceMs + 1000);
        Assert.Equal(0, after.service.RoomCount);
        Assert.Equal(0, after.service.RealmCount);
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("one byte changed")]
    [InlineData("another format")]
    [InlineData("not a state file")]
    [InlineData("empty")]
    public void A_state_file_that_cannot_be_read_is_set_aside_with_one_line_and_the_service_starts_without_it(string damage)
    {
        using (var before = new ServiceFixture()) RoomStoppedWithState(before);
        byte[] bytes = File.ReadAllBytes(path);
        // With 100 bytes, "cut short" keeps bytes 0 to 49 and "one byte changed" inverts byte 50,
        // which is sure to give another value. "another format" raises only byte 4, by one. The
        // last arm serves "empty".
        byte[] damaged = damage switch
        {
            "cut short" => bytes[..(bytes.Length / 2)],
            "one byte changed" => bytes.Select((b, i) => i == bytes.Length / 2 ? (byte)~b : b).ToArray(),
            "another format" => bytes.Select((b, i) => i == 4 ? (byte)(b + 1) : b).ToArray(),
            "not a state file" => Encoding.UTF8.GetBytes("{ \"rooms\": [] }"),
            _ => Array.Empty<byte>(),
        };
        File.WriteAllBytes(path, damaged);

        using var after = new ServiceFixture();
        Assert.Equal(0, after.service.RestoreRooms(path));
        Assert.Equal(0, after.service.RoomCount);
        // Assert.Single lets only one log line name the path, so a second message about the same
        // file would fail here.
        Assert.Single(after.log, l => l.Contains(path, StringComparison.Ordinal));
        Assert.Contains(after.log, l => l.StartsWith($"The state file {path} is left out", StringComparison.Ordinal));
        Assert.False(File.Exists(path));
        // The rejected file is kept byte for byte under the new name, out of the way of the next
        // start.
        Assert.Equal(damaged, File.ReadAllBytes(path + ".rejected"));
        // The service serves on as a fresh one.
        RawClient c = after.Create("R", "New");
        Assert.True(c.Last<RoomJoined>().Created);
    }

    [Fact]
    public void A_stop_with_no_place_to_keep_closes_the_rooms_and_writes_nothing_as_a_stop_without_a_state_file_does()
    {
        // With a grace of 0 no player could come back, so Stop is given a path and still writes no
        // file, and the clients hear ServiceStopping instead of Restarting.
        using var f = new ServiceFixture(new ServiceLimits { ReconnectGraceMs = 0 });
        RawClient ann = f.Create("R", "Ann");
        RawClient bob = f.Join("R", "Bob");
        f.service.Stop(path);
        ann.Poll();
        bob.Poll();
        Assert.Equal(ServiceDisconnectReason.ServiceStopping, ann.Last<Goodbye>().Reason);
        Assert.Equal(ServiceDisconnectReason.ServiceStopping, bob.Last<Goodbye>().Reason);
        Assert.False(File.Exists(path));
        Assert.Equal(0, f.service.RoomCount);
    }
}
