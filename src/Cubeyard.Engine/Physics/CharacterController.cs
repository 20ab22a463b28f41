using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Timing;
using Jitter2.Collision.Shapes;

namespace Cubeyard.Engine.Physics;

/// <summary>
/// An upright capsule moved by code rather than by forces. <see cref="Move"/> sweeps it through the
/// world: it slides along what it hits, steps up onto ledges no higher than <see cref="stepOffset"/>,
/// and treats ground steeper than <see cref="slopeLimit"/> as a wall. It keeps a gap of
/// <see cref="skinWidth"/> from everything it touches, pushes nothing, ignores triggers (which still
/// see it) and ignores colliders on its own object and its children, such as a rider.
/// It is a collider itself, so rays hit it and bodies bump into it.
/// </summary>
public sealed class CharacterController : Collider
{
    private float heightValue = 2f, radiusValue = 0.5f;
    private Vector3 centerValue;

    public float height
    {
        get => heightValue;
        set { heightValue = MathF.Max(0f, value); ShapeChanged(); }
    }

    public float radius
    {
        get => radiusValue;
        set { radiusValue = MathF.Max(0f, value); ShapeChanged(); }
    }

    /// <summary>Centre of the capsule relative to the object's position, in its local axes.</summary>
    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; ShapeChanged(); }
    }

    /// <summary>The gap kept between the capsule and what it touches.</summary>
    public float skinWidth { get; set; } = 0.08f;

    /// <summary>The highest ledge a move walks up onto.</summary>
    public float stepOffset { get; set; } = 0.3f;

    /// <summary>The steepest ground, in degrees, that a move walks up.</summary>
    public float slopeLimit { get; set; } = 45f;

    /// <summary>Moves shorter than this do not move at all (the ground test still runs).</summary>
    public float minMoveDistance { get; set; } = 0.001f;

    /// <summary>Whether the capsule stood on something at the end of the last move.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>How far the last move went, per second of that frame.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Where the capsule touched something during the last move.</summary>
    public CollisionFlags collisionFlags { get; private set; }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Scale(centerValue, scale);
        rotation = Quaternion.identity;
        Vector3 s = Abs(scale);
        return CapsuleCollider.CreateCapsule(radiusValue * MathF.Max(s.x, s.z), heightValue * s.y);
    }

    /// <summary>Moves by <paramref name="motion"/> as far as the world allows and reports what it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        Transform t = transform;
        Vector3 start = t.position;
        PhysicsWorld? w = world;
        if (w is null)
        {
            t.position = start + motion;
            return collisionFlags = CollisionFlags.None;
        }
        w.Sync();
        var sweep = new Sweeper(this, w);
        Vector3 centre = start + sweep.centreOffset;
        var flags = CollisionFlags.None;
        sweep.Depenetrate(ref centre);

        if (motion.sqrMagnitude >= minMoveDistance * minMoveDistance)
        {
            float vertical = motion.y;
            Vector3 horizontal = new(motion.x, 0f, motion.z);
            float step = isGrounded && horizontal.sqrMagnitude > 0f ? MathF.Max(0f, stepOffset) : 0f;
            Vector3 before = centre;
            var beforeFlags = flags;

            float risen = sweep.Straight(ref centre, Vector3.up, MathF.Max(vertical, 0f) + step, ref flags, out _);
            float stepped = MathF.Max(0f, risen - MathF.Max(vertical, 0f));
            sweep.Slide(ref centre, horizontal, ref flags);
            bool landed = sweep.Straight(ref centre, Vector3.down, MathF.Max(-vertical, 0f) + stepped, ref flags, out Vector3 ground) < MathF.Max(-vertical, 0f) + stepped;
            // A step that ends on ground too steep to walk did not happen: walk into the slope instead.
            if (stepped > 0f && landed && Vector3.Angle(ground, Vector3.up) > slopeLimit + 0.01f)
            {
                centre = before;
                flags = beforeFlags;
                if (vertical > 0f) sweep.Straight(ref centre, Vector3.up, vertical, ref flags, out _);
                sweep.Slide(ref centre, horizontal, ref flags);
                if (vertical < 0f) sweep.Straight(ref centre, Vector3.down, -vertical, ref flags, out _);
            }
        }
        if ((flags & CollisionFlags.Below) == 0 && sweep.Ground(centre)) flags |= CollisionFlags.Below;

        Vector3 end = centre - sweep.centreOffset;
        t.position = end;
        float dt = Time.deltaTime;
        velocity = dt > 0f ? (end - start) / dt : Vector3.zero;
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    /// <summary>The capsule's measures for one move and the sweeps that move it.</summary>
    private readonly struct Sweeper
    {
        private const int Iterations = 4;
        private readonly CharacterController owner;
        private readonly PhysicsWorld world;
        private readonly float radius, half, skin, wallCos;
        private readonly int mask;
        public readonly Vector3 centreOffset;

        public Sweeper(CharacterController owner, PhysicsWorld world)
        {
            this.owner = owner;
            this.world = world;
            Transform t = owner.transform;
            Vector3 s = Abs(t.lossyScale);
            radius = Positive(owner.radiusValue * MathF.Max(s.x, s.z));
            half = MathF.Max(0f, owner.heightValue * s.y - 2f * radius) * 0.5f;
            skin = MathF.Max(owner.skinWidth, 1e-3f);
            wallCos = MathF.Cos(owner.slopeLimit * Mathf.Deg2Rad);
            mask = world.physicsSettings.CollisionMask(owner.gameObject.layer);
            centreOffset = t.rotation * Vector3.Scale(owner.centerValue, t.lossyScale);
        }

        /// <summary>Pushes the capsule out of anything closer than the skin.</summary>
        public void Depenetrate(ref Vector3 centre)
        {
            for (int i = 0; i < Iterations; i++)
            {
                if (!world.DeepestPenetration(radius + skin, half, centre, mask, owner.transform, out Vector3 push, out float depth)) return;
                centre += push * (depth + 1e-4f);
            }
        }

        /// <summary>Moves straight along a unit direction until something is a skin away; returns how far it went.</summary>
        public float Straight(ref Vector3 centre, Vector3 direction, float distance, ref CollisionFlags flags, out Vector3 normal)
        {
            normal = Vector3.zero;
            if (distance <= 0f) return 0f;
            if (!world.SweepCapsule(radius, half, centre, direction, distance + skin, mask, owner.transform, out float hit, out normal, out Vector3 point, out _))
            {
                centre += direction * distance;
                return distance;
            }
            float moved = Mathf.Clamp(hit - skin, 0f, distance);
            centre += direction * moved;
            flags |= Classify(centre, point);
            return moved;
        }

        /// <summary>Moves along a motion, sliding along what it meets; ground too steep to walk counts as a wall.</summary>
        public void Slide(ref Vector3 centre, Vector3 motion, ref CollisionFlags flags)
        {
            Vector3 remaining = motion;
            Vector3 firstPlane = Vector3.zero;
            for (int i = 0; i < Iterations; i++)
            {
                float length = remaining.magnitude;
                if (length < 1e-5f) return;
                Vector3 direction = remaining / length;
                if (!world.SweepCapsule(radius, half, centre, direction, length + skin, mask, owner.transform, out float hit, out Vector3 normal, out Vector3 point, out _))
                {
                    centre += remaining;
                    return;
                }
                if (normal.sqrMagnitude < 0.5f) return;
                float moved = Mathf.Clamp(hit - skin, 0f, length);
                centre += direction * moved;
                flags |= Classify(centre, point);
                remaining -= direction * moved;

                Vector3 plane = normal;
                if (plane.y > 0f && plane.y < wallCos)
                {
                    Vector3 flat = new(plane.x, 0f, plane.z);
                    if (flat.sqrMagnitude > 1e-8f) plane = flat.normalized;
                }
                remaining -= plane * Vector3.Dot(remaining, plane);
                // Caught between two surfaces: slide along the crease they make.
                if (firstPlane.sqrMagnitude > 0f && Vector3.Dot(remaining, firstPlane) < 0f)
                {
                    Vector3 crease = Vector3.Cross(firstPlane, plane);
                    remaining = crease.sqrMagnitude > 1e-8f ? Vector3.Project(remaining, crease) : Vector3.zero;
                }
                if (firstPlane.sqrMagnitude == 0f) firstPlane = plane;
            }
        }

        /// <summary>Whether there is ground within twice the skin below.</summary>
        public bool Ground(Vector3 centre)
            => world.SweepCapsule(radius, half, centre, Vector3.down, 2f * skin + 1e-3f, mask, owner.transform, out _, out _, out Vector3 point, out _)
               && Classify(centre, point) == CollisionFlags.Below;

        private CollisionFlags Classify(Vector3 centre, Vector3 pointOnCapsule)
        {
            if (pointOnCapsule.y < centre.y - half - 1e-4f) return CollisionFlags.Below;
            if (pointOnCapsule.y > centre.y + half + 1e-4f) return CollisionFlags.Above;
            return CollisionFlags.Sides;
        }
    }
}
