using Cubeyard.Engine.Core;

namespace Cubeyard.Game.Vehicles;

/// <summary>One wheel of a car as its drivetrain sees it: what the wheel does (steer, drive, brake, handbrake) and how far it steers.</summary>
[Serializable]
public sealed class RDX_Wheels
{
    public Transform? wheelTransform;

    /// <summary>The wheel's component; the drivetrain reaches the physics wheel through it.</summary>
    public RDX_Wheel? wheelCollider;

    public bool isSteering;

    /// <summary>Degrees at full lock.</summary>
    public float steeringAngle = 25f;

    /// <summary>A driven wheel.</summary>
    public bool isTraction;

    /// <summary>Braked by the foot brake.</summary>
    public bool isBrake;

    /// <summary>Braked by the handbrake.</summary>
    public bool isHandbrake;
}
