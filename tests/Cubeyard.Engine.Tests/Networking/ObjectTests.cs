/*
 * Checks remote calls, networked objects, ownership and streamed state between clients that share
 * one room. A test opens a NetworkTestRoom with the shared content, joins its clients and uses On
 * to run code as one of them. It then advances frames with Step or StepUntil, so a check made
 * before a step shows what happened locally at once, and a check after it shows what came through
 * the service. Ann joins first and is master as actor 1, Bob is actor 2, and many expected strings
 * rely on that order.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Tests.Support;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Engine.Tests.Networking;

public class ObjectTests
{
    /// <summary>
    /// Hands the room to the caller, who must dispose it. The order of the clients matters, since
    /// it decides the master and the actor numbers that the tests expect.
    /// </summary>
    private static (NetworkTestRoom net, TestHost a, TestHost b, TestHost c) ThreeInARoom()
    {
        var net = new NetworkTestRoom(NetTestContent.Register);
        TestHost a = net.AddClient("Ann"), b = net.AddClient("Bob"), c = net.AddClient("Cy");
        net.CreateAndJoin("Room", a, b, c);
        return (net, a, b, c);
    }

    // Bob (actor 2, not master) sends Hit(5) on the scene view; who has run it once everything settled.
    [Theory]
    [InlineData(RpcTarget.All, "Ann,Bob,Cy")]
    [InlineData(RpcTarget.Others, "Ann,Cy")]
    [InlineData(RpcTarget.MasterClient, "Ann")]
    [InlineData(RpcTarget.AllBuffered, "Ann,Bob,Cy")]
    [InlineData(RpcTarget.AllViaServer, "Ann,Bob,Cy")]
    [InlineData(RpcTarget.AllBufferedViaServer, "Ann,Bob,Cy")]
    [InlineData(RpcTarget.OthersBuffered, "Ann,Cy")]
    public void Every_call_target_reaches_its_clients_once_with_the_sender(RpcTarget target, string expected)
    {
        var (net, a, b, c) = ThreeInARoom();
        using (net)
        {
            On(b, () => NetTestContent.ManagerView().RPC("Hit", target, 5f));
            // All and AllBuffered run on the sender at once, before any frame.
            bool ranAtOnce = On(b, () => NetTestContent.Probe().log.Contains("Hit 5 from 2"));
            // Checked for each target, so the test also fails if a call that should wait for the
            // service, such as AllViaServer, runs on Bob early.
            Assert.Equal(target is RpcTarget.All or RpcTarget.AllBuffered, ranAtOnce);
            net.Step(10);
            // Keeps the clients that ran the call exactly once, in the order a, b, c. For Others
            // that leaves Ann and Cy, giving "Ann,Cy".
            var ran = new[] { a, b, c }.Where(h => On(h, () => NetTestContent.Probe().Count("Hit 5 from 2") == 1)).Select(h => On(h, () => Network.NickName));
            Assert.Equal(expected, string.Join(",", ran));
            // The joined names cannot show a client that ran the call twice, because the filter
            // drops it. With Others, two runs on Bob would still give "Ann,Cy", and this line
            // catches that.
            Assert.All(new[] { a, b, c }, h => Assert.True(On(h, () => NetTestContent.Probe().Count("Hit 5 from 2")) <= 1));
        }
    }

    // A call to the master sent while the role changes hands: it runs once, on Bob, the master when the service handles it.
    [Theory]
    [InlineData("Bob calls as the master leaves")]
    [InlineData("Ann calls as she hands the role to Bob")]
    public void A_call_to_the_master_runs_once_on_whoever_is_master_when_the_service_handles_it(string situation)
    {
        var (net, a, b, c) = ThreeInARoom();
        using (net)
        {
            // The wording of the inline data picks the case, so the text that starts with "Bob"
            // must stay the one where Ann leaves.
            bool annLeaves = situation.StartsWith("Bob", StringComparison.Ordinal);
            // No frame is stepped between this request and the call below, so the change of master
            // is still under way when the call is made.
            On(a, () =>
            {
                if (annLeaves) Network.LeaveRoom();
                else Network.SetMasterClient(Network.PlayerList.Single(p => p.NickName == "Bob"));
            });
            TestHost caller = annLeaves ? b : a;
            // The actor number of the caller, which ends up in the log entry: 2 for Bob, 1 for
            // Ann.
            int sender = annLeaves ? 2 : 1;
            On(caller, () => NetTestContent.ManagerView().RPC("Hit", RpcTarget.MasterClient, 5f));
            // Asks Cy, who neither calls nor gives up the role, so the change must have travelled
            // through the service.
            net.StepUntil(() => On(c, () => Network.MasterClient?.NickName == "Bob"), what: "Bob to be master");
            net.Step(10);
            string entry = $"Hit 5 from {sender}";
            // Ann must have no entry in either case: not after leaving, and not when she makes the
            // call herself while handing over the role. Her Manager is still there after she
            // leaves, so her log can be read.
            Assert.Equal(new[] { 0, 1, 0 }, new[] { a, b, c }.Select(h => On(h, () => NetTestContent.Probe().Count(entry))));
        }
    }

    [Fact]
    public void A_call_to_one_player_reaches_only_that_player()
    {
        var (net, a, b, c) = ThreeInARoom();
        using (net)
        {
            On(a, () => NetTestContent.ManagerView().RPC("Say", Network.PlayerList.Single(p => p.NickName == "Cy"), "psst"));
            net.Step(5);
            // Ann, who sends the call, must not run it either; the one true stands for Cy.
            Assert.Equal(new[] { false, false, true }, new[] { a, b, c }.Select(h => On(h, () => NetTestContent.Probe().log.Contains("Say psst"))));
        }
    }

    [Fact]
    public void Arguments_are_checked_against_the_parameters_before_the_call()
    {
        // Two clients are enough here: Ann sends every call to Others, so Bob is the one receiver
        // whose log has to be read.
        using var net = new NetworkTestRoom(NetTestContent.Register);
        TestHost a = net.AddClient("Ann"), b = net.AddClient("Bob");
        net.CreateAndJoin("Room", a, b);
        On(a, () =>
        {
            NetworkView view = NetTestContent.ManagerView();
            // The first three calls must not run: a string where a float belongs, one argument too
            // many, and a method without the attribute.
            view.RPC("Hit", RpcTarget.Others, "not a float");
            view.RPC("Hit", RpcTarget.Others, 1f, 2f);
            view.RPC("NotCallable", RpcTarget.Others);
            // A byte is accepted for an enum that is based on byte, so 2 reaches SetTeam as
            // Team.blue; the next call sends the enum value itself.
            view.RPC("SetTeam", RpcTarget.Others, (byte)2);
            view.RPC("SetTeam", RpcTarget.Others, Team.red);
            view.RPC("Spawn", RpcTarget.Others, "Blockx1x", new Vector3(1, 2, 3), Quaternion.identity, false, 4);
        });
        net.Step(5);
        On(b, () =>
        {
            List<string> log = NetTestContent.Probe().log;
            Assert.DoesNotContain(log, l => l.StartsWith("Hit", StringComparison.Ordinal) || l == "NotCallable");
            // The order is checked as well: blue was sent before red.
            Assert.Equal(new[] { "Team blue", "Team red" }, log.Where(l => l.StartsWith("Team", StringComparison.Ordinal)));
            Assert.Contains("Spawn Blockx1x 1,2,3 False 4", log);
        });
        // One warning for each of the three bad calls. They are counted on Bob's host, which shows
        // that the receiver does the checking.
        Assert.Equal(3, On(b, () => b.log.Lines.Count(l => l.level == Logging.LogLevel.Warning && l.message.Contains("was dropped", StringComparison.Ordinal))));
    }

    [Fact]
    public void Instantiated_objects_appear_everywhere_with_their_data_and_go_everywhere()
    {
        var (net, a, b, c) = ThreeInARoom();
        using (net)
        {
            GameObject block = On(b, () => Network.Instantiate("Test/Block", new Vector3(3, 0, 1), Quaternion.identity, 0, new object?[] { 7 })!);
            NetworkView view = block.GetComponent<NetworkView>()!;
            // No frame has run since Instantiate, so the ID, the owner and the data must already
            // be set when it returns. A material of 7 shows that Awake could read the data. IsMine
            // is asked as Bob because its answer depends on the client.
            Assert.Equal((2_000_001, 2, true, 7), (view.ViewID, view.OwnerActorNr, On(b, () => view.IsMine), block.GetComponent<TestBlock>()!.material));
            // The copies share the view ID of Bob's object, which is how one client's object is
            // found on another.
            net.StepUntil(() => On(c, () => NetTestContent.FindView(view.ViewID) != null));
            On(c, () =>
            {
                GameObject copy = NetTestContent.FindView(view.ViewID)!;
                // The copy is named after the last part of the template path, "Block" from
                // "Test/Block", with "(Clone)" added.
                Assert.Equal("Block(Clone)", copy.name);
                Assert.Equal(new Vector3(3, 0, 1), copy.transform.position);
                Assert.Equal(7, copy.GetComponent<TestBlock>()!.material);
                NetworkView v = copy.GetComponent<NetworkView>()!;
                Assert.False(v.IsMine);
                Assert.Equal("Bob", v.Owner!.NickName);
                // Not the owner: the destroy is refused here and the object stays everywhere.
                Network.Destroy(copy);
            });
            // Gives a destroy that wrongly got out time to reach Ann before her copy is checked.
            net.Step(5);
            Assert.True(On(a, () => NetTestContent.FindView(view.ViewID) != null));
            On(b, () => Network.Destroy(block));
            // The owner's destroy must remove the object on all three clients, Bob included.
            net.StepUntil(() => new[] { a, b, c }.All(h => On(h, () => NetTestContent.FindView(view.ViewID) == null)));
        }
    }

    [Fact]
    public void Only_the_master_creates_room_objects()
    {
        var (net, a, b, c) = ThreeInARoom();
        using (net)
        {
            // Announced before the call because the refusal is expected to log this error on Bob's
            // host.
            b.ExpectErrorsContaining("only the master client creates room objects");
            // The refusal gives null and does not throw.
            Assert.Null(On(b, () => Network.InstantiateRoomObject("Test/Block", default, Quaternion.identity)));
            GameObject? room = On(a, () => Network.InstantiateRoomObject("Test/Block", default, Quaternion.identity));
            // Room objects belong to the room and not to the player who made them, which
            // IsRoomView reports.
            Assert.True(room!.GetComponent<NetworkView>()!.IsRoomView);
            net.StepUntil(() => On(c, () => NetTestContent.FindView(room.GetComponent<NetworkView>()!.ViewID) != null));
        }
    }

    [Fact]
    public void A_late_joiner_gets_objects_and_buffered_calls_but_nothing_of_destroyed_objects()
    {
        using var net = new NetworkTestRoom(NetTestContent.Register);
        TestHost a = net.AddClient("Ann"), b = net.AddClient("Bob");
        net.CreateAndJoin("Room", a, b);
        // The IDs outlive the lambda below, so that both objects can be looked up on another
        // client later.
        int kept = 0, gone = 0;
        On(a, () =>
        {
            GameObject k = Network.Instantiate("Test/Block", Vector3.zero, Quaternion.identity, 0, new object?[] { 3 })!;
            GameObject g = Network.Instantiate("Test/Block", Vector3.one, Quaternion.identity)!;
            kept = k.GetComponent<NetworkView>()!.ViewID;
            gone = g.GetComponent<NetworkView>()!.ViewID;
            // The three buffered calls here are kept for later joiners, one of them on an object
            // that will be destroyed. TakeDamage goes to All without a buffer, so a late joiner
            // must not get it.
            k.GetComponent<NetworkView>()!.RPC("ChangeSize", RpcTarget.AllBuffered, 2f);
            g.GetComponent<NetworkView>()!.RPC("ChangeSize", RpcTarget.AllBufferedViaServer, 9f);
            k.GetComponent<NetworkView>()!.RPC("TakeDamage", RpcTarget.All, 1f);
            NetTestContent.ManagerView().RPC("Say", RpcTarget.AllBuffered, "welcome");
        });
        net.Step(5);
        On(a, () => Network.Destroy(NetTestContent.FindView(gone)!));
        // The removal has to settle before Cy is added; otherwise he could receive the object
        // first and see it destroyed afterwards, which is a different case.
        net.Step(5);

        TestHost late = net.AddClient("Cy");
        On(late, () => Network.JoinRoom("Room"));
        net.StepUntil(() => On(late, () => NetTestContent.FindView(kept) != null && NetTestContent.Probe().log.Contains("Say welcome")));
        // A few more frames let a repeated call or the destroyed object turn up before its absence
        // is checked.
        net.Step(5);
        On(late, () =>
        {
            Assert.Null(NetTestContent.FindView(gone));
            TestBlock block = NetTestContent.FindView(kept)!.GetComponent<TestBlock>()!;
            Assert.Equal(3, block.material);
            // The exact list shows that the buffered call ran once and that the unbuffered
            // "TakeDamage 1" was not replayed.
            Assert.Equal(new[] { "ChangeSize 2" }, block.calls);
            Assert.Equal(1, NetTestContent.Probe().Count("Say welcome"));
        });
    }

    [Fact]
    public void A_leaving_players_objects_are_destroyed_on_the_others()
    {
        using var net = new NetworkTestRoom(NetTestContent.Register);
        TestHost a = net.AddClient("Ann"), b = net.AddClient("Bob");
        net.CreateAndJoin("Room", a, b);
        int view = On(b, () => Network.Instantiate("Test/Block", Vector3.zero, Quaternion.identity)!.GetComponent<NetworkView>()!.ViewID);
        // Ann must have the object before Bob leaves, or the wait for its removal would succeed
        // without testing anything.
        net.StepUntil(() => On(a, () => NetTestContent.FindView(view) != null));
        On(b, () => Network.LeaveRoom());
        net.StepUntil(() => On(a, () => NetTestContent.FindView(view) == null));
        // The leaving client drops its own copy too.
        Assert.Null(On(b, () => NetTestContent.FindView(view)));
    }

    [Fact]
    public void A_takeover_object_changes_hands_on_request_and_a_fixed_one_does_not()
    {
        var (net, a, b, c) = ThreeInARoom();
        using (net)
        {
            int car = 0, block = 0;
            On(a, () =>
            {
                car = Network.InstantiateRoomObject("Test/Car", Vector3.zero, Quaternion.identity)!.GetComponent<NetworkView>()!.ViewID;
                block = Network.InstantiateRoomObject("Test/Block", Vector3.zero, Quaternion.identity)!.GetComponent<NetworkView>()!.ViewID;
            });
            // The block was created after the car, so once Bob has the block he is taken to have
            // both; the lookups below would throw on a missing one.
            net.StepUntil(() => On(b, () => NetTestContent.FindView(block) != null));
            On(b, () =>
            {
                NetTestContent.FindView(car)!.GetComponent<NetworkView>()!.RequestOwnership();
                NetTestContent.FindView(block)!.GetComponent<NetworkView>()!.RequestOwnership();
            });
            // IsMine counts as a take-over only if Bob is not the master, since a master may
            // control room objects without having asked for them.
            net.StepUntil(() => On(b, () => NetTestContent.FindView(car)!.GetComponent<NetworkView>()!.IsMine && !Network.IsMasterClient));
            net.Step(5);
            foreach (TestHost h in new[] { a, b, c })
                On(h, () =>
                {
                    Assert.Equal(2, NetTestContent.FindView(car)!.GetComponent<NetworkView>()!.OwnerActorNr);
                    // The block must still belong to the room on every client, although Bob's
                    // request for it was sent together with the one for the car.
                    Assert.True(NetTestContent.FindView(block)!.GetComponent<NetworkView>()!.IsRoomView);
                    Assert.Contains($"owner {car} 2", NetTestContent.Probe().log);
                });
            // Ann created the car and is still master, yet must no longer control it.
            Assert.False(On(a, () => NetTestContent.FindView(car)!.GetComponent<NetworkView>()!.IsMine));
        }
    }

    [Fact]
    public void Of_two_take_overs_at_once_the_first_wins_everywhere_and_the_second_requester_is_told()
    {
        var (net, a, b, c) = ThreeInARoom();
        using (net)
        {
            int car = On(a, () => Network.InstantiateRoomObject("Test/Car", Vector3.zero, Quaternion.identity)!.GetComponent<NetworkView>()!.ViewID);
            // Cy must have his copy before he can ask for it, and the lookups below do not allow
            // for a missing one.
            net.StepUntil(() => On(c, () => NetTestContent.FindView(car) != null), what: "everyone's copy of the car");
            // In one frame: Bob's request leaves first, Cy's before Cy could hear of it.
            On(b, () => NetTestContent.FindView(car)!.GetComponent<NetworkView>()!.RequestOwnership());
            On(c, () => NetTestContent.FindView(car)!.GetComponent<NetworkView>()!.RequestOwnership());
            net.StepUntil(() => On(c, () => NetTestContent.Probe().log.Contains($"takeover lost {car} to Bob")), what: "Cy to hear it lost");
            net.Step(5);
            // Comparing the full list of owner entries shows that no client saw the car pass to Cy
            // even briefly; a second entry would fail here.
            foreach (TestHost h in new[] { a, b, c })
                Assert.Equal(new[] { $"owner {car} 2" }, On(h, () => NetTestContent.Probe().log.Where(l => l.StartsWith("owner", StringComparison.Ordinal)).ToArray()));
            Assert.Equal(new[] { false, true, false }, new[] { a, b, c }.Select(h => On(h, () => NetTestContent.FindView(car)!.GetComponent<NetworkView>()!.IsMine)));
            // Bob won, so he must not be told that he lost.
            Assert.DoesNotContain(On(b, () => NetTestContent.Probe().log), l => l.StartsWith("takeover lost", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_destroy_the_service_refuses_leaves_the_object_on_every_client_with_its_true_owner()
    {
        var (net, a, b, c) = ThreeInARoom();
        using (net)
        {
            int car = On(a, () => Network.Instantiate("Test/Car", Vector3.zero, Quaternion.identity)!.GetComponent<NetworkView>()!.ViewID);
            net.StepUntil(() => On(c, () => NetTestContent.FindView(car) != null), what: "everyone's copy of the car");
            On(b, () => NetTestContent.FindView(car)!.GetComponent<NetworkView>()!.RequestOwnership());
            // One frame sends Bob's request on its way, while Ann's client has not yet heard of
            // the new owner. More frames here would let her learn of it, and her own client would
            // then refuse the destroy.
            net.Step();
            // Bob's take-over is on its way; Ann still owns the car as far as she knows, and removes it.
            On(a, () => Network.Destroy(NetTestContent.FindView(car)!));
            net.Step();
            // Ann's client removes the car at once, without waiting for the service to agree.
            Assert.Null(On(a, () => NetTestContent.FindView(car)));
            // The service refuses because Bob owns the car by now, so Ann's client has to create
            // it again.
            net.StepUntil(() => On(a, () => NetTestContent.FindView(car) != null), what: "Ann to get the car back");
            net.Step(5);
            // A missing car gives null, which is not 2, so this checks both that each copy exists
            // and that Bob owns it.
            foreach (TestHost h in new[] { a, b, c })
                Assert.Equal(2, On(h, () => NetTestContent.FindView(car)?.GetComponent<NetworkView>()!.OwnerActorNr));
            // Only Ann's copy is one that came back, so the game knows to undo what its removal did.
            Assert.Equal(new[] { true, false, false },
                new[] { a, b, c }.Select(h => On(h, () => NetTestContent.FindView(car)!.GetComponent<NetworkView>()!.ReturnedAfterRefusedDestroy)));
        }
    }

    [Fact]
    public void The_owner_streams_and_the_others_follow_its_values_and_pose()
    {
        using var net = new NetworkTestRoom(NetTestContent.Register);
        TestHost a = net.AddClient("Ann"), b = net.AddClient("Bob");
        net.CreateAndJoin("Room", a, b);
        GameObject car = On(a, () => Network.Instantiate("Test/Car", Vector3.zero, Quaternion.identity)!);
        int view = car.GetComponent<NetworkView>()!.ViewID;
        net.StepUntil(() => On(b, () => NetTestContent.FindView(view) != null));
        On(a, () =>
        {
            // Both values change on the owner after the copy exists, so Bob can get them from the
            // stream and not from the instantiation.
            car.GetComponent<CounterStream>()!.value = 42;
            car.transform.position = new Vector3(2, 0, 0);
        });
        net.StepUntil(() => On(b, () => NetTestContent.FindView(view)!.GetComponent<CounterStream>()!.value == 42), what: "the streamed value");
        // The pose is compared with a tolerance because a copy may close in on the position over
        // several frames and need not hit it exactly.
        net.StepUntil(() => On(b, () => Vector3.Distance(NetTestContent.FindView(view)!.transform.position, new Vector3(2, 0, 0)) < 0.01f), what: "the streamed pose");
        // A copy never writes back over the owner.
        On(b, () => NetTestContent.FindView(view)!.GetComponent<CounterStream>()!.value = 7);
        // Allows 30 frames in which a wrong 7 from Bob's copy could travel back to Ann.
        net.Step(30);
        Assert.Equal(42, car.GetComponent<CounterStream>()!.value);
    }

    [Fact]
    public void A_world_load_larger_than_the_services_burst_is_paced_and_reaches_everyone()
    {
        using var net = new NetworkTestRoom(NetTestContent.Register);
        TestHost a = net.AddClient("Ann"), b = net.AddClient("Bob");
        net.CreateAndJoin("Room", a, b);
        const int blocks = 50_000;
        On(a, () =>
        {
            // Lays the blocks out in rows of 100 and repeats the materials 0 to 15: block 12345
            // lies at x 45, z 123 with material 9. The division is between integers, so z is a
            // whole number.
            for (int i = 0; i < blocks; i++) Network.InstantiateRoomObject("Test/Block", new Vector3(i % 100, 0, i / 100), Quaternion.identity, 0, new object?[] { i % 16 });
        });
        // The client sends at a pace the service accepts, so this takes a couple of seconds of frames.
        net.StepUntil(() => On(b, () => EngineObject.FindObjectsOfType<TestBlock>().Length == blocks), what: "every block on the other client");
        // Neither client may have been dropped by the service for sending too much.
        Assert.True(On(a, () => Network.InRoom) && On(b, () => Network.InRoom));
        // The service keeps one entry per block for later joiners, and nothing else in this room
        // is buffered.
        Assert.Equal(blocks, net.Service.Service.CachedEntries("Room"));
    }
}
