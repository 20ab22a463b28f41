using Cubeyard.Engine.Core;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Cubeyard.Engine.Physics;

/// <summary>
/// The physics of one scene on a Jitter world. Colliders and rigid bodies register when enabled and
/// leave when disabled; what they change is gathered and applied in <see cref="Sync"/>, which runs
/// before every step and every query. Static solid boxes that stand square to the axes (placed blocks)
/// live in a grid of cells (<see cref="StaticBoxGrid"/>) instead of Jitter's tree: rays walk the grid,
/// and a box becomes a Jitter shape only while a body, a trigger or a sweep is near it, so a world of
/// many blocks costs its queries and steps about what an empty one does. Other static colliders are
/// shapes on shared static bodies that sleep from the start (<see cref="StaticGroup"/>), and pairs of
/// static shapes never enter the broad phase. Stepping is single-threaded and deterministic.
/// </summary>
internal sealed partial class PhysicsWorld : IDisposable
{
    private const float Friction = 0.6f;

    private readonly World world = new();
    private readonly Scene scene;
    private readonly PhysicsSettings settings;
    private readonly SlotList<Rigidbody> bodies = new(b => b.worldSlot, (b, s) => b.worldSlot = s);
    private readonly SlotList<Collider> triggers = new(c => c.triggerSlot, (c, s) => c.triggerSlot = s);
    private readonly SlotList<WheelCollider> wheels = new(w => w.wheelSlot, (w, s) => w.wheelSlot = s);
    private readonly List<Collider> pendingColliders = new();
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<Rigidbody> dirtyBodies = new();
    private readonly SlotList<Collider> colliders = new(c => c.worldSlot, (c, s) => c.worldSlot = s);
    private readonly List<StaticGroup> groupsWithRoom = new();
    private readonly Dictionary<(float, float, float), BoxShape> boxes = new();
    private readonly StaticBoxGrid grid = new();
    private readonly List<int> gridScratch = new();
    /// <summary>Grid boxes that have a Jitter shape now; each is dropped again once nothing has needed it for <see cref="ShapeKeepSteps"/>.</summary>
    private readonly List<Collider> materialised = new();
    private const int ShapeKeepSteps = 25;
    private const int MaxSharedBoxes = 1024;
    private bool syncNeeded, writingPoses, disposed;

    /// <summary>Physics steps taken so far.</summary>
    public int stepCount { get; private set; }

    public int colliderCount => colliders.LiveCount;

    /// <summary>Static boxes held in the grid, and how many of them have a Jitter shape now.</summary>
    public int gridBoxCount => grid.count;
    public int gridShapeCount => materialised.Count;

    public int bodyCount => bodies.LiveCount;

    private PhysicsWorld(Scene scene, PhysicsSettings settings)
    {
        this.scene = scene;
        this.settings = settings;
        world.SolveMode = SolveMode.Deterministic;
        world.Gravity = settings.gravity.ToJ();
        // Static-static pairs would fill the pair set with every pair of touching blocks; shapes of one body never collide.
        world.DynamicTree.Filter = static (a, b) =>
            a is ColliderShape sa && b is ColliderShape sb && !(sa.isStatic && sb.isStatic) && sa.RigidBody != sb.RigidBody;
        world.BroadPhaseFilter = new ContactFilter(this);
        InitQueries();
    }

    /// <summary>The world of a scene, made on first use.</summary>
    public static PhysicsWorld Of(Scene scene) => Find(scene) ?? Create(scene);

    private static PhysicsWorld Create(Scene scene)
    {
        var w = new PhysicsWorld(scene, PhysicsSettings.Current);
        scene.services[typeof(PhysicsWorld)] = w;
        return w;
    }

    /// <summary>
    /// Jitter is left as it is once the scene unloads: the world is thrown away with it, so taking out
    /// 100,000 shapes one by one would be wasted. Queries made meanwhile skip shapes whose collider left.
    /// </summary>
    private bool keepsJitterAsItIs => disposed || scene.unloading;

    /// <summary>The world of a scene if it has one.</summary>
    public static PhysicsWorld? Find(Scene scene) => scene.services.TryGetValue(typeof(PhysicsWorld), out object? w) ? (PhysicsWorld)w : null;

    internal PhysicsSettings physicsSettings => settings;

    // ---- registration ------------------------------------------------------------------------

