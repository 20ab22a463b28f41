using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Physics;

/// <summary>What a ray or sweep found: the point, the surface normal there, the distance along the ray and the collider.</summary>
public struct RaycastHit
{
    public Vector3 point { get; set; }

    /// <summary>Unit normal of the surface at <see cref="point"/>, pointing out of the collider.</summary>
    public Vector3 normal { get; set; }

    /// <summary>Distance from the ray's origin to <see cref="point"/>.</summary>
    public float distance { get; set; }

    /// <summary>The collider hit; null only in a default value.</summary>
    public Collider collider { get; set; }

    public readonly Transform transform => collider is null ? null! : collider.transform;

    /// <summary>The rigid body the collider belongs to, or null for a static collider.</summary>
    public readonly Rigidbody? rigidbody => collider is null ? null : collider.attachedRigidbody;

    public override readonly string ToString() => $"{collider?.name ?? "nothing"} at {point}, normal {normal}, distance {distance:F3}";
}
