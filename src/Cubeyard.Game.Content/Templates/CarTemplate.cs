using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Audio;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Vehicles;

namespace Cubeyard.Game.Content.Templates;

/// <summary>
/// The car, "Vehicles/VehicleCar": the art's four-seater on a rigid body with four wheel colliders
/// built by <see cref="RDX_CreateWheelCollider"/>. Rear-wheel drive, front steering, a foot brake on
/// all four wheels and the handbrake on the rear pair, anti-roll bars front and rear, a driver's seat
/// and three passenger seats. Its network view may be taken over by a boarding driver and streams
/// the seats and health, the engine sound's values, then the pose.
/// </summary>
public static class CarTemplate
{
    public const string Path = ResourcePaths.Car;

    /// <summary>Kilograms. Heavy enough that full throttle on the driven pair stays within the tyres' grip in a straight line.</summary>
    public const float Mass = 1500f;

    /// <summary>
    /// Newton metres before the final drive: 1,120 on each rear wheel at full throttle, about two
    /// thirds of what the tyres hold, so the rear keeps enough sideways grip to corner under power.
    /// </summary>
    public const float EngineTorque = 700f;

    /// <summary>Stops from the top speed in about two seconds without locking a wheel; five times it is the handbrake, which does lock the rear.</summary>
    public const float BrakeTorque = 4000f;

    /// <summary>km/h. With the steering cut below, full lock at any speed up to this stays within the tyres' grip, so the car does not spin under power.</summary>
    public const float MaximumSpeed = 60f;

    /// <summary>km/h from which the steering is cut to a quarter.</summary>
    public const float FullSteeringCutSpeed = 45f;

    /// <summary>Degrees of the front wheels at full lock, standing still.</summary>
    public const float SteeringAngle = 22f;

    /// <summary>The float parameter of the car's animator that turns the steering wheel.</summary>
    public const string SteerParameter = "Steer";

    /// <summary>Degrees the steering wheel turns per unit of the steer parameter (twice the steering input).</summary>
    public const float SteeringWheelDegrees = 45f;

    /// <summary>The room the car needs where it is spawned: its width with the mirrors, its length, and its height up to the cabin's roof.</summary>
    public static readonly VehicleSpace Space = new(new Vector3(CarModel.Width + 0.1f, 1.7f, CarModel.Length + 0.05f));

    public static ObjectTemplate Register(GameEngine engine)
    {
        engine.Templates.RegisterAsset(VehicleSpace.PathOf(Path), Space);
        return engine.Templates.Register(Path, Build);
    }

