/*
 * Exercises the eight-slot hotbar inside a running game session: adding and stacking items,
 * selecting and using slots, reloading, eating, and placing blocks. Calls on game.hotbar change
 * the slots, and results are read back from its items and slot texts, the local player's weapon
 * manager and the session's build state. The first class calls the hotbar or clicks its slots
 * directly, while the two after it mainly send button names through game.Tap. Many expected
 * numbers rest on the starting state: slot 0 selected and the creative menu opener in slot 7.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Core;
using Cubeyard.Game.Inventory;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Ui;
using Cubeyard.Game.World;
using Hotbar = Cubeyard.Game.Inventory.Inventory;

namespace Cubeyard.Game.Tests.Inventory;

public class HotbarTests
{
    /// <summary>
    /// Returns null when the amount text is hidden, so a test can tell a hidden label from one that
    /// shows an empty text.
    /// </summary>
    private static string? Shown(GameSession game, int slot)
    {
        Text text = game.hotbar.slots[slot].amount_text!;
        return text.gameObject.activeSelf ? text.text : null;
    }

    [Fact]
    public void The_hotbar_has_eight_slots_numbered_in_order()
    {
        using var game = new GameSession();
        Assert.Equal(8, game.hotbar.slots.Count);
        Assert.Equal(Enumerable.Range(0, 8), game.hotbar.slots.Select(s => s.slot_number));
    }

    [Fact]
    public void Counted_items_stack_on_the_slot_that_holds_them()
    {
        using var game = new GameSession();
        game.hotbar.AddItemAmount(400, 10);
        Assert.Equal(("Apple", 10, true), (game.hotbar.items[0].name, game.hotbar.items[0].amount, game.hotbar.items[0].has_amount));
        Assert.Equal("10", Shown(game, 0));
        // The second call finds the apples in slot 0 and raises their amount, 10 + 10 = 20,
        // instead of taking slot 1.
        game.hotbar.AddItemAmount(400, 10);
        Assert.Equal(20, game.hotbar.items[0].amount);
        Assert.Equal("20", Shown(game, 0));
        Assert.True(game.hotbar.items[1].isEmpty);
    }

    [Fact]
    public void A_full_hotbar_takes_a_new_item_over_the_second_to_last_slot_and_keeps_the_menu_opener()
    {
        using var game = new GameSession();
        // Seven ids for slots 0 to 6. Slot 7 already holds the menu opener, so the row is full
        // after these.
        int[] ids = { 100, 102, 103, 104, 1000, 1001, 1002 };
        foreach (int id in ids) game.hotbar.AddItem(id);
        Assert.Equal(ids, game.hotbar.items.Take(7).Select(i => i.id));
        game.hotbar.AddItem(101);
        Assert.Equal("Sword", game.hotbar.items[6].name);
        Assert.Equal("CreativeMenu", game.hotbar.items[7].name);
        // The id 555 lies outside the creative menu's page ranges. Adding it to a full row must
        // leave the sword in slot 6 alone.
        game.hotbar.AddItem(555);
        Assert.Equal("Sword", game.hotbar.items[6].name);
    }

    [Fact]
    public void With_the_last_slot_empty_a_full_row_fills_both_the_second_to_last_and_the_last()
    {
        using var game = new GameSession();
        // An empty item takes the menu opener's place, so the seven adds below fill slots 0 to 6
        // and leave slot 7 as the one free slot.
        game.hotbar.SetItem(7, new Item());
        for (int i = 0; i < 7; i++) game.hotbar.AddItem(1000 + i);
        game.hotbar.AddItem(101);
        Assert.Equal(("Sword", "Sword"), (game.hotbar.items[6].name, game.hotbar.items[7].name));
    }

    [Fact]
    public void Guns_show_their_cartridges_and_melee_weapons_show_nothing()
    {
        using var game = new GameSession();
        game.hotbar.AddItem(102);
        game.hotbar.AddItem(101);
        // Magazine first, then reserve: a fresh item 102 has 20 rounds loaded and 60 spare.
        Assert.Equal("20/60", Shown(game, 0));
        Assert.Null(Shown(game, 1));
        // The slot's first child is on for a filled slot and off for an empty one, so this lookup
        // depends on the order of the children in the slot.
        Assert.True(game.hotbar.slots[1].transform.GetChild(0).gameObject.activeSelf);
        Assert.False(game.hotbar.slots[2].transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void Touching_the_selected_gun_again_reloads_and_touching_another_weapon_switches_without_reloading()
    {
        using var game = new GameSession();
        game.hotbar.AddItem(102);
        game.hotbar.AddItem(103);
        game.hotbar.UseItem(0);
        Item smg = game.hotbar.items[0];
        // Both values are below a fresh gun's, so a reload would visibly change them. The other
        // gun gets 4 rounds for the same reason.
        smg.clip_ammo = 5;
        smg.reserve_ammo = 10;
        game.hotbar.items[1].clip_ammo = 4;

        game.Step("touch the other gun", () => game.hotbar.UseItem(1));
        game.Check("it is held, its magazine as it was", () =>
        {
            Assert.Equal(4, game.hotbar.items[1].clip_ammo);
            Assert.Equal(4, GameManager.Current!.player_data.weapon_manager!.current_local_weapon);
        });
        game.Step("touch the first gun", () =>
        {
            game.hotbar.UseItem(0);
            // Gives the game a frame in which a wrongly started reload would show before the check
            // reads the flag.
            game.Step();
        });
        game.Check("it is held without reloading", () =>
        {
            Assert.False(GameManager.Current!.player_data.weapon_manager!.reload);
            Assert.Equal((5, 10), (smg.clip_ammo, smg.reserve_ammo));
        });
        game.Step("touch it again", () => game.hotbar.UseItem(0));
        // The magazine holds 20 and lacks 15, but the reserve has only 10, so the reload ends at 5
        // + 10 = 15 with nothing left. It takes game time, hence the wait of up to 5 seconds.
        game.Step("the reload", () => game.host.StepUntil(() => smg.clip_ammo == 15, 5f, "the reload"));
        game.Check("the magazine is full from the reserve", () =>
        {
            Assert.Equal((15, 0), (smg.clip_ammo, smg.reserve_ammo));
            Assert.Equal("15/0", Shown(game, 0));
        });
    }

    [Fact]
    public void Eating_heals_once_per_cooldown_and_the_last_apple_empties_the_slot_and_the_hands()
    {
        using var game = new GameSession();
        PlayerManager me = GameManager.Current!.player_data.player_manager!;
        // An item's last use counts from game time 0, so nothing is eaten in the first 0.4 seconds.
        game.host.StepSeconds(0.4f);
        me.hp = 50f;
        game.hotbar.AddItemAmount(400, 2);
        // No time passes between the two uses, so the second falls inside the cooldown and must
        // neither heal nor take an apple: 50 + 10 = 60, with one apple left.
        game.Step("bite twice at once", () =>
        {
            game.hotbar.UseItem(0);
            game.hotbar.UseItem(0);
        });
        game.Check("one bite counts", () =>
        {
            Assert.Equal(60f, me.hp);
            Assert.Equal(1, game.hotbar.items[0].amount);
        });
        game.Step("bite after the cooldown", () =>
        {
            // Just over the cooldown of 0.4 seconds, so this bite counts.
            game.host.StepSeconds(0.45f);
            game.hotbar.UseItem(0);
        });
        game.Check("the last apple is eaten and the slot and the hands are empty", () =>
        {
            Assert.Equal(70f, me.hp);
            Assert.True(game.hotbar.items[0].isEmpty);
            // The slot stays selected although it is now empty; only the hand object changes, to
            // -1 for nothing held.
            Assert.Equal(0, game.hotbar.current_slot);
            Assert.Null(Shown(game, 0));
            Assert.Equal(-1, GameManager.Current!.player_data.weapon_manager!.current_local_hand_object);
        });
    }

    [Fact]
    public void Eating_never_heals_above_100()
    {
        using var game = new GameSession();
        game.host.StepSeconds(0.4f);
        PlayerManager me = GameManager.Current!.player_data.player_manager!;
        me.hp = 95f;
        game.hotbar.AddItemAmount(400, 1);
        game.hotbar.UseItem(0);
        // An apple heals 10, so 95 would become 105 and is held at 100. The apple is used up all
        // the same.
        Assert.Equal(100f, me.hp);
        Assert.True(game.hotbar.items[0].isEmpty);
    }

    [Fact]
    public void Setting_the_menu_opener_into_slot_7_does_not_open_the_menu_but_using_it_does_and_keeps_the_selection()
    {
        using var game = new GameSession();
        GameObject menu = game.hotbar.creative_menu!.menu!;
        // Id 0 is the menu opener. Placing it must not count as using it.
        game.hotbar.SetItem(7, 0);
        Assert.False(menu.activeSelf);
        game.hotbar.UseItem(7);
        Assert.True(menu.activeSelf);
        // The opener acts like a button: using it toggles the menu and leaves the selected slot as
        // it was.
        Assert.Equal(0, game.hotbar.current_slot);
        game.hotbar.UseItem(7);
        Assert.False(menu.activeSelf);
    }

    [Fact]
    public void A_block_item_offers_the_shapes_at_its_slot_and_a_shape_button_starts_placement()
    {
        using var game = new GameSession();
        game.hotbar.AddItem(1003);
        game.hotbar.AddItem(1007);
        game.hotbar.UseItem(1);
        GameObject panel = game.hotbar.block_panel!;
        Assert.True(panel.activeSelf);
        Assert.Equal(game.hotbar.slots[1].transform.position, panel.transform.position);
        // Choosing the block only offers shapes; placement waits until a shape is picked.
        Assert.False(game.build.is_building);
        // A block's material number is its id minus 1000, so item 1007 gives 7. The hand object
        // for blocks is 0.
        Assert.Equal((0, 7), (GameManager.Current!.player_data.weapon_manager!.current_local_hand_object, GameManager.Current!.player_data.weapon_manager.current_local_block));

        UiTesting.Click(panel.transform.Find("Shapes/Shapex4x1x")!.gameObject);
        Assert.True(game.build.is_building);
        // The template name is "Block" followed by the shape's name, here x4x1x.
        Assert.Equal((BuildType.x4x1x, 7, "Blockx4x1x"), (game.build.block_type, game.build.current_material, game.build.template_name));

        // Slot 2 is empty. Moving to it must end the placement in progress and hide the shape
        // panel.
        game.hotbar.UseItem(2);
        Assert.False(game.build.is_building);
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void A_door_item_starts_placement_at_once_and_a_slot_press_selects_it()
    {
        using var game = new GameSession();
        game.hotbar.AddItem(101);
        game.hotbar.AddItem(800);
        // Goes through the slot's own button rather than UseItem, so it also covers the wiring of
        // the click.
        UiTesting.Click(game.hotbar.slots[1].gameObject);
        Assert.Equal(1, game.hotbar.current_slot);
        Assert.True(game.build.is_building);
        Assert.Equal(("MechanismDoor", BuildType.Door), (game.build.template_name, game.build.block_type));
        Assert.Equal(1, GameManager.Current!.player_data.weapon_manager!.current_local_hand_object);
        Assert.Equal(game.hotbar.slots[1].transform.position, game.hotbar.current_slot_outline!.transform.position);

        // Switching to the sword in slot 0 cancels the door's placement and puts weapon 2 in the
        // hands.
        UiTesting.Click(game.hotbar.slots[0].gameObject);
        Assert.False(game.build.is_building);
        Assert.Equal(2, GameManager.Current!.player_data.weapon_manager.current_local_weapon);
    }
}

/// <summary>
/// Drives the hotbar by button names, as the keyboard and wheel do, and checks which slots stepping
/// passes over.
/// </summary>
public class HotbarKeysTests
{
    [Fact]
    public void Number_keys_use_their_slot_and_the_wheel_passes_over_food_and_the_menu_opener()
    {
        using var game = new GameSession();
        Cubeyard.Game.Inventory.Inventory hotbar = game.hotbar;
        hotbar.SetItem(0, 101);
        hotbar.SetItem(2, 1003);
        // Slots 0 and 2 are taken, so the apples go into slot 1. The next line confirms this, as
        // the steps below depend on it.
        hotbar.AddItemAmount(400, 3);
        Assert.Equal(1, hotbar.items.FindIndex(i => i.name == "Apple"));

        game.Tap(Cubeyard.Game.Inventory.Inventory.SlotButtons[2]);
        Assert.Equal(2, hotbar.current_slot);

        // Up from slot 2: slot 1 holds food and is passed over; slot 0 holds the sword.
        game.Tap(Cubeyard.Game.Inventory.Inventory.PreviousSlotButton);
        Assert.Equal(0, hotbar.current_slot);
        // Still three apples: stepping past food must not eat any.
        Assert.Equal(3, hotbar.items[1].amount);

        // Down from slot 0 wraps past the menu opener in slot 7 to the empty slot 6.
        game.Tap(Cubeyard.Game.Inventory.Inventory.PreviousSlotButton);
        Assert.Equal(6, hotbar.current_slot);
        Assert.False(hotbar.creative_menu!.menu!.activeSelf);

        // The eighth key uses the menu opener as a touch would: the menu opens, the selection stays.
        game.Tap(Cubeyard.Game.Inventory.Inventory.SlotButtons[7]);
        Assert.True(hotbar.creative_menu.menu.activeSelf);
        Assert.Equal(6, hotbar.current_slot);
    }
}

/// <summary>
/// Covers the keys that choose a block's shape and repeat a placement, which work only while a
/// block is in hand.
/// </summary>
public class ShapeKeysTests
{
    /// <summary>
    /// Taken from the HUD template, so an index here is a place on the panel and the tests follow
    /// if the panel's order changes.
    /// </summary>
    private static readonly BuildType[] Shapes = Cubeyard.Game.Content.Templates.HudTemplate.Shapes;

    /// <summary>Single play with blue brick selected in slot 0, its shape panel shown and no shape chosen yet.</summary>
    private static GameSession BlueBrick()
    {
        var game = new GameSession();
        // Slot 0 is selected from the start, so filling it puts the brick in hand without a call
        // to UseItem.
        game.hotbar.SetItem(0, 1007);
        game.Step();
        Assert.True(game.hotbar.block_panel!.activeSelf);
        Assert.False(game.build.is_building);
        return game;
    }

    [Fact]
    public void Shape_keys_pick_the_panels_shapes_by_place_and_the_wheel_keys_step_along_them()
    {
        using GameSession game = BlueBrick();
        game.Tap(Hotbar.ShapeButtons[3]);
        Assert.True(game.build.is_building);
        Assert.Equal((Shapes[3], 7), (game.build.block_type, game.build.current_material));
        game.Tap(Hotbar.NextShapeButton);
        Assert.Equal(Shapes[4], game.build.block_type);
        // Two steps back from place 4 lead to place 2.
        game.Tap(Hotbar.PreviousShapeButton);
        game.Tap(Hotbar.PreviousShapeButton);
        Assert.Equal(Shapes[2], game.build.block_type);
        game.Tap(Hotbar.ShapeButtons[0]);
        // Stepping back from the first shape wraps round to the last.
        game.Tap(Hotbar.PreviousShapeButton);
        Assert.Equal(Shapes[^1], game.build.block_type);
    }

    [Fact]
    public void A_wall_of_ten_blocks_takes_one_key_between_blocks_and_never_the_mouse()
    {
        using GameSession game = BlueBrick();
        game.MoveTo(new Vector3(0f, CreativeMapScene.GroundTop, 0f));
        game.Tap(Hotbar.ShapeButtons[0]);
        for (int i = 0; i < 10; i++)
        {
            // Placing a block ends the placement, so each later block needs this key to start
            // again with the same shape. The first was started by the shape key above.
            if (i > 0) game.Tap(Hotbar.BuildAgainButton);
            Assert.True(game.build.is_building, $"block {i} is ready to place");
            // The near half of the cell, so the ray meets the ground before the block beside it.
            game.AimAt(new Vector3(i - 5f, CreativeMapScene.GroundTop, 3.7f));
            Assert.True(GuiManager.Current!.rotate_button!.activeSelf, "the rotate hint shows while placing");
            game.Tap("Fire");
            Assert.False(game.build.is_building);
            Assert.False(GuiManager.Current!.rotate_button!.activeSelf, "the rotate hint goes with the placement");
        }
        GameObject[] wall = GameObject.FindGameObjectsWithTag(Block.Tag);
        Assert.Equal(10, wall.Length);
        // An object made from a template carries its name with "(Clone)" added, so this checks
        // that the shape stayed the same for all ten.
        Assert.All(wall, b => Assert.Equal("Block" + Shapes[0] + "(Clone)", b.name));
        // Sorted, since the order in which tagged objects are found is not part of the test. The
        // rounded positions must be -5 to 4, so a gap or two blocks in one cell fails.
        Assert.Equal(Enumerable.Range(-5, 10), wall.Select(b => (int)MathF.Round(b.transform.position.x)).Order());
    }

    [Fact]
    public void Shape_keys_do_nothing_unless_a_block_is_in_hand()
    {
        using var game = new GameSession();
        game.hotbar.SetItem(0, 101);
        game.Step();
        // The sword is in hand, so neither the shape keys, the build-again key nor the next-shape
        // key may start a placement.
        foreach (string key in Hotbar.ShapeButtons.Append(Hotbar.BuildAgainButton).Append(Hotbar.NextShapeButton)) game.Tap(key);
        Assert.False(game.build.is_building);
    }

    [Theory]
    [InlineData(1007)]
    [InlineData(1003)]
    public void The_shape_pictures_show_the_material_in_hand(int item)
    {
        using var game = new GameSession();
        game.hotbar.SetItem(0, item);
        game.Step();
        // The id minus 1000 is the material number that picks the icon, so 1007 looks for the
        // pictures of material 7.
        int material = item - 1000;
        // Compares sprite instances, not just names, so it relies on loading a path again giving
        // the same object the button shows.
        foreach (BuildTypeButton shape in game.hotbar.block_panel!.GetComponentsInChildren<BuildTypeButton>())
            Assert.Same(Resources.Load<Sprite>(ResourcePaths.ShapeIcon(shape.type, material)), shape.picture!.sprite);
    }
}
