using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Cubeyard.Engine.Physics;

/// <summary>
/// A wheel of a rigid body (the one on this object or the nearest parent), simulated each physics
/// step. A ray from the wheel's centre at full compression down the wheel's up axis, suspension
/// travel plus radius long, finds the ground; the suspension carries its share of the body's weight
/// plus a spring towards the target position and a damper. The tyre rolls without slipping as long
/// as the friction curves allow: the force that keeps it rolling is worked out for the step and held
/// to the grip the load and the curves give, forward and sideways together. Motor torque drives the
/// wheel, brake torque holds it, and a wheel that the ground cannot turn fast enough spins or locks.
/// Radius and travel scale with the object's vertical scale.
/// </summary>
public sealed class WheelCollider : Collider
{
    private const float TwoPi = 2f * MathF.PI;

    internal int wheelSlot = -1;

    // State carried from step to step.
    private float spin;             // radians per second about the axle
    private float spinAngle;        // degrees, for the wheel's pose
    private float extension;        // how far the wheel hangs below full compression
    private float slipForward, slipSideways;
    private bool grounded;
    private WheelHit groundHit;

    public Vector3 center { get; set; }

    public float radius { get; set; } = 0.5f;

    /// <summary>Length of the suspension travel.</summary>
    public float suspensionDistance { get; set; } = 0.3f;

    public JointSpring suspensionSpring { get; set; } = new() { spring = 35000f, damper = 4500f, targetPosition = 0.5f };

    /// <summary>How far above the tyre's contact point its forces act on the body; a higher point rolls the body less.</summary>
    public float forceAppPointDistance { get; set; }

    /// <summary>Mass of the wheel in kilograms; with the radius it gives how readily the wheel spins up.</summary>
    public float mass { get; set; } = 20f;

    /// <summary>How quickly a free wheel stops turning, in newton metres per radian per second.</summary>
    public float wheelDampingRate { get; set; } = 0.25f;

    public WheelFrictionCurve forwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;

    public WheelFrictionCurve sidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>Drive torque on the axle in newton metres; positive turns the wheel forward.</summary>
    public float motorTorque { get; set; }

    /// <summary>Brake torque in newton metres; it slows the wheel towards standing still and never turns it backwards.</summary>
    public float brakeTorque { get; set; }

    /// <summary>Steering angle in degrees about the wheel's up axis; positive turns to the right.</summary>
    public float steerAngle { get; set; }

    /// <summary>Revolutions per minute of the wheel, positive rolling forward.</summary>
    public float rpm => spin * 60f / TwoPi;

    /// <summary>Whether the wheel touched the ground in the last step.</summary>
    public bool isGrounded => grounded;

    /// <summary>The share of its body's mass that this wheel's suspension carries.</summary>
    public float sprungMass => attachedTo is { } rb ? rb.mass / Math.Max(1, rb.wheels.Count) : 0f;

