/*
 * Holds the Armed helper, also used by the hit rule tests, and the tests for firing, reloading,
 * drawing and switching weapons in single play. Armed starts a GameSession, puts one item in slot
 * 0 and gives short access to the weapon model, the item and the chat. Ammunition lives on the
 * Item, while animation state lives on the Weapon, and WeaponManager's attack and reload flags tie
 * the two together. Most tests therefore set the item's counts, trigger an action through the
 * hotbar or input, step the game and compare both sides.
 */
using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Audio;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Combat;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Core;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Ui;

namespace Cubeyard.Game.Tests.Combat;

/// <summary>Single play with one item in hotbar slot 0, selected.</summary>
public sealed class Armed : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, which matters because the other properties reach
    /// the managers through GameManager.Current and GuiManager.Current.
    /// </summary>
    public GameSession game { get; } = new();

    public Armed(int item)
    {
        game.hotbar.SetItem(0, item);
        // One frame lets the session take up the new item before a test acts on it.
        game.Step();
    }

    public WeaponManager weapons => GameManager.Current!.player_data.weapon_manager!;
    /// <summary>
    /// Looked up on each access, so after a switch it returns the new weapon; keep a local to go on
    /// watching the old one.
    /// </summary>
    public Weapon weapon => weapons.local_weapons[weapons.current_local_weapon];
    /// <summary>
    /// Follows the selected slot in the same way as weapon.
    /// </summary>
    public Item item => game.hotbar.GetCurrentItem();
    public string[] chat => GuiManager.Current!.chat!.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();

    /// <summary>
    /// Points almost straight up so that shots hit nothing. The 1 along Z keeps the direction from
    /// being exactly vertical.
    /// </summary>
    public void AimAtTheSky() => game.AimAt(game.eye.position + new Vector3(0f, 50f, 1f));

    /// <summary>Holds "Fire" for a while, noting the game time of each frame that used a cartridge.</summary>
    public List<float> Hold(float seconds)
    {
        var shots = new List<float>();
        game.host.Press("Fire");
        // Taken after Press but before any step, so the first shot still shows up as a drop.
        int clip = item.clip_ammo;
        float end = Engine.Timing.Time.time + seconds;
        while (Engine.Timing.Time.time < end)
        {
            game.Step();
            if (item.clip_ammo < clip) shots.Add(Engine.Timing.Time.time);
            // Updated in each frame, not just after a shot, so a refill by a reload is not counted
            // and the next shot after it still is.
            clip = item.clip_ammo;
        }
        game.host.Release("Fire");
        game.Step();
        return shots;
    }

    public void Dispose() => game.Dispose();
}

public class WeaponTests
{
    [Theory]
    [InlineData(WeaponStats.Hands, Weapon.AttackState)]
    [InlineData(WeaponStats.PickAxe, Weapon.AttackState)]
    [InlineData(WeaponStats.Sword, Weapon.AttackState)]
    [InlineData(WeaponStats.Smg, Weapon.FireState)]
    [InlineData(WeaponStats.Scar, Weapon.FireState)]
    [InlineData(WeaponStats.Pistol, Weapon.FireState)]
    public void Hands_and_melee_weapons_swing_and_guns_fire(int index, string state)
    {
        using var game = new GameSession();
        WeaponManager weapons = GameManager.Current!.player_data.weapon_manager!;
        weapons.ChangeLocalWeapon(index);
        Weapon weapon = weapons.local_weapons[index];
        weapon.Fire();
        // Read without a step in between, so Fire itself must enter the state at once.
        Assert.True(weapon.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(state));
    }

    [Fact]
    public void The_numbers_of_every_weapon_model_are_the_table_s_and_the_magazines_match_the_catalogue()
    {
        using var game = new GameSession();
        Weapon[] weapons = GameManager.Current!.player_data.weapon_manager!.local_weapons;
        // Models and table rows are matched by index; the equal length makes the loop below cover
        // both completely.
        Assert.Equal(WeaponStats.table.Count, weapons.Length);
        for (int i = 0; i < weapons.Length; i++)
        {
            WeaponStats stats = WeaponStats.table[i];
            Assert.Equal((stats.type, stats.damage, stats.fireRate, stats.distance, stats.clipSize),
                (weapons[i].type_weapon, weapons[i].damage, weapons[i].fireRate, weapons[i].distance, weapons[i].clip_size));
        }
        foreach (Item gun in game.hotbar.item_database!.items.Where(i => i.uses_ammo))
            Assert.Equal(gun.clip_capacity, weapons[gun.weapon_index].clip_size);
        Assert.Equal(800f, WeaponStats.PickaxeDamage);
    }

