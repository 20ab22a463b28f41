/*
 * Each test writes a regions file naming a host and port for region 0, builds an engine on it and
 * passes that to LocalServiceHost.Start. The outcome is read from the serving flag, from whether
 * the UDP port can still be bound, and from the engine's log kept in memory. Hosts are disposed
 * when a test method ends; the engines are collected in a list and disposed afterwards, before
 * their folder is deleted.
 */
using System.Net;
using System.Net.Sockets;
using Cubeyard.Desktop.Hosting;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Logging;
using Cubeyard.Net.Transport;

namespace Cubeyard.Desktop.Tests.Hosting;

/// <summary>The game's own room service follows region 0: run on its port when it is this machine, not at all when it is another.</summary>
public sealed class LocalServiceHostTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cubeyard-local-service-" + Guid.NewGuid().ToString("N"));
    private readonly List<GameEngine> engines = new();

    public void Dispose()
    {
        foreach (GameEngine e in engines) e.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    private (GameEngine engine, MemoryLogSink log) Game(string region0)
    {
        // The count of engines so far gives each game its own config folder, so two games in one
        // test do not overwrite each other's regions file; the data folder is shared.
        string config = Path.Combine(folder, "config" + engines.Count);
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "regions.json"), $$"""{ "0": "{{region0}}" }""");
        var engine = new GameEngine(new EngineOptions { configFolder = config, dataFolder = Path.Combine(folder, "data"), inMemorySettings = true });
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        engines.Add(engine);
        return (engine, log);
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port. The probe closes on return, leaving
    /// the port for the service to bind.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    /// <summary>
    /// Tries to bind the port and lets go at once; a SocketException is taken to mean that somebody
    /// holds it.
    /// </summary>
    private static bool PortIsFree(int port)
    {
        try
        {
            using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, port));
            return true;
        }
        catch (SocketException) { return false; }
    }

    [Theory]
    [InlineData("192.0.2.7")]
    [InlineData("rooms.example.org")]
    public void Region_0_on_another_machine_starts_no_service(string host)
    {
        int port = FreePort();
        var (engine, log) = Game($"{host}:{port}");
        using LocalServiceHost local = LocalServiceHost.Start(engine);
        Assert.False(local.serving);
        // The port is on this machine too, so a service started by mistake would be holding it.
        Assert.True(PortIsFree(port));
        Assert.True(log.Contains($"Region 0 is the room service at {host}:{port}"));
    }

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("localhost")]
    public void Region_0_on_this_machine_is_served_on_its_port(string host)
    {
        int port = FreePort();
        var (engine, _) = Game($"{host}:{port}");
        using LocalServiceHost local = LocalServiceHost.Start(engine);
        Assert.True(local.serving);
        Assert.False(PortIsFree(port));
    }

    [Fact]
    public void A_second_game_on_the_port_logs_one_line_from_the_network_library_then_uses_the_first()
    {
        int port = FreePort();
        var (first, _) = Game($"127.0.0.1:{port}");
        // Both games name the same port, so whichever starts first gets it; the log checked below
        // is the second game's.
        var (second, log) = Game($"127.0.0.1:{port}");
        // As the game's entry point does: the library's lines go to the game's log.
        UdpLog.Route(line => second.Log.Write(LogLevel.Warning, line));
        using LocalServiceHost serving = LocalServiceHost.Start(first);
        using LocalServiceHost user = LocalServiceHost.Start(second);
        Assert.True(serving.serving);
        Assert.False(user.serving);
        var library = log.Lines.Where(l => l.message.StartsWith(UdpLog.Prefix, StringComparison.Ordinal)).ToList();
        // Single fails on none as well as on several, so the failed bind must be reported exactly
        // once.
        Assert.Equal(LogLevel.Warning, Assert.Single(library).level);
        // Stack trace lines start with "at ", so this keeps an exception's trace out of the log,
        // whether in one message or split over several.
        Assert.DoesNotContain(log.Lines, l => l.message.Contains('\n') || l.message.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        Assert.True(log.Contains($"already running elsewhere on port {port}"));
    }
}
