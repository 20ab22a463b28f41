namespace Cubeyard.Engine.Physics;

/// <summary>How a force or torque given to a rigid body changes its motion.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons: spread over the physics step and divided by the mass.</summary>
    Force = 0,
    /// <summary>A continuous acceleration: spread over the physics step, mass ignored.</summary>
    Acceleration = 5,
    /// <summary>An instant impulse: divided by the mass, applied at once.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, mass ignored.</summary>
    VelocityChange = 2,
}
