using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Animation;

/// <summary>What a curve drives on its transform.</summary>
public enum CurveProperty
{
    LocalPosition,
    /// <summary>Euler angles in degrees (about Z, then X, then Y), interpolated as numbers so a curve may turn past 180.</summary>
    LocalEulerAngles,
    LocalScale,
}

public enum CurveInterpolation
{
    Linear,
    /// <summary>Eases out of each key and into the next.</summary>
    Smooth,
}

/// <summary>Keyframes for one property of one transform, found by its path below the animator ("Body/ArmL"; "" is the animator's own).</summary>
public sealed class TransformCurve
{
    private readonly Keyframe[] keys;

    public string path { get; }
    public CurveProperty property { get; }
    public CurveInterpolation interpolation { get; }
    public IReadOnlyList<Keyframe> keyframes => keys;

    public TransformCurve(string path, CurveProperty property, CurveInterpolation interpolation, Keyframe[] keys)
    {
        if (keys is not { Length: > 0 }) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        this.path = path ?? "";
        this.property = property;
        this.interpolation = interpolation;
        this.keys = keys.OrderBy(k => k.time).ToArray();
    }

    /// <summary>The value at a time; before the first key the first value, after the last the last.</summary>
    public Vector3 Evaluate(float time)
    {
        if (time <= keys[0].time) return keys[0].value;
        int last = keys.Length - 1;
        if (time >= keys[last].time) return keys[last].value;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid;
            else hi = mid;
        }
        Keyframe a = keys[lo], b = keys[hi];
        float span = b.time - a.time;
        float t = span > 0f ? (time - a.time) / span : 1f;
        if (interpolation == CurveInterpolation.Smooth) t = t * t * (3f - 2f * t);
        return Vector3.LerpUnclamped(a.value, b.value, t);
    }
}
