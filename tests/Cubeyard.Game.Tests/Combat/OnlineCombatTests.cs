/*
 * Plays attacks between several clients in one simulated room and checks on which client each
 * result appears. A test creates a GameRoom with a mode and player names, arms a client through
 * its hotbar, and uses Shoot to aim, press and release "Fire". Health is read from the copy held
 * by the target's owner, while the shooter's own copy is often checked to be unchanged. Because
 * results travel between clients, expected changes are polled for with Until or StepUntil, and
 * expected absences are checked after some extra frames.
 */
using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Game.Combat;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Net;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Ui;
using Cubeyard.Game.Vehicles;
using Cubeyard.Game.World;
using Hotbar = Cubeyard.Game.Inventory.Inventory;
using static Cubeyard.Game.Tests.Support.GameRoom;

namespace Cubeyard.Game.Tests.Combat;

public class OnlineCombatTests
{
    /// <summary>
    /// Hotbar item ids; the sword, 101, is written out in the one test that uses it.
    /// </summary>
    private const int PickAxe = 100, Smg = 102, Scar = 103;
    /// <summary>
    /// Four units in front on the +Z side, whereas blocks, doors and cars in these tests are placed
    /// at the origin or towards -Z.
    /// </summary>
    private static readonly Vector3 Ahead = new(0f, CreativeMapScene.GroundTop, 4f);

    /// <summary>
    /// Current is looked up inside On, so it resolves to the hotbar of the given client and not of
    /// whichever client ran last.
    /// </summary>
    private static void Arm(TestHost host, int item) => On(host, () => Hotbar.Current!.SetItem(0, item));

    /// <summary>
    /// Reads the slot in hand, so it reports the item armed last, not a gun that was replaced.
    /// </summary>
    private static int Clip(TestHost host) => On(host, () => Hotbar.Current!.GetCurrentItem().clip_ammo);

    /// <summary>Aims at a point and holds "Fire" for one frame.</summary>
    private static void Shoot(GameRoom room, TestHost host, Vector3 aim)
    {
        room.AimAt(host, aim);
        host.Use();
        host.Press("Fire");
        room.Step();
        // Selected again because room.Step advances the whole room, and the release must go to the
        // same client as the press.
        host.Use();
        host.Release("Fire");
        room.Step(3);
    }

    /// <summary>
    /// One unit above the player's origin. Pass the shooter's copy of the target, since the shot is
    /// resolved against what the shooter sees.
    /// </summary>
    private static Vector3 Chest(PlayerManager p) => p.transform.position + new Vector3(0f, 1f, 0f);

