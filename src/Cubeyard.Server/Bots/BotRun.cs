using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;

namespace Cubeyard.Server.Bots;

/// <summary>
/// A load test of a room service: <see cref="BotOptions.Clients"/> headless clients in <see cref="BotOptions.Rooms"/>
/// rooms, spread over a few worker threads. They connect at a bounded pace, join, and once every client is in its
/// room (or has given up) the run measures for <see cref="BotOptions.Seconds"/> seconds: join times, the delay of
/// every stream update from sender to receiver, messages a second and every error, with a progress line each second.
/// It sends only to the service it is given, and ends by itself.
/// </summary>
public sealed class BotRun
{
    internal readonly BotOptions options;
    private readonly Action<string> output;
    private readonly string roomPrefix = "bots-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(3)).ToLowerInvariant();
    private readonly int[] roomReady;
    private readonly List<BotClient> clients = new();
    private readonly BotStats[] stats;
    private readonly List<BotClient>[] slices;

    public BotRun(BotOptions options, Action<string> output)
    {
        this.options = options;
        this.output = output;
        roomReady = new int[options.Rooms];
        int workers = Math.Clamp(options.Clients / 250, 1, Math.Max(1, Environment.ProcessorCount / 2));
        stats = Enumerable.Range(0, workers).Select(_ => new BotStats()).ToArray();
        slices = Enumerable.Range(0, workers).Select(_ => new List<BotClient>()).ToArray();
        // Connecting takes Clients / ConnectRate seconds; each client then has ten seconds more to get in.
        JoinTimeoutTicks = (long)((options.Clients / options.ConnectRate + 10) * Stopwatch.Frequency);
    }

    /// <summary>Raised on the run's own thread as the measured seconds begin and as they end, so a caller can measure the service over the same window.</summary>
    public event Action? MeasuringStarted, MeasuringEnded;

    /// <summary>How long a client may take from its first connect to its room.</summary>
    internal long JoinTimeoutTicks { get; }

    internal string RoomName(int room) => roomPrefix + "-" + room.ToString(CultureInfo.InvariantCulture);

    internal bool RoomReady(int room) => Volatile.Read(ref roomReady[room]) != 0;

    internal void MarkRoomReady(int room) => Volatile.Write(ref roomReady[room], 1);

    /// <summary>Runs the whole test and returns its figures; also printed through the output given.</summary>
    public BotReport Run()
    {
        long start = Stopwatch.GetTimestamp();
        bool loopback = IsLoopback(options.Host);
        for (int i = 0; i < options.Clients; i++)
        {
            // The first client of each room creates it; everyone connects at the pace asked, creators first.
            long at = start + (long)(i / options.ConnectRate * Stopwatch.Frequency);
            var client = new BotClient(this, i, i % options.Rooms, i < options.Rooms, at, loopback ? SpreadAddress(i) : null);
            clients.Add(client);
            slices[i % slices.Length].Add(client);
        }
        output($"Bots: {options.Clients} clients in {options.Rooms} rooms of {roomPrefix} on {options.Host}:{options.Port}, " +
            $"{options.Rate.ToString(CultureInfo.InvariantCulture)} updates a second each, {options.Blocks} blocks each, {options.Seconds} s measured once all are in; {slices.Length} threads" +
            (options.DropEvery > 0 ? $"; each drops its connection about every {options.DropEvery.ToString(CultureInfo.InvariantCulture)} s and comes back." : "."));

        bool stop = false;
        var threads = slices.Select((slice, w) => new Thread(() => Work(slice, stats[w], ref stop)) { IsBackground = true, Name = $"Bots {w}" }).ToArray();
        foreach (Thread t in threads) t.Start();

        using var tick = new ManualResetEventSlim(false);
        long measureStart = 0, lastSent = 0, lastDelivered = 0;
        long deadline = start + JoinTimeoutTicks + (long)(5 * Stopwatch.Frequency);
        for (int second = 1; ; second++)
        {
            tick.Wait(TimeSpan.FromSeconds(1));
            long now = Stopwatch.GetTimestamp();
            int inRoom = clients.Count(c => c.InRoom), settled = clients.Count(c => c.Settled);
            long sent = stats.Sum(s => s.sent), delivered = stats.Sum(s => s.delivered);
            string phase = measureStart == 0 ? "joining" : $"measuring {(now - measureStart) / (double)Stopwatch.Frequency:F0}/{options.Seconds} s";
            string drops = options.DropEvery > 0 ? $", {stats.Sum(s => s.reconnects)} reconnects made, {stats.Sum(s => s.reconnectsFailed)} failed" : "";
            output($"  {second,4} s  {phase}: {inRoom}/{options.Clients} in rooms, {ErrorCount()} errors, {sent - lastSent} sent/s, {delivered - lastDelivered} delivered/s{drops}");
            lastSent = sent;
            lastDelivered = delivered;
            if (measureStart == 0 && (settled == clients.Count || now > deadline))
            {
                MeasuringStarted?.Invoke();
                measureStart = Stopwatch.GetTimestamp();
                foreach (BotStats s in stats)
                {
                    Volatile.Write(ref s.measureFromTicks, measureStart);
                    s.measuring = true;
                }
                lastSent = lastDelivered = 0;
            }
            else if (measureStart != 0 && now - measureStart >= options.Seconds * Stopwatch.Frequency) break;
        }
        double measured = (Stopwatch.GetTimestamp() - measureStart) / (double)Stopwatch.Frequency;
        foreach (BotStats s in stats) s.measuring = false;
        MeasuringEnded?.Invoke();
        Volatile.Write(ref stop, true);
        foreach (Thread t in threads) t.Join();
        foreach (BotClient c in clients) c.Close();

        BotReport report = Report(measured);
        foreach (string line in report.Lines()) output(line);
        return report;
    }

