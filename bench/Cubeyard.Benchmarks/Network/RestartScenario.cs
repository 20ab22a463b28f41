using System.Diagnostics;
using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;
using Cubeyard.Server;
using Cubeyard.Server.Hosting;

namespace Cubeyard.Benchmarks.Network;

/// <summary>
/// A restart with a state file: a room of 100,000 cached blocks (every one an edit of its placer) and two players is
/// written down by a stopping service and taken back by a new one. Prints the file's size, the time of the write (the
/// stop) and of the read (the start), and as a baseline the time the same bytes take to write (flushed to disk) and read
/// as one plain file, measured in the same run.
/// </summary>
internal static class RestartScenario
{
    private const int Blocks = 100_000;

    public static void Run()
    {
        string folder = Directory.CreateTempSubdirectory("cubeyard-restart-").FullName;
        string path = Path.Combine(folder, "server-rooms.bin");
        try
        {
            var limits = new ServiceLimits { MessagesPerSecond = 10_000_000, BytesPerSecond = 1e10 };
            var clock = new RealClock();
            var before = new LocalRoomService(clock, limits);
            InMemoryClientTransport ann = before.Connect(), bob = before.Connect();
            Send(ann, new Hello(Protocol.Version, "bench", "Ann"), new CreateRoom("world", 8, true, true, new Dictionary<string, object?>(), Array.Empty<string>(), "secret"));
            before.Step();
            Send(bob, new Hello(Protocol.Version, "bench", "Bob"), new JoinRoom("world", "secret"));
            for (int i = 0; i < 10; i++) before.Step();
            byte[] data = ValueBlob.Encode([3, 7]);
            for (int first = 0; first < Blocks; first += InstantiateBatch.MaxObjects)
            {
                int n = Math.Min(InstantiateBatch.MaxObjects, Blocks - first);
                var positions = Enumerable.Range(first, n).Select(k => new NetVector3(k % 300, k / 90_000, k / 300 % 300)).ToArray();
                Send(ann, new InstantiateBatch(Protocol.ViewsPerActor + 1 + first, "Blocks/Block", new NetQuaternion(0, 0, 0, 1), 0, true, false, data, positions, Editor: 2));
                before.Step();
            }
            for (int i = 0; i < 10; i++) before.Step();
            Console.WriteLine($"Restart with a state file: a room of {before.Service.CachedEntries("world"):N0} cached instantiations and 2 players:");

            var watch = Stopwatch.StartNew();
            before.Service.Stop(path);
            TimeSpan write = watch.Elapsed;
            long size = new FileInfo(path).Length;
            byte[] copy = File.ReadAllBytes(path);
            before.Dispose();

            var after = new LocalRoomService(clock, limits);
            watch.Restart();
            int rooms = after.Service.RestoreRooms(path);
            TimeSpan read = watch.Elapsed;
            if (rooms != 1 || after.Service.CachedEntries("world") != Blocks) throw new InvalidOperationException("The room did not come back whole.");
            after.Dispose();

            string plain = Path.Combine(folder, "plain.bin");
            watch.Restart();
            using (var file = new FileStream(plain, FileMode.Create, FileAccess.Write))
            {
                file.Write(copy);
                file.Flush(flushToDisk: true);
            }
            TimeSpan plainWrite = watch.Elapsed;
            watch.Restart();
            File.ReadAllBytes(plain);
            TimeSpan plainRead = watch.Elapsed;

            Console.WriteLine($"  state file: {size / 1024.0 / 1024.0:F2} MiB ({size / (double)Blocks:F1} bytes per block)");
            Console.WriteLine($"  stop (write): {write.TotalMilliseconds:F0} ms; start (read and take back): {read.TotalMilliseconds:F0} ms");
            Console.WriteLine($"  baseline, the same bytes as a plain file: written and flushed in {plainWrite.TotalMilliseconds:F0} ms, read in {plainRead.TotalMilliseconds:F0} ms");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Send(InMemoryClientTransport client, params INetMessage[] messages)
    {
        var packets = new PacketBuilder();
        foreach (INetMessage m in messages) packets.Add(m);
        foreach (byte[] p in packets.TakeAll()) client.Send(p, Delivery.Reliable);
    }
}
