using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Game.Content.Art;

/// <summary>Dirt, sand, grass and leaves: soft patches of a few tones with small features, all tiling.</summary>
internal static class NaturePainter
{
    private const int Size = 16;

    /// <summary>Earth in broad patches with a few pebbles and dark crumbs, each a two-pixel cluster.</summary>
    public static PixelCanvas Dirt(Color dirt, int seed)
    {
        var light = new float[Size, Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                light[x, y] = 0.8f * ArtNoise.Patches(x, y, Size, 8, seed) + 0.3f * (ArtNoise.Tiled(x, y, Size, 2, seed + 1) - 0.5f);
        var canvas = Shaded(dirt, light, 0.2f);
        Color stone = ArtColor.Mix(dirt, ArtColor.Rgb(150, 140, 125), 0.6f);
        for (int k = 0; k < 5; k++)
        {
            int px = (int)(ArtNoise.Hash(k, 1, seed) * Size), py = (int)(ArtNoise.Hash(k, 2, seed) * Size);
            if (k < 2)
            {
                // A pebble: two by two, lit on its top-left.
                canvas[px, py] = ArtColor.Shade(stone, 0.35f);
                canvas[px + 1, py] = ArtColor.Shade(stone, 0.1f);
                canvas[px, py + 1] = ArtColor.Shade(stone, -0.05f);
                canvas[px + 1, py + 1] = ArtColor.Shade(stone, -0.35f);
            }
            else
            {
                canvas[px, py] = ArtColor.Shade(dirt, -0.55f);
                canvas[px + 1, py] = ArtColor.Shade(dirt, -0.4f);
            }
        }
        return canvas;
    }

    /// <summary>Pale sand with faint wind ripples and a light grain.</summary>
    public static PixelCanvas Sand(Color sand, int seed)
    {
        var light = new float[Size, Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float ripple = MathF.Sin(MathF.Tau * (y + 1.5f * MathF.Sin(MathF.Tau * x / Size)) / 8f);
                light[x, y] = 0.14f * ripple + 0.45f * ArtNoise.Patches(x, y, Size, 4, seed);
            }
        return Shaded(sand, light, 0.125f);
    }

    /// <summary>Grass seen from above: patchy green with small tufts, each lit on top and shadowed below.</summary>
    public static PixelCanvas Grass(Color grass, int seed)
    {
        var light = new float[Size, Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                light[x, y] = 0.55f * ArtNoise.Patches(x, y, Size, 8, seed) + 0.25f * (ArtNoise.Tiled(x, y, Size, 2, seed + 4) - 0.5f);
        // Tufts on a jittered grid so they spread evenly instead of lining up.
        for (int j = 0; j < 4; j++)
            for (int i = 0; i < 4; i++)
            {
                int k = j * 4 + i;
                int tx = i * 4 + (int)(ArtNoise.Hash(k, 3, seed) * 4f), ty = j * 4 + (int)(ArtNoise.Hash(k, 4, seed) * 4f);
                bool wide = ArtNoise.Hash(k, 5, seed) < 0.5f;
                light[ArtNoise.Wrap(tx, Size), ArtNoise.Wrap(ty, Size)] = 0.4f;
                light[ArtNoise.Wrap(tx, Size), ArtNoise.Wrap(ty - 1, Size)] = 0.55f;
                if (wide) light[ArtNoise.Wrap(tx + 1, Size), ArtNoise.Wrap(ty, Size)] = 0.25f;
                light[ArtNoise.Wrap(tx, Size), ArtNoise.Wrap(ty + 1, Size)] = -0.4f;
            }
        return Shaded(grass, light, 0.125f);
    }

    /// <summary>
    /// A canopy of small leaves, each lit on its top-left, with holes that show the sky through. Holes
    /// are whole blobs, never single pixels, and keep the leaf colour so that filtering does not fringe.
    /// </summary>
    public static PixelCanvas Leaves(Color leaf, int seed)
    {
        const int grid = 4;
        const float cell = Size / (float)grid;
        var centres = new Vector2[grid * grid];
        for (int j = 0; j < grid; j++)
            for (int i = 0; i < grid; i++)
                centres[j * grid + i] = new Vector2((i + 0.15f + 0.7f * ArtNoise.Hash(i, j, seed)) * cell, (j + 0.15f + 0.7f * ArtNoise.Hash(i, j, seed + 1)) * cell);

        var canvas = new PixelCanvas(Size, Size);
        var hole = new bool[Size, Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                int nearest = 0;
                float best = float.MaxValue;
                Vector2 offset = default;
                for (int k = 0; k < centres.Length; k++)
                {
                    Vector2 d = p - centres[k];
                    d = new Vector2(d.x - Size * MathF.Round(d.x / Size), d.y - Size * MathF.Round(d.y / Size));
                    if (d.sqrMagnitude < best) { best = d.sqrMagnitude; nearest = k; offset = d; }
                }
                float dist = MathF.Sqrt(best);
                Vector2 dir = offset.normalized;
                float light = (-dir.x - dir.y) * 0.7071f * MathF.Min(1f, dist / 2f) * 0.55f;
                light += (ArtNoise.Hash(nearest, 9, seed) - 0.5f) * 0.5f - 0.1f;
                if (dist > 2.2f) light -= 0.35f;
                // Holes open where leaves leave a gap between them, in about half of those gaps.
                hole[x, y] = dist > 1.9f && ArtNoise.Tiled(x, y, Size, 4, seed + 2) < 0.6f;
                canvas[x, y] = ArtColor.Shade(leaf, light);
            }
        // A leaf pixel left alone among holes, or a hole pixel alone among leaves, would flicker: merge them.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int around = (hole[ArtNoise.Wrap(x + 1, Size), y] ? 1 : 0) + (hole[ArtNoise.Wrap(x - 1, Size), y] ? 1 : 0)
                    + (hole[x, ArtNoise.Wrap(y + 1, Size)] ? 1 : 0) + (hole[x, ArtNoise.Wrap(y - 1, Size)] ? 1 : 0);
                if (!hole[x, y] && around == 4) hole[x, y] = true;
                else if (hole[x, y] && around == 0) hole[x, y] = false;
            }
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if (hole[x, y]) canvas[x, y] = ArtColor.WithAlpha(ArtColor.Shade(leaf, -0.5f), 0f);
        return canvas;
    }

    private static PixelCanvas Shaded(Color baseColor, float[,] light, float step)
    {
        var canvas = new PixelCanvas(Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                canvas[x, y] = ArtColor.Shade(baseColor, light[x, y], step);
        return canvas;
    }
}
