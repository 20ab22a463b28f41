namespace Cubeyard.Game.Content.Art;

/// <summary>
/// Seeded hash noise for the generated art. Everything is a pure function of its integer inputs, so
/// a texture comes out the same on every run and machine, and the tiled noise repeats exactly over
/// its period, which is what makes block textures tile without seams.
/// </summary>
internal static class ArtNoise
{
    /// <summary>A value in 0..1 from a lattice point and a seed.</summary>
    public static float Hash(int x, int y, int seed)
    {
        uint h = unchecked((uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu);
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        h = unchecked(h * 0x297A2D39u);
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>
    /// Smooth value noise in 0..1 on a lattice of <paramref name="cellX"/> by <paramref name="cellY"/>
    /// pixels that repeats every <paramref name="periodX"/> by <paramref name="periodY"/> pixels
    /// (each period a multiple of its cell).
    /// </summary>
    public static float Tiled(float x, float y, int periodX, int periodY, int cellX, int cellY, int seed)
    {
        int nx = Math.Max(1, periodX / cellX), ny = Math.Max(1, periodY / cellY);
        float fx = x / cellX, fy = y / cellY;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
        int ax = Wrap(x0, nx), bx = Wrap(x0 + 1, nx), ay = Wrap(y0, ny), by = Wrap(y0 + 1, ny);
        float top = Lerp(Hash(ax, ay, seed), Hash(bx, ay, seed), tx);
        float bottom = Lerp(Hash(ax, by, seed), Hash(bx, by, seed), tx);
        return Lerp(top, bottom, ty);
    }

    /// <summary>Square-cell tiled noise, <paramref name="period"/> pixels in both directions.</summary>
    public static float Tiled(float x, float y, int period, int cell, int seed) => Tiled(x, y, period, period, cell, cell, seed);

    /// <summary>Two octaves of tiled noise, centred on 0 (about -0.5..0.5): broad patches with a finer grain on top.</summary>
    public static float Patches(int x, int y, int period, int cell, int seed)
        => 0.65f * (Tiled(x, y, period, cell, seed) - 0.5f) + 0.35f * (Tiled(x, y, period, Math.Max(1, cell / 2), seed + 101) - 0.5f);

    public static int Wrap(int v, int n) => ((v % n) + n) % n;

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
