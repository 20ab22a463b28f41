/*
 * Checks what happens to a client whose connection drops: it comes back to its place, gives the
 * place up, or runs out of time. CutConnection breaks the connection, and setting net.Unreachable
 * first keeps the client from returning until it is cleared; otherwise it reconnects by itself as
 * frames pass. The tests look at both sides, since Ann learns of Bob's loss, return or departure
 * through the service. The texts passed to Step, Until and Check name the stages of each scenario.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Tests.Support;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Engine.Tests.Networking;

public class ReconnectTests
{
    /// <summary>
    /// Tests pass IDs between clients because each client has its own copy of an object.
    /// </summary>
    private static int ViewOf(GameObject go) => go.GetComponent<NetworkView>()!.ViewID;

    [Fact]
    public void A_client_cut_off_mid_game_comes_back_in_its_place_with_its_objects_properties_and_what_it_missed()
    {
        using var net = new NetworkTestRoom(NetTestContent.Register);
        TestHost a = net.AddClient("Ann"), b = net.AddClient("Bob");
        net.CreateAndJoin("Room", a, b);
        int car = 0, block = 0;
        net.Step("Bob builds a block, drives a car and picks a skin", () => On(b, () =>
        {
            GameObject c = Network.Instantiate("Test/Car", new Vector3(5, 0, 0), Quaternion.identity)!;
            // Set after the car is created, so 7 can reach Ann only through the stream; the wait
            // below therefore shows that streaming works before the cut.
            c.GetComponent<CounterStream>()!.value = 7;
            car = ViewOf(c);
            block = ViewOf(Network.Instantiate("Test/Block", Vector3.one, Quaternion.identity, 0, new object?[] { 4 })!);
            Network.LocalPlayer.SetCustomProperties(new PropertyTable { ["Skin"] = 3 });
        }));
        net.Until("Ann sees Bob's car streaming", () => On(a, () => NetTestContent.FindView(car)?.GetComponent<CounterStream>()!.value == 7));
        // Remembered before the cut, to tell later whether Bob returns as the same player or as a
        // new one.
        int bob = On(b, () => Network.LocalPlayer.ActorNumber);

        net.Step("the network goes down under Bob", () =>
        {
            // Must come before the cut, or Bob's client could reconnect before the outage begins.
            net.Unreachable = true;
            On(b, () => Network.CutConnection());
        });
        // While reconnecting, the client still counts as in the room although it has no
        // connection.
        net.Until("Bob reconnecting", () => On(b, () => Network.IsReconnecting && Network.InRoom && !Network.IsConnected));
        // Allows 720 frames because Ann hears of the loss only once the service has noticed Bob's
        // silence.
        net.Until("Ann told that Bob lost his connection", () => On(a, () => NetTestContent.Probe().log.Contains("lost Bob")), frames: 60 * 12);
        net.Check("Bob's place and objects stay on Ann's side", () => On(a, () =>
        {
            Assert.True(Network.PlayerList.Single(p => p.ActorNumber == bob).IsInactive);
            Assert.NotNull(NetTestContent.FindView(car));
            Assert.NotNull(NetTestContent.FindView(block));
            // A lost connection is not a departure: Bob is marked inactive, and "player left" must
            // not appear.
            Assert.DoesNotContain("player left Bob", NetTestContent.Probe().log);
        }));
        int annBlock = 0;
        net.Step("the room goes on without Bob", () => On(a, () =>
        {
            // Bob misses three kinds of change: a new object, a room property and a buffered call.
            // Each is checked after his return.
            annBlock = ViewOf(Network.Instantiate("Test/Block", Vector3.zero, Quaternion.identity, 0, new object?[] { 2 })!);
            Network.CurrentRoom!.SetCustomProperties(new PropertyTable { ["Round"] = 2 });
            NetTestContent.ManagerView().RPC("Say", RpcTarget.AllBuffered, "while away");
        }));
        // The absence has to stay within the grace period, or the service would give Bob's place
        // away.
        net.StepSeconds(5);

        net.Step("the network comes back", () => net.Unreachable = false);
        net.Until("Bob back", () => On(b, () => NetTestContent.Probe().log.Contains("reconnected")), frames: 120);
        net.Check("Bob is in his place and has what he missed, once", () => On(b, () =>
        {
            Assert.False(Network.IsReconnecting);
            Assert.True(Network.IsConnected);
            Assert.Equal(bob, Network.LocalPlayer.ActorNumber);
            // Bob's own block is still there with its data, and the lines below look for what Ann
            // added while he was away.
            Assert.Equal(4, NetTestContent.FindView(block)!.GetComponent<TestBlock>()!.material);
            Assert.Equal(2, NetTestContent.FindView(annBlock)!.GetComponent<TestBlock>()!.material);
            Assert.Equal(2, Network.CurrentRoom!.CustomProperties["Round"]);
            // Exactly one entry shows that catching up neither lost the call nor replayed it
            // twice.
            Assert.Equal(1, NetTestContent.Probe().Count("Say while away"));
            // A loss the client recovers from is not reported as a disconnect.
            Assert.DoesNotContain(NetTestContent.Probe().log, l => l.StartsWith("disconnected", StringComparison.Ordinal));
        }));
        net.Until("Ann sees Bob back", () => On(a, () => NetTestContent.Probe().log.Contains("back Bob")));
        // A new value shows that Bob still owns the car and streams it again; the old 7 could
        // simply have remained on Ann's copy.
        net.Step("Bob's car moves on", () => On(b, () => NetTestContent.FindView(car)!.GetComponent<CounterStream>()!.value = 8));
        net.Until("Ann sees the car stream again", () => On(a, () => NetTestContent.FindView(car)?.GetComponent<CounterStream>()!.value == 8));
        net.Check("Ann kept Bob as the same player with his properties", () => On(a, () =>
        {
            Player p = Network.PlayerList.Single(p => p.ActorNumber == bob);
            Assert.False(p.IsInactive);
            Assert.Equal(3, p.CustomProperties["Skin"]);
            // Two players, so Bob's return did not add a second entry beside his old one.
            Assert.Equal(2, Network.PlayerList.Length);
            Assert.DoesNotContain("player left Bob", NetTestContent.Probe().log);
        }));
    }

    [Fact]
    public void What_was_on_its_way_either_way_when_the_connection_dropped_arrives_once_after_coming_back()
    {
        using var net = new NetworkTestRoom(NetTestContent.Register);
        TestHost a = net.AddClient("Ann"), b = net.AddClient("Bob");
        net.CreateAndJoin("Room", a, b);

        net.Step("a call from Ann reaches Bob's connection and is lost with it", () =>
        {
            On(a, () => NetTestContent.ManagerView().RPC("Say", RpcTarget.Others, "to Bob"));
            // Client and service are stepped by hand to stop the call halfway: Ann sends it, the
            // service passes it on, and the connection is cut before Bob's client has stepped to
            // read it. A step of the whole room would deliver it.
            a.Step();
            net.Service.Step();
            On(b, () => Network.CutConnection());
        });
        net.Until("Bob back", () => On(b, () => NetTestContent.Probe().log.Contains("reconnected")));
        net.Until("the call reaches Bob", () => On(b, () => NetTestContent.Probe().log.Contains("Say to Bob")));

        net.Step("a call from Bob leaves him and is lost on the way", () =>
        {
            // AllViaServer makes Bob's own run depend on the service too, so the call cannot run
            // on him before it is lost.
            On(b, () => NetTestContent.ManagerView().RPC("Say", RpcTarget.AllViaServer, "from Bob"));
            b.Step();
            // Cut before the service steps, so the call has left Bob's client but has not been
            // handled.
            On(b, () => Network.CutConnection());
        });
        // The first return left its entry in the log, so the second one is awaited as a count of
        // 2.
        net.Until("Bob back again", () => On(b, () => NetTestContent.Probe().Count("reconnected") == 2));
        net.Until("the call reaches both", () => On(a, () => NetTestContent.Probe().log.Contains("Say from Bob")) && On(b, () => NetTestContent.Probe().log.Contains("Say from Bob")));
        // Leaves time for a message sent again to arrive twice, which the counts below would show.
        net.StepSeconds(1);
        net.Check("each arrived once, and Ann never saw Bob go", () =>
        {
            Assert.Equal(1, On(b, () => NetTestContent.Probe().Count("Say to Bob")));
            Assert.Equal(1, On(a, () => NetTestContent.Probe().Count("Say from Bob")));
            Assert.Equal(1, On(b, () => NetTestContent.Probe().Count("Say from Bob")));
            // The breaks were short enough that Ann must not be told of them at all.
            Assert.DoesNotContain(On(a, () => NetTestContent.Probe().log), l => l is "lost Bob" or "player left Bob");
        });
    }

    /// <summary>
    /// Bob, the master, loses his connection and, while his client tries to come back, chooses to go (leaving the room or
    /// closing the connection): his client asks the service to give his place up, and Ann sees him leave at once, long
    /// before the service would even notice his silence, his block gone and the master role hers.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_client_that_goes_while_reconnecting_gives_its_place_up_at_once_and_the_master_role_moves_on(bool byLeavingTheRoom)
    {
        using var net = new NetworkTestRoom(NetTestContent.Register);
        TestHost a = net.AddClient("Ann"), b = net.AddClient("Bob");
        net.CreateAndJoin("Room", a, b);
        // With two players in the room, the single other one is Bob.
        On(a, () => Network.SetMasterClient(Network.PlayerListOthers.Single()));
        net.Until("Bob master", () => On(b, () => Network.IsMasterClient));
        int block = On(b, () => ViewOf(Network.Instantiate("Test/Block", Vector3.one, Quaternion.identity, 0, new object?[] { 4 })!));
        net.Until("Ann sees Bob's block", () => On(a, () => NetTestContent.FindView(block) != null));

        net.Step("the network goes down under Bob", () =>
        {
            net.Unreachable = true;
            // Bob does not choose to go yet; the service still holds his place, his block and the
            // master role while his client tries to return.
            On(b, () => Network.CutConnection());
        });
        net.Until("Bob reconnecting", () => On(b, () => Network.IsReconnecting));
        net.StepSeconds(2);
        net.Step("the network is back, and Bob goes before his client tries again", () =>
        {
            // The network has to be back first, because giving the place up needs a request that
            // reaches the service.
            net.Unreachable = false;
            On(b, () =>
            {
                if (byLeavingTheRoom) Network.LeaveRoom();
                else Network.Disconnect();
            });
        });
        // The limit of 30 frames is the point of the test: had Ann to wait for the service to
        // notice Bob's silence, it would run out.
        net.Until("Ann sees Bob leave", () => On(a, () => NetTestContent.Probe().log.Contains("player left Bob")), frames: 30);
        net.Check("Bob's block went with him and Ann is master", () => On(a, () =>
        {
            Assert.Null(NetTestContent.FindView(block));
            Assert.True(Network.IsMasterClient);
            Assert.Single(Network.PlayerList);
        }));
        net.StepSeconds(1);
        net.Check("Bob is outside, not reconnecting, and lost no connection", () => On(b, () =>
        {
            Assert.False(Network.InRoom || Network.IsReconnecting || Network.IsConnected);
            // Bob chose to go, so his client must not report a timeout as well.
            Assert.DoesNotContain(NetTestContent.Probe().log, l => l == "disconnected " + DisconnectCause.Timeout);
            // The entry depends on his choice: leaving the room logs "left", closing the
            // connection logs a disconnect by the client.
            Assert.Contains(byLeavingTheRoom ? "left" : "disconnected " + DisconnectCause.DisconnectByClientLogic, NetTestContent.Probe().log);
        }));
        // The one remaining connection is Ann's, so Bob's request to give up his place must not
        // leave one open in the service.
        Assert.Equal(1, net.Service.Service.ConnectionCount);
    }

    [Fact]
    public void A_client_that_cannot_come_back_within_the_grace_period_is_gone_and_its_objects_with_it()
    {
        using var net = new NetworkTestRoom(NetTestContent.Register);
        TestHost a = net.AddClient("Ann"), b = net.AddClient("Bob");
        net.CreateAndJoin("Room", a, b);
        int block = On(b, () => ViewOf(Network.Instantiate("Test/Block", Vector3.one, Quaternion.identity, 0, new object?[] { 4 })!));
        net.Until("Ann sees Bob's block", () => On(a, () => NetTestContent.FindView(block) != null));
        net.Step("the network goes down under Bob for good", () =>
        {
            net.Unreachable = true;
            On(b, () => Network.CutConnection());
        });
        // Reads the times from the limits themselves, so the wait follows them if their defaults
        // change; it relies on the test service using those defaults.
        var grace = new Cubeyard.Server.ServiceLimits();
        // The two periods follow each other: the service first has to notice the silence, and then
        // the grace period runs. The sum is turned from milliseconds into seconds, with one more
        // second so that the result can reach Ann.
        net.StepSeconds((grace.SilentTimeoutMs + grace.ReconnectGraceMs) / 1000.0 + 1);
        net.Check("Bob has lost the connection and the room", () => On(b, () =>
        {
            Assert.Contains("disconnected " + DisconnectCause.Timeout, NetTestContent.Probe().log);
            Assert.False(Network.InRoom || Network.IsReconnecting || Network.IsConnected);
            // Bob's client clears the room on its own side too, although no message can reach it.
            Assert.Null(NetTestContent.FindView(block));
        }));
        net.Check("Ann saw him go, his block with him", () => On(a, () =>
        {
            Assert.Contains("player left Bob", NetTestContent.Probe().log);
            // The block outlived the cut while Bob could still return, and goes when his place
            // does.
            Assert.Null(NetTestContent.FindView(block));
            Assert.Single(Network.PlayerList);
        }));
    }
}
