/*
 * Holds the counts and latency histograms of a load test and turns them into summary text. Lines
 * works out its percentiles and rates while it is enumerated, passing each through F so decimals
 * print alike under every culture. BotCommand takes its exit code from InRooms, Clients and
 * Errors, not from this text.
 */
using System.Globalization;

namespace Cubeyard.Server.Bots;

/// <summary>The figures of a load test run.</summary>
public sealed record BotReport(int Clients, int InRooms, double Seconds, LatencyHistogram JoinMs, LatencyHistogram RedirectedJoinMs, LatencyHistogram DeliveryMs,
    long Sent, long Delivered, long BlocksPlaced, long BlocksSeen, long Redirects, IReadOnlyDictionary<string, int> Errors)
{
    /// <summary>Dropped connections after which a bot took its place back, those after which it could not, and how long coming back took (when bots drop).</summary>
    public long Reconnects { get; init; }
    public long ReconnectsFailed { get; init; }
    public LatencyHistogram? ReconnectMs { get; init; }

    public double DeliveryMedianMs => DeliveryMs.Percentile(0.5);

    public double DeliveryP99Ms => DeliveryMs.Percentile(0.99);

    public IEnumerable<string> Lines()
    {
        yield return $"Clients in their rooms: {InRooms} of {Clients}; redirects followed: {Redirects}.";
        // A bot that joined through a redirect records its time in both histograms, so the overall
        // figures include the redirected joins.
        yield return $"Join time: median {F(JoinMs.Percentile(0.5))} ms, p99 {F(JoinMs.Percentile(0.99))} ms, max {F(JoinMs.MaxMilliseconds)} ms" +
            (RedirectedJoinMs.Count > 0 ? $"; through a redirect ({RedirectedJoinMs.Count}): median {F(RedirectedJoinMs.Percentile(0.5))} ms, p99 {F(RedirectedJoinMs.Percentile(0.99))} ms." : ".");
        yield return $"Delivery over {F(Seconds)} s: median {F(DeliveryMedianMs)} ms, p99 {F(DeliveryP99Ms)} ms, max {F(DeliveryMs.MaxMilliseconds)} ms.";
        yield return $"Messages: {F(Sent / Seconds)} sent/s, {F(Delivered / Seconds)} delivered/s; blocks placed {BlocksPlaced}, seen by others {BlocksSeen}.";
        // A null histogram leaves the reconnect line out altogether.
        if (ReconnectMs is not null)
            yield return $"Reconnects: {Reconnects} made, {ReconnectsFailed} failed; back in median {F(ReconnectMs.Percentile(0.5))} ms, p99 {F(ReconnectMs.Percentile(0.99))} ms.";
        if (Errors.Count == 0) yield return "Errors: none.";
        else
        {
            // Sums occurrences, not distinct texts: counts of 3 and 1 print 4, with the text seen
            // 3 times listed first.
            yield return $"Errors: {Errors.Values.Sum()}";
            foreach (var (text, count) in Errors.OrderByDescending(e => e.Value)) yield return $"  {count} x {text}";
        }
    }

    /// <summary>
    /// From 100 up decimals are dropped: 150.4 prints "150", 7.256 prints "7.26"; NaN, as from 0 /
    /// 0.0, prints a dash.
    /// </summary>
    private static string F(double v) => double.IsNaN(v) ? "-" : v.ToString(v >= 100 ? "F0" : "F2", CultureInfo.InvariantCulture);
}
