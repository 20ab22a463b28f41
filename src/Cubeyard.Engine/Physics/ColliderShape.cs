using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Cubeyard.Engine.Physics;

/// <summary>The shape a collider puts into the Jitter world: a primitive placed in its body's frame, remembering whose it is.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider collider;

    /// <summary>On a static group rather than a rigid body's body; fixed for the shape's life, so the pair filter reads it without touching the body.</summary>
    public readonly bool isStatic;

    public ColliderShape(Collider collider, RigidBodyShape primitive, JVector translation, JMatrix rotation, bool isStatic)
        : base(primitive, translation, rotation)
    {
        this.collider = collider;
        this.isStatic = isStatic;
    }
}
