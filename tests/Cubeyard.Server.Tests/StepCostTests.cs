/*
 * Checks that stepping the service allocates nothing, both when idle and when relaying stream
 * batches. Each test first builds a room and runs some steps so that buffers have had a chance to
 * grow, then compares the thread's allocated bytes before and after stepping the service alone.
 * The relay test puts a transport in front of the in-memory network that holds back stream
 * packets, so that it can count them and read the last one back.
 */
using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;
using Cubeyard.Tests.Support;

namespace Cubeyard.Server.Tests;

public class StepCostTests
{
    [Fact]
    public void A_step_with_nothing_arriving_allocates_nothing_however_many_sessions_there_are()
    {
        // All 41 clients share the fixture's default address, so the limit per address is raised
        // to let them in.
        using var f = new ServiceFixture(new ServiceLimits { MaxConnectionsPerAddress = 100 });
        f.Create("Busy");
        for (int i = 0; i < 40; i++) f.Join("Busy", $"P{i}");
        f.Settle(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Only the service is stepped, on the measured thread; Settle would also measure the
        // clients' polls.
        for (int i = 0; i < 200; i++) f.service.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes allocated by 200 idle steps of 41 sessions");
    }

    [Fact]
    public void Relaying_stream_batches_to_a_room_allocates_nothing_per_batch()
    {
        const int Members = 10, Batches = 200;
        var network = new InMemoryNetwork();
        var streams = new StreamSink(network);
        // Hundreds of batches arrive for one step on a clock that is not moved, so the message and
        // byte rates are raised far beyond what the test sends.
        using var service = new RoomService(streams, new TestClock(), new ServiceLimits { MaxConnectionsPerAddress = 100, MessagesPerSecond = 1e6, BytesPerSecond = 1e9 },
            passwordChecksOffThread: false);
        var clients = new List<RawClient>();
        void Settle() { for (int i = 0; i < 4; i++) { service.Step(); foreach (RawClient c in clients) c.Poll(); } }
        for (int i = 0; i < Members; i++)
        {
            var c = new RawClient(network.Connect());
            clients.Add(c);
            c.Send(new Hello(Protocol.Version, "v", $"P{i}"));
            Settle();
            c.Send(i == 0 ? new CreateRoom("R", Members, true, true, new Dictionary<string, object?>(), Array.Empty<string>(), null) : new JoinRoom("R", null));
            Settle();
            c.actor = c.Last<RoomJoined>().LocalActor;
        }
        RawClient sender = clients[0];
        int view = sender.actor * Protocol.ViewsPerActor + 1;
        sender.Send(ServiceFixture.Make(sender.actor, 1));
        Settle();
        // Values of the kinds an object streams: checked on the way, which must not build them either.
        byte[] Batch(int n) => PacketBuilder.Single(new StreamBatch((ushort)n, [new StreamEntry(view,
            RawClient.Args(n * 0.5f, n, "walk", new NetVector3(n, 1, 2), new NetQuaternion(0, 0, 0, 1), new[] { 1, 2, n }, true))]));
        // Both sets are encoded before measuring. The warm-up carries sequences 1 to 200 and the
        // measured set 201 to 400, so the numbers keep rising across the two steps.
        byte[][] warmUp = Enumerable.Range(1, Batches).Select(Batch).ToArray(), measured = Enumerable.Range(Batches + 1, Batches).Select(Batch).ToArray();
        foreach (byte[] p in warmUp) sender.SendRaw(p);
        service.Step();
        streams.sent = 0;
        foreach (byte[] p in measured) sender.SendRaw(p);

        long before = GC.GetAllocatedBytesForCurrentThread();
        service.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // One member is the sender, so 200 batches go to 9 others each, 1,800 packets; a batch
        // dropped by the service shows here and cannot pass as a free step.
        Assert.Equal(Batches * (Members - 1), streams.sent);
        Assert.True(allocated == 0, $"{allocated} bytes allocated relaying {Batches} stream batches to {Members - 1} members each");
        // What went out is the sender's last batch as the members read it.
        var relayed = new List<INetMessage>();
        PacketBuilder.ReadPacket(streams.last.AsSpan(0, streams.lastLength).ToArray(), Protocol.MaxPacketBytes, Protocol.MaxPacketBytes, relayed);
        var e = Assert.IsType<StreamEvent>(Assert.Single(relayed));
        // The first byte of the packet is skipped, and the rest is read as a single message: the
        // batch with sequence 400.
        var expected = (StreamBatch)MessageCodec.Read(new NetReader(measured[^1], 1, measured[^1].Length - 1));
        Assert.Equal((sender.actor, expected.Sequence, view), (e.Sender, e.Sequence, Assert.Single(e.Views).ViewId));
        Assert.Equal(expected.Views[0].Values, e.Views[0].Values);
    }
}

/// <summary>An in-memory transport that counts the stream packets sent and keeps the last one's bytes, passing everything else on.</summary>
internal sealed class StreamSink(InMemoryNetwork inner) : IServerTransport
{
    public int sent, lastLength;
    public readonly byte[] last = new byte[Protocol.MaxStreamPacketBytes];
    public int Port => inner.Port;
    public void Poll(List<TransportEvent> into) => inner.Poll(into);
    public void Send(int connection, ReadOnlySpan<byte> packet, Delivery delivery)
    {
        if (delivery == Delivery.Reliable) { inner.Send(connection, packet, delivery); return; }
        // Packets sent with another delivery stop here. They are copied into one reused buffer,
        // which keeps the sink itself from allocating.
        sent++;
        packet.CopyTo(last);
        lastLength = packet.Length;
    }
    public void Disconnect(int connection, byte[]? farewell = null) => inner.Disconnect(connection, farewell);
    public int PendingReliable(int connection) => inner.PendingReliable(connection);
    public string AddressOf(int connection) => inner.AddressOf(connection);
    public void Dispose() => inner.Dispose();
}