    private static void Work(List<BotClient> slice, BotStats stats, ref bool stop)
    {
        using var idle = new ManualResetEventSlim(false);
        // One system call asks every socket of the slice whether it has datagrams, and only those are read: asking
        // each socket on its own, every millisecond, cost the bots more than all their traffic.
        var ready = new List<Socket>(slice.Count);
        while (!Volatile.Read(ref stop))
        {
            ready.Clear();
            foreach (BotClient c in slice)
                if (c.Socket is { } socket) ready.Add(socket);
            if (ready.Count > 0) Socket.Select(ready, null, null, 0);
            // What is left in the list is the ready sockets, in the slice's order; no client's socket changes before its own step.
            int next = 0;
            foreach (BotClient c in slice)
            {
                Socket? socket = c.Socket;
                bool readable = socket is not null && next < ready.Count && ReferenceEquals(ready[next], socket);
                if (readable) next++;
                // Each client reads the clock itself, so what it sends is stamped when it is sent and what it reads when it is read.
                c.Step(Stopwatch.GetTimestamp(), stats, poll: socket is null || readable);
            }
            idle.Wait(1);
        }
    }

    private int ErrorCount()
    {
        int n = 0;
        foreach (BotStats s in stats) lock (s.errors) n += s.errors.Values.Sum();
        return n;
    }

    private BotReport Report(double seconds)
    {
        var delivery = new LatencyHistogram();
        var join = new LatencyHistogram();
        var redirected = new LatencyHistogram();
        var reconnect = new LatencyHistogram();
        var errors = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (BotStats s in stats)
        {
            delivery.AddAll(s.delivery);
            join.AddAll(s.joinMs);
            redirected.AddAll(s.redirectedJoinMs);
            reconnect.AddAll(s.reconnectMs);
            lock (s.errors) foreach (var (text, count) in s.errors) errors[text] = errors.GetValueOrDefault(text) + count;
        }
        return new BotReport(options.Clients, clients.Count(c => c.InRoom), seconds, join, redirected, delivery,
            stats.Sum(s => s.sent), stats.Sum(s => s.delivered), stats.Sum(s => s.blocksPlaced), stats.Sum(s => s.blocksSeen), stats.Sum(s => s.redirects), errors)
        {
            Reconnects = stats.Sum(s => s.reconnects), ReconnectsFailed = stats.Sum(s => s.reconnectsFailed), ReconnectMs = options.DropEvery > 0 ? reconnect : null,
        };
    }

    private static bool IsLoopback(string host)
        => host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || (IPAddress.TryParse(host, out IPAddress? a) && IPAddress.IsLoopback(a));

    /// <summary>
    /// Eight clients to each address of 127.2.0.0/16: the service holds each address to a few connections, and a
    /// load test on this machine stands for players on many machines.
    /// </summary>
    private static IPAddress SpreadAddress(int client)
    {
        int group = client / 8;
        return new IPAddress(new byte[] { 127, 2, (byte)(group / 250), (byte)(group % 250 + 1) });
    }
}
