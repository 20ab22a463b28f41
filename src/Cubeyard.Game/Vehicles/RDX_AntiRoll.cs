using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;

namespace Cubeyard.Game.Vehicles;

/// <summary>
/// Anti-roll bars for the front and the rear pair of wheels: each step, the difference between the
/// left and the right wheel's suspension travel pushes the more extended wheel down and the other
/// up, so the car leans less in corners. Disables itself when a wheel is missing.
/// </summary>
public sealed class RDX_AntiRoll : Behaviour
{
    private Rigidbody? rigid;

    public RDX_Wheel? frontLeft;
    public RDX_Wheel? frontRight;
    public RDX_Wheel? rearLeft;
    public RDX_Wheel? rearRight;

    /// <summary>Newtons per full travel of difference between the two wheels of a pair.</summary>
    public float antiRollHorizontal = 5000f;

    protected override void Start()
    {
        rigid = GetComponent<Rigidbody>();
        if (frontLeft is null || frontRight is null || rearLeft is null || rearRight is null) enabled = false;
    }

    protected override void FixedUpdate()
    {
        if (rigid is null) return;
        Balance(frontLeft!, frontRight!);
        Balance(rearLeft!, rearRight!);
    }

    private void Balance(RDX_Wheel left, RDX_Wheel right)
    {
        if (left.wheelCollider is not { } l || right.wheelCollider is not { } r) return;
        bool leftGrounded = Travel(l, out float leftTravel);
        bool rightGrounded = Travel(r, out float rightTravel);
        float force = (leftTravel - rightTravel) * antiRollHorizontal;
        if (leftGrounded) rigid!.AddForceAtPosition(l.transform.up * -force, l.transform.position);
        if (rightGrounded) rigid!.AddForceAtPosition(r.transform.up * force, r.transform.position);
    }

    /// <summary>How far the wheel hangs out, 0 fully compressed to 1 fully extended (1 in the air).</summary>
    private static bool Travel(WheelCollider wheel, out float travel)
    {
        if (!wheel.GetGroundHit(out WheelHit hit))
        {
            travel = 1f;
            return false;
        }
        travel = (-wheel.transform.InverseTransformPoint(hit.point).y - wheel.radius) / wheel.suspensionDistance;
        return true;
    }
}
