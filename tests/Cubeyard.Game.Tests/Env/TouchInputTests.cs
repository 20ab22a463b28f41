/*
 * Drives the on-screen stick and the look pads with simulated touches and checks the axes they
 * publish through VirtualInput. TouchPlay must run first, because the stick and pads are then
 * looked up in the running HUD. Tests send pointer events through EventSystem.current and read the
 * result either at once or after game.Step. That difference is part of what is tested: axis values
 * of the stick change with the event, while some visual changes wait for a frame.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Env;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Ui;

namespace Cubeyard.Game.Tests.Env;

public class TouchInputTests
{
    /// <summary>Single play whose last input was a touch, so the HUD shows its touch controls.</summary>
    private static GameSession TouchPlay()
    {
        var game = new GameSession();
        // Set before the step so that the HUD already sees a touch as the last input in that
        // frame.
        game.host.engine.Input.lastInputWasTouch = true;
        game.Step();
        return game;
    }

    private const int Finger = 0;

    private static (Joystick stick, Vector2 centre) Stick()
    {
        // Single throws unless exactly one stick exists, so a HUD without touch controls fails
        // here.
        Joystick stick = EngineObject.FindObjectsOfType<Joystick>().Single();
        return (stick, UiTesting.CenterOf(stick.gameObject));
    }

    [Fact]
    public void The_stick_publishes_a_unit_direction_from_the_first_drag_and_zero_on_release()
    {
        using GameSession game = TouchPlay();
        var (stick, centre) = Stick();
        EventSystem es = EventSystem.current;
        es.PointerDown(Finger, centre);
        game.Step();
        Assert.Equal((0f, 0f), (VirtualInput.GetAxis("Horizontal"), VirtualInput.GetAxis("Vertical")));

        // The drag (1, 1) is scaled to length 1, giving 1/√2 = 0.7071 on each axis, so even a tiny
        // drag gives full deflection.
        es.PointerMove(Finger, centre + new Vector2(1f, 1f));
        Assert.Equal(0.7071f, VirtualInput.GetAxis("Horizontal"), 3);
        Assert.Equal(0.7071f, VirtualInput.GetAxis("Vertical"), 3);

        // A drag of twice the radius still publishes 1, and the knob stops at one radius from the
        // centre.
        es.PointerMove(Finger, centre + new Vector2(stick.radius * 2f, 0f));
        Assert.Equal((1f, 0f), (VirtualInput.GetAxis("Horizontal"), VirtualInput.GetAxis("Vertical")));
        Vector3 knob = stick.joy_model!.transform.position;
        Assert.Equal(stick.radius, knob.x - centre.x, 2);

        es.PointerUp(Finger, centre + new Vector2(stick.radius * 2f, 0f));
        Assert.Equal((0f, 0f), (VirtualInput.GetAxis("Horizontal"), VirtualInput.GetAxis("Vertical")));
        // The axes are zero straight after release, but the knob returns to the centre in the next
        // frame.
        game.Step();
        Assert.Equal(centre.x, stick.joy_model.transform.position.x, 2);
    }

    [Fact]
    public void An_automatic_stick_appears_under_the_finger_and_disappears_the_frame_after_release()
    {
        using GameSession game = TouchPlay();
        var (stick, centre) = Stick();
        stick.auto = true;
        var sphere = new GameObject("Base", typeof(RectTransform));
        sphere.transform.SetParent(stick.transform, false);
        stick.joy_sphere = sphere;
        Vector2 at = centre + new Vector2(20f, -10f);
        EventSystem.current.PointerDown(Finger, at);
        Assert.True(sphere.activeSelf && stick.joy_model!.activeSelf);
        Assert.Equal(at.x, sphere.transform.position.x, 2);
        // The direction is measured from the press point. Measured from the stick's centre, the
        // finger would be at (20, -15) and the vertical axis would read -0.6, not -1.
        EventSystem.current.PointerMove(Finger, at + new Vector2(0f, -5f));
        Assert.Equal(-1f, VirtualInput.GetAxis("Vertical"), 3);
        EventSystem.current.PointerUp(Finger, at);
        Assert.True(stick.joy_model.activeSelf);
        game.Step();
        Assert.False(sphere.activeSelf || stick.joy_model.activeSelf);
    }

    [Fact]
    public void A_resting_finger_on_the_look_pad_repeats_its_movement_for_two_frames_then_gives_zero()
    {
        using GameSession game = TouchPlay();
        TouchPad pad = GuiManager.Current!.touch_pad!;
        Vector2 at = UiTesting.CenterOf(pad.gameObject);
        EventSystem.current.PointerDown(Finger, at);
        game.Step();
        EventSystem.current.PointerMove(Finger, at + new Vector2(50f, -20f));
        var seen = new List<(float, float)>();
        for (int i = 0; i < 4; i++)
        {
            game.Step();
            seen.Add((VirtualInput.GetAxis("Mouse X"), VirtualInput.GetAxis("Mouse Y")));
        }
        // The move of (50, -20) arrives as a tenth of its size. The first entry is the movement
        // itself, the next two are the repeats, and the fourth is zero.
        Assert.Equal(new[] { (5f, -2f), (5f, -2f), (5f, -2f), (0f, 0f) }, seen);
        EventSystem.current.PointerUp(Finger, at);
    }

    [Fact]
    public void Holding_fire_swaps_the_look_pads_and_the_latest_pad_owns_the_axis_names()
    {
        using GameSession game = TouchPlay();
        GuiManager gui = GuiManager.Current!;
        game.host.Press("Fire");
        game.Step();
        Assert.False(gui.touch_pad!.enabled);
        Assert.True(gui.touch_pad_fire!.enabled);
        Assert.True(VirtualInput.AxisExists("Mouse X"));
        game.host.Release("Fire");
        game.Step();
        Assert.True(gui.touch_pad.enabled);
        Assert.False(gui.touch_pad_fire.enabled);

        // A second pad takes the names over; turning it off leaves no axis until the first is enabled again.
        gui.touch_pad_fire.enabled = true;
        gui.touch_pad_fire.enabled = false;
        Assert.False(VirtualInput.AxisExists("Mouse X"));
        // This pad is still enabled, so it has to go off and on again to register its axes afresh.
        gui.touch_pad.enabled = false;
        gui.touch_pad.enabled = true;
        Assert.True(VirtualInput.AxisExists("Mouse X"));
    }
}
