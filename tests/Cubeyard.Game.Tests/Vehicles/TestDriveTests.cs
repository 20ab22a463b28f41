/*
 * Measures how the car handles by setting axes and buttons, stepping the host and reading speed,
 * wheels and body pose. xUnit builds a new instance for each test, so each one gets its own host
 * and a freshly loaded scene. The constructor finds the car and lets it settle before any input is
 * given. The drivetrain and body fields point at the current car and must be refreshed through
 * FindCar when the scene replaces it.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using Cubeyard.Game.Content;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Vehicles;

namespace Cubeyard.Game.Tests.Vehicles;

/// <summary>The car driven from the keyboard's axes and buttons on the real test-drive scene.</summary>
public class TestDriveTests : IDisposable
{
    private readonly TestHost host = new(GameContent.Register);
    private RDX_Drivetrain drivetrain = null!;
    private Rigidbody body = null!;

    public TestDriveTests()
    {
        host.LoadScene(CarTestDrive.SceneName);
        // The scene needs a frame before its car can be looked up.
        host.Step();
        FindCar();
        host.StepSeconds(1.5f);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Fails unless there is exactly one car, so it also catches an old car left beside its
    /// replacement.
    /// </summary>
    private void FindCar()
    {
        drivetrain = Assert.Single(EngineObject.FindObjectsOfType<RDX_Drivetrain>());
        body = drivetrain.GetComponent<Rigidbody>()!;
    }

    /// <summary>
    /// Euler angles run from 0 to 360, and DeltaAngle from 0 brings them to a signed value: a lean
    /// of 350 becomes -10, which the limit of 12 in Upright can judge.
    /// </summary>
    private float Roll => Mathf.DeltaAngle(0f, body.rotation.eulerAngles.z);
    private float Pitch => Mathf.DeltaAngle(0f, body.rotation.eulerAngles.x);
    private float Yaw => body.rotation.eulerAngles.y;

    /// <summary>Degrees between where the car points and where it goes.</summary>
    private float Sideslip
    {
        get
        {
            // Vertical speed is dropped so that bouncing or falling does not count as sliding. A
            // car moving equally fast forward and sideways gives 45 degrees.
            Vector3 v = Vector3.ProjectOnPlane(body.velocity, Vector3.up);
            // Below 2 units per second the direction of travel means little, so a nearly still car
            // counts as not sliding.
            return v.magnitude < 2f ? 0f : Vector3.Angle(v, body.transform.forward);
        }
    }

    private void Upright() => Assert.True(MathF.Abs(Roll) < 12f && MathF.Abs(Pitch) < 12f, $"tipped to roll {Roll}, pitch {Pitch}");

    /// <summary>Points the parked car somewhere open.</summary>
    private void Face(float yaw)
    {
        // The rotation is set outright, so the steps after it let the suspension settle at the new
        // heading before a test begins.
        body.rotation = Quaternion.Euler(0f, yaw, 0f);
        host.StepSeconds(0.5f);
    }

    [Fact]
    public void Full_throttle_reaches_the_speed_cap_holds_it_and_the_brake_stops_the_car()
    {
        Face(180f);
        host.SetAxis("Vertical", 1f);
        host.StepUntil(() => drivetrain.speed >= CarTemplate.MaximumSpeed - 1f, 8f, "the speed cap");
        // This is the engine's clock, not the time since the throttle opened, so the 7 second
        // bound below also covers the settling in the constructor and in Face.
        double reached = host.engine.Time.time;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            Assert.InRange(drivetrain.speed, CarTemplate.MaximumSpeed - 3f, CarTemplate.MaximumSpeed + 1f);
        }
        Assert.True(reached < 7f, $"took {reached} s");
        Assert.True(MathF.Abs(body.position.x) < 0.5f && MathF.Abs(Mathf.DeltaAngle(Yaw, 180f)) < 2f, $"wandered to {body.position}, heading {Yaw}");
        // A wheel turning much faster than the car can go would mean lost grip, so each wheel is
        // held to within 5 of the cap.
        Assert.All(drivetrain.wheels, w => Assert.True(w.wheelCollider!.wheelSpeed < CarTemplate.MaximumSpeed + 5f, "a wheel spins"));

        host.SetAxis("Vertical", -1f);
        host.StepUntil(() => drivetrain.speed < 1f, 3f, "the car to stop");
        // Direction must still be 1: the held-back stick has only braked so far and has not yet
        // engaged reverse.
        Assert.Equal(1, drivetrain.direction);
        Assert.True(Vector3.Dot(body.velocity, body.transform.forward) >= 0f, "the brake pushed the car backwards");
        // Parked with the handbrake, it stays put.
        host.SetAxis("Vertical", 0f);
        host.Press("Handbrake");
        host.StepSeconds(0.5f);
        Vector3 stopped = body.position;
        host.StepSeconds(1f);
        Assert.True(Vector3.Distance(stopped, body.position) < 0.01f, $"rolled from {stopped} to {body.position}");
        Assert.True(drivetrain.speed < 0.05f);
        Upright();
    }

    [Fact]
    public void Holding_back_from_a_standstill_reverses_after_a_moment()
    {
        host.SetAxis("Vertical", -1f);
        // After six frames the stick has not been held long enough, so the car is still in
        // forward; the longer wait below passes the delay.
        host.Step(6);
        Assert.Equal(1, drivetrain.direction);
        host.StepSeconds(1.5f);
        Assert.Equal(-1, drivetrain.direction);
        Assert.True(Vector3.Dot(body.velocity, body.transform.forward) < -2f, $"moving at {body.velocity}");
        // The input reader runs after the frame's physics step; the next step sees the stick let go.
        host.SetAxis("Vertical", 0f);
        host.Step(2);
        Assert.Equal(1, drivetrain.direction);
    }

    [Fact]
    public void Full_lock_under_full_throttle_circles_without_spinning_or_tipping()
    {
        Face(180f);
        host.SetAxis("Vertical", 1f);
        host.SetAxis("Horizontal", 1f);
        float turned = 0f, last = Yaw, worstSlip = 0f;
        for (int i = 0; i < 60 * 10; i++)
        {
            host.Step();
            // Yaw wraps at 360, so the turn is summed from small signed steps: going from 350 to
            // 10 adds 20. Comparing only start and end could not show a turn of more than 180
            // degrees.
            turned += Mathf.DeltaAngle(last, Yaw);
            last = Yaw;
            worstSlip = MathF.Max(worstSlip, Sideslip);
            Upright();
        }
        Assert.True(turned > 270f, $"turned only {turned} degrees");
        Assert.True(worstSlip < 20f, $"slid at {worstSlip} degrees");
        Assert.True(drivetrain.speed > 30f, $"crawls at {drivetrain.speed}");
    }

    [Fact]
    public void The_handbrake_swings_the_rear_round()
    {
        Face(180f);
        host.SetAxis("Vertical", 1f);
        host.StepUntil(() => drivetrain.speed >= 45f, 8f, "45 km/h");
        float before = Yaw, worstSlip = 0f;
        host.SetAxis("Vertical", 0f);
        host.SetAxis("Horizontal", 1f);
        host.Press("Handbrake");
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            worstSlip = MathF.Max(worstSlip, Sideslip);
            Upright();
        }
        // Start and end are compared directly here, which works only while the swing stays under
        // 180 degrees; beyond that DeltaAngle turns negative.
        Assert.True(Mathf.DeltaAngle(before, Yaw) > 75f, $"turned {Mathf.DeltaAngle(before, Yaw)} degrees");
        Assert.True(worstSlip > 25f, $"the rear held on: {worstSlip} degrees of slide at most");
    }

    [Fact]
    public void Driving_into_the_wall_stops_the_car_dead_in_front_of_it_on_its_wheels()
    {
        host.SetAxis("Vertical", 1f);
        // The car must first be seen above 40. Without this wait the next one would be met at once
        // by the car standing at the start.
        host.StepUntil(() => drivetrain.speed > 40f, 8f, "speed");
        host.StepUntil(() => drivetrain.speed < 5f, 8f, "the crash");
        host.SetAxis("Vertical", 0f);
        host.StepSeconds(2f);

        // The nose is taken as 2.1 ahead of the body's origin, and it must come to rest between
        // 0.45 and 1 short of WallZ.
        float front = body.position.z + 2.1f;
        Assert.InRange(front, CarTestDrive.WallZ - 1f, CarTestDrive.WallZ - 0.45f);
        Assert.True(drivetrain.speed < 1f);
        Upright();
        Assert.All(drivetrain.wheels, w => Assert.True(w.wheelCollider!.isGrounded));
    }

    [Fact]
    public void A_jump_off_the_steep_ramp_lands_upright_on_all_four_wheels()
    {
        body.position = new Vector3(25f, -0.3f, 0f);
        host.StepSeconds(0.5f);
        host.SetAxis("Vertical", 1f);
        bool flew = false;
        for (int i = 0; i < 60 * 8 && body.position.z < 80f; i++)
        {
            host.Step();
            // Once set, the flag stays set: a single frame with all the wheels off the ground is
            // enough to prove the jump.
            flew |= drivetrain.wheels.All(w => !w.wheelCollider!.isGrounded);
        }
        host.SetAxis("Vertical", 0f);
        host.StepSeconds(1f);
        Assert.True(flew, "never left the ground");
        Upright();
        Assert.All(drivetrain.wheels, w => Assert.True(w.wheelCollider!.isGrounded));
    }

    [Fact]
    public void R_brings_a_fresh_car_ready_to_drive_in_place_of_the_old_one()
    {
        GameObject old = drivetrain.gameObject;
        host.Tap("Rotate");
        host.Step();
        Assert.True(old == null);
        // The fields still point at the destroyed car, so they are looked up again before anything
        // is read from them.
        FindCar();
        Assert.True(drivetrain.GetComponent<RDX_Inputs>()!.enabled);
        Assert.Same(drivetrain.transform, EngineObject.FindObjectOfType<RDX_Camera>()!.playerCar);
        host.StepSeconds(1f);
        host.SetAxis("Vertical", 1f);
        host.StepSeconds(1f);
        Assert.True(drivetrain.speed > 10f);
    }
}
