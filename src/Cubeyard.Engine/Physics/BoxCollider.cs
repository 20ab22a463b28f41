using Cubeyard.Engine.Mathematics;
using Jitter2.Collision.Shapes;

namespace Cubeyard.Engine.Physics;

/// <summary>A box of <see cref="size"/> centred at <see cref="center"/> in the object's space, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 sizeValue = Vector3.one;
    private Vector3 centerValue;

    public Vector3 size
    {
        get => sizeValue;
        set { sizeValue = value; ShapeChanged(); }
    }

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; ShapeChanged(); }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Scale(centerValue, scale);
        rotation = Quaternion.identity;
        Vector3 s = Abs(Vector3.Scale(sizeValue, scale));
        (float x, float y, float z) = (Positive(s.x), Positive(s.y), Positive(s.z));
        return world?.Box(x, y, z) ?? new BoxShape(x, y, z);
    }
}
