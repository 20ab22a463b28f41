using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Jitter2.Collision.Shapes;

namespace Cubeyard.Engine.Physics;

/// <summary>
/// Base of the shapes that take part in physics. A collider belongs to the rigid body on its object
/// or on the nearest parent that has one; without one it is static, and it still follows its
/// transform when code moves it. Enabled colliders on active objects take part; a trigger reports
/// overlaps to the behaviours of both objects and pushes nothing.
/// </summary>
public abstract class Collider : Behaviour, IPoseListener
{
    private const ushort Trigger = FirstFreeFlag, Pending = FirstFreeFlag << 1, PoseDirty = FirstFreeFlag << 2, ShapeDirty = FirstFreeFlag << 3;

    // The collider's flags are kept in the flags word beside the stage.
    private bool triggerValue { get => Flag(Trigger); set => SetFlag(Trigger, value); }

    internal PhysicsWorld? world;
    internal int worldSlot = -1;
    /// <summary>The collider's entry in its world's grid of static boxes, or -1 when it is not held there.</summary>
    internal int gridSlot = -1;
    internal bool pending { get => Flag(Pending); set => SetFlag(Pending, value); }
    internal bool poseDirty { get => Flag(PoseDirty); set => SetFlag(PoseDirty, value); }
    internal bool shapeDirty { get => Flag(ShapeDirty); set => SetFlag(ShapeDirty, value); }

    /// <summary>What a collider with a Jitter shape, a body or a trigger slot keeps.</summary>
    private sealed class Placement
    {
        public ColliderShape? shape;
        public StaticGroup? group;
        public Rigidbody? attachedTo;
        public int triggerSlot = -1;
        public Vector3 builtPosition, builtScale;
        public Quaternion builtRotation = Quaternion.identity;
    }

    // Made when first needed: a box held in the grid (every placed block) has none of this, its box
    // being in the grid's entry, so it stays out of memory until something gives the box a Jitter shape.
    private Placement? placement;

    private Placement Placed => placement ??= new Placement();

    /// <summary>Lets go of the state of a grid box whose Jitter shape was taken away, when it keeps nothing else.</summary>
    internal void ForgetShape()
    {
        if (placement is { attachedTo: null, triggerSlot: < 0 }) placement = null;
    }

    internal ColliderShape? shape
    {
        get => placement?.shape;
        set { if (value is not null || placement is not null) Placed.shape = value; }
    }

    internal StaticGroup? group
    {
        get => placement?.group;
        set { if (value is not null || placement is not null) Placed.group = value; }
    }

    internal Rigidbody? attachedTo
    {
        get => placement?.attachedTo;
        set { if (value is not null || placement is not null) Placed.attachedTo = value; }
    }

    internal int triggerSlot
    {
        get => placement?.triggerSlot ?? -1;
        set { if (value >= 0 || placement is not null) Placed.triggerSlot = value; }
    }

    // What the shape in the world was built from: the pose relative to the attached body's transform
    // (the world pose when static) and the scale, so a move that changes neither costs nothing. A box in
    // the grid is compared with its entry instead.
    internal Vector3 builtPosition
    {
        get => placement?.builtPosition ?? Vector3.zero;
        set => Placed.builtPosition = value;
    }

    internal Vector3 builtScale
    {
        get => placement?.builtScale ?? Vector3.zero;
        set => Placed.builtScale = value;
    }

    internal Quaternion builtRotation
    {
        get => placement?.builtRotation ?? Quaternion.identity;
        set => Placed.builtRotation = value;
    }

    /// <summary>A trigger pushes nothing and is not hit by queries unless they ask for triggers; overlaps call OnTriggerEnter, OnTriggerStay and OnTriggerExit.</summary>
    public bool isTrigger
    {
        get => triggerValue;
        set
        {
            if (triggerValue == value) return;
            triggerValue = value;
            world?.TriggerFlagChanged(this);
        }
    }

    /// <summary>The enabled rigid body on this object or the nearest parent, or null when the collider is static.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (Transform? t = transform; t is not null; t = t.parent)
            {
                Rigidbody? rb = t.gameObject.GetComponent<Rigidbody>();
                if (rb is not null && rb.enabled) return rb;
            }
            return null;
        }
    }

    /// <summary>The world-space box around the collider as the physics world holds it.</summary>
    public Bounds bounds
    {
        get
        {
            world?.Sync();
            if (shape is null && world is not null && world.GridBox(this, out Vector3 min, out Vector3 max)) return new Bounds((min + max) * 0.5f, max - min);
            if (shape is null) return new Bounds(transform.position, Vector3.zero);
            var box = shape.WorldBoundingBox;
            return new Bounds((box.Min.ToV() + box.Max.ToV()) * 0.5f, box.Max.ToV() - box.Min.ToV());
        }
    }

    /// <summary>A ray against this collider alone, triggers included; a ray starting inside it finds nothing.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        world?.Sync();
        if (shape is null && world is not null && world.GridBox(this, out Vector3 min, out Vector3 max))
        {
            if (!StaticBoxGrid.Enter(ray.origin, ray.direction, min, max, out float along, out Vector3 face) || along > maxDistance) return false;
            hit = new RaycastHit { point = ray.GetPoint(along), normal = face, distance = along, collider = this };
            return true;
        }
        if (shape is null) return false;
        var origin = ray.origin.ToJ();
        var direction = ray.direction.ToJ();
        if (!shape.RayCast(origin, direction, out var normal, out float distance)) return false;
        if (normal.LengthSquared() == 0f || distance > maxDistance) return false;
        hit = new RaycastHit { point = ray.GetPoint(distance), normal = normal.ToV(), distance = distance, collider = this };
        return true;
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(gameObject.scene).AddCollider(this);

    void IPoseListener.PoseChanged() => world?.ColliderMoved(this);

    protected internal override void OnDisable() => world?.RemoveCollider(this);

    /// <summary>
    /// The collision primitive with the given world scale applied, and where it sits in the
    /// transform's space (offset already scaled); null for colliders that put no shape in the world.
    /// </summary>
    internal abstract RigidBodyShape? CreatePrimitive(Vector3 scale, out Vector3 offset, out Quaternion rotation);

    /// <summary>Size or centre changed: the world rebuilds the shape before its next use.</summary>
    private protected void ShapeChanged() => world?.ShapeChanged(this);

    private protected static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));

    // Jitter refuses empty shapes; a collider scaled to nothing keeps a speck.
    private protected static float Positive(float v) => MathF.Max(v, 1e-4f);
}
