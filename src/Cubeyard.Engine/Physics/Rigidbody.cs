using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Cubeyard.Engine.Physics;

/// <summary>
/// Puts its object under physics. The colliders on the object and on children without a rigid body
/// of their own are its shapes. A dynamic body moves by gravity, forces and contacts, and writes its
/// pose to the transform after every physics step; a pose the game sets between steps is picked up
/// at the next step. A kinematic body follows its transform and pushes dynamic bodies out of its way.
/// Forces added during a step's fixed updates act in that step. Disabling the component takes the
/// body out of physics; its colliders then count as static.
/// </summary>
public sealed class Rigidbody : Behaviour, IPoseListener
{
    private float massValue = 1f, dragValue, angularDragValue = 0.05f, maxAngularValue = 7f;
    private bool kinematicValue, gravityValue = true, centerOfMassSet;
    private RigidbodyConstraints constraintsValue;
    private Vector3 centerOfMassValue;
    private Vector3 velocityValue, angularVelocityValue;

    internal PhysicsWorld? world;
    internal JRigidBody? body;
    internal int worldSlot = -1;
    internal bool poseDirty, shapesDirty, queued;
    internal readonly List<Collider> colliders = new(1);
    internal readonly List<WheelCollider> wheels = new(0);

    /// <summary>From the transform's origin to the centre of mass, in the body's rotated frame.</summary>
    internal Vector3 centerOffset;
    internal Vector3 automaticCenterOfMass;

    // Forces waiting for the next step: plain forces are divided by the mass, accelerations are not.
    internal Vector3 pendingForce, pendingAcceleration, pendingTorque, pendingAngularAcceleration;

    // A kinematic body's velocity, measured from how far its transform moved over the last step.
    internal Vector3 kinematicVelocity, kinematicAngularVelocity;
    internal JVector lastKinematicPosition;
    internal JQuaternion lastKinematicOrientation;

    internal bool isDynamic => !kinematicValue;

