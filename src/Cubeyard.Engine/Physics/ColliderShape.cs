using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Cubeyard.Engine.Physics;

/// <summary>The shape a collider puts into the Jitter world: a primitive placed in its body's frame, remembering whose it is.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider collider;

    public ColliderShape(Collider collider, RigidBodyShape primitive, JVector translation, JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        this.collider = collider;
    }
}
