/*
 * Opens and closes panels from a state where the cursor is locked for looking around, and checks
 * the lock state after each step. Looking provides that state. The tests cover one panel toggled
 * by a key, one with a text field, two open at once, a sign that shows its panel before it takes
 * the cursor, and a panel closed while the player is dead.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Ui;
using Cubeyard.Game.World;
using Hotbar = Cubeyard.Game.Inventory.Inventory;

namespace Cubeyard.Game.Tests.Ui;

/// <summary>A panel opened while the mouse looks around frees the cursor for itself; closing it gives the cursor back to the look.</summary>
public sealed class PanelCursorTests
{
    /// <summary>
    /// The lock is set by hand after the scene has loaded. It is the state that closing the last
    /// panel has to bring back.
    /// </summary>
    private static GameSession Looking()
    {
        var game = new GameSession();
        Cursor.lockState = CursorLockMode.Locked;
        return game;
    }

    private static InputField Field(string name) => UiTesting.Find(name).GetComponent<InputField>()!;

    [Fact]
    public void The_creative_menu_opened_from_its_slot_key_frees_the_cursor_and_closing_it_captures_it()
    {
        using GameSession game = Looking();
        game.Tap(Hotbar.SlotButtons[7]);
        Assert.True(game.hotbar.creative_menu!.menu!.activeSelf);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        // The same key closes the menu again, so each tap must flip both the menu and the cursor.
        game.Tap(Hotbar.SlotButtons[7]);
        Assert.False(game.hotbar.creative_menu.menu.activeSelf);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
    }

    [Fact]
    public void The_save_menu_gives_its_name_field_the_keyboard_and_its_close_button_captures_the_cursor()
    {
        using GameSession game = Looking();
        UiTesting.Click("SaveMenuButton");
        game.Step();
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        // The name field must have the focus without a click, so that typing goes to it at once.
        Assert.True(Field("SaveNameField").isFocused);
        UiTesting.Click("CloseSaveMenuButton");
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
    }

    [Fact]
    public void The_player_list_and_the_settings_free_the_cursor_and_give_it_back_only_when_both_are_shut()
    {
        using GameSession game = Looking();
        GameObject list = UiTesting.Find("PlayerList").transform.Find("PlayerListPanel")!.gameObject;
        // Activating the panel object counts as opening it: the cursor must be free straight away,
        // with no frame in between.
        list.SetActive(true);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        UiTesting.Click("SettingsButton");
        game.Step();
        // The settings are still open, so closing the list must not lock the cursor. Only the
        // second close does.
        list.SetActive(false);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        UiTesting.Click("CloseButton");
        game.Step();
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
    }

    [Fact]
    public void Looking_at_a_sign_keeps_the_look_and_the_use_key_opens_its_panel_for_writing()
    {
        using GameSession game = Looking();
        game.build.SpawnBlockOfflineMod("MechanismSign", new Vector3(0, 0, -2), Quaternion.identity, BuildType.Sign, 1);
        game.Step();
        // The sign stands two units from the origin, and the aim is at a point 0.85 above its
        // base. The time that follows lets its panel come up.
        game.AimAt(new Vector3(0, 0.85f, -2f));
        game.host.StepSeconds(0.3f);
        Assert.True(GuiManager.Current!.plate_settings_panel!.activeSelf);
        // Looking at the sign shows the panel, but the cursor stays locked until the use key is
        // tapped.
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);

        game.Tap("Use");
        game.Step();
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        InputField text = Field("SignText");
        Assert.True(text.isFocused);
        UiTesting.Type("Town hall");
        // Enter has two effects to check: the text is stored on the sign's Mechanism, and the
        // cursor is captured again.
        UiTesting.Key(UiKey.Enter);
        Assert.Equal("Town hall", EngineObject.FindObjectOfType<Mechanism>()!.sign_text);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
    }

    [Fact]
    public void A_panel_closed_while_dead_leaves_the_cursor_free_for_the_respawn_button()
    {
        using GameSession game = Looking();
        game.Tap(Hotbar.SlotButtons[7]);
        // The player dies between opening and closing the menu, so the second tap closes it in a
        // state where the cursor must not be locked.
        GameManagerKill();
        game.Tap(Hotbar.SlotButtons[7]);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
    }

    /// <summary>
    /// Goes through TakeDamage, the player's own damage path, and relies on 100 being enough to
    /// kill a player without god mode.
    /// </summary>
    private static void GameManagerKill() => Cubeyard.Game.Core.GameManager.Current!.player_data.player_manager!.TakeDamage(100f, "Bob");
}
