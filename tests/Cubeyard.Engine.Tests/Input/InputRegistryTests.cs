/*
 * Checks how button and axis input gathers between frames and what game code then reads. Button
 * events sent to the host or to VirtualInput are read after the next Step(), which also ends the
 * down and up signals of the frame before. Axis values are read at once. Input arrives from two
 * sides, the device and on-screen widgets, and the tests check how the two combine.
 */
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Input;

namespace Cubeyard.Engine.Tests.Input;

public class InputRegistryTests
{
    [Fact]
    public void Buttons_are_down_for_exactly_the_frame_after_the_press_and_up_after_the_release()
    {
        using var host = new TestHost();
        // The press falls between frames. The first step shows it as both down and held, the
        // second as held only; the release follows the same pattern with up.
        host.Press("Fire");
        host.Step();
        Assert.True(VirtualInput.GetButtonDown("Fire"));
        Assert.True(VirtualInput.GetButton("Fire"));
        host.Step();
        Assert.False(VirtualInput.GetButtonDown("Fire"));
        Assert.True(VirtualInput.GetButton("Fire"));
        host.Release("Fire");
        host.Step();
        Assert.True(VirtualInput.GetButtonUp("Fire"));
        Assert.False(VirtualInput.GetButton("Fire"));
        host.Step();
        Assert.False(VirtualInput.GetButtonUp("Fire"));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_still_seen_as_down()
    {
        using var host = new TestHost();
        host.Press("Jump");
        // Both edges must survive into the same frame, or a tap shorter than a frame would be
        // lost. The held state follows the last event and reads false.
        host.Release("Jump");
        host.Step();
        Assert.True(VirtualInput.GetButtonDown("Jump"));
        Assert.True(VirtualInput.GetButtonUp("Jump"));
        Assert.False(VirtualInput.GetButton("Jump"));
    }

    [Fact]
    public void A_button_held_by_the_keyboard_and_a_touch_button_stays_held_until_both_let_go()
    {
        using var host = new TestHost();
        host.engine.Input.SetDeviceButton("Fire", true);
        // The touch press comes while the device still holds the button, so the device's release
        // below may withdraw only its own hold.
        VirtualInput.SetButtonDown("Fire");
        host.engine.Input.SetDeviceButton("Fire", false);
        host.Step();
        Assert.True(VirtualInput.GetButton("Fire"));
        VirtualInput.SetButtonUp("Fire");
        host.Step();
        Assert.False(VirtualInput.GetButton("Fire"));
    }

    [Fact]
    public void Axes_read_zero_until_registered_and_the_window_and_widgets_add_up()
    {
        using var host = new TestHost();
        // Reading an axis that nobody registered gives 0 and does not throw, so game code may poll
        // it before any widget exists.
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal"));
        Assert.False(VirtualInput.AxisExists("Horizontal"));
        var axis = new VirtualAxis("Horizontal");
        VirtualInput.RegisterVirtualAxis(axis);
        axis.Update(0.5f);
        Assert.Equal(0.5f, VirtualInput.GetAxisRaw("Horizontal"));
        host.SetAxis("Horizontal", -1f);
        // The two sources are added: -1 from the host and 0.5 from the widget give -0.5.
        Assert.Equal(-0.5f, VirtualInput.GetAxis("Horizontal"));
        Assert.Throws<InvalidOperationException>(() => VirtualInput.RegisterVirtualAxis(new VirtualAxis("Horizontal")));
        axis.Remove();
        Assert.False(VirtualInput.AxisExists("Horizontal"));
        // Removing the widget takes away its 0.5 but leaves the host's -1, which stays readable
        // although AxisExists is now false.
        Assert.Equal(-1f, VirtualInput.GetAxis("Horizontal"));
    }
}
