namespace Cubeyard.Net.Logging;

/// <summary>
/// Writes log lines, but at most a few of each level a second; the rest are counted and the count is
/// written once that second is over, with the next line or at <see cref="Flush"/>. Safe to call from
/// several threads (the UDP library logs from its own).
/// </summary>
public sealed class RateLimitedLog
{
    private const int WarningsPerSecond = 10, InfoPerSecond = 20, WindowMs = 1000;

    private readonly Action<string> write;
    private readonly Func<long> nowMs;
    private readonly Lock gate = new();
    private readonly Window warnings = new("warnings", WarningsPerSecond), info = new("info lines", InfoPerSecond);

    /// <param name="nowMs">The clock the windows are measured on, in milliseconds.</param>
    public RateLimitedLog(Action<string> write, Func<long> nowMs)
    {
        this.write = write;
        this.nowMs = nowMs;
    }

    public void Info(string line) => Write(info, line);

    public void Warning(string line) => Write(warnings, line);

    /// <summary>Writes the count of lines left out in a second that is over; call it now and then, so a flood's count does not wait for the next line.</summary>
    public void Flush()
    {
        lock (gate)
        {
            long now = nowMs();
            foreach (Window w in new[] { warnings, info })
                if (w.open && now - w.startMs >= WindowMs)
                {
                    Report(w);
                    w.open = false;
                }
        }
    }

    private void Write(Window w, string line)
    {
        lock (gate)
        {
            long now = nowMs();
            if (!w.open || now - w.startMs >= WindowMs)
            {
                Report(w);
                w.open = true;
                w.startMs = now;
                w.written = 0;
            }
            if (w.written < w.perWindow)
            {
                w.written++;
                write(line);
            }
            else w.suppressed++;
        }
    }

    private void Report(Window w)
    {
        if (w.suppressed > 0) write($"({w.suppressed} more {w.name} were not logged)");
        w.suppressed = 0;
    }

    private sealed class Window(string name, int perWindow)
    {
        public readonly string name = name;
        public readonly int perWindow = perWindow;
        public bool open;
        public long startMs;
        public int written, suppressed;
    }
}
