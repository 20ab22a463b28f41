/*
 * Runs the life of a room from lobby to disconnect, with several clients and a service held by one
 * NetworkTestRoom. The static Network class answers for one client at a time, so each call goes
 * through On, which names the host it runs for. Calls only start something; the test then steps
 * the room until the effect shows on the client concerned. Notifications are read from the log of
 * each client's probe, which keeps growing, so later checks still find earlier entries.
 */
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Tests.Support;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Engine.Tests.Networking;

public class RoomFlowTests
{
    [Fact]
    public void Connecting_joins_the_lobby_and_creating_and_joining_raise_the_notifications()
    {
        using var net = new NetworkTestRoom(NetTestContent.Register);
        TestHost a = net.AddClient("Ann"), b = net.AddClient("Bob");
        Assert.Equal(new[] { "connected", "lobby" }, On(a, () => NetTestContent.Probe().log));

        var options = new RoomOptions { MaxPlayers = 8, CustomRoomProperties = new PropertyTable { ["GameMode"] = 1, ["Hidden"] = "x" }, CustomRoomPropertiesForLobby = new[] { "GameMode" } };
        net.CreateAndJoin("Room", options, a, b);

        // The log is compared whole, so this also fixes the order: "created" comes before
        // "joined", and Bob's entry comes last.
        Assert.Equal(new[] { "connected", "lobby", "created", "joined", "entered Bob" }, On(a, () => NetTestContent.Probe().log));
        // Bob did not create the room, so he gets no "created", and he gets no "entered Ann"
        // either: players already inside are found through PlayerList, not announced.
        On(b, () =>
        {
            Assert.Equal(new[] { "connected", "lobby", "joined" }, NetTestContent.Probe().log);
            Assert.Equal(new[] { 1, 2 }, Network.PlayerList.Select(p => p.ActorNumber));
            Assert.Equal("Ann", Network.MasterClient!.NickName);
            Assert.False(Network.IsMasterClient);
            Assert.Equal(1, Network.CurrentRoom!.CustomProperties["GameMode"]);
            Assert.Equal(8, Network.CurrentRoom.MaxPlayers);
            Assert.Equal("Ann", Assert.Single(Network.PlayerListOthers).NickName);
        });
    }

    [Fact]
    public void The_lobby_lists_rooms_with_counts_and_a_password_flag_only()
    {
        using var net = new NetworkTestRoom(NetTestContent.Register);
        TestHost a = net.AddClient("Ann"), watcher = net.AddClient("Wat");
        net.Step("Ann creates a locked room", () => On(a, () => Network.CreateRoom("Locked", new RoomOptions { CustomRoomProperties = new PropertyTable { ["PvP"] = true }, CustomRoomPropertiesForLobby = new[] { "PvP" } }, "pw")));
        net.Until("Ann in her room", () => On(a, () => Network.InRoom));
        net.Step("the watcher asks for the list", () => On(watcher, () => Network.ListRooms(new RoomListQuery())));
        net.Until("the room in the list", () => On(watcher, () => Network.RoomList.Any(r => r.Name == "Locked")));
        net.Check("the entry has a password flag, the counts and the listed property, and no password", () => On(watcher, () =>
        {
            RoomInfo info = Network.RoomList.Single();
            Assert.True(info.HasPassword);
            // Only Ann is inside, hence 1; the options set no MaxPlayers, so 20 is the default.
            Assert.Equal((1, 20), (info.PlayerCount, info.MaxPlayers));
            Assert.Equal(true, info.CustomProperties["PvP"]);
            Assert.DoesNotContain(info.CustomProperties.Values, v => v as string == "pw");
        }));
        // CountOfPlayers includes the watcher, who is in the lobby and in no room: one room, two
        // players.
        net.Until("the lobby counts", () => On(watcher, () => Network.CountOfRooms == 1 && Network.CountOfPlayers == 2));

        // A refused join must leave the watcher able to try again, which the second attempt proves
        // on the same connection.
        net.Step("the watcher tries a wrong password", () => On(watcher, () => Network.JoinRoom("Locked", "wrong")));
        net.Until("the join refused for the password", () => On(watcher, () => NetTestContent.Probe().log.Contains("join failed " + RoomFailure.WrongPassword)));
        net.Step("the watcher tries the right one", () => On(watcher, () => Network.JoinRoom("Locked", "pw")));
        net.Until("the watcher in the room", () => On(watcher, () => Network.InRoom));
    }

