namespace Cubeyard.Server;

/// <summary>A rate with a burst: tokens refill continuously up to the burst and each message spends some.</summary>
internal sealed class TokenBucket
{
    private readonly double rate, capacity;
    private double tokens;
    private long lastMs;

    public TokenBucket(double ratePerSecond, double burstSeconds, long nowMs)
    {
        rate = ratePerSecond;
        capacity = ratePerSecond * burstSeconds;
        tokens = capacity;
        lastMs = nowMs;
    }

    public bool TrySpend(double amount, long nowMs)
    {
        if (nowMs > lastMs)
        {
            tokens = Math.Min(capacity, tokens + (nowMs - lastMs) * rate / 1000.0);
            lastMs = nowMs;
        }
        if (tokens < amount) return false;
        tokens -= amount;
        return true;
    }
}
