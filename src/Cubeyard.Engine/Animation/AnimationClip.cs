using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Animation;

/// <summary>
/// A movement of a model: curves of keyframes that set child transforms' local position, rotation or
/// scale over <see cref="length"/> seconds, and optionally a callback that poses from code. A clip
/// that does not loop holds its last pose.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<TransformCurve> curveList = new();

    public string name { get; }

    /// <summary>Seconds; a clip of length 0 is a still pose.</summary>
    public float length { get; }

    public bool isLooping { get; }

    /// <summary>Runs after the curves each time the clip is sampled.</summary>
    public PoseCallback? procedural { get; set; }

    public IReadOnlyList<TransformCurve> curves => curveList;

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (length < 0f) throw new ArgumentOutOfRangeException(nameof(length), "A clip cannot be shorter than nothing.");
        this.name = name;
        this.length = length;
        isLooping = loop;
    }

    /// <summary>Adds linear keyframes for one property of the transform at a path ("" for the animator's own object).</summary>
    public AnimationClip SetCurve(string path, CurveProperty property, params Keyframe[] keys)
        => SetCurve(path, property, CurveInterpolation.Linear, keys);

    public AnimationClip SetCurve(string path, CurveProperty property, CurveInterpolation interpolation, params Keyframe[] keys)
    {
        curveList.RemoveAll(c => c.path == path && c.property == property);
        curveList.Add(new TransformCurve(path, property, interpolation, keys));
        return this;
    }

    /// <summary>The curve's value at a time into the clip, or false when the clip has no such curve.</summary>
    public bool TrySample(string path, CurveProperty property, float time, out Vector3 value)
    {
        foreach (TransformCurve c in curveList)
            if (c.path == path && c.property == property)
            {
                value = c.Evaluate(WrapTime(time));
                return true;
            }
        value = default;
        return false;
    }

    /// <summary>A time in seconds brought into the clip: wrapped when it loops, held at the ends when it does not.</summary>
    public float WrapTime(float time)
    {
        if (length <= 0f) return 0f;
        return isLooping ? Mathf.Repeat(time, length) : Mathf.Clamp(time, 0f, length);
    }

    public override string ToString() => name;
}
