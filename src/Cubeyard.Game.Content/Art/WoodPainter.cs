/*
 * Paints 16x16 wood tiles pixel by pixel: each method sums light offsets from noise and drawn
 * edges, then shades one base colour by the total. Planks and Bark share only the tile size and
 * the ArtNoise helpers, and both give separate noise layers their own seed offsets.
 */
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Game.Content.Art;

/// <summary>Planks and bark: wood grain as noise stretched along the grain, lit from the top-left.</summary>
internal static class WoodPainter
{
    private const int Size = 16;
    /// <summary>
    /// The joint column of each plank, indexed by y / 4, so it needs one entry for each of the Size
    /// / 4 planks.
    /// </summary>
    private static readonly int[] PlankJoints = { 3, 11, 6, 14 };

    /// <summary>Four horizontal planks, 3 pixels of board and a dark seam each, with staggered butt joints.</summary>
    public static PixelCanvas Planks(Color wood, float grain, int seed)
    {
        var canvas = new PixelCanvas(Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int plank = y / 4, row = y % 4, joint = PlankJoints[plank];
                float light;
                if (row == 3) light = -0.6f;
                else if (x == joint) light = -0.5f;
                else
                {
                    // One tone for each side of the joint, so the two boards in a row differ.
                    light = (ArtNoise.Hash(plank, x > joint ? 1 : 0, seed) - 0.5f) * 0.3f;
                    light += grain * (ArtNoise.Tiled(x, y, Size, Size, 8, 1, seed + 1) - 0.5f);
                    light += grain * 0.4f * (ArtNoise.Tiled(x, y, Size, Size, 2, 1, seed + 2) - 0.5f);
                    if (row == 0) light += 0.18f;
                    if (row == 2) light -= 0.1f;
                    if (x == (joint + 1) % Size) light += 0.15f;
                }
                canvas[x, y] = ArtColor.Shade(wood, light);
            }
        return canvas;
    }

    /// <summary>Bark of a log: vertical ridges split by wandering dark fissures.</summary>
    public static PixelCanvas Bark(Color bark, int seed)
    {
        var canvas = new PixelCanvas(Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float light = 0.55f * (ArtNoise.Tiled(x, y, Size, Size, 2, 8, seed) - 0.5f);
                light += 0.25f * (ArtNoise.Tiled(x, y, Size, Size, 1, 4, seed + 3) - 0.5f);
                for (int f = 0; f < 4; f++)
                {
                    float phase = ArtNoise.Hash(f, 0, seed + 5);
                    // Fissures start from columns 1, 5, 9 and 13 and sway by at most one pixel.
                    // The sine makes one full turn in 16 rows, so the path meets itself when tiles
                    // are stacked.
                    int fx = 4 * f + 1 + (int)MathF.Round(1.3f * MathF.Sin(MathF.Tau * (y / (float)Size + phase)));
                    // Wrapping makes the pixel left of a fissure 15 rather than -1, and carries
                    // its edges across the tile border.
                    int dx = ArtNoise.Wrap(x - fx, Size);
                    // Assigns rather than adds, so the fissure stays equally dark whatever the
                    // noise. Neighbouring fissures are never closer than two columns, so no later
                    // one alters it.
                    if (dx == 0) light = -0.75f;
                    else if (dx == 1) light += 0.22f;
                    else if (dx == Size - 1) light -= 0.3f;
                }
                canvas[x, y] = ArtColor.Shade(bark, light);
            }
        return canvas;
    }
}
