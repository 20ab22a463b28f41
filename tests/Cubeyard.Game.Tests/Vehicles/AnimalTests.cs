/*
 * Checks animals ridden as vehicles, from the bare template through mounting, steering and
 * dismounting to the death of the animal or its rider. The single-play tests start from Animal,
 * which spawns one through the creative menu and leaves the player aiming at it, so that a tap on
 * the sit button mounts it. They then set stick axes, advance the host, and read the seat from
 * VH_AnimalDrive and the movement from HorseController. The last test uses a GameRoom instead and
 * reaches the game through On for its one player.
 */
using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Content;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Core;
using Cubeyard.Game.Inventory;
using Cubeyard.Game.Persist;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Vehicles;
using static Cubeyard.Game.Tests.Support.GameRoom;

namespace Cubeyard.Game.Tests.Vehicles;

public class AnimalTests
{
    /// <summary>
    /// The seat count drives two expectations: the players array has that many entries, and a
    /// passenger fits only when there is more than one. So the horse with 2 takes a passenger,
    /// while the pig and the chicken with 1 do not.
    /// </summary>
    [Theory]
    [InlineData(AnimalTemplates.HorsePath, 2)]
    [InlineData(AnimalTemplates.PigPath, 1)]
    [InlineData(AnimalTemplates.ChickenPath, 1)]
    public void Each_animal_is_a_ridden_vehicle_whose_body_turns_and_carries_the_saddle(string path, int seats)
    {
        using var host = new TestHost(GameContent.Register);
        GameObject animal = EngineObject.Instantiate(Resources.Load(path)!, Vector3.zero, Quaternion.identity);
        host.Step();
        VH_AnimalDrive drive = animal.GetComponent<VH_AnimalDrive>()!;
        HorseController horse = animal.GetComponent<HorseController>()!;
        Assert.Equal("Vehicle", animal.tag);
        Assert.Equal(VehicleType.DriveAnimal, drive.vehicle_type);
        // A new int array is all zeros, so this checks the number of seats and that they start
        // empty in one go.
        Assert.Equal(new int[seats], drive.players);
        Assert.Equal(seats > 1, drive.CanSitPassenger());
        // The save keeps the heading of the body the controller turns.
        Assert.Same(animal.transform.Find(SaveAndLoad.AnimalBody), horse.horse);
        // Both points must hang under the turning body, not just under the root, or the saddle and
        // the dismount spot would stay put while the animal turns.
        Assert.True(drive.sit_point!.IsChildOf(horse.horse!));
        Assert.True(drive.exit_point!.IsChildOf(horse.horse!));
        Assert.NotNull(animal.GetComponent<CharacterController>());
        NetworkView view = animal.GetComponent<NetworkView>()!;
        Assert.Equal(OwnershipOption.Takeover, view.OwnershipTransfer);
        // The sequences are compared in order, so reordering the observed components in the
        // template fails here as well as adding or dropping one.
        Assert.Equal(new Type[] { typeof(VH_AnimalDrive), typeof(HorseController), typeof(NetworkTransformSync) }, view.ObservedComponents.Select(c => c.GetType()));
    }

    /// <summary>
    /// Looked up afresh on each use, so it gives the current session's manager and not one kept
    /// from an earlier test.
    /// </summary>
    private static VehicleManager Manager => VehicleManager.Current!;

    /// <summary>Single play with an animal picked in the menu, settled on the ground, the player looking at the middle of it.</summary>
    private static (GameSession game, VH_AnimalDrive animal) Animal(string item = "VehicleHorse")
    {
        var game = new GameSession();
        game.host.Use();
        // Single throws when the name is missing or listed twice, so a renamed item fails here and
        // not later as a missing animal.
        Item picked = game.hotbar.GetComponent<ItemDatabase>()!.items.Single(i => i.name == item);
        game.hotbar.GetComponent<CreativeMenu>()!.ClickItem(picked);
        game.host.StepSeconds(1f);
        // Also proves that one click on the menu item made exactly one animal.
        VH_AnimalDrive animal = Assert.Single(EngineObject.FindObjectsOfType<VH_AnimalDrive>());
        // The controller's centre is in the animal's local space, so it has to be transformed to a
        // world point before the player can aim at it.
        game.AimAt(animal.transform.TransformPoint(animal.GetComponent<CharacterController>()!.center));
        return (game, animal);
    }

    private static HorseController Walker(VH_AnimalDrive horse) => horse.horse_controller!;

