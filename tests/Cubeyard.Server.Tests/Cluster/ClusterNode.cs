using System.Diagnostics;
using Cubeyard.Net;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;
using Cubeyard.Server.Cluster;
using Cubeyard.Tests.Support;

namespace Cubeyard.Server.Tests.Cluster;

/// <summary>One node of a test cluster: a real service on its own loopback UDP port, with its directory on the test's Redis, on real time.</summary>
public sealed class ClusterNode : IDisposable
{
    public const string Secret = "a test cluster's shared secret";

    public readonly RoomService service;
    public readonly RedisDirectory directory;
    public readonly List<string> log = new();
    private readonly UdpServerTransport transport;
    private bool stopped;

    /// <param name="stateFile">Rooms to take back before serving, as a node started again after a restart.</param>
    public ClusterNode(RedisServer redis, string secret = Secret, string? stateFile = null)
    {
        transport = new UdpServerTransport(0, lanVisible: false);
        var options = new ClusterOptions
        {
            RedisHost = "127.0.0.1", RedisPort = redis.Port, RedisPassword = redis.Password, Secret = System.Text.Encoding.UTF8.GetBytes(secret),
            PublicHost = "127.0.0.1", PublicPort = transport.Port, CycleMs = 100, NodeTtlMs = 1500,
        };
        directory = new RedisDirectory(options, Log);
        service = new RoomService(transport, new RealClock(), new ServiceLimits { MaxConnectionsPerAddress = 1000 }, Log, directory: directory);
        if (stateFile is not null) service.RestoreRooms(stateFile);
        directory.Start();
        service.Start();
    }

    public int Port => transport.Port;

    public string Id => directory.NodeId;

    public string[] Lines() { lock (log) return log.ToArray(); }

    private void Log(string line) { lock (log) log.Add(line); }

    public RawClient Connect(string nick, string version = "v1")
    {
        var c = new RawClient(new UdpClientTransport("127.0.0.1", Port));
        c.Send(new Hello(Protocol.Version, version, nick));
        return c;
    }

    /// <summary>Dies: no farewell to its clients, no word to the directory; its records are left to expire.</summary>
    public void Kill()
    {
        stopped = true;
        directory.HaltAsync().GetAwaiter().GetResult();
        service.Stop();
        transport.Dispose();
    }

    /// <summary>Stops as the headless server does on SIGTERM with a state file: rooms written down, clients told, records taken out of the directory.</summary>
    public void StopWithState(string stateFile)
    {
        stopped = true;
        service.Stop(stateFile);
        transport.AwaitFarewells(TimeSpan.FromSeconds(2));
        transport.Dispose();
        directory.Dispose();
    }

    public void Dispose()
    {
        if (stopped) return;
        stopped = true;
        service.Stop();
        transport.Dispose();
        directory.Dispose();
    }

    /// <summary>Polls the clients until the condition holds, for at most <paramref name="seconds"/> of real time.</summary>
    public static void Until(Func<bool> condition, IEnumerable<RawClient> clients, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(seconds)) throw new TimeoutException("The cluster did not get there in time.");
            foreach (RawClient c in clients) c.Poll();
            Thread.Sleep(2);
        }
    }
}
