/*
 * Turns a local radius and centre into a Jitter sphere on request, and calls ShapeChanged after
 * every set of either value, even an unchanged one.
 */
using Cubeyard.Engine.Mathematics;
using Jitter2.Collision.Shapes;

namespace Cubeyard.Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> at <see cref="center"/>; the object's largest scale scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private float radiusValue = 0.5f;
    private Vector3 centerValue;

    public float radius
    {
        get => radiusValue;
        set { radiusValue = value; ShapeChanged(); }
    }

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; ShapeChanged(); }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        // Uses the signed scale, so a negative axis mirrors the centre.
        offset = Vector3.Scale(centerValue, scale);
        rotation = Quaternion.identity;
        Vector3 s = Abs(scale);
        // A sphere cannot stretch per axis: radius 0.5 under scale (1, 3, 2) gives 0.5 * 3 = 1.5.
        return new SphereShape(Positive(MathF.Abs(radiusValue) * MathF.Max(s.x, MathF.Max(s.y, s.z))));
    }
}