    public void AddCollider(Collider c)
    {
        if (disposed) return;
        c.world = this;
        colliders.Add(c);
        // Wheels read their transform every step and need no notice of moves.
        if (c is not WheelCollider) c.transform.AddPoseListener(c);
        if (c.isTrigger) triggers.Add(c);
        if (c is WheelCollider w) wheels.Add(w);
        MarkPending(c);
    }

    public void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        if (c is not WheelCollider) c.transform.RemovePoseListener(c);
        Detach(c);
        triggers.Remove(c);
        if (c is WheelCollider w) wheels.Remove(w);
        c.pending = c.poseDirty = c.shapeDirty = false;
        c.world = null;
        colliders.Remove(c);
    }

    public void AddBody(Rigidbody rb)
    {
        if (disposed) return;
        rb.world = this;
        JRigidBody b = world.CreateRigidBody();
        b.Tag = rb;
        b.Friction = Friction;
        b.DeactivationThreshold = (0.1f, 0.1f);
        rb.Configure(b);
        b.SetMassInertia(rb.mass);
        ListenForContacts(rb, b);
        rb.body = b;
        bodies.Add(rb);
        PlaceBody(rb);
        rb.lastKinematicPosition = b.Position;
        rb.lastKinematicOrientation = b.Orientation;
        rb.transform.AddPoseListener(rb);
        // Colliders below that were static or belonged to a rigid body further up now belong here.
        foreach (Collider c in rb.GetComponentsInChildren<Collider>())
            if (c.world == this) MarkPending(c);
        ShapesChanged(rb);
    }

    public void RemoveBody(Rigidbody rb)
    {
        if (rb.world != this || rb.body is null) return;
        rb.transform.RemovePoseListener(rb);
        foreach (Collider c in rb.colliders.ToArray()) { Detach(c); MarkPending(c); }
        foreach (WheelCollider w in rb.wheels.ToArray()) { Detach(w); MarkPending(w); }
        bodies.Remove(rb);
        rb.Remember(rb.body);
        if (!keepsJitterAsItIs) world.Remove(rb.body);
        rb.body = null;
        rb.world = null;
        rb.poseDirty = rb.shapesDirty = false;
    }

    public void TriggerFlagChanged(Collider c)
    {
        if (c.isTrigger) triggers.Add(c);
        else triggers.Remove(c);
        // A static box moves between the grid (solid) and Jitter's tree (trigger); taking its shape out wakes what rested on it.
        if (c.world == this && c.attachedTo is null && c is BoxCollider)
        {
            MarkPending(c);
            return;
        }
        // Contacts made while it was solid must go, and whatever rested on it must notice.
        if (c.shape is not { RigidBody: { } b } shape || disposed) return;
        if (b.MotionType == MotionType.Static)
        {
            ReleaseContacts(shape);
            return;
        }
        b.ClearContactCache();
        b.SetActivationState(true);
    }

    /// <summary>
    /// Drops the cached contact points of a static shape that moved or changed its trigger flag and
    /// wakes the bodies touching it, so they find their contacts anew at the next step.
    /// </summary>
    private static void ReleaseContacts(ColliderShape shape)
    {
        JRigidBody body = shape.RigidBody;
        ulong id = shape.ShapeId;
        foreach (Arbiter arbiter in body.Contacts)
        {
            ref ContactData data = ref arbiter.Handle.Data;
            if (data.Key.Key1 != id && data.Key.Key2 != id) continue;
            data.UsageMask = 0;
            (arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1).SetActivationState(true);
        }
    }

    public void ShapeChanged(Collider c)
    {
        c.shapeDirty = true;
        MarkDirty(c);
    }

    public void ShapesChanged(Rigidbody rb)
    {
        rb.shapesDirty = true;
        MarkDirty(rb);
    }

    public void BodyTypeChanged(Rigidbody rb)
    {
        if (rb.body is null) return;
        Sync();
        rb.body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.body.Velocity = JVector.Zero;
        rb.body.AngularVelocity = JVector.Zero;
        rb.kinematicVelocity = rb.kinematicAngularVelocity = Vector3.zero;
        rb.lastKinematicPosition = rb.body.Position;
        rb.lastKinematicOrientation = rb.body.Orientation;
        // A kinematic body keeps no mass in Jitter's eyes; give the dynamic one its own back.
        if (!rb.isKinematic) rb.body.SetMassInertia(rb.mass);
    }

    internal void ColliderMoved(Collider c)
    {
        if (!writingPoses) MarkDirty(c);
    }

    internal void BodyMoved(Rigidbody rb)
    {
        if (writingPoses) return;
        rb.poseDirty = true;
        MarkDirty(rb);
    }

    private void MarkPending(Collider c)
    {
        if (c.pending) return;
        c.pending = true;
        pendingColliders.Add(c);
        syncNeeded = true;
    }

    private void MarkDirty(Collider c)
    {
        if (c.poseDirty) return;
        c.poseDirty = true;
        dirtyColliders.Add(c);
        syncNeeded = true;
    }

    private void MarkDirty(Rigidbody rb)
    {
        if (rb.queued) return;
        rb.queued = true;
        dirtyBodies.Add(rb);
        syncNeeded = true;
    }

    // ---- keeping Jitter in step with the scene ------------------------------------------------

    /// <summary>
    /// Applies registrations, moved transforms and changed shapes. Cheap when nothing changed. A collider or
    /// body whose pose or scale is not made of finite numbers keeps what Jitter had (the body's next step
    /// writes a finite pose back over its transform); its failure is logged and the others go on.
    /// </summary>
    public void Sync()
    {
        if (!syncNeeded || disposed) return;
        for (int i = 0; i < pendingColliders.Count; i++)
        {
            Collider c = pendingColliders[i];
            if (!c.pending) continue;
            c.pending = false;
            if (c.world != this || !Finite(c.transform)) continue;
            try { Attach(c); }
            catch (ArgumentException e) { Refused(c, e); }
        }
        ReusedLists.ClearAndShrink(pendingColliders);
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            Collider c = dirtyColliders[i];
            if (!c.poseDirty) continue;
            c.poseDirty = false;
            if (c.world != this || !Finite(c.transform)) continue;
            try { ColliderChanged(c); }
            catch (ArgumentException e) { Refused(c, e); }
        }
        ReusedLists.ClearAndShrink(dirtyColliders);
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            Rigidbody rb = dirtyBodies[i];
            rb.queued = false;
            if (rb.world != this) continue;
            if (!FiniteWithColliders(rb)) Debug.LogWarning($"{rb.gameObject.name} has a pose or scale that is not a finite number; its body stays as it was.");
            else if (rb.shapesDirty)
            {
                try { Rebuild(rb); }
                catch (ArgumentException e) { Refused(rb, e); }
            }
            else if (rb.poseDirty) PlaceBody(rb);
            rb.shapesDirty = rb.poseDirty = false;
        }
        ReusedLists.ClearAndShrink(dirtyBodies);
        syncNeeded = false;
    }

    // Jitter refuses shapes it cannot hold (a radius of 0, say) by throwing; only that object's physics misses the change.
    private static void Refused(Component owner, ArgumentException e) => Debug.LogWarning($"The physics of {owner.gameObject.name} could not be updated: {e.Message}");

    private static bool Finite(Transform t) => t.position.isFinite && t.rotation.isFinite && t.lossyScale.isFinite;

    private static bool FiniteWithColliders(Rigidbody rb)
    {
        if (!Finite(rb.transform)) return false;
        foreach (Collider c in rb.colliders)
            if (!Finite(c.transform)) return false;
        return true;
    }

    private static bool Finite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // A speed that is no number (from a force of no number, or a wheel fed one) would stop Jitter's step
    // for the whole world; such a body stops where it is instead.
    private void StopBodiesOfNoSpeed()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i] is not { body: { } b } rb || (Finite(b.Velocity) && Finite(b.AngularVelocity))) continue;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            Debug.LogWarning($"{rb.gameObject.name} was given a speed that is not a finite number and was stopped.");
        }
    }

    /// <summary>The enabled rigid body registered here that a collider at this transform belongs to.</summary>
    private Rigidbody? BodyFor(Transform start)
    {
        for (Transform? t = start; t is not null; t = t.parent)
        {
            Rigidbody? rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.world == this && rb.body is not null) return rb;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        Detach(c);
        Rigidbody? rb = BodyFor(c.transform);
        if (c is WheelCollider w)
        {
            w.attachedTo = rb;
            rb?.wheels.Add(w);
            return;
        }
        if (rb is not null)
        {
            c.attachedTo = rb;
            rb.colliders.Add(c);
            ShapesChanged(rb);
        }
        else if (!TryAddToGrid(c))
        {
            CreateStatic(c);
        }
    }

    /// <summary>Puts a static solid box standing square to the axes into the grid; false for any other collider.</summary>
    private bool TryAddToGrid(Collider c)
    {
        if (!GridBoxOf(c, out Vector3 min, out Vector3 max)) return false;
        c.gridSlot = grid.Add(c, min, max);
        c.shapeDirty = false;
        return true;
    }

    /// <summary>The world box a collider would have in the grid: false unless it is a solid box standing square to the axes, small enough for the grid.</summary>
    private static bool GridBoxOf(Collider c, out Vector3 min, out Vector3 max)
    {
        min = max = Vector3.zero;
        if (c is not BoxCollider box || c.isTrigger) return false;
        Transform t = c.transform;
        Quaternion r = t.rotation;
        Vector3 ax = r * Vector3.right, ay = r * Vector3.up, az = r * Vector3.forward;
        if (!AxisAligned(ax) || !AxisAligned(ay) || !AxisAligned(az)) return false;
        Vector3 scale = t.lossyScale;
        Vector3 size = Abs(Vector3.Scale(box.size, scale));
        Vector3 centre = t.position + r * Vector3.Scale(box.center, scale);
        Vector3 half = (Abs(ax) * size.x + Abs(ay) * size.y + Abs(az) * size.z) * 0.5f;
        min = centre - half;
        max = centre + half;
        return StaticBoxGrid.Fits(min, max);
    }

    private static bool AxisAligned(Vector3 v)
    {
        int big = 0;
        if (MathF.Abs(v.x) > 1e-4f) big++;
        if (MathF.Abs(v.y) > 1e-4f) big++;
        if (MathF.Abs(v.z) > 1e-4f) big++;
        return big == 1;
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));

    /// <summary>The world box of a collider held in the grid.</summary>
    internal bool GridBox(Collider c, out Vector3 min, out Vector3 max)
    {
        min = max = Vector3.zero;
        if (c.gridSlot < 0) return false;
        ref StaticBoxGrid.Entry e = ref grid[c.gridSlot];
        (min, max) = (e.min, e.max);
        return true;
    }

    /// <summary>
    /// Gives every grid box overlapping a region a Jitter shape (noting that it was needed now), so
    /// contacts, triggers and sweeps there meet it as any other static shape.
    /// </summary>
    private void Materialise(Vector3 min, Vector3 max)
    {
        if (grid.count == 0 || keepsJitterAsItIs) return;
        gridScratch.Clear();
        grid.Query(min, max, gridScratch);
        foreach (int slot in gridScratch)
        {
            ref StaticBoxGrid.Entry e = ref grid[slot];
            e.neededStep = stepCount;
            Collider c = e.collider!;
            if (c.shape is not null) continue;
            CreateStatic(c);
            if (c.shape is null) continue;
            // A shape put in beside a body that is already close must still be paired with it.
            world.DynamicTree.Update(c.shape);
            materialised.Add(c);
        }
    }

    private void Materialise(JBoundingBox box) => Materialise(box.Min.ToV(), box.Max.ToV());

    /// <summary>The grid boxes near each dynamic body, asleep or not, so it rests on and runs into them.</summary>
    private void MaterialiseNearBodies(float dt)
    {
        if (grid.count == 0) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i] is not { body: { } b } rb || rb.isKinematic || b.Shapes.Count == 0) continue;
            JBoundingBox box = JBoundingBox.SmallBox;
            foreach (RigidBodyShape s in b.Shapes) JBoundingBox.CreateMerged(box, s.WorldBoundingBox, out box);
            float reach = 1f + b.Velocity.Length() * dt * 2f;
            Materialise(box.Min.ToV() - Vector3.one * reach, box.Max.ToV() + Vector3.one * reach);
        }
    }

    /// <summary>Takes the Jitter shapes off grid boxes nothing has needed for a while.</summary>
    private void ReleaseUnneeded()
    {
        if (keepsJitterAsItIs) return;
        int kept = 0;
        for (int i = 0; i < materialised.Count; i++)
        {
            Collider c = materialised[i];
            if (c.gridSlot < 0 || c.shape is null) continue;
            if (grid[c.gridSlot].neededStep >= stepCount - ShapeKeepSteps) { materialised[kept++] = c; continue; }
            if (c.group is { } g) RemoveFromGroup(g, c.shape);
            c.group = null;
            c.shape = null;
            c.ForgetShape();
        }
        materialised.RemoveRange(kept, materialised.Count - kept);
    }

    private void Detach(Collider c)
    {
        if (c.attachedTo is { } rb)
        {
            if (c is WheelCollider w) rb.wheels.Remove(w);
            else if (rb.colliders.Remove(c)) ShapesChanged(rb);
            if (c.shape is not null && rb.body is not null && !keepsJitterAsItIs && c.shape.RigidBody == rb.body)
                rb.body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            c.attachedTo = null;
        }
        if (c.group is { } g)
        {
            if (!keepsJitterAsItIs && c.shape is not null) RemoveFromGroup(g, c.shape);
            c.group = null;
        }
        // Even while the scene unloads, so rays meanwhile do not meet boxes that left.
        if (c.gridSlot >= 0)
        {
            grid.Remove(c.gridSlot);
            c.gridSlot = -1;
        }
        c.shape = null;
    }

    private static void WorldPose(Collider c, Vector3 offset, Quaternion rotation, out Vector3 position, out Quaternion worldRotation)
    {
        Transform t = c.transform;
        Quaternion r = t.rotation;
        position = t.position + r * offset;
        worldRotation = r * rotation;
    }

    private void CreateStatic(Collider c)
    {
        Vector3 scale = c.transform.lossyScale;
        var primitive = c.CreatePrimitive(scale, out Vector3 offset, out Quaternion rotation);
        if (primitive is null) return;
        WorldPose(c, offset, rotation, out Vector3 position, out Quaternion worldRotation);
        var shape = new ColliderShape(c, primitive, position.ToJ(), JMatrix.CreateFromQuaternion(worldRotation.ToJ()), isStatic: true);
        StaticGroup group = GroupWithRoom();
        group.Add(shape);
        if (group.count == StaticGroup.Capacity)
        {
            groupsWithRoom.RemoveAt(groupsWithRoom.Count - 1);
            group.listed = false;
        }
        c.group = group;
        c.shape = shape;
        c.builtPosition = c.transform.position;
        c.builtRotation = c.transform.rotation;
        c.builtScale = scale;
        c.shapeDirty = false;
    }

    private void ColliderChanged(Collider c)
    {
        Transform t = c.transform;
        if (c.attachedTo is { } rb)
        {
            if (c.shapeDirty || c.builtScale != t.lossyScale || !SamePose(RelativePosition(rb, t), RelativeRotation(rb, t), c)) ShapesChanged(rb);
            return;
        }
        if (c.gridSlot >= 0)
        {
            // A box that covers the same cells as before (moved by nothing, or turned onto itself) stays as it is.
            ref StaticBoxGrid.Entry e = ref grid[c.gridSlot];
            if (c.shapeDirty || !GridBoxOf(c, out Vector3 min, out Vector3 max) || min != e.min || max != e.max) Attach(c);
            return;
        }
        if (c.group is null || c.shape is not { } shape) return;
        if (c.shapeDirty || c.builtScale != t.lossyScale)
        {
            Detach(c);
            CreateStatic(c);
            return;
        }
        if (SamePose(t.position, t.rotation, c)) return;
        c.CreatePrimitive(c.builtScale, out Vector3 offset, out Quaternion rotation);
        WorldPose(c, offset, rotation, out Vector3 position, out Quaternion worldRotation);
        shape.Translation = position.ToJ();
        shape.Transformation = JMatrix.CreateFromQuaternion(worldRotation.ToJ());
        world.DynamicTree.Update(shape);
        ReleaseContacts(shape);
        c.builtPosition = t.position;
        c.builtRotation = t.rotation;
    }

    /// <summary>
    /// A box primitive of the size, one shared by every collider of that size: a primitive only ever sits
    /// inside a collider's placed shape and is never changed or added to a body itself. Sizes past the
    /// first thousand or so get boxes of their own, so a box resized every frame does not fill the table.
    /// </summary>
    internal BoxShape Box(float x, float y, float z)
    {
        if (boxes.TryGetValue((x, y, z), out BoxShape? box)) return box;
        box = new BoxShape(x, y, z);
        if (boxes.Count < MaxSharedBoxes) boxes.Add((x, y, z), box);
        return box;
    }

    /// <summary>The group the next static shape goes on: the last one that has room, or a new one.</summary>
    private StaticGroup GroupWithRoom()
    {
        if (groupsWithRoom.Count > 0) return groupsWithRoom[^1];
        var group = new StaticGroup(world, Friction) { listed = true };
        groupsWithRoom.Add(group);
        return group;
    }

    private void RemoveFromGroup(StaticGroup group, ColliderShape shape)
    {
        group.Remove(shape);
        if (group.listed) return;
        group.listed = true;
        groupsWithRoom.Add(group);
    }

    private static bool SamePose(Vector3 position, Quaternion rotation, Collider c)
        => (position - c.builtPosition).sqrMagnitude < 1e-12f && MathF.Abs(Quaternion.Dot(rotation, c.builtRotation)) > 0.9999995f;

    private static Vector3 RelativePosition(Rigidbody rb, Transform t) => Quaternion.Inverse(rb.transform.rotation) * (t.position - rb.transform.position);

    private static Quaternion RelativeRotation(Rigidbody rb, Transform t) => Quaternion.Inverse(rb.transform.rotation) * t.rotation;

    /// <summary>Puts a body where its transform says, keeping its velocity.</summary>
    private static void PlaceBody(Rigidbody rb)
    {
        JRigidBody b = rb.body!;
        Transform t = rb.transform;
        Quaternion r = t.rotation;
        b.Position = (t.position + r * rb.centerOffset).ToJ();
        b.Orientation = r.ToJ();
    }

    /// <summary>Rebuilds a body's shapes and centre of mass from its colliders.</summary>
    private void Rebuild(Rigidbody rb)
    {
        JRigidBody b = rb.body!;
        foreach (Collider c in rb.colliders)
            if (c.shape is not null && c.shape.RigidBody == b) b.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);

        Transform bt = rb.transform;
        Vector3 bodyPosition = bt.position;
        Quaternion bodyRotation = bt.rotation, inverse = Quaternion.Inverse(bodyRotation);

        // Volume-weighted centre of the colliders, unless the game set one.
        Vector3 weighted = Vector3.zero;
        float volume = 0f;
        var primitives = new (Collider c, Jitter2.Collision.Shapes.RigidBodyShape? shape, Vector3 position, Quaternion rotation, Vector3 scale)[rb.colliders.Count];
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            Collider c = rb.colliders[i];
            Vector3 scale = c.transform.lossyScale;
            var primitive = c.CreatePrimitive(scale, out Vector3 offset, out Quaternion rotation);
            WorldPose(c, offset, rotation, out Vector3 position, out Quaternion worldRotation);
            primitives[i] = (c, primitive, position, worldRotation, scale);
            if (primitive is null) continue;
            primitive.CalculateMassInertia(out _, out JVector primitiveCentre, out float v);
            weighted += (position + worldRotation * primitiveCentre.ToV()) * v;
            volume += v;
        }
        Vector3 autoCentre = volume > 0f ? weighted / volume : bodyPosition;
        rb.automaticCenterOfMass = bt.InverseTransformPoint(autoCentre);
        Vector3 centre = rb.hasCenterOfMass ? bt.TransformPoint(rb.centerOfMassSetting) : autoCentre;
        rb.centerOffset = inverse * (centre - bodyPosition);

        b.Position = centre.ToJ();
        b.Orientation = bodyRotation.ToJ();
        foreach (var (c, primitive, position, rotation, scale) in primitives)
        {
            c.shape = null;
            c.shapeDirty = false;
            c.builtPosition = RelativePosition(rb, c.transform);
            c.builtRotation = RelativeRotation(rb, c.transform);
            c.builtScale = scale;
            if (primitive is null) continue;
            var local = JMatrix.CreateFromQuaternion((inverse * rotation).ToJ());
            var shape = new ColliderShape(c, primitive, (inverse * (position - centre)).ToJ(), local, isStatic: false);
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.shape = shape;
        }
        if (!rb.isKinematic) b.SetMassInertia(rb.mass);
        rb.lastKinematicPosition = b.Position;
        rb.lastKinematicOrientation = b.Orientation;
    }

    // ---- the step -------------------------------------------------------------------------------

    /// <summary>One physics step: wheels, forces, Jitter, poses back to transforms, then contact and trigger callbacks.</summary>
    public void Step(float dt)
    {
        if (disposed || dt <= 0f) return;
        Sync();
        world.Gravity = settings.gravity.ToJ();
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i] is { isKinematic: true } rb) LaunchKinematic(rb, dt);
        for (int i = 0; i < wheels.Count; i++)
            if (wheels[i] is { } w) w.Simulate(this, dt);
        for (int i = 0; i < bodies.Count; i++)
            bodies[i]?.ApplyPendingForces(dt);
        StopBodiesOfNoSpeed();
        MaterialiseNearBodies(dt);

        world.Step(dt, false);
        stepCount++;
        if (stepCount % ShapeKeepSteps == 0) ReleaseUnneeded();

        writingPoses = true;
        try
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                if (bodies[i] is not { } rb) continue;
                if (rb.isKinematic) LandKinematic(rb);
                else WriteBack(rb);
            }
        }
        finally { writingPoses = false; }

        ScanTriggers();
        DeliverContacts();
        DeliverTriggers();
    }

    /// <summary>
    /// A kinematic body already stands where its transform put it (queries must see it there). For the
    /// step it goes back to where it was and gets the velocity that carries it to the new pose, so it
    /// pushes what is in its way as a moving body would.
    /// </summary>
    private static void LaunchKinematic(Rigidbody rb, float dt)
    {
        JRigidBody b = rb.body!;
        JVector target = b.Position;
        JQuaternion targetRotation = b.Orientation;
        rb.kinematicVelocity = ((target - rb.lastKinematicPosition) * (1f / dt)).ToV();
        Quaternion delta = targetRotation.ToQ() * Quaternion.Inverse(rb.lastKinematicOrientation.ToQ());
        delta.ToAngleAxis(out float angle, out Vector3 axis);
        if (angle > 180f) angle -= 360f;
        rb.kinematicAngularVelocity = axis * (angle * Mathf.Deg2Rad / dt);
        bool moved = rb.kinematicVelocity.sqrMagnitude > 0f || angle != 0f;
        // A jump farther than a fast body goes in a step is a teleport, not a motion.
        if (moved && rb.kinematicVelocity.sqrMagnitude < 50f * 50f)
        {
            b.Position = rb.lastKinematicPosition;
            b.Orientation = rb.lastKinematicOrientation;
            b.Velocity = rb.kinematicVelocity.ToJ();
            b.AngularVelocity = rb.kinematicAngularVelocity.ToJ();
        }
        rb.lastKinematicPosition = target;
        rb.lastKinematicOrientation = targetRotation;
    }

    /// <summary>After the step: a kinematic body ends exactly on its transform's pose and stops until moved again.</summary>
    private static void LandKinematic(Rigidbody rb)
    {
        JRigidBody b = rb.body!;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        if ((b.Position - rb.lastKinematicPosition).LengthSquared() > 1e-10f) b.Position = rb.lastKinematicPosition;
        if (MathF.Abs(JQuaternion.Dot(b.Orientation, rb.lastKinematicOrientation)) < 0.9999995f) b.Orientation = rb.lastKinematicOrientation;
    }

    private static void WriteBack(Rigidbody rb)
    {
        JRigidBody b = rb.body!;
        rb.ClampSpin(b);
        if (!b.IsActive) return;
        Quaternion r = b.Orientation.ToQ();
        rb.transform.SetPositionAndRotation(b.Position.ToV() - r * rb.centerOffset, r);
    }

    /// <summary>Drops everything; colliders and bodies still registered stay usable by a new world.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }

    /// <summary>Everything still registered that now lives in another scene (moved by DontDestroyOnLoad or re-parenting).</summary>
    public void HandOverMoved(Scene from)
    {
        foreach (Rigidbody rb in bodies.Snapshot())
            if (rb.gameObject.scene != from) { RemoveBody(rb); Of(rb.gameObject.scene).AddBody(rb); }
        foreach (Collider c in colliders.Snapshot())
            if (c.gameObject.scene != from) { RemoveCollider(c); Of(c.gameObject.scene).AddCollider(c); }
    }

    /// <summary>Decides each step which touching shape pairs make contacts: never a trigger, a pair of non-dynamic bodies or layers set apart.</summary>
    private sealed class ContactFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld owner;
        public ContactFilter(PhysicsWorld owner) { this.owner = owner; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
            if (a.collider.isTrigger || b.collider.isTrigger) return false;
            if (a.RigidBody.MotionType != MotionType.Dynamic && b.RigidBody.MotionType != MotionType.Dynamic) return false;
            return owner.settings.Collides(a.collider.gameObject.layer, b.collider.gameObject.layer);
        }
    }
}
