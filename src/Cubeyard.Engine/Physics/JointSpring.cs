namespace Cubeyard.Engine.Physics;

/// <summary>A spring with a damper that pulls towards a target position (for a wheel: a point along its suspension travel).</summary>
public struct JointSpring
{
    /// <summary>Newtons per unit of distance from the target.</summary>
    public float spring;

    /// <summary>Newtons per unit of speed, against the motion.</summary>
    public float damper;

    /// <summary>For a wheel: the rest point along the travel, 0 fully compressed, 1 fully extended.</summary>
    public float targetPosition;
}
