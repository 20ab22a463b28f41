/*
 * Drives one local game session through a vehicle's life: picked from the creative menu, boarded,
 * driven, left, wrecked or removed. Each test opens its own GameSession, which also registers a
 * one-seat box vehicle for cases where a car's shape would blur the measurement. Most tests go
 * through ParkedCar, which spawns a car, lets it settle and aims the player at it, so that a tap
 * of the sit button boards it. Results are read from the vehicle manager, the player's components,
 * the car and the panels. Simulated time moves only when the host is stepped, so the order of
 * input, steps and asserts matters.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Core;
using Cubeyard.Game.Inventory;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Ui;
using Cubeyard.Game.Vehicles;

namespace Cubeyard.Game.Tests.Vehicles;

/// <summary>Spawning, boarding and leaving in single play on the real game scene.</summary>
public class SinglePlayVehicleTests
{
    private const string BoxVehicle = "Vehicles/TestBox";

    /// <summary>The game scene with one more template: a one-seat vehicle that is a plain unit box.</summary>
    private static GameSession Game() => new(host => host.engine.Templates.Register(BoxVehicle, root =>
    {
        root.tag = "Vehicle";
        // The boarding ray test depends on this size: with a side of 1, the near face lies half a
        // unit before the box's centre.
        root.AddComponent<BoxCollider>().size = Vector3.one;
        root.AddComponent<Engine.Networking.NetworkView>();
        // The list's length is the number of seats, and 0 marks a seat as empty, so this vehicle
        // starts with one free seat.
        root.AddComponent<CountingVehicle>().players = new List<int> { 0 };
    }));

    /// <summary>
    /// Looked up afresh on each use; a test must have its session open before reading it.
    /// </summary>
    private static VehicleManager Manager => VehicleManager.Current!;

    private static T[] All<T>() where T : Component => EngineObject.FindObjectsOfType<T>();

    /// <summary>
    /// Spawns through the same click a player would make. Single throws when the item name is
    /// missing or occurs twice, so a renamed item fails here and not in a later assert.
    /// </summary>
    private static void PickInMenu(GameSession game, string name)
    {
        game.host.Use();
        CreativeMenu menu = game.hotbar.GetComponent<CreativeMenu>()!;
        menu.ClickItem(game.hotbar.GetComponent<ItemDatabase>()!.items.Single(i => i.name == name));
    }

    /// <summary>
    /// The two rows lie on either side of the cooldown: a second pick after 0.5 s leaves one car,
    /// after 1.3 s there are two. Changing the cooldown beyond these values means changing the
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(1.3f, 2)]
    public void Spawn_attempts_within_the_cooldown_are_ignored(float secondsApart, int cars)
    {
        using var game = Game();
        PickInMenu(game, "VehicleCar");
        game.host.StepSeconds(secondsApart);
        PickInMenu(game, "VehicleCar");
        game.Step();
        Assert.Equal(cars, All<VH_Car>().Length);
    }

    [Fact]
    public void A_vehicle_picked_in_the_menu_appears_four_units_ahead_of_the_player_on_the_ground()
    {
        using var game = Game();
        game.host.Use();
        // A turn of 90 degrees about Y makes the player face +X, which is why the expected place
        // adds 4 to x and leaves z alone. Facing +Z would not show whether the player's heading is
        // used at all.
        game.player.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        Vector3 feet = game.player.transform.position;
        Vector3 expected = new(feet.x + 4f, Content.Scenes.CreativeMapScene.GroundTop + VehicleSpace.Clearance, feet.z);
        PickInMenu(game, "VehicleCar");
        VH_Car car = Assert.Single(All<VH_Car>());
        Assert.True(Vector3.Distance(expected, car.transform.position) < 1e-3f, $"the car is at {car.transform.position}, not {expected}");
        // The car keeps the identity rotation although the player is turned by 90 degrees: heading
        // decides where it appears, not how it is turned.
        Assert.Equal(Quaternion.identity, car.transform.rotation);
    }

    /// <summary>
    /// The distance is to the box's near face. At 7.9 the centre is 8.4 units away and boarding
    /// works, so reach is measured to the surface; at 8.5 the face itself is out of reach.
    /// </summary>
    [Theory]
    [InlineData(7.9f, true)]
    [InlineData(8.5f, false)]
    public void The_boarding_ray_reaches_eight_units(float distance, bool boards)
    {
        using var game = Game();
        game.host.Use();
        Transform eye = game.eye;
        // The box's near face is the given distance ahead of the camera.
        Vector3 centre = eye.position + eye.forward * (distance + 0.5f);
        EngineObject.Instantiate(Engine.Templates.Resources.Load(BoxVehicle)!, centre, Quaternion.LookRotation(eye.forward));
        // The box was created outside a physics step, so its collider pose is pushed to the
        // physics world before the ray is cast.
        Physics.SyncTransforms();
        game.Tap(VehicleManager.SitButton);
        Assert.Equal(boards, Manager.player_in_vehicle);
        Assert.Equal(boards, Manager.cur_vehicle != null);
    }

    /// <summary>A car parked in front of the player, settled, and the player looking at its side.</summary>
    private static VH_Car ParkedCar(GameSession game)
    {
        PickInMenu(game, "VehicleCar");
        // The pause lets the car come to rest on its wheels, and it also outlasts the spawn
        // cooldown.
        game.host.StepSeconds(2f);
        VH_Car car = Assert.Single(All<VH_Car>());
        // The aim point is raised 0.6 above the car's origin so that the ray meets the side of the
        // body.
        game.AimAt(car.transform.position + Vector3.up * 0.6f);
        return car;
    }

    [Fact]
    public void Boarding_a_car_seats_the_player_at_the_wheel_with_the_car_camera_and_panel_and_leaving_puts_it_beside_the_car()
    {
        using var game = Game();
        VH_Car car = ParkedCar(game);
        GameObject player = game.player;
        GuiManager gui = GuiManager.Current!;

        game.Tap(VehicleManager.SitButton);
        Assert.True(Manager.player_in_vehicle);
        Assert.Same(car, Manager.cur_vehicle);
        // Parenting to the seat point is what carries the player along; the position check below
        // it shows that no offset is left between the two.
        Assert.Same(car.seat_points[0], player.transform.parent);
        Assert.True(Vector3.Distance(car.seat_points[0].position, player.transform.position) < 1e-3f);
        Assert.Equal(PlayerState.Sit, player.GetComponent<PlayerManager>()!.player_state);
        // On foot the player has its own collider and controller. Both are off while seated, and
        // the asserts after leaving check that both come back.
        Assert.False(player.GetComponent<CapsuleCollider>()!.enabled);
        Assert.False(player.GetComponent<PlayerControllerRigidbody>()!.enabled);
        // Seen from the car camera, the player's own body sits at the wheel.
        Assert.True(player.GetComponent<SkinManager>()!.skin!.activeSelf);
        Assert.True(Manager.car_camera!.gameObject.activeSelf);
        Assert.Same(car.transform, Manager.car_camera.playerCar);
        // The main camera switches with the seat: the car's camera here, the player's eye again
        // after leaving.
        Assert.Same(Manager.car_camera.GetComponent<Camera>(), Camera.main);
        Assert.True(gui.gui_setup.car_panel!.activeSelf);
        Assert.False(gui.gui_setup.main_panel!.activeSelf);
        Assert.True(car.GetComponent<RDX_Inputs>()!.enabled);
        Assert.True(car.car_audio!.isSoundOn);

        // The seat travels with the car.
        game.host.SetAxis("Vertical", 1f);
        game.host.StepSeconds(1.5f);
        game.host.SetAxis("Vertical", 0f);
        // Without this check the seat comparison below would also pass for a car that never moved.
        Assert.True(car.GetComponent<Rigidbody>()!.velocity.magnitude > 2f, "the car did not drive off");
        Assert.True(Vector3.Distance(car.seat_points[0].position, player.transform.position) < 1e-3f);

        game.host.Press("Handbrake");
        // The car is braked to below 0.05 before the player leaves, so the exit point stays put
        // while the player's position is compared with it.
        game.host.StepUntil(() => car.GetComponent<Rigidbody>()!.velocity.magnitude < 0.05f, 10f, "the car to stop");
        game.host.Release("Handbrake");
        game.Tap(VehicleManager.SitButton);
        Assert.False(Manager.player_in_vehicle);
        Assert.Null(Manager.cur_vehicle);
        Assert.Null(player.transform.parent);
        Assert.True(Vector3.Distance(car.exit_points[0].position, player.transform.position) < 0.05f);
        // Negative local x is the car's left. Being beyond half the car's width puts the exit
        // point outside the body, so the player is not set down inside it.
        Assert.True(car.exit_points[0].localPosition.x < -CarModel.Width / 2f, "the driver gets out on the driver's side");
        Assert.Equal(PlayerState.Stand, player.GetComponent<PlayerManager>()!.player_state);
        Assert.True(player.GetComponent<CapsuleCollider>()!.enabled);
        Assert.True(player.GetComponent<PlayerControllerRigidbody>()!.enabled);
        Assert.False(player.GetComponent<SkinManager>()!.skin!.activeSelf);
        Assert.False(Manager.car_camera.gameObject.activeSelf);
        Assert.Same(game.eye.GetComponent<Camera>(), Camera.main);
        Assert.True(gui.gui_setup.main_panel.activeSelf);
        Assert.False(gui.gui_setup.car_panel.activeSelf);
        Assert.False(car.GetComponent<RDX_Inputs>()!.enabled);
        Assert.False(car.car_audio.isSoundOn);
        // The input reader is disabled by now, so the parked state rests on this value staying at
        // 1 in the controller.
        Assert.Equal(1f, car.car_controller!.inputHandbrake);

        // On foot again: the player walks and falls under its own controller.
        game.host.StepSeconds(1f);
        Assert.True(player.GetComponent<PlayerControllerRigidbody>()!.grounded, "the player does not stand on the ground");
    }

    [Fact]
    public void A_car_that_dies_under_its_driver_leaves_the_player_on_foot_beside_it_and_is_removed_without_the_player()
    {
        using var game = Game();
        VH_Car car = ParkedCar(game);
        game.Tap(VehicleManager.SitButton);
        Assert.True(Manager.player_in_vehicle);

        game.host.Use();
        // No step follows before the asserts, so the driver has to be freed within the damage call
        // itself. If that were put off to a later frame, the player would still be a child of the
        // car here.
        car.TakeDamage(500f, "test");
        Assert.False(Manager.player_in_vehicle);
        Assert.Null(Manager.cur_vehicle);
        Assert.Null(game.player.transform.parent);
        Assert.False(Manager.car_camera!.gameObject.activeSelf);
        Assert.True(GuiManager.Current!.gui_setup.main_panel!.activeSelf);

        game.host.StepSeconds(car.destroy_timer + 0.2f);
        // The local still holds its reference, so this comparison is true only through the
        // engine's own equality, which treats a destroyed object as null.
        Assert.True(car == null, "the wreck is still there");
        Assert.True(GameManager.Current!.player != null, "the player went with the wreck");
    }

    [Theory]
    [InlineData("VehicleCar")]
    [InlineData("VehicleHorse")]
    public void A_vehicle_that_falls_off_the_map_is_wrecked_by_the_kill_zone_and_removed(string item)
    {
        using var game = Game();
        PickInMenu(game, item);
        game.host.StepSeconds(1f);
        Vehicle vehicle = Assert.Single(All<Vehicle>());
        game.host.Use();
        // The vehicle is moved past the edge of the map and below the ground, then left to fall
        // for two seconds. Only the kill zone can take its health here, since the test deals no
        // damage.
        vehicle.transform.position = new Vector3(300f, -20f, 0f);
        game.host.StepSeconds(2f);
        Assert.True(vehicle.hp <= 0f, $"the {item} fell past the kill zone with {vehicle.hp} health");
        game.host.StepSeconds(vehicle.destroy_timer + 0.2f);
        Assert.True(vehicle == null, $"the {item}'s wreck is still there");
    }

    [Fact]
    public void A_driver_who_dies_at_the_wheel_parks_the_car_and_stays_seated_until_the_respawn()
    {
        using var game = Game();
        VH_Car car = ParkedCar(game);
        game.Tap(VehicleManager.SitButton);
        // Kept because game.player gives the new player after the respawn, while the checks below
        // also need the old body.
        GameObject body = game.player;

        game.host.Use();
        body.GetComponent<PlayerManager>()!.TakeDamage(200f, "test");
        // A frame runs between the driver's death and the asserts, unlike the car's own death,
        // which is checked at once.
        game.Step();
        Assert.Null(Manager.cur_vehicle);
        Assert.False(Manager.player_in_vehicle);
        Assert.False(car.GetComponent<RDX_Inputs>()!.enabled);
        Assert.False(car.car_audio!.isSoundOn);
        Assert.Equal(1f, car.car_controller!.inputHandbrake);
        Assert.False(Manager.car_camera!.gameObject.activeSelf);
        // The manager has already let go of the car, yet the body remains a child of the seat.
        // Only the respawn takes it away, and the car must survive that.
        Assert.Same(car.seat_points[0], body.transform.parent);

        game.host.Use();
        GuiManager.Current!.Respawn();
        game.Step(3);
        Assert.True(body == null, "the dead body outlived the respawn");
        Assert.Null(game.player.transform.parent);
        Assert.True(GuiManager.Current!.gui_setup.main_panel!.activeSelf);
        Assert.True(car != null, "the car went with the dead driver");
    }

    [Fact]
    public void A_player_drives_a_spawned_car_across_the_game_scene_to_the_speed_cap_and_brakes_it_to_a_stop()
    {
        using var game = Game();
        VH_Car car = ParkedCar(game);
        game.Tap(VehicleManager.SitButton);
        Assert.True(Manager.player_in_vehicle);
        RDX_Drivetrain drivetrain = car.GetComponent<RDX_Drivetrain>()!;
        Vector3 start = car.transform.position;

        game.host.SetAxis("Vertical", 1f);
        game.host.StepUntil(() => drivetrain.speed >= CarTemplate.MaximumSpeed - 1f, 10f, "the speed cap");
        // The extra second shows that the car holds the cap and does not merely touch it; the
        // range allows 3 below and 1 above.
        game.host.StepSeconds(1f);
        Assert.InRange(drivetrain.speed, CarTemplate.MaximumSpeed - 3f, CarTemplate.MaximumSpeed + 1f);
        Assert.True(Vector3.Distance(start, car.transform.position) > 20f, "the car did not go anywhere");
        Assert.Same(car.seat_points[0], game.player.transform.parent);

        // Negative input brakes while the car rolls forward. It is released as soon as the speed
        // falls below 1, because holding it at a standstill would go on to reverse the car.
        game.host.SetAxis("Vertical", -1f);
        game.host.StepUntil(() => drivetrain.speed < 1f, 4f, "the car to stop");
        game.host.SetAxis("Vertical", 0f);
        Assert.True(car.transform.position.y > -1f, "the car left the ground");
    }

    [Fact]
    public void The_car_panels_buttons_drive_the_car_and_its_leave_button_gets_out()
    {
        using var game = Game();
        // Touch play: the pedals and arrows show.
        game.host.engine.Input.lastInputWasTouch = true;
        VH_Car car = ParkedCar(game);
        game.Tap(VehicleManager.SitButton);
        Transform panel = GuiManager.Current!.gui_setup.car_panel!.transform;
        Vector2 At(string button) => UiTesting.CenterOf(panel.Find(button)!.gameObject);
        EventSystem events = EventSystem.current;
        RDX_Inputs inputs = car.GetComponent<RDX_Inputs>()!;

        // Pointers 0 and 1 are two fingers held down together, so gas and steering must work at
        // the same time. Each pointer is released under the id it was pressed with.
        events.PointerDown(0, At("ForwardButton"));
        events.PointerDown(1, At("RightButton"));
        game.host.StepSeconds(0.5f);
        Assert.Equal(1f, inputs.gas);
        Assert.Equal(1f, inputs.steering);
        events.PointerUp(0, At("ForwardButton"));
        events.PointerUp(1, At("RightButton"));
        events.PointerDown(2, At("HandbrakeButton"));
        game.host.StepSeconds(0.5f);
        Assert.Equal(0f, inputs.gas);
        Assert.Equal(0f, inputs.steering);
        Assert.Equal(1f, inputs.handbrake);
        events.PointerUp(2, At("HandbrakeButton"));

        events.PointerDown(3, At("LeaveButton"));
        // A frame runs while the button is held and another after its release, so the press is
        // seen by the game before the asserts.
        game.Step();
        events.PointerUp(3, At("LeaveButton"));
        game.Step();
        Assert.False(Manager.player_in_vehicle);
        Assert.True(GuiManager.Current!.gui_setup.main_panel!.activeSelf);
    }

    [Fact]
    public void The_pickaxe_removal_spares_the_car_the_player_sits_in_and_takes_any_other_at_once()
    {
        using var game = Game();
        VH_Car seated = ParkedCar(game);
        game.Tap(VehicleManager.SitButton);
        game.host.Use();
        var other = EngineObject.Instantiate(Engine.Templates.Resources.Load(BoxVehicle)!, new Vector3(20f, 0f, 20f), Quaternion.identity).GetComponent<CountingVehicle>()!;
        game.Step();

        game.host.Use();
        // Both vehicles get the same call in the same frame; the only difference that matters is
        // that the player sits in the first.
        seated.DestroyVehicle();
        other.DestroyVehicle();
        game.Step();
        Assert.True(seated != null, "the occupied car went");
        Assert.True(other == null, "the other vehicle stayed");
    }
}
