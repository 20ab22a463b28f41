using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Animation;

/// <summary>Poses transforms from code each frame, after the clip's curves (a walk swing from a speed, a head pitch from a float).</summary>
public delegate void PoseCallback(AnimationPose pose);

/// <summary>
/// What a clip's pose callback sees: the clip's time and the animator's parameters, and the pose
/// being built, which it reads and changes by transform path. Changes are blended and faded like the
/// clip's own curves.
/// </summary>
public sealed class AnimationPose
{
    private readonly Animator animator;
    internal int buffer;

    internal AnimationPose(Animator animator) { this.animator = animator; }

    /// <summary>Seconds into the clip (wrapped for a looping clip).</summary>
    public float time { get; internal set; }

    /// <summary>Loops completed plus the fraction of the current one.</summary>
    public float normalizedTime { get; internal set; }

    public float GetFloat(string name) => animator.GetFloat(name);
    public int GetInteger(string name) => animator.GetInteger(name);
    public bool GetBool(string name) => animator.GetBool(name);

    public Vector3 GetLocalPosition(string path) => animator.ReadVector(buffer, path, CurveProperty.LocalPosition);
    public Vector3 GetLocalScale(string path) => animator.ReadVector(buffer, path, CurveProperty.LocalScale);
    public Quaternion GetLocalRotation(string path) => animator.ReadRotation(buffer, path);

    public void SetLocalPosition(string path, Vector3 value) => animator.WriteVector(buffer, path, CurveProperty.LocalPosition, value);
    public void SetLocalScale(string path, Vector3 value) => animator.WriteVector(buffer, path, CurveProperty.LocalScale, value);
    public void SetLocalRotation(string path, Quaternion value) => animator.WriteRotation(buffer, path, value);
    public void SetLocalEulerAngles(string path, Vector3 euler) => animator.WriteRotation(buffer, path, Quaternion.Euler(euler));
}
