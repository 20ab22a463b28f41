using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;

namespace Cubeyard.Server.Tests;

/// <summary>The room's edit history and the undo of one player's edits, as raw clients see them.</summary>
public class EditHistoryTests
{
    // The master (actor 1) places room objects for players and breaks them for them, as the game's master does.
    private static Instantiate Place(int n, int editor, params object?[] data) => ServiceFixture.Make(1, n, room: true, data: data) with { Editor = editor };

    private static int View(int n) => Protocol.ViewsPerActor + n;

    private static HashSet<int> Cached(ServiceFixture f, RawClient joiner, string room)
    {
        joiner.Send(new JoinRoom(room, null));
        f.Settle();
        return joiner.All<Instantiated>().Select(i => i.ViewId).ToHashSet();
    }

    [Fact]
    public void An_undo_after_a_kick_brings_back_the_broken_wall_removes_what_was_placed_and_joiners_get_the_result()
    {
        using var f = new ServiceFixture();
        RawClient ann = f.Create("R", "Ann"), bob = f.Join("R", "Bob"), cy = f.Join("R", "Cy");
        // Ann's wall of three, one with a buffered call (its painted state), then Bob's two blocks and Bob breaking the wall.
        ann.Send(Place(1, 1, 3), Place(2, 1, 3), Place(3, 1, 3), new Rpc(View(2), "Paint", RpcTargetCode.AllBuffered, 0, RawClient.Args(5)));
        ann.Send(Place(4, bob.actor, 7), Place(5, bob.actor, 7), new StreamBatch(1, new[] { new StreamEntry(View(3), RawClient.Args("Market", 5)) }));
        ann.Send(new Destroy(View(1), bob.actor), new Destroy(View(2), bob.actor), new Destroy(View(3), bob.actor));
        f.Settle();
        ann.Send(new Kick(bob.actor));
        f.Settle();
        Assert.Equal(LeaveReason.Kicked, bob.Last<LeftRoom>().Reason);

        ann.Send(new EditorsRequest());
        f.Settle();
        Assert.Equal(new[] { new EditorEntry(1, "Ann", 3), new EditorEntry(bob.actor, "Bob", 5) }, ann.Last<EditorList>().Editors);

        cy.received.Clear();
        ann.received.Clear();
        ann.Send(new UndoEdits(bob.actor, 0, RestoreBroken: true));
        f.Settle();
        foreach (RawClient c in new[] { ann, cy })
        {
            Assert.Equal(new[] { View(4), View(5) }, c.All<Destroyed>().Select(d => d.ViewId).Order());
            List<Instantiated> back = c.All<Instantiated>().ToList();
            Assert.Equal(new[] { View(1), View(2), View(3) }, back.Select(i => i.ViewId).Order());
            Assert.All(back, i => Assert.Equal((Protocol.RoomActor, "Blocks/Block", 3), (i.Owner, i.Path, (int)ValueBlob.Decode(i.Data)[0]!)));
            RpcEvent paint = Assert.Single(c.All<RpcEvent>());
            Assert.Equal((View(2), "Paint", 5), (paint.ViewId, paint.Method, (int)ValueBlob.Decode(paint.Args)[0]!));
            // The last state its controller streamed comes with the object it belongs to, after it.
            ViewState state = Assert.Single(c.All<ViewState>());
            Assert.Equal((View(3), "Market"), (state.ViewId, (string)ValueBlob.Decode(state.Values)[0]!));
            Assert.True(c.received.IndexOf(state) > c.received.FindIndex(m => m is Instantiated i && i.ViewId == View(3)));
            // The objects come before the line that reports them.
            Assert.IsType<EditsUndone>(c.received.Last());
            Assert.Equal(new EditsUndone(1, bob.actor, "Bob", 5), c.Last<EditsUndone>());
        }

        RawClient dee = f.Connect(nick: "Dee");
        Assert.Equal(new HashSet<int> { View(1), View(2), View(3) }, Cached(f, dee, "R"));
        Assert.Equal(View(2), Assert.Single(dee.All<RpcEvent>()).ViewId);

        // A second undo finds nothing left to change.
        ann.Send(new UndoEdits(bob.actor, 0, RestoreBroken: true));
        f.Settle();
        Assert.Equal(0, ann.Last<EditsUndone>().Count);
    }

