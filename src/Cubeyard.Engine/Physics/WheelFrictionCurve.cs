namespace Cubeyard.Engine.Physics;

/// <summary>
/// How much grip a tyre has for how much it slips, as a multiple of the load on the wheel: rising
/// from nothing to <see cref="extremumValue"/> at <see cref="extremumSlip"/>, then easing to
/// <see cref="asymptoteValue"/> at <see cref="asymptoteSlip"/> and staying there; all of it times
/// <see cref="stiffness"/>. Forward slip is a ratio of speeds, sideways slip an angle in radians.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    /// <summary>The grip factor at a slip (its sign ignored).</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float value;
        if (s <= extremumSlip)
        {
            float t = extremumSlip > 0f ? s / extremumSlip : 1f;
            value = extremumValue * t * (2f - t);
        }
        else if (s < asymptoteSlip)
        {
            float t = (s - extremumSlip) / (asymptoteSlip - extremumSlip);
            value = extremumValue + (asymptoteValue - extremumValue) * t * t * (3f - 2f * t);
        }
        else
        {
            value = asymptoteValue;
        }
        return value * stiffness;
    }

    /// <summary>The most force a tyre that slipped this much can hold: the peak while it has grip, the curve once it slides.</summary>
    internal readonly float Grip(float slip) => Evaluate(MathF.Max(MathF.Abs(slip), extremumSlip));

    internal static WheelFrictionCurve DefaultForward => new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };

    internal static WheelFrictionCurve DefaultSideways => new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };
}
