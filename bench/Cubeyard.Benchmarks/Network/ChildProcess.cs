using System.Diagnostics;
using System.Globalization;

namespace Cubeyard.Benchmarks.Network;

/// <summary>Bytes allocated, garbage collections and their pauses: in all so far, or between two readings.</summary>
internal readonly record struct MemoryUse(long Bytes, int Collections, int FullCollections, double PauseMs)
{
    public static MemoryUse operator -(MemoryUse a, MemoryUse b) => new(a.Bytes - b.Bytes, a.Collections - b.Collections, a.FullCollections - b.FullCollections, a.PauseMs - b.PauseMs);
    public static MemoryUse operator +(MemoryUse a, MemoryUse b) => new(a.Bytes + b.Bytes, a.Collections + b.Collections, a.FullCollections + b.FullCollections, a.PauseMs + b.PauseMs);
}

/// <summary>A serving process this benchmark started from its own executable: its port, and its whole CPU time so far.</summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process process;

    public ChildProcess(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        ProcessStartInfo info = Command(args);
        info.RedirectStandardInput = true;
        // Its collector as the headless service has it (see its project): server heaps, not adapted to the allocations.
        info.Environment["DOTNET_GCDynamicAdaptationMode"] = "0";
        if (environment is not null) foreach (var (k, v) in environment) info.Environment[k] = v;
        process = Process.Start(info)!;
        var clock = Stopwatch.StartNew();
        while (true)
        {
            string? line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The serving process ended before it was ready.");
            if (line.StartsWith("ready ", StringComparison.Ordinal))
            {
                Port = int.Parse(line[6..], CultureInfo.InvariantCulture);
                break;
            }
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("The serving process did not get ready.");
        }
    }

    /// <summary>This benchmark's own executable with <paramref name="args"/>, its standard output read by the caller.</summary>
    public static ProcessStartInfo Command(IEnumerable<string> args)
    {
        string self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Started through the dotnet host, the first argument is this program's own file.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (string a in args) info.ArgumentList.Add(a);
        return info;
    }

    public int Port { get; }

    /// <summary>User and system time of every thread of the process.</summary>
    public TimeSpan Cpu
    {
        get
        {
            process.Refresh();
            return process.TotalProcessorTime;
        }
    }

    /// <summary>What the process allocated so far, its garbage collections and their pauses in all.</summary>
    public MemoryUse Memory()
    {
        process.StandardInput.WriteLine("memory");
        process.StandardInput.Flush();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (!line.StartsWith("memory ", StringComparison.Ordinal)) continue;
            string[] f = line.Split(' ');
            return new MemoryUse(long.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[2], CultureInfo.InvariantCulture),
                int.Parse(f[3], CultureInfo.InvariantCulture), double.Parse(f[4], CultureInfo.InvariantCulture));
        }
        throw new InvalidOperationException("The serving process ended.");
    }

    public void Dispose()
    {
        try
        {
            process.StandardInput.Close();
            if (!process.WaitForExit(5000)) process.Kill();
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
