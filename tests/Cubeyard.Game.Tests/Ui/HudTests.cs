/*
 * Checks the HUD's panels, its chat input line, its frame-time label and its settings button by
 * driving a real session and reading the resulting objects. Keys held or tapped go through the
 * test host, while clicks and typing go through UiTesting. The settings check is one shared
 * method, run once in single play and once in a room, because the row of buttons differs between
 * the two.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Ui;

namespace Cubeyard.Game.Tests.Ui;

public class HudTests
{
    private static Text[] Lines() => GuiManager.Current!.chat!.GetComponentsInChildren<Text>();

    /// <summary>
    /// The last row is a state without a panel. No panel's name equals null, so the comparison then
    /// expects all three to be off.
    /// </summary>
    [Theory]
    [InlineData(GuiState.Main, "MainPanel")]
    [InlineData(GuiState.Car, "CarPanel")]
    [InlineData(GuiState.FreeLook, "FreeLookPanel")]
    [InlineData((GuiState)7, null)]
    public void Each_state_shows_its_own_panel_alone_however_often_it_is_set(GuiState state, string? panel)
    {
        using var game = new GameSession();
        GuiManager gui = GuiManager.Current!;
        GameObject[] panels = { gui.gui_setup.main_panel!, gui.gui_setup.car_panel!, gui.gui_setup.free_look_panel! };
        // Starting from Car makes the other rows a real change of state. Setting the state twice
        // shows that a repeat leaves the panels as they are.
        gui.SetGuiState(GuiState.Car);
        gui.SetGuiState(state);
        gui.SetGuiState(state);
        Assert.Equal(panels.Select(p => p.name == panel), panels.Select(p => p.activeSelf));
        // Only the player on foot aims.
        Assert.Equal(state == GuiState.Main, gui.transform.Find("MainPanel/Crosshair")!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_chat_key_opens_the_line_enter_sends_it_and_the_key_must_be_let_go_before_it_opens_again()
    {
        using var game = new GameSession();
        Cubeyard.Engine.Networking.Network.NickName = "Ann";
        InputField line = GuiManager.Current!.chat_input!;
        Assert.False(line.gameObject.activeSelf);
        // Press keeps the key down until Release, so it is still held while the line is typed and
        // sent.
        game.host.Press(GuiManager.ChatButton);
        game.Step();
        Assert.True(line.gameObject.activeSelf && line.isFocused);
        Assert.False(GuiManager.Current!.chat_button!.activeSelf);
        UiTesting.Type("hello");
        UiTesting.Key(UiKey.Enter);
        Assert.False(line.gameObject.activeSelf);
        Assert.True(GuiManager.Current!.chat_button!.activeSelf);
        Assert.Equal(new[] { "<color=red>Ann:</color> hello" }, Lines().Select(t => t.text));

        // With the key still down, three frames must pass without the line opening again.
        game.Step(3);
        Assert.False(line.gameObject.activeSelf);
        // The frame after the release lets the HUD see the key up; only then does a new tap count.
        // The line comes back empty, without the text sent before.
        game.host.Release(GuiManager.ChatButton);
        game.Step();
        game.Tap(GuiManager.ChatButton);
        Assert.True(line.isFocused);
        Assert.Equal("", line.text);
    }

    [Fact]
    public void An_empty_or_cancelled_chat_line_sends_nothing()
    {
        using var game = new GameSession();
        InputField line = GuiManager.Current!.chat_input!;
        UiTesting.Click("ChatButton");
        Assert.True(line.isFocused);
        // Enter on an empty line closes it without posting, and Escape below drops text that was
        // already typed.
        UiTesting.Key(UiKey.Enter);
        UiTesting.Click("ChatButton");
        UiTesting.Type("never mind");
        UiTesting.Key(UiKey.Escape);
        Assert.False(line.gameObject.activeSelf);
        game.Step();
        Assert.Empty(Lines());
        // The direct call skips the input field, so the empty text must be turned away here as
        // well.
        GuiManager.Current!.SendMessageChat("");
        Assert.Empty(Lines());
    }

    [Fact]
    public void The_frame_time_shows_twice_a_second_and_settles_on_the_frame_rate()
    {
        // The setting is on before the scene loads, so the label runs from the first frame that is
        // measured.
        using var game = new GameSession(host =>
        {
            host.Use();
            GameSettings.FrameTime.Set(true);
        });
        Text label = UiTesting.Find("FrameTime").GetComponent<Text>()!;
        FpsDisplay display = label.GetComponent<FpsDisplay>()!;
        var shown = new List<string>();
        int refreshes = 0;
        // At 60 frames a second, 180 frames are three seconds, which gives six refreshes at two a
        // second. A refresh is recognised by the elapsed time falling instead of growing.
        for (int i = 0; i < 180; i++)
        {
            float before = display.elapsed;
            game.Step();
            if (display.elapsed < before) refreshes++;
            // Only changes of text are kept, so the first entry is the first reading shown,
            // however many frames it stayed.
            if (label.text.Length > 0 && (shown.Count == 0 || shown[^1] != label.text)) shown.Add(label.text);
        }
        Assert.Equal(6, refreshes);
        // The smoothing starts from nothing, so the first texts over-state the rate.
        Assert.Equal("16.0 ms (63 fps)", shown[0]);
        Assert.Equal("16.7 ms (60 fps)", label.text);
        // One sixtieth of a second is 16.67 ms, shown as 16.7, and one thirtieth is 33.33 ms,
        // shown as 33.3.
        Assert.Equal("16.7 ms (60 fps)", FpsDisplay.Format(1f / 60f));
        Assert.Equal("33.3 ms (30 fps)", FpsDisplay.Format(1f / 30f));
    }

    /// <summary>The top-right buttons of the HUD, from the right; the player list's only shows in a room.</summary>
    private static readonly string[] TopRow = { "ExitButton", "PlayersButton", "SaveMenuButton", "SettingsButton" };

    /// <summary>
    /// Works on whichever engine is current and leaves the settings panel open, so the caller has
    /// to close it or end the session.
    /// </summary>
    private static void SettingsOpenFromTheHudBesideTheOtherButtons()
    {
        // A button that is not found gives null and is dropped, so the same check serves single
        // play, where the players button is missing.
        Rect[] row = TopRow.Select(n => GameObject.Find(n)).Where(go => go != null).Select(go => ((RectTransform)go!.transform).GetWorldRect()).ToArray();
        // Starting j after i compares each pair once and no button with itself; four buttons make
        // six pairs.
        for (int i = 0; i < row.Length; i++)
            for (int j = i + 1; j < row.Length; j++) Assert.False(row[i].Overlaps(row[j]), TopRow[i] + " and " + TopRow[j] + " overlap");
        // The panel must be absent first, so that finding it afterwards proves the click created
        // it.
        Assert.Null(GameObject.Find("SettingsPanel(Clone)"));
        UiTesting.Click("SettingsButton");
        Assert.NotNull(GameObject.Find("SettingsPanel(Clone)"));
        Assert.NotNull(UiTesting.Find("GraphicsDropdown"));
    }

    [Fact]
    public void In_single_play_the_settings_button_opens_the_settings_panel_over_the_hud()
    {
        using var game = new GameSession();
        SettingsOpenFromTheHudBesideTheOtherButtons();
        game.Step();
        UiTesting.Click("CloseButton");
        // The panel is looked for a frame after the click, once its removal has taken effect.
        game.Step();
        Assert.Null(GameObject.Find("SettingsPanel(Clone)"));
    }

    [Fact]
    public void In_a_room_the_settings_button_opens_the_settings_panel_over_the_hud()
    {
        using var room = new GameRoom(Cubeyard.Game.Shared.GameMode.Creative_Free, "Ann");
        // This makes sure the players button is present, so the overlap check really covers the
        // fuller row.
        GameRoom.On(room[0], () => Assert.NotNull(GameObject.Find("PlayersButton")));
        GameRoom.On(room[0], SettingsOpenFromTheHudBesideTheOtherButtons);
    }
}