    [Fact]
    public void A_shot_lowers_the_health_of_the_hit_player_on_its_owner_only_and_the_killing_shot_tells_everyone()
    {
        using var room = new GameRoom(Options(GameMode.Creative_Free, pvp: true), "Ann", "Bob");
        room.MoveTo(room[1], Ahead);
        Arm(room[0], Scar);
        // PlayerOf takes the client to look on first and the player to look for second, so this is
        // Bob as Ann sees him.
        room.Step("Ann shoots Bob", () => Shoot(room, room[0], Chest(room.PlayerOf(room[0], room[1]))));
        // One rifle hit costs 22: 100 - 22 = 78.
        room.Until("Bob hurt on his own client", () => room.PlayerOf(room[1], room[1]).hp == 78f);
        room.Check("Ann's copy of Bob keeps its health and flinches, and the shot cost a cartridge", () =>
        {
            Assert.Equal(100f, room.PlayerOf(room[0], room[1]).hp);
            Assert.Equal(29, Clip(room[0]));
            // Layer 1 is queried, not the base layer, so the flinch can play over the body's other
            // animation.
            Assert.True(On(room[0], () => room.PlayerOf(room[0], room[1]).GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(1).IsName(PlayerAnimations.DamagedState)),
                "the copy flinches");
        });

        room.Step("Ann shoots four more times", () =>
        {
            // All four must hit: health goes 78, 56, 34, 12 and then below zero. With one miss Bob
            // would be left at 12 and the wait for his death would fail.
            for (int i = 0; i < 4; i++)
            {
                // The pause separates the presses, so that the gun's fire interval does not
                // swallow one of them.
                room.StepSeconds(0.2f);
                Shoot(room, room[0], Chest(room.PlayerOf(room[0], room[1])));
            }
        });
        room.Until("Bob's death", () => room.PlayerOf(room[1], room[1]).death);
        // The death is also published as a network player property, which reaches Ann separately
        // from the change on Bob's component.
        room.Until("Bob's death property on Ann", () => On(room[0], () => PlayerProps.GetDeath(Network.PlayerList.Single(p => p.NickName == "Bob"))));
        // Contains looks for a complete chat entry, so the colour tags and the trailing space are
        // part of what must match.
        string line = "<color=green>Bob</color> was killed by <color=red>Ann</color> ";
        room.Until("the kill line everywhere", () => room.ChatOn(room[0]).Contains(line) && room.ChatOn(room[1]).Contains(line));
        room.Until("the dead body on Ann", () => On(room[0], () => room.PlayerOf(room[0], room[1]).GetComponent<Animator>()!.GetBool(PlayerManager.DeathParameter)));
        room.Check("Ann lives", () => Assert.False(room.PlayerOf(room[0], room[0]).death));
    }

    [Fact]
    public void With_pvp_off_a_shot_at_a_player_is_refused_with_a_warning_and_keeps_its_cartridge()
    {
        using var room = new GameRoom(Options(GameMode.Creative_Free, pvp: false), "Ann", "Bob");
        room.MoveTo(room[1], Ahead);
        Arm(room[0], Scar);
        Shoot(room, room[0], Chest(room.PlayerOf(room[0], room[1])));
        // Extra frames give any damage or chat message time to arrive before the test asserts that
        // there was none.
        room.Step(10);
        // The warning is local to the shooter; Bob's chat must stay empty.
        Assert.Equal(new[] { WeaponManager.NoPvPWarning }, room.ChatOn(room[0]));
        Assert.Empty(room.ChatOn(room[1]));
        Assert.Equal(30, Clip(room[0]));
        Assert.Equal(100f, room.PlayerOf(room[1], room[1]).hp);
    }

    [Fact]
    public void In_the_team_round_team_mates_are_spared_and_an_opponent_is_hurt()
    {
        using var room = new GameRoom(Options(GameMode.PvP10x10, pvp: true), "Ann", "Bob", "Cid");
        // Teams alternate in joining order, so Ann and Cid are both red and Bob is blue. The rest
        // of the test relies on this.
        Assert.Equal(new[] { Team.red, Team.blue, Team.red }, room.clients.Select(c => room.PlayerOf(c, c).team));
        PlayerManager cid = room.PlayerOf(room[2], room[2]);
        room.MoveTo(room[2], cid.transform.position + new Vector3(3f, 0f, 3f));
        Arm(room[0], Scar);

        room.Step("Ann shoots her team mate Cid", () =>
        {
            Shoot(room, room[0], Chest(room.PlayerOf(room[0], room[2])));
            room.Step(10);
        });
        room.Check("Cid is spared, silently, and the cartridge kept", () =>
        {
            Assert.Equal(100f, room.PlayerOf(room[2], room[2]).hp);
            // Unlike the refusal with pvp off, sparing a team mate gives no warning, though both
            // keep the cartridge at 30.
            Assert.Empty(room.ChatOn(room[0]));
            Assert.Equal(30, Clip(room[0]));
        });

        room.Step("Ann shoots Bob of the other team", () =>
        {
            // Time between the two shots, so that the second is not held back by the first.
            room.StepSeconds(0.3f);
            Shoot(room, room[0], Chest(room.PlayerOf(room[0], room[1])));
        });
        room.Until("Bob hurt across the field", () => room.PlayerOf(room[1], room[1]).hp == 78f);
        room.Check("the shot cost a cartridge", () => Assert.Equal(29, Clip(room[0])));
    }