    [Fact]
    public void Only_the_master_undoes_and_only_the_master_names_another_player_as_an_editor()
    {
        using var f = new ServiceFixture();
        RawClient ann = f.Create("R", "Ann"), bob = f.Join("R", "Bob"), cy = f.Join("R", "Cy");
        ann.Send(Place(1, bob.actor));
        // Cy makes its own object but names Bob as its author: kept, but not as Bob's edit.
        cy.Send(ServiceFixture.Make(cy.actor, 1) with { Editor = bob.actor });
        f.Settle();
        cy.Send(new UndoEdits(bob.actor, 0, true));
        f.Settle();
        Assert.Equal(MessageType.UndoEdits, cy.Last<Refused>().Request);
        Assert.False(ann.Has<EditsUndone>());
        Assert.False(ann.Has<Destroyed>());
        ann.Send(new EditorsRequest());
        f.Settle();
        Assert.Equal(new[] { new EditorEntry(bob.actor, "Bob", 1) }, ann.Last<EditorList>().Editors);
        Assert.Contains(f.log, l => l.Contains("may not name", StringComparison.Ordinal));
    }

    [Fact]
    public void In_a_private_room_the_undo_removes_what_the_player_placed_and_brings_nothing_back()
    {
        using var f = new ServiceFixture();
        RawClient ann = f.Create("R", "Ann"), bob = f.Join("R", "Bob");
        bob.Send(ServiceFixture.Make(bob.actor, 1) with { Editor = bob.actor }, ServiceFixture.Make(bob.actor, 2) with { Editor = bob.actor });
        f.Settle();
        bob.Send(new Destroy(bob.actor * Protocol.ViewsPerActor + 2, bob.actor));
        f.Settle();
        ann.received.Clear();
        ann.Send(new UndoEdits(bob.actor, 0, RestoreBroken: false));
        f.Settle();
        Assert.Equal(new[] { bob.actor * Protocol.ViewsPerActor + 1 }, ann.All<Destroyed>().Select(d => d.ViewId));
        Assert.False(ann.Has<Instantiated>());
        Assert.Equal(1, ann.Last<EditsUndone>().Count);
    }

    [Fact]
    public void The_span_counts_back_from_now_and_the_history_keeps_its_bounds_of_count_and_age()
    {
        using var f = new ServiceFixture(new ServiceLimits { MaxEditsPerRoom = 50, EditHistoryMs = 6_000 });
        RawClient ann = f.Create("R", "Ann"), bob = f.Join("R", "Bob");
        for (int n = 1; n <= 80; n++) ann.Send(Place(n, bob.actor));
        f.Settle();
        ann.Send(new EditorsRequest());
        f.Settle();
        Assert.Equal(50, Assert.Single(ann.Last<EditorList>().Editors).Edits);

        f.Wait(4_000);
        for (int n = 81; n <= 85; n++) ann.Send(Place(n, bob.actor));
        f.Settle();
        // The last 2 seconds hold only the five newest; the others stay.
        ann.Send(new UndoEdits(bob.actor, 2, true));
        f.Settle();
        Assert.Equal(Enumerable.Range(81, 5).Select(View), ann.All<Destroyed>().Select(d => d.ViewId).Order());

        // Past the age bound the first placements are forgotten: nothing of them is undone, and the history names nobody for them.
        f.Wait(3_000);
        ann.received.Clear();
        ann.Send(new UndoEdits(bob.actor, 0, true), new EditorsRequest());
        f.Settle();
        Assert.Equal(0, ann.Last<EditsUndone>().Count);
        Assert.Equal(5, Assert.Single(ann.Last<EditorList>().Editors).Edits);
        Assert.Equal(80, f.service.CachedEntries("R"));
    }
}
