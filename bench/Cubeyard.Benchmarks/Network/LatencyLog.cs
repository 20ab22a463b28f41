namespace Cubeyard.Benchmarks.Network;

/// <summary>Delivery delays in microseconds, with their median and 99th percentile.</summary>
internal sealed class LatencyLog
{
    private readonly List<double> samples;

    /// <param name="capacity">Samples to make room for at once, so a measurement of memory does not see the log grow.</param>
    public LatencyLog(int capacity = 0) { samples = new List<double>(capacity); }

    public int Count { get { lock (samples) return samples.Count; } }

    public void Add(double microseconds) { lock (samples) samples.Add(microseconds); }

    public void Clear() { lock (samples) samples.Clear(); }

    public void AddAll(LatencyLog other)
    {
        double[] copy;
        lock (other.samples) copy = other.samples.ToArray();
        lock (samples) samples.AddRange(copy);
    }

    public (double median, double p99) Percentiles()
    {
        lock (samples)
        {
            if (samples.Count == 0) return (double.NaN, double.NaN);
            var sorted = samples.Order().ToArray();
            return (sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))]);
        }
    }
}
