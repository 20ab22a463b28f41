using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;

namespace Cubeyard.Game.Vehicles;

/// <summary>
/// Rights a car while it is in the air: when no wheel touches the ground, a torque turns the car's
/// up direction, as it will be a moment ahead at the present spin, back towards the world's up.
/// </summary>
public sealed class RDX_RigidStabilizer : Behaviour
{
    private Rigidbody? rigid;
    private RDX_Wheel[] wheels = Array.Empty<RDX_Wheel>();

    /// <summary>Strength: the torque grows with its square.</summary>
    public float reflection = 100f;

    /// <summary>How far ahead the spin is followed before the up direction is compared.</summary>
    public float stability = 0.5f;

    protected override void Start()
    {
        rigid = GetComponent<Rigidbody>();
        wheels = GetComponentsInChildren<RDX_Wheel>();
    }

    protected override void FixedUpdate()
    {
        if (rigid is null)
        {
            enabled = false;
            return;
        }
        foreach (RDX_Wheel w in wheels)
            if (w.isGrounded) return;
        float ahead = rigid.velocity.magnitude * Mathf.Rad2Deg * stability / reflection;
        Vector3 predictedUp = Quaternion.AngleAxis(ahead, rigid.angularVelocity) * transform.up;
        Vector3 torque = Vector3.Cross(predictedUp, Vector3.up);
        rigid.AddTorque(torque * reflection * reflection);
    }
}