    /// <summary>The ground under the wheel as found in the last step; false (and a default hit) when airborne.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = grounded ? groundHit : default;
        return grounded;
    }

    /// <summary>Where the wheel is now: hanging on its suspension, turned by its steering and rolled by its spin.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        Transform t = transform;
        float scale = MathF.Abs(t.lossyScale.y);
        float hang = grounded ? extension : suspensionDistance * scale;
        pos = t.TransformPoint(center) - t.up * hang;
        quat = t.rotation * Quaternion.AngleAxis(steerAngle, Vector3.up) * Quaternion.AngleAxis(spinAngle, Vector3.right);
    }

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.zero;
        rotation = Quaternion.identity;
        return null;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        grounded = false;
    }

    /// <summary>One step of suspension and tyre: finds the ground and adds this wheel's forces to its body.</summary>
    internal void Simulate(PhysicsWorld world, float dt)
    {
        Rigidbody? rb = attachedTo;
        if (rb?.body is not { } body)
        {
            grounded = false;
            return;
        }
        Transform t = transform;
        Vector3 up = t.up;
        float scale = MathF.Abs(t.lossyScale.y);
        float r = MathF.Max(radius * scale, 1e-3f);
        float travel = MathF.Max(suspensionDistance * scale, 0f);
        Vector3 origin = t.TransformPoint(center);
        float inertia = MathF.Max(0.5f * mass * r * r, 1e-4f);
        int mask = world.physicsSettings.CollisionMask(gameObject.layer);

        grounded = world.Raycast(origin, -up, travel + r, mask, QueryTriggerInteraction.Ignore, out RaycastHit hit, body, rb.transform);
        if (!grounded)
        {
            extension = travel;
            SpinFreely(dt, inertia);
            Advance(dt);
            return;
        }

        extension = Mathf.Clamp(hit.distance - r, 0f, travel);
        Vector3 point = hit.point, normal = hit.normal;
        Vector3 gravity = world.physicsSettings.gravity;
        Vector3 centreOfMass = body.Position.ToV();
        Vector3 offset = point - centreOfMass;
        Vector3 velocity = rb.velocity + Vector3.Cross(rb.angularVelocity, offset);
        Rigidbody? ground = hit.rigidbody;
        if (ground is not null) velocity -= ground.GetPointVelocity(point);

        Quaternion steer = Quaternion.AngleAxis(steerAngle, up);
        Vector3 heading = steer * t.forward;
        Vector3 forward = Vector3.ProjectOnPlane(heading, normal).normalized;
        if (forward.sqrMagnitude < 0.5f) forward = Vector3.ProjectOnPlane(steer * -up, normal).normalized;
        Vector3 sideways = Vector3.Cross(normal, forward);

        // Suspension: the wheel's share of the weight, plus a spring towards the target and a damper.
        JointSpring s = suspensionSpring;
        float weight = sprungMass * MathF.Max(0f, -Vector3.Dot(gravity, up));
        float extending = Vector3.Dot(velocity, up);
        float load = MathF.Max(0f, weight + s.spring * (Mathf.Clamp01(s.targetPosition) * travel - extension) - s.damper * extending);

        float along = Vector3.Dot(velocity, forward);
        float across = Vector3.Dot(velocity, sideways);
        int sharing = Math.Max(1, rb.wheels.Count);
        bool dynamic = rb.isDynamic;
        float forwardForce = 0f, sideForce = 0f;

        // The axle first: drive, bearing drag and brake act on the wheel alone.
        spin += motorTorque * dt / inertia;
        spin -= spin * MathF.Min(1f, wheelDampingRate * dt / inertia);
        float brakeLeft = MathF.Abs(brakeTorque) * dt / inertia;
        Brake(ref brakeLeft);

        if (dynamic)
        {
            float forwardMass = EffectiveMass(rb, offset, forward) / sharing;
            float sideMass = EffectiveMass(rb, offset, sideways) / sharing;
            float forwardGravity = Vector3.Dot(gravity, forward), sideGravity = Vector3.Dot(gravity, sideways);

            // The force that makes tyre and ground move together at the end of the step. A wheel the brake
            // holds still turns with the body; a free one also turns back against the force.
            bool held = spin == 0f && brakeLeft > 0f;
            float give = held ? 0f : r * r / inertia;
            forwardForce = (spin * r - along - dt * forwardGravity) / (dt * (give + 1f / forwardMass));
            sideForce = -sideMass * (across + dt * sideGravity) / dt;

            float forwardGrip = load * forwardFriction.Grip(slipForward);
            float sideGrip = load * sidewaysFriction.Evaluate(SlipAngle(across, along));
            bool skids = held && MathF.Abs(forwardForce) > forwardGrip;
            forwardForce = Mathf.Clamp(forwardForce, -forwardGrip, forwardGrip);
            sideForce = Mathf.Clamp(sideForce, -sideGrip, sideGrip);
            float sliding = MathF.Sqrt(along * along + across * across);
            if (skids && sliding > 1e-3f)
            {
                // A locked tyre that the ground drags along is sliding: its whole grip works against the
                // slide, so it keeps little sideways hold while the car moves forward (a handbrake turn).
                forwardForce = -forwardGrip * along / sliding;
                sideForce = -forwardGrip * across / sliding;
            }
            else if (forwardGrip > 0f && sideGrip > 0f)
            {
                float used = forwardForce / forwardGrip * (forwardForce / forwardGrip) + sideForce / sideGrip * (sideForce / sideGrip);
                if (used > 1f)
                {
                    float k = 1f / MathF.Sqrt(used);
                    forwardForce *= k;
                    sideForce *= k;
                }
            }
            spin -= forwardForce * r * dt / inertia;
            Brake(ref brakeLeft);

            // The ground pushes along its normal, however the body leans; the suspension only sets how hard.
            Vector3 force = normal * load + forward * forwardForce + sideways * sideForce;
            Vector3 at = point + up * (forceAppPointDistance * scale);
            rb.AddForceAtPosition(force, at);
            if (ground is { isDynamic: true }) ground.AddForceAtPosition(-force, point);
        }
        else
        {
            // A body moved by its transform: the wheel just rolls along.
            spin = along / r;
        }

        float roll = spin * r;
        slipForward = (along - roll) / MathF.Max(MathF.Max(MathF.Abs(along), MathF.Abs(roll)), 0.1f);
        slipSideways = SlipAngle(across, along);
        groundHit = new WheelHit
        {
            point = point,
            normal = normal,
            forwardDir = forward,
            sidewaysDir = sideways,
            force = load,
            forwardSlip = slipForward,
            sidewaysSlip = slipSideways,
            collider = hit.collider,
        };
        Advance(dt);
    }

    private void SpinFreely(float dt, float inertia)
    {
        spin += motorTorque * dt / inertia;
        spin -= spin * MathF.Min(1f, wheelDampingRate * dt / inertia);
        float brakeLeft = MathF.Abs(brakeTorque) * dt / inertia;
        Brake(ref brakeLeft);
        slipForward = slipSideways = 0f;
    }

    /// <summary>Slows the wheel towards standing still with what is left of this step's brake, using up what it spends.</summary>
    private void Brake(ref float left)
    {
        float used = MathF.Min(left, MathF.Abs(spin));
        spin -= MathF.Sign(spin) * used;
        left -= used;
    }

    private void Advance(float dt)
    {
        spinAngle = (spinAngle + spin * dt * Mathf.Rad2Deg) % 360f;
        if (spinAngle < 0f) spinAngle += 360f;
    }

    private static float SlipAngle(float across, float along) => MathF.Atan2(across, MathF.Max(MathF.Abs(along), 0.1f));

    /// <summary>The mass a push along a direction at a point of the body meets, its turning included.</summary>
    private static float EffectiveMass(Rigidbody rb, Vector3 offset, Vector3 direction)
    {
        JVector arm = Vector3.Cross(offset, direction).ToJ();
        JVector turned = JVector.Transform(arm, rb.body!.Data.InverseInertiaWorld);
        float k = 1f / rb.mass + JVector.Dot(arm, turned);
        return k > 0f ? 1f / k : rb.mass;
    }
}