    [Fact]
    public void Properties_change_locally_at_once_and_notify_every_client()
    {
        using var net = new NetworkTestRoom(NetTestContent.Register);
        TestHost a = net.AddClient("Ann"), b = net.AddClient("Bob");
        net.CreateAndJoin("Room", a, b);
        // No step runs inside this block, so the values read back here come from Bob's own copy,
        // before any reply can arrive.
        On(b, () =>
        {
            Network.CurrentRoom!.SetCustomProperties(new PropertyTable { ["GameStarted"] = true });
            Network.LocalPlayer.SetCustomProperties(new PropertyTable { ["Team"] = Team.blue });
            Assert.Equal(true, Network.CurrentRoom.CustomProperties["GameStarted"]);
            // An enumeration travels as its number, and the writer's copy holds what everyone else reads.
            Assert.Equal((byte)2, Network.LocalPlayer.CustomProperties["Team"]);
            // From Bob's side the first of the others is Ann, and a client that is not the master
            // may not write another player's properties. The call refuses with false straight
            // away.
            Assert.False(Network.PlayerListOthers[0].SetCustomProperties(new PropertyTable { ["Team"] = (byte)1 }));
        });
        // Team was set after GameStarted, so once its notification has reached Ann the room's one
        // must be there too. The loop below relies on that order, and it includes Bob because the
        // writer is notified as well.
        net.StepUntil(() => On(a, () => NetTestContent.Probe().log.Contains("player props Bob Team")));
        foreach (TestHost h in new[] { a, b })
            On(h, () =>
            {
                Assert.Contains("room props GameStarted", NetTestContent.Probe().log);
                Assert.Equal((byte)2, Network.PlayerList.Single(p => p.NickName == "Bob").CustomProperties["Team"]);
            });
        // A joiner sees the properties as they stand.
        TestHost c = net.AddClient("Cy");
        On(c, () => Network.JoinRoom("Room"));
        net.StepUntil(() => On(c, () => Network.InRoom));
        On(c, () => Assert.Equal(true, Network.CurrentRoom!.CustomProperties["GameStarted"]));
    }

    [Fact]
    public void The_master_role_moves_to_the_lowest_actor_and_room_objects_follow_it()
    {
        using var net = new NetworkTestRoom(NetTestContent.Register);
        TestHost a = net.AddClient("Ann"), b = net.AddClient("Bob"), c = net.AddClient("Cy");
        net.CreateAndJoin("Room", a, b, c);
        // Ann is the master here, having created the room. The object is made as a room object, so
        // its owner is whoever holds the master role and not Ann herself.
        int view = On(a, () => Network.InstantiateRoomObject("Test/Block", default, Cubeyard.Engine.Mathematics.Quaternion.identity)!.GetComponent<NetworkView>()!.ViewID);
        net.Until("the room object on Cy", () => On(c, () => NetTestContent.FindView(view) != null));
        net.Check("the room object is not Bob's while Ann is master", () => Assert.False(On(b, () => NetTestContent.FindView(view)!.GetComponent<NetworkView>()!.IsMine)));

        net.Step("Ann leaves", () => On(a, () => Network.LeaveRoom()));
        // Actor numbers follow the order of joining, so Ann, Bob and Cy are 1, 2 and 3. With 1
        // gone the lowest left is 2, which makes Bob the master.
        net.Until("Bob is master", () => On(b, () => Network.IsMasterClient));
        net.Check("Bob heard of the change and holds the room object", () => On(b, () =>
        {
            Assert.Contains("master Bob", NetTestContent.Probe().log);
            Assert.Contains("player left Ann", NetTestContent.Probe().log);
            // The same view was not Bob's a moment ago; it becomes his through the change of
            // master alone, without any call to transfer it.
            Assert.True(NetTestContent.FindView(view)!.GetComponent<NetworkView>()!.IsMine);
        }));
        net.Check("Cy sees Bob as master", () => On(c, () => Assert.Equal("Bob", Network.MasterClient!.NickName)));
        net.Check("Ann was told she left", () => On(a, () => Assert.Contains("left", NetTestContent.Probe().log)));
        net.Check("the room object stays for the others", () => Assert.True(On(c, () => NetTestContent.FindView(view) != null)));
    }

