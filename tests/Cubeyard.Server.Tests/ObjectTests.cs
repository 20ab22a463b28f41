/*
 * Checks what the service does with networked objects: who receives calls, what a late joiner is
 * replayed, who may own, destroy or stream an object, and which stream batches are relayed. Each
 * test starts its own ServiceFixture, sends messages through RawClients, lets the service settle
 * and then inspects what each client received and, in some tests, how many entries the room has
 * cached. Settle must come before an assertion, since messages only show up once they are
 * delivered and polled. Where a race matters, a single f.local.Step between two sends puts one
 * message ahead of the other.
 */
using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;

namespace Cubeyard.Server.Tests;

/// <summary>
/// Literal view ids are the actor number times a million plus the object's number, so 1_000_002 is
/// the second object of actor 1, and room objects also use their creator's range. The literals rely
/// on the creator being actor 1 and joiners being numbered in join order. Small ids such as 5 and 7
/// can be called without any instantiation.
/// </summary>
public class ObjectTests
{
    /// <summary>
    /// The target actor counts only for RpcTargetCode.Player; the routing test passes 3 with every
    /// target, and the others must ignore it.
    /// </summary>
    private static Rpc Call(int view, RpcTargetCode target, int targetActor = 0, string method = "M") => new(view, method, target, targetActor, RawClient.Args(7));

    // Who receives a call from actor 2 (not the master) in a room of actors 1 (master), 2 and 3.
    [Theory]
    [InlineData(RpcTargetCode.All, "1,3")]
    [InlineData(RpcTargetCode.Others, "1,3")]
    [InlineData(RpcTargetCode.MasterClient, "1")]
    [InlineData(RpcTargetCode.AllBuffered, "1,3")]
    [InlineData(RpcTargetCode.OthersBuffered, "1,3")]
    [InlineData(RpcTargetCode.AllViaServer, "1,2,3")]
    [InlineData(RpcTargetCode.AllBufferedViaServer, "1,2,3")]
    [InlineData(RpcTargetCode.Player, "3")]
    public void Calls_reach_their_targets_with_the_senders_actor(RpcTargetCode target, string receivers)
    {
        using var f = new ServiceFixture();
        RawClient[] c = { f.Create("R"), f.Join("R"), f.Join("R") };
        // Actor 2 sends. All and Others give the same receivers because the service does not send
        // an All call back to its caller; only the ViaServer forms return to it.
        c[1].Send(Call(5, target, targetActor: 3));
        f.Settle();
        // The array is in actor order, so the joined string is ascending and can be compared with
        // the expected one.
        var got = c.Where(x => x.Has<RpcEvent>()).Select(x => x.actor.ToString());
        Assert.Equal(receivers, string.Join(",", got));
        Assert.All(c.SelectMany(x => x.All<RpcEvent>()), e => Assert.Equal(2, e.Sender));
    }

