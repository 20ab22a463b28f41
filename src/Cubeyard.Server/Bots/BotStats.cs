using System.Diagnostics;

namespace Cubeyard.Server.Bots;

/// <summary>What the clients of one worker thread counted; the run adds the workers' together. Written by that worker only.</summary>
internal sealed class BotStats
{
    private static readonly double MsPerTick = 1000.0 / Stopwatch.Frequency;

    public readonly LatencyHistogram delivery = new();
    public readonly LatencyHistogram joinMs = new();
    public readonly LatencyHistogram redirectedJoinMs = new();
    public readonly Dictionary<string, int> errors = new(StringComparer.Ordinal);
    public long sent, delivered, blocksPlaced, blocksSeen, redirects, reconnects, reconnectsFailed;
    /// <summary>From a dropped connection to the place taken back.</summary>
    public readonly LatencyHistogram reconnectMs = new();
    /// <summary>Set by the run: sends count while it measures (after every client has settled), deliveries of what was sent since.</summary>
    public volatile bool measuring;
    public long measureFromTicks = long.MaxValue;

    public void Sent()
    {
        if (measuring) sent++;
    }

    public void Delivered(long now, long sentTicks)
    {
        if (!measuring || sentTicks < Volatile.Read(ref measureFromTicks)) return;
        delivered++;
        delivery.Add((now - sentTicks) * MsPerTick);
    }

    public void Error(string text)
    {
        lock (errors) errors[text] = errors.GetValueOrDefault(text) + 1;
    }
}