    [Theory]
    [InlineData("VehicleHorse")]
    [InlineData("VehiclePig")]
    [InlineData("VehicleChicken")]
    public void Mounting_seats_the_rider_on_the_saddle_facing_the_animals_way_and_dismounting_puts_it_beside_the_flank(string item)
    {
        var (game, horse) = Animal(item);
        // The session comes out of a tuple, so it is handed to a using statement here to be
        // disposed even when an assertion fails.
        using (game)
        {
            GameObject player = game.player;
            game.Tap(VehicleManager.SitButton);
            Assert.True(Manager.player_in_vehicle);
            // The rider becomes a child of the sit point, which is what carries the player along
            // when the animal moves or turns.
            Assert.Same(horse.sit_point, player.transform.parent);
            Assert.True(Vector3.Distance(horse.sit_point!.position, player.transform.position) < 1e-3f);
            Assert.True(Quaternion.Angle(Walker(horse).horse!.rotation, player.transform.rotation) < 0.01f);
            Assert.Equal(PlayerState.Sit, player.GetComponent<PlayerManager>()!.player_state);
            Assert.True(Walker(horse).control);
            // Riding keeps the player's own view: no vehicle camera.
            Assert.False(Manager.car_camera!.gameObject.activeSelf);
            Assert.True(game.eye.gameObject.activeInHierarchy);

            // Riding forward for a second moves the animal off its spawn spot, so the dismount is
            // checked against where it is now. The axis is then zeroed and one frame run before
            // anything is read.
            game.host.SetAxis("Vertical", 1f);
            game.host.StepSeconds(1f);
            game.host.SetAxis("Vertical", 0f);
            game.Step();
            // Looking ahead over the animal's head, the rider still has the button to get off.
            GameObject seatButton = Cubeyard.Game.Ui.GuiManager.Current!.sit_down_button!;
            Assert.True(seatButton.activeSelf);
            // It says what it does, as the car's does.
            Assert.Equal("Leave  [F]", seatButton.GetComponentInChildren<Cubeyard.Engine.UI.Text>()!.text);
            // Facing and exit are read before the tap, because afterwards they are what the freed
            // player is compared with.
            Quaternion facing = player.transform.rotation;
            Vector3 exit = horse.exit_point!.position;
            game.host.Tap(VehicleManager.SitButton);
            Assert.False(Manager.player_in_vehicle);
            Assert.False(Walker(horse).control);
            Assert.Null(player.transform.parent);
            Assert.True(Vector3.Distance(exit, player.transform.position) < 1e-3f);
            Assert.True(Quaternion.Angle(facing, player.transform.rotation) < 0.01f, "the rider turned on getting off");
            Assert.Equal(PlayerState.Stand, player.GetComponent<PlayerManager>()!.player_state);
            Assert.True(player.GetComponent<CapsuleCollider>()!.enabled);
        }
    }

    /// <summary>
    /// The three deflections share one expected distance, which shows that the stick acts as a
    /// switch and not as a scale. At 0.1 a proportional walk would cover 0.2 times the speed in two
    /// seconds, far below the 1.9 times required.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.1f)]
    public void Any_deflection_of_the_stick_walks_at_full_speed_and_plays_the_run(float stick)
    {
        var (game, horse) = Animal();
        using (game)
        {
            game.Tap(VehicleManager.SitButton);
            Animator animator = horse.GetComponent<Animator>()!;
            Assert.False(animator.GetBool(HorseController.RunParameter));
            Vector3 start = horse.transform.position;
            game.host.SetAxis("Vertical", stick);
            game.host.StepSeconds(2f);
            float covered = Vector3.Distance(start, horse.transform.position);
            // Two seconds at full speed, with 5 percent allowed either way for starting up and for
            // uneven ground contact.
            Assert.InRange(covered, Walker(horse).speed * 2f * 0.95f, Walker(horse).speed * 2f * 1.05f);
            Assert.True(animator.GetBool(HorseController.RunParameter));
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
            // The rider goes along on the saddle.
            Assert.True(Vector3.Distance(horse.sit_point!.position, game.player.transform.position) < 1e-3f);

            // A second without input gives the animator time to finish blending from Run back to
            // Idle.
            game.host.SetAxis("Vertical", 0f);
            game.host.StepSeconds(1f);
            Assert.False(Walker(horse).isRunning);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        }
    }

