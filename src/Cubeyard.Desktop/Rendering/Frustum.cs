using Num = System.Numerics;

namespace Cubeyard.Desktop.Rendering;

/// <summary>The six planes of a view, for skipping boxes that lie wholly outside it.</summary>
public readonly struct Frustum
{
    private readonly Num.Vector4 left, right, bottom, top, near, far;

    public Frustum(Num.Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Num.Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Num.Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Num.Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Num.Vector4(m.M14, m.M24, m.M34, m.M44);
        (left, right, bottom, top, near, far) = (c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3);
    }

    /// <summary>False only when the box is certainly outside.</summary>
    public bool Intersects(Num.Vector3 min, Num.Vector3 max)
        => Inside(left, min, max) && Inside(right, min, max) && Inside(bottom, min, max)
            && Inside(top, min, max) && Inside(near, min, max) && Inside(far, min, max);

    // The box is outside a plane when even its corner furthest along the plane's normal is behind it.
    private static bool Inside(Num.Vector4 p, Num.Vector3 min, Num.Vector3 max)
    {
        float x = p.X >= 0 ? max.X : min.X;
        float y = p.Y >= 0 ? max.Y : min.Y;
        float z = p.Z >= 0 ? max.Z : min.Z;
        return p.X * x + p.Y * y + p.Z * z + p.W >= 0;
    }
}
