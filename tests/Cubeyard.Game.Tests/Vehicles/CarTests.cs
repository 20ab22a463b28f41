/*
 * Checks the complete car from the template, standing on the flat ground that CarFixture provides.
 * Most tests switch the driver's controls on through EnableOrDisableController, set input axes on
 * the host, run fixed physics steps, and read the drivetrain, sounds or visible parts. Input
 * reaches sound and animation through the input reader, so those tests run two steps before
 * looking. The last test builds its own bare cart to see a wheel fail.
 */
using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Audio;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Vehicles;

namespace Cubeyard.Game.Tests.Vehicles;

public class CarTests
{
    [Fact]
    public void The_car_template_is_a_four_seat_vehicle_with_rear_drive_front_steering_and_a_takeover_view()
    {
        using var car = new CarFixture();
        Assert.Equal("VehicleCar(Clone)", car.car.name);
        Assert.Equal("Vehicle", car.car.tag);
        Assert.Equal(VehicleType.Car, car.vehicle.vehicle_type);
        Assert.Equal(new[] { 0, 0, 0, 0 }, car.vehicle.players);
        // The rear wheels come first, and the arrays below follow this order. Index 2 is therefore
        // the front left wheel wherever a test picks one.
        Assert.Equal(new[] { "WheelRL", "WheelRR", "WheelFL", "WheelFR" }, car.wheels.Select(w => w.wheelCollider!.name));
        Assert.Equal(new[] { true, true, false, false }, car.wheels.Select(w => w.isTraction));
        Assert.Equal(new[] { false, false, true, true }, car.wheels.Select(w => w.isSteering));
        Assert.All(car.wheels, w => Assert.True(w.isBrake));
        Assert.Equal(new[] { true, true, false, false }, car.wheels.Select(w => w.isHandbrake));
        var view = car.car.GetComponent<Engine.Networking.NetworkView>()!;
        Assert.Equal(Engine.Networking.OwnershipOption.Takeover, view.OwnershipTransfer);
        Assert.Equal(new[] { typeof(VH_Car), typeof(RDX_Audio_Network), typeof(Engine.Networking.NetworkTransformSync) }, view.ObservedComponents.Select(c => c.GetType()));
        // Parked on arrival: no driver's input reader, no anti-roll, the handbrake on.
        Assert.False(car.car.GetComponent<RDX_Inputs>()!.enabled);
        Assert.False(car.car.GetComponent<RDX_AntiRoll>()!.enabled);
        Assert.Equal(1f, car.drivetrain.inputHandbrake);
        // The collider must match the drawn wheel's radius, or the visible wheels would sink into
        // the ground or float above it.
        Assert.Equal(CarModel.WheelRadius, car.Collider(0).radius, 3);
        Assert.Equal(CarTemplate.Mass / 25f, car.Collider(0).mass, 3);
    }

