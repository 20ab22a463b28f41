/*
 * Checks when coroutines and delayed calls run in relation to frames, game time and physics steps.
 * Each test creates a TestHost, then an object with a bare Host behaviour to own the routines, and
 * steps frame by frame while the routines note their progress in captured locals. Starting a
 * routine runs it at once to its first yield, so expected counts include that run before any step.
 */
using System.Collections;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Timing;

namespace Cubeyard.Engine.Tests.Timing;

public class RoutineTests
{
    private sealed class Host : Behaviour { }

    /// <summary>
    /// Call only while a TestHost exists, since the object needs a running engine.
    /// </summary>
    private static Host MakeHost() => new GameObject("routines").AddComponent<Host>();

    [Fact]
    public void A_routine_runs_at_once_to_its_first_yield_and_a_zero_second_wait_resumes_next_frame()
    {
        using var host = new TestHost();
        var h = MakeHost();
        var frames = new List<int>();
        IEnumerator Body()
        {
            frames.Add(Time.frameCount);
            yield return new WaitForSeconds(0f);
            frames.Add(Time.frameCount);
            yield return null;
            frames.Add(Time.frameCount);
        }
        // Moves the frame count to 1, so the entry made at the start differs from a count that
        // never moved.
        host.Step();
        h.StartCoroutine(Body());
        Assert.Equal(new[] { 1 }, frames);
        host.Step();
        Assert.Equal(new[] { 1, 2 }, frames);
        host.Step();
        Assert.Equal(new[] { 1, 2, 3 }, frames);
    }

    /// <summary>
    /// Frame times, wait, and the frame whose running total first reaches the wait. The first row
    /// has 0.45 after three frames and 0.65 after the fourth; the second reaches 0.5 exactly in
    /// frame 2; the third goes from 0.49 to 0.51 in frame 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.1f, 0.3f, 0.05f, 0.2f, 0.4f }, 0.5f, 4)]
    [InlineData(new[] { 0.3f, 0.2f, 0.01f }, 0.5f, 2)]
    [InlineData(new[] { 0.2f, 0.2f, 0.09f, 0.02f }, 0.5f, 4)]
    public void Waits_are_measured_in_game_time_across_uneven_frames(float[] frameTimes, float wait, int resumesInFrame)
    {
        using var host = new TestHost();
        var h = MakeHost();
        int resumedAt = -1;
        IEnumerator Body() { yield return new WaitForSeconds(wait); resumedAt = Time.frameCount; }
        h.StartCoroutine(Body());
        foreach (float dt in frameTimes) host.Step(1, dt);
        Assert.Equal(resumesInFrame, resumedAt);
    }

    [Fact]
    public void Stopping_routines_and_deactivating_their_object_ends_them()
    {
        using var host = new TestHost();
        var h = MakeHost();
        int ticksA = 0, ticksB = 0;
        // Ticks once at the start and once a frame: a gets 1 + 2 = 3 before it is stopped, b gets
        // 1 + 2 + 2 = 5.
        IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
        Coroutine a = h.StartCoroutine(Count(() => ticksA++));
        h.StartCoroutine(Count(() => ticksB++));
        host.Step(2);
        h.StopCoroutine(a);
        host.Step(2);
        Assert.Equal(3, ticksA);
        Assert.Equal(5, ticksB);
        h.gameObject.SetActive(false);
        // Switching the object on again must not revive the routine.
        h.gameObject.SetActive(true);
        host.Step(2);
        Assert.Equal(5, ticksB);
    }

    [Fact]
    public void Wait_until_nested_routines_and_fixed_step_waits()
    {
        using var host = new TestHost();
        var h = MakeHost();
        bool flag = false;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after inner");
            yield return new WaitUntil(() => flag);
            log.Add("flag");
            yield return new WaitForFixedUpdate();
            log.Add($"fixed {Time.inFixedTimeStep}");
        }
        Coroutine outer = h.StartCoroutine(Outer());
        Assert.Equal(new[] { "inner" }, log);
        host.Step();
        // The outer routine goes on in the same frame in which the inner one ends, with no frame
        // lost between.
        Assert.Equal(new[] { "inner", "inner done", "after inner" }, log);
        host.Step(3);
        Assert.Equal(3, log.Count);
        flag = true;
        // A frame of 0.01 s is too short for a physics step, so the routine stops at the
        // fixed-step wait.
        host.Step(1, 0.01f);
        Assert.Equal("flag", log[^1]);
        host.Step(1, 0.01f); // enough time owed now for one physics step
        Assert.Equal("fixed True", log[^1]);
        Assert.True(outer.isDone);
    }

    [Fact]
    public void Invoke_runs_later_repeats_and_can_be_cancelled()
    {
        using var host = new TestHost();
        var h = MakeHost();
        int once = 0, repeated = 0;
        h.Invoke(() => once++, 0.25f);
        h.InvokeRepeating(() => repeated++, 0.1f, 0.1f);
        host.StepSeconds(0.2f);
        Assert.Equal(0, once);
        host.StepSeconds(0.1f);
        Assert.Equal(1, once);
        // Calls fall due at 0.1, 0.2 and 0.3 s. The third lies right at the end of the time
        // stepped, so rounding decides whether it has run.
        Assert.InRange(repeated, 2, 3);
        // Without arguments it cancels what is pending on this behaviour, here the repeating call.
        h.CancelInvoke();
        int before = repeated;
        host.StepSeconds(0.5f);
        Assert.Equal(before, repeated);
        Assert.Equal(1, once);
    }
}
