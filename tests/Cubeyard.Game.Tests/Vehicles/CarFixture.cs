using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Content;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Vehicles;

namespace Cubeyard.Game.Tests.Vehicles;

/// <summary>A headless engine with the game's content, flat ground whose top is at y = -0.5, and the car template on it.</summary>
internal sealed class CarFixture : IDisposable
{
    public const float Step = 0.02f;

    public readonly TestHost host = new(GameContent.Register);
    public readonly GameObject car;
    public readonly RDX_Drivetrain drivetrain;
    public readonly Rigidbody body;
    public readonly VH_Car vehicle;

    public CarFixture(Vector3? at = null, bool settle = true)
    {
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(2000f, 1f, 2000f);
        car = EngineObject.Instantiate(Resources.Load(CarTemplate.Path)!, at ?? Vector3.zero, Quaternion.identity);
        drivetrain = car.GetComponent<RDX_Drivetrain>()!;
        body = car.GetComponent<Rigidbody>()!;
        vehicle = car.GetComponent<VH_Car>()!;
        if (settle) Physics(100);
    }

    /// <summary>The wheel records in the template's order: rear left, rear right, front left, front right.</summary>
    public RDX_Wheels[] wheels => drivetrain.wheels;

    public WheelCollider Collider(int wheel) => drivetrain.wheels[wheel].wheelCollider!.wheelCollider!;

    /// <summary>Runs frames of one physics step each.</summary>
    public void Physics(int steps) => host.Step(steps, Step);

    /// <summary>Gives the drivetrain the numbers it has out of the box, so the documented figures apply.</summary>
    public void UseDrivetrainDefaults()
    {
        drivetrain.engineTorque = 1000f;
        drivetrain.brakeTorque = 1000f;
        drivetrain.maximumSpeed = 100f;
        drivetrain.highSpeedSteerAngle = 100f;
        foreach (RDX_Wheels w in drivetrain.wheels) w.steeringAngle = 25f;
    }

    /// <summary>Lifts the car clear of the ground with gravity off and sets it moving forward at a speed.</summary>
    public void FloatAt(float kmh)
    {
        body.useGravity = false;
        body.position = new Vector3(0f, 20f, 0f);
        Physics(1);
        body.velocity = new Vector3(0f, 0f, kmh / 3.6f);
        body.angularVelocity = Vector3.zero;
    }

    public void Dispose() => host.Dispose();
}
