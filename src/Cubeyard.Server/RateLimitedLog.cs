namespace Cubeyard.Server;

/// <summary>Writes log lines, but at most a few warnings a second; the rest are counted and reported in one line.</summary>
internal sealed class RateLimitedLog
{
    private const int PerSecond = 10;
    private readonly Action<string> write;
    private long windowStartMs = long.MinValue;
    private int inWindow, suppressed;

    public RateLimitedLog(Action<string> write) { this.write = write; }

    public void Info(string line) => write(line);

    public void Warning(string line, long nowMs)
    {
        if (nowMs - windowStartMs >= 1000)
        {
            if (suppressed > 0) write($"({suppressed} more warnings were not logged)");
            windowStartMs = nowMs;
            inWindow = 0;
            suppressed = 0;
        }
        if (++inWindow <= PerSecond) write(line);
        else suppressed++;
    }
}