    [Fact]
    public void In_private_building_another_players_block_is_refused_with_its_owner_named_and_still_costs_a_cartridge()
    {
        using var room = new GameRoom(GameMode.Creative_Private, "Ann", "Bob");
        // Run on Bob's client, which makes him the owner that the refusal later names.
        On(room[1], () => BuildManager.Current!.SpawnBuildingPrivate("Blockx1x2x", new Vector3(0f, 0f, -3f), Quaternion.identity, BuildType.x1x2x, 3));
        // Ann can only hit the block once her client has its copy.
        room.StepUntil(() => room.BlocksOn(room[0]).Length == 1, "Bob's block on Ann");
        room.Step("Ann shoots Bob's block", () =>
        {
            Arm(room[0], Smg);
            Shoot(room, room[0], new Vector3(0f, 0.4f, -3.5f));
            room.Step(10);
        });
        room.Check("Ann is told whose it is, pays the cartridge, and the block is whole", () =>
        {
            Assert.Equal(new[] { "You don't own this object (Owner: Bob)" }, room.ChatOn(room[0]));
            // The submachine gun goes from 20 to 19: here the refusal comes after the shot is paid
            // for, unlike a shot refused for pvp.
            Assert.Equal(19, Clip(room[0]));
            Assert.Equal(100f, room.BlocksOn(room[1]).Single().hp);
        });

        room.Step("Bob shoots his own block", () =>
        {
            Arm(room[1], Smg);
            Shoot(room, room[1], new Vector3(0f, 0.4f, -3.5f));
            room.Step(5);
        });
        // The same shot from the owner is accepted and takes 12, leaving 88.
        room.Check("his block is hurt", () => Assert.Equal(88f, room.BlocksOn(room[1]).Single().hp));
    }

