/*
 * Runs a room service in memory with raw clients on the test's own thread, so that a test decides
 * when requests are handled and when time passes. Connecting a client sends its hello and settles,
 * and creating or joining a room builds on that with a second request. Messages a test sends
 * itself are handled only after it calls Settle or Wait.
 */
using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;
using Cubeyard.Server.Hosting;
using Cubeyard.Tests.Support;

namespace Cubeyard.Server.Tests;

/// <summary>A service in memory and raw clients, stepped together, on a clock that moves only by <see cref="Wait"/>.</summary>
public sealed class ServiceFixture : IDisposable
{
    public readonly TestClock clock = new();
    public readonly LocalRoomService local;
    public readonly List<RawClient> clients = new();
    public readonly List<string> log = new();

    /// <summary>
    /// The callback locks the list while adding, so a test that reads the log while the service may
    /// still write to it must hold the same lock.
    /// </summary>
    public ServiceFixture(ServiceLimits? limits = null) { local = new LocalRoomService(clock, limits, line => { lock (log) log.Add(line); }); }

    public RoomService service => local.Service;

    public RawClient Connect(string version = "Cubeyard1.0", string nick = "P", string address = "memory")
    {
        var c = new RawClient(local.Connect(address));
        clients.Add(c);
        c.Send(new Hello(Protocol.Version, version, nick));
        Settle();
        return c;
    }

    /// <summary>Steps the service and every client a few times, enough for a request and its answers.</summary>
    public void Settle(int rounds = 4)
    {
        for (int i = 0; i < rounds; i++)
        {
            local.Step();
            foreach (RawClient c in clients) c.Poll();
        }
    }

    /// <summary>Lets the given milliseconds pass on the service's clock, then settles once.</summary>
    public void Wait(int ms)
    {
        clock.Advance(ms / 1000.0);
        Settle(1);
    }

    public RawClient Create(string room, string nick = "P", int max = 20, string? password = null, bool visible = true, string version = "Cubeyard1.0",
        IReadOnlyDictionary<string, object?>? props = null, string[]? lobbyKeys = null, string address = "memory")
    {
        RawClient c = Connect(version, nick, address);
        c.Send(new CreateRoom(room, max, visible, true, props ?? new Dictionary<string, object?>(), lobbyKeys ?? Array.Empty<string>(), password));
        Settle();
        c.actor = c.Last<RoomJoined>().LocalActor;
        return c;
    }

    public RawClient Join(string room, string nick = "P", string? password = null, string version = "Cubeyard1.0", string address = "memory")
    {
        RawClient c = Connect(version, nick, address);
        c.Send(new JoinRoom(room, password));
        Settle();
        // A refused join leaves actor as it was and still returns the client, so a test can
        // inspect the refusal; Create instead expects its room to be made.
        if (c.Has<RoomJoined>()) c.actor = c.Last<RoomJoined>().LocalActor;
        return c;
    }

    /// <summary>
    /// The view id is the actor's block start plus n, and n is also the x position: actor 2 with n
    /// 3 gives 2 * ViewsPerActor + 3 at (3, 0, 0).
    /// </summary>
    public static Instantiate Make(int actor, int n, string path = "Blocks/Block", bool room = false, bool takeover = false, params object?[] data)
        => new(actor * Protocol.ViewsPerActor + n, path, new NetVector3(n, 0, 0), new NetQuaternion(0, 0, 0, 1), 0, room, takeover, ValueBlob.Encode(data));

    public void Dispose() => local.Dispose();
}
