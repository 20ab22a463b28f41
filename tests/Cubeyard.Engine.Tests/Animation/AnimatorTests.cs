/*
 * Drives animators through small controllers built in code and checks the state, parameters and
 * pose that come out. A test usually creates a TestHost first, then the objects and the
 * controller, assigns the controller to an Animator, and sets parameters before stepping the host
 * by chosen frame times. Transitions are taken during those steps, while Play and Evaluate act
 * without one. The expected numbers rest on one timing rule: the frame that takes a
 * condition-driven transition does not also advance the state it enters.
 */
using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Tests.Animation;

public class AnimatorTests
{
    private static IEnumerable<string> Warnings(TestHost host) => host.log.Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message);

    /// <summary>A door: a root with a hinged "Leaf" (a handle below it) and a controller with the bool "Open".</summary>
    private static (Animator animator, Transform leaf, Transform handle) Door(float closeBlend = 0.25f)
    {
        var root = new GameObject("MechanismDoor");
        var leaf = new GameObject("Leaf").transform;
        leaf.SetParent(root.transform, false);
        var handle = new GameObject("Handle").transform;
        handle.SetParent(leaf, false);
        handle.localPosition = new Vector3(0.8f, 0f, 0f);

        // The curves address the leaf by its path below the animator's object, so the child's name
        // and the "Leaf" in both clips must stay the same. The handle has no curve and moves only
        // through its parent.
        var c = new AnimatorController("Door");
        c.AddParameter("Open", AnimatorControllerParameterType.Bool);
        var shut = new AnimationClip("Closed", 0f).SetCurve("Leaf", CurveProperty.LocalEulerAngles, new Keyframe(0f, Vector3.zero));
        var opening = new AnimationClip("Opening", 0.5f).SetCurve("Leaf", CurveProperty.LocalEulerAngles,
            new Keyframe(0f, Vector3.zero), new Keyframe(0.5f, new Vector3(0f, -90f, 0f)));
        AnimatorState closed = c.AddState("Closed", shut);
        AnimatorState open = c.AddState("Open", opening);
        closed.AddTransition(open).AddCondition(AnimatorConditionMode.If, 0f, "Open");
        // Only the way back sets a blend time. Closed to open keeps the transition's default, and
        // the test of the door relies on that being an immediate switch.
        open.AddTransition(closed).AddCondition(AnimatorConditionMode.IfNot, 0f, "Open").duration = closeBlend;

        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        return (animator, leaf, handle);
    }

    [Fact]
    public void A_door_leaf_turns_over_its_clip_and_what_hangs_on_it_turns_along()
    {
        using var host = new TestHost();
        var (animator, leaf, handle) = Door();
        host.Step(5);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
        Assert.Equal(new Vector3(0.8f, 0f, 0f), handle.position);

        // The first 0.25 s step only enters "Open" at time 0. The second brings it to 0.25 s of
        // 0.5 s, half of -90 degrees, and -45 reads back as 315. The third overshoots to 0.55 s,
        // where the clip holds its last key: -90, read as 270.
        animator.SetBool("Open", true);
        host.Step(1, 0.25f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        host.Step(1, 0.25f);
        Assert.Equal(315f, leaf.localEulerAngles.y, 1);
        host.Step(1, 0.3f);
        Assert.Equal(270f, leaf.localEulerAngles.y, 1);
        // Turned -90 degrees about y, the handle 0.8 to the right of the hinge ends up 0.8 in front of it.
        Assert.True((handle.position - new Vector3(0f, 0f, 0.8f)).magnitude < 1e-4f, handle.position.ToString());
        // Once the clip holds its last pose, further steps must leave the handle's version alone,
        // so a resting animation does not count as movement.
        uint still = handle.version;
        host.Step(10);
        Assert.Equal(still, handle.version);

        // The first step starts the 0.25 s blend without advancing it. The next 0.125 s is half of
        // the blend, so the leaf stands half-way between -90 and 0 degrees, at 315. Another 0.15 s
        // makes 0.275 s, past the end, and the rotation is exactly the closed one.
        animator.SetBool("Open", false);
        host.Step(1, 0.1f);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Closed"));
        host.Step(1, 0.125f);
        Assert.Equal(315f, leaf.localEulerAngles.y, 1);
        host.Step(1, 0.15f);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(Quaternion.identity, leaf.localRotation);
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_it_lets_through()
    {
        using var host = new TestHost();
        var go = new GameObject("Body");
        var c = new AnimatorController("Body");
        c.AddParameter("Damaged", AnimatorControllerParameterType.Trigger);
        AnimatorState idle = c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        AnimatorState hurt = c.AddState("Hurt", new AnimationClip("Hurt", 0.2f));
        idle.AddTransition(hurt).AddCondition(AnimatorConditionMode.If, 0f, "Damaged");
        hurt.AddTransition(idle).WithExitTime(1f);
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = c;

        a.SetTrigger("Damaged");
        // A pending trigger reads as true through GetBool, which lets the test see it both before
        // and after the transition uses it up.
        Assert.True(a.GetBool("Damaged"));
        host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Hurt"));
        Assert.False(a.GetBool("Damaged"));
        // 0.3 s outlasts the 0.2 s "Hurt" clip, so the exit time of 1 (the whole clip) is reached.
        // The further 0.5 s in "Idle" would lead back to "Hurt" if the trigger were still set.
        host.StepSeconds(0.3f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        host.StepSeconds(0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // A trigger withdrawn before the next step has no effect, because transitions look at
        // parameters during the step and not when they are set.
        a.SetTrigger("Damaged");
        a.ResetTrigger("Damaged");
        host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Exit_time_waits_for_the_clip_and_on_a_loop_is_tested_every_loop()
    {
        using var host = new TestHost();
        var go = new GameObject("Gun");
        var c = new AnimatorController("Gun");
        c.AddParameter("Stop", AnimatorControllerParameterType.Bool);
        AnimatorState reload = c.AddState("Reload", new AnimationClip("Reload", 1.2f));
        AnimatorState idle = c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        AnimatorState rest = c.AddState("Rest");
        // This transition has no condition, so the exit time alone opens it. The one below needs
        // both its exit time and "Stop".
        reload.AddTransition(idle).WithExitTime(1f);
        idle.AddTransition(rest).WithExitTime(0.5f).AddCondition(AnimatorConditionMode.If, 0f, "Stop");
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = c;

        // Eleven steps make 1.1 s of the 1.2 s clip, a normalized time of about 0.917 and so still
        // short of 1. The 0.2 s step then carries it past the end.
        host.Step(11, 0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Reload"));
        Assert.Equal(1.1f / 1.2f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        host.Step(1, 0.2f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // Seven steps take the idle loop about 0.7 s on, beyond its exit point at 0.5, before
        // "Stop" is set. Five more reach about 1.2, with no exit point crossed; the last four pass
        // 1.5, the half-way point of the second loop, and the transition is taken.
        host.Step(7, 0.1f);
        a.SetBool("Stop", true);
        // The idle loop is past its half-way point now; the way out opens at the next one.
        host.Step(5, 0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        host.Step(4, 0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Rest"));
    }

    [Fact]
    public void Any_state_transitions_come_first_and_do_not_restart_their_own_state()
    {
        using var host = new TestHost();
        var go = new GameObject("Player");
        var c = new AnimatorController("Player");
        c.AddParameter("Death_b", AnimatorControllerParameterType.Bool);
        c.AddParameter("Speed_f", AnimatorControllerParameterType.Float);
        AnimatorState idle = c.AddState("Idle");
        AnimatorState run = c.AddState("Run", new AnimationClip("Run", 1f, loop: true));
        AnimatorState death = c.AddState("Death", new AnimationClip("Death", 1f));
        idle.AddTransition(run).AddCondition(AnimatorConditionMode.Greater, 0.1f, "Speed_f");
        run.AddTransition(idle).AddCondition(AnimatorConditionMode.Less, 0.1f, "Speed_f");
        c.baseStateMachine.AddAnyStateTransition(death).AddCondition(AnimatorConditionMode.If, 0f, "Death_b");
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = c;

        a.SetFloat("Speed_f", 0.5f);
        host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        // "Death_b" stays true while "Death" plays, so its any-state transition keeps matching.
        // The first step enters the state at 0 and the second adds 0.25 s of a 1 s clip.
        // Restarting on each match would leave the time at 0 instead.
        a.SetBool("Death_b", true);
        host.Step(1, 0.25f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Death"));
        host.Step(1, 0.25f);
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void Play_switches_at_once_and_a_playing_state_goes_on_unless_a_time_is_given()
    {
        using var host = new TestHost();
        var go = new GameObject("Hands");
        var c = new AnimatorController("Hands");
        c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        AnimatorState fire = c.AddState("Fire", new AnimationClip("Fire", 0.4f));
        fire.tag = "Attack";
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = c;

        // No step comes between Play and the query, so the state must have changed by the time
        // Play returns.
        a.Play("Fire");
        AnimatorStateInfo info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Fire"));
        // A state answers to its short name and to the name prefixed with its layer; shortNameHash
        // is the hash of the short form only.
        Assert.True(info.IsName("Base Layer.Fire"));
        Assert.False(info.IsName("Base Layer.Idle"));
        Assert.True(info.IsTag("Attack"));
        Assert.Equal(Animator.StringToHash("Fire"), info.shortNameHash);
        Assert.Equal(0.4f, info.length, 4);

        // 0.2 s of a 0.4 s clip is 0.5. Playing the current state without a time leaves it there,
        // while an explicit time of 0 rewinds it.
        host.Step(1, 0.2f);
        a.Play("Fire");
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        a.Play("Fire", 0, 0f);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);

        // An unknown state name is not an exception: the current state goes on and a warning names
        // the missing one.
        a.Play("Missing");
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Fire"));
        Assert.Contains(Warnings(host), w => w.Contains("Missing"));
    }

    [Fact]
    public void A_speed_parameter_scales_how_fast_a_state_plays()
    {
        using var host = new TestHost();
        var go = new GameObject("Horse");
        var c = new AnimatorController("Horse");
        c.AddParameter("Speed_f", AnimatorControllerParameterType.Float).defaultFloat = 1f;
        c.AddState("Gallop", new AnimationClip("Gallop", 0.5f, loop: true)).WithSpeedParameter("Speed_f").speed = 2f;
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        // The state's speed and the parameter multiply: 2 * 1 * 0.1 s is 0.2 s of a 0.5 s clip,
        // hence 0.4.
        host.Step(1, 0.1f);
        Assert.Equal(0.4f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        // The speed is now 2 * 0.5 = 1, so the reported length equals the clip's own 0.5 s and the
        // next 0.1 s adds 0.2, giving 0.6. The parameter changes the rate from here on and does
        // not rescale the time already played.
        a.SetFloat("Speed_f", 0.5f);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).length, 3);
        host.Step(1, 0.1f);
        Assert.Equal(0.6f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        // The animator's own speed applies on top of the state's, so 0 freezes the state where it
        // is.
        a.speed = 0f;
        host.Step(1, 0.1f);
        Assert.Equal(0.6f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void A_pose_callback_swings_from_a_parameter_and_later_layers_override_by_weight()
    {
        using var host = new TestHost();
        var body = new GameObject("Body");
        var arm = new GameObject("ArmL").transform;
        arm.SetParent(body.transform, false);
        var head = new GameObject("Head").transform;
        head.SetParent(body.transform, false);

        var c = new AnimatorController("Body");
        c.AddParameter("Speed_f", AnimatorControllerParameterType.Float);
        c.AddParameter("Body_Vertical_f", AnimatorControllerParameterType.Float);
        var walk = new AnimationClip("Walk", 1f, loop: true)
        {
            procedural = p =>
            {
                // At 0.25 s the sine is 1, so the arm swings 60 * 0.5 = 30 degrees. The head turns
                // -90 / 3 = -30, read back as 330.
                p.SetLocalEulerAngles("ArmL", new Vector3(MathF.Sin(p.time * 2f * MathF.PI) * 60f * p.GetFloat("Speed_f"), 0f, 0f));
                p.SetLocalEulerAngles("Head", new Vector3(-90f * p.GetFloat("Body_Vertical_f"), 0f, 0f));
            },
        };
        c.AddState("Walk", walk);
        AnimatorControllerLayer upper = c.AddLayer("Upper");
        upper.defaultWeight = 0.5f;
        // The upper layer has a curve for the arm only, so the head keeps the base layer's pose
        // whatever weight this layer gets.
        upper.stateMachine.AddState("Aim", new AnimationClip("Aim", 0f).SetCurve("ArmL", CurveProperty.LocalEulerAngles, new Keyframe(0f, new Vector3(0f, 0f, 80f))));
        var a = body.AddComponent<Animator>();
        a.runtimeAnimatorController = c;

        a.SetFloat("Speed_f", 0.5f);
        a.SetFloat("Body_Vertical_f", 1f / 3f);
        // Layer 0 is the base and 1 is "Upper". Setting the weight here replaces the default of
        // 0.5, so the base pose can be checked alone first.
        a.SetLayerWeight(1, 0f);
        a.Evaluate(0.25f);
        Assert.Equal(30f, arm.localEulerAngles.x, 2);
        Assert.Equal(330f, head.localEulerAngles.x, 2);

        a.SetLayerWeight(1, 1f);
        // Evaluating by 0 applies the pose again with the new weight without moving the walk on,
        // so the arm's base angle stays at 30 for both comparisons.
        a.Evaluate(0f);
        Assert.Equal(new Vector3(0f, 0f, 80f), arm.localEulerAngles);
        a.SetLayerWeight(1, 0.5f);
        a.Evaluate(0f);
        // A partial weight blends the rotations by Slerp, not the Euler angles one by one, so the
        // expected value has to be built the same way.
        Assert.Equal(Quaternion.Slerp(Quaternion.Euler(30f, 0f, 0f), Quaternion.Euler(0f, 0f, 80f), 0.5f), arm.localRotation);
        Assert.Equal(330f, head.localEulerAngles.x, 2);
    }

    [Fact]
    public void Unknown_parameters_and_paths_warn_once_and_change_nothing()
    {
        using var host = new TestHost();
        var go = new GameObject("Thing");
        var c = new AnimatorController("Thing");
        c.AddState("Still", new AnimationClip("Still", 0f).SetCurve("Nope", CurveProperty.LocalPosition, new Keyframe(0f, Vector3.one)));
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        // Three rounds repeat the same mistakes, so the single warnings asserted below show that
        // the parameter and the path are each reported once and not per call or per frame.
        for (int i = 0; i < 3; i++)
        {
            a.SetFloat("Speed_f", 1f);
            host.Step();
        }
        Assert.Equal(0f, a.GetFloat("Speed_f"));
        Assert.Single(Warnings(host), w => w.Contains("Speed_f"));
        Assert.Single(Warnings(host), w => w.Contains("Nope"));
    }

    [Fact]
    public void A_controller_that_tests_an_undefined_parameter_is_reported()
    {
        using var host = new TestHost();
        // The error must carry the misspelt name in quotes, so that the log points to the faulty
        // condition.
        host.ExpectErrorsContaining("\"Opne\"");
        var c = new AnimatorController("Typo");
        AnimatorState a = c.AddState("A"), b = c.AddState("B");
        a.AddTransition(b).AddCondition(AnimatorConditionMode.If, 0f, "Opne");
        var animator = new GameObject("X").AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        host.Step();
        Assert.Single(host.log.Errors);
        // A condition on an undefined parameter does not let its transition through, so the first
        // state stays current.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
    }
}