    [Fact]
    public void A_reload_lasts_while_its_state_plays_and_ends_as_soon_as_the_animator_leaves_it()
    {
        using var armed = new Armed(102);
        armed.weapon.Reload();
        Assert.True(armed.weapon.Is_Reloading());
        // Stops 0.1 s before the end of the reload; the next 0.15 s then goes 0.05 s past it.
        armed.game.host.StepSeconds(WeaponStats.table[WeaponStats.Smg].reloadLength - 0.1f);
        Assert.True(armed.weapon.Is_Reloading());
        armed.game.host.StepSeconds(0.15f);
        Assert.False(armed.weapon.Is_Reloading());

        armed.weapon.Reload();
        armed.weapon.Draw();
        // No step since Draw, so leaving the reload state must end the reload immediately and not
        // when its time is up.
        Assert.False(armed.weapon.Is_Reloading());
        Assert.True(armed.weapon.IsDrawing());
    }

    /// <summary>
    /// A reload moves the smaller of the free space and the reserve. With 5 of 20 loaded there is
    /// room for 15: a reserve of 60 gives 20 and 45, a reserve of 10 gives 15 and 0. With no
    /// reserve the reload still plays but moves nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 15, 0)]
    [InlineData(5, 60, 20, 45)]
    [InlineData(19, 1, 20, 0)]
    [InlineData(0, 100, 20, 80)]
    [InlineData(5, 0, 5, 0)]
    public void Selecting_the_gun_again_reloads_from_the_reserve_once_the_reload_has_played(int clip, int reserve, int clipAfter, int reserveAfter)
    {
        using var armed = new Armed(102);
        armed.item.clip_ammo = clip;
        armed.item.reserve_ammo = reserve;
        // Slot 0 is already selected, and choosing it again is what asks for a reload.
        armed.game.hotbar.UseItem(0);
        armed.game.Step();
        Assert.True(armed.weapons.reload);
        Assert.True(armed.weapon.Is_Reloading());
        Assert.Contains(AudioSource.pendingOneShots, s => s.clip == armed.weapon.reload_sound);
        // Cartridges must not move until the reload has played, or cancelling it could not leave
        // the counts unchanged.
        Assert.Equal((clip, reserve), (armed.item.clip_ammo, armed.item.reserve_ammo));
        armed.game.host.StepUntil(() => !armed.weapons.reload, 3f, "the reload");
        Assert.Equal((clipAfter, reserveAfter), (armed.item.clip_ammo, armed.item.reserve_ammo));
        // The label in the slot must follow the item's counts, not just the item itself.
        Assert.Equal($"{clipAfter}/{reserveAfter}", armed.game.hotbar.slots[0].transform.GetChild(1).GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_full_magazine_is_not_reloaded_nor_is_a_melee_weapon()
    {
        using var armed = new Armed(103);
        armed.game.hotbar.UseItem(0);
        armed.game.Step();
        Assert.False(armed.weapons.reload || armed.weapon.Is_Reloading());

        // The sword replaces the rifle in the same slot, so the second UseItem is again a repeated
        // selection.
        armed.game.hotbar.SetItem(0, 101);
        armed.game.hotbar.UseItem(0);
        armed.game.Step();
        Assert.False(armed.weapons.reload || armed.weapon.Is_Reloading());
    }

    [Theory]
    [InlineData(102)]
    [InlineData(103)]
    [InlineData(104)]
    public void Holding_fire_shoots_once_per_fire_interval(int gun)
    {
        using var armed = new Armed(gun);
        armed.AimAtTheSky();
        // Enlarged so that a reload does not interrupt the 1.2 s of fire and stretch a gap.
        armed.item.clip_ammo = armed.item.clip_capacity = 200;
        List<float> shots = armed.Hold(1.2f);
        float interval = 1f / armed.weapon.fireRate;
        // A shot can come up to one 60 Hz frame late. At 10 shots a second, for example, the
        // longest gap is 0.1 + 0.0167 s, and 1.2 / 0.1167 is about 10.3, so at least 11 shots are
        // needed.
        Assert.True(shots.Count >= 1.2f / (interval + 1f / 60f), $"{shots.Count} shots");
        // Pairs each shot with the next; a gap may not be shorter than the interval, nor longer by
        // more than a frame and a small rounding margin.
        Assert.All(shots.Zip(shots.Skip(1)), p => Assert.InRange(p.Second - p.First, interval, interval + 1f / 60f + 1e-4f));
    }

    [Fact]
    public void The_last_cartridge_is_followed_by_a_reload_of_its_own_when_there_is_reserve()
    {
        using var armed = new Armed(104);
        armed.AimAtTheSky();
        armed.item.clip_ammo = 1;
        armed.item.reserve_ammo = 4;
        armed.game.host.Press("Fire");
        armed.game.host.StepSeconds(0.5f);
        Assert.Equal(0, armed.item.clip_ammo);
        Assert.True(armed.weapons.reload);
        // Released before the reload ends, otherwise the held button would spend the new
        // cartridges and the count of 4 would not hold.
        armed.game.host.Release("Fire");
        armed.game.host.StepUntil(() => !armed.weapons.reload, 3f, "the reload");
        Assert.Equal((4, 0), (armed.item.clip_ammo, armed.item.reserve_ammo));
    }

    [Fact]
    public void An_empty_gun_without_reserve_does_nothing_at_all()
    {
        using var armed = new Armed(102);
        armed.AimAtTheSky();
        armed.item.clip_ammo = 0;
        armed.item.reserve_ammo = 0;
        armed.game.host.Press("Fire");
        // Checked in each frame, because a flag or a queued sound that came and went would be
        // missed by one check at the end.
        for (int i = 0; i < 20; i++)
        {
            armed.game.Step();
            Assert.False(armed.weapons.attack || armed.weapons.reload);
            Assert.DoesNotContain(AudioSource.pendingOneShots, s => s.clip == armed.weapon.fire_sound || s.clip == armed.weapon.reload_sound);
        }
    }

    [Fact]
    public void Switching_weapons_cancels_a_reload_without_moving_cartridges()
    {
        using var armed = new Armed(102);
        armed.game.hotbar.SetItem(1, 101);
        // Kept in a local because armed.item will return the sword once slot 1 is selected.
        Item smg = armed.item;
        smg.clip_ammo = 5;
        armed.game.hotbar.UseItem(0);
        armed.game.host.StepSeconds(0.5f);
        Assert.True(armed.weapons.reload);
        armed.game.hotbar.UseItem(1);
        // Asserted before any step: the switch itself cancels the reload.
        Assert.False(armed.weapons.reload);
        // Long enough for a reload left running to finish and move cartridges. Returning to slot 0
        // is then a plain switch, which must not start a new one, so 5 and 60 stay.
        armed.game.host.StepSeconds(2f);
        armed.game.hotbar.UseItem(0);
        armed.game.Step();
        Assert.Equal((5, 60), (smg.clip_ammo, smg.reserve_ammo));
    }

    [Fact]
    public void Attacks_wait_while_the_jump_plays()
    {
        using var armed = new Armed(104);
        armed.AimAtTheSky();
        armed.game.host.StepSeconds(1f);
        float jumped = Engine.Timing.Time.time;
        armed.weapons.Jump();
        // The 0.6 s must outlast the jump, or no shot would be fired and NotEmpty would fail.
        List<float> shots = armed.Hold(0.6f);
        Assert.NotEmpty(shots);
        Assert.True(shots[0] - jumped >= WeaponStats.table[WeaponStats.Pistol].jumpLength, $"shot {shots[0] - jumped} s into the jump");
    }

    [Fact]
    public void A_jump_does_not_cut_a_reload_short()
    {
        using var armed = new Armed(103);
        armed.item.clip_ammo = 10;
        armed.game.hotbar.UseItem(0);
        armed.game.host.StepSeconds(0.3f);
        armed.weapons.Jump();
        armed.game.Step(3);
        // Both the manager's flag and the weapon's animation must survive the jump, as the refill
        // depends on the reload playing out.
        Assert.True(armed.weapons.reload && armed.weapon.Is_Reloading());
        Assert.Equal(10, armed.item.clip_ammo);
    }

    [Fact]
    public void Placing_swings_the_hands_and_marks_an_attack_for_one_interval()
    {
        using var game = new GameSession();
        WeaponManager weapons = GameManager.Current!.player_data.weapon_manager!;
        weapons.UseBlock();
        Assert.True(weapons.attack);
        Assert.True(weapons.local_weapons[0].GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(Weapon.AttackState));
        // One attack interval of the hands plus 0.1 s, so the flag has had time to clear.
        game.host.StepSeconds(1f / weapons.local_weapons[0].fireRate + 0.1f);
        Assert.False(weapons.attack);
    }

    [Fact]
    public void Each_weapon_draws_when_it_is_shown_and_the_hands_hold_the_selected_block_in_its_material()
    {
        using var game = new GameSession();
        WeaponManager weapons = GameManager.Current!.player_data.weapon_manager!;
        // The items land in slots 0 and 1 in the order they are added, which the UseItem calls
        // below rely on.
        game.hotbar.AddItem(103);
        game.hotbar.AddItem(1007);
        game.hotbar.UseItem(0);
        Assert.True(weapons.local_weapons[WeaponStats.Scar].gameObject.activeSelf);
        Assert.True(weapons.local_weapons[WeaponStats.Scar].IsDrawing());
        // Exactly one model may be active, so showing a weapon must also hide the previous one.
        Assert.Single(weapons.local_weapons, w => w.gameObject.activeSelf);

        game.hotbar.UseItem(1);
        Weapon hands = weapons.local_weapons[WeaponStats.Hands];
        Assert.True(hands.gameObject.activeSelf && hands.IsDrawing());
        // Selecting a block shows the first hand object and hides the other two.
        Assert.Equal(new[] { true, false, false }, hands.hand_objects.Select(h => h.activeSelf));
        // Item 1007 is expected to use block material 7, and Same demands the very material object
        // that the build manager holds, not an equal copy.
        Assert.Same(game.build.GetBlockMaterial(7), hands.block_mesh_render!.material);
    }
}
