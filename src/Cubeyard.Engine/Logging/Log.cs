namespace Cubeyard.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>Receives every line one engine logs.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// One engine's log: lines go to every sink added, in order. Lines written before the first sink
/// is added (the engine's own start, such as reading the settings file) are kept, up to
/// <see cref="MostEarlyLines"/>, and given to that first sink. Safe to write from other threads
/// (a room service running inside the game logs from its own).
/// </summary>
public sealed class Log
{
    public const int MostEarlyLines = 64;

    private readonly List<ILogSink> sinks = new();
    private readonly Lock gate = new();
    private List<(LogLevel level, string message)>? early = new();

    public void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Add(sink);
            if (early is null) return;
            foreach (var (level, message) in early) WriteTo(sink, level, message);
            early = null;
        }
    }

    public void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (early is not null)
            {
                if (early.Count < MostEarlyLines) early.Add((level, message));
                return;
            }
            foreach (ILogSink sink in sinks) WriteTo(sink, level, message);
        }
    }

    private static void WriteTo(ILogSink sink, LogLevel level, string message)
    {
        try { sink.Write(level, message); }
        catch (IOException) { /* a full disk must not stop the game */ }
    }
}

/// <summary>Writes lines to standard output, warnings and errors with their level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        string line = level == LogLevel.Info ? message : $"[{level}] {message}";
        if (level == LogLevel.Error) Console.Error.WriteLine(line);
        else Console.WriteLine(line);
    }
}

/// <summary>Appends lines to a file, creating its folder; the file is started afresh for each run.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message) => writer.WriteLine($"{DateTimeOffset.UtcNow:HH:mm:ss.fff} {level,-7} {message}");

    public void Dispose() => writer.Dispose();
}

/// <summary>Keeps every line in memory; tests read it and fail on errors.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel level, string message)> lines = new();

    public IReadOnlyList<(LogLevel level, string message)> Lines => lines;

    public IEnumerable<string> Errors => lines.Where(l => l.level == LogLevel.Error).Select(l => l.message);

    public void Write(LogLevel level, string message) => lines.Add((level, message));

    public bool Contains(string text) => lines.Any(l => l.message.Contains(text, StringComparison.Ordinal));

    public void Clear() => lines.Clear();
}
