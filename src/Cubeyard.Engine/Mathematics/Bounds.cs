/*
 * Stores a box as a centre and half sizes and derives its full size and corners on demand, so the
 * two fields are the whole state. The containment and overlap tests count the faces as inside, so
 * boxes that merely touch intersect. Encapsulate changes the box in place.
 */
namespace Cubeyard.Engine.Mathematics;

/// <summary>An axis-aligned box given by its centre and extents (half sizes).</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public readonly Vector3 size => extents * 2f;
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public readonly bool Contains(Vector3 p)
        => p.x >= center.x - extents.x && p.x <= center.x + extents.x
        && p.y >= center.y - extents.y && p.y <= center.y + extents.y
        && p.z >= center.z - extents.z && p.z <= center.z + extents.z;

    public readonly bool Intersects(Bounds o)
        => min.x <= o.max.x && max.x >= o.min.x && min.y <= o.max.y && max.y >= o.min.y && min.z <= o.max.z && max.z >= o.min.z;

    public void Encapsulate(Vector3 p)
    {
        // A box from (0,0,0) to (2,2,2) given (4,1,1) spans (0,0,0) to (4,2,2), hence centre
        // (2,1,1) and extents (2,1,1).
        Vector3 lo = Vector3.Min(min, p), hi = Vector3.Max(max, p);
        center = (lo + hi) * 0.5f;
        extents = (hi - lo) * 0.5f;
    }

    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
