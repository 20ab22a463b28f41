using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Physics;

/// <summary>
/// Physics settings and queries of the running engine. Queries see the colliders of the active
/// scene and of the objects kept across loads. Rays that start inside a collider do not hit it.
/// Triggers are left out of queries unless a query asks for them or <see cref="queriesHitTriggers"/> is set.
/// </summary>
public static class Physics
{
    /// <summary>The mask bit of layer 2, "Ignore Raycast".</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer but "Ignore Raycast": what a query uses when given no mask.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    public const int AllLayers = ~0;

    /// <summary>Acceleration of gravity for every rigid body that uses it; (0, -9.81, 0) unless set.</summary>
    public static Vector3 gravity
    {
        get => PhysicsSettings.Current.gravity;
        set => PhysicsSettings.Current.gravity = value;
    }

    /// <summary>Whether queries that say <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers; false unless set.</summary>
    public static bool queriesHitTriggers
    {
        get => PhysicsSettings.Current.queriesHitTriggers;
        set => PhysicsSettings.Current.queriesHitTriggers = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider along a ray within <paramref name="maxDistance"/>, on the layers of the mask.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        bool found = false;
        foreach (PhysicsWorld world in Worlds())
        {
            if (!world.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out RaycastHit hit)) continue;
            if (!found || hit.distance < hitInfo.distance) hitInfo = hit;
            found = true;
        }
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    /// <summary>The collider nearest to <paramref name="start"/> on the segment to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Vector3 d = end - start;
        float length = d.magnitude;
        if (length < 1e-12f)
        {
            hitInfo = default;
            return false;
        }
        return Raycast(start, d, out hitInfo, length, layerMask, queryTriggerInteraction);
    }

    /// <summary>Every collider along a ray within the distance, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var hits = new List<RaycastHit>();
        foreach (PhysicsWorld world in Worlds()) world.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, hits);
        hits.Sort((a, b) => a.distance.CompareTo(b.distance));
        return hits.ToArray();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider that a sphere touches or contains.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var found = new List<Collider>();
        foreach (PhysicsWorld world in Worlds()) world.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, found);
        return found.ToArray();
    }

    /// <summary>Every collider that a box, given by its centre, half extents and rotation, touches or contains.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var found = new List<Collider>();
        foreach (PhysicsWorld world in Worlds()) world.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction, found);
        return found.ToArray();
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.identity);

    /// <summary>Makes colliders on the two layers pass through each other (and not trigger each other), or collide again.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => PhysicsSettings.Current.SetIgnored(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        PhysicsSettings.CheckLayer(layer1);
        PhysicsSettings.CheckLayer(layer2);
        return !PhysicsSettings.Current.Collides(layer1, layer2);
    }

    /// <summary>Brings the physics world up to date with transforms moved since the last step (queries do this themselves).</summary>
    public static void SyncTransforms()
    {
        foreach (PhysicsWorld world in Worlds()) world.Sync();
    }

    private static WorldPair Worlds()
    {
        GameEngine engine = GameEngine.Current;
        return new WorldPair(PhysicsWorld.Find(engine.Scenes.activeScene), PhysicsWorld.Find(engine.Scenes.persistentScene));
    }

    /// <summary>The one or two worlds a query looks at, walked without allocating.</summary>
    private readonly struct WorldPair
    {
        private readonly PhysicsWorld? first, second;
        public WorldPair(PhysicsWorld? first, PhysicsWorld? second) { this.first = first; this.second = second; }
        public Enumerator GetEnumerator() => new(first, second);

        public struct Enumerator
        {
            private readonly PhysicsWorld? first, second;
            private int index;
            public Enumerator(PhysicsWorld? first, PhysicsWorld? second) { this.first = first; this.second = second; index = -1; }
            public PhysicsWorld Current => index == 0 ? first! : second!;

            public bool MoveNext()
            {
                while (++index < 2)
                    if ((index == 0 ? first : second) is not null) return true;
                return false;
            }
        }
    }
}
