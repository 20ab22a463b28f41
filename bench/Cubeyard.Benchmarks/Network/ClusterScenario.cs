using System.Globalization;
using Cubeyard.Net.Transport;
using Cubeyard.Server.Bots;
using Cubeyard.Server.Cluster;
using Cubeyard.Tests.Support;

namespace Cubeyard.Benchmarks.Network;

/// <summary>
/// The same total load (60 rooms of 10 clients, 10 updates a second each) on one node and on three nodes sharing
/// a Redis directory (a redis-server this run starts on loopback), the clients all entering through the first
/// node, so that most creates and joins are redirected. Prints the join time through a redirect against a direct
/// one, the delivery delay, and the nodes' CPU. The largest load one node carries is the capacity scenario's.
/// </summary>
internal static class ClusterScenario
{
    private const int Rooms = 60, PerRoom = 10;

    public static void Run()
    {
        int clients = Rooms * PerRoom, lanes = UdpServerTransport.DefaultLaneCount;
        Console.WriteLine($"Cluster: {Rooms} rooms of {PerRoom} clients, 10 updates a second each, over loopback UDP; every client enters through the first node.");
        (BotReport one, TimeSpan oneCpu, _, _) = CapacityScenario.Measure(clients, lanes);
        Report("1 node  ", one, oneCpu);

        RedisServer redis;
        try { redis = new RedisServer(); }
        catch (InvalidOperationException e)
        {
            Console.WriteLine($"  3 nodes: not measured: {e.Message}");
            return;
        }
        using (redis)
        {
            var environment = new Dictionary<string, string>
            {
                [ClusterOptions.RedisPasswordVariable] = redis.Password,
                [ClusterOptions.ClusterSecretVariable] = "the benchmark cluster's own secret",
            };
            var nodes = Enumerable.Range(0, 3).Select(_ => new ChildProcess(["serve", "0", lanes.ToString(CultureInfo.InvariantCulture), redis.Port.ToString(CultureInfo.InvariantCulture), "cluster"], environment)).ToList();
            try
            {
                // The nodes find each other within a heartbeat or two.
                using (var pause = new ManualResetEventSlim(false)) pause.Wait(TimeSpan.FromSeconds(2));
                (BotReport three, TimeSpan threeCpu, _, _) = CapacityScenario.Measure(clients, lanes, nodes[0], nodes);
                Report("3 nodes ", three, threeCpu);
            }
            finally { foreach (ChildProcess n in nodes) n.Dispose(); }
        }
        Console.WriteLine("  The largest load one node carries with p99 under 50 ms: see the capacity scenario.");
    }

    private static void Report(string name, BotReport r, TimeSpan cpu)
    {
        long direct = r.JoinMs.Count - r.RedirectedJoinMs.Count;
        Console.WriteLine($"  {name}: {r.InRooms}/{r.Clients} in; join median {F(r.JoinMs.Percentile(0.5))} ms, p99 {F(r.JoinMs.Percentile(0.99))} ms over all" +
            (r.RedirectedJoinMs.Count > 0 ? $"; through a redirect ({r.RedirectedJoinMs.Count} of them) median {F(r.RedirectedJoinMs.Percentile(0.5))} ms, p99 {F(r.RedirectedJoinMs.Percentile(0.99))} ms; {direct} direct" : "; all direct") +
            $"; delivery median {F(r.DeliveryMedianMs)} ms, p99 {F(r.DeliveryP99Ms)} ms; nodes' CPU {cpu.TotalMicroseconds / Math.Max(1, r.Sent):F1} us per message in; {r.Errors.Values.Sum()} errors");
        foreach (var (text, count) in r.Errors.OrderByDescending(e => e.Value).Take(5)) Console.WriteLine($"      {count} x {text}");
    }

    private static string F(double v) => double.IsNaN(v) ? "-" : v.ToString("F1", CultureInfo.InvariantCulture);
}
