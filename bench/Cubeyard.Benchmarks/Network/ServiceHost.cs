using System.Globalization;
using Cubeyard.Net;
using Cubeyard.Net.Transport;
using Cubeyard.Server;
using Cubeyard.Server.Cluster;

namespace Cubeyard.Benchmarks.Network;

/// <summary>
/// The serving side of the network benchmarks, in a process of its own so that its whole CPU (every thread: the
/// service's and the transport's) is measured apart from the clients: <c>serve PORT LANES [REDISPORT PUBLICPORT]</c>
/// runs the room service (a cluster node with a Redis port), <c>bare PORT LANES GROUP</c> the bare relay. It prints
/// "ready PORT" and serves until its standard input closes; each line "memory" it reads is answered with
/// "memory BYTES COLLECTIONS FULL PAUSEMS": what the process allocated so far, its collections (and of them the full ones) and their pauses.
/// </summary>
internal static class ServiceHost
{
    /// <summary>Limits for a load test from one machine: every client comes from loopback, many at once.</summary>
    public static readonly ServiceLimits BenchLimits = new()
    {
        MaxConnectionsPerAddress = 100_000, HandshakesPerSecond = 5000, MaxPendingHandshakes = 20_000,
    };

    public static void Run(string[] args)
    {
        int port = int.Parse(args[1], CultureInfo.InvariantCulture), lanes = int.Parse(args[2], CultureInfo.InvariantCulture);
        using var transport = new UdpServerTransport(port, lanVisible: false, lanes: lanes);
        Action step;
        IDisposable? owned = null;
        RedisDirectory? directory = null;
        if (args[0] == "serve")
        {
            if (args.Length > 4)
            {
                directory = new RedisDirectory(new ClusterOptions
                {
                    RedisHost = "127.0.0.1", RedisPort = int.Parse(args[3], CultureInfo.InvariantCulture),
                    RedisPassword = Environment.GetEnvironmentVariable(ClusterOptions.RedisPasswordVariable),
                    Secret = System.Text.Encoding.UTF8.GetBytes(Environment.GetEnvironmentVariable(ClusterOptions.ClusterSecretVariable)!),
                    PublicHost = "127.0.0.1", PublicPort = transport.Port,
                }, _ => { });
                directory.Start();
            }
            var service = new RoomService(transport, new RealClock(), BenchLimits, directory: directory);
            service.Start();
            owned = service;
            step = () => { };
        }
        else
        {
            var relay = new BareRelay(transport, int.Parse(args[3], CultureInfo.InvariantCulture));
            var stop = false;
            var thread = new Thread(() =>
            {
                using var idle = new ManualResetEventSlim(false);
                while (!Volatile.Read(ref stop))
                {
                    relay.Step();
                    idle.Wait(1);
                }
            }) { IsBackground = true, Name = "Bare relay" };
            thread.Start();
            step = () => { Volatile.Write(ref stop, true); thread.Join(); };
        }
        Console.WriteLine($"ready {transport.Port.ToString(CultureInfo.InvariantCulture)}");
        Console.Out.Flush();
        while (Console.In.ReadLine() is { } line)
        {
            if (line != "memory") continue;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"memory {GC.GetTotalAllocatedBytes()} {GC.CollectionCount(0)} {GC.CollectionCount(2)} {GC.GetTotalPauseDuration().TotalMilliseconds:F0}"));
            Console.Out.Flush();
        }
        step();
        if (owned is RoomService s) s.Stop();
        directory?.Dispose();
    }
}
