/*
 * Checks the on-screen driving buttons of CarControl. Tests call its Down and Up methods, step the
 * host, and read the outcome both from the control and from the virtual axes. Steering ramps with
 * elapsed time while the throttle jumps, and enabling or disabling the panel decides whether its
 * axes are registered.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Input;
using Cubeyard.Game.Vehicles;

namespace Cubeyard.Game.Tests.Vehicles;

public class CarControlTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly CarControl control;

    public CarControlTests()
    {
        // A fixed frame of 0.02 seconds makes the ramps countable: 0.14 per frame when steering
        // and 0.18 when recentring.
        host.frameTime = 0.02f;
        control = new GameObject("Car panel").AddComponent<CarControl>();
    }

    public void Dispose() => host.Dispose();

    private (float x, float y) Axes() => (VirtualInput.GetAxis("Horizontal"), VirtualInput.GetAxis("Vertical"));

    [Fact]
    public void Steering_ramps_to_full_lock_in_a_seventh_of_a_second_and_back_to_centre_in_a_ninth()
    {
        control.DownLeft();
        host.Step(5);
        Assert.Equal(-0.7f, control.x, 4);
        Assert.Equal(-0.7f, Axes().x, 4);
        // Three more frames would reach -1.12, so this checks the stop at full lock.
        host.Step(3);
        Assert.Equal(-1f, control.x);

        control.UpLeft();
        host.Step(5);
        Assert.Equal(-1f + 0.9f, control.x, 4);
        // The wheel is at -0.1 and a full step of 0.18 would carry it past the middle, so it must
        // stop at exactly zero.
        host.Step(1);
        Assert.Equal(0f, control.x);

        control.DownRight();
        host.Step(2);
        Assert.Equal(0.28f, control.x, 4);
        // With both held the left move comes first and the right one undoes it.
        control.DownLeft();
        // Each frame goes from 0.28 down to 0.14 and back up, so ten frames change nothing.
        host.Step(10);
        Assert.Equal(0.28f, control.x, 4);
    }

    [Fact]
    public void From_part_lock_the_wheel_recentres_after_seven_tenths_over_nine_seconds()
    {
        control.DownLeft();
        host.Step(5, 0.02f);
        control.UpLeft();
        // One long frame of about 0.078 seconds does the whole return from -0.7, which shows that
        // the ramp follows time and not the number of frames.
        host.Step(1, 0.7f / 9f);
        Assert.Equal(0f, control.x, 5);
        Assert.Equal(0f, Axes().x, 5);
    }

    [Fact]
    public void The_throttle_is_the_last_button_pressed_and_any_release_lets_go()
    {
        control.DownForward();
        host.Step();
        Assert.Equal(1f, Axes().y);
        control.DownBack();
        host.Step();
        Assert.Equal(-1f, Axes().y);
        // Back is still held here, yet releasing forward zeroes the throttle.
        control.UpForward();
        host.Step();
        Assert.Equal(0f, Axes().y);
        control.DownForward();
        control.UpBack();
        host.Step();
        Assert.Equal(0f, Axes().y);
    }

    [Fact]
    public void The_panel_replaces_the_joysticks_axes_while_shown_and_removes_them_when_hidden()
    {
        control.enabled = false;
        var joystick = new VirtualAxis("Horizontal");
        VirtualInput.RegisterVirtualAxis(joystick);
        joystick.Update(0.5f);
        Assert.Equal(0.5f, Axes().x);

        control.enabled = true;
        control.DownRight();
        host.Step();
        Assert.Equal(control.x, Axes().x);
        // The joystick still updates its own axis object, but that is no longer the one registered
        // under the name.
        joystick.Update(-1f);
        Assert.Equal(control.x, Axes().x);

        control.enabled = false;
        Assert.False(VirtualInput.AxisExists("Horizontal"));
        Assert.False(VirtualInput.AxisExists("Vertical"));
        Assert.Equal(0f, Axes().x);
    }
}
