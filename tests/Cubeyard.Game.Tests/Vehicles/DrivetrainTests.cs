/*
 * Checks the drivetrain's torque, braking, steering, direction and engine speed against worked
 * numbers. Each test builds its own CarFixture, writes the input fields straight onto the
 * drivetrain, advances the physics and then reads the wheel colliders, so no state passes between
 * tests. Tests that expect the car to drive clear the handbrake input first. An input shows in the
 * outputs only after a physics step, so assertions follow a call to Physics or StepUntil.
 */
using Cubeyard.Game.Vehicles;

namespace Cubeyard.Game.Tests.Vehicles;

public class DrivetrainTests
{
    /// <summary>
    /// Positions in the fixture's wheel list: the rear pair, which gets the motor torque, comes
    /// first, and the front pair, which steers, follows.
    /// </summary>
    private const int RearLeft = 0, RearRight = 1, FrontLeft = 2, FrontRight = 3;

    [Fact]
    public void Full_gas_at_rest_splits_the_torque_over_the_driven_pair_and_the_front_wheels_get_none()
    {
        using var car = new CarFixture();
        car.UseDrivetrainDefaults();
        car.drivetrain.inputHandbrake = 0f;
        car.drivetrain.inputGas = 1f;
        car.Physics(1);

        Assert.Equal(1600f, car.Collider(RearLeft).motorTorque, 3);
        Assert.Equal(1600f, car.Collider(RearRight).motorTorque, 3);
        Assert.Equal(0f, car.Collider(FrontLeft).motorTorque);
        Assert.Equal(0f, car.Collider(FrontRight).motorTorque);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(0f, car.Collider(i).brakeTorque));
    }

    /// <summary>
    /// Steering falls in a straight line from 25 degrees at rest to 6.25 at 100 km/h and stays
    /// there: at 50 km/h it is halfway, (25 + 6.25) / 2 = 15.625. Drive does not fade in the same
    /// way; it is still the full 1600 at 50 and is gone at 101.
    /// </summary>
    [Theory]
    [InlineData(0f, 25f, 1600f)]
    [InlineData(50f, 15.625f, 1600f)]
    [InlineData(101f, 6.25f, 0f)]
    [InlineData(150f, 6.25f, 0f)]
    public void Speed_cuts_the_steering_to_a_quarter_and_the_drive_at_the_cap(float kmh, float steer, float torque)
    {
        using var car = new CarFixture();
        car.UseDrivetrainDefaults();
        car.FloatAt(kmh);
        car.drivetrain.inputHandbrake = 0f;
        car.drivetrain.inputGas = 1f;
        car.drivetrain.inputSteering = 1f;
        car.Physics(1);

        Assert.Equal(kmh, car.drivetrain.speed, 1);
        Assert.Equal(steer, car.Collider(FrontLeft).steerAngle, 3);
        Assert.Equal(steer, car.Collider(FrontRight).steerAngle, 3);
        Assert.Equal(0f, car.Collider(RearLeft).steerAngle);
        Assert.Equal(torque, car.Collider(RearLeft).motorTorque, 3);
    }

    /// <summary>
    /// The drive cut looks at the wheel's own speed as well as the car's. Floating keeps the two
    /// apart: the rear wheels reach 100 km/h while the body stays under 1 km/h.
    /// </summary>
    [Fact]
    public void A_driven_wheel_spinning_at_the_cap_loses_its_drive_while_the_car_is_slower()
    {
        using var car = new CarFixture();
        car.UseDrivetrainDefaults();
        car.FloatAt(0f);
        car.drivetrain.inputHandbrake = 0f;
        car.drivetrain.inputGas = 1f;
        // In the air the motor spins the rear wheels up with nothing to hold them.
        car.host.StepUntil(() => car.wheels[RearLeft].wheelCollider!.wheelSpeed >= 100f, 5f, "the rear wheels to spin up");
        car.Physics(1);

        Assert.True(car.drivetrain.speed < 1f);
        Assert.Equal(0f, car.Collider(RearLeft).motorTorque);
        // The engine speed is held at its top value, so the comparison can be exact even if the
        // wheel has overshot 100.
        Assert.Equal(7000f, car.drivetrain.engineRPM);
    }

    /// <summary>
    /// The delay is counted in physics steps: direction stays 1 for nine steps and flips on the
    /// tenth, so the fifth of a second is ten steps of 0.02 s. Until then the backward input acts
    /// as the foot brake, 1000 / 4 wheels = 250 each.
    /// </summary>
    [Fact]
    public void Holding_back_at_rest_brakes_for_a_fifth_of_a_second_then_drives_backwards()
    {
        using var car = new CarFixture();
        car.UseDrivetrainDefaults();
        car.drivetrain.inputHandbrake = 0f;
        car.drivetrain.inputBrake = 1f;
        for (int step = 1; step < 10; step++)
        {
            car.Physics(1);
            Assert.Equal(1, car.drivetrain.direction);
            Assert.Equal(250f, car.Collider(FrontLeft).brakeTorque, 3);
            Assert.Equal(0f, car.Collider(RearLeft).motorTorque);
        }
        car.Physics(1);
        Assert.Equal(-1, car.drivetrain.direction);

        // The flip and the drive are checked on separate steps: the reverse torque is read one
        // step after the direction changes.
        car.Physics(1);
        Assert.Equal(-1600f, car.Collider(RearLeft).motorTorque, 3);
        Assert.Equal(0f, car.Collider(FrontLeft).brakeTorque);
        car.Physics(50);
        Assert.True(car.body.velocity.z < -2f, $"reversing at {car.body.velocity}");

        // In reverse the forward stick brakes.
        car.drivetrain.inputGas = 1f;
        // The backward input is still held at 1 here, so this also shows that both inputs together
        // brake without leaving reverse.
        car.Physics(1);
        Assert.Equal(-1, car.drivetrain.direction);
        Assert.Equal(250f, car.Collider(FrontLeft).brakeTorque, 3);
    }

    /// <summary>
    /// The limit itself counts as released: 0.26 keeps reverse, while exactly 0.25 returns the
    /// direction to 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -1)]
    [InlineData(0.26f, -1)]
    [InlineData(0.25f, 1)]
    [InlineData(0.2f, 1)]
    public void Reverse_lasts_while_the_backward_stick_stays_above_a_quarter(float backward, int direction)
    {
        using var car = new CarFixture();
        car.drivetrain.inputHandbrake = 0f;
        car.drivetrain.inputBrake = 1f;
        // Fifteen steps are enough to pass the ten-step delay, so the car is in reverse before the
        // input is eased.
        car.Physics(15);
        Assert.Equal(-1, car.drivetrain.direction);

        car.drivetrain.inputBrake = backward;
        car.Physics(1);
        Assert.Equal(direction, car.drivetrain.direction);
    }

    [Fact]
    public void Holding_back_while_moving_brakes_and_never_engages_reverse()
    {
        using var car = new CarFixture();
        car.UseDrivetrainDefaults();
        car.FloatAt(20f);
        car.drivetrain.inputHandbrake = 0f;
        car.drivetrain.inputBrake = 0.8f;
        for (int i = 0; i < 50; i++)
        {
            // Writing the speed back before each step (20 / 3.6 = about 5.56 m/s) keeps the car
            // from slowing to a stop, where holding back would rightly engage reverse. Fifty steps
            // is five times the delay needed at rest.
            car.body.velocity = new Cubeyard.Engine.Mathematics.Vector3(0f, 0f, 20f / 3.6f);
            car.Physics(1);
            Assert.Equal(1, car.drivetrain.direction);
        }
        // A partial input scales the brake: 0.8 * 1000 / 4 wheels = 200.
        Assert.Equal(200f, car.Collider(RearLeft).brakeTorque, 3);
    }

    [Fact]
    public void A_handbrake_only_wheel_builds_up_its_torque_and_lets_go_at_once()
    {
        using var car = new CarFixture();
        car.UseDrivetrainDefaults();
        // Foot brakes in front, handbrake alone on the rear: two brake wheels share the brake.
        car.wheels[RearLeft].isBrake = false;
        car.wheels[RearRight].isBrake = false;
        car.drivetrain.OnExitCar();
        Assert.Equal((0f, 0f, 0f, 1f), (car.drivetrain.inputGas, car.drivetrain.inputBrake, car.drivetrain.inputSteering, car.drivetrain.inputHandbrake));

        // The build-up starts from the torque already on the wheel, so it has to begin at zero for
        // the sequence below to hold.
        car.Collider(RearLeft).brakeTorque = 0f;
        var torques = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            car.Physics(1);
            torques.Add(car.Collider(RearLeft).brakeTorque);
        }
        // Each step closes half of the gap to 5000: 0 to 2500, then 3750, then 4375. Release is
        // not eased; one step brings it to zero.
        Assert.Equal(new[] { 2500f, 3750f, 4375f }, torques);
        Assert.Equal(0f, car.Collider(FrontLeft).brakeTorque);
        car.Physics(40);
        Assert.Equal(5000f, car.Collider(RearLeft).brakeTorque, 1);

        car.drivetrain.inputHandbrake = 0f;
        car.Physics(1);
        Assert.Equal(0f, car.Collider(RearLeft).brakeTorque);
    }

    /// <summary>
    /// With all four wheels braking, each takes a quarter. The rear wheels add the handbrake's 5000
    /// to the foot brake's 1000, giving 1500, and the front wheels get only 250.
    /// </summary>
    [Fact]
    public void The_handbrake_adds_five_times_the_brake_on_wheels_with_both_brakes()
    {
        using var car = new CarFixture();
        car.UseDrivetrainDefaults();
        car.drivetrain.inputHandbrake = 1f;
        car.drivetrain.inputBrake = 1f;
        car.Physics(1);

        Assert.Equal((1000f + 5000f) / 4f, car.Collider(RearLeft).brakeTorque, 3);
        Assert.Equal(1000f / 4f, car.Collider(FrontLeft).brakeTorque, 3);
    }

    /// <summary>
    /// The average of the two driven wheels, held between 0 and 100 km/h, maps onto 650 to 7000.
    /// Both 50/50 and 40/60 average 50, giving 650 + 6350 * 0.5 = 3825; rolling backwards idles at
    /// 650.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 650f)]
    [InlineData(50f, 50f, 3825f)]
    [InlineData(40f, 60f, 3825f)]
    [InlineData(-30f, -30f, 650f)]
    [InlineData(100f, 100f, 7000f)]
    [InlineData(150f, 120f, 7000f)]
    public void The_engine_speed_follows_the_driven_pair_from_idle_to_the_top(float left, float right, float rpm)
    {
        using var car = new CarFixture();
        car.UseDrivetrainDefaults();
        // The wheels stop measuring, so the speeds set here are the ones the drivetrain reads.
        foreach (RDX_Wheels w in car.wheels) w.wheelCollider!.enabled = false;
        car.wheels[RearLeft].wheelCollider!.wheelSpeed = left;
        car.wheels[RearRight].wheelCollider!.wheelSpeed = right;
        // A front speed far from the rear ones would shift the result if the undriven wheels were
        // counted.
        car.wheels[FrontLeft].wheelCollider!.wheelSpeed = 99f;
        car.Physics(1);

        Assert.Equal(rpm, car.drivetrain.engineRPM, 2);
    }

    [Fact]
    public void A_parked_car_idles_and_the_wheels_read_its_speed_as_it_drives()
    {
        using var car = new CarFixture();
        Assert.Equal(650f, car.drivetrain.engineRPM, 1);
        Assert.True(car.drivetrain.speed < 0.5f);

        car.drivetrain.inputHandbrake = 0f;
        car.drivetrain.inputGas = 1f;
        car.host.StepUntil(() => car.drivetrain.speed >= 30f, 10f, "30 km/h");
        // The free-rolling front wheels read close to the car's own speed.
        Assert.InRange(car.wheels[FrontLeft].wheelCollider!.wheelSpeed, 26f, 32f);
        Assert.True(car.drivetrain.engineRPM > 2500f, $"engine at {car.drivetrain.engineRPM}");
        Assert.All(car.wheels, w => Assert.True(w.wheelCollider!.isGrounded));
    }
}
