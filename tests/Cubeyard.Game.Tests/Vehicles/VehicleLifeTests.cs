/*
 * Checks on several connected clients that a vehicle's death, its seats and the removal of its
 * wreck agree everywhere. A GameRoom holds one host per named player; On runs code as one of them,
 * and CarOn gives that client's own copy of the car. What one client does reaches the others only
 * as the room is stepped, so tests step until the far side has caught up, or leave the steps out
 * on purpose to make messages cross.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Core;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Ui;
using Cubeyard.Game.Vehicles;
using static Cubeyard.Game.Tests.Support.GameRoom;
using static Cubeyard.Game.Tests.Vehicles.OnlineVehicleTests;

namespace Cubeyard.Game.Tests.Vehicles;

/// <summary>A vehicle's death and its wreck on every client, and who may take a seat: not the dead, and not in a dead vehicle.</summary>
public class VehicleLifeTests
{
    [Fact]
    public void Every_client_knows_a_vehicle_is_dead_and_nobody_boards_it()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob");
        TestHost ann = room[0], bob = room[1];
        SpawnCar(room, ann);
        On(ann, () => CarOn(ann)!.TakeDamage(500f, "Ann"));
        room.StepUntil(() => On(bob, () => CarOn(bob)!.destroyed), "Bob to know the car is dead");

        Board(room, bob);
        room.Step(5);
        Assert.False(Manager(bob).player_in_vehicle);
        Assert.False(Manager(bob).isBoarding);
        // Boarding takes a room-owned car over, so a view still owned by the room shows that Bob's
        // attempt stopped before that point.
        Assert.True(On(bob, () => CarOn(bob)!.networkView.IsRoomView), "Bob took the wreck over");
        // Ann's list is the one checked because she spawned the car and its seats are all still 0,
        // meaning empty.
        Assert.Equal(new[] { 0, 0, 0, 0 }, On(ann, () => CarOn(ann)!.players));
    }

    [Fact]
    public void The_owner_seats_nobody_in_a_dead_vehicle()
    {
        using var room = new GameRoom(GameMode.PvP10x10, "Ann", "Bob");
        TestHost ann = room[0], bob = room[1];
        SpawnCar(room, ann);
        int bobActor = On(bob, () => Network.LocalPlayer.ActorNumber);
        // Bob's ask crosses the death on its way.
        On(ann, () => CarOn(ann)!.TakeDamage(500f, "Ann"));
        // The request is sent directly, without Bob's own boarding checks, and no step separates
        // it from the damage. Bob therefore asks before he can know of the death, and the refusal
        // has to come from the owner.
        On(bob, () => CarOn(bob)!.networkView.RPC(nameof(Vehicle.AddPlayerPassenger), RpcTarget.All, bobActor));
        room.Step(10);
        Assert.Equal(new[] { 0, 0, 0, 0 }, On(ann, () => CarOn(ann)!.players));
    }

    /// <summary>
    /// Says who owns the car when it dies and then leaves: Bob after boarding it, or Ann, who
    /// spawned it.
    /// </summary>
    public enum Leaver { Driver, Master }

    [Theory]
    [InlineData(Leaver.Driver)]
    [InlineData(Leaver.Master)]
    public void A_wreck_goes_on_time_even_when_its_owner_leaves_before_then(Leaver leaver)
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob");
        TestHost ann = room[0], bob = room[1];
        SpawnCar(room, ann);
        if (leaver == Leaver.Driver)
        {
            // Bob takes the room's car over by boarding it, so he owns it when it dies.
            Board(room, bob);
            room.StepUntil(() => !Manager(bob).isBoarding, "Bob's boarding to end");
            Assert.True(On(bob, () => CarOn(bob)!.networkView.IsMine));
        }
        TestHost owner = leaver == Leaver.Driver ? bob : ann, stayer = leaver == Leaver.Driver ? ann : bob;
        On(owner, () => CarOn(owner)!.TakeDamage(500f, "Ann"));
        // The owner may leave only after the death has arrived, or the one who stays would never
        // learn that there is a wreck to remove.
        room.StepUntil(() => On(stayer, () => CarOn(stayer)!.destroyed), "the death to reach the one who stays");
        // From here on the owner can no longer remove the wreck, so the client that stays has to
        // do it.
        On(owner, () => Network.LeaveRoom());

        float timer = On(stayer, () => CarOn(stayer)!.destroy_timer);
        // The wreck is checked half a second before its time and, after one more second, half a
        // second past it. With a timer of T these are T - 0.5 and T + 0.5.
        room.StepSeconds(timer - 0.5f);
        Assert.True(CarOn(stayer) is not null, "the wreck went early");
        room.StepSeconds(1f);
        Assert.True(CarOn(stayer) is null, "the wreck stays");
    }

    [Fact]
    public void A_dead_player_does_not_board_the_vehicle_in_front_of_it()
    {
        using var game = new GameSession();
        game.host.Use();
        GameManager.Current!.player_data.player_manager!.TakeDamage(100f, "Bob");
        Transform eye = game.eye;
        // Four units is well within the boarding reach of eight, so only the player's death can
        // keep it out of the car.
        Vector3 at = eye.position + eye.forward * 4f;
        EngineObject.Instantiate(Resources.Load(CarTemplate.Path)!, new Vector3(at.x, Content.Scenes.CreativeMapScene.GroundTop + 0.1f, at.z), Quaternion.identity);
        Physics.SyncTransforms();
        game.AimAt(EngineObject.FindObjectsOfType<VH_Car>().Single().transform.position + Vector3.up * 0.6f);
        game.Tap(VehicleManager.SitButton);
        Assert.False(VehicleManager.Current!.player_in_vehicle);
        Assert.Null(VehicleManager.Current!.cur_vehicle);
    }

    public enum Removal { Respawn, Destroy }

    [Theory]
    [InlineData(Removal.Respawn)]
    [InlineData(Removal.Destroy)]
    public void A_driver_whose_player_object_goes_leaves_the_seat_first_and_the_car_stays_parked(Removal removal)
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann");
        TestHost ann = room[0];
        SpawnCar(room, ann);
        Board(room, ann);
        Assert.True(On(ann, () => CarOn(ann)!.IsDriver()));
        GameObject first = On(ann, () => GameManager.Current!.player!);
        ann.Use();
        // The throttle is held down before the player object goes, so a car that still listened to
        // input would drive away during the later steps.
        ann.SetAxis("Vertical", 1f);
        On(ann, () =>
        {
            if (removal == Removal.Respawn) GameManager.Current!.Respawn(0f);
            else GameManager.Current!.DestroyPlayerWhenSitVehicle();
        });
        room.Step(3);
        // The first player object is remembered from before, since after a respawn the manager
        // holds a new one.
        Assert.True(first == null, "the old player object is gone");
        On(ann, () =>
        {
            VH_Car car = CarOn(ann)!;
            VehicleManager manager = VehicleManager.Current!;
            Assert.False(manager.player_in_vehicle);
            Assert.Null(manager.cur_vehicle);
            Assert.Equal(new[] { 0, 0, 0, 0 }, car.players);
            Assert.False(car.car_input!.enabled);
            Assert.False(car.car_audio!.isSoundOn);
            Assert.False(manager.car_camera!.gameObject.activeSelf);
            Assert.True(GuiManager.Current!.gui_setup.main_panel!.activeSelf);
        });

        // The held key drives nothing, and the next press of the button seats nobody.
        room.StepSeconds(1f);
        Assert.True(On(ann, () => CarOn(ann)!.GetComponent<Rigidbody>()!.velocity.magnitude) < 0.3f, "the empty car drove off");
        // After a plain destroy there is no player left to aim or press with, so the rest applies
        // to the respawn only.
        if (removal == Removal.Destroy) return;
        // The new player looks steeply upward, 30 up for 5 ahead, so its ray misses the parked
        // car. A press that still changed its seat could only come from state left over from the
        // old player.
        room.AimAt(ann, On(ann, () => GameManager.Current!.player!.transform.position) + new Vector3(0f, 30f, 5f));
        room.Tap(ann, VehicleManager.SitButton);
        On(ann, () =>
        {
            Assert.Null(GameManager.Current!.player!.transform.parent);
            Assert.False(VehicleManager.Current!.player_in_vehicle);
        });
    }
}
