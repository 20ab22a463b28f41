/*
 * These tests send an InstantiateBatch through raw clients to a real service in a ServiceFixture,
 * then look at what the other clients received and how many entries the room's cache holds. Each
 * test sends, calls Settle, and only then asserts, because the results are read from what has
 * arrived by that point. Client a creates the room and is its master, while b joins as a guest.
 * Refusals are checked from both sides: the sender gets a Refused, and neither the room nor the
 * cache sees any part of the batch.
 */
using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;

namespace Cubeyard.Server.Tests;

/// <summary>A batch of instantiations (a filled box): checked as a whole, cached one by one, relayed as one message.</summary>
public class BatchTests
{
    /// <summary>
    /// Positions run along x from 0 to n - 1, so the last of 300 is (299, 0, 0). That lets a test
    /// check order and completeness from the end of the array.
    /// </summary>
    private static NetVector3[] Row(int n) => Enumerable.Range(0, n).Select(i => new NetVector3(i, 0, 0)).ToArray();

    /// <summary>
    /// Only the first view id is given, as actor * ViewsPerActor + firstNumber; the objects after
    /// it take the numbers that follow. Actor 2 with first number 1 and n = 300 thus covers its
    /// numbers 1 to 300.
    /// </summary>
    private static InstantiateBatch Batch(int actor, int firstNumber, int n, bool room = false)
        => new(actor * Protocol.ViewsPerActor + firstNumber, "Blocks/Blockx1x2x", new NetQuaternion(0, 0, 0, 1), 0, room, false, ValueBlob.Encode(new object?[] { 3 }), Row(n));

    [Fact]
    public void The_room_gets_the_batch_as_one_message_and_a_late_joiner_each_object_alone()
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R"), b = f.Join("R");
        b.Send(Batch(b.actor, 1, 300));
        f.Settle();
        InstantiatedBatch got = Assert.Single(a.All<InstantiatedBatch>());
        Assert.Equal((b.actor * Protocol.ViewsPerActor + 1, b.actor, b.actor, 300), (got.FirstViewId, got.Creator, got.Owner, got.Positions.Length));
        Assert.Equal(new NetVector3(299, 0, 0), got.Positions[^1]);
        Assert.False(b.Has<InstantiatedBatch>());
        // One message on the wire still counts as 300 cache entries, which is what lets a single
        // object be destroyed below.
        Assert.Equal(300, f.service.CachedEntries("R"));

        // Each object then lives on alone: one is destroyed, the joiner gets the other 299.
        b.Send(new Destroy(b.actor * Protocol.ViewsPerActor + 5));
        f.Settle();
        RawClient late = f.Join("R");
        Assert.Equal(299, late.All<Instantiated>().Count());
        Assert.DoesNotContain(late.All<Instantiated>(), i => i.ViewId == b.actor * Protocol.ViewsPerActor + 5);
        Assert.All(late.All<Instantiated>(), i => Assert.Equal(new object?[] { 3 }, ValueBlob.Decode(i.Data)));
    }

    /// <summary>
    /// The first column only labels a failed assertion. With ViewsPerActor - 5 and 10 objects, the
    /// first five still lie in the sender's range and the rest run past it, so checking the first
    /// id alone would not be enough. Number 7 collides with the object the test makes beforehand.
    /// </summary>
    public static TheoryData<string, int, int, bool> Refusals => new()
    {
        // what, first view number, count, as room objects (sent by actor 2, not the master)
        { "room objects from a guest", 1, 10, true },
        { "views past the sender's range", Protocol.ViewsPerActor - 5, 10, false },
        { "view number 0", 0, 3, false },
        { "a view that exists", 7, 10, false },
        { "an empty batch", 50, 0, false },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_batch_that_breaks_a_rule_is_refused_whole_and_nothing_of_it_is_kept(string what, int first, int n, bool room)
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R"), b = f.Join("R");
        b.Send(ServiceFixture.Make(b.actor, 7));
        f.Settle();
        b.Send(Batch(b.actor, first, n, room));
        f.Settle();
        Assert.True(b.Has<Refused>(), what);
        Assert.Equal(MessageType.InstantiateBatch, b.Last<Refused>().Request);
        Assert.False(a.Has<InstantiatedBatch>(), what);
        // The one entry left is the object made singly before the batch.
        Assert.Equal(1, f.service.CachedEntries("R"));
    }

    [Fact]
    public void A_batch_that_does_not_fit_the_senders_share_of_the_cache_is_refused_whole()
    {
        using var f = new ServiceFixture(new ServiceLimits { MaxCachedEntriesPerSender = 100 });
        RawClient a = f.Create("R"), b = f.Join("R");
        b.Send(Batch(b.actor, 1, 60));
        f.Settle();
        // 60 entries are kept already, so 60 more would make 120 against a share of 100; none of
        // the 40 that would still fit are taken.
        b.Send(Batch(b.actor, 61, 60));
        f.Settle();
        Assert.Equal(60, f.service.CachedEntries("R"));
        Assert.Single(a.All<InstantiatedBatch>());
        Assert.Contains("cache", b.Last<Refused>().Text);

        // A first batch larger than the whole share is refused as well.
        RawClient c = f.Join("R");
        c.Send(Batch(c.actor, 1, 101));
        f.Settle();
        Assert.Contains("cache", c.Last<Refused>().Text);
        Assert.Equal(60, f.service.CachedEntries("R"));
    }

    [Fact]
    public void The_master_makes_room_objects_in_a_batch_and_a_fill_of_4096_fits_one_message()
    {
        using var f = new ServiceFixture();
        RawClient a = f.Create("R"), b = f.Join("R");
        InstantiateBatch full = Batch(a.actor, 1, InstantiateBatch.MaxObjects, room: true);
        var w = new NetWriter();
        MessageCodec.Write(w, full);
        // The size is measured on the encoded message, since the limit applies to bytes and not to
        // the number of objects.
        Assert.True(w.ToArray().Length < Protocol.MaxClientMessageBytes, $"{w.ToArray().Length} bytes");
        a.Send(full);
        f.Settle();
        InstantiatedBatch got = Assert.Single(b.All<InstantiatedBatch>());
        Assert.Equal((Protocol.RoomActor, InstantiateBatch.MaxObjects), (got.Owner, got.Positions.Length));
    }

    [Fact]
    public void A_fill_the_master_makes_for_a_guest_is_the_guests_edit_in_the_rooms_history_and_its_undo_takes_it_away()
    {
        using var f = new ServiceFixture();
        RawClient ann = f.Create("R", "Ann"), bob = f.Join("R", "Bob");
        ann.Send(Batch(ann.actor, 1, 40, room: true) with { Editor = bob.actor });
        f.Settle();
        ann.Send(new EditorsRequest());
        f.Settle();
        // Ann sent the batch, but Editor names Bob, so all 40 objects count as his and Ann has no
        // entry in the list.
        Assert.Equal(new[] { new EditorEntry(bob.actor, "Bob", 40) }, ann.Last<EditorList>().Editors);

        ann.Send(new UndoEdits(bob.actor, 0, RestoreBroken: true));
        f.Settle();
        Assert.Equal(0, f.service.CachedEntries("R"));
    }
}
