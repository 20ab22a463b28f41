/*
 * Runs two room servers in this process, joined through a real Redis, and drives two game clients
 * over local UDP. Ann creates a room through one node, Bob connects to the other and joins it by
 * name, and the game on his side must not notice the move. Everything happens in real time across
 * threads and sockets, so each stage waits for a condition before the next begins. Network is
 * static, so every call is made through On with the host it is meant for.
 */
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Net;
using Cubeyard.Net.Transport;
using Cubeyard.Server;
using Cubeyard.Server.Cluster;
using Cubeyard.Tests.Support;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Engine.Tests.Networking;

/// <summary>The game's client against two nodes that share a real Redis: a room on the other node is reached through the redirect, unseen by the game.</summary>
public sealed class ClusterClientTests : IDisposable
{
    private readonly RedisServer redis = new();
    private readonly List<(RoomService service, RedisDirectory directory, UdpServerTransport transport)> nodes = new();

    /// <summary>
    /// Each service stops before the directory it was given, and Redis goes last because the
    /// directories of both nodes depend on it.
    /// </summary>
    public void Dispose()
    {
        foreach (var (service, directory, transport) in nodes)
        {
            service.Dispose();
            directory.Dispose();
        }
        redis.Dispose();
    }

    private int Node()
    {
        // Port 0 lets the system choose a free port. The transport must therefore exist before the
        // directory, which announces that port to the other node as the address for redirects.
        var transport = new UdpServerTransport(0, lanVisible: false);
        var directory = new RedisDirectory(new ClusterOptions
        {
            RedisHost = "127.0.0.1", RedisPort = redis.Port, RedisPassword = redis.Password, Secret = "the secret of this test's cluster"u8.ToArray(),
            PublicHost = "127.0.0.1", PublicPort = transport.Port, CycleMs = 100,
        }, _ => { });
        var service = new RoomService(transport, new RealClock(), directory: directory);
        directory.Start();
        service.Start();
        nodes.Add((service, directory, transport));
        return transport.Port;
    }

    private static void Until(Func<bool> condition, params TestHost[] hosts) => UdpClientTests.Until(condition, hosts);

    [Fact]
    public void A_join_through_another_node_lands_in_the_room_with_its_password_and_the_lobby_lists_it()
    {
        int a = Node(), b = Node();
        // Each node has to know of the other before any client connects, otherwise the redirect
        // would have nowhere to lead.
        Until(() => nodes.All(n => n.directory.View.Nodes.Count == 2));
        using var ann = new TestHost(NetTestContent.Register);
        using var bob = new TestHost(NetTestContent.Register, seed: 2);
        On(ann, () => { Network.NickName = "Ann"; Network.ConnectToAddress("127.0.0.1", a, TestGameVersion); });
        // Hosts passed to the wait keep running while it lasts. Ann is passed to the later waits
        // too, so that her connection stays alive while Bob joins.
        Until(() => On(ann, () => Network.InLobby), ann);
        On(ann, () => Network.CreateRoom("Far", null, "pw"));
        Until(() => On(ann, () => Network.InRoom), ann);

        // Bob's node lists the room once its directory has read it; his lobby shows it from his first page on.
        Until(() => nodes[1].directory.View.Rooms.GetValueOrDefault(TestGameVersion)?.Any(r => r.Entry.Name == "Far") == true, ann);
        On(bob, () => { Network.NickName = "Bob"; Network.ConnectToAddress("127.0.0.1", b, TestGameVersion); });
        Until(() => On(bob, () => Network.InLobby && Network.RoomList.Any(r => r.Name == "Far" && r.HasPassword)), ann, bob);
        var probe = On(bob, () => NetTestContent.Probe());
        On(bob, () => Network.JoinRoom("Far", "pw"));
        // Waits for both sides, since Bob may be in the room before Ann's client has heard of him.
        Until(() => On(bob, () => Network.InRoom) && On(ann, () => Network.PlayerList.Length == 2), ann, bob);
        Assert.Equal("Far", On(bob, () => Network.CurrentRoom!.Name));
        // The move to the other node is the client's own affair: the game saw one connection and one join.
        Assert.Equal(1, probe.log.Count(l => l == "connected"));
        Assert.Equal(1, probe.log.Count(l => l == "joined"));
        Assert.DoesNotContain(probe.log, l => l.StartsWith("disconnected", StringComparison.Ordinal) || l.StartsWith("join failed", StringComparison.Ordinal));
        On(bob, () => NetTestContent.ManagerView().RPC("Say", RpcTarget.AllViaServer, "across nodes"));
        // A message from Bob in Ann's log shows that they share one room, and not two rooms of the
        // same name on different nodes.
        Until(() => On(ann, () => NetTestContent.Probe().log.Contains("Say across nodes")), ann, bob);
    }
}
