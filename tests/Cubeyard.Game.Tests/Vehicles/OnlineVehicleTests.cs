/*
 * Drives whole rooms of clients through spawning, boarding, leaving and destroying vehicles, and
 * compares what each client ends up with. Most tests put a car in place with SpawnCar, board with
 * Board or by calling SitDownVehicle directly, and then step the room until the result has
 * travelled. Two facts shape the expectations: who owns the car's network view, which depends on
 * the mode, and the seat list, where 0 is a free seat and seat 0 is the driver's. Changes made
 * without a step between them fall in the same frame, which is how the tests stage races.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Core;
using Cubeyard.Game.Net;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Ui;
using Cubeyard.Game.Vehicles;
using static Cubeyard.Game.Tests.Support.GameRoom;

namespace Cubeyard.Game.Tests.Vehicles;

/// <summary>Spawning within the room's limit, boarding by the rules of each mode, and giving the room's slot back.</summary>
public class OnlineVehicleTests
{
    /// <summary>
    /// Template paths used both to register the boxes and to instantiate them, so the two uses must
    /// agree.
    /// </summary>
    private const string FixedBox = "Vehicles/TestFixedBox", TakeoverBox = "Vehicles/TestTakeoverBox";

    /// <summary>One-seat box vehicles: one whose network view cannot be taken over, and one whose can.</summary>
    private static void RegisterBoxes(TestHost host)
    {
        // The loop variables are new on each pass, so each template callback keeps its own
        // ownership option even though it runs later.
        foreach (var (path, option) in new[] { (FixedBox, OwnershipOption.Fixed), (TakeoverBox, OwnershipOption.Takeover) })
            host.engine.Templates.Register(path, root =>
            {
                root.tag = "Vehicle";
                root.AddComponent<BoxCollider>().size = Vector3.one;
                root.AddComponent<NetworkView>().OwnershipTransfer = option;
                // The length of the seat list sets the number of seats: one entry of 0 makes a
                // single free seat, which is the driver's.
                root.AddComponent<CountingVehicle>().players = new List<int> { 0 };
            });
    }

    /// <summary>
    /// Fixed spot shared by SpawnCar and Board: Board places the player relative to it, so the car
    /// must be parked here first.
    /// </summary>
    private static readonly Vector3 Parking = new(0f, CreativeMapScene.GroundTop + 0.1f, 6f);

    internal static VehicleManager Manager(TestHost host) => On(host, () => VehicleManager.Current!);

    private static int Actor(TestHost host) => On(host, () => Network.LocalPlayer.ActorNumber);

    /// <summary>
    /// Gives null while the client has no car and throws if it has more than one, so tests that use
    /// it must keep to a single car per room.
    /// </summary>
    internal static VH_Car? CarOn(TestHost host) => On(host, () => EngineObject.FindObjectsOfType<VH_Car>().SingleOrDefault());

    // Streams go out ten times a second, every few frames.
    private static void WaitForStream(GameRoom room, Func<bool> condition, string what) => room.Until(what, condition);

    /// <summary>The client spawns a car (asking the master in the free mode); returns when every client has its copy, parked in front of the spawn.</summary>
    internal static void SpawnCar(GameRoom room, TestHost host)
    {
        On(host, () => VehicleManager.Current!.SpawnVehicle("VehicleCar"));
        room.StepUntil(() => room.clients.All(c => CarOn(c) is not null), "everyone's copy of the car");
        // The owner differs by mode: in the free mode it is the master, whoever asked for the car,
        // and otherwise the client that spawned it. Only the owner's copy may be moved, because
        // the others follow its streamed pose.
        TestHost owner = room.clients.First(c => On(c, () => CarOn(c)!.networkView.IsMine));
        On(owner, () =>
        {
            VH_Car car = CarOn(owner)!;
            car.transform.SetPositionAndRotation(Parking, Quaternion.identity);
            // Clears any speed picked up since the spawn, which would otherwise carry the car away
            // from the parking spot.
            car.GetComponent<Rigidbody>()!.velocity = Vector3.zero;
            Physics.SyncTransforms();
        });
        // Gives the car time to settle and the other clients time to receive the new pose, since
        // Board aims at the position each client sees locally.
        room.StepSeconds(1.5f);
    }

    /// <summary>The client looks at the car's flank from beside it and presses the sit button.</summary>
    internal static void Board(GameRoom room, TestHost host)
    {
        On(host, () =>
        {
            // Four units to the side of the car puts the player next to its flank, clear of the
            // body.
            GameManager.Current!.player!.transform.position = Parking + new Vector3(-4f, 0f, 0f);
            Physics.SyncTransforms();
        });
        // The aim is worked out after these steps, so that it starts from the player's new place.
        room.Step(3);
        // Aims above the car's origin to hit the body and not the ground beneath it.
        room.AimAt(host, On(host, () => CarOn(host)!.transform.position) + Vector3.up * 0.6f);
        room.Tap(host, VehicleManager.SitButton);
    }

    /// <summary>
    /// Both cases use a limit of 3. At a count of 3 the spawn is refused with a chat warning; at 2
    /// the car is made and the count rises to 3. Either way the count ends at 3, so the car and the
    /// warning are what tell the cases apart.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void Spawning_stays_within_the_rooms_vehicle_limit(int count, bool created)
    {
        using var room = new GameRoom(GameMode.Creative_Private, "Ann");
        TestHost ann = room[0];
        On(ann, () =>
        {
            RoomProperties.SetMaxVehicles(3);
            RoomProperties.SetVehiclesCount(count);
        });
        // The properties are read back through the room, so spawning before they arrive would be
        // judged against the old numbers.
        room.StepUntil(() => On(ann, () => RoomProperties.GetVehiclesCount() == count && RoomProperties.GetMaxVehicles() == 3), "the limit to arrive");
        On(ann, () => VehicleManager.Current!.SpawnVehicle("VehicleCar"));
        room.StepSeconds(0.5f);
        Assert.Equal(created, CarOn(ann) is not null);
        // Refused, the count stays at the limit; created, it reaches it.
        Assert.Equal(3, On(ann, () => RoomProperties.GetVehiclesCount()));
        Assert.Equal(!created, room.ChatOn(ann).Contains(VehicleManager.MaxVehiclesWarning));
    }

    /// <summary>
    /// Follows one ride from start to end: the master creates the car for the room, boarding
    /// transfers it to the guest, and leaving empties the seat again. The others learn of the
    /// engine and the seats from the stream, hence the waits on Ann's side.
    /// </summary>
    [Fact]
    public void In_shared_building_a_guest_drives_a_room_car_by_taking_it_over_and_others_hear_the_engine_until_it_leaves()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob");
        TestHost ann = room[0], bob = room[1];
        room.Step("Bob spawns a car", () => SpawnCar(room, bob));
        room.Check("the master made a room car and counted it", () =>
        {
            Assert.True(On(ann, () => CarOn(ann)!.networkView.IsRoomView), "the master creates a room car");
            Assert.Equal(1, On(ann, () => RoomProperties.GetVehiclesCount()));
        });

        room.Step("Bob boards", () => Board(room, bob));
        // Boarding is not immediate here: the car belongs to the room, so Bob has to receive
        // ownership before he can sit as driver.
        room.Until("Bob's boarding to end", () => !Manager(bob).isBoarding);
        room.Check("Bob drives his own copy with the car camera and panel", () =>
        {
            Assert.True(Manager(bob).player_in_vehicle);
            On(bob, () =>
            {
                VH_Car car = CarOn(bob)!;
                Assert.True(car.networkView.IsMine);
                Assert.True(car.IsDriver());
                Assert.Equal(Network.LocalPlayer.ActorNumber, car.players[0]);
                Assert.True(VehicleManager.Current!.car_camera!.gameObject.activeSelf);
                Assert.True(GuiManager.Current!.gui_setup.car_panel!.activeSelf);
            });
        });
        WaitForStream(room, () => On(ann, () => CarOn(ann)!.car_audio!.isSoundOn), "Ann to hear the engine start");

        room.Step("Bob gets out", () => room.Tap(bob, VehicleManager.SitButton));
        room.Check("Bob is out", () => Assert.False(Manager(bob).player_in_vehicle));
        WaitForStream(room, () => On(ann, () => !CarOn(ann)!.car_audio!.isSoundOn), "Ann to hear the engine stop");
        room.Check("every seat is free on Ann", () => Assert.Equal(new[] { 0, 0, 0, 0 }, On(ann, () => CarOn(ann)!.players)));
    }

    /// <summary>
    /// The Fixed option means the ownership Bob asks for never comes. The checks bracket the 1.5 s
    /// wait: at 1.2 s he is still boarding, and at 1.2 + 0.6 = 1.8 s he has given up.
    /// </summary>
    [Fact]
    public void In_shared_building_boarding_is_abandoned_when_ownership_does_not_come_within_a_second_and_a_half()
    {
        using var room = new GameRoom(Options(GameMode.Creative_Free), RegisterBoxes, "Ann", "Bob");
        TestHost ann = room[0], bob = room[1];
        int id = On(ann, () => Network.InstantiateRoomObject(FixedBox, Parking, Quaternion.identity)!.GetComponent<NetworkView>()!.ViewID);
        room.StepUntil(() => On(bob, () => EngineObject.FindObjectsOfType<CountingVehicle>().Any(v => v.networkView.ViewID == id)), "Bob's copy");

        On(bob, () => VehicleManager.Current!.SitDownVehicle(EngineObject.FindObjectsOfType<CountingVehicle>().Single()));
        room.StepSeconds(1.2f);
        Assert.True(Manager(bob).isBoarding, "Bob gave up before the wait ran out");
        room.StepSeconds(0.6f);
        Assert.False(Manager(bob).isBoarding);
        Assert.False(Manager(bob).player_in_vehicle);
        // Giving up must leave nothing behind: no current vehicle, no seat taken on the master and
        // no change of owner.
        Assert.Null(Manager(bob).cur_vehicle);
        Assert.Equal(new[] { 0 }, On(ann, () => EngineObject.FindObjectsOfType<CountingVehicle>().Single().players));
        Assert.False(On(bob, () => EngineObject.FindObjectsOfType<CountingVehicle>().Single().networkView.IsMine));
    }

    [Fact]
    public void Two_guests_boarding_a_free_room_car_at_once_the_first_drives_and_the_second_rides_as_passenger()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob", "Cid");
        TestHost ann = room[0], bob = room[1], cid = room[2];
        SpawnCar(room, ann);
        // In one frame: Bob's take-over leaves first, Cid's before Cid could hear of it.
        On(bob, () => VehicleManager.Current!.SitDownVehicle(CarOn(bob)!));
        // No step separates the two calls, so Cid acts while his copy still shows a free car that
        // belongs to the room.
        On(cid, () => VehicleManager.Current!.SitDownVehicle(CarOn(cid)!));
        room.StepUntil(() => !Manager(bob).isBoarding && !Manager(cid).isBoarding, "both boardings to end");
        int bobActor = Actor(bob), cidActor = Actor(cid);
        // The first request wins on all clients; a client that disagreed about the owner would
        // take its pose and seats from the wrong one.
        foreach (TestHost h in room.clients)
            Assert.Equal(bobActor, On(h, () => CarOn(h)!.networkView.OwnerActorNr));
        On(bob, () =>
        {
            Assert.True(CarOn(bob)!.IsDriver());
            Assert.True(CarOn(bob)!.GetComponent<RDX_Inputs>()!.enabled);
        });
        // The seat list is kept by the owner, so Cid's place appears on Bob's client first and
        // reaches Cid through the stream afterwards.
        room.StepUntil(() => On(bob, () => CarOn(bob)!.players[1] == cidActor), "Bob, the owner, to seat Cid");
        WaitForStream(room, () => On(cid, () => CarOn(cid)!.players[0] == bobActor && CarOn(cid)!.players[1] == cidActor), "Cid to read the seats");
        On(cid, () =>
        {
            VehicleManager manager = VehicleManager.Current!;
            Assert.True(manager.player_in_vehicle);
            Assert.False(manager.cur_vehicle!.IsDriver());
            // The passenger's input component must stay off, or his keys would act on his copy of
            // a car he does not own.
            Assert.False(manager.cur_vehicle.GetComponent<RDX_Inputs>()!.enabled);
            Assert.True(manager.free_look_camera!.gameObject.activeSelf);
        });
    }

    /// <summary>
    /// Same race as with the car, but the single seat goes to the winner, so the loser has nowhere
    /// to ride. He ends with no current vehicle and a warning that names the new owner.
    /// </summary>
    [Fact]
    public void Two_guests_boarding_a_free_one_seat_vehicle_at_once_the_second_is_warned_and_stays_on_foot()
    {
        using var room = new GameRoom(Options(GameMode.Creative_Free), RegisterBoxes, "Ann", "Bob", "Cid");
        TestHost ann = room[0], bob = room[1], cid = room[2];
        On(ann, () => Network.InstantiateRoomObject(TakeoverBox, Parking, Quaternion.identity));
        // Checks for exactly one box on each client, because the lookup below uses Single and
        // would throw on a missing copy.
        room.StepUntil(() => room.clients.All(c => On(c, () => EngineObject.FindObjectsOfType<CountingVehicle>().Length == 1)), "everyone's copy");
        CountingVehicle On1(TestHost h) => On(h, () => EngineObject.FindObjectsOfType<CountingVehicle>().Single());
        On(bob, () => VehicleManager.Current!.SitDownVehicle(On1(bob)));
        On(cid, () => VehicleManager.Current!.SitDownVehicle(On1(cid)));
        room.StepUntil(() => !Manager(bob).isBoarding && !Manager(cid).isBoarding, "both boardings to end");
        Assert.True(Manager(bob).player_in_vehicle);
        Assert.False(Manager(cid).player_in_vehicle);
        Assert.Null(Manager(cid).cur_vehicle);
        Assert.Contains(VehicleManager.TakenWarning + "Bob", room.ChatOn(cid));
        foreach (TestHost h in room.clients)
            Assert.Equal(Actor(bob), On(h, () => On1(h).networkView.OwnerActorNr));
    }

    /// <summary>
    /// Outside the shared building mode, boarding does not transfer the car: Bob is seated by its
    /// owner, Ann, and gets the orbit camera instead of the driving one.
    /// </summary>
    [Fact]
    public void In_a_round_a_player_who_does_not_own_the_car_rides_as_a_passenger_with_the_orbit_camera_on_the_car()
    {
        using var room = new GameRoom(GameMode.PvP10x10, "Ann", "Bob");
        TestHost ann = room[0], bob = room[1];
        SpawnCar(room, ann);
        Assert.True(On(ann, () => CarOn(ann)!.networkView.IsMine), "in a round the spawner owns the car");

        Board(room, bob);
        int bobActor = Actor(bob);
        room.StepUntil(() => On(ann, () => CarOn(ann)!.players[1] == bobActor), "Ann to seat Bob");
        // Ann is not in the car, yet Bob is given seat 1 and the driver's seat stays empty, since
        // only the owner may drive.
        Assert.Equal(0, On(ann, () => CarOn(ann)!.players[0]));
        On(bob, () =>
        {
            VehicleManager manager = VehicleManager.Current!;
            Assert.True(manager.player_in_vehicle);
            Assert.False(manager.cur_vehicle!.IsDriver());
            Assert.False(manager.car_camera!.gameObject.activeSelf);
            Assert.True(manager.free_look_camera!.gameObject.activeSelf);
            Assert.Same(manager.cur_vehicle.transform, manager.free_look_camera.target);
            Assert.Same(manager.free_look_camera.m_Camera!.GetComponent<Camera>(), Camera.main);
            Assert.True(GuiManager.Current!.gui_setup.free_look_panel!.activeSelf);
            Assert.False(manager.cur_vehicle.GetComponent<RDX_Inputs>()!.enabled);
        });
        // Once the owner's seat list arrives, Bob's body sits in the seat he was given.
        WaitForStream(room, () => On(bob, () => GameManager.Current!.player!.transform.parent == CarOn(bob)!.seat_points[1]), "Bob in seat 1");

        // The car's own body never pulls the orbit camera in.
        room.StepSeconds(2f);
        On(bob, () =>
        {
            FreeLookCamera look = VehicleManager.Current!.free_look_camera!;
            // In the pivot's own space the camera sits straight behind at its full distance. If
            // the car's body counted as an obstacle, the camera would be nearer and z would be
            // greater than -distance.
            Assert.Equal(-look.distance, look.pivot!.InverseTransformPoint(look.m_Camera!.position).z, 1);
        });

        room.Tap(bob, VehicleManager.SitButton);
        // Leaving is also settled by the owner: the seat is free only once Ann's list holds 0
        // again.
        room.StepUntil(() => On(ann, () => CarOn(ann)!.players[1] == 0), "Ann to empty Bob's seat");
        On(bob, () =>
        {
            Assert.Null(GameManager.Current!.player!.transform.parent);
            Assert.False(VehicleManager.Current!.free_look_camera!.gameObject.activeSelf);
            Assert.True(GuiManager.Current!.gui_setup.main_panel!.activeSelf);
        });
    }

    /// <summary>
    /// The passenger's body is a child of the car's seat, so it has to be detached at the death and
    /// not when the wreck is removed; otherwise it would be destroyed along with the car.
    /// </summary>
    [Fact]
    public void A_car_that_dies_under_a_passenger_leaves_the_passenger_on_foot_with_the_on_foot_view()
    {
        using var room = new GameRoom(GameMode.PvP10x10, "Ann", "Bob");
        TestHost ann = room[0], bob = room[1];
        SpawnCar(room, ann);
        Board(room, bob);
        WaitForStream(room, () => On(bob, () => GameManager.Current!.player!.transform.parent == CarOn(bob)!.seat_points[1]), "Bob in seat 1");

        // Damage is dealt on the owner's copy, and Bob learns of the death over the network.
        On(ann, () => CarOn(ann)!.TakeDamage(500f, "Ann"));
        room.StepUntil(() => !Manager(bob).player_in_vehicle, "Bob to hear of the death");
        // The wreck must still exist at this moment, which proves that the death itself put Bob
        // out.
        Assert.True(CarOn(bob) is not null, "Bob got out only when the wreck went, not at the death");
        On(bob, () =>
        {
            GameObject player = GameManager.Current!.player!;
            Assert.Null(player.transform.parent);
            // Collider and controller must be working again, or the player would be out of the car
            // but unable to walk.
            Assert.True(player.GetComponent<CapsuleCollider>()!.enabled);
            Assert.True(player.GetComponent<PlayerControllerRigidbody>()!.enabled);
            Assert.Null(VehicleManager.Current!.cur_vehicle);
            Assert.False(VehicleManager.Current!.free_look_camera!.gameObject.activeSelf);
            Assert.True(GuiManager.Current!.gui_setup.main_panel!.activeSelf);
        });
        room.StepUntil(() => CarOn(bob) is null, "the wreck to go");
        Assert.True(On(bob, () => GameManager.Current!.player != null), "Bob's player went with the wreck");
    }

    /// <summary>
    /// Here ownership decides everything: another player is turned away with a message naming the
    /// owner, not offered a passenger seat, and no seat changes on the owner's copy. Ann then
    /// boards the same car with the same steps, which shows that the refusal was about the player
    /// and not the car.
    /// </summary>
    [Fact]
    public void In_private_building_only_the_owner_boards_and_anyone_else_is_told_whose_it_is()
    {
        using var room = new GameRoom(GameMode.Creative_Private, "Ann", "Bob");
        TestHost ann = room[0], bob = room[1];
        SpawnCar(room, ann);
        Board(room, bob);
        room.Step(5);
        Assert.False(Manager(bob).player_in_vehicle);
        Assert.Contains("You don't own this object (Owner: Ann)", room.ChatOn(bob));
        Assert.Equal(new[] { 0, 0, 0, 0 }, On(ann, () => CarOn(ann)!.players));

        Board(room, ann);
        // The owner has no transfer to wait for, so she is seated as soon as the button press has
        // been handled.
        Assert.True(Manager(ann).player_in_vehicle);
        Assert.True(On(ann, () => CarOn(ann)!.IsDriver()));
    }

    /// <summary>Counts the changes of the room's vehicle count that reach one client.</summary>
    private sealed class CountWatcher : NetworkBehaviour
    {
        public int changes;

        public override void OnRoomPropertiesUpdate(PropertyTable changedProps)
        {
            // Counts each update that carries the key, whatever its value, so a slot given back
            // twice shows as two changes even if the count ends up right.
            if (changedProps.ContainsKey(PropertyKeys.VehiclesCount)) changes++;
        }
    }

    /// <summary>
    /// Bob's request is addressed to a master who is already leaving. The car must be neither lost
    /// nor made twice: Bob ends as the master with one room car and a count of 1.
    /// </summary>
    [Fact]
    public void A_guests_car_asked_of_the_master_as_the_master_leaves_is_made_by_the_guest_who_takes_over_the_role()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob");
        TestHost ann = room[0], bob = room[1];
        // In one frame: Ann's leave reaches the service just before Bob's request to the master.
        On(ann, () => Network.LeaveRoom());
        On(bob, () => VehicleManager.Current!.SpawnVehicle("VehicleCar"));
        room.StepUntil(() => On(bob, () => Network.IsMasterClient && Network.PlayerList.Length == 1), "Bob to be the master alone");
        room.StepUntil(() => CarOn(bob) is not null, "Bob's car");
        // Extra steps leave time for a second car to turn up before the test checks that there is
        // only one.
        room.Step(10);
        Assert.True(On(bob, () => CarOn(bob)!.networkView.IsRoomView));
        Assert.Single(On(bob, () => EngineObject.FindObjectsOfType<VH_Car>()));
        Assert.Equal(1, On(bob, () => RoomProperties.GetVehiclesCount()));
    }

    /// <summary>
    /// Bob destroys a car that, unknown to him, has just become Cid's. The refusal has to undo the
    /// removal on Bob's side and must not free the slot, since the car still exists.
    /// </summary>
    [Fact]
    public void A_car_whose_destroy_the_service_refuses_comes_back_and_keeps_its_room_slot()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob", "Cid");
        TestHost bob = room[1], cid = room[2];
        room.Step("Bob spawns a car and drives it, so it is his", () =>
        {
            SpawnCar(room, bob);
            Board(room, bob);
            room.StepUntil(() => !Manager(bob).isBoarding, "Bob's boarding to end");
            // Getting out leaves the car with Bob: driving made him the owner, and an empty seat
            // does not hand it back.
            room.Tap(bob, VehicleManager.SitButton);
        });
        WaitForStream(room, () => room.clients.All(c => On(c, () => !CarOn(c)!.PlayersInVehicle())), "everyone to see the car empty");
        room.Step("Cid takes the car over, and Bob removes it before he can know", () =>
        {
            On(cid, () => CarOn(cid)!.networkView.RequestOwnership());
            // One step sends Cid's request on its way but is too short for Bob to hear the result,
            // so he still acts as the owner.
            room.Step();
            On(bob, () => CarOn(bob)!.DestroyVehicle());
        });
        room.Until("Bob to get the car back", () => On(bob, () => CarOn(bob)) is not null, 120);
        room.Step(30);
        room.Check("the car is Cid's everywhere and still holds its room slot", () =>
        {
            int cidActor = On(cid, () => Network.LocalPlayer.ActorNumber);
            // Checks owner and count on all three clients, because a removal undone only on Bob's
            // side would leave them disagreeing.
            Assert.All(room.clients, c => Assert.Equal(cidActor, On(c, () => CarOn(c)!.networkView.OwnerActorNr)));
            Assert.All(room.clients, c => Assert.Equal(1, On(c, () => RoomProperties.GetVehiclesCount())));
        });
    }

    /// <summary>
    /// The same rule is tested in three modes because the car starts with a different owner: the
    /// master in the free mode, and Bob himself in the other two.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Creative_Free)]
    [InlineData(GameMode.Creative_Private)]
    [InlineData(GameMode.PvP10x10)]
    public void A_removed_vehicle_gives_its_room_slot_back_once(GameMode mode)
    {
        using var room = new GameRoom(mode, "Ann", "Bob", "Cid");
        TestHost ann = room[0], bob = room[1], cid = room[2];
        SpawnCar(room, bob);
        if (mode == GameMode.Creative_Free)
        {
            // Bob takes the room's car over by driving it; from then on his client gives the slot back.
            Board(room, bob);
            room.StepUntil(() => !Manager(bob).isBoarding, "Bob's boarding to end");
            room.Tap(bob, VehicleManager.SitButton);
        }
        // The owner is the one who removes the car, so the test would prove nothing if Bob's
        // client did not hold it by now.
        Assert.True(On(bob, () => CarOn(bob)!.networkView.IsMine));
        Assert.Equal(1, On(cid, () => RoomProperties.GetVehiclesCount()));

        // Added after the spawn has been counted, so the watcher sees only the change from 1 to 0.
        CountWatcher watcher = On(cid, () => new GameObject("Watcher").AddComponent<CountWatcher>());
        WaitForStream(room, () => room.clients.All(c => On(c, () => !CarOn(c)!.PlayersInVehicle())), "everyone to see the car empty");
        On(bob, () => CarOn(bob)!.DestroyVehicle());
        room.StepUntil(() => room.clients.All(c => CarOn(c) is null), "the car to go everywhere");
        // Keeps the room running after the car is gone, so that a second, late change of the count
        // would still be caught.
        room.Step(30);
        Assert.Equal(1, watcher.changes);
        Assert.All(room.clients, c => Assert.Equal(0, On(c, () => RoomProperties.GetVehiclesCount())));
    }
}
