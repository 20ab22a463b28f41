using Num = System.Numerics;

namespace Cubeyard.Desktop.Rendering;

/// <summary>The six planes of a view, for skipping boxes that lie wholly outside it.</summary>
public readonly struct Frustum
{
    private readonly Num.Vector4[] planes;

    public Frustum(Num.Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Num.Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Num.Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Num.Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Num.Vector4(m.M14, m.M24, m.M34, m.M44);
        planes = new[] { c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3 };
    }

    /// <summary>False only when the box is certainly outside.</summary>
    public bool Intersects(Num.Vector3 min, Num.Vector3 max)
    {
        foreach (Num.Vector4 p in planes)
        {
            float x = p.X >= 0 ? max.X : min.X;
            float y = p.Y >= 0 ? max.Y : min.Y;
            float z = p.Z >= 0 ? max.Z : min.Z;
            if (p.X * x + p.Y * y + p.Z * z + p.W < 0) return false;
        }
        return true;
    }
}
