/*
 * Checks that the test helpers turn any failure into a StepFailedException whose message names the
 * step, and that they stay silent on success. The failing cases are data rows, each run through
 * one shared assertion. A networked room is tested separately, because its wait also has to move a
 * clock and the frames of its clients.
 */
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Tests.Support;

namespace Cubeyard.Engine.Tests.Hosting;

public class TestStepsTests
{
    /// <summary>
    /// Each row gives a label, a call that must fail and the start of the expected message. They
    /// cover a thrown exception, a failed assertion, a false condition and a wait that runs out
    /// after 3 frames.
    /// </summary>
    public static TheoryData<string, Action, string> Failures => new()
    {
        { "a step that throws", () => TestSteps.Step("open the door", () => throw new InvalidOperationException("No door here.")), "Step \"open the door\" failed: No door here." },
        { "an assertion", () => TestSteps.Check("the door is shut", () => Assert.Equal(1, 2)), "Check \"the door is shut\" failed: Assert.Equal() Failure" },
        { "a condition", () => TestSteps.Check("the door is shut", () => false), "Check \"the door is shut\" failed: the condition does not hold." },
        { "a wait", () => TestSteps.Until("the door opens", () => false, 3, () => { }), "Until \"the door opens\" failed: it did not hold within 3 frames." },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_names_its_step(string what, Action failing, string message)
    {
        var e = Assert.Throws<StepFailedException>(failing);
        // Only the start is compared, because an assertion's own message goes on with the expected
        // and actual values.
        Assert.True(e.Message.StartsWith(message, StringComparison.Ordinal), what + ": " + e.Message);
    }

    [Fact]
    public void A_passing_check_and_a_wait_that_comes_true_go_on_quietly()
    {
        int frames = 0;
        TestSteps.Check("nothing fails", () => Assert.Equal(1, 1));
        // The last argument is what advances a frame. The condition is looked at again after each
        // one, so the wait stops at exactly 3 and not at the limit of 10.
        TestSteps.Until("three frames", () => frames == 3, 10, () => frames++);
        Assert.Equal(3, frames);
    }

    [Fact]
    public void A_rooms_wait_steps_everyone_as_many_frames_as_it_allows_then_names_itself()
    {
        using var net = new NetworkTestRoom();
        TestHost a = net.AddClient("Ann");
        // Clock and frame count are taken after Ann has been added, so anything her setup used is
        // left out of the differences below.
        long before = net.Clock.ElapsedMilliseconds;
        int frameBefore = a.engine.Time.frameCount;
        var e = Assert.Throws<StepFailedException>(() => net.Until("Ann in a room", () => NetworkTestRoom.On(a, () => Network.InRoom), frames: 30));
        Assert.StartsWith("Until \"Ann in a room\" failed", e.Message);
        Assert.Equal(30, a.engine.Time.frameCount - frameBefore);
        // 30 frames at 60 per second make 500 ms, so the shared clock and Ann's frames advance in
        // step.
        Assert.Equal(500, net.Clock.ElapsedMilliseconds - before);
    }
}