    /// <summary>Mass in kilograms; the inertia follows the colliders' shapes.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            massValue = MathF.Max(value, 1e-7f);
            body?.SetMassInertia(massValue);
        }
    }

    /// <summary>Linear drag: the velocity shrinks by the factor 1 / (1 + drag × step) each step.</summary>
    public float drag
    {
        get => dragValue;
        set => dragValue = MathF.Max(0f, value);
    }

    public float angularDrag
    {
        get => angularDragValue;
        set => angularDragValue = MathF.Max(0f, value);
    }

    /// <summary>Velocity in world units per second. For a kinematic body, how fast its transform moved over the last step.</summary>
    public Vector3 velocity
    {
        get => body is null ? velocityValue : kinematicValue ? kinematicVelocity : body.Velocity.ToV();
        set
        {
            velocityValue = value;
            if (body is not null && !kinematicValue) body.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second about a world axis.</summary>
    public Vector3 angularVelocity
    {
        get => body is null ? angularVelocityValue : kinematicValue ? kinematicAngularVelocity : body.AngularVelocity.ToV();
        set
        {
            angularVelocityValue = value;
            if (body is not null && !kinematicValue) body.AngularVelocity = ClampAngular(value).ToJ();
        }
    }

    /// <summary>A kinematic body is moved by its transform only; forces and contacts do not move it.</summary>
    public bool isKinematic
    {
        get => kinematicValue;
        set
        {
            if (kinematicValue == value) return;
            kinematicValue = value;
            world?.BodyTypeChanged(this);
        }
    }

    /// <summary>Whether the physics gravity pulls this body.</summary>
    public bool useGravity
    {
        get => gravityValue;
        set
        {
            gravityValue = value;
            if (body is not null) body.AffectedByGravity = value;
        }
    }

    /// <summary>World axes along or about which the body may not move.</summary>
    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set
        {
            constraintsValue = value;
            if (body is not null) body.AllowedMotion = AllowedMotion(value);
        }
    }

    /// <summary>True when no rotation is allowed at all (the body may still move).</summary>
    public bool freezeRotation
    {
        get => (constraintsValue & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraintsValue | RigidbodyConstraints.FreezeRotation : constraintsValue & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>
    /// The centre of mass in the object's local space. Unless set, it is the volume-weighted centre
    /// of the body's colliders.
    /// </summary>
    public Vector3 centerOfMass
    {
        get
        {
            if (centerOfMassSet) return centerOfMassValue;
            world?.Sync();
            return automaticCenterOfMass;
        }
        set
        {
            centerOfMassValue = value;
            centerOfMassSet = true;
            world?.ShapesChanged(this);
        }
    }

    internal bool hasCenterOfMass => centerOfMassSet;
    internal Vector3 centerOfMassSetting => centerOfMassValue;

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMassSet = false;
        world?.ShapesChanged(this);
    }

    public Vector3 worldCenterOfMass
    {
        get
        {
            world?.Sync();
            return body is null ? transform.TransformPoint(centerOfMass) : body.Position.ToV();
        }
    }

    /// <summary>Radians per second the spin never exceeds; 7 unless set.</summary>
    public float maxAngularVelocity
    {
        get => maxAngularValue;
        set => maxAngularValue = MathF.Max(0f, value);
    }

    /// <summary>The body's position: its transform's position as the physics world holds it.</summary>
    public Vector3 position
    {
        get
        {
            world?.Sync();
            if (body is null) return transform.position;
            Quaternion r = body.Orientation.ToQ();
            return body.Position.ToV() - r * centerOffset;
        }
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get
        {
            world?.Sync();
            return body is null ? transform.rotation : body.Orientation.ToQ();
        }
        set => transform.rotation = value;
    }

    /// <summary>Moves the body to a position at the next step (a teleport; contacts sort themselves out).</summary>
    public void MovePosition(Vector3 position) => this.position = position;

    public void MoveRotation(Quaternion rotation) => this.rotation = rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematicValue) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: velocity += force / massValue; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
        body?.SetActivationState(true);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    /// <summary>A torque about a world axis; Force and Impulse go through the inertia, Acceleration and VelocityChange do not.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (kinematicValue) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: angularVelocity += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: angularVelocity += torque; break;
        }
        body?.SetActivationState(true);
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);

    /// <summary>A force at a world point: the force itself plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public bool IsSleeping() => body is not null && !body.IsActive;

    public void Sleep() => body?.SetActivationState(false);

    public void WakeUp() => body?.SetActivationState(true);

    protected internal override void OnEnable() => PhysicsWorld.Of(gameObject.scene).AddBody(this);

    void IPoseListener.PoseChanged() => world?.BodyMoved(this);

    protected internal override void OnDisable() => world?.RemoveBody(this);

    /// <summary>Gives a new Jitter body the state set before it existed.</summary>
    internal void Configure(JRigidBody b)
    {
        b.MotionType = kinematicValue ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = gravityValue;
        b.AllowedMotion = AllowedMotion(constraintsValue);
        if (!kinematicValue)
        {
            b.Velocity = velocityValue.ToJ();
            b.AngularVelocity = angularVelocityValue.ToJ();
        }
    }

    /// <summary>Keeps the velocities of a body leaving the world, for when it comes back.</summary>
    internal void Remember(JRigidBody b)
    {
        if (kinematicValue) return;
        velocityValue = b.Velocity.ToV();
        angularVelocityValue = b.AngularVelocity.ToV();
    }

    /// <summary>Turns the forces gathered since the last step into velocity changes for this step.</summary>
    internal void ApplyPendingForces(float dt)
    {
        JRigidBody? b = body;
        if (b is null) return;
        if (!kinematicValue)
        {
            Vector3 dv = (pendingForce / massValue + pendingAcceleration) * dt;
            Vector3 dw = (ApplyInverseInertia(pendingTorque) + pendingAngularAcceleration) * dt;
            if (dv.sqrMagnitude > 0f) b.Velocity += dv.ToJ();
            if (dw.sqrMagnitude > 0f) b.AngularVelocity += dw.ToJ();
            ClampSpin(b);
            float linear = dragValue * dt, angular = angularDragValue * dt;
            b.Damping = (linear / (1f + linear), angular / (1f + angular));
        }
        pendingForce = pendingAcceleration = pendingTorque = pendingAngularAcceleration = Vector3.zero;
    }

    internal void ClampSpin(JRigidBody b)
    {
        JVector w = b.AngularVelocity;
        float sq = w.LengthSquared();
        if (sq > maxAngularValue * maxAngularValue) b.AngularVelocity = w * (maxAngularValue / MathF.Sqrt(sq));
    }

    private Vector3 ClampAngular(Vector3 w) => Vector3.ClampMagnitude(w, maxAngularValue);

    private Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (body is null) return torque / massValue;
        JVector t = torque.ToJ();
        return JVector.Transform(t, body.Data.InverseInertiaWorld).ToV();
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        MotionAxes m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
