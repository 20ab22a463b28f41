/*
 * Checks how an animation clip stores keyframe curves and samples them at a given time. Clips are
 * built by chained SetCurve calls and read back through TrySample, which returns whether a curve
 * exists and hands out its value. No engine host is started, since sampling here needs only a clip
 * and a time.
 */
using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Tests.Animation;

public class AnimationClipTests
{
    private static readonly Keyframe[] Swing =
    {
        new(0f, new Vector3(0f, 0f, 0f)),
        new(0.5f, new Vector3(40f, 0f, 0f)),
        new(1f, new Vector3(0f, 0f, 0f)),
    };

    /// <summary>
    /// The x angle runs 0, 40, 0 at 0, 0.5 and 1 s, so linear 0.25 s gives 20. Smooth 0.125 s is a
    /// quarter into its segment: 3 * 0.0625 - 2 * 0.015625 = 0.15625, times 40 is 6.25. Unlooped,
    /// -1 s holds the first key; looped, 2.5 s wraps to 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(CurveInterpolation.Linear, false, 0.25f, 20f)]
    [InlineData(CurveInterpolation.Linear, false, 0.75f, 20f)]
    [InlineData(CurveInterpolation.Smooth, false, 0.125f, 6.25f)]
    [InlineData(CurveInterpolation.Linear, false, -1f, 0f)]
    [InlineData(CurveInterpolation.Linear, false, 0.5f, 40f)]
    [InlineData(CurveInterpolation.Linear, true, 1.25f, 20f)]
    [InlineData(CurveInterpolation.Linear, true, 2.5f, 40f)]
    public void Curves_are_sampled_between_their_keys(CurveInterpolation interpolation, bool loop, float time, float expected)
    {
        var clip = new AnimationClip("Walk", 1f, loop).SetCurve("Body/ArmL", CurveProperty.LocalEulerAngles, interpolation, Swing);
        Assert.True(clip.TrySample("Body/ArmL", CurveProperty.LocalEulerAngles, time, out Vector3 v));
        Assert.Equal(expected, v.x, 3);
    }

    [Fact]
    public void A_clip_that_does_not_loop_holds_its_last_pose()
    {
        var clip = new AnimationClip("Open", 0.5f).SetCurve("Leaf", CurveProperty.LocalEulerAngles, new Keyframe(0f, Vector3.zero), new Keyframe(0.5f, new Vector3(0f, 90f, 0f)));
        Assert.True(clip.TrySample("Leaf", CurveProperty.LocalEulerAngles, 3f, out Vector3 v));
        Assert.Equal(90f, v.y, 3);
        // Path and property together select a curve, so a rotation curve does not answer for
        // position.
        Assert.False(clip.TrySample("Leaf", CurveProperty.LocalPosition, 0f, out _));
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted_and_a_new_curve_replaces_the_old()
    {
        var clip = new AnimationClip("Bob", 1f)
            .SetCurve("", CurveProperty.LocalPosition, new Keyframe(1f, Vector3.one), new Keyframe(0f, Vector3.zero))
            .SetCurve("", CurveProperty.LocalPosition, new Keyframe(0f, new Vector3(5f, 0f, 0f)));
        Assert.Single(clip.curves);
        Assert.True(clip.TrySample("", CurveProperty.LocalPosition, 0.5f, out Vector3 v));
        // The replacing curve has a single key, which holds at every time asked.
        Assert.Equal(new Vector3(5f, 0f, 0f), v);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), new TransformCurve("", CurveProperty.LocalPosition, CurveInterpolation.Linear, new[] { new Keyframe(1f, Vector3.one), new Keyframe(0f, Vector3.zero) }).Evaluate(0.5f));
    }
}