    [Fact]
    public void In_shared_building_a_shot_block_loses_health_on_the_master_that_owns_it()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob");
        // Spawned by Ann, the first client in the room and its master, so Bob's hits must reach
        // her before health changes.
        On(room[0], () => BuildManager.Current!.SpawnBuildingMaster("Blockx1x2x", new Vector3(0f, 0f, -3f), Quaternion.identity, false, 3));
        room.StepUntil(() => room.BlocksOn(room[1]).Length == 1, "the room's block on Bob");
        Arm(room[1], Smg);
        Shoot(room, room[1], new Vector3(0f, 0.4f, -3.5f));
        room.StepUntil(() => room.BlocksOn(room[0]).Single().hp == 88f, "the block hurt on its owner");
        // Health is not copied back: Bob's client still shows 100 while the owner's holds 88.
        Assert.Equal(100f, room.BlocksOn(room[1]).Single().hp);
        // Health differs between the clients at this point, but the pickaxe's damage of 800
        // exceeds either value.
        Arm(room[1], PickAxe);
        room.StepSeconds(0.5f);
        Shoot(room, room[1], new Vector3(0f, 0.4f, -3.5f));
        // Both sides are checked, because the owner removing the block must also remove Bob's
        // copy.
        room.StepUntil(() => room.BlocksOn(room[0]).Length == 0 && room.BlocksOn(room[1]).Length == 0, "the block broken everywhere");
    }

    /// <summary>
    /// Creates a car owned by the given client, waits until each client has exactly one, then lets
    /// half a second pass. The returned Vehicle is the first client's copy whoever owns it, which
    /// suits aiming by Ann but not reading the health of Bob's car.
    /// </summary>
    private static Vehicle SpawnCar(GameRoom room, TestHost owner)
    {
        On(owner, () => Network.Instantiate(CarTemplate.Path, new Vector3(0f, CreativeMapScene.GroundTop + 0.1f, 0f), Quaternion.Euler(0f, 90f, 0f)));
        room.StepUntil(() => room.clients.All(c => On(c, () => EngineObject.FindObjectsOfType<Vehicle>().Length == 1)), "the car everywhere");
        room.StepSeconds(0.5f);
        return On(room[0], () => EngineObject.FindObjectsOfType<Vehicle>().Single());
    }

    /// <summary>
    /// Counts on one client, so a removal has to be checked on each client separately.
    /// </summary>
    private static int CarsOn(TestHost host) => On(host, () => EngineObject.FindObjectsOfType<Vehicle>().Length);

    [Fact]
    public void In_private_building_a_gun_on_another_players_car_without_pvp_is_refused_and_the_pickaxe_names_the_owner()
    {
        using var room = new GameRoom(Options(GameMode.Creative_Private, pvp: false), "Ann", "Bob");
        Vehicle car = SpawnCar(room, room[1]);
        // Brings Ann within 2.4 units of the car's origin, near enough for the pickaxe as well as
        // the gun.
        room.MoveTo(room[0], new Vector3(0f, CreativeMapScene.GroundTop, -2.4f));
        Arm(room[0], Smg);
        Shoot(room, room[0], car.transform.position + new Vector3(0f, 0.6f, 0f));
        room.Step(5);
        Assert.Equal(new[] { WeaponManager.NoPvPWarning }, room.ChatOn(room[0]));
        // The refusal keeps the full magazine of 20, as it does when the target is a player.
        Assert.Equal(20, Clip(room[0]));

        Arm(room[0], PickAxe);
        room.StepSeconds(0.5f);
        Shoot(room, room[0], car.transform.position + new Vector3(0f, 0.6f, 0f));
        room.Step(10);
        // The gun's warning is still in the chat, so just the newest line is compared.
        Assert.Equal("You don't own this object (Owner: Bob)", room.ChatOn(room[0]).Last());
        Assert.Equal(1, CarsOn(room[1]));
    }

    [Fact]
    public void In_shared_building_a_pickaxe_on_another_players_empty_car_has_its_owner_remove_it_everywhere()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob");
        // Bob owns the car, yet Ann's blow removes it: in this mode the request is carried out and
        // not refused as in private building.
        Vehicle car = SpawnCar(room, room[1]);
        room.MoveTo(room[0], new Vector3(0f, CreativeMapScene.GroundTop, -2.4f));
        Arm(room[0], PickAxe);
        Shoot(room, room[0], car.transform.position + new Vector3(0f, 0.6f, 0f));
        room.StepUntil(() => CarsOn(room[0]) == 0 && CarsOn(room[1]) == 0, "the car gone everywhere");
    }

    [Fact]
    public void A_gun_on_a_car_hurts_it_on_its_owner()
    {
        using var room = new GameRoom(Options(GameMode.Creative_Private, pvp: true), "Ann", "Bob");
        Vehicle car = SpawnCar(room, room[1]);
        room.MoveTo(room[0], new Vector3(0f, CreativeMapScene.GroundTop, -2.4f));
        Arm(room[0], Scar);
        Shoot(room, room[0], car.transform.position + new Vector3(0f, 0.6f, 0f));
        // Read on Bob's client, where the owner's value lives: 500 - 22 = 478. Single would throw
        // if the car had been removed instead.
        room.StepUntil(() => On(room[1], () => EngineObject.FindObjectsOfType<Vehicle>().Single().hp) == 478f, "the car hurt on Bob");
        Assert.Empty(room.ChatOn(room[0]));
    }

    [Fact]
    public void A_pickaxe_blow_on_a_player_only_shows_its_effect_everywhere()
    {
        using var room = new GameRoom(Options(GameMode.Creative_Free, pvp: true), "Ann", "Bob");
        // Closer than Ahead, so that the pickaxe can reach him.
        room.MoveTo(room[1], new Vector3(0f, CreativeMapScene.GroundTop, -3.5f));
        Arm(room[0], PickAxe);
        Shoot(room, room[0], Chest(room.PlayerOf(room[0], room[1])));
        // Waiting for the burst on Bob's client proves that the blow arrived, so the unchanged
        // health below is not just a message still on its way.
        room.StepUntil(() => On(room[1], () => EngineObject.FindObjectsOfType<Cubeyard.Engine.Rendering.ParticleBurst>().Length) > 0, "the chips on Bob");
        room.Step(10);
        Assert.Equal(100f, room.PlayerOf(room[1], room[1]).hp);
        Assert.Empty(room.ChatOn(room[0]));
    }

    [Fact]
    public void In_shared_building_a_sword_leaves_blocks_alone_but_cuts_doors()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob");
        On(room[0], () =>
        {
            BuildManager.Current!.SpawnBuildingMaster("Blockx1x2x", new Vector3(0f, 0f, -3f), Quaternion.identity, false, 3);
            // These calls pass true for a mechanism and false for a plain block.
            BuildManager.Current!.SpawnBuildingMaster("MechanismDoor", new Vector3(2f, 0f, -4f), Quaternion.identity, true, 0);
        });
        room.StepUntil(() => room.BlocksOn(room[1]).Length == 1 && room.MechanismsOn(room[1]).Length == 1, "the block and the door on Bob");
        Arm(room[1], 101);
        // The block is struck first. By the time the later cut on the door shows at Ann, a hit on
        // the block would have had longer to arrive, so its 100 is not read too early.
        Shoot(room, room[1], new Vector3(0f, 0.4f, -3.5f));
        room.StepSeconds(0.5f);
        Shoot(room, room[1], new Vector3(2f, 0.5f, -4f));
        // The sword takes 35 from the door: 100 - 35 = 65.
        room.StepUntil(() => room.MechanismsOn(room[0]).Single().hp == 65f, "the door cut on its owner");
        Assert.Equal(100f, room.BlocksOn(room[0]).Single().hp);
    }

    [Fact]
    public void In_private_building_the_pickaxe_removes_the_players_own_empty_car()
    {
        using var room = new GameRoom(GameMode.Creative_Private, "Ann", "Bob");
        Vehicle car = SpawnCar(room, room[0]);
        room.MoveTo(room[0], new Vector3(0f, CreativeMapScene.GroundTop, -2.4f));
        Arm(room[0], PickAxe);
        Shoot(room, room[0], car.transform.position + new Vector3(0f, 0.6f, 0f));
        room.StepUntil(() => CarsOn(room[0]) == 0 && CarsOn(room[1]) == 0, "Ann's car gone everywhere");
        // An owner is not shown the ownership message for removing their own car.
        Assert.Empty(room.ChatOn(room[0]));
    }

    [Fact]
    public void In_the_team_round_the_pickaxe_leaves_cars_alone()
    {
        using var room = new GameRoom(GameMode.PvP10x10, "Ann", "Bob");
        Vehicle car = SpawnCar(room, room[0]);
        // Placed relative to the car, since a player in the team round does not start in the same
        // place as in the building modes.
        room.MoveTo(room[0], car.transform.position + new Vector3(0f, 0f, -2.4f));
        Arm(room[0], PickAxe);
        Shoot(room, room[0], car.transform.position + new Vector3(0f, 0.6f, 0f));
        // Nothing is expected to happen, so there is no condition to wait for; 20 frames leave
        // room for a removal or damage to show.
        room.Step(20);
        Assert.Equal(1, CarsOn(room[0]));
        Assert.Equal(500f, On(room[0], () => EngineObject.FindObjectsOfType<Vehicle>().Single().hp));
        Assert.Empty(room.ChatOn(room[0]));
    }
}
