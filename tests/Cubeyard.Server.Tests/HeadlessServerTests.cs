/*
 * Runs the built server as a child process, talks to it over loopback UDP with raw clients and
 * reads what it prints. A test starts a server, learns its port from the log, puts two players in
 * a room, sends SIGTERM and then checks what the players were told, the exit code and the log. The
 * lists of processes and of their output are shared by the helpers, for cleaning up and for
 * explaining a timeout. Output arrives on other threads, so a list of lines is locked while a
 * server may still be writing to it.
 */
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
    /// <summary>
    /// Holds the same list instances that the output handlers fill, so a timeout can quote what the
    /// servers have printed up to that moment.
    /// </summary>
    private readonly List<List<string>> logs = new();

    /// <summary>
    /// xUnit calls this after each test, failed ones included, so a server that a broken assertion
    /// left running is still killed.
    /// </summary>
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
        // Waits for the kill command, not for the server; its exit code of 0 only says that the
        // signal was sent.
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}Z \S")]
    private static partial Regex LogLine();

    /// <summary>Starts the built server (beside the tests) with its output read line by line into <paramref name="lines"/>.</summary>
    private Process StartServer(List<string> lines, params string[] args)
    {
        // Reuses the dotnet that runs the tests when the test process is dotnet itself; under a
        // test host of another name it falls back to the one on the PATH.
        string dotnet = Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? path : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "cubeyard-server.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        var process = new Process { StartInfo = start };
        // Handlers run on other threads, hence the lock; a null marks the end of the stream and is
        // no line.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        // The prefix cannot match LogLine, so anything on standard error fails the check that
        // every line is a proper log line.
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add("stderr: " + e.Data); };
        process.Start();
        // Registered right after the start, so Dispose finds the process even if a later step
        // throws.
        started.Add(process);
        logs.Add(lines);
        // Both streams must be drained, or a full pipe would block the server in the middle of a
        // write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Polls only the clients it is given, so pass those whose messages the condition waits for.
    /// The condition is tested before the first poll and runs on every pass, so it must be cheap
    /// and repeatable.
    /// </summary>
    private void Until(string what, Func<bool> condition, params RawClient[] clients)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException($"Waited in vain for {what}. The servers said:\n{ServersSaid()}");
            foreach (RawClient c in clients) c.Poll();
            Thread.Yield();
        }
    }

    private string ServersSaid()
    {
        var all = new List<string>();
        foreach (List<string> lines in logs)
            lock (lines) all.AddRange(lines.TakeLast(30));
        return string.Join("\n", all);
    }

    [Fact]
    public void Version_prints_the_build_version_and_protocol_that_the_assemblies_carry()
    {
        var lines = new List<string>();
        Process server = StartServer(lines, "--version");
        Assert.True(server.WaitForExit(TimeSpan.FromSeconds(30)), "The server did not answer --version.");
        // The wait with a timeout can return before the last output has been handled; this one
        // also waits for the end of both streams, without which the single line might still be
        // missing.
        server.WaitForExit();
        Assert.Equal(0, server.ExitCode);
        Assert.Equal($"Cubeyard room service {BuildVersion.Text} (protocol {Protocol.Version})", Assert.Single(lines));
        // One version for every assembly of the build: the server's own and the protocol library's.
        string? serverStamp = typeof(RoomService).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().Single().InformationalVersion;
        // Cuts off build metadata: "1.2.0+abc" is compared as "1.2.0".
        Assert.Equal(BuildVersion.Text, serverStamp.Split('+')[0]);
    }

    /// <summary>Waits for the server to say which port it listens on.</summary>
    private int Listening(Process server, List<string> lines)
    {
        int port = 0;
        // The condition also stores the port it finds, and 0 means none yet. It ends on an exit
        // too, so a server that dies at start fails at once with its output instead of after 30
        // seconds.
        Until("the server to listen", () =>
        {
            lock (lines)
                foreach (string l in lines)
                    if (Regex.Match(l, @"listens on UDP port (\d+)") is { Success: true } m) port = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            return port != 0 || server.HasExited;
        });
        Assert.False(server.HasExited, string.Join("\n", lines));
        return port;
    }

    /// <summary>Ann creates a room on the server at <paramref name="port"/>, Bob joins it.</summary>
    private (RawClient ann, RawClient bob) TwoInARoom(int port)
    {
        var ann = new RawClient(new UdpClientTransport("127.0.0.1", port));
        var bob = new RawClient(new UdpClientTransport("127.0.0.1", port));
        ann.Send(new Hello(Protocol.Version, "v", "Ann"));
        bob.Send(new Hello(Protocol.Version, "v", "Bob"));
        Until("both welcomes", () => ann.Has<Welcome>() && bob.Has<Welcome>(), ann, bob);
        ann.Send(new CreateRoom("Workshop", 4, true, true, new Dictionary<string, object?>(), Array.Empty<string>(), null));
        Until("Ann in her room", () => ann.Has<RoomJoined>(), ann, bob);
        bob.Send(new JoinRoom("Workshop", null));
        // The token is awaited as well because ComeBack needs it to claim Bob's place later.
        Until("Bob in the room", () => bob.Has<RoomJoined>() && bob.Has<ReconnectToken>() && ann.Has<PlayerJoined>(), ann, bob);
        ann.actor = ann.Last<RoomJoined>().LocalActor;
        bob.actor = bob.Last<RoomJoined>().LocalActor;
        return (ann, bob);
    }

    /// <summary>
    /// A new connection asking for the place <paramref name="old"/> had, answered. The library gives up a connection that
    /// is not accepted within a few seconds; on a machine busy enough to starve the server that long, it tries again, as the game does.
    /// </summary>
    private RawClient ComeBack(int port, RawClient old, string nick)
    {
        // A refusal counts as an answer and is not tried again; only a dropped connection is. The
        // third attempt is returned whatever came of it, so the caller must check for Resumed.
        for (int attempt = 1; ; attempt++)
        {
            var c = new RawClient(new UdpClientTransport("127.0.0.1", port)) { actor = old.actor };
            c.Send(new Hello(Protocol.Version, "v", nick), new Rejoin("Workshop", old.actor, old.Last<ReconnectToken>().Token, ReconnectTests.Counted(old)));
            Until($"{nick}'s rejoin answered", () => c.Has<Resumed>() || c.Has<JoinFailed>() || c.disconnected, c);
            if (c.Has<Resumed>() || c.Has<JoinFailed>() || attempt == 3) return c;
            c.transport.Dispose();
        }
    }

    private void AwaitCleanExit(Process server)
    {
        // The first wait bounds the time, the second lets the remaining output arrive, so that
        // callers can rely on the last line of the log.
        Assert.True(server.WaitForExit(TimeSpan.FromSeconds(30)), "The server did not exit after SIGTERM. The servers said:\n" + ServersSaid());
        server.WaitForExit();
        Assert.Equal(0, server.ExitCode);
    }

    /// <summary>
    /// Without a state file (port 0 keeps none unless told) the rooms close and their players are told the service is
    /// stopping; with one, the rooms are written down and the players told it is restarting.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sigterm_tells_the_players_of_its_rooms_at_once_then_exits_cleanly(bool keepRooms)
    {
        Skip.If(OperatingSystem.IsWindows(), "SIGTERM is a POSIX signal.");
        string folder = Directory.CreateTempSubdirectory("cubeyard-server-").FullName;
        string stateFile = Path.Combine(folder, "rooms.bin");
        try
        {
            var lines = new List<string>();
            // Port 0 lets the system pick a free port, so the test cannot collide with another
            // server on the machine.
            Process server = StartServer(lines, keepRooms ? ["--port", "0", "--loopback", "--state-file", stateFile] : ["--port", "0", "--loopback"]);
            var (ann, bob) = TwoInARoom(Listening(server, lines));

            Terminate(server);
            Until("both players told", () => ann.disconnected && bob.disconnected, ann, bob);
            // The reason arrived with the close: they were told, not left to time out.
            ServiceDisconnectReason told = keepRooms ? ServiceDisconnectReason.Restarting : ServiceDisconnectReason.ServiceStopping;
            Assert.Equal(told, ann.Last<Goodbye>().Reason);
            Assert.Equal(told, bob.Last<Goodbye>().Reason);
            // Ann must hear of the stop only, not of Bob leaving, although both connections end
            // together.
            Assert.False(ann.Has<PlayerLeft>());
            AwaitCleanExit(server);
            Assert.Equal(keepRooms, File.Exists(stateFile));

            lock (lines)
            {
                Assert.All(lines, l => Assert.Matches(LogLine(), l));
                Assert.Contains($"Cubeyard room service {BuildVersion.Text} (protocol {Protocol.Version}) is starting.", lines[0]);
                Assert.Contains(lines, l => l.EndsWith(keepRooms ? $" Rooms are kept across a restart in {stateFile}." : " Rooms are not kept across a restart (no state file).", StringComparison.Ordinal));
                Assert.Contains(lines, l => l.Contains($"Stopping: 1 room to {(keepRooms ? "keep" : "close")}, 2 clients to tell.", StringComparison.Ordinal));
                if (keepRooms) Assert.Contains(lines, l => l.EndsWith($" Wrote 1 room with 2 players to {stateFile}.", StringComparison.Ordinal));
                Assert.EndsWith(" Stopped.", lines[^1]);
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [SkippableFact]
    public void A_server_started_again_from_its_state_file_gives_the_players_their_places_back()
    {
        Skip.If(OperatingSystem.IsWindows(), "SIGTERM is a POSIX signal.");
        string folder = Directory.CreateTempSubdirectory("cubeyard-server-").FullName;
        string stateFile = Path.Combine(folder, "rooms.bin");
        try
        {
            var lines = new List<string>();
            Process first = StartServer(lines, "--port", "0", "--loopback", "--state-file", stateFile);
            var (ann, bob) = TwoInARoom(Listening(first, lines));
            Terminate(first);
            Until("both players told", () => ann.disconnected && bob.disconnected, ann, bob);
            // The first server must be gone before the second starts, so that the state file is
            // completely written when it is read.
            AwaitCleanExit(first);

            // A list of its own, since Listening would otherwise find the first server's port in
            // the old lines.
            var again = new List<string>();
            Process second = StartServer(again, "--port", "0", "--loopback", "--state-file", stateFile);
            int port = Listening(second, again);
            // Checked without waiting, so the server has to report the rooms it took back no later
            // than the port it listens on.
            lock (again) Assert.Contains(again, l => l.EndsWith($" Took back 1 room with 2 players from {stateFile}; their players have 30 s to come back.", StringComparison.Ordinal));
            // The file is used up by the start that reads it, so the same rooms cannot be restored
            // from it twice.
            Assert.False(File.Exists(stateFile));

            // Ann returns first, so she is there to be told that Bob is connected again.
            var back = new List<RawClient> { ComeBack(port, ann, "Ann"), ComeBack(port, bob, "Bob") };
            Assert.All(back, c => Assert.True(c.Has<Resumed>() && !c.Has<JoinFailed>()));
            Until("Ann told Bob is back", () => back[0].Has<PlayerConnection>(p => p.Actor == bob.actor && p.Connected), back.ToArray());
            // Sent under Bob's old actor number; that Ann receives the change shows the new
            // connection holds his place.
            back[1].Send(new SetPlayerProperties(bob.actor, new Dictionary<string, object?> { ["Skin"] = 2 }));
            Until("Ann sees Bob act as himself", () => back[0].Has<PlayerPropertiesChanged>(p => p.Actor == bob.actor), back.ToArray());

            Terminate(second);
            AwaitCleanExit(second);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
