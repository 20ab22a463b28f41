using Cubeyard.Engine.Mathematics;
using Jitter2.Collision.Shapes;

namespace Cubeyard.Engine.Physics;

/// <summary>
/// A capsule of total <see cref="height"/> (both caps included) and <see cref="radius"/> along the
/// object's X, Y or Z axis (<see cref="direction"/> 0, 1 or 2), centred at <see cref="center"/>.
/// The scale along the axis scales the height; the larger of the other two scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radiusValue = 0.5f, heightValue = 2f;
    private int directionValue = 1;
    private Vector3 centerValue;

    public float radius
    {
        get => radiusValue;
        set { radiusValue = value; ShapeChanged(); }
    }

    public float height
    {
        get => heightValue;
        set { heightValue = value; ShapeChanged(); }
    }

    /// <summary>The axis of the capsule: 0 for X, 1 for Y, 2 for Z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "The capsule's axis is 0 (X), 1 (Y) or 2 (Z).");
            directionValue = value;
            ShapeChanged();
        }
    }

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; ShapeChanged(); }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Scale(centerValue, scale);
        Vector3 s = Abs(scale);
        float axisScale = s[directionValue];
        float radialScale = directionValue switch { 0 => MathF.Max(s.y, s.z), 1 => MathF.Max(s.x, s.z), _ => MathF.Max(s.x, s.y) };
        rotation = directionValue switch
        {
            0 => Quaternion.FromToRotation(Vector3.up, Vector3.right),
            2 => Quaternion.FromToRotation(Vector3.up, Vector3.forward),
            _ => Quaternion.identity,
        };
        return CreateCapsule(radiusValue * radialScale, heightValue * axisScale);
    }

    /// <summary>Jitter's capsule is measured by its straight part; a height below two radii makes a sphere.</summary>
    internal static CapsuleShape CreateCapsule(float radius, float height)
    {
        float r = Positive(MathF.Abs(radius));
        return new CapsuleShape(r, MathF.Max(0f, MathF.Abs(height) - 2f * r));
    }
}
