using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Timing;

namespace Cubeyard.Game.Vehicles;

/// <summary>
/// Turns the four driver inputs into steer angles, motor and brake torques on the car's wheels once
/// per physics step, measures the car's speed and a notional engine speed, and switches between
/// forward and reverse from the brake input alone: held at three quarters or more for 0.2 seconds
/// near a standstill it engages reverse, in which the backward stick drives and the forward stick
/// brakes. There is no gearbox; one final drive ratio multiplies the engine torque and a speed cap
/// cuts the drive. With no inputs (other clients, a parked car) it applies no torque.
/// </summary>
public sealed class RDX_Drivetrain : Behaviour
{
    /// <summary>Seconds the backward stick must be held near a standstill before reverse engages.</summary>
    public const float ReverseAfter = 0.2f;
    private const float ReverseTolerance = 1e-4f;

    private Rigidbody? rigid;
    private float reverseDelay;

    /// <summary>The wheels; entries 0 and 1 are the pair whose speed the engine speed follows.</summary>
    public RDX_Wheels[] wheels = Array.Empty<RDX_Wheels>();

    /// <summary>Forward stick, 0 to 1.</summary>
    public float inputGas;

    /// <summary>Backward stick, 0 to 1.</summary>
    public float inputBrake;

    /// <summary>Steering, -1 to 1, right positive.</summary>
    public float inputSteering;

    /// <summary>0 or 1.</summary>
    public float inputHandbrake;

    /// <summary>Its local position becomes the rigid body's centre of mass.</summary>
    public Transform? COM;

    /// <summary>km/h, from the rigid body's velocity.</summary>
    public float speed;

    public float engineRPM;
    public float minimumEngineRPM = 650f;
    public float maximumEngineRPM = 7000f;
    public float engineTorque = 1000f;
    public float brakeTorque = 1000f;

    /// <summary>km/h at which the drive is cut.</summary>
    public float maximumSpeed = 100f;

    /// <summary>1 forward, -1 reverse.</summary>
    public int direction = 1;

    public float finalDriveRatio = 3.2f;

    /// <summary>km/h at and above which steering is cut to a quarter.</summary>
    public float highSpeedSteerAngle = 100f;

    /// <summary>The input that drives: the forward stick going forward, the backward stick in reverse.</summary>
    public float gasInput
    {
        get => Mathf.Clamp01(direction == 1 ? inputGas : inputBrake);
        set => inputGas = value;
    }

    /// <summary>The input that brakes: the backward stick going forward, the forward stick in reverse.</summary>
    public float brakeInput
    {
        get => Mathf.Clamp01(direction == 1 ? inputBrake : inputGas);
        set => inputBrake = value;
    }

    /// <summary>Parks the car: no gas, brake or steering, handbrake on. The car holds it until a driver writes new inputs.</summary>
    public void OnExitCar()
    {
        inputGas = 0f;
        inputBrake = 0f;
        inputSteering = 0f;
        inputHandbrake = 1f;
    }

    protected override void Start()
    {
        rigid = GetComponent<Rigidbody>();
        if (rigid is null) return;
        rigid.maxAngularVelocity = 6f;
        if (COM is not null) rigid.centerOfMass = COM.localPosition;
    }

    protected override void FixedUpdate()
    {
        if (rigid is null) return;
        ComputeEngineSpeed();
        ApplySteering();
        ApplyMotorTorque();
        ApplyBrakes();
        ComputeDirection();
    }

    private void ComputeEngineSpeed()
    {
        speed = rigid!.velocity.magnitude * 3.6f;
        if (wheels.Length < 2) return;
        float wheelSpeed = (Speed(wheels[0]) + Speed(wheels[1])) * 0.5f;
        engineRPM = Mathf.Lerp(minimumEngineRPM, maximumEngineRPM, wheelSpeed / maximumSpeed);
    }

    private void ApplySteering()
    {
        float cut = Mathf.Lerp(1f, 0.25f, speed / highSpeedSteerAngle);
        foreach (RDX_Wheels w in wheels)
            if (w.isSteering && Collider(w) is { } c) c.steerAngle = w.steeringAngle * inputSteering * cut;
    }

    private void ApplyMotorTorque()
    {
        int driven = 0;
        foreach (RDX_Wheels w in wheels) if (w.isTraction) driven++;
        if (driven == 0) return;
        float torque = engineTorque * finalDriveRatio * gasInput * direction / driven;
        foreach (RDX_Wheels w in wheels)
        {
            if (!w.isTraction || Collider(w) is not { } c) continue;
            bool capped = speed >= maximumSpeed || Speed(w) >= maximumSpeed;
            c.motorTorque = capped ? 0f : torque;
        }
    }

    private void ApplyBrakes()
    {
        int braked = 0;
        foreach (RDX_Wheels w in wheels) if (w.isBrake) braked++;
        if (braked == 0) return;
        float foot = brakeTorque * brakeInput;
        float hand = brakeTorque * 5f * inputHandbrake;
        foreach (RDX_Wheels w in wheels)
        {
            if (Collider(w) is not { } c) continue;
            if (w.isBrake && w.isHandbrake) c.brakeTorque = (foot + hand) / braked;
            else if (w.isBrake) c.brakeTorque = foot / braked;
            else if (w.isHandbrake) c.brakeTorque = inputHandbrake * (c.brakeTorque + brakeTorque * 5f) / braked;
        }
    }

    private void ComputeDirection()
    {
        if (speed <= 5f && inputBrake >= 0.75f) reverseDelay += Time.fixedDeltaTime;
        else if (inputBrake <= 0.25f) reverseDelay = 0f;
        // Ten steps of 0.02 add up to a hair under 0.2 in single precision; the tolerance lets the tenth count.
        direction = reverseDelay + ReverseTolerance >= ReverseAfter ? -1 : 1;
    }

    private static WheelCollider? Collider(RDX_Wheels w) => w.wheelCollider?.wheelCollider;

    private static float Speed(RDX_Wheels w) => w.wheelCollider?.wheelSpeed ?? 0f;
}
