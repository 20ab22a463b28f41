using System.Diagnostics;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Server;
using Cubeyard.Server.Hosting;

namespace Cubeyard.Tests.Support;

/// <summary>
/// A room service in memory and any number of headless clients, stepped in turn on one thread:
/// <c>using var net = new NetworkTestRoom(); var a = net.AddClient("Ann"); net.CreateAndJoin("Room", a, b);</c>.
/// Every wait has a limit in frames and in real time.
/// </summary>
public sealed class NetworkTestRoom : IDisposable
{
    public const string TestGameVersion = "CubeyardTest1.0";

    private readonly Action<GameEngine>? setup;

    public LocalRoomService Service { get; }
    public List<TestHost> Clients { get; } = new();

    /// <param name="setup">Runs on every new client's engine (register scenes and templates here).</param>
    public NetworkTestRoom(Action<GameEngine>? setup = null, ServiceLimits? limits = null)
    {
        this.setup = setup;
        // Lobby updates are paced in real time; tests step faster than that, so they get every change at once.
        Service = new LocalRoomService(limits ?? new ServiceLimits { LobbyPushIntervalMs = 0 });
        OfflineService.Install();
    }

    /// <summary>A new client, connected to the service and in its lobby once <see cref="Step"/> has run a few frames.</summary>
    public TestHost AddClient(string nickName, bool connect = true)
    {
        var host = new TestHost(setup, seed: Clients.Count + 1);
        Clients.Add(host);
        host.Use();
        Network.NickName = nickName;
        if (connect)
        {
            Network.Connect(Service.Connect(), TestGameVersion);
            StepUntil(() => On(host, () => Network.InLobby), what: nickName + " in the lobby");
        }
        return host;
    }

    /// <summary>Evaluates a condition with the client's engine current.</summary>
    public static T On<T>(TestHost host, Func<T> read)
    {
        host.Use();
        return read();
    }

    public static void On(TestHost host, Action act)
    {
        host.Use();
        act();
    }

    /// <summary>One frame everywhere: the service, then each client in the order they were added.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Service.Step();
            foreach (TestHost c in Clients) c.Step();
        }
    }

    /// <summary>Steps until the condition holds; throws after <paramref name="frames"/> frames or 30 real seconds.</summary>
    public void StepUntil(Func<bool> condition, int frames = 600, string? what = null)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i <= frames; i++)
        {
            if (condition()) return;
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) break;
            Step();
        }
        throw new TimeoutException($"Waited {frames} frames for {what ?? "a condition"}.");
    }

    /// <summary>The first client creates the room, the others join it in order; returns once all are in.</summary>
    public void CreateAndJoin(string room, params TestHost[] hosts) => CreateAndJoin(room, new RoomOptions(), hosts);

    public void CreateAndJoin(string room, RoomOptions options, params TestHost[] hosts)
    {
        On(hosts[0], () => Network.CreateRoom(room, options));
        StepUntil(() => On(hosts[0], () => Network.InRoom), what: "the room to be created");
        foreach (TestHost h in hosts.Skip(1))
        {
            On(h, () => Network.JoinRoom(room));
            StepUntil(() => On(h, () => Network.InRoom), what: "a player to join");
        }
        StepUntil(() => hosts.All(h => On(h, () => Network.CurrentRoom?.PlayerCount == hosts.Length)), what: "every player to see every other");
    }

    public void Dispose()
    {
        List<Exception> failures = new();
        foreach (TestHost c in Clients)
        {
            try { c.Dispose(); }
            catch (Exception e) { failures.Add(e); }
        }
        Service.Dispose();
        if (failures.Count > 0) throw new AggregateException(failures);
    }
}