    [Fact]
    public void With_the_stick_to_the_right_the_animal_turns_right_gradually_and_walks_where_it_faces()
    {
        var (game, horse) = Animal();
        using (game)
        {
            game.Tap(VehicleManager.SitButton);
            // Yaw is read from the body, since that is the transform the controller turns.
            Transform body = Walker(horse).horse!;
            float yaw0 = body.eulerAngles.y;
            game.host.SetAxis("Horizontal", 1f);
            game.Step(6);
            // DeltaAngle gives the signed shorter difference, so a turn across 360 degrees still
            // reads as a small number, and positive means to the right. The bounds rule out both
            // no turn and a snap to the side.
            float early = Mathf.DeltaAngle(yaw0, body.eulerAngles.y);
            Assert.True(early is > 1f and < 30f, $"turned {early} degrees in six frames");
            Vector3 before = horse.transform.position;
            // The heading is measured over a single frame because the animal is still turning, and
            // a longer stretch would average several directions.
            game.Step();
            Vector3 step = horse.transform.position - before;
            // Height changes are dropped so that only the ground direction counts. A dot product
            // above 0.99 means within about 8 degrees.
            step.y = 0f;
            Assert.True(Vector3.Dot(step.normalized, body.forward) > 0.99f, "it does not walk along its own forward direction");
            // The rider's view turns with the animal, so the stick keeps pointing right of it and the turn goes on.
            game.host.StepSeconds(0.3f);
            Assert.True(Mathf.DeltaAngle(yaw0, body.eulerAngles.y) > early + 10f, "it stopped turning");
        }
    }

    [Fact]
    public void An_animal_dying_under_its_rider_throws_the_rider_off_hurt_rolls_onto_its_side_and_goes()
    {
        var (game, horse) = Animal();
        using (game)
        {
            GameObject player = game.player;
            PlayerManager vitals = player.GetComponent<PlayerManager>()!;
            game.Tap(VehicleManager.SitButton);
            game.host.Use();
            // Captured before the damage, as the exit point rolls with the dying body.
            Vector3 exit = horse.exit_point!.position;
            // No frame runs between this call and the checks on the rider, so the rider must
            // already be off, hurt and standing when TakeDamage returns.
            horse.TakeDamage(600f, "Bob");
            Assert.Null(player.transform.parent);
            Assert.True(Vector3.Distance(exit, player.transform.position) < 1e-3f);
            Assert.Equal(PlayerState.Stand, vitals.player_state);
            // The rider loses exactly the fall damage; none of the 600 dealt to the animal is
            // passed on.
            Assert.Equal(PlayerManager.MaxHp - VH_AnimalDrive.FallDamage, vitals.hp);
            Assert.False(Manager.player_in_vehicle);

            Transform body = Walker(horse).horse!;
            game.host.StepSeconds(0.3f);
            // The roll takes time: it is about halfway at 0.3 seconds and complete at 90 degrees
            // by 0.8.
            Assert.InRange(body.eulerAngles.z, 30f, 60f);
            game.host.StepSeconds(0.5f);
            Assert.Equal(90f, body.eulerAngles.z, 1);
            game.host.StepSeconds(horse.destroy_timer);
            // The variable still holds its reference, so this relies on the engine's equality
            // operator reporting a destroyed object as null.
            Assert.True(horse == null, "the dead animal is still there");
            // The player was unparented when thrown off, so removing the animal must not take the
            // player with it.
            Assert.True(GameManager.Current!.player != null);
        }
    }

    [Fact]
    public void A_rider_who_dies_on_the_animal_stops_it_gives_the_seat_back_and_stays_on_the_saddle()
    {
        using var room = new GameRoom(GameMode.Creative_Private, "Ann");
        TestHost ann = room[0];
        On(ann, () => VehicleManager.Current!.SpawnVehicle("VehicleHorse"));
        room.StepSeconds(1f);
        VH_AnimalDrive horse = On(ann, () => EngineObject.FindObjectsOfType<VH_AnimalDrive>().Single());
        room.AimAt(ann, On(ann, () => horse.transform.position) + Vector3.up * 1.1f);
        room.Tap(ann, VehicleManager.SitButton);
        // Waits on the condition instead of a fixed number of frames, since control need not
        // arrive in the same frame as the tap.
        room.StepUntil(() => On(ann, () => horse.horse_controller!.control), "Ann to ride");
        Assert.True(On(ann, () => horse.IsDriver()));

        On(ann, () => GameManager.Current!.player_data.player_manager!.TakeDamage(200f, "test"));
        room.Step(2);
        On(ann, () =>
        {
            Assert.False(horse.horse_controller!.control);
            Assert.Equal(new[] { 0, 0 }, horse.players);
            Assert.False(VehicleManager.Current!.player_in_vehicle);
            // Unlike the death of the animal, the rider's own death frees the seat and the manager
            // but leaves the player parented to the saddle.
            Assert.Same(horse.sit_point, GameManager.Current!.player!.transform.parent);
        });
    }
}
