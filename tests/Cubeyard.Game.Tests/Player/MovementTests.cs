/*
 * Runs the player's movement frame by frame and reads the rigidbody, controller and camera after
 * the steps. Walker owns a GameSession, lets the player settle on the ground in its constructor,
 * and passes placement, axes, taps and steps on to the session. An axis keeps its value until it
 * is set again, so a test sets it back to 0 before measuring something else. Most limits are read
 * from the controller's own fields, such as playerSpeed and AirControl, while jump speeds and
 * tolerances are literals.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Env;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;

namespace Cubeyard.Game.Tests.Player;

/// <summary>Single play with one physics step per frame, the player standing still on the ground.</summary>
public sealed class Walker : IDisposable
{
    public GameSession game { get; } = new();

    public Walker()
    {
        // Per-step limits such as GroundControl are compared frame against frame, so a frame
        // holding two physics steps, or none, would spoil those checks.
        game.host.frameTime = 0.02f;
        // 25 frames of 0.02 s give the player half a second to come to rest; tests rely on being
        // grounded from their first line.
        game.Step(25);
    }

    public PlayerControllerRigidbody controller => game.player.GetComponent<PlayerControllerRigidbody>()!;
    public Rigidbody body => game.player.GetComponent<Rigidbody>()!;
    public Transform camera => controller.camera!;
    public Vector3 velocity => body.velocity;
    /// <summary>
    /// Leaves out y, so falling or jumping does not count as walking speed.
    /// </summary>
    public float horizontalSpeed => new Vector2(velocity.x, velocity.z).magnitude;

    /// <summary>Puts the player's feet at a point at rest.</summary>
    public void Place(Vector3 feet)
    {
        // Move first, then clear the velocity, so that speed left from an earlier part of a test
        // does not leak into the next measurement.
        game.MoveTo(feet);
        body.velocity = Vector3.zero;
    }

    public void Axis(string axis, float value) => game.host.SetAxis(axis, value);

    /// <summary>One frame with the button down (its physics step runs before the press is read), then one with it up.</summary>
    public void Tap(string button) => game.host.Tap(button);

    public void Step(int steps = 1) => game.Step(steps);

    public void Dispose() => game.Dispose();
}

public class MovementTests
{
    /// <summary>
    /// High enough that the player is still airborne after the short falls these tests step
    /// through.
    /// </summary>
    private static readonly Vector3 High = new(0f, 30f, 0f);

    [Fact]
    public void The_ground_ray_finds_the_ground_under_the_feet_and_nothing_in_the_air()
    {
        using var w = new Walker();
        Assert.True(w.controller.grounded);
        Assert.True(MathF.Abs(w.game.player.transform.position.y - CreativeMapScene.GroundTop) < 0.05f, $"stands at {w.game.player.transform.position.y}");
        // This height bounds the reach of the ground ray: one that still touched ground after a
        // single step of falling from 0.3 up would fail here.
        w.Place(new Vector3(0f, CreativeMapScene.GroundTop + 0.3f, 0f));
        w.Step();
        Assert.False(w.controller.grounded);
    }

    [Fact]
    public void On_the_ground_the_speed_changes_by_at_most_the_ground_control_per_step_both_ways()
    {
        using var w = new Walker();
        w.Axis("Vertical", 1f);
        var speeds = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            w.Step();
            speeds.Add(w.horizontalSpeed);
        }
        // Pairs each speed with the next, nine pairs from ten samples. This covers speeding up
        // only; braking is measured after the axis is released.
        Assert.All(speeds.Zip(speeds.Skip(1)), p => Assert.True(p.Second - p.First <= w.controller.GroundControl + 1e-3f, $"{p.First} to {p.Second}"));
        // The pairs above never compare the first sample with the standstill before it, so it gets
        // bounds of its own.
        Assert.True(speeds[0] is > 0.7f and <= 1.001f, $"first step {speeds[0]}");
        Assert.True(MathF.Abs(speeds[^1] - w.controller.playerSpeed) < 0.25f, $"walks at {speeds[^1]}");
        Assert.True(w.velocity.z > 0f && MathF.Abs(w.velocity.x) < 0.01f, "walks where the body faces");

        w.Axis("Vertical", 0f);
        float before = w.horizontalSpeed;
        w.Step();
        Assert.True(before - w.horizontalSpeed is > 0.9f and < 1.2f, $"braked from {before} to {w.horizontalSpeed}");
    }

    [Fact]
    public void Any_deflection_of_the_stick_walks_at_full_speed_along_it()
    {
        using var w = new Walker();
        // A stick at (0.2, 0.2) is only about 0.28 long, yet full speed is expected, so only its
        // direction may count. At a speed of 5 that is about 3.54 on x and on z.
        w.Axis("Horizontal", 0.2f);
        w.Axis("Vertical", 0.2f);
        w.Step(12);
        Assert.True(MathF.Abs(w.horizontalSpeed - w.controller.playerSpeed) < 0.25f, $"walks at {w.horizontalSpeed}");
        Assert.True(MathF.Abs(w.velocity.x - w.velocity.z) < 0.05f, "diagonally");
    }

    [Fact]
    public void In_the_air_steering_is_limited_to_the_air_control_and_a_fast_fall_leaves_less_of_it()
    {
        using var w = new Walker();
        // From rest the wanted change is purely forward, so the whole AirControl goes into
        // horizontal speed in one step.
        w.Place(High);
        w.Axis("Vertical", 1f);
        w.Step();
        Assert.Equal(w.controller.AirControl, w.horizontalSpeed, 3);

        w.Place(High);
        // Has to follow Place, which zeroes the velocity. The vertical part then uses up most of
        // the limit: 0.2 x 5 / 11.18 leaves about 0.089 forward instead of 0.2.
        w.body.velocity = new Vector3(0f, -10f, 0f);
        w.Step();
        // The wanted change is (0, 10, 5): its length limit leaves 0.2 x 5 / sqrt(125) for the forward part.
        Assert.Equal(0.2f * 5f / MathF.Sqrt(125f), w.horizontalSpeed, 3);
    }

    [Fact]
    public void A_jump_leaves_only_from_the_ground_and_one_asked_for_in_the_air_is_dropped()
    {
        using var w = new Walker();
        w.Tap("Jump");
        w.Step();
        Assert.True(w.velocity.y > 4.5f, $"rises at {w.velocity.y}");
        // 1.2 seconds, long enough to rise, come down and be grounded again.
        w.Step(60);
        Assert.True(w.controller.grounded);

        w.Place(High);
        w.Tap("Jump");
        w.Step();
        Assert.True(w.velocity.y < 0f, $"rises at {w.velocity.y} in the air");
        // A request that was kept instead of dropped would fire later, on landing.
        Assert.False(w.controller.jump);
    }

    [Fact]
    public void A_jump_asked_for_while_flying_stays_pending_and_fires_on_the_first_grounded_step_after_flight()
    {
        using var w = new Walker();
        // Fly is a toggle: this call starts the flight and the second one below ends it.
        w.controller.Fly();
        w.Tap("Jump");
        w.Step(20);
        Assert.True(w.controller.jump);
        // Zero vertical speed shows that neither gravity nor the pending jump acted during the
        // flight.
        Assert.Equal(0f, w.velocity.y, 3);
        w.controller.Fly();
        w.Step();
        Assert.True(w.velocity.y > 4.5f, $"rises at {w.velocity.y}");
        Assert.False(w.controller.jump);
    }

    [Fact]
    public void A_flying_player_follows_the_camera_without_gravity_and_passes_through_blocks()
    {
        using var w = new Walker();
        var wall = new GameObject("Wall");
        // The wall is centred 2 ahead and 1 thick, and reaches from y -1 to 3, so level flight at
        // y 1 runs straight into it.
        wall.transform.position = new Vector3(0f, 1f, w.game.player.transform.position.z + 2f);
        wall.AddComponent<BoxCollider>().size = new Vector3(6f, 4f, 1f);
        w.Place(new Vector3(0f, 1f, w.game.player.transform.position.z));
        w.controller.Fly();
        // As a trigger the capsule overlaps blocks without being pushed back by them.
        Assert.True(w.game.player.GetComponent<CapsuleCollider>()!.isTrigger);
        float startY = w.game.player.transform.position.y;
        w.Step(50);
        Assert.Equal(startY, w.game.player.transform.position.y, 3);

        Vector3 start = w.game.player.transform.position;
        // The target is level with the camera, so forward has no vertical part and the height
        // should hold.
        w.controller.Look(w.camera.position + new Vector3(0f, 0f, 10f));
        w.Axis("Vertical", 1f);
        w.Step(50);
        Vector3 moved = w.game.player.transform.position - start;
        // 50 steps of 0.02 s make one second, so the distance covered can be compared directly
        // with the speed.
        Assert.True(moved.z > 0.9f * w.controller.fly_speed, $"flew {moved}");
        Assert.Equal(startY, w.game.player.transform.position.y, 2);

        // Equal offsets up and ahead tilt the view by 45 degrees. With the axis still held, each
        // direction gets about 0.71 of fly_speed, above the 0.6 asked for.
        w.controller.Look(w.camera.position + new Vector3(0f, 10f, 10f));
        start = w.game.player.transform.position;
        w.Step(50);
        moved = w.game.player.transform.position - start;
        Assert.True(moved.y > 0.6f * w.controller.fly_speed && MathF.Abs(moved.y - moved.z) < 0.2f, $"climbed {moved}");
    }

    [Fact]
    public void Two_quick_presses_of_jump_switch_fly_mode_instead_of_jumping()
    {
        using var w = new Walker();
        w.Tap("Jump");
        // With the two frames of Tap this puts the presses five frames, or 0.1 s, apart.
        w.Step(3);
        w.Tap("Jump");
        Assert.True(w.controller.isFlying);
        // The second press must be spent on the switch; a request left over would wait out the
        // flight and fire once it ends on the ground.
        Assert.False(w.controller.jump);
        // A second passes before the height is sampled, so that what is left of the first jump's
        // rise does not count as drift.
        w.Step(50);
        float y = w.game.player.transform.position.y;
        w.Step(25);
        Assert.Equal(y, w.game.player.transform.position.y, 3);

        // More than two seconds after the last press, the next two taps form a pair of their own.
        w.Step(30);
        w.Tap("Jump");
        w.Step(3);
        w.Tap("Jump");
        Assert.False(w.controller.isFlying);
        Assert.False(w.game.player.GetComponent<CapsuleCollider>()!.isTrigger);
        w.Step(100);
        Assert.True(w.controller.grounded, "back on the ground");
    }

    [Fact]
    public void A_seated_player_neither_walks_nor_falls_and_keeps_a_jump_for_later()
    {
        using var w = new Walker();
        w.Place(High);
        GameEvents.RaisePlayerStateChanged(PlayerState.Sit);
        // The seat is recorded one frame after the event, so the check covers only what happens
        // once the player is seated.
        w.Step();
        Vector3 seat = w.game.player.transform.position;
        w.Axis("Vertical", 1f);
        w.Tap("Jump");
        w.Step(30);
        Assert.True(w.body.isKinematic);
        Assert.True(Vector3.Distance(seat, w.game.player.transform.position) < 1e-4f, $"moved to {w.game.player.transform.position}");
        Assert.True(w.controller.jump);

        GameEvents.RaisePlayerStateChanged(PlayerState.Stand);
        // The player stands up in mid-air, so the kept jump meets an ungrounded step and is
        // dropped, and the player simply falls.
        w.Step(20);
        Assert.False(w.body.isKinematic);
        Assert.True(w.game.player.transform.position.y < High.y - 0.1f, "falls once standing");
        Assert.False(w.controller.jump);
    }

    [Fact]
    public void The_camera_tilt_stops_at_straight_up_and_straight_down_and_the_body_turns_by_the_sensitivity()
    {
        using var w = new Walker();
        GlobalOptions.sensitivity = 2f;
        w.Axis("Mouse Y", 30f);
        w.Step(10);
        Assert.True(w.camera.forward.y > 0.999f, $"looks along {w.camera.forward}");
        // Past the vertical the camera's up vector would point below the horizon. Exactly at the
        // limit it is 0, hence the small tolerance.
        Assert.True(w.camera.up.y > -1e-3f, "upside down");
        w.Axis("Mouse Y", -30f);
        w.Step(10);
        Assert.True(w.camera.forward.y < -0.999f, $"looks along {w.camera.forward}");
        Assert.True(w.camera.up.y > -1e-3f, "upside down");
        w.Axis("Mouse Y", 0f);

        float yaw = w.game.player.transform.eulerAngles.y;
        w.Axis("Mouse X", 5f);
        w.Step();
        w.Axis("Mouse X", 0f);
        // DeltaAngle takes the short way round, so a turn from 355 to 5 counts as 10. Here 5 of
        // mouse movement times a sensitivity of 2 gives 10 degrees in one frame.
        Assert.Equal(10f, Mathf.DeltaAngle(yaw, w.game.player.transform.eulerAngles.y), 2);
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(89f, 89f)]
    [InlineData(120f, 90f)]
    [InlineData(-150f, -90f)]
    public void The_pitch_limit_holds_a_rotation_about_x_within_the_bounds(float angle, float held)
    {
        Quaternion q = new MouseLook().ClampPitch(Quaternion.AngleAxis(angle, Vector3.right));
        // A turn by a about x has x = sin(a/2) and w = cos(a/2), so the arctangent of their ratio,
        // doubled, gives the angle back. The ratio also cancels the quaternion's length and sign.
        // For a held 90 degrees it is 1.
        float result = 2f * Mathf.Rad2Deg * MathF.Atan(q.x / q.w);
        Assert.Equal(held, result, 2);
    }

    [Fact]
    public void Walking_bobs_the_view_and_standing_still_lets_it_settle_near_its_rest()
    {
        using var w = new Walker();
        // The bob moves the camera's parent, whose rest is the local origin, so its distance from
        // there measures the sway.
        Transform sway = w.camera.parent!;
        w.Axis("Vertical", 1f);
        float furthest = 0f;
        for (int i = 0; i < 150; i++)
        {
            w.Step();
            // The sway swings back and forth, so a single sample could fall near zero; the largest
            // one is kept.
            furthest = MathF.Max(furthest, sway.localPosition.magnitude);
        }
        Assert.True(furthest is > 0.005f and < 0.1f, $"bobbed {furthest}");
        w.Axis("Vertical", 0f);
        w.Step(300);
        Assert.True(sway.localPosition.magnitude < 0.03f, $"rests at {sway.localPosition}");
    }

    [Fact]
    public void The_character_controller_variant_walks_at_its_speed_falls_and_jumps_from_the_ground()
    {
        using var game = new GameSession();
        var walker = new GameObject("Variant");
        walker.transform.position = new Vector3(20f, 2f, 20f);
        var cc = walker.AddComponent<CharacterController>();
        cc.height = 1.8f;
        cc.radius = 0.35f;
        // Half the height of 1.8 puts the bottom of the capsule at the object's origin, so
        // position.y is the height of the feet.
        cc.center = new Vector3(0f, 0.9f, 0f);
        var eye = new GameObject("Eye");
        eye.transform.SetParent(walker.transform, false);
        eye.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        var variant = walker.AddComponent<MyCharacterController>();
        variant.camera = eye.transform;
        game.host.StepSeconds(1.5f);
        Assert.True(variant.grounded);
        Assert.True(MathF.Abs(walker.transform.position.y - CreativeMapScene.GroundTop) < 0.1f, $"stands at {walker.transform.position}");

        Vector3 start = walker.transform.position;
        game.host.SetAxis("Vertical", 1f);
        game.host.StepSeconds(1f);
        game.host.SetAxis("Vertical", 0f);
        float walked = walker.transform.position.z - start.z;
        Assert.True(MathF.Abs(walked - variant.playerSpeed) < 0.4f, $"walked {walked}");

        float ground = walker.transform.position.y;
        float highest = ground;
        game.host.Tap("Jump");
        for (int i = 0; i < 60; i++)
        {
            // The frames inside Tap are not sampled. The top comes 5 / 20 = 0.25 s after take-off,
            // so it falls within this loop.
            game.Step();
            highest = MathF.Max(highest, walker.transform.position.y);
        }
        // Up at 5 units a second against 20 of gravity: 0.625 high.
        Assert.True(MathF.Abs(highest - ground - 0.625f) < 0.1f, $"rose {highest - ground}");
        Assert.True(variant.grounded);
    }
}