    [Fact]
    public void The_master_kicks_and_others_cannot()
    {
        using var net = new NetworkTestRoom(NetTestContent.Register);
        TestHost a = net.AddClient("Ann"), b = net.AddClient("Bob"), c = net.AddClient("Cy");
        net.CreateAndJoin("Room", a, b, c);
        // CloseConnection answers at once whether the caller is allowed to kick. Bob's refused
        // call comes first, while Cy is still in the room to be found in his player list.
        net.Check("Bob may not kick Cy", () => On(b, () => Assert.False(Network.CloseConnection(Network.PlayerList.Single(p => p.NickName == "Cy")))));
        net.Check("Ann, the master, may", () => On(a, () => Assert.True(Network.CloseConnection(Network.PlayerList.Single(p => p.NickName == "Cy")))));
        net.Until("Cy out of the room", () => On(c, () => !Network.InRoom));
        net.Check("Cy was told it left", () => On(c, () => Assert.Contains("left", NetTestContent.Probe().log)));
        net.Until("Bob told Cy left", () => On(b, () => NetTestContent.Probe().log.Contains("player left Cy")));
        // A kick takes Cy out of the room but leaves the connection to the service up, so the
        // client returns to the lobby by itself.
        net.Until("Cy, still connected, back in the lobby", () => On(c, () => Network.InLobby));
    }

    [Fact]
    public void Delivery_waits_while_the_message_queue_is_paused()
    {
        using var net = new NetworkTestRoom(NetTestContent.Register);
        TestHost a = net.AddClient("Ann"), b = net.AddClient("Bob");
        net.CreateAndJoin("Room", a, b);
        On(b, () => Network.IsMessageQueueRunning = false);
        On(a, () => NetTestContent.ManagerView().RPC("Say", RpcTarget.Others, "hello"));
        // Twenty steps are ample for the call to arrive, so its absence from the log shows that
        // the pause holds it back. Its appearance after resuming shows that it was kept and not
        // dropped.
        net.Step(20);
        Assert.DoesNotContain("Say hello", On(b, () => NetTestContent.Probe().log));
        On(b, () => Network.IsMessageQueueRunning = true);
        net.Step(2);
        Assert.Contains("Say hello", On(b, () => NetTestContent.Probe().log));
    }

    [Fact]
    public void Both_clocks_agree_within_a_few_milliseconds()
    {
        using var net = new NetworkTestRoom(NetTestContent.Register);
        TestHost a = net.AddClient("Ann"), b = net.AddClient("Bob");
        net.Step(30);
        // No step runs between the three readings, so they belong to the same moment and differ
        // only by the error of each client's estimate, in milliseconds.
        int ta = On(a, () => Network.ServerTimestamp);
        int tb = On(b, () => Network.ServerTimestamp);
        int service = net.Service.Service.ServerTime;
        Assert.InRange(Math.Abs(ta - tb), 0, 30);
        Assert.InRange(Math.Abs(ta - service), 0, 30);
        // Viewing the timestamp as unsigned keeps the seconds from going negative once the sign
        // bit is set: -1000 reads as 4294966296, or 4294966.296 seconds. The last argument
        // compares to one decimal place.
        Assert.Equal((uint)ta / 1000.0, On(a, () => (uint)Network.ServerTimestamp / 1000.0), 1);
    }

    [Fact]
    public void The_room_clock_follows_the_frames_run_however_long_they_take()
    {
        using var net = new NetworkTestRoom(NetTestContent.Register, clock: new TestClock(start: 5000));
        TestHost a = net.AddClient("Ann"), b = net.AddClient("Bob");
        // These first steps let the clients' clocks settle on the service's before the starting
        // values are taken.
        net.Step(60);
        int serviceBefore = net.Service.Service.ServerTime, aBefore = On(a, () => Network.ServerTimestamp), bBefore = On(b, () => Network.ServerTimestamp);
        Assert.InRange(aBefore - serviceBefore, -20, 20);
        net.Step(60);
        // Sixty steps must add exactly 1000 ms, although one is about 16.67 ms. Dropping the
        // fraction each frame would give 960 and rounding it up 1020, so the clocks have to carry
        // the remainder.
        Assert.Equal(serviceBefore + 1000, net.Service.Service.ServerTime);
        Assert.Equal(aBefore + 1000, On(a, () => Network.ServerTimestamp));
        Assert.Equal(bBefore + 1000, On(b, () => Network.ServerTimestamp));
    }

    [Fact]
    public void Disconnecting_and_a_stopping_service_are_reported()
    {
        using var net = new NetworkTestRoom(NetTestContent.Register);
        TestHost a = net.AddClient("Ann"), b = net.AddClient("Bob");
        // Ann leaves on her own first, so the two causes are told apart: her log names the client
        // as the reason, and Bob's, after the service stops, names the server.
        On(a, () => Network.Disconnect());
        net.Step(2);
        On(a, () =>
        {
            Assert.False(Network.IsConnected);
            Assert.Contains("disconnected DisconnectByClientLogic", NetTestContent.Probe().log);
        });
        net.Service.Service.Stop();
        net.Step(2);
        On(b, () => Assert.Contains("disconnected DisconnectByServer", NetTestContent.Probe().log));
    }
}
