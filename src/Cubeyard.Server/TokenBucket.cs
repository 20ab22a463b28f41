namespace Cubeyard.Server;

/// <summary>A rate with a burst: tokens refill continuously up to the burst and each message spends some.</summary>
internal sealed class TokenBucket
{
    private double rate, capacity;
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
        Refill(nowMs);
        if (tokens < amount) return false;
        tokens -= amount;
        return true;
    }

    /// <summary>Changes the rate from now on; what was saved stays, up to the new burst.</summary>
    public void SetRate(double ratePerSecond, double burstSeconds, long nowMs)
    {
        Refill(nowMs);
        rate = ratePerSecond;
        capacity = ratePerSecond * burstSeconds;
        tokens = Math.Min(tokens, capacity);
    }

    private void Refill(long nowMs)
    {
        if (nowMs <= lastMs) return;
        tokens = Math.Min(capacity, tokens + (nowMs - lastMs) * rate / 1000.0);
        lastMs = nowMs;
    }
}
