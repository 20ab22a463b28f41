/*
 * Works the settings panel and the key bindings the way a player does, through sliders, buttons
 * and reported key presses, and checks both the immediate effect and the stored value.
 * ControlSettingsTests loads a small scene, opens the panel through SettingsKit and steps the host
 * after a change so that it can take effect. KeyHintTests goes the other way: it sets bindings
 * directly in a running GameSession and reads the texts that show them. Store is the engine's
 * key-value settings, while Settings is the game's panel.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Env;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Store = Cubeyard.Engine.Storage.Settings;
using static Cubeyard.Game.Tests.Env.SettingsKit;

namespace Cubeyard.Game.Tests.Env;

/// <summary>The settings panel's view, interface, pacing, sound and key binding choices: each takes effect at once and is stored.</summary>
public sealed class ControlSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own host,
    /// and Dispose closes it.
    /// </summary>
    private readonly TestHost host = new(Setup);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The scene has to be loaded before the panel can be opened. OpenPanel is handed the host's
    /// Step so that it can advance frames itself.
    /// </summary>
    private Settings Open()
    {
        host.LoadScene(SceneName);
        return OpenPanel(() => host.Step());
    }

    [Fact]
    public void The_field_of_view_slider_turns_the_world_cameras_at_once_and_is_stored()
    {
        Open();
        var eye = new GameObject("Eye");
        Camera camera = eye.AddComponent<Camera>();
        eye.AddComponent<ViewAngle>();
        host.Step();
        Assert.Equal(70f, camera.fieldOfView);
        // The value is rounded to whole degrees before it is used, so 95.4 must reach the camera,
        // the store and the label alike as 95.
        Widget<Slider>("FieldOfViewSlider").value = 95.4f;
        host.Step();
        Assert.Equal(95f, camera.fieldOfView);
        Assert.Equal(95f, Store.GetFloat(GameSettings.FieldOfView.key));
        Assert.Equal("95\u00b0", Widget<Text>("FieldOfViewValue").text);
        Assert.Equal(60f, Widget<Slider>("FieldOfViewSlider").minValue);
        Assert.Equal(110f, Widget<Slider>("FieldOfViewSlider").maxValue);
    }

    [Fact]
    public void The_interface_scale_grows_every_screen_canvas_at_once_in_steps_of_five_and_the_next_start_keeps_it()
    {
        Open();
        host.engine.Screen.width = 1920;
        host.engine.Screen.height = 1080;
        Canvas hud = DefaultControls.CreateCanvas("Hud").GetComponent<Canvas>()!;
        host.Step();
        // Taken while the interface scale is still at its default, so this is the factor that fits
        // the canvas to a 1920 by 1080 screen. The chosen scale multiplies it.
        float fit = hud.scaleFactor;
        // 151 snaps to the nearest step of five, 150. It is stored as a whole percentage and
        // applied as the factor 1.5.
        Widget<Slider>("InterfaceScaleSlider").value = 151f;
        host.Step();
        Assert.Equal(150, Store.GetInt(GameSettings.InterfaceScale.key));
        Assert.Equal(1.5f, Screen.uiScale);
        Assert.Equal(fit * 1.5f, hud.scaleFactor, 3);
        Assert.Equal("150 %", Widget<Text>("InterfaceScaleValue").text);

        // A canvas that needs room keeps it: 600 rows of layout in 720 pixels is 120 % at most.
        host.engine.Screen.width = 1280;
        host.engine.Screen.height = 720;
        // The height decides: 720 / 600 is 1.2, while the width would allow 1280 / 1024 = 1.25.
        // The chosen 1.5 is therefore held to 1.2 on this canvas.
        hud.smallestScaledLayout = new Vector2(1024f, 600f);
        host.Step();
        Assert.Equal(1.2f, hud.scaleFactor, 3);

        // Stands in for a restart: the live factor is put back to 1 and another scene is loaded,
        // so 1.5 can only return from the store.
        Screen.uiScale = 1f;
        host.LoadScene("Bare");
        host.Step();
        Assert.Equal(1.5f, Screen.uiScale);
    }

    [Fact]
    public void Pacing_mouse_and_volume_choices_are_stored_and_the_defaults_buttons_bring_them_back()
    {
        Open();
        UiTesting.Click("FrameRateDropdown");
        UiTesting.Click("Item 2: 60 a second");
        UiTesting.Click("VSyncToggle");
        UiTesting.Click("InvertMouseToggle");
        Widget<Slider>("MasterVolumeSlider").value = 40f;
        Widget<Slider>("EffectsVolumeSlider").value = 25f;
        host.Step();
        Assert.Equal((60, false, true, 40, 25),
            (GameSettings.FrameRateCap.value, GameSettings.VSync.value, GameSettings.InvertMouse.value, GameSettings.MasterVolume.value, GameSettings.EffectsVolume.value));

        // The five choices are spread over two groups, so both buttons are needed to bring them
        // all back.
        UiTesting.Click("DefaultGraphicsButton");
        UiTesting.Click("DefaultControlsButton");
        host.Step();
        Assert.Equal((0, true, false, 100, 100),
            (GameSettings.FrameRateCap.value, GameSettings.VSync.value, GameSettings.InvertMouse.value, GameSettings.MasterVolume.value, GameSettings.EffectsVolume.value));
        Assert.Equal(70f, GameSettings.FieldOfView.value);
        Assert.Equal(100, GameSettings.InterfaceScale.value);
    }

    /// <summary>
    /// 60 has an entry of its own. 100 has none and shows as the next higher one, entry 3. 1000
    /// lies above all the caps on offer and falls back to entry 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(60, 2)]
    [InlineData(100, 3)]
    [InlineData(1000, 0)]
    public void A_stored_frame_rate_cap_shows_as_its_entry_or_the_next_higher_one(int cap, int entry)
        => Assert.Equal(entry, Settings.EntryOfFrameRateCap(cap));

    /// <summary>
    /// Slots count from 0 in code but from 1 in the object names, so slot 1 is the object "Bind2".
    /// </summary>
    private static GameObject Binding(InputAction action, int slot) => UiTesting.Find("Keys" + action.name).transform.Find("Bind" + (slot + 1))!.gameObject;

    private static string Shown(InputAction action, int slot) => Binding(action, slot).GetComponentInChildren<Text>()!.text;

    /// <summary>The window reports a key going down (and, a frame later, up) with the modifiers held.</summary>
    private void Press(InputKey key, KeyModifiers held = KeyModifiers.None)
    {
        host.engine.Input.ReportKey(key, InputKey.None, held);
        host.Step();
        // A released key no longer counts as held, so its own modifier is taken out: RightAlt goes
        // down with Alt and comes up with none. F pressed with Control keeps Control in both
        // reports.
        host.engine.Input.ReportKey(InputKey.None, key, held & ~KeyChord.ModifierOf(key));
        host.Step();
    }

    [Fact]
    public void A_binding_is_chosen_by_pressing_a_key_after_clicking_it_and_a_key_taken_twice_shows_red()
    {
        Open();
        UiTesting.Click("KeysTab");
        host.Step();
        // The dash marks a slot without a key; Rotate starts with R alone.
        Assert.Equal(("R", "\u2013"), (Shown(InputActions.Rotate, 0), Shown(InputActions.Rotate, 1)));
        Assert.Equal(KeyBindingList.Help, Widget<Text>("KeyStatus").text);

        // The click only puts the slot into waiting, and the next key pressed fills it. The first
        // slot keeps R.
        UiTesting.Click(Binding(InputActions.Rotate, 1));
        host.Step();
        Assert.Equal(KeyBindingList.Waiting, Shown(InputActions.Rotate, 1));
        Press(InputKey.T);
        Assert.Equal(new[] { new KeyChord(InputKey.R), new KeyChord(InputKey.T) }, Bindings.Of(InputActions.Rotate));
        // Both slots of an action are stored together in one setting, separated by a comma.
        Assert.Equal("R, T", Store.GetString(GameSettings.Keys[InputActions.IndexOf(InputActions.Rotate)].key));
        Assert.Equal("T", Shown(InputActions.Rotate, 1));

        // Jump on R as well: both show red, and the line says which two actions share it.
        UiTesting.Click(Binding(InputActions.Jump, 0));
        // R already belongs to Rotate. The binding is still accepted, and the clash is only shown.
        Press(InputKey.R);
        Assert.Equal(KeyBindingList.conflict_color, Binding(InputActions.Jump, 0).GetComponentInChildren<Text>()!.color);
        Assert.Equal(KeyBindingList.conflict_color, Binding(InputActions.Rotate, 0).GetComponentInChildren<Text>()!.color);
        Assert.Contains("Jump", Widget<Text>("KeyStatus").text);
        Assert.Contains("Turn the block", Widget<Text>("KeyStatus").text);

        // A modifier held with a key joins it; a modifier alone binds itself once let go; Esc keeps what was there; Backspace clears.
        UiTesting.Click(Binding(InputActions.Fire, 1));
        // Control goes down in a frame of its own and must not be bound yet. When F follows with
        // Control still held, the two become a single chord.
        host.engine.Input.ReportKey(InputKey.LeftControl, InputKey.None, KeyModifiers.Control);
        host.Step();
        Press(InputKey.F, KeyModifiers.Control);
        Assert.Equal(new KeyChord(InputKey.F, KeyModifiers.Control), Bindings.Of(InputActions.Fire)[1]);
        Assert.Equal("Ctrl+F", Shown(InputActions.Fire, 1));
        UiTesting.Click(Binding(InputActions.Sit, 1));
        Press(InputKey.RightAlt, KeyModifiers.Alt);
        // A modifier bound alone is stored as a plain key, without the Alt flag that was held
        // while it was pressed.
        Assert.Equal(new KeyChord(InputKey.RightAlt), Bindings.Of(InputActions.Sit)[1]);
        UiTesting.Click(Binding(InputActions.Use, 0));
        Press(InputKey.Escape);
        Assert.Equal(new[] { new KeyChord(InputKey.E) }, Bindings.Of(InputActions.Use));
        UiTesting.Click(Binding(InputActions.Use, 0));
        Press(InputKey.Backspace);
        Assert.Empty(Bindings.Of(InputActions.Use));
        Assert.Equal("\u2013", Shown(InputActions.Use, 0));

        UiTesting.Click("DefaultKeysButton");
        host.Step();
        Assert.Equal(new[] { new KeyChord(InputKey.R) }, Bindings.Of(InputActions.Rotate));
        Assert.Equal(new[] { new KeyChord(InputKey.E) }, Bindings.Of(InputActions.Use));
        // Going back to the defaults removes the stored entry instead of writing the default keys
        // into it.
        Assert.False(Store.HasKey(GameSettings.Keys[InputActions.IndexOf(InputActions.Jump)].key));
        Assert.Equal(KeyBindingList.Help, Widget<Text>("KeyStatus").text);
    }

    /// <summary>
    /// Modifiers and keys are written by name, so One is readable and the digit 5 is not. None is
    /// refused as well, since it stands for no key.
    /// </summary>
    [Theory]
    [InlineData("Control+Z", true, "Ctrl+Z")]
    [InlineData("MouseMiddle", true, "Middle button")]
    [InlineData("Shift+One", true, "Shift+1")]
    [InlineData("Kp7", true, "Num 7")]
    [InlineData("Banana", false, "")]
    [InlineData("Shift+Control+Z", false, "")]
    [InlineData("Super+Z", false, "")]
    [InlineData("5", false, "")]
    [InlineData("None", false, "")]
    public void Stored_bindings_read_back_and_unreadable_ones_are_left_out(string text, bool readable, string label)
    {
        Assert.Equal(readable, KeyChord.TryParse(text, out KeyChord chord));
        if (!readable) return;
        Assert.Equal(label, chord.label);
        // What is read must be written back unchanged, or saving the bindings would alter a stored
        // list.
        Assert.Equal(text, chord.ToString());
    }

    [Fact]
    public void A_hand_edited_list_keeps_what_it_can_read_and_two_at_most()
    {
        // No scene is loaded in this test, so it enters the engine itself before using the static
        // Store and Bindings.
        using var _ = host.engine.Enter();
        // Banana cannot be read and is dropped, the second Space is a repeat, J takes the second
        // place and K finds both taken.
        Store.SetString(GameSettings.Keys[InputActions.IndexOf(InputActions.Jump)].key, "Banana, Space, Space, J, K");
        Assert.Equal(new[] { new KeyChord(InputKey.Space), new KeyChord(InputKey.J) }, Bindings.Of(InputActions.Jump));
        Store.SetString(GameSettings.Keys[InputActions.IndexOf(InputActions.Jump)].key, "");
        Assert.Empty(Bindings.Of(InputActions.Jump));
        // Fill puts the label of the bound key in place of {Jump}; without a key it is the same
        // dash that the panel shows.
        Assert.Equal("\u2013", Bindings.Fill("{Jump}"));
    }
}

/// <summary>The HUD's key hints and the controls overlay show the keys in force.</summary>
public sealed class KeyHintTests
{
    [Fact]
    public void A_rebound_key_shows_on_the_hud_buttons_and_in_the_controls_overlay()
    {
        using var game = new GameSession();
        game.Step("rebind rotate, the first slot and the shapes", () =>
        {
            Bindings.Set(InputActions.Rotate, 0, new KeyChord(InputKey.T));
            Bindings.Set(InputActions.Slots[0], 0, new KeyChord(InputKey.MouseSide));
            // Adding i to Kp1 relies on the number pad keys following each other in InputKey, so
            // the eight shapes get Num 1 to Num 8 in order.
            for (int i = 0; i < InputActions.Shapes.Length; i++) Bindings.Set(InputActions.Shapes[i], 0, new KeyChord(InputKey.Kp1 + i));
        });
        game.Step("show the rotate button", () => Hud.Panels!.ActiveRotateButton(true));
        game.Step();
        game.Check("the hints name the new keys", () =>
        {
            Assert.Equal("Rotate  [T]", UiTesting.Find("RotateButton").GetComponentInChildren<Text>()!.text);
            Assert.Equal("Side button", UiTesting.Find("Slot0").transform.Find("Key")!.GetComponent<Text>()!.text);
            GameObject overlay = UiTesting.Find("ControlsOverlay");
            // The overlay is switched on before its texts are gathered, since the search below
            // does not ask for inactive objects.
            overlay.SetActive(true);
            string[] keys = overlay.GetComponentsInChildren<Text>().Where(t => t.name.StartsWith("Keys", StringComparison.Ordinal)).Select(t => t.text).ToArray();
            Assert.Contains("T", keys);
            // All the shape keys share one line, joined by spaces, and the wheel hint at its end
            // stays whatever the bindings are.
            Assert.Contains("Num 1 Num 2 Num 3 Num 4 Num 5 Num 6 Num 7 Num 8, Shift + wheel", keys);
        });
    }
}
