/*
 * Provides points and directions with arithmetic, geometry and movement helpers. The static
 * methods return new vectors and leave their vector arguments alone, apart from SmoothDamp, which
 * updates a velocity passed by reference. Degenerate input mostly leads to a defined result:
 * normalizing a tiny vector gives zero, which Quaternion's builders test for. MoveTowards,
 * RotateTowards and SmoothDamp advance one step, so callers feed each result into the next call.
 * RotateTowards relies on Quaternion to turn the direction.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Num = System.Numerics;

namespace Cubeyard.Engine.Mathematics;

/// <summary>
/// A point or direction in the engine's left-handed space (+X right, +Y up, +Z forward).
/// Two vectors compare equal when the squared length of their difference is below 1e-10.
/// </summary>
public struct Vector3 : IEquatable<Vector3>, IFormattable
{
    public float x, y, z;

    // The constructor and the arithmetic are marked for inlining: large hot methods (a ray query) run out
    // of the JIT's own inlining budget and would otherwise call them.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
    public Vector3(float x, float y) { this.x = x; this.y = y; z = 0f; }

    public static Vector3 zero => new(0f, 0f, 0f);
    public static Vector3 one => new(1f, 1f, 1f);
    public static Vector3 up => new(0f, 1f, 0f);
    public static Vector3 down => new(0f, -1f, 0f);
    public static Vector3 left => new(-1f, 0f, 0f);
    public static Vector3 right => new(1f, 0f, 0f);
    public static Vector3 forward => new(0f, 0f, 1f);
    public static Vector3 back => new(0f, 0f, -1f);

    public float this[int i]
    {
        readonly get => i switch { 0 => x, 1 => y, 2 => z, _ => throw new IndexOutOfRangeException() };
        set { switch (i) { case 0: x = value; break; case 1: y = value; break; case 2: z = value; break; default: throw new IndexOutOfRangeException(); } }
    }

    public readonly float sqrMagnitude => x * x + y * y + z * z;
    /// <summary>True when no component is NaN or infinite.</summary>
    public readonly bool isFinite => float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(z);
    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    public readonly Vector3 normalized => Normalize(this);

    /// <summary>
    /// Changes this vector in place, so calling it on a property's result alters only a copy.
    /// </summary>
    public void Normalize() => this = Normalize(this);
    public void Set(float nx, float ny, float nz) { x = nx; y = ny; z = nz; }

    public static Vector3 Normalize(Vector3 v)
    {
        float m = v.magnitude;
        // A length of 1e-5 or less gives zero instead of a division that magnifies noise. Callers
        // can therefore test for zero to detect a missing direction.
        return m > 1e-5f ? v / m : zero;
    }

    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;
    /// <summary>
    /// Swapping the operands negates the result: right cross up is forward. Parallel or zero
    /// vectors give zero.
    /// </summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) => new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);
    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    /// <summary>
    /// Comparing squares saves a square root for vectors already short enough, which come back
    /// unchanged.
    /// </summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
        => v.sqrMagnitude > maxLength * maxLength ? v.normalized * maxLength : v;

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sqr = Dot(onNormal, onNormal);
        // Dividing by the squared length means onNormal need not be a unit vector: (3,4,0) onto
        // (2,0,0) is (2,0,0) * 6/4 = (3,0,0). The guard catches a squared length of zero.
        return sqr < float.Epsilon ? zero : onNormal * (Dot(v, onNormal) / sqr);
    }

    /// <summary>
    /// A zero normal projects to zero, so v then comes back unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>
    /// The normal must be of unit length, as nothing here divides by it. The direction (1,-1,0) off
    /// the normal (0,1,0) becomes (1,1,0).
    /// </summary>
    public static Vector3 Reflect(Vector3 direction, Vector3 normal) => direction - 2f * Dot(normal, direction) * normal;

    /// <summary>Unsigned angle between two directions in degrees (0 to 180).</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        // A zero vector has no direction, so the angle is reported as 0 instead of dividing by
        // zero.
        if (denominator < 1e-15f) return 0f;
        // Rounding can push the quotient just past 1 or -1, where Acos would return NaN.
        float dot = Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        // The axis decides which way is positive: forward to right about up is +90, and right to
        // forward is -90. A zero dot product, as for opposite directions, keeps the angle
        // positive.
        return Dot(axis, Cross(from, to)) < 0f ? -angle : angle;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 d = target - current;
        float sqr = d.sqrMagnitude;
        // Returning the target itself gives exact arrival without overshoot, and the zero test
        // avoids 0/0 below. A negative delta skips the arrival test and moves away from the
        // target.
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + d / MathF.Sqrt(sqr) * maxDistanceDelta;
    }

    /// <summary>Turns a direction towards another by at most the given angle (radians) and length change.</summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float currentMag = current.magnitude, targetMag = target.magnitude;
        // Without a direction on one side there is no angle to turn through, so the move is along
        // a straight line.
        if (currentMag < 1e-6f || targetMag < 1e-6f) return MoveTowards(current, target, maxMagnitudeDelta);
        Vector3 from = current / currentMag, to = target / targetMag;
        float angle = MathF.Acos(Mathf.Clamp(Dot(from, to), -1f, 1f));
        // Length and direction advance separately, each under its own limit.
        float newMag = Mathf.MoveTowards(currentMag, targetMag, maxMagnitudeDelta);
        if (angle < 1e-6f) return to * newMag;
        float step = MathF.Min(angle, maxRadiansDelta);
        Vector3 axis = Cross(from, to);
        // Nearly opposite directions have almost no cross product, so a perpendicular axis is
        // chosen. Right serves unless from lies close to it, then up.
        if (axis.sqrMagnitude < 1e-12f) axis = MathF.Abs(from.x) < 0.9f ? Cross(from, right) : Cross(from, up);
        // AngleAxis takes degrees, hence the conversion. The unit direction is turned first and
        // then scaled to the new length.
        return Quaternion.AngleAxis(step * Mathf.Rad2Deg, axis.normalized) * from * newMag;
    }

    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        float magA = a.magnitude, magB = b.magnitude;
        if (magA < 1e-6f || magB < 1e-6f) return Lerp(a, b, t);
        float angle = MathF.Acos(Mathf.Clamp(Dot(a / magA, b / magB), -1f, 1f));
        // Passing the fraction t of both the angle and the length difference as limits lands on
        // the blend: (1,0,0) to (0,3,0) at 0.5 is turned 45 degrees and has length 2.
        return RotateTowards(a, b, angle * t, MathF.Abs(magB - magA) * t);
    }

    /// <summary>
    /// Follows a critically damped spring towards the target. Keep currentVelocity between calls
    /// and pass it back unchanged, since it carries the motion from step to step.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // The floor keeps omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A polynomial approximation of e to the power -x, the decay over this step.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        // Limiting the remaining distance caps the speed; an infinite maxSpeed leaves it
        // unlimited.
        Vector3 change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        // The real target is saved because the next line replaces it with one within the capped
        // distance, while the overshoot test needs the real one.
        Vector3 originalTo = target;
        target = current - change;
        Vector3 temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        Vector3 output = target + (change + temp) * exp;
        // A positive dot product means the output has passed the target as seen from current, so
        // it is placed on the target.
        if (Dot(originalTo - current, output - originalTo) > 0f)
        {
            output = originalTo;
            // Output now equals originalTo, so this sets the velocity to zero and the motion does
            // not carry past the target.
            currentVelocity = (output - originalTo) / deltaTime;
        }
        return output;
    }

    /// <summary>
    /// Takes the step from the engine's current deltaTime and sets no speed limit.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, Mathf.Infinity, Timing.Time.deltaTime);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);

    /// <summary>
    /// The tolerance makes this non-transitive: along one axis 0 equals 0.000008 and that equals
    /// 0.000016, yet the first and last differ.
    /// </summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).sqrMagnitude < 1e-10f;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    public static implicit operator Num.Vector3(Vector3 v) => new(v.x, v.y, v.z);
    public static implicit operator Vector3(Num.Vector3 v) => new(v.X, v.Y, v.Z);
    /// <summary>
    /// Drops z without a cast in the calling code, so going to Vector2 and back leaves z at 0.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);

    /// <summary>Exact component equality, as dictionaries and hashing need.</summary>
    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    public override readonly bool Equals(object? obj) => obj is Vector3 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    /// <summary>
    /// Two decimals are for reading only: vectors that differ can print alike.
    /// </summary>
    public override readonly string ToString() => ToString("F2", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format, IFormatProvider? provider = null)
    {
        // Without a provider the invariant culture applies, not the current one, so the decimal
        // separator stays a point.
        provider ??= CultureInfo.InvariantCulture;
        return $"({x.ToString(format, provider)}, {y.ToString(format, provider)}, {z.ToString(format, provider)})";
    }
}