    [Fact]
    public void A_call_to_the_master_reaches_whoever_is_master_when_it_arrives_the_sender_included()
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R"), b = f.Join("R");
        // The master leaves just before the call of the player who takes over its role arrives.
        a.Send(new LeaveRoom());
        // One step lets the service handle the leave first, so the call arrives when b already
        // holds the master role.
        f.local.Step();
        b.Send(Call(5, RpcTargetCode.MasterClient));
        f.Settle();
        Assert.Equal(b.actor, b.Last<MasterChanged>().Actor);
        // A MasterClient call does come back to its sender when the sender is the master, unlike a
        // plain All call.
        Assert.Equal(b.actor, Assert.Single(b.All<RpcEvent>()).Sender);
        Assert.False(a.Has<RpcEvent>());
    }

    [Fact]
    public void Via_server_calls_reach_everyone_in_the_order_the_service_received_them()
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R"), b = f.Join("R");
        // The senders alternate: a sends the even numbers and b the odd ones.
        for (int i = 0; i < 10; i++) (i % 2 == 0 ? a : b).Send(new Rpc(5, "M" + i, RpcTargetCode.AllViaServer, 0, ValueBlob.Empty));
        f.Settle();
        // Compares the two clients with each other, not with M0 to M9, so the interleaving of the
        // two senders is left open. The count below keeps two empty lists from passing.
        Assert.Equal(a.All<RpcEvent>().Select(e => e.Method), b.All<RpcEvent>().Select(e => e.Method));
        Assert.Equal(10, a.All<RpcEvent>().Count());
    }

    [Fact]
    public void A_late_joiner_gets_instantiations_then_buffered_calls_and_nothing_of_destroyed_objects()
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R"), b = f.Join("R");
        // The first carries data, the second will be destroyed and the third belongs to the room,
        // to show how each is replayed.
        a.Send(ServiceFixture.Make(1, 1, data: 3), ServiceFixture.Make(1, 2), ServiceFixture.Make(1, 3, room: true));
        a.Send(new Rpc(1_000_001, "ChangeSize", RpcTargetCode.AllBuffered, 0, RawClient.Args(2f)));
        a.Send(new Rpc(1_000_002, "Gone", RpcTargetCode.AllBufferedViaServer, 0, ValueBlob.Empty));
        a.Send(new Rpc(1_000_001, "NotKept", RpcTargetCode.All, 0, ValueBlob.Empty));
        b.Send(new Rpc(7, "SceneCall", RpcTargetCode.OthersBuffered, 0, ValueBlob.Empty));
        f.Settle();
        a.Send(new Destroy(1_000_002));
        f.Settle();
        Assert.Equal(1_000_002, b.Last<Destroyed>().ViewId);
        // Three objects and three buffered calls make six entries; the destroy removes object 2
        // and its "Gone" call, which leaves four. "NotKept" was never cached, as plain All is not
        // buffered.
        Assert.Equal(4, f.service.CachedEntries("R"));

        RawClient late = f.Join("R");
        // Looks only at what follows RoomJoined, where the replay begins.
        var replay = late.received.SkipWhile(m => m is not RoomJoined).Skip(1).ToList();
        Assert.Equal(new[] { "I1000001", "I1000003", "CChangeSize", "CSceneCall" },
            replay.Select(m => m switch { Instantiated i => "I" + i.ViewId, RpcEvent r => "C" + r.Method, _ => m.Type.ToString() }).Where(x => x[0] is 'I' or 'C'));
        Instantiated first = late.All<Instantiated>().First();
        Assert.Equal(new object?[] { 3 }, ValueBlob.Decode(first.Data));
        // The last object is 1_000_003, owned by the room although actor 1 made it.
        Assert.Equal(Protocol.RoomActor, late.All<Instantiated>().Last().Owner);
    }

    [Fact]
    public void A_replay_opens_with_the_number_of_cached_objects_and_closes_after_its_last_call_before_live_traffic()
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R");
        RawClient first = f.Join("R");
        // An empty cache gives no replay markers at all, rather than a start with 0 objects.
        Assert.Empty(first.All<ReplayStarted>());
        Assert.Empty(first.All<ReplayFinished>());

        a.Send(ServiceFixture.Make(1, 1), ServiceFixture.Make(1, 2), ServiceFixture.Make(1, 3, room: true));
        a.Send(new Rpc(1_000_001, "ChangeSize", RpcTargetCode.AllBuffered, 0, RawClient.Args(2f)));
        f.Settle();
        RawClient late = f.Join("R");
        a.Send(new Rpc(1_000_001, "Live", RpcTargetCode.All, 0, ValueBlob.Empty));
        f.Settle();

        var sequence = late.received.SkipWhile(m => m is not RoomJoined).Skip(1)
            .Select(m => m switch { ReplayStarted r => "Start" + r.Objects, ReplayFinished => "End", Instantiated i => "I" + i.ViewId, RpcEvent r => "C" + r.Method, _ => "" })
            .Where(x => x.Length > 0);
        // The number after Start counts objects only: three here, although four entries are
        // replayed. "Live" must come after End.
        Assert.Equal(new[] { "Start3", "I1000001", "I1000002", "I1000003", "CChangeSize", "End", "CLive" }, sequence);
    }

    [Fact]
    public void Live_traffic_waits_until_the_joiners_replay_is_done()
    {
        using var f = new ServiceFixture(new ServiceLimits { ReplayWindowPackets = 2 });
        RawClient a = f.Create("R");
        // With a window of two packets, 3000 objects cannot all be sent at once, so the replay is
        // still running when the live messages go out.
        var burst = Enumerable.Range(1, 3000).Select(n => (INetMessage)ServiceFixture.Make(1, n)).ToArray();
        a.Send(burst);
        f.Settle();
        // Connects and joins by hand, with one step and one poll, to stop in the middle of the
        // replay.
        RawClient late = f.Connect();
        late.Send(new JoinRoom("R", null));
        f.local.Step();
        late.Poll();
        // The replay is windowed, so live messages sent now arrive only after the last cached object.
        a.Send(new Rpc(1_000_001, "Live", RpcTargetCode.Others, 0, ValueBlob.Empty), ServiceFixture.Make(1, 5000));
        f.Settle(200);
        // 1_003_000 is object 3000, the last one cached before the join.
        int lastReplayed = late.received.FindIndex(m => m is Instantiated { ViewId: 1_003_000 });
        int live = late.received.FindIndex(m => m is RpcEvent { Method: "Live" });
        // FindIndex gives -1 for a missing message, so the first condition stops a lost replay
        // from passing as "live came later".
        Assert.True(lastReplayed >= 0 && live > lastReplayed, $"replay end {lastReplayed}, live {live}");
        // The 3000 cached objects plus number 5000, made during the replay. The distinct count
        // below shows that none came twice.
        Assert.Equal(3001, late.All<Instantiated>().Count());
        Assert.Equal(3001, late.All<Instantiated>().Select(i => i.ViewId).Distinct().Count());
    }

    [Fact]
    public void An_object_made_during_a_joiners_replay_reaches_it_before_any_buffered_call_on_it()
    {
        using var f = new ServiceFixture(new ServiceLimits { ReplayWindowPackets = 2 });
        RawClient a = f.Create("R");
        a.Send(ServiceFixture.Make(1, 1));
        // The object is replayed before these calls, so the 3000 calls are what keeps the joiner
        // busy.
        a.Send(Enumerable.Range(0, 3000).Select(n => (INetMessage)new Rpc(5, "Old" + n, RpcTargetCode.AllBuffered, 0, ValueBlob.Empty)).ToArray());
        f.Settle();
        RawClient late = f.Connect();
        late.Send(new JoinRoom("R", null));
        f.local.Step();
        late.Poll();
        // Guards the set-up: had the replay already finished, the rest would pass without testing
        // the overlap.
        Assert.True(late.Has<Instantiated>() && !late.Has<RpcEvent>(m => m.Method == "Old2999"), "The joiner is in the middle of the buffered calls.");

        // Made while the joiner is still replaying the calls, then called buffered and live.
        a.Send(ServiceFixture.Make(1, 2), new Rpc(1_000_002, "ChangeSize", RpcTargetCode.AllBuffered, 0, RawClient.Args(2f)),
            new Rpc(1_000_002, "Live", RpcTargetCode.Others, 0, ValueBlob.Empty));
        f.Settle(400);
        int made = late.received.FindIndex(m => m is Instantiated { ViewId: 1_000_002 });
        int buffered = late.received.FindIndex(m => m is RpcEvent { Method: "ChangeSize" });
        int live = late.received.FindIndex(m => m is RpcEvent { Method: "Live" });
        Assert.True(made >= 0 && buffered > made && live > made, $"instantiated at {made}, buffered call at {buffered}, live call at {live}");
        // The new object could reach the joiner both from the cache and as live traffic; it must
        // come just once.
        Assert.Single(late.All<Instantiated>(), i => i.ViewId == 1_000_002);
        // The 3000 old calls plus ChangeSize, each delivered once.
        Assert.Equal(3001, late.All<RpcEvent>().Count(e => e.Method != "Live"));
    }

    [Fact]
    public void A_leaving_players_objects_go_and_what_it_took_over_returns()
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R"), b = f.Join("R"), c = f.Join("R");
        a.Send(ServiceFixture.Make(1, 1, "Vehicles/Car", room: true, takeover: true));
        b.Send(ServiceFixture.Make(2, 1, "MyPlayer"), ServiceFixture.Make(2, 2, "Blocks/Block"));
        b.Send(new Rpc(2_000_001, "ChangeSize", RpcTargetCode.AllBuffered, 0, RawClient.Args(2f)));
        f.Settle();
        // A take-over request: the flag is true, the new owner is left at 0 because the sender
        // becomes the owner, and the last value names the owner the sender believes the object
        // has.
        b.Send(new ChangeOwner(1_000_001, 0, true, Protocol.RoomActor));
        f.Settle();
        Assert.Equal(2, c.Last<OwnerChanged>().Owner);

        // A deliberate disconnect counts as leaving at once, so no place is kept and the clean-up
        // can be checked after one settle.
        b.transport.Disconnect();
        f.Settle();
        // Sorted because the order of the two destroys is not part of the rule.
        Assert.Equal(new[] { 2_000_001, 2_000_002 }, c.All<Destroyed>().Select(d => d.ViewId).Order());
        OwnerChanged back = c.Last<OwnerChanged>();
        Assert.Equal((1_000_001, Protocol.RoomActor, 2), (back.ViewId, back.Owner, back.Previous));
        // Only the car is left: both of b's objects and the buffered call on one of them went with
        // their owner.
        Assert.Equal(1, f.service.CachedEntries("R"));
    }

    [Fact]
    public void Take_over_is_granted_only_where_the_template_allows_and_the_first_request_wins()
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R"), b = f.Join("R"), c = f.Join("R");
        a.Send(ServiceFixture.Make(1, 1, "Vehicles/Car", room: true, takeover: true), ServiceFixture.Make(1, 2, "Mechanism/Door", room: true));
        f.Settle();
        // Both saw the room as the owner; Bob's request arrives first.
        b.Send(new ChangeOwner(1_000_001, 0, true, Protocol.RoomActor));
        // By now this names an outdated owner, since b's request came first; that mismatch is what
        // gets it refused.
        c.Send(new ChangeOwner(1_000_001, 0, true, Protocol.RoomActor));
        c.Send(new ChangeOwner(1_000_002, 0, true, Protocol.RoomActor));
        f.Settle();
        // Only the first was granted: everyone saw the one change, and the later requester was told who won.
        foreach (RawClient x in new[] { a, b, c })
            Assert.Equal(new[] { b.actor }, x.All<OwnerChanged>().Where(o => o.ViewId == 1_000_001).Select(o => o.Owner));
        // The refusal carries the current owner, so the loser of the race learns who holds the
        // object.
        Assert.Equal(new TakeoverRefused(1_000_001, b.actor), Assert.Single(c.All<TakeoverRefused>()));
        Assert.False(b.Has<TakeoverRefused>() || a.Has<TakeoverRefused>());
        Assert.DoesNotContain(a.All<OwnerChanged>(), o => o.ViewId == 1_000_002);
        // The door was made without take-over, so this request gets the general Refused, not the
        // TakeoverRefused of a lost race.
        Assert.Equal(MessageType.ChangeOwner, c.Last<Refused>().Request);

        // A request that names the owner as it now is takes the object over.
        c.Send(new ChangeOwner(1_000_001, 0, true, b.actor));
        f.Settle();
        foreach (RawClient x in new[] { a, b, c })
            Assert.Equal(new[] { b.actor, c.actor }, x.All<OwnerChanged>().Where(o => o.ViewId == 1_000_001).Select(o => o.Owner));
    }

    [Fact]
    public void A_refused_destroy_gives_the_destroyer_its_object_back_with_its_buffered_calls()
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R"), b = f.Join("R");
        a.Send(ServiceFixture.Make(1, 1, "Vehicles/Car", takeover: true, data: 7), new Rpc(1_000_001, "Paint", RpcTargetCode.AllBuffered, 0, RawClient.Args(3)));
        f.Settle();
        // Forgets earlier messages so that the Instantiated found below can only be the one sent
        // back after the refusal.
        a.Clear();
        // Bob takes the car over just before Ann's destroy arrives: Ann had removed her copy when she sent it.
        b.Send(new ChangeOwner(1_000_001, 0, true, a.actor));
        // The service must change the owner before the destroy arrives; in the other order a would
        // still own the car and the destroy would be granted.
        f.local.Step();
        a.Send(new Destroy(1_000_001));
        f.Settle();
        Assert.False(b.Has<Destroyed>());
        Assert.Equal(MessageType.Destroy, a.Last<Refused>().Request);
        Instantiated back = a.Last<Instantiated>();
        // The object comes back with b as its owner, not with the owner a last knew.
        Assert.Equal((1_000_001, b.actor), (back.ViewId, back.Owner));
        Assert.Equal(new object?[] { 7 }, ValueBlob.Decode(back.Data));
        int made = a.received.IndexOf(back);
        Assert.True(a.received.FindIndex(m => m is RpcEvent { Method: "Paint" }) > made, "The buffered call follows the object.");
        // The refused destroy left the cache alone: the car and its "Paint" call.
        Assert.Equal(2, f.service.CachedEntries("R"));
    }

    [Fact]
    public void Every_authority_rule_is_enforced()
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R"), b = f.Join("R");
        a.Send(ServiceFixture.Make(1, 1, "Blocks/Block"), ServiceFixture.Make(1, 2, "Blocks/Room", room: true));
        f.Settle();
        // Both lists are emptied so that the checks below count only the answers to b's forbidden
        // messages.
        b.Clear();
        a.Clear();
        b.Send(
            ServiceFixture.Make(2, 1, room: true),              // room object by a non-master
            ServiceFixture.Make(1, 9),                          // a view in another actor's range
            new Destroy(1_000_001),                             // another player's object
            new Destroy(1_000_002),                             // a room object, not master
            new ChangeOwner(1_000_001, 2, false, 1),            // hand over what it does not own
            new ChangeOwner(1_000_001, 0, true, 1),             // take over a fixed object
            new Rpc(3_000_001, "M", RpcTargetCode.All, 0, ValueBlob.Empty)); // a view that does not exist
        // One view belongs to a and the other to the room, so b may stream neither.
        b.Send(new StreamBatch(1, new[] { new StreamEntry(1_000_001, RawClient.Args(1f)), new StreamEntry(1_000_002, RawClient.Args(2f)) }));
        f.Settle();
        // One refusal for each of the seven messages above; the stream batch is dropped without an
        // answer.
        Assert.Equal(7, b.All<Refused>().Count());
        // Nothing forbidden may leak to the other player, not even as a partial stream.
        Assert.Empty(a.received);
        Assert.Equal(2, f.service.CachedEntries("R"));

        // The owner and the master may do the same things.
        a.Send(new StreamBatch(1, new[] { new StreamEntry(1_000_001, RawClient.Args(1f)), new StreamEntry(1_000_002, RawClient.Args(2f)) }));
        a.Send(new Destroy(1_000_002));
        f.Settle();
        // The same two views now pass together: a owns the block and, as master, may stream the
        // room object.
        Assert.Equal(2, b.Last<StreamEvent>().Views.Count);
        Assert.Equal(1_000_002, b.Last<Destroyed>().ViewId);
    }

    [Fact]
    public void A_stream_batch_older_than_the_senders_last_is_dropped_and_a_new_stay_in_a_room_numbers_afresh()
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R"), b = f.Join("R");
        StreamBatch Batch(ushort sequence, int view) => new(sequence, new[] { new StreamEntry(view, RawClient.Args((float)sequence)) });
        b.Send(ServiceFixture.Make(b.actor, 1));
        f.Settle();
        a.Clear();
        int view = b.actor * Protocol.ViewsPerActor + 1;
        // Over UDP stream packets can overtake each other: 4 after 5 is stale; a second part of 5 is not; 0 after 65535 is newer.
        foreach (ushort sequence in new ushort[] { 5, 4, 5, 6, 65535, 7 }) b.Send(Batch(sequence, view));
        f.Settle();
        // 4 is behind 5 and is dropped, while the repeated 5 is kept. The numbers wrap at 65536,
        // so 65535 counts as seven behind 6 and is dropped too, and 7 is still accepted after it.
        Assert.Equal(new ushort[] { 5, 5, 6, 7 }, a.All<StreamEvent>().Select(e => e.Sequence));

        // Back in the room on the same connection, the client may number its batches from the start again.
        b.Send(new LeaveRoom());
        f.Settle();
        b.Clear();
        b.Send(new JoinRoom("R", null));
        f.Settle();
        // RawClient does not read its own actor number from messages, so after a join by hand it
        // must be copied here before view ids are built from it.
        b.actor = b.Last<RoomJoined>().LocalActor;
        b.Send(ServiceFixture.Make(b.actor, 1));
        f.Settle();
        a.Clear();
        // Had the service kept the last number of the earlier stay, 7, this 1 would be stale and
        // dropped.
        b.Send(Batch(1, b.actor * Protocol.ViewsPerActor + 1));
        f.Settle();
        Assert.Equal((ushort)1, Assert.Single(a.All<StreamEvent>()).Sequence);
    }
}
