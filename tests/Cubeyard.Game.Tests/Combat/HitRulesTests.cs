/*
 * Runs single attacks in an offline session and checks what is left of the target, which effect
 * appeared and whether ammunition was spent. Each test builds an Armed session with one item, puts
 * a target in front of the player, steps so that it exists in the world, and calls Strike to aim
 * and press "Fire" once. Results are then read from the target's hp, from the count of effect
 * objects in the scene and from the chat. The expected numbers show the damage per hit: 35 for the
 * sword and 12 for the submachine gun.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Combat;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Vehicles;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Tests.Combat;

/// <summary>What one attack does offline, by target and weapon: hands never strike; the rest as the rules say.</summary>
public class HitRulesTests
{
    /// <summary>
    /// Item ids as the hotbar takes them, not the weapon indexes of WeaponStats.
    /// </summary>
    private const int PickAxe = 100, Sword = 101, Smg = 102;

    /// <summary>One press of "Fire" with the item in hand, aimed at a point; returns whether a cartridge was used.</summary>
    private static bool Strike(Armed armed, Vector3 aim)
    {
        armed.game.AimAt(aim);
        // Read before the press, because the single step that follows is where the shot may use a
        // cartridge. The two steps after the release let the results of the hit settle before the
        // caller looks.
        int clip = armed.item.clip_ammo;
        armed.game.host.Press("Fire");
        armed.game.Step();
        armed.game.host.Release("Fire");
        armed.game.Step(2);
        return armed.item.clip_ammo < clip;
    }

    /// <summary>
    /// Turns a template path into the name of its spawned copy: the text after the last slash plus
    /// "(Clone)". It counts live bursts, so a test must look soon after the strike.
    /// </summary>
    private static int Effects(string path) => EngineObject.FindObjectsOfType<ParticleBurst>().Count(b => b.gameObject.name == path[(path.LastIndexOf('/') + 1)..] + "(Clone)");

    [Theory]
    [InlineData(PickAxe, 0f)]
    [InlineData(Sword, 100f)]
    [InlineData(Smg, 88f)]
    public void On_a_block_the_pickaxe_breaks_the_sword_does_nothing_and_a_gun_chips(int weapon, float left)
    {
        using var armed = new Armed(weapon);
        armed.game.build.SpawnBlockOfflineMod("Blockx1x2x", new Vector3(0, 0, -3), Quaternion.identity, BuildType.x1x2x, 3);
        armed.game.Step();
        Block block = GameObject.FindWithTag(Block.Tag)!.GetComponent<Block>()!;
        bool used = Strike(armed, new Vector3(0, 0.4f, -3.5f));
        // The variable was filled before the strike, so this can hold because a destroyed engine
        // object compares equal to null. A surviving block starts at 100: the sword leaves 100 and
        // the gun 100 - 12 = 88.
        if (left <= 0f) Assert.True(block == null);
        else Assert.Equal(left, block.hp);
        Assert.Equal(weapon == Smg, used);
        // The effect is expected even where the sword does no damage, and the sword shares the
        // pickaxe's effect.
        Assert.Equal(1, Effects(weapon == Smg ? HitEffectTemplates.GunPath : HitEffectTemplates.PickaxePath));
    }

    [Theory]
    [InlineData(PickAxe, "MechanismDoor", BuildType.Door, 0f)]
    [InlineData(Sword, "MechanismDoor", BuildType.Door, 65f)]
    [InlineData(Smg, "MechanismDoor", BuildType.Door, 88f)]
    [InlineData(PickAxe, "MechanismSign", BuildType.Sign, 0f)]
    [InlineData(Sword, "MechanismSign", BuildType.Sign, 65f)]
    [InlineData(Smg, "MechanismSign", BuildType.Sign, 88f)]
    public void Every_weapon_damages_doors_and_signs(int weapon, string template, BuildType type, float left)
    {
        using var armed = new Armed(weapon);
        armed.game.build.SpawnBlockOfflineMod(template, new Vector3(0, 0, -3), Quaternion.identity, type, 1);
        armed.game.Step();
        Mechanism mechanism = EngineObject.FindObjectsOfType<Mechanism>().Single();
        // The sign is aimed at higher up than the door, 1.0 against 0.5.
        Strike(armed, new Vector3(0, type == BuildType.Door ? 0.5f : 1.0f, -3f));
        if (left <= 0f) Assert.True(mechanism == null);
        else Assert.Equal(left, mechanism.hp);
    }

    [Theory]
    [InlineData(PickAxe, true, 500f)]
    [InlineData(Sword, false, 465f)]
    [InlineData(Smg, false, 488f)]
    public void On_a_vehicle_the_pickaxe_removes_it_and_other_weapons_damage_it(int weapon, bool removed, float left)
    {
        using var armed = new Armed(weapon);
        GameObject car = EngineObject.Instantiate(Resources.Load(CarTemplate.Path)!, new Vector3(0f, CreativeMapScene.GroundTop + 0.1f, 0f), Quaternion.Euler(0f, 90f, 0f));
        // The aim below uses the car's position after these 30 frames, so the test does not depend
        // on the car staying exactly at its spawn height.
        armed.game.Step(30);
        Vehicle vehicle = car.GetComponent<Vehicle>()!;
        armed.game.MoveTo(new Vector3(0f, CreativeMapScene.GroundTop, -2.4f));
        Strike(armed, car.transform.position + new Vector3(0f, 0.6f, 0f));
        Assert.Equal(removed, car == null);
        // A car starts with 500: 500 - 35 = 465 for the sword, 500 - 12 = 488 for the gun. The 500
        // in the pickaxe row is not compared, since that car is gone.
        if (!removed) Assert.Equal(left, vehicle.hp);
    }

    [Theory]
    [InlineData(PickAxe, false)]
    [InlineData(Sword, true)]
    [InlineData(Smg, true)]
    public void Without_pvp_a_player_is_spared_with_a_warning_for_weapons_and_the_pickaxe_just_shows_its_effect(int weapon, bool warned)
    {
        using var armed = new Armed(weapon);
        GameObject other = EngineObject.Instantiate(Resources.Load(PlayerTemplate.Path)!, new Vector3(0f, CreativeMapScene.GroundTop, -4f), Quaternion.identity);
        // With its controller disabled, the second player is not driven by the input and frame
        // updates meant for the armed one.
        other.GetComponent<PlayerControllerRigidbody>()!.enabled = false;
        armed.game.Step();
        bool used = Strike(armed, new Vector3(0f, 0.8f, -4f));
        Assert.False(used);
        Assert.Equal(100f, other.GetComponent<PlayerManager>()!.hp);
        // The whole chat is compared, so a second copy of the warning would fail as well as a
        // missing one.
        Assert.Equal(warned ? new[] { WeaponManager.NoPvPWarning } : Array.Empty<string>(), armed.chat);
        Assert.Equal(1, Effects(weapon == Smg ? HitEffectTemplates.GunPath : HitEffectTemplates.PickaxePath));
    }

    [Fact]
    public void Bare_hands_never_strike()
    {
        using var armed = new Armed(PickAxe);
        // Armed always starts with an item, so the hands are emptied by overwriting slot 0 with a
        // blank Item.
        armed.game.hotbar.SetItem(0, new Cubeyard.Game.Core.Item());
        armed.game.build.SpawnBlockOfflineMod("Blockx1x2x", new Vector3(0, 0, -3), Quaternion.identity, BuildType.x1x2x, 3);
        armed.game.Step();
        Block block = GameObject.FindWithTag(Block.Tag)!.GetComponent<Block>()!;
        Strike(armed, new Vector3(0, 0.4f, -3.5f));
        Assert.Equal(100f, block.hp);
        Assert.Equal(0, Effects(HitEffectTemplates.PickaxePath));
        // Without an item the press must not even mark an attack, which is stricter than the block
        // merely staying whole.
        Assert.False(armed.weapons.attack);
    }
}
