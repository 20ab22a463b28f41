/*
 * Checks that offline mode acts as a room with one player. PlaySession runs the same steps on a
 * client in an online room and on one in offline mode, and records what the player sees as
 * strings, which must match entry by entry. The other tests cover the two ways out of the mode,
 * switching it off and leaving the room, and the error when no offline factory is set. That last
 * test changes a static factory, so the class belongs to a collection that does not run in
 * parallel.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Net;
using Cubeyard.Net.Transport;
using Cubeyard.Server.Hosting;
using Cubeyard.Tests.Support;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Engine.Tests.Networking;

/// <summary>Runs alone: one test removes the process-wide offline factory for a moment.</summary>
[CollectionDefinition(nameof(OfflineTests), DisableParallelization = true)]
public sealed class OfflineCollection { }

[Collection(nameof(OfflineTests))]
public class OfflineTests
{
    /// <summary>The same single-player session, offline or online; returns what the player saw.</summary>
    private static List<string> PlaySession(NetworkTestRoom net, TestHost host)
    {
        var seen = new List<string>();
        GameObject block = null!;
        On(host, () =>
        {
            // The online client has already logged its connection and joining, the offline one has
            // not; clearing makes both records start equal.
            NetTestContent.Probe().log.Clear();
            block = Network.Instantiate("Test/Block", new Vector3(1, 2, 3), Quaternion.identity, 0, new object?[] { 5 })!;
            NetworkView view = block.GetComponent<NetworkView>()!;
            seen.Add($"mine {view.IsMine} room {view.IsRoomView} master {Network.IsMasterClient} material {block.GetComponent<TestBlock>()!.material}");
            view.RPC("TakeDamage", RpcTarget.All, 1f);
            // A room of one has no others, so this call must run nowhere and 2 is missing from the
            // record.
            view.RPC("TakeDamage", RpcTarget.Others, 2f);
            view.RPC("TakeDamage", RpcTarget.MasterClient, 3f);
            view.RPC("TakeDamage", RpcTarget.AllViaServer, 4f);
            view.RPC("ChangeSize", RpcTarget.AllBufferedViaServer, 5f);
            NetTestContent.ManagerView().RPC("Say", Network.LocalPlayer, "me");
            // Taken before any frame, so it holds just the calls that ran on the spot.
            seen.Add("at once: " + string.Join(";", block.GetComponent<TestBlock>()!.calls));
            Network.CurrentRoom!.SetCustomProperties(new PropertyTable { ["VehiclesCount"] = 1 });
            Network.LocalPlayer.SetCustomProperties(new PropertyTable { ["Death"] = false });
            // Read back in the same frame, so a property must be visible to the player who set it
            // without waiting for the service.
            seen.Add($"props at once: {Network.CurrentRoom.CustomProperties["VehiclesCount"]} {Network.LocalPlayer.CustomProperties["Death"]}");
            GameObject car = Network.InstantiateRoomObject("Test/Car", Vector3.zero, Quaternion.identity)!;
            car.GetComponent<NetworkView>()!.RequestOwnership();
        });
        net.Step(5);
        On(host, () =>
        {
            seen.Add("later: " + string.Join(";", block.GetComponent<TestBlock>()!.calls));
            // The owner entries contain a view ID, which is not part of what is compared, so they
            // are cut down to a fixed text.
            seen.AddRange(NetTestContent.Probe().log.Select(l => l.StartsWith("owner", StringComparison.Ordinal) ? "owner changed" : l));
            Network.Destroy(block);
        });
        net.Step(2);
        // The variable still refers to the object; the comparison with null turns true because a
        // destroyed engine object equals null.
        seen.Add("destroyed " + On(host, () => block == null));
        return seen;
    }

    [Fact]
    public void Offline_play_behaves_as_a_room_of_one_online()
    {
        using var online = new NetworkTestRoom(NetTestContent.Register);
        TestHost a = online.AddClient("Solo");
        online.CreateAndJoin("Alone", a);
        List<string> onlineSeen = PlaySession(online, a);

        using var offline = new NetworkTestRoom(NetTestContent.Register);
        // Left unconnected, since offline mode is to supply the room.
        TestHost b = offline.AddClient("Solo", connect: false);
        On(b, () =>
        {
            Network.OfflineMode = true;
            // No frame has run since the switch, so entering the offline room must be complete
            // when the setter returns.
            Assert.True(Network.InRoom && Network.IsConnected && Network.IsMasterClient);
            Assert.Equal(1, Network.LocalPlayer.ActorNumber);
            Assert.Single(Network.PlayerList);
            Assert.Empty(NetTestContent.Probe().log);
        });
        List<string> offlineSeen = PlaySession(offline, b);

        // Equality alone would also hold for two records that lack the same entry, so the checks
        // below pin the important ones.
        Assert.Equal(onlineSeen, offlineSeen);
        // A call to the master goes through the service even on the master, so it runs with the calls that follow it.
        Assert.Contains("at once: TakeDamage 1", offlineSeen);
        Assert.Contains("later: TakeDamage 1;TakeDamage 3;TakeDamage 4;ChangeSize 5", offlineSeen);
        Assert.Contains("Say me", offlineSeen);
        Assert.Contains("room props VehiclesCount", offlineSeen);
        Assert.Contains("owner changed", offlineSeen);
    }

    [Fact]
    public void Leaving_offline_mode_ends_its_room_and_the_client_can_connect_again()
    {
        using var net = new NetworkTestRoom(NetTestContent.Register);
        TestHost a = net.AddClient("Solo", connect: false);
        On(a, () =>
        {
            Network.OfflineMode = true;
            GameObject block = Network.Instantiate("Test/Block", Vector3.zero, Quaternion.identity)!;
            // Switching the mode off must end the room at once, and connecting in the same frame
            // must work.
            Network.OfflineMode = false;
            Assert.False(Network.InRoom || Network.IsConnected);
            Network.Connect(net.Service.Connect(), TestGameVersion);
        });
        net.StepUntil(() => On(a, () => Network.InLobby));
        // The block made offline must not survive into the online session.
        Assert.Empty(On(a, () => EngineObject.FindObjectsOfType<TestBlock>()));
    }

    [Fact]
    public void Leaving_the_offline_room_reports_it_and_ends_offline_mode()
    {
        using var net = new NetworkTestRoom(NetTestContent.Register);
        TestHost a = net.AddClient("Solo", connect: false);
        On(a, () =>
        {
            Network.OfflineMode = true;
            Assert.True(Network.LeaveRoom());
            // Leaving the room also switches the mode off, before any frame has run.
            Assert.False(Network.InRoom || Network.OfflineMode);
        });
        net.Step();
        // The whole log is compared, so neither joining the offline room nor leaving it may report
        // anything besides "left".
        Assert.Equal(new[] { "left" }, On(a, () => NetTestContent.Probe().log));
    }

    [Fact]
    public void Offline_mode_without_an_installed_service_fails_with_a_clear_message()
    {
        Func<IClock, IClientTransport>? saved = OfflineTransport.Factory;
        OfflineTransport.Factory = null;
        try
        {
            using var host = new TestHost();
            // The setter itself throws, so the missing service is reported where the mode is
            // switched on.
            var e = Assert.Throws<InvalidOperationException>(() => Network.OfflineMode = true);
            Assert.Contains("OfflineService.Install()", e.Message);
        }
        finally
        {
            // Runs even when an assertion fails, because the factory is shared by the whole
            // process. If none was set before, a self-stepping one is installed, so later tests do
            // not find null.
            OfflineTransport.Factory = saved ?? (clock => new SelfSteppingTransport(clock));
        }
    }
}
