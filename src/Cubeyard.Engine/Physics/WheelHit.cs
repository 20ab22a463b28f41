using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Physics;

/// <summary>Where a wheel touches the ground and how its tyre is working there.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;

    /// <summary>The rolling direction of the tyre along the ground.</summary>
    public Vector3 forwardDir;

    /// <summary>The tyre's sideways direction along the ground, to its right.</summary>
    public Vector3 sidewaysDir;

    /// <summary>The suspension force, in newtons.</summary>
    public float force;

    /// <summary>Slip along the rolling direction: positive while braking (the tyre turns slower than the ground passes), negative while spinning.</summary>
    public float forwardSlip;

    /// <summary>The tyre's slip angle in radians, positive while the wheel slides towards its right.</summary>
    public float sidewaysSlip;

    public Collider collider;
}
