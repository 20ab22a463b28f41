/*
 * Starts single play with chosen settings, feeds it touches, clicks, key taps or axis values, and
 * steps frames before reading the HUD, which picks up such changes as frames run. Desktop builds
 * the usual session with its settings in place before the scene loads, and Shown reads visibility
 * by object name. Since Desktop also marks the controls overlay as already seen, the first-start
 * test creates a plain GameSession instead.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Env;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Ui;

namespace Cubeyard.Game.Tests.Ui;

/// <summary>What of the HUD shows for desktop play and for touch play, the frame time, the buttons a key lights, and the controls overlay.</summary>
public class HudOptionsTests
{
    /// <summary>
    /// These are object names in the HUD, and each must occur there exactly once, or Shown throws.
    /// </summary>
    private static readonly string[] TouchOnly = { "Joystick", "JumpButton", "FireButton", "TouchPad", "TouchPadFire" };

    /// <summary>
    /// Passing true includes inactive objects, so a hidden control is found and gives false where
    /// Single would otherwise throw. Reading activeInHierarchy also counts a control as hidden when
    /// only its parent panel is off.
    /// </summary>
    private static bool Shown(string name)
        => GuiManager.Current!.GetComponentsInChildren<Transform>(true).Single(t => t.name == name).gameObject.activeInHierarchy;

    /// <summary>
    /// The callback runs before the scene loads, so the HUD starts with these values. The engine is
    /// made current first because the settings are static, and ControlsShown keeps the overlay from
    /// opening over the HUD. The caller's settings come last and can override it.
    /// </summary>
    private static GameSession Desktop(Action? settings = null) => new(host =>
    {
        host.Use();
        GameSettings.ControlsShown.Set(true);
        settings?.Invoke();
    });

    [Fact]
    public void A_desktop_player_sees_no_touch_controls_until_a_touch_or_the_setting_asks_for_them()
    {
        using (GameSession game = Desktop())
        {
            game.Step();
            foreach (string name in TouchOnly) Assert.False(Shown(name), name + " shows on the desktop");
            Assert.True(Shown("ChatButton"), "key hints stay");

            // The flag stands for a touch without simulating one. The HUD follows it on the next
            // frame, in both directions.
            game.host.engine.Input.lastInputWasTouch = true;
            game.Step();
            foreach (string name in TouchOnly) Assert.True(Shown(name), name + " hides in touch play");
            game.host.engine.Input.lastInputWasTouch = false;
            game.Step();
            foreach (string name in TouchOnly) Assert.False(Shown(name), name + " stays after keys were used");
        }
        // No touch happens in this session, so the setting alone has to bring the controls up.
        using (GameSession touch = Desktop(() => GameSettings.TouchControls.Set(true)))
        {
            touch.Step();
            foreach (string name in TouchOnly) Assert.True(Shown(name), name + " hides although the setting asks for it");
        }
    }

    [Fact]
    public void The_settings_panel_switches_the_touch_controls_and_the_frame_time()
    {
        using GameSession game = Desktop();
        UiTesting.Click("SettingsButton");
        // The panel gets a frame to open before its toggles are clicked.
        game.Step();
        UiTesting.Click("TouchControlsToggle");
        UiTesting.Click("FrameTimeToggle");
        UiTesting.Click("CloseButton");
        game.Step();
        // Both ends are checked: the toggles must reach the stored settings, and the HUD must
        // follow them.
        Assert.True(GameSettings.TouchControls.value && GameSettings.FrameTime.value);
        Assert.True(Shown("Joystick"));
        Assert.True(Shown("FrameTime"));
    }

    [Fact]
    public void The_frame_time_is_off_by_default_and_its_key_switches_it_and_the_setting()
    {
        using GameSession game = Desktop();
        game.Step();
        // The reference is kept so that the label's own active flag can be read while it is off as
        // well as on.
        GameObject frameTime = GuiManager.Current!.transform.Find("FrameTime")!.gameObject;
        Assert.False(frameTime.activeSelf);
        // The key has to change the label and the stored setting together, so both are checked
        // after each tap.
        game.Tap(HudOptions.FrameTimeButton);
        Assert.True(frameTime.activeSelf);
        Assert.True(GameSettings.FrameTime.value);
        game.Tap(HudOptions.FrameTimeButton);
        Assert.False(frameTime.activeSelf);
        Assert.False(GameSettings.FrameTime.value);
    }

    /// <summary>
    /// Each row names either a virtual button or an axis and leaves the other empty. Opposite
    /// directions share one axis and differ in sign: forward is Vertical at 1, back is Vertical at
    /// -1.
    /// </summary>
    [Theory]
    [InlineData("MainPanel/JumpButton", "Jump", "", 0f)]
    [InlineData("MainPanel/FireButton", "Fire", "", 0f)]
    [InlineData("MainPanel/RotateButton", "Rotate", "", 0f)]
    [InlineData("CarPanel/ForwardButton", "", "Vertical", 1f)]
    [InlineData("CarPanel/BackButton", "", "Vertical", -1f)]
    [InlineData("CarPanel/LeftButton", "", "Horizontal", -1f)]
    [InlineData("CarPanel/RightButton", "", "Horizontal", 1f)]
    [InlineData("CarPanel/HandbrakeButton", "Handbrake", "", 0f)]
    public void A_button_lights_while_the_key_that_drives_it_is_held(string path, string button, string axis, float value)
    {
        using GameSession game = Desktop(() => GameSettings.TouchControls.Set(true));
        Transform hud = GuiManager.Current!.transform;
        GameObject panel = hud.Find(path.Split('/')[0])!.gameObject;
        // The car panel is hidden while the player is on foot, so the panel and the button are
        // switched on by hand to let the button run.
        panel.SetActive(true);
        hud.Find(path)!.gameObject.SetActive(true);
        game.Step();
        Image image = hud.Find(path)!.GetComponent<Image>()!;
        // The unlit colour is read before any input, as the reference for both comparisons below.
        Color normal = image.color;
        if (button.Length > 0) game.host.Press(button);
        else game.host.SetAxis(axis, value);
        game.Step(2);
        Assert.True(hud.Find(path)!.GetComponent<KeyLight>()!.isLit);
        Assert.NotEqual(normal, image.color);
        // An axis is not returned to zero but turned the other way. The back button, lit at -1,
        // must go dark at 1, which shows that the light depends on the sign and not just on any
        // movement.
        if (button.Length > 0) game.host.Release(button);
        else game.host.SetAxis(axis, -value);
        game.Step(2);
        Assert.Equal(normal, image.color);
    }

    [Fact]
    public void The_controls_overlay_opens_on_the_first_start_only_and_its_key_toggles_it()
    {
        // ControlsShown is left alone here, so the overlay opens by itself and the game then
        // records that it was shown.
        using (var first = new GameSession())
        {
            first.Step();
            GameObject overlay = UiTesting.Find("ControlsOverlay");
            Assert.True(overlay.activeSelf, "a first start shows the controls");
            Assert.True(GameSettings.ControlsShown.value);
            // Each entry of HudTemplate.Controls must have one text whose name starts with "Keys".
            Assert.Equal(HudTemplate.Controls.Length, overlay.GetComponentsInChildren<Text>().Count(t => t.name.StartsWith("Keys", StringComparison.Ordinal)));
            first.Tap(HudOptions.ControlsButton);
            Assert.False(overlay.activeSelf);
            first.Tap(HudOptions.ControlsButton);
            Assert.True(overlay.activeSelf);
            UiTesting.Click("CloseControlsButton");
            Assert.False(overlay.activeSelf);
        }
        using GameSession later = Desktop();
        // Desktop sets ControlsShown before loading, which is the state a start after the first
        // one finds.
        later.Step();
        Assert.False(GuiManager.Current!.transform.Find("ControlsOverlay")!.gameObject.activeSelf);
    }
}
