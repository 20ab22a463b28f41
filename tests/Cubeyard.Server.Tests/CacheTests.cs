/*
 * These tests fill a room's cache through raw clients and then read the Room's own counters:
 * cachedEntries, cachedBytes and the names table, which holds the object paths and method names
 * its entries use. They check that entries and names go when their owner, object, room or version
 * goes, and that a large world stays well inside the default limits. Every check follows a Settle,
 * as the counters change only once the service has handled what was sent.
 */
using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;

namespace Cubeyard.Server.Tests;

/// <summary>What a room's cache keeps, for how long, and that a large world still fits it.</summary>
public class CacheTests
{
    [Fact]
    public void A_leavers_buffered_calls_on_scene_views_go_with_it_and_those_on_objects_stay_with_the_objects()
    {
        using var f = new ServiceFixture();
        RawClient master = f.Create("R"), guest = f.Join("R");
        master.Send(ServiceFixture.Make(master.actor, 1, room: true));
        f.Settle();
        // The ten calls alternate between views 5 and 6, so the cleanup has to find the guest's
        // calls on more than one scene view.
        guest.Send(Enumerable.Range(0, 10).Select(n => (INetMessage)new Rpc(5 + n % 2, "OnScene", RpcTargetCode.AllBuffered, 0, RawClient.Args(n))).ToArray());
        guest.Send(new Rpc(master.actor * Protocol.ViewsPerActor + 1, "OnRoomObject", RpcTargetCode.AllBuffered, 0, ValueBlob.Empty));
        master.Send(new Rpc(5, "MastersOwn", RpcTargetCode.AllBuffered, 0, ValueBlob.Empty));
        f.Settle();
        // One object, ten scene calls by the guest, one guest call on the object and one call by
        // the master make 13.
        Assert.Equal(13, f.service.CachedEntries("R"));

        guest.Send(new LeaveRoom());
        f.Settle();
        // Only the ten scene calls go. The guest's call on the room object stays, because it
        // belongs to an object that is still there.
        Assert.Equal(3, f.service.CachedEntries("R"));
        RawClient late = f.Join("R");
        // The comparison includes order: a late joiner gets the calls in the order they were sent.
        Assert.Equal(new[] { "OnRoomObject", "MastersOwn" }, late.All<RpcEvent>().Select(e => e.Method));
        // The three names are the object's path and the two remaining methods; OnScene left with
        // its last call.
        Assert.Equal(3, f.service.FindRoom("R")!.names.Count);
    }

    [Fact]
    public void A_world_of_a_hundred_thousand_blocks_fits_the_default_bounds_with_room_to_spare()
    {
        // Only the rates are lifted, as the test sends the whole world in one step.
        using var f = new ServiceFixture(new ServiceLimits { MessagesPerSecond = 1e9, BytesPerSecond = 1e12, RoomRelayBytesPerSecond = 1e12 });
        RawClient master = f.Create("R"), guest = f.Join("R");
        string[] shapes = { "Blocks/Blockx1x1x", "Blocks/Blockx2x1x", "Blocks/Blockx2x1x90", "Blocks/Blockx2x2x" };
        // Twenty steps of 5000 objects, starting at 1, 5001 and so on up to 95,001, give view
        // numbers 1 to 100,000 without a gap.
        for (int start = 1; start <= 100_000; start += 5000)
        {
            master.Send(Enumerable.Range(start, 5000).Select(n => (INetMessage)ServiceFixture.Make(master.actor, n, shapes[n % 4], room: true, data: n % 16)).ToArray());
            f.Settle(1);
        }
        // Every door and sign of it keeps a buffered call too.
        master.Send(Enumerable.Range(1, 2000).Select(n => (INetMessage)new Rpc(master.actor * Protocol.ViewsPerActor + n, "SetSingTextRpc", RpcTargetCode.AllBuffered, 0, RawClient.Args("a sign's text"))).ToArray());
        f.Settle();
        Assert.False(master.Has<Refused>());
        Room room = f.service.FindRoom("R")!;
        Assert.Equal(102_000, room.cachedEntries);
        var defaults = new ServiceLimits();
        // Multiplying both sides keeps this in whole numbers: entries must stay below three
        // quarters of the limit, so 102,000 needs a limit above 136,000. The bytes must stay below
        // half of theirs.
        Assert.True(room.cachedEntries * 4 < defaults.MaxCachedEntriesPerSender * 3, $"{room.cachedEntries} entries");
        Assert.True(room.cachedBytes * 2 < defaults.MaxCachedBytesPerSender, $"{room.cachedBytes} bytes");
        // Four shapes and one method name: each name is held once, however many entries use it.
        Assert.Equal(5, room.names.Count);
        Assert.False(master.disconnected || guest.disconnected);
    }

    [Fact]
    public void What_a_room_or_a_version_kept_is_let_go_with_it()
    {
        using var f = new ServiceFixture();
        RawClient master = f.Create("R");
        // A fresh tag makes names that nothing else in the process can have interned, which the
        // IsInterned check below relies on.
        string tag = Guid.NewGuid().ToString("N");
        master.Send(Enumerable.Range(1, 200).Select(n => (INetMessage)ServiceFixture.Make(master.actor, n, $"Blocks/{tag}{n}")).ToArray());
        master.Send(Enumerable.Range(1, 200).Select(n => (INetMessage)new Rpc(5, $"M{tag}{n}", RpcTargetCode.AllBuffered, 0, ValueBlob.Empty)).ToArray());
        f.Settle();
        Room room = f.service.FindRoom("R")!;
        Assert.Equal(400, room.names.Count);

        // Objects destroyed: their paths go from the room's table.
        master.Send(Enumerable.Range(1, 200).Select(n => (INetMessage)new Destroy(master.actor * Protocol.ViewsPerActor + n)).ToArray());
        f.Settle();
        // The 200 method names stay, since their calls are on view 5 and not on the destroyed
        // objects.
        Assert.Equal(200, room.names.Count);

        // Room gone: the names of its calls were never made to outlive it.
        master.Send(new LeaveRoom());
        f.Settle();
        Assert.Null(f.service.FindRoom("R"));
        Assert.All(Enumerable.Range(1, 200), n => Assert.Null(string.IsInterned($"M{tag}{n}")));

        // Versions nobody speaks any more are forgotten.
        var others = Enumerable.Range(0, 50).Select(n => f.Connect(version: $"Old{n}", address: $"10.0.0.{n}")).ToList();
        // The master has left its room but is still connected, so its version counts beside the 50
        // others.
        Assert.Equal(51, f.service.RealmCount);
        foreach (RawClient c in others.Append(master)) c.transport.Disconnect();
        f.Settle();
        Assert.Equal(0, f.service.RealmCount);
    }
}
