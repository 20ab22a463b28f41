using System.Collections.Concurrent;
using Cubeyard.Engine.Mathematics;
using Jitter2.Collision.Shapes;

namespace Cubeyard.Engine.Physics;

/// <summary>A box of <see cref="size"/> centred at <see cref="center"/> in the object's space, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>A size and a centre: colliders with the same ones (every placed block of a shape) share one.</summary>
    private sealed record Extent(Vector3 size, Vector3 center);

    private static readonly Extent UnitExtent = new(Vector3.one, Vector3.zero);
    private static readonly ConcurrentDictionary<(float, float, float, float, float, float), Extent> sharedExtents = new();
    // Past this many, an extent is the collider's own, so a box resized every frame does not fill the table.
    private const int MaxSharedExtents = 4096;

    private Extent extent = UnitExtent;

    public Vector3 size
    {
        get => extent.size;
        set { extent = ExtentOf(value, extent.center); ShapeChanged(); }
    }

    public Vector3 center
    {
        get => extent.center;
        set { extent = ExtentOf(extent.size, value); ShapeChanged(); }
    }

    private static Extent ExtentOf(Vector3 size, Vector3 center)
    {
        var key = (size.x, size.y, size.z, center.x, center.y, center.z);
        if (sharedExtents.TryGetValue(key, out Extent? known)) return known;
        var made = new Extent(size, center);
        if (sharedExtents.Count < MaxSharedExtents) sharedExtents.TryAdd(key, made);
        return made;
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Scale(extent.center, scale);
        rotation = Quaternion.identity;
        Vector3 s = Abs(Vector3.Scale(extent.size, scale));
        (float x, float y, float z) = (Positive(s.x), Positive(s.y), Positive(s.z));
        return world?.Box(x, y, z) ?? new BoxShape(x, y, z);
    }
}