    private static void Build(GameObject root)
    {
        root.tag = Tags.Vehicle;
        CarParts parts = CarModel.Build(root.transform);

        // The body's shape: the lower body from bumper to bumper over the wheels, and the cabin. The
        // floor sits below the wheel centres, so a car that bottoms out lands on it before the wheels'
        // ground rays start inside the ground.
        Box(root, "Body Collider", new Vector3(CarModel.Width, 0.625f, CarModel.Length), new Vector3(0f, 0.5625f, 0f));
        Box(root, "Cabin Collider", new Vector3(1.7f, 0.72f, 1.86f), new Vector3(0f, 1.24f, -0.15f));

        // Low and a little ahead of the middle: the car leans a little forward and keeps its wheels on the ground in corners.
        var com = new GameObject("COM");
        com.transform.SetParent(root.transform, false);
        com.transform.localPosition = new Vector3(0f, 0.3f, 0.1f);

        Rigidbody rigid = root.AddComponent<Rigidbody>();
        rigid.mass = Mass;
        rigid.drag = 0.05f;
        rigid.angularDrag = 0.05f;

        RDX_Wheel Wheel(Transform model) => RDX_CreateWheelCollider.CreateWheelCollider(root, model)!.GetComponent<RDX_Wheel>()!;
        RDX_Wheel fl = Wheel(parts.wheelFL), fr = Wheel(parts.wheelFR), rl = Wheel(parts.wheelRL), rr = Wheel(parts.wheelRR);

        RDX_Drivetrain drivetrain = root.AddComponent<RDX_Drivetrain>();
        drivetrain.COM = com.transform;
        // The driven pair first: the engine speed follows it.
        drivetrain.wheels = new[]
        {
            new RDX_Wheels { wheelTransform = rl.transform, wheelCollider = rl, isTraction = true, isBrake = true, isHandbrake = true },
            new RDX_Wheels { wheelTransform = rr.transform, wheelCollider = rr, isTraction = true, isBrake = true, isHandbrake = true },
            new RDX_Wheels { wheelTransform = fl.transform, wheelCollider = fl, isSteering = true, steeringAngle = SteeringAngle, isBrake = true },
            new RDX_Wheels { wheelTransform = fr.transform, wheelCollider = fr, isSteering = true, steeringAngle = SteeringAngle, isBrake = true },
        };
        drivetrain.engineTorque = EngineTorque;
        drivetrain.brakeTorque = BrakeTorque;
        drivetrain.maximumSpeed = MaximumSpeed;
        drivetrain.highSpeedSteerAngle = FullSteeringCutSpeed;
        // A fresh car stands parked, as one its driver has left.
        drivetrain.OnExitCar();

        RDX_Inputs inputs = root.AddComponent<RDX_Inputs>();
        inputs.enabled = false;

        RDX_AntiRoll antiRoll = root.AddComponent<RDX_AntiRoll>();
        antiRoll.frontLeft = fl;
        antiRoll.frontRight = fr;
        antiRoll.rearLeft = rl;
        antiRoll.rearRight = rr;
        antiRoll.enabled = false;

        root.AddComponent<RDX_RigidStabilizer>();

        RDX_Audio_Network audio = root.AddComponent<RDX_Audio_Network>();
        audio.engineOn = ResourcePaths.Asset<AudioClip>(ResourcePaths.Sound(GameSounds.EngineLoop));
        audio.engineOff = ResourcePaths.Asset<AudioClip>(ResourcePaths.Sound(GameSounds.EngineIdle));

        Animator animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = SteeringController(parts);
        RDX_DriverAnimator driver = root.AddComponent<RDX_DriverAnimator>();
        driver.driverAnimator = animator;
        driver.animatorParameter = SteerParameter;

        VH_Car car = root.AddComponent<VH_Car>();
        car.vehicle_type = VehicleType.Car;
        car.players = new List<int>(new int[parts.seats.Count]);
        car.car_controller = drivetrain;
        car.car_input = inputs;
        car.car_audio = audio;
        car.car_antiroll = antiRoll;
        car.seat_points = new List<Transform>(parts.seats);
        car.exit_points = parts.seats.Select(seat => ExitBeside(root, seat)).ToList();

        NetworkTransformSync sync = root.AddComponent<NetworkTransformSync>();
        NetworkView view = root.AddComponent<NetworkView>();
        view.OwnershipTransfer = OwnershipOption.Takeover;
        view.ObservedComponents = new List<Component> { car, audio, sync };
    }

    /// <summary>A spot on the ground beside the seat's door, clear of the car's side.</summary>
    private static Transform ExitBeside(GameObject root, Transform seat)
    {
        Vector3 local = root.transform.InverseTransformPoint(seat.position);
        var exit = new GameObject("Exit" + seat.name);
        exit.transform.SetParent(root.transform, false);
        exit.transform.localPosition = new Vector3(Math.Sign(local.x) * (CarModel.Width / 2f + 0.7f), 0.1f, local.z);
        return exit.transform;
    }

    private static void Box(GameObject root, string name, Vector3 size, Vector3 centre)
    {
        // Tagged like the car, so the boarding ray and the orbit camera know the body for the car's.
        var go = new GameObject(name) { tag = Tags.Vehicle };
        go.transform.SetParent(root.transform, false);
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.center = centre;
    }

    /// <summary>Turns the steering wheel about its column by the steer parameter, on top of its tilt.</summary>
    private static AnimatorController SteeringController(CarParts parts)
    {
        string path = parts.body.name + "/" + parts.steeringWheel.name;
        Vector3 tilt = parts.steeringWheel.localEulerAngles;
        var controller = new AnimatorController("Car");
        controller.AddParameter(SteerParameter, AnimatorControllerParameterType.Float);
        var steer = new AnimationClip("Steer", 0f)
        {
            // Positive steering is to the right: clockwise as the driver sees it, a negative turn about the column.
            procedural = p => p.SetLocalEulerAngles(path, new Vector3(tilt.x, tilt.y, -p.GetFloat(SteerParameter) * SteeringWheelDegrees)),
        };
        controller.AddState("Steer", steer);
        return controller;
    }
}
