/*
 * Represents rotations as four floats and converts them to and from Euler angles, an axis with an
 * angle, and basis vectors. The product with a vector, the comparison and Angle assume unit
 * length, which the builders here produce and Normalize restores. Since q and -q are the same
 * rotation, comparing takes the absolute dot product and interpolating flips one sign to follow
 * the shorter arc. Angles go in and out in degrees, with half angles in radians inside. A default
 * value is all zeros, which is not the identity.
 */
using System.Globalization;
using Num = System.Numerics;

namespace Cubeyard.Engine.Mathematics;

/// <summary>
/// A rotation. Euler angles are degrees applied about Z, then X, then Y; angles read back lie in 0 to 360.
/// Two rotations compare equal when they turn things alike to within about 0.16 degrees (q and -q are equal).
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float x, y, z, w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    /// <summary>
    /// The right operand acts first: (a * b) * v equals a * (b * v), so swapping the operands
    /// generally changes the result. The product is not normalized, so rounding can build up over
    /// long chains.
    /// </summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>
    /// Expands the rotation matrix of a unit quaternion and applies it to v; another length would
    /// distort the result. A turn of 90 degrees about up has y = w = 0.7071, which takes forward
    /// (0,0,1) to right (1,0,0).
    /// </summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        float x2 = q.x * 2f, y2 = q.y * 2f, z2 = q.z * 2f;
        float xx = q.x * x2, yy = q.y * y2, zz = q.z * z2;
        float xy = q.x * y2, xz = q.x * z2, yz = q.y * z2;
        float wx = q.w * x2, wy = q.w * y2, wz = q.w * z2;
        return new Vector3(
            (1f - (yy + zz)) * v.x + (xy - wz) * v.y + (xz + wy) * v.z,
            (xy + wz) * v.x + (1f - (xx + zz)) * v.y + (yz - wx) * v.z,
            (xz - wy) * v.x + (yz + wx) * v.y + (1f - (xx + yy)) * v.z);
    }

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>
    /// For unit inputs the dot product is the cosine of half the angle between them, and its
    /// absolute value makes q equal to -q. An all-zero quaternion has dot 0 and so is unequal even
    /// to itself.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => MathF.Abs(Dot(a, b)) > 0.999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    /// <summary>Rotation of the given degrees about an axis (the axis need not be unit length).</summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        Vector3 n = axis.normalized;
        // A zero or very short axis normalizes to zero and names no direction, so no turn is made.
        if (n.sqrMagnitude == 0f) return identity;
        // Dividing by 360 instead of 180 halves the angle while converting to radians: 90 degrees
        // becomes pi/4.
        double half = angle * System.Math.PI / 360.0;
        float s = (float)System.Math.Sin(half);
        return new Quaternion(n.x * s, n.y * s, n.z * s, (float)System.Math.Cos(half));
    }

    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        Quaternion q = Normalize(this);
        // A non-negative w keeps the angle within 0 to 180. A turn of 270 degrees about up has w =
        // -0.7071; flipped, it reads as 90 degrees about down.
        if (q.w < 0f) q = new Quaternion(-q.x, -q.y, -q.z, -q.w);
        angle = 2f * MathF.Acos(Mathf.Clamp(q.w, -1f, 1f)) * Mathf.Rad2Deg;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - q.w * q.w));
        // Here s is the sine of the half angle. Near zero the axis is undefined and dividing would
        // blow up rounding errors, so right stands in for it.
        axis = s < 1e-6f ? Vector3.right : new Vector3(q.x / s, q.y / s, q.z / s);
    }

    /// <summary>The rotation Euler(x, y, z): about Z by z, then about X by x, then about Y by y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        // Half angles in radians. The work stays in double until the final casts, which keeps
        // rounding small.
        double hx = x * System.Math.PI / 360.0, hy = y * System.Math.PI / 360.0, hz = z * System.Math.PI / 360.0;
        double sx = System.Math.Sin(hx), cx = System.Math.Cos(hx);
        double sy = System.Math.Sin(hy), cy = System.Math.Cos(hy);
        double sz = System.Math.Sin(hz), cz = System.Math.Cos(hz);
        // qY * qX * qZ, expanded.
        return new Quaternion(
            (float)(cy * sx * cz + sy * cx * sz),
            (float)(sy * cx * cz - cy * sx * sz),
            (float)(cy * cx * sz - sy * sx * cz),
            (float)(cy * cx * cz + sy * sx * sz));
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>Euler angles in degrees, each in 0 to 360; at a pitch of plus or minus 90 degrees the roll reads 0.</summary>
    public Vector3 eulerAngles
    {
        readonly get
        {
            double qx = x, qy = y, qz = z, qw = w;
            double norm = qx * qx + qy * qy + qz * qz + qw * qw;
            // An all-zero quaternion has no rotation to read, and 2 / norm would be infinite.
            if (norm < 1e-20) return Vector3.zero;
            // Dividing by the squared length lets a quaternion that is not of unit length give
            // correct matrix entries.
            double s = 2.0 / norm;
            // Rotation matrix entries needed for R = Ry * Rx * Rz.
            double m02 = s * (qx * qz + qw * qy);
            double m12 = s * (qy * qz - qw * qx);
            double m22 = 1.0 - s * (qx * qx + qy * qy);
            double m10 = s * (qx * qy + qw * qz);
            double m11 = 1.0 - s * (qx * qx + qz * qz);
            double m00 = 1.0 - s * (qy * qy + qz * qz);
            double m20 = s * (qx * qz - qw * qy);
            double ex, ey, ez;
            // In this rotation order the entry m12 is minus the sine of the pitch.
            double sinX = -m12;
            // Near a pitch of 90 degrees the cosine of the pitch vanishes, and yaw and roll turn
            // about the same axis. Only their combination can be recovered, so it all goes into
            // yaw: Euler(90, 30, 10) reads back as (90, 20, 0).
            if (sinX >= 0.9999995)
            {
                ex = System.Math.PI / 2; ez = 0; ey = System.Math.Atan2(-m20, m00);
            }
            else if (sinX <= -0.9999995)
            {
                // Looking the other way, yaw and roll add instead: Euler(-90, 30, 10) reads back
                // as (270, 40, 0).
                ex = -System.Math.PI / 2; ez = 0; ey = System.Math.Atan2(-m20, m00);
            }
            else
            {
                // Asin yields a pitch from -90 to 90, so other pitches come back as a different
                // triple for the same rotation: Euler(120, 0, 0) reads (60, 180, 180).
                ex = System.Math.Asin(sinX);
                ey = System.Math.Atan2(m02, m22);
                ez = System.Math.Atan2(m10, m11);
            }
            return new Vector3(WrapDegrees(ex), WrapDegrees(ey), WrapDegrees(ez));
        }
        set => this = Euler(value);
    }

    private static float WrapDegrees(double radians)
    {
        double d = radians * 180.0 / System.Math.PI;
        d %= 360.0;
        // The remainder keeps the sign of its left operand, so -90 stays -90 and needs a full turn
        // added to read 270.
        if (d < 0) d += 360.0;
        // Values a hair under 360 come from rounding of angles that are really 0.
        if (d >= 359.9999) d = 0;
        float f = (float)d;
        return f >= 360f ? 0f : f;
    }

    public static Quaternion Inverse(Quaternion q)
    {
        float n = Dot(q, q);
        if (n < 1e-20f) return identity;
        // The conjugate divided by the squared length is the true inverse even when q is not of
        // unit length; for a unit q it is just the conjugate.
        return new Quaternion(-q.x / n, -q.y / n, -q.z / n, q.w / n);
    }

    public static Quaternion Normalize(Quaternion q)
    {
        float m = MathF.Sqrt(Dot(q, q));
        // Too short a quaternion holds no usable rotation, so identity replaces a division by
        // nearly zero. NaN components fail the test and pass through as NaN.
        return m < 1e-8f ? identity : new Quaternion(q.x / m, q.y / m, q.z / m, q.w / m);
    }

    public readonly Quaternion normalized => Normalize(this);
    /// <summary>True when no component is NaN or infinite.</summary>
    public readonly bool isFinite => float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(z) && float.IsFinite(w);

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // Absolute, so that q and -q are 0 degrees apart and the result stays within 0 to 180;
        // capped at 1 because rounding can exceed it and Acos would return NaN.
        float dot = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        // Uses the threshold of the == operator, so equal rotations report exactly 0. A dot of
        // 0.7071 gives 45 degrees, doubled to 90.
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    /// <summary>Rotation whose forward is <paramref name="forward"/> and whose up lies as close to <paramref name="upwards"/> as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        Vector3 f = forward.normalized;
        if (f.sqrMagnitude == 0f) return identity;
        // The operand order matters: up cross forward gives right. Upwards need not be
        // perpendicular to forward, as the true up is rebuilt below from f and r.
        Vector3 r = Vector3.Cross(upwards, f);
        if (r.sqrMagnitude < 1e-12f)
        {
            // Looking along the up vector: any right direction perpendicular to forward serves.
            r = Vector3.Cross(MathF.Abs(f.z) < 0.9f ? Vector3.forward : Vector3.right, f);
        }
        r = r.normalized;
        Vector3 u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    /// <summary>Rotation taking the unit axes to the given orthonormal right, up and forward.</summary>
    internal static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        // The columns of the matrix are the images of the unit axes: right, up, forward.
        float m00 = r.x, m01 = u.x, m02 = f.x;
        float m10 = r.y, m11 = u.y, m12 = f.y;
        float m20 = r.z, m21 = u.z, m22 = f.z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        // Each branch divides by s, which is four times one component of the result. A positive
        // trace means w is above 0.5; otherwise the largest diagonal entry picks the largest of x,
        // y and z, so s is never near zero. A half turn about up has trace -1 and m11 = 1, giving
        // s = 4 and the quaternion (0, 1, 0, 0).
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Normalize(q);
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = from.normalized, b = to.normalized;
        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f) return identity;
        // Opposite directions have a zero cross product and no unique axis, so any axis
        // perpendicular to a will do. Right is tried first, and up when a itself lies along right.
        if (dot < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vector3.right, a);
            if (axis.sqrMagnitude < 1e-6f) axis = Vector3.Cross(Vector3.up, a);
            return AngleAxis(180f, axis);
        }
        Vector3 c = Vector3.Cross(a, b);
        // The cross product and 1 + dot are in the proportion of the half-angle sine and cosine,
        // so normalizing suffices. Right to up gives (0, 0, 1, 1), a turn of 90 degrees about
        // forward. A zero-length input ends as identity.
        return Normalize(new Quaternion(c.x, c.y, c.z, 1f + dot));
    }

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float dot = Dot(a, b);
        // Negating b keeps its rotation but makes the path follow the shorter arc.
        if (dot < 0f) { b = new Quaternion(-b.x, -b.y, -b.z, -b.w); dot = -dot; }
        // Under about 3.6 degrees apart, sinTheta is close to zero and the divisions below lose
        // precision; the straight blend is practically the same there.
        if (dot > 0.9995f) return LerpUnclamped(a, b, t);
        float theta = MathF.Acos(dot);
        float sinTheta = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sinTheta, wb = MathF.Sin(t * theta) / sinTheta;
        return Normalize(new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// Blends the components and normalizes, which is cheaper than SlerpUnclamped but does not turn
    /// at a constant rate over t. A t outside 0 to 1 extrapolates.
    /// </summary>
    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (Dot(a, b) < 0f) b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        return Normalize(new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t));
    }

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        // Also avoids dividing by zero below. Rotations that compare equal land exactly on the
        // target.
        if (angle == 0f) return to;
        // The allowed share of the whole angle: 30 of 90 degrees gives t = 1/3. The cap at 1
        // prevents overshoot, while a negative delta turns away from the target.
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    public static implicit operator Num.Quaternion(Quaternion q) => new(q.x, q.y, q.z, q.w);
    public static implicit operator Quaternion(Num.Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Exact by component, matching GetHashCode, so q and -q differ here although == calls them
    /// equal.
    /// </summary>
    public readonly bool Equals(Quaternion other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({x:F5}, {y:F5}, {z:F5}, {w:F5})");
}
