/*
 * Drives a four-wheeled car through the physics step and checks its springs, grip, braking,
 * steering and the values the wheels report. Most tests lay a ground, drop a Car just above it and
 * run a second or more so that it settles, then set torques and steering through Car.Drive and
 * step on. Drive only stores values on the wheels; they take effect in the steps that follow.
 * Limits are loose where the outcome depends on the simulation and tight where arithmetic gives
 * the answer.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;

namespace Cubeyard.Engine.Tests.Physics;

public class WheelColliderTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// At 0.02 s a step, 50 steps make one second.
    /// </summary>
    private void StepPhysics(int steps) => host.Step(steps, 0.02f);

    /// <summary>A 1,000 kg car on four wheels set up as the car templates set them; front wheels steer, rear wheels drive.</summary>
    private sealed class Car
    {
        public readonly Rigidbody body;
        /// <summary>
        /// Front left, front right, rear left, rear right. Drive relies on this order: below 2
        /// steers, from 2 on is driven.
        /// </summary>
        public readonly WheelCollider[] wheels = new WheelCollider[4];
        public WheelCollider frontLeft => wheels[0];
        public WheelCollider rearLeft => wheels[2];

        /// <summary>
        /// Needs a running host. The position is that of the root object, level with the tops of
        /// the suspensions and not with the wheel centres.
        /// </summary>
        public Car(Vector3 position)
        {
            var root = new GameObject("car");
            root.transform.position = position;
            var box = root.AddComponent<BoxCollider>();
            box.center = new Vector3(0f, 0.4f, 0f);
            box.size = new Vector3(1.8f, 0.6f, 4f);
            body = root.AddComponent<Rigidbody>();
            body.mass = 1000f;
            body.maxAngularVelocity = 6f;
            // Low and a little forward, as car templates place it: the car leans slightly on its springs.
            body.centerOfMass = new Vector3(0f, 0.1f, 0.2f);
            // Both points of the curve have the value 1, so grip does not drop as slip grows from
            // 0.3 to 1.
            var curve = new WheelFrictionCurve { extremumSlip = 0.3f, extremumValue = 1f, asymptoteSlip = 1f, asymptoteValue = 1f, stiffness = 1.5f };
            // Local positions with z forward: the first two are the front axle, and a negative x
            // is the left side.
            Vector3[] places = { new(-0.8f, 0f, 1.4f), new(0.8f, 0f, 1.4f), new(-0.8f, 0f, -1.4f), new(0.8f, 0f, -1.4f) };
            for (int i = 0; i < 4; i++)
            {
                var w = new GameObject($"wheel{i}");
                w.transform.SetParent(root.transform, false);
                w.transform.localPosition = places[i];
                WheelCollider wheel = w.AddComponent<WheelCollider>();
                wheel.radius = 0.35f;
                wheel.suspensionDistance = 0.2f;
                // A target of 0.5 puts the rest position half way along the 0.2 travel, 0.1 below
                // the mounting point.
                wheel.suspensionSpring = new JointSpring { spring = 35000f, damper = 1500f, targetPosition = 0.5f };
                wheel.forceAppPointDistance = 0.1f;
                wheel.mass = 40f;
                wheel.wheelDampingRate = 1f;
                wheel.forwardFriction = curve;
                wheel.sidewaysFriction = curve;
                wheels[i] = wheel;
            }
        }

        public float speed => body.velocity.magnitude;

        /// <summary>
        /// Overwrites all three inputs on all four wheels, so an argument left out clears what an
        /// earlier call set. The motor torque is given to each rear wheel in full, not shared
        /// between them.
        /// </summary>
        public void Drive(float motor, float brake = 0f, float steer = 0f)
        {
            for (int i = 0; i < 4; i++)
            {
                wheels[i].motorTorque = i >= 2 ? motor : 0f;
                wheels[i].brakeTorque = brake;
                wheels[i].steerAngle = i < 2 ? steer : 0f;
            }
        }
    }

    [Fact]
    public void A_parked_car_settles_on_its_springs_and_stays_still()
    {
        Shapes.Ground();
        var car = new Car(new Vector3(0f, 0.7f, 0f));
        StepPhysics(150);

        // Rest: each spring carries a quarter of the weight at the target, half of the 0.2 travel.
        float rest = car.body.position.y;
        // Radius 0.35 plus half the travel, 0.1, gives 0.45 above the ground, with 0.02 allowed
        // either way.
        Assert.InRange(rest, 0.43f, 0.47f);
        Assert.All(car.wheels, w => Assert.True(w.isGrounded));
        // The sprung mass is an even 1000 / 4, although the centre of mass lies 0.2 ahead of the
        // middle.
        Assert.All(car.wheels, w => Assert.Equal(250f, w.sprungMass, 3));
        car.frontLeft.GetGroundHit(out WheelHit hit);
        float load = car.wheels.Sum(w => { w.GetGroundHit(out WheelHit h); return h.force; });
        // The four contact forces together must carry the weight, 1000 kg × 9.81 = 9810 N.
        Assert.InRange(load, 9810f - 50f, 9810f + 50f);
        // The margin is wide because the centre of mass lies forward: by the lever rule a front
        // wheel carries 9810 × 1.6 / 2.8 / 2, about 2803 N, some 350 more than a quarter.
        Assert.InRange(hit.force, 9810f / 4f - 400f, 9810f / 4f + 400f);
        Assert.Same("ground", hit.collider.name);
        car.frontLeft.GetWorldPose(out Vector3 wheelCentre, out _);
        // A wheel resting on ground at height 0 has its centre one radius up.
        Assert.Equal(0.35f, wheelCentre.y, 2);

        float lowest = float.MaxValue, highest = float.MinValue;
        // Stepping singly samples the height after each step, so a jitter that returns to its
        // starting height is still seen.
        for (int i = 0; i < 100; i++)
        {
            StepPhysics(1);
            lowest = MathF.Min(lowest, car.body.position.y);
            highest = MathF.Max(highest, car.body.position.y);
        }
        Assert.True(highest - lowest < 1e-3f, $"jitters between {lowest} and {highest}");
        Assert.Equal(rest, car.body.position.y, 3);
        Assert.True(car.speed < 0.01f, $"creeps at {car.body.velocity}");
        Assert.True(MathF.Abs(car.body.position.x) < 0.01f && MathF.Abs(car.body.position.z) < 0.01f, $"drifted to {car.body.position}");
    }

    [Fact]
    public void Full_motor_torque_drives_the_car_forward_with_wheels_rolling_at_its_speed()
    {
        Shapes.Ground();
        var car = new Car(new Vector3(0f, 0.5f, 0f));
        StepPhysics(50);

        car.Drive(1600f);
        StepPhysics(100);

        Assert.True(car.body.velocity.z > 8f, $"only {car.body.velocity} after 2 s");
        Assert.True(MathF.Abs(car.body.velocity.x) < 0.2f, $"pulls sideways: {car.body.velocity}");
        Assert.True(car.body.position.z > 8f);
        Assert.True(Vector3.Angle(car.body.transform.forward, Vector3.forward) < 2f, "the car turned");
        // The free front wheel rolls at the ground speed: rpm × 2π r / 60 = speed.
        float rolling = car.frontLeft.rpm * 2f * MathF.PI * 0.35f / 60f;
        Assert.True(MathF.Abs(rolling - car.body.velocity.z) < 0.05f * car.body.velocity.z, $"front wheel {rolling} m/s, car {car.body.velocity.z}");
        car.frontLeft.GetGroundHit(out WheelHit front);
        Assert.True(MathF.Abs(front.forwardSlip) < 0.05f, $"front slip {front.forwardSlip}");
        Assert.True(Vector3.Angle(front.forwardDir, Vector3.forward) < 2f);
        // The driven wheel turns at least as fast as the ground passes.
        Assert.True(car.rearLeft.rpm >= car.frontLeft.rpm * 0.99f);
    }

    [Fact]
    public void Brake_torque_stops_the_car_and_holds_it()
    {
        Shapes.Ground();
        var car = new Car(new Vector3(0f, 0.5f, 0f));
        StepPhysics(50);
        car.Drive(1600f);
        StepPhysics(100);
        float cruising = car.speed;
        Assert.True(cruising > 8f);

        // The same call takes the motor torque away, so the brakes do not work against the drive.
        car.Drive(0f, 1000f);
        StepPhysics(25);
        // Half a second of braking must take off more than 2 m/s, a mean of over 4 m/s².
        Assert.True(car.speed < cruising - 2f, $"braking from {cruising} only reached {car.speed}");
        StepPhysics(250);

        Assert.True(car.speed < 0.02f, $"still moving at {car.speed}");
        Assert.All(car.wheels, w => Assert.True(MathF.Abs(w.rpm) < 1f, $"wheel turning at {w.rpm}"));
        float z = car.body.position.z;
        // Low speed alone could hide a slow creep, so the position must also hold for another
        // second.
        StepPhysics(50);
        Assert.Equal(z, car.body.position.z, 2);
    }

    [Fact]
    public void A_car_skidding_on_locked_wheels_slides_on_along_its_path()
    {
        Shapes.Ground();
        var car = new Car(new Vector3(0f, 0.5f, 0f));
        StepPhysics(50);
        // Moving forward and to the side, every wheel held by its brake: the tyres slide, so their
        // friction works against the slide and does not turn the path towards the way the car points.
        car.body.velocity = new Vector3(3f, 0f, 10f);
        car.Drive(0f, 20000f);
        StepPhysics(10);

        Vector3 v = car.body.velocity;
        Assert.True(v.magnitude > 4f, $"stopped too soon: {v}");
        float path = MathF.Atan2(v.x, v.z) * Mathf.Rad2Deg;
        // The starting path is atan2(3, 10), about 16.7 degrees off the car's forward axis.
        // Friction straight against the slide shortens the velocity but keeps that angle.
        Assert.InRange(path, 13f, 20f);
        Assert.All(car.wheels, w => Assert.Equal(0f, w.rpm));
        car.rearLeft.GetGroundHit(out WheelHit hit);
        // A locked wheel has no rolling speed to match the ground passing under it, so its slip is
        // nearly complete.
        Assert.True(hit.forwardSlip > 0.9f, $"forward slip {hit.forwardSlip}");
        StepPhysics(100);
        Assert.True(car.speed < 0.05f, $"still sliding at {car.body.velocity}");
    }

    [Fact]
    public void A_rolling_car_without_drive_or_brake_slows_down()
    {
        Shapes.Ground();
        var car = new Car(new Vector3(0f, 0.5f, 0f));
        StepPhysics(50);
        car.Drive(1600f);
        StepPhysics(50);
        float before = car.speed;
        car.Drive(0f);
        // Five seconds of coasting must cost at least a tenth of the speed.
        StepPhysics(250);
        Assert.True(car.speed < before * 0.9f, $"from {before} to {car.speed}");
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-20f)]
    public void Steering_turns_the_car_towards_the_wheels(float steer)
    {
        Shapes.Ground();
        var car = new Car(new Vector3(0f, 0.5f, 0f));
        StepPhysics(50);
        car.Drive(800f, 0f, steer);
        StepPhysics(150);

        // Euler angles may read 340 for a turn of -20; DeltaAngle brings them into -180 to 180 so
        // that the sign shows the side.
        float yaw = Mathf.DeltaAngle(0f, car.body.rotation.eulerAngles.y);
        Assert.True(Math.Sign(yaw) == Math.Sign(steer) && MathF.Abs(yaw) > 30f, $"yaw {yaw}");
        // A positive yaw turns forward, +z, towards +x, so the sideways travel has the sign of the
        // steering.
        Assert.True(Math.Sign(car.body.position.x) == Math.Sign(steer), $"went to {car.body.position}");
        Assert.True(MathF.Abs(Mathf.DeltaAngle(0f, car.body.rotation.eulerAngles.z)) < 5f, "the car rolled over");
        car.frontLeft.GetGroundHit(out WheelHit hit);
        Assert.True(Vector3.Angle(hit.forwardDir, car.body.transform.forward) > steer * 0.5f);
        // The wheel's axle is the body's, turned by the steering; the spin turns about the axle and leaves it be.
        car.frontLeft.GetWorldPose(out _, out Quaternion pose);
        Vector3 axle = car.body.rotation * Quaternion.AngleAxis(steer, Vector3.up) * Vector3.right;
        Assert.True(Vector3.Angle(pose * Vector3.right, axle) < 1f);
    }

    [Fact]
    public void A_wheel_in_the_air_is_not_grounded_and_hangs_at_full_travel()
    {
        var car = new Car(new Vector3(0f, 20f, 0f));
        // Without gravity, and with no ground in the scene, the body stays at 20 and the wheel's
        // height can be checked exactly.
        car.body.useGravity = false;
        car.Drive(100f);
        StepPhysics(10);

        Assert.False(car.rearLeft.isGrounded);
        Assert.False(car.rearLeft.GetGroundHit(out WheelHit hit));
        Assert.Null(hit.collider);
        // A rear wheel is read because Drive gives motor torque to the rear pair only.
        Assert.True(car.rearLeft.rpm > 0f, "the motor spins a free wheel");
        car.rearLeft.GetWorldPose(out Vector3 centre, out _);
        // The mounting point at 20 less the whole travel of 0.2.
        Assert.Equal(19.8f, centre.y, 3);
        Assert.True(car.body.velocity.magnitude < 1e-4f, "a wheel in the air pushes nothing");
    }
}
