/*
 * Pins down the numeric rules of the maths helpers: rounding, angle wrapping, interpolation,
 * stepping, damping and tolerant equality. The calls are pure functions that need no engine host;
 * only the damping functions carry state, in a velocity that the caller passes by reference. Angle
 * results are compared modulo a full turn wherever the value may run past 360.
 */
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Tests.Mathematics;

public class MathfTests
{
    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(7.5f, 8f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(2.6f, 3f)]
    [InlineData(0.3f, 0f)]
    public void Rounding_takes_halves_to_even(float v, float expected) => Assert.Equal(expected, Mathf.Round(v));

    /// <summary>
    /// The difference is wrapped into a half turn either way: 0 to 181 becomes 181 - 360 = -179,
    /// while exactly 180 stays positive. Whole turns drop out, so 720 to 30 gives 30.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, 181, -179)]
    [InlineData(720, 30, 30)]
    public void Delta_angle_is_the_short_way_round(float from, float to, float expected) => Assert.Equal(expected, Mathf.DeltaAngle(from, to), 3);

    [Fact]
    public void Lerp_clamps_and_unclamped_lerp_extrapolates()
    {
        Assert.Equal(10f, Mathf.Lerp(0, 10, 3f));
        Assert.Equal(30f, Mathf.LerpUnclamped(0, 10, 3f));
        Assert.Equal(-5f, Mathf.LerpUnclamped(0, 10, -0.5f));
        Assert.True(Vector3.Lerp(Vector3.zero, Vector3.one, 2f) == Vector3.one);
        Assert.True(Vector3.LerpUnclamped(Vector3.zero, Vector3.one, 2f) == new Vector3(2, 2, 2));
        // The short way from 350 to 0 is +10, so halfway is 355; a plain lerp would give 175.
        Assert.Equal(355f, Mathf.LerpAngle(350, 0, 0.5f), 3);
    }

    [Fact]
    public void Move_towards_never_overshoots()
    {
        Assert.Equal(1f, Mathf.MoveTowards(0, 10, 1));
        Assert.Equal(10f, Mathf.MoveTowards(9.5f, 10, 1));
        // The target is 5 away, so a step of 1 covers a fifth of it: (3/5, 4/5, 0).
        Assert.True(Vector3.MoveTowards(Vector3.zero, new Vector3(3, 4, 0), 1f) == new Vector3(0.6f, 0.8f, 0));
        // 350 plus 10 may come out as 360 or as 0, and the remainder accepts both.
        Assert.Equal(0f, Mathf.MoveTowardsAngle(350, 10, 10) % 360f, 3);
    }

    [Fact]
    public void Smooth_damp_approaches_without_overshoot_for_values_and_angles()
    {
        // 200 steps of 0.02 make 4 seconds, over thirteen times the smoothing time of 0.3, so the
        // value must have settled. The velocity has to be kept from one call to the next.
        float v = 0f, vel = 0f, max = 0f;
        for (int i = 0; i < 200; i++)
        {
            v = Mathf.SmoothDamp(v, 10f, ref vel, 0.3f, float.PositiveInfinity, 0.02f);
            // The peak is tracked because an overshoot halfway could be gone again by the last
            // step.
            max = Mathf.Max(max, v);
        }
        Assert.InRange(v, 9.99f, 10f);
        Assert.True(max <= 10f);

        float a = 350f, avel = 0f;
        for (int i = 0; i < 200; i++) a = Mathf.SmoothDampAngle(a, 10f, ref avel, 0.3f, float.PositiveInfinity, 0.02f);
        // The path from 350 to 10 crosses zero, so the result may read near 370; the wrapped
        // difference ignores that.
        Assert.Equal(0f, Mathf.DeltaAngle(a, 10f), 1);
    }

    [Fact]
    public void Vectors_and_colours_compare_equal_within_the_tolerance()
    {
        // The pairs bracket the tolerance: a difference of 5e-6 still counts as equal, 2e-5 does
        // not.
        Assert.True(new Vector3(1, 0, 0) == new Vector3(1 + 5e-6f, 0, 0));
        Assert.False(new Vector3(1, 0, 0) == new Vector3(1 + 2e-5f, 0, 0));
        Assert.True(new Color(1, 0, 0) == new Color(1, 5e-6f, 0));
        Assert.False(new Color(1, 0, 0) == new Color(1, 2e-5f, 0, 1));
        Assert.True(Color.TryParse("#FF8000", out Color c) && c == new Color(1, 128 / 255f, 0));
        Assert.True(Color.TryParse("red", out Color r) && r == Color.red);
        Assert.False(Color.TryParse("#12", out _));
    }
}