    [Fact]
    public void A_parked_car_stands_on_all_four_wheels_without_jitter_or_creep()
    {
        using var car = new CarFixture();
        // The fixture has already settled the car for 100 steps, or 2 seconds. Another second
        // passes before the resting position is taken, so landing is not mistaken for jitter.
        car.Physics(50);
        Vector3 rest = car.body.position;
        // Starting from the opposite extremes lets the first sample set both bounds.
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 100; i++)
        {
            car.Physics(1);
            lowest = MathF.Min(lowest, car.body.position.y);
            highest = MathF.Max(highest, car.body.position.y);
        }
        Assert.True(highest - lowest < 0.005f, $"bobs between {lowest} and {highest}");
        Assert.True(Vector3.Distance(rest, car.body.position) < 0.01f, $"crept from {rest} to {car.body.position}");
        Assert.All(car.wheels, w => Assert.True(w.wheelCollider!.isGrounded));
        // The visible wheels rest on the ground (its top is at -0.5).
        Assert.All(car.wheels, w => Assert.Equal(-0.5f + CarModel.WheelRadius, w.wheelCollider!.modelPivot!.position.y, 2));
    }

    [Fact]
    public void Taking_the_drivers_seat_switches_the_controls_on_and_leaving_parks_the_car()
    {
        using var car = new CarFixture();
        RDX_Inputs inputs = car.car.GetComponent<RDX_Inputs>()!;
        RDX_AntiRoll antiRoll = car.car.GetComponent<RDX_AntiRoll>()!;
        RDX_Audio_Network audio = car.car.GetComponent<RDX_Audio_Network>()!;

        car.vehicle.EnableOrDisableController(true);
        Assert.True(inputs.enabled && antiRoll.enabled && audio.isSoundOn);
        // A pull back of 0.5 must arrive as brake 0.5 with no gas, since the single axis is split
        // by its sign.
        car.host.SetAxis("Vertical", -0.5f);
        car.host.SetAxis("Horizontal", 0.25f);
        car.host.Press("Handbrake");
        car.Physics(1);
        Assert.Equal((0f, 0.5f, 0.25f, 1f), (car.drivetrain.inputGas, car.drivetrain.inputBrake, car.drivetrain.inputSteering, car.drivetrain.inputHandbrake));
        car.host.Release("Handbrake");
        car.host.SetAxis("Vertical", 1f);
        car.Physics(1);
        Assert.Equal((1f, 0f, 0f), (car.drivetrain.inputGas, car.drivetrain.inputBrake, car.drivetrain.inputHandbrake));
        car.Physics(60);
        Assert.True(car.drivetrain.speed > 10f);

        car.vehicle.EnableOrDisableController(false);
        Assert.False(inputs.enabled || antiRoll.enabled || audio.isSoundOn);
        // Checked without a step in between and with the stick still fully forward, so switching
        // off has to clear the inputs itself and apply the handbrake.
        Assert.Equal((0f, 0f, 0f, 1f), (car.drivetrain.inputGas, car.drivetrain.inputBrake, car.drivetrain.inputSteering, car.drivetrain.inputHandbrake));
        // Three seconds on the handbrake must bring the car from over 10 to nearly a standstill.
        car.Physics(150);
        Assert.True(car.drivetrain.speed < 0.5f, $"still rolling at {car.drivetrain.speed}");
        Assert.All(car.car.GetComponentsInChildren<AudioSource>(), s => Assert.False(s.isPlaying));
    }

    /// <summary>
    /// The rows lie on two straight lines: the on sound goes from 0.1 to 1 with the gas, the off
    /// sound from 1 to 0. Half throttle gives 0.1 + 0.9 * 0.5 = 0.55 and 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0f, 0.1f, 1f)]
    [InlineData(0.5f, 0.55f, 0.5f)]
    public void The_engine_sound_is_louder_under_throttle_and_pitched_by_the_engine_speed(float gas, float onVolume, float offVolume)
    {
        using var car = new CarFixture();
        RDX_Audio_Network audio = car.car.GetComponent<RDX_Audio_Network>()!;
        car.vehicle.EnableOrDisableController(true);
        // Switched on a second time on purpose: the sources must be reused, so there are still two
        // and not four.
        car.vehicle.EnableOrDisableController(true);
        Assert.Equal(2, car.car.GetComponentsInChildren<AudioSource>().Length);
        AudioSource on = audio.engineOnSource!, off = audio.engineOffSource!;
        Assert.Equal(("Engine On AudioSource", "Engine Off AudioSource"), (on.gameObject.name, off.gameObject.name));
        Assert.True(on.loop && off.loop && on.isPlaying && off.isPlaying);
        Assert.Equal((1f, 1f), (on.spatialBlend, off.spatialBlend));
        Assert.Equal(GameSounds.EngineLoop, on.clip!.name);
        Assert.Equal(GameSounds.EngineIdle, off.clip!.name);

        car.host.SetAxis("Vertical", gas);
        // The sound may be set before the input reader's update in a frame: it follows one frame later.
        car.Physics(2);
        Assert.Equal(onVolume, on.volume, 4);
        Assert.Equal(offVolume, off.volume, 4);
        // The pitch runs from 0.75 at standstill to 1.25 at the maximum engine speed, and both
        // sources share it so that they blend as one engine.
        float pitch = 0.75f + 0.5f * car.drivetrain.engineRPM / car.drivetrain.maximumEngineRPM;
        Assert.Equal(pitch, on.pitch, 4);
        Assert.Equal(on.pitch, off.pitch);
    }

    [Fact]
    public void At_idle_the_engine_plays_at_about_four_fifths_pitch()
    {
        using var car = new CarFixture();
        RDX_Audio_Network audio = car.car.GetComponent<RDX_Audio_Network>()!;
        car.vehicle.EnableOrDisableController(true);
        car.Physics(1);
        // With no throttle the engine turns at 650 of 7000, so the pitch is 0.75 + 0.046, or about
        // 0.796.
        Assert.Equal(0.75f + 0.5f * 650f / 7000f, audio.engineOnSource!.pitch, 4);
        Assert.Equal(0.796f, audio.engineOnSource.pitch, 3);
    }

    [Fact]
    public void The_steering_wheel_turns_with_the_drivers_steering()
    {
        using var car = new CarFixture();
        Transform wheel = car.car.transform.Find("Body/SteeringWheel")!;
        Animator animator = car.car.GetComponent<Animator>()!;
        car.vehicle.EnableOrDisableController(true);
        car.host.SetAxis("Horizontal", 1f);
        car.Physics(2);
        // The animator gets twice the stick value. Full right gives 2 and so two turns' worth of
        // SteeringWheelDegrees, while -0.5 gives -1 and one worth the other way.
        Assert.Equal(2f, animator.GetFloat(CarTemplate.SteerParameter));
        // Clockwise as the driver sees it, on top of the column's tilt.
        Assert.True(Quaternion.Angle(Quaternion.Euler(-25f, 0f, -2f * CarTemplate.SteeringWheelDegrees), wheel.localRotation) < 0.01f);
        car.host.SetAxis("Horizontal", -0.5f);
        car.Physics(2);
        Assert.True(Quaternion.Angle(Quaternion.Euler(-25f, 0f, CarTemplate.SteeringWheelDegrees), wheel.localRotation) < 0.01f);
    }

    [Fact]
    public void The_visible_wheels_spin_with_their_wheels_and_the_front_ones_steer()
    {
        using var car = new CarFixture();
        // The model is found beneath a pivot of its own. The pivot takes the steering and the
        // model inside it the spin, so the two rotations do not mix.
        Transform frontModel = car.car.transform.Find("WheelFL Pivot/WheelFL")!;
        Transform frontPivot = car.wheels[2].wheelCollider!.modelPivot!;
        Assert.Same(frontPivot, frontModel.parent);
        car.vehicle.EnableOrDisableController(true);
        car.host.SetAxis("Vertical", 1f);
        car.host.SetAxis("Horizontal", 1f);
        car.Physics(20);

        float steer = car.Collider(2).steerAngle;
        Assert.True(steer > 5f);
        Vector3 axle = frontPivot.rotation * Vector3.right;
        // The angle is signed about the car's up axis, so steering to the wrong side would fail
        // even with the right amount.
        Assert.Equal(steer, Vector3.SignedAngle(car.car.transform.right, axle, car.car.transform.up), 0);
        // The spin is compared over three more steps while the car is already driving, using the
        // local rotation so that neither steering nor the car's own turn counts.
        Quaternion before = frontModel.localRotation;
        car.Physics(3);
        Assert.True(Quaternion.Angle(before, frontModel.localRotation) > 1f, "the model does not spin");
        // It spins about its axle only.
        Assert.True(Vector3.Angle(frontModel.localRotation * Vector3.right, Vector3.right) < 0.01f);
    }

    [Fact]
    public void A_wheel_without_a_model_reports_it_and_switches_itself_off()
    {
        using var host = new TestHost(Cubeyard.Game.Content.GameContent.Register);
        host.ExpectErrorsContaining("is missing wheel model");
        var body = new GameObject("Cart");
        body.AddComponent<Rigidbody>();
        body.AddComponent<RDX_Drivetrain>();
        var wheelObject = new GameObject("Left");
        wheelObject.transform.SetParent(body.transform, false);
        wheelObject.AddComponent<WheelCollider>();
        // The wheel component goes on last, once the body, drivetrain, parent and collider exist,
        // so the missing model is the one thing left to complain about. No frame runs before the
        // checks, so adding it is enough to trigger the report and the switch-off.
        RDX_Wheel wheel = wheelObject.AddComponent<RDX_Wheel>();

        Assert.False(wheel.enabled);
        // The message takes its names from the wheel's object and from the body it hangs under,
        // here Left and Cart.
        Assert.Contains(host.log.Errors, e => e.Contains("Left wheel of the Cart is missing wheel model. This wheel is disabled"));
    }
}
