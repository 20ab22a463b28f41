using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Cubeyard.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    // The filter of the query under way. The tree's filter callbacks read it; they are made once, so
    // queries allocate nothing.
    private int queryMask;
    private bool queryTriggers;
    private bool querySkipsGrid;
    private JRigidBody? queryIgnoreBody;
    private Transform? queryIgnoreRoot;
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayPost = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private readonly List<IDynamicTreeProxy> candidates = new();

    private void InitQueries()
    {
        rayPre = Accepts;
        // Jitter reports a ray that starts inside a shape as a hit at 0 with no normal; such a ray does not hit that shape.
        rayPost = result => result.Normal.LengthSquared() > 0f;
        sweepPre = Accepts;
    }

    private void SetFilter(int mask, QueryTriggerInteraction triggers, JRigidBody? ignoreBody = null, Transform? ignoreRoot = null)
    {
        queryMask = mask;
        queryTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && settings.queriesHitTriggers);
        queryIgnoreBody = ignoreBody;
        queryIgnoreRoot = ignoreRoot;
        querySkipsGrid = false;
    }

    /// <summary>The filter for a collider met outside Jitter's tree (a grid box).</summary>
    private bool AcceptsCollider(Collider c)
    {
        if ((queryMask & (1 << c.gameObject.layer)) == 0) return false;
        if (c.isTrigger && !queryTriggers) return false;
        if (queryIgnoreRoot is not null && c.transform.IsChildOf(queryIgnoreRoot)) return false;
        return true;
    }

    /// <summary>
    /// The nearest grid box along a ray within the distance that the filter accepts. The walk stops at
    /// the first cell whose far side lies beyond a hit already found, so a short ray reads a few cells.
    /// </summary>
    private bool GridRaycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal, out Collider? collider)
    {
        Vector3 inverse = StaticBoxGrid.Inverse(direction);
        var nearest = new NearestGridBox(this, origin, direction, inverse, maxDistance);
        grid.Walk(origin, direction, inverse, maxDistance, ref nearest);
        (distance, normal, collider) = (nearest.distance, nearest.normal, nearest.collider);
        return collider is not null;
    }

    /// <summary>Keeps the nearest accepted box of the cells a ray walks through.</summary>
    private struct NearestGridBox : StaticBoxGrid.ICellVisitor
    {
        private readonly PhysicsWorld owner;
        private readonly Vector3 origin, direction, inverse;
        private readonly float maxDistance;
        public float distance;
        public Vector3 normal;
        public Collider? collider;

        public NearestGridBox(PhysicsWorld owner, Vector3 origin, Vector3 direction, Vector3 inverse, float maxDistance)
        {
            (this.owner, this.origin, this.direction, this.inverse, this.maxDistance) = (owner, origin, direction, inverse, maxDistance);
            (distance, normal, collider) = (float.PositiveInfinity, Vector3.zero, null);
        }

        public bool Visit(int held, int x, int y, int z, float leave)
        {
            // A box spread over several cells may be tested again; it gives the same distance, which does not count twice.
            if (held != StaticBoxGrid.SharedCell) Try(held - 1);
            else foreach (int slot in owner.grid.SharedSlots(x, y, z)) Try(slot);
            return collider is null || distance > leave;
        }

        private void Try(int slot)
        {
            ref StaticBoxGrid.Entry e = ref owner.grid[slot];
            if (!StaticBoxGrid.Enter(origin, direction, inverse, e.min, e.max, out float t, out Vector3 n) || t > maxDistance || t >= distance) return;
            if (!owner.AcceptsCollider(e.collider!)) return;
            (distance, normal, collider) = (t, n, e.collider);
        }
    }

    /// <summary>Adds every accepted box along a ray within the distance to a list of hits, each box once.</summary>
    private struct AllGridBoxes : StaticBoxGrid.ICellVisitor
    {
        private readonly PhysicsWorld owner;
        private readonly Vector3 origin, direction, inverse;
        private readonly float maxDistance;
        private readonly int visit;
        private readonly List<RaycastHit> into;

        public AllGridBoxes(PhysicsWorld owner, Vector3 origin, Vector3 direction, Vector3 inverse, float maxDistance, List<RaycastHit> into)
            => (this.owner, this.origin, this.direction, this.inverse, this.maxDistance, visit, this.into) = (owner, origin, direction, inverse, maxDistance, owner.grid.NextVisit(), into);

        public bool Visit(int held, int x, int y, int z, float leave)
        {
            if (held != StaticBoxGrid.SharedCell) Add(held - 1);
            else foreach (int slot in owner.grid.SharedSlots(x, y, z)) Add(slot);
            return true;
        }

        private void Add(int slot)
        {
            if (!owner.grid.FirstVisit(slot, visit)) return;
            ref StaticBoxGrid.Entry e = ref owner.grid[slot];
            if (!StaticBoxGrid.Enter(origin, direction, inverse, e.min, e.max, out float t, out Vector3 n) || t > maxDistance || !owner.AcceptsCollider(e.collider!)) return;
            into.Add(new RaycastHit { point = origin + direction * t, normal = n, distance = t, collider = e.collider! });
        }
    }

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s) return false;
        Collider c = s.collider;
        if (c.shape != s) return false;
        if ((queryMask & (1 << c.gameObject.layer)) == 0) return false;
        if (c.isTrigger && !queryTriggers) return false;
        if (queryIgnoreBody is not null && s.RigidBody == queryIgnoreBody) return false;
        if (queryIgnoreRoot is not null && c.transform.IsChildOf(queryIgnoreRoot)) return false;
        // Rays walk the grid themselves; a grid box's passing Jitter shape would only be met twice.
        if (querySkipsGrid && c.gridSlot >= 0) return false;
        return true;
    }

    /// <summary>The nearest hit along a ray within the distance; rays starting inside a collider pass out of it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out RaycastHit hit,
        JRigidBody? ignoreBody = null, Transform? ignoreRoot = null)
    {
        hit = default;
        float length = direction.magnitude;
        if (length < 1e-12f || !(maxDistance > 0f)) return false;
        Sync();
        SetFilter(layerMask, triggers, ignoreBody, ignoreRoot);
        querySkipsGrid = true;
        Vector3 unit = direction / length;
        JVector o = origin.ToJ(), d = unit.ToJ();
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(o, d, rayPre, rayPost, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(o, d, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (found && proxy is ColliderShape shape)
            hit = new RaycastHit { point = origin + unit * lambda, normal = normal.ToV(), distance = lambda, collider = shape.collider };
        else found = false;
        float reach = found ? lambda : maxDistance;
        if (GridRaycast(origin, unit, reach, out float along, out Vector3 face, out Collider? box) && (!found || along < lambda))
        {
            hit = new RaycastHit { point = origin + unit * along, normal = face, distance = along, collider = box! };
            found = true;
        }
        return found;
    }

    /// <summary>Every hit along a ray within the distance, nearest first.</summary>
    public void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, List<RaycastHit> into)
    {
        float length = direction.magnitude;
        if (length < 1e-12f || !(maxDistance > 0f)) return;
        Sync();
        SetFilter(layerMask, triggers);
        querySkipsGrid = true;
        Vector3 unit = direction / length;
        JVector o = origin.ToJ(), d = unit.ToJ();
        candidates.Clear();
        world.DynamicTree.Query(candidates, o, d);
        int first = into.Count;
        Vector3 inverse = StaticBoxGrid.Inverse(unit);
        var all = new AllGridBoxes(this, origin, unit, inverse, maxDistance, into);
        grid.Walk(origin, unit, inverse, maxDistance, ref all);
        foreach (IDynamicTreeProxy proxy in candidates)
        {
            if (proxy is not ColliderShape shape || !Accepts(proxy)) continue;
            if (!shape.RayCast(o, d, out JVector normal, out float lambda)) continue;
            if (normal.LengthSquared() == 0f || lambda > maxDistance) continue;
            into.Add(new RaycastHit { point = (o + d * lambda).ToV(), normal = normal.ToV(), distance = lambda, collider = shape.collider });
        }
        into.Sort(first, into.Count - first, HitDistanceOrder.Instance);
    }

    /// <summary>Colliders a sphere overlaps.</summary>
    public void OverlapSphere(Vector3 centre, float radius, int layerMask, QueryTriggerInteraction triggers, List<Collider> into)
    {
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        Overlap(sphere, centre, Quaternion.identity, new Vector3(radius, radius, radius), layerMask, triggers, into);
    }

    /// <summary>Colliders a box (given by its half extents) overlaps.</summary>
    public void OverlapBox(Vector3 centre, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction triggers, List<Collider> into)
    {
        Vector3 h = new(MathF.Max(MathF.Abs(halfExtents.x), 1e-6f), MathF.Max(MathF.Abs(halfExtents.y), 1e-6f), MathF.Max(MathF.Abs(halfExtents.z), 1e-6f));
        var box = SupportPrimitives.CreateBox(h.ToJ());
        // The box's world extent along each axis is the sum of its rotated half axes.
        Vector3 x = orientation * new Vector3(h.x, 0f, 0f), y = orientation * new Vector3(0f, h.y, 0f), z = orientation * new Vector3(0f, 0f, h.z);
        Vector3 reach = new(MathF.Abs(x.x) + MathF.Abs(y.x) + MathF.Abs(z.x), MathF.Abs(x.y) + MathF.Abs(y.y) + MathF.Abs(z.y), MathF.Abs(x.z) + MathF.Abs(y.z) + MathF.Abs(z.z));
        Overlap(box, centre, orientation, reach, layerMask, triggers, into);
    }

    private void Overlap<T>(in T support, Vector3 centre, Quaternion orientation, Vector3 reach, int layerMask, QueryTriggerInteraction triggers, List<Collider> into)
        where T : ISupportMappable
    {
        Sync();
        SetFilter(layerMask, triggers);
        Materialise(centre - reach, centre + reach);
        var box = new JBoundingBox((centre - reach).ToJ(), (centre + reach).ToJ());
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        JVector position = centre.ToJ();
        JQuaternion rotation = orientation.ToJ();
        foreach (IDynamicTreeProxy proxy in candidates)
        {
            if (proxy is not ColliderShape shape || !Accepts(proxy)) continue;
            ref var data = ref shape.RigidBody.Data;
            if (NarrowPhase.Overlap(support, shape, rotation, data.Orientation, position, data.Position))
                into.Add(shape.collider);
        }
    }

    /// <summary>
    /// Sweeps an upright capsule (radius, half length of its straight part) from a centre along a
    /// unit direction, ignoring everything at or below <paramref name="ignoreRoot"/>. The normal is
    /// the surface's, pointing at the capsule; the point lies on the capsule.
    /// </summary>
    public bool SweepCapsule(float radius, float halfLength, Vector3 centre, Vector3 direction, float maxDistance, int layerMask, Transform ignoreRoot,
        out float distance, out Vector3 normal, out Vector3 pointOnCapsule, out Collider? collider)
    {
        Sync();
        SetFilter(layerMask, QueryTriggerInteraction.Ignore, null, ignoreRoot);
        Vector3 size = new(radius, radius + halfLength, radius), end = centre + direction * (float.IsFinite(maxDistance) ? maxDistance : 0f);
        Materialise(Vector3.Min(centre, end) - size, Vector3.Max(centre, end) + size);
        JQuaternion up = JQuaternion.Identity;
        JVector position = centre.ToJ(), d = direction.ToJ();
        bool found = world.DynamicTree.SweepCastCapsule(radius, halfLength, up, position, d, maxDistance, sweepPre, null,
            out IDynamicTreeProxy? proxy, out JVector pointA, out _, out JVector n, out float lambda);
        distance = lambda;
        normal = -n.ToV();
        pointOnCapsule = pointA.ToV();
        collider = (proxy as ColliderShape)?.collider;
        return found && collider is not null;
    }

    /// <summary>
    /// The deepest overlap of an upright capsule with anything outside <paramref name="ignoreRoot"/>:
    /// how far and along which direction it must move to come free. False when it touches nothing.
    /// </summary>
    public bool DeepestPenetration(float radius, float halfLength, Vector3 centre, int layerMask, Transform ignoreRoot, out Vector3 pushDirection, out float depth)
    {
        Sync();
        SetFilter(layerMask, QueryTriggerInteraction.Ignore, null, ignoreRoot);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        Vector3 reach = new(radius, radius + halfLength, radius);
        Materialise(centre - reach, centre + reach);
        var box = new JBoundingBox((centre - reach).ToJ(), (centre + reach).ToJ());
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        JVector position = centre.ToJ();
        JQuaternion up = JQuaternion.Identity;
        pushDirection = Vector3.zero;
        depth = 0f;
        foreach (IDynamicTreeProxy proxy in candidates)
        {
            if (proxy is not ColliderShape shape || !Accepts(proxy)) continue;
            ref var data = ref shape.RigidBody.Data;
            if (!NarrowPhase.MprEpa(capsule, shape, up, data.Orientation, position, data.Position,
                    out _, out _, out JVector n, out float penetration)) continue;
            if (penetration > depth && n.LengthSquared() > 0f)
            {
                depth = penetration;
                pushDirection = -n.ToV().normalized;
            }
        }
        return depth > 0f;
    }

    /// <summary>Whether two registered shapes overlap now.</summary>
    private static bool Overlapping(ColliderShape a, ColliderShape b)
    {
        ref var da = ref a.RigidBody.Data;
        ref var db = ref b.RigidBody.Data;
        return NarrowPhase.Overlap(a, b, da.Orientation, db.Orientation, da.Position, db.Position);
    }

    /// <summary>Candidates whose boxes touch a shape's box (filled into a list reused by every call).</summary>
    private List<IDynamicTreeProxy> Touching(ColliderShape shape)
    {
        var box = shape.WorldBoundingBox;
        Materialise(box);
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        return candidates;
    }

    private sealed class HitDistanceOrder : IComparer<RaycastHit>
    {
        public static readonly HitDistanceOrder Instance = new();
        public int Compare(RaycastHit a, RaycastHit b) => a.distance.CompareTo(b.distance);
    }
}
