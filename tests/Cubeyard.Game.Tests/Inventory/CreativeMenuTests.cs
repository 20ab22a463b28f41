/*
 * Tests the creative menu: which items its pages hold, how a page fills with buttons over time,
 * and what picking an item does to the hotbar. A test opens the menu, may switch page with
 * ActiveCategory, then steps game time so that the buttons exist before it reads or clicks them.
 * Buttons and ItemOf turn a page's child objects back into catalogue items, so that contents can
 * be compared by name or id. The last test covers ButtonGroup, which highlights one button of a
 * row.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Core;
using Cubeyard.Game.Inventory;
using Cubeyard.Game.Tests.Support;

namespace Cubeyard.Game.Tests.Inventory;

public class CreativeMenuTests
{
    private static CreativeMenu Menu(GameSession game) => game.hotbar.creative_menu!;

    private static IEnumerable<Item?> Buttons(CreativeMenu menu, int page)
    {
        Transform root = menu.categories[page].root!;
        // Runs lazily over the live children, so each new enumeration sees the buttons added since
        // the last one.
        for (int i = 0; i < root.childCount; i++) yield return ItemOf(root.GetChild(i).gameObject);
    }

    // Reads which item a button picks by the icon it shows.
    private static Item? ItemOf(GameObject button)
    {
        Cubeyard.Engine.Rendering.Sprite? icon = button.GetComponent<CreativeSlot>()!.item_image!.sprite;
        // Matches by sprite instance, so it relies on items having icons of their own: with a
        // shared sprite the first item would win. No match gives null.
        return ItemDatabaseOf().items.FirstOrDefault(i => ReferenceEquals(i.icon, icon));
    }

    private static ItemDatabase ItemDatabaseOf() => Hotbar().GetComponent<ItemDatabase>()!;

    private static Cubeyard.Game.Inventory.Inventory Hotbar() => Cubeyard.Game.Inventory.Inventory.Current!;

    [Fact]
    public void The_pages_are_the_catalogue_ranges_in_tab_order()
    {
        using var game = new GameSession();
        // The end id is exclusive: (100, 105) covers 100 to 104, the five items page 0 shows once
        // filled.
        Assert.Equal(new[] { (100, 105), (1000, 1016), (400, 401), (500, 504), (800, 802) }, Menu(game).categories.Select(c => (c.start_id, c.end_id)));
        Assert.False(Menu(game).menu!.activeSelf);
    }

    [Fact]
    public void Opening_the_menu_twice_quickly_fills_page_0_once()
    {
        using var game = new GameSession();
        CreativeMenu menu = Menu(game);
        menu.OpenOrCloseMenu();
        menu.OpenOrCloseMenu();
        // The third call leaves the menu open after open and close. Both openings start on page 0,
        // so a fill that was not restarted cleanly would show up as duplicate buttons.
        menu.OpenOrCloseMenu();
        game.host.StepSeconds(0.5f);
        Assert.Equal(new[] { "PickAxe", "Sword", "SMG", "SCAR", "Pistol" }, Buttons(menu, 0).Select(i => i!.name));
        Assert.Empty(Buttons(menu, 1));
    }

    [Fact]
    public void A_page_is_filled_one_button_every_two_hundredths_of_a_second_in_number_order()
    {
        using var game = new GameSession();
        CreativeMenu menu = Menu(game);
        menu.OpenOrCloseMenu();
        // Half the fill interval, so that the pace of the buttons can be seen between frames.
        game.host.frameTime = 0.01f;
        menu.ActiveCategory(1);
        Assert.Single(Buttons(menu, 1));
        Assert.False(menu.categories[0].root!.gameObject.activeSelf);
        game.host.StepSeconds(0.29f);
        // The first button comes at once and 0.29 / 0.02 = 14.5 more intervals pass, so about 15
        // are there; the range leaves room for rounding of time. By 0.31 seconds the fifteenth
        // interval is over and all 16 exist.
        Assert.InRange(Buttons(menu, 1).Count(), 14, 15);
        game.host.StepSeconds(0.02f);
        Assert.Equal(Enumerable.Range(1000, 16), Buttons(menu, 1).Select(i => i!.id));
    }

    [Fact]
    public void Picking_food_adds_to_the_stack_and_picking_a_weapon_fills_the_selected_slot_and_draws_it()
    {
        using var game = new GameSession();
        CreativeMenu menu = Menu(game);
        ItemDatabase db = ItemDatabaseOf();
        menu.OpenOrCloseMenu();
        menu.ClickItem(db.Find(400)!);
        menu.ClickItem(db.Find(400)!);
        Assert.Equal(("Apple", 2), (game.hotbar.items[0].name, game.hotbar.items[0].amount));

        // Selects slot 2 while slot 1 is also empty, so the sword landing in slot 2 shows that the
        // selection decides, not the first free slot.
        game.hotbar.UseItem(2);
        menu.ClickItem(db.Find(101)!);
        Assert.Equal("Sword", game.hotbar.items[2].name);
        // The slot holds an item object of its own, so changing it, such as its ammunition, does
        // not alter the catalogue entry.
        Assert.NotSame(db.Find(101), game.hotbar.items[2]);
        Assert.Equal(2, GameManager.Current!.player_data.weapon_manager!.current_local_weapon);
        Assert.True(menu.menu!.activeSelf);
    }

    [Fact]
    public void The_pointer_over_an_item_shows_its_name_and_leaving_it_clears_the_name()
    {
        using var game = new GameSession();
        CreativeMenu menu = Menu(game);
        menu.OpenOrCloseMenu();
        menu.ActiveCategory(3);
        // Long enough for the page's four buttons, ids 500 to 503; GetChild(3) needs the last of
        // them.
        game.host.StepSeconds(0.2f);
        Text shown = menu.item_name!;
        Transform page = menu.categories[3].root!;
        EventSystem events = EventSystem.current;
        events.PointerMove(PointerEventData.MousePointerId, UiTesting.CenterOf(page.GetChild(0).gameObject));
        Assert.Equal("Horse", shown.text);
        events.PointerMove(PointerEventData.MousePointerId, UiTesting.CenterOf(page.GetChild(3).gameObject));
        Assert.Equal("Car", shown.text);
        events.PointerMove(PointerEventData.MousePointerId, new Vector2(2f, 2f));
        Assert.Equal("", shown.text);
    }

    /// <summary>
    /// Words split before a capital, but a run of capitals stays whole. The prefixes Vehicle and
    /// Mechanism are dropped, and PickAxe reads as one word.
    /// </summary>
    [Theory]
    [InlineData("BrickBlueFloor", "Brick Blue Floor")]
    [InlineData("VehicleChicken", "Chicken")]
    [InlineData("MechanismDoor", "Door")]
    [InlineData("SMG", "SMG")]
    [InlineData("SCAR", "SCAR")]
    [InlineData("PickAxe", "Pickaxe")]
    [InlineData("Apple", "Apple")]
    public void Item_names_read_as_words(string name, string shown) => Assert.Equal(shown, CreativeMenu.DisplayName(name));

    [Fact]
    public void Clicking_a_menu_button_picks_its_item()
    {
        using var game = new GameSession();
        CreativeMenu menu = Menu(game);
        menu.OpenOrCloseMenu();
        menu.ActiveCategory(4);
        game.host.StepSeconds(0.1f);
        // Buttons follow id order from 800, so child 1 is item 801, the sign.
        GameObject signButton = menu.categories[4].root!.GetChild(1).gameObject;
        UiTesting.Click(signButton);
        Assert.Equal("MechanismSign", game.hotbar.items[0].name);
        Assert.True(game.build.is_building);
    }

    [Fact]
    public void A_button_group_with_an_index_past_its_end_highlights_the_last_button_and_a_click_moves_the_highlight()
    {
        using var game = new GameSession();
        var row = new GameObject("Row", typeof(RectTransform));
        // The row stays inactive until the buttons, index and colour are set, so the group first
        // becomes active with its full setup.
        row.SetActive(false);
        var buttons = new List<Button>();
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("B" + i, typeof(RectTransform));
            go.transform.SetParent(row.transform, false);
            go.AddComponent<Image>().color = Color.gray;
            buttons.Add(go.AddComponent<Button>());
        }
        var group = row.AddComponent<ButtonGroup>();
        group.selected = 5;
        group.select_button_color = Color.red;
        row.SetActive(true);
        game.Step();
        // With three buttons the last index is 2, so 5 is brought down to 2 and written back.
        Assert.Equal(2, group.selected);
        Assert.Equal(new[] { Color.gray, Color.gray, Color.red }, buttons.Select(b => b.image!.color));
        buttons[0].onClick.Invoke();
        Assert.Equal(new[] { Color.red, Color.gray, Color.gray }, buttons.Select(b => b.image!.color));
    }
}
