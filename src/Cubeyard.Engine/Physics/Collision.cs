using Cubeyard.Engine.Core;

namespace Cubeyard.Engine.Physics;

/// <summary>What a collision callback learns about the contact.</summary>
public sealed class Collision
{
    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    public Collision(Collider collider) { this.collider = collider; }
}
