using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Game.Content.Art;

/// <summary>Bricks, floor bricks and cobblestone: 16-pixel tiles of bevelled stones lit from the top-left.</summary>
internal static class MasonryPainter
{
    private const int Size = 16;

    /// <summary>
    /// Running-bond wall bricks: four courses of 7x3 bricks with one pixel of mortar below and to the
    /// right of each, every other course shifted by half a brick so that the joints stagger.
    /// </summary>
    public static PixelCanvas WallBricks(Color brick, Color mortar, int seed)
    {
        var canvas = new PixelCanvas(Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int course = y / 4, row = y % 4, shift = course % 2 * 4;
                int along = (x + shift) % 8;
                int id = course * 2 + (x + shift) / 8 % 2;
                canvas[x, y] = row == 3 || along == 7
                    ? Mortar(mortar, x, y, seed)
                    : Brick(brick, id, along, row, 7, 3, x, y, seed, 0.3f);
            }
        return canvas;
    }

    /// <summary>
    /// Basket-weave paving: 8x8 squares of two bricks each, lying alternately across and along, so the
    /// floor reads differently from a wall of the same colour.
    /// </summary>
    public static PixelCanvas FloorBricks(Color brick, Color mortar, int seed)
    {
        var canvas = new PixelCanvas(Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int qx = x / 8, qy = y / 8, lx = x % 8, ly = y % 8;
                bool across = (qx + qy) % 2 == 0;
                int along = across ? lx : lx % 4, row = across ? ly % 4 : ly;
                int w = across ? 7 : 3, h = across ? 3 : 7;
                int id = (qy * 2 + qx) * 2 + (across ? ly / 4 : lx / 4);
                canvas[x, y] = along == w || row == h
                    ? Mortar(mortar, x, y, seed)
                    : Brick(brick, id, along, row, w, h, x, y, seed, 0.22f);
            }
        return canvas;
    }

    /// <summary>Rounded stones of a few tones set in dark gaps, from a periodic cell pattern.</summary>
    public static PixelCanvas Cobblestone(Color stone, Color gap, int seed)
    {
        var points = new List<Vector2>();
        const int grid = 3;
        const float cell = Size / (float)grid;
        for (int j = 0; j < grid; j++)
            for (int i = 0; i < grid; i++)
                points.Add(new Vector2((i + 0.2f + 0.6f * ArtNoise.Hash(i, j, seed)) * cell, (j + 0.2f + 0.6f * ArtNoise.Hash(i, j, seed + 7)) * cell));

        var canvas = new PixelCanvas(Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                int nearest = 0;
                float d1 = float.MaxValue, d2 = float.MaxValue;
                Vector2 offset = default;
                for (int k = 0; k < points.Count; k++)
                {
                    Vector2 d = WrappedOffset(p - points[k]);
                    float dist = d.magnitude;
                    if (dist < d1) { d2 = d1; d1 = dist; nearest = k; offset = d; }
                    else if (dist < d2) d2 = dist;
                }
                float edge = d2 - d1;
                if (edge < 0.95f)
                {
                    canvas[x, y] = ArtColor.Shade(gap, -0.15f + 0.3f * ArtNoise.Patches(x, y, Size, 4, seed + 3));
                    continue;
                }
                // A dome: the side facing the top-left light is bright, the far side dark, strongest near the rim.
                Vector2 dir = offset.normalized;
                float rim = Math.Clamp(1.6f / edge, 0f, 1f);
                float light = (-dir.x - dir.y) * 0.7071f * (0.25f + 0.45f * rim);
                light += (ArtNoise.Hash(nearest, 0, seed + 11) - 0.5f) * 0.45f;
                light += 0.35f * ArtNoise.Patches(x, y, Size, 4, seed + 5);
                canvas[x, y] = ArtColor.Shade(stone, light);
            }
        return canvas;
    }

    private static Color Brick(Color brick, int id, int along, int row, int w, int h, int x, int y, int seed, float bevel)
    {
        float light = (ArtNoise.Hash(id, 0, seed) - 0.5f) * 0.32f;
        if (row == 0) light += bevel;
        else if (row == h - 1) light -= bevel;
        if (along == 0) light += bevel * 0.5f;
        else if (along == w - 1) light -= bevel * 0.5f;
        light += 0.4f * ArtNoise.Patches(x, y, Size, 4, seed + 1);
        return ArtColor.Shade(brick, light);
    }

    private static Color Mortar(Color mortar, int x, int y, int seed)
        => ArtColor.Shade(mortar, -0.12f + 0.3f * ArtNoise.Patches(x, y, Size, 4, seed + 2));

    private static Vector2 WrappedOffset(Vector2 d)
    {
        float Wrap(float v) => v - Size * MathF.Round(v / Size);
        return new Vector2(Wrap(d.x), Wrap(d.y));
    }
}
