namespace Cubeyard.Server.Bots;

/// <summary>
/// Delays in buckets of 50 microseconds up to 5 seconds (longer ones in the last bucket): recording costs no
/// allocation, so a run of millions of deliveries measures the service and not the log. Not thread-safe; one per thread, merged at the end.
/// </summary>
public sealed class LatencyHistogram
{
    private const double BucketMicroseconds = 50;
    private readonly long[] buckets = new long[100_000];

    public long Count { get; private set; }

    public double MaxMilliseconds { get; private set; }

    public void Add(double milliseconds)
    {
        if (milliseconds < 0) milliseconds = 0;
        buckets[(int)Math.Min(buckets.Length - 1, milliseconds * 1000 / BucketMicroseconds)]++;
        Count++;
        if (milliseconds > MaxMilliseconds) MaxMilliseconds = milliseconds;
    }

    public void AddAll(LatencyHistogram other)
    {
        for (int i = 0; i < buckets.Length; i++) buckets[i] += other.buckets[i];
        Count += other.Count;
        MaxMilliseconds = Math.Max(MaxMilliseconds, other.MaxMilliseconds);
    }

    public void Clear()
    {
        Array.Clear(buckets);
        Count = 0;
        MaxMilliseconds = 0;
    }

    /// <summary>The delay below which <paramref name="fraction"/> of the samples lie (the upper edge of its bucket), in milliseconds; NaN when empty.</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return double.NaN;
        long rank = (long)Math.Ceiling(Count * fraction);
        long seen = 0;
        for (int i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= Math.Max(1, rank)) return Math.Min(MaxMilliseconds, (i + 1) * BucketMicroseconds / 1000);
        }
        return MaxMilliseconds;
    }
}
