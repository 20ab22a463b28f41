using System.Diagnostics;
using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;
using Cubeyard.Server;

namespace Cubeyard.Benchmarks.Network;

/// <summary>
/// 10 rooms of 20 clients, each client streaming one object ten times a second over loopback UDP,
/// through the room service (with the transport in one lane, as it was, and in its default lanes) and, as
/// a baseline in the same run, through a bare relay that forwards each packet to the other 19 clients of its
/// group with no protocol work. Each serves from a process of its own, so the CPU time per message counts
/// every one of its threads (the service's and the transport's); prints that and the delivery delay.
/// </summary>
internal static class RelayScenario
{
    private const int Rooms = 10, PerRoom = 20, Hz = 10;
    private static readonly TimeSpan Warmup = TimeSpan.FromSeconds(2), Window = TimeSpan.FromSeconds(5);

    public static void Run()
    {
        Console.WriteLine($"Relay: {Rooms} rooms x {PerRoom} clients, {Hz} stream updates a second each, loopback UDP.");
        int lanes = UdpServerTransport.DefaultLaneCount;
        Report("room service, 1 lane   ", Measure(useService: true, 1));
        Report($"room service, {lanes} lanes  ", Measure(useService: true, lanes));
        Report($"bare relay, {lanes} lanes    ", Measure(useService: false, lanes));
    }

    private static void Report(string name, Result r)
    {
        Console.WriteLine($"  {name}: {r.sent} sent, {r.delivered} delivered ({r.delivered / Window.TotalSeconds:F0}/s); process CPU {r.cpu.TotalMilliseconds:F0} ms = " +
            $"{r.cpu.TotalMicroseconds / Math.Max(1, r.sent):F1} us per message in, {r.cpu.TotalMicroseconds / Math.Max(1, r.delivered):F2} us per delivery; " +
            $"delay median {r.median / 1000:F2} ms, p99 {r.p99 / 1000:F2} ms");
    }

    private sealed record Result(long sent, long delivered, TimeSpan cpu, double median, double p99);

    private static Result Measure(bool useService, int lanes)
    {
        using var server = new ChildProcess(useService ? ["serve", "0", $"{lanes}"] : ["bare", "0", $"{lanes}", $"{PerRoom}"]);
        TimeSpan cpuStart = TimeSpan.Zero, cpuEnd = TimeSpan.Zero;
        var clients = Enumerable.Range(0, Rooms * PerRoom).Select(_ => new ProtocolClient(server.Port)).ToList();
        var latency = new LatencyLog();
        long sent = 0, delivered = 0;
        bool counting = false;

        void OnDelivery(long sentTicks)
        {
            if (!counting) return;
            delivered++;
            latency.Add((Stopwatch.GetTimestamp() - sentTicks) * 1_000_000.0 / Stopwatch.Frequency);
        }

        void OnMessage(ProtocolClient c, INetMessage m)
        {
            if (m is StreamEvent s) foreach (StreamEntry e in s.Views) OnDelivery((long)ValueBlob.Decode(e.Values)[0]!);
        }

        void OnRaw(ProtocolClient c, byte[] packet)
        {
            var list = new List<INetMessage>();
            PacketBuilder.ReadPacket(packet, Protocol.MaxPacketBytes, Protocol.MaxPacketBytes, list);
            foreach (INetMessage m in list)
                if (m is StreamBatch b) foreach (StreamEntry e in b.Views) OnDelivery((long)ValueBlob.Decode(e.Values)[0]!);
        }

        // Set-up: handshake, rooms (the first client of each group creates, the others join), one streamed object each.
        var setup = Stopwatch.StartNew();
        bool ready = false;
        while (!ready)
        {
            if (setup.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("The relay set-up did not finish.");
            ready = true;
            for (int i = 0; i < clients.Count; i++)
            {
                ProtocolClient c = clients[i];
                if (useService) c.Poll(null); else c.Poll(null, (_, _) => { });
                if (!c.connected) { ready = false; continue; }
                if (!useService) continue;
                if (!c.welcomed)
                {
                    if (c.nextSendTicks == 0) { c.Send(new Hello(Protocol.Version, "bench", "c" + i)); c.nextSendTicks = 1; }
                    ready = false;
                    continue;
                }
                if (!c.inRoom)
                {
                    ready = false;
                    ProtocolClient first = clients[i / PerRoom * PerRoom];
                    if (c.nextSendTicks == 1 && (c == first || first.inRoom))
                    {
                        c.Send(c == first
                            ? new CreateRoom("room" + i / PerRoom, PerRoom, true, true, new Dictionary<string, object?>(), Array.Empty<string>(), null)
                            : new JoinRoom("room" + i / PerRoom, null));
                        c.nextSendTicks = 2;
                    }
                    continue;
                }
                if (c.nextSendTicks == 2)
                {
                    c.Send(new Instantiate(c.actor * Protocol.ViewsPerActor + 1, "MyPlayer", default, new NetQuaternion(0, 0, 0, 1), 0, false, false, ValueBlob.Empty));
                    c.nextSendTicks = 3;
                }
            }
            Thread.Yield();
        }

        var random = new Random(1);
        long period = Stopwatch.Frequency / Hz;
        foreach (ProtocolClient c in clients) c.nextSendTicks = Stopwatch.GetTimestamp() + random.NextInt64(period);
        var clock = Stopwatch.StartNew();
        ushort sequence = 0;
        while (clock.Elapsed < Warmup + Window)
        {
            if (!counting && clock.Elapsed >= Warmup)
            {
                counting = true;
                cpuStart = server.Cpu;
            }
            long now = Stopwatch.GetTimestamp();
            foreach (ProtocolClient c in clients)
            {
                if (useService) c.Poll(OnMessage); else c.Poll(null, OnRaw);
                if (now < c.nextSendTicks) continue;
                c.nextSendTicks += period;
                byte[] values = ValueBlob.Encode(new object?[] { Stopwatch.GetTimestamp(), new NetVector3(1, 2, 3), new NetQuaternion(0, 0, 0, 1) });
                c.transport.Send(PacketBuilder.Single(new StreamBatch(++sequence, new[] { new StreamEntry(c.actor * Protocol.ViewsPerActor + 1, values) })), Delivery.Sequenced);
                if (counting) sent++;
            }
            Thread.Yield();
        }
        counting = false;
        cpuEnd = server.Cpu;
        foreach (ProtocolClient c in clients) c.transport.Dispose();
        var (median, p99) = latency.Percentiles();
        return new Result(sent, delivered, cpuEnd - cpuStart, median, p99);
    }
}
