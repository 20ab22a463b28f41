using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Net.Transport;
using Cubeyard.Server;
using Cubeyard.Server.Hosting;

namespace Cubeyard.Tests.Support;

/// <summary>
/// A room service in memory and any number of headless clients, stepped in turn on one thread:
/// <c>using var net = new NetworkTestRoom(); var a = net.AddClient("Ann"); net.CreateAndJoin("Room", a, b);</c>.
/// The service and the clients run on one <see cref="TestClock"/>: each step is one frame of its length
/// everywhere, and every wait has a limit in frames.
/// </summary>
public sealed class NetworkTestRoom : IDisposable
{
    public const string TestGameVersion = "CubeyardTest1.0";

    private readonly Action<GameEngine>? setup;
    private readonly ServiceLimits? limits;
    private readonly string? serviceVersion;
    private bool serviceDown;

    /// <summary>The service; a new one after <see cref="StartService"/>.</summary>
    public LocalRoomService Service { get; private set; }
    public List<TestHost> Clients { get; } = new();

    /// <summary>The service's clock; it moves one frame at each <see cref="Step"/>.</summary>
    public TestClock Clock { get; }

    /// <summary>While set, clients cannot reach the service: every new connection fails at once, as with the network down.</summary>
    public bool Unreachable { get; set; }

    /// <param name="setup">Runs on every new client's engine (register scenes and templates here).</param>
    /// <param name="clock">The service's clock, whose frame length every client runs at; unset, 60 frames a second from 0.</param>
    /// <param name="serviceVersion">The build version the service tells its clients; this build's unless given.</param>
    public NetworkTestRoom(Action<GameEngine>? setup = null, ServiceLimits? limits = null, TestClock? clock = null, string? serviceVersion = null)
    {
        this.setup = setup;
        this.limits = limits;
        this.serviceVersion = serviceVersion;
        Clock = clock ?? new TestClock();
        Service = new LocalRoomService(Clock, limits, version: serviceVersion);
        OfflineService.Install();
    }

    /// <summary>A new client, connected to the service and in its lobby once <see cref="Step"/> has run a few frames.</summary>
    public TestHost AddClient(string nickName, bool connect = true)
    {
        var host = new TestHost(setup, seed: Clients.Count + 1) { frameTime = Clock.frameTime };
        Clients.Add(host);
        host.Use();
        Network.NickName = nickName;
        if (connect)
        {
            Network.Connect(Open, TestGameVersion);
            StepUntil(() => On(host, () => Network.InLobby), what: nickName + " in the lobby");
        }
        return host;
    }

    /// <summary>
    /// Stops the service as its process would stop: with a state file, its rooms are written there and its clients told it
    /// restarts. Until <see cref="StartService"/> no connection can be made.
    /// </summary>
    public void StopService(string? stateFile)
    {
        Service.Service.Stop(stateFile);
        Service.Dispose();
        serviceDown = true;
    }

    /// <summary>Starts a new service, as a new process on the same port, taking back the rooms of the state file when one is given.</summary>
    public void StartService(string? stateFile)
    {
        Service = new LocalRoomService(Clock, limits, version: serviceVersion);
        if (stateFile is not null) Service.Service.RestoreRooms(stateFile);
        serviceDown = false;
    }

    /// <summary>A new connection to the service, or (while <see cref="Unreachable"/> or stopped) one that reports at once that it could not be made.</summary>
    public IClientTransport Open()
    {
        if (!Unreachable && !serviceDown) return Service.Connect();
        var nowhere = new InMemoryNetwork();
        nowhere.Dispose();
        return nowhere.Connect();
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
            if (!serviceDown) Service.Step();
            foreach (TestHost c in Clients) c.Step();
            Clock.Advance();
        }
    }

    /// <summary>Runs frames until at least the given time has passed on the clock.</summary>
    public void StepSeconds(double seconds) => Step(Math.Max(1, (int)Math.Ceiling(seconds / Clock.frameTime - 1e-6)));

    /// <summary>Steps until the condition holds; throws after <paramref name="frames"/> frames.</summary>
    public void StepUntil(Func<bool> condition, int frames = 600, string? what = null) => Until(what ?? "a condition", condition, frames);

    /// <summary>A named step of the scenario; a failure inside it names it.</summary>
    public void Step(string name, Action action) => TestSteps.Step(name, action);

    /// <summary>Named assertions; a failing one names the check.</summary>
    public void Check(string name, Action assertions) => TestSteps.Check(name, assertions);

    public void Check(string name, Func<bool> condition) => TestSteps.Check(name, condition);

    /// <summary>Steps everyone until the condition holds; fails naming the wait after <paramref name="frames"/> frames.</summary>
    public void Until(string name, Func<bool> condition, int frames = 600) => TestSteps.Until(name, condition, frames, () => Step());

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
        if (!serviceDown) Service.Dispose();
        if (failures.Count > 0) throw new AggregateException(failures);
    }
}
