using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Tests.Art;

/// <summary>Measures used by the art tests: mean colours, seams, and the world box around renderers.</summary>
internal static class ArtTestKit
{
    public static float Luminance(Color32 c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;

    /// <summary>Mean colour in 0..255 with the colour weighted by alpha, and the mean alpha.</summary>
    public static (float r, float g, float b, float a) Mean(Texture2D t) => Mean(t.pixels);

    public static (float r, float g, float b, float a) Mean(IEnumerable<Color32> pixels)
    {
        double r = 0, g = 0, b = 0, a = 0;
        int n = 0;
        foreach (Color32 p in pixels)
        {
            double w = p.a / 255.0;
            r += p.r * w; g += p.g * w; b += p.b * w; a += p.a;
            n++;
        }
        return ((float)(r / n), (float)(g / n), (float)(b / n), (float)(a / n));
    }

    public static float Distance((float r, float g, float b, float a) x, (float r, float g, float b, float a) y)
        => MathF.Sqrt((x.r - y.r) * (x.r - y.r) + (x.g - y.g) * (x.g - y.g) + (x.b - y.b) * (x.b - y.b) + (x.a - y.a) * (x.a - y.a));

    private static float Diff(Color32 p, Color32 q) => Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) + Math.Abs(p.a - q.a);

    /// <summary>
    /// How far the wrap-around seam stands out: the mean difference between the last and the first
    /// column (or row), divided by the largest mean difference between two neighbouring columns
    /// (rows) inside the texture. A tiling texture scores about 1 (its seam is one more boundary
    /// like those inside); one that does not tile stands out by several times.
    /// </summary>
    public static float SeamRatio(Texture2D t, bool columns)
    {
        int n = columns ? t.width : t.height, m = columns ? t.height : t.width;
        float Line(int i, int j)
        {
            float sum = 0f;
            for (int k = 0; k < m; k++)
                sum += columns ? Diff(t.GetPixel(i, k), t.GetPixel(j, k)) : Diff(t.GetPixel(k, i), t.GetPixel(k, j));
            return sum / m;
        }
        float inside = 0f;
        for (int i = 0; i + 1 < n; i++) inside = MathF.Max(inside, Line(i, i + 1));
        return Line(n - 1, 0) / MathF.Max(inside, 1f);
    }

    public static Bounds WorldBounds(IEnumerable<MeshRenderer> renderers)
    {
        Bounds? all = null;
        foreach (MeshRenderer r in renderers)
        {
            Bounds b = r.bounds;
            if (all is Bounds a) { a.Encapsulate(b.min); a.Encapsulate(b.max); all = a; }
            else all = b;
        }
        return all ?? throw new InvalidOperationException("No renderers.");
    }

    public static void Near(float expected, float actual, float tolerance, string what)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what}: expected {expected} ± {tolerance}, got {actual}.");
}
