using System.Diagnostics;
using System.Text.RegularExpressions;
using Cubeyard.Net;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;

namespace Cubeyard.Server.Tests;

/// <summary>The headless server as an operator runs it: its own process, its version, its log and its stop on SIGTERM.</summary>
public sealed partial class HeadlessServerTests : IDisposable
{
    private readonly List<Process> started = new();

    public void Dispose()
    {
        foreach (Process p in started)
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.Dispose();
        }
    }

    /// <summary>Sends SIGTERM, as systemd does to stop a service.</summary>
    private static void Terminate(Process process)
    {
        using Process kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}Z \S")]
    private static partial Regex LogLine();

    /// <summary>Starts the built server (beside the tests) with its output read line by line into <paramref name="lines"/>.</summary>
    private Process StartServer(List<string> lines, params string[] args)
    {
        string dotnet = Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? path : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "cubeyard-server.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add("stderr: " + e.Data); };
        process.Start();
        started.Add(process);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static void Until(string what, Func<bool> condition, params RawClient[] clients)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("Waited in vain for " + what + ".");
            foreach (RawClient c in clients) c.Poll();
            Thread.Yield();
        }
    }

    [Fact]
    public void Version_prints_the_build_version_and_protocol_that_the_assemblies_carry()
    {
        var lines = new List<string>();
        Process server = StartServer(lines, "--version");
        Assert.True(server.WaitForExit(TimeSpan.FromSeconds(30)), "The server did not answer --version.");
        server.WaitForExit();
        Assert.Equal(0, server.ExitCode);
        Assert.Equal($"Cubeyard room service {BuildVersion.Text} (protocol {Protocol.Version})", Assert.Single(lines));
        // One version for every assembly of the build: the server's own and the protocol library's.
        string? serverStamp = typeof(RoomService).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().Single().InformationalVersion;
        Assert.Equal(BuildVersion.Text, serverStamp.Split('+')[0]);
    }

    [SkippableFact]
    public void Sigterm_closes_the_rooms_and_tells_their_players_at_once_then_exits_cleanly()
    {
        Skip.If(OperatingSystem.IsWindows(), "SIGTERM is a POSIX signal.");
        var lines = new List<string>();
        Process server = StartServer(lines, "--port", "0", "--loopback");
        int port = 0;
        Until("the server to listen", () =>
        {
            lock (lines)
                foreach (string l in lines)
                    if (Regex.Match(l, @"listens on UDP port (\d+)") is { Success: true } m) port = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            return port != 0 || server.HasExited;
        });
        Assert.False(server.HasExited, string.Join("\n", lines));

        var ann = new RawClient(new UdpClientTransport("127.0.0.1", port));
        var bob = new RawClient(new UdpClientTransport("127.0.0.1", port));
        ann.Send(new Hello(Protocol.Version, "v", "Ann"));
        bob.Send(new Hello(Protocol.Version, "v", "Bob"));
        Until("both welcomes", () => ann.Has<Welcome>() && bob.Has<Welcome>(), ann, bob);
        ann.Send(new CreateRoom("Workshop", 4, true, true, new Dictionary<string, object?>(), Array.Empty<string>(), null));
        Until("Ann in her room", () => ann.Has<RoomJoined>(), ann, bob);
        bob.Send(new JoinRoom("Workshop", null));
        Until("Bob in the room", () => bob.Has<RoomJoined>(), ann, bob);

        Terminate(server);
        Until("both players told", () => ann.disconnected && bob.disconnected, ann, bob);
        // The reason arrived with the close: they were told, not left to time out.
        Assert.Equal(ServiceDisconnectReason.ServiceStopping, ann.Last<Goodbye>().Reason);
        Assert.Equal(ServiceDisconnectReason.ServiceStopping, bob.Last<Goodbye>().Reason);
        Assert.True(server.WaitForExit(TimeSpan.FromSeconds(30)), "The server did not exit after SIGTERM.");
        server.WaitForExit();
        Assert.Equal(0, server.ExitCode);

        lock (lines)
        {
            string all = string.Join("\n", lines);
            Assert.All(lines, l => Assert.Matches(LogLine(), l));
            Assert.Contains($"Cubeyard room service {BuildVersion.Text} (protocol {Protocol.Version}) is starting.", lines[0]);
            Assert.Contains(lines, l => l.Contains("Stopping: 1 room to close, 2 clients to tell.", StringComparison.Ordinal));
            Assert.EndsWith(" Stopped.", lines[^1]);
        }
    }
}
