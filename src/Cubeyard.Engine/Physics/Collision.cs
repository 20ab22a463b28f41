using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Physics;

/// <summary>What a collision callback learns about the contact: the other collider, its rigid body and how fast the two met.</summary>
public sealed class Collision
{
    /// <summary>The other collider of the contact.</summary>
    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? rigidbody { get; }

    /// <summary>Velocity of the other body relative to this one when the contact began (zero at the end of a contact).</summary>
    public Vector3 relativeVelocity { get; }

    public Collision(Collider collider) : this(collider, collider.attachedRigidbody, Vector3.zero) { }

    public Collision(Collider collider, Rigidbody? rigidbody, Vector3 relativeVelocity)
    {
        this.collider = collider;
        this.rigidbody = rigidbody;
        this.relativeVelocity = relativeVelocity;
    }
}
