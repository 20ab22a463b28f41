using System.Globalization;
using Cubeyard.Net.Transport;
using Cubeyard.Server.Bots;

namespace Cubeyard.Benchmarks.Network;

/// <summary>
/// How many clients one service carries: rooms of 10 clients streaming 10 times a second, through the load-test
/// client, at growing sizes until the 99th percentile of the delivery delay passes 50 ms (or clients fail to get
/// in). The service runs in a process of its own, once with the transport in one lane (as it was) and once in its
/// default lanes; prints each size's delay, the service process's CPU and bytes allocated per message, and the largest size that held.
/// </summary>
internal static class CapacityScenario
{
    private const int PerRoom = 10, Hz = 10, Seconds = 10;
    private const double LimitMs = 50;
    private static readonly int[] DefaultSizes = [1000, 2000, 3000, 4000, 5000, 6000, 8000];

    public static void Run(int[]? sizes)
    {
        sizes ??= DefaultSizes;
        Console.WriteLine($"Capacity: rooms of {PerRoom} clients, {Hz} updates a second each, {Seconds} s measured per size, over loopback UDP; the clients run in this process.");
        int lanes = UdpServerTransport.DefaultLaneCount;
        var largest = new List<string>();
        foreach (int laneCount in lanes == 1 ? [1] : new[] { 1, lanes })
        {
            int held = 0;
            foreach (int clients in sizes)
            {
                (BotReport r, TimeSpan cpu, TimeSpan botsCpu, MemoryUse memory) = Measure(clients, laneCount);
                bool ok = r.InRooms == r.Clients && r.DeliveryP99Ms < LimitMs;
                Console.WriteLine($"  {laneCount} lane(s), {clients,5} clients: {r.InRooms} in, delay median {F(r.DeliveryMedianMs)} ms, p99 {F(r.DeliveryP99Ms)} ms, " +
                    $"{r.Delivered / r.Seconds:F0} deliveries/s, service CPU {cpu.TotalMicroseconds / Math.Max(1, r.Sent):F1} us per message in " +
                    $"({cpu.TotalSeconds / r.Seconds * 100:F0}% of a core), {memory.Bytes / (double)Math.Max(1, r.Sent):F0} bytes allocated per message in, " +
                    $"{memory.Collections} collections ({memory.FullCollections} full) pausing {memory.PauseMs:F0} ms in all, clients' CPU {botsCpu.TotalSeconds / r.Seconds * 100:F0}% of a core, " +
                    $"load average {LoadAverage()}, {r.Errors.Values.Sum()} errors{(ok ? "" : "  <- over")}");
                if (!ok) break;
                held = clients;
            }
            largest.Add($"{laneCount} lane(s): {(held == 0 ? "none of the sizes" : held.ToString(CultureInfo.InvariantCulture) + " clients")}");
        }
        Console.WriteLine($"  Largest load with p99 under {LimitMs:F0} ms: {string.Join("; ", largest)}.");
    }

    /// <summary>
    /// One size against a fresh service process: the bots' report, the service's CPU time while they measured and this
    /// process's (the clients'), and what the service processes allocated and collected meanwhile.
    /// </summary>
    internal static (BotReport report, TimeSpan cpu, TimeSpan botsCpu, MemoryUse memory) Measure(int clients, int lanes, ChildProcess? server = null, IReadOnlyList<ChildProcess>? allNodes = null)
    {
        using ChildProcess? own = server is null ? new ChildProcess(["serve", "0", lanes.ToString(CultureInfo.InvariantCulture)]) : null;
        ChildProcess target = server ?? own!;
        IReadOnlyList<ChildProcess> nodes = allNodes ?? [target];
        var options = BotOptions.Parse(["--server", $"127.0.0.1:{target.Port}", "--rooms", $"{Math.Max(1, clients / PerRoom)}", "--clients", $"{clients}",
            "--rate", $"{Hz}", "--seconds", $"{Seconds}", "--connect-rate", "1000"], out string error) ?? throw new ArgumentException(error);
        TimeSpan cpuStart = TimeSpan.Zero, cpuEnd = TimeSpan.Zero, botsStart = TimeSpan.Zero, botsEnd = TimeSpan.Zero;
        MemoryUse memoryStart = default, memoryEnd = default;
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        var run = new BotRun(options, _ => { });
        run.MeasuringStarted += () =>
        {
            cpuStart = nodes.Aggregate(TimeSpan.Zero, (t, n) => t + n.Cpu);
            memoryStart = nodes.Aggregate(default(MemoryUse), (m, n) => m + n.Memory());
            self.Refresh();
            botsStart = self.TotalProcessorTime;
        };
        run.MeasuringEnded += () =>
        {
            cpuEnd = nodes.Aggregate(TimeSpan.Zero, (t, n) => t + n.Cpu);
            memoryEnd = nodes.Aggregate(default(MemoryUse), (m, n) => m + n.Memory());
            self.Refresh();
            botsEnd = self.TotalProcessorTime;
        };
        BotReport report = run.Run();
        return (report, cpuEnd - cpuStart, botsEnd - botsStart, memoryEnd - memoryStart);
    }

    /// <summary>The machine's one-minute load average, which says how much else ran beside the measurement; "-" where the system does not tell.</summary>
    internal static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "-"; }
        catch (UnauthorizedAccessException) { return "-"; }
    }

    private static string F(double v) => double.IsNaN(v) ? "-" : v.ToString("F1", CultureInfo.InvariantCulture);
}
