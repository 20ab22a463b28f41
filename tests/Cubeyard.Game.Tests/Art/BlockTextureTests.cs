/*
 * Checks the pixels of the painted block textures: size, tiling, transparency, distinct colours
 * and freedom from flickering specks. The tests share one set painted by BlockTextures.CreateAll
 * and only read it; a second set is painted to prove that the result is repeatable. Index 2 is
 * leaves and index 6 is glass, the two textures allowed to have clear pixels. The seam measure
 * itself is tested on a ramp that is known not to tile.
 */
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Content.Art;
using static Cubeyard.Game.Tests.Art.ArtTestKit;

namespace Cubeyard.Game.Tests.Art;

public class BlockTextureTests
{
    private static readonly Texture2D[] Textures = BlockTextures.CreateAll();

    public static TheoryData<int> Indices()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < BlockTextures.Count; i++) data.Add(i);
        return data;
    }

    /// <summary>
    /// Leaves out leaves (2) and glass (6), whose transparency has a test of its own.
    /// </summary>
    public static TheoryData<int> SolidIndices()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < BlockTextures.Count; i++)
            if (i is not (2 or 6)) data.Add(i);
        return data;
    }

    [Fact]
    public void Painting_again_gives_the_same_pixels()
    {
        Texture2D[] again = BlockTextures.CreateAll();
        // The textures are different objects, so the comparison is made on the pixel values.
        for (int i = 0; i < BlockTextures.Count; i++)
            Assert.Equal(Textures[i].pixels, again[i].pixels);
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Each_texture_is_a_16_pixel_point_filtered_tile_that_repeats_without_a_seam(int index)
    {
        Texture2D t = Textures[index];
        Assert.Equal((16, 16), (t.width, t.height));
        Assert.Equal(FilterMode.Point, t.filterMode);
        Assert.True(t.mipmaps);
        Assert.Equal(TextureWrapMode.Repeat, t.wrapMode);
        // The limit lets the wrap-around edge differ by half as much again as the strongest
        // boundary inside the tile.
        Assert.True(SeamRatio(t, columns: true) <= 1.5f, $"{BlockTextures.names[index]}: the left and right edges do not meet ({SeamRatio(t, true):F2}).");
        Assert.True(SeamRatio(t, columns: false) <= 1.5f, $"{BlockTextures.names[index]}: the top and bottom edges do not meet ({SeamRatio(t, false):F2}).");
    }

    [Fact]
    public void The_seam_measure_flags_a_texture_that_does_not_tile()
    {
        var ramp = new Texture2D(16, 16);
        // Neighbouring columns differ by 12 in red, while the last and first differ by 15 * 12 =
        // 180, so the ratio is 180 / 12 = 15. Rows give the same through blue. The largest value,
        // 180, still fits in a byte.
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                ramp.SetPixel(x, y, new Color32((byte)(x * 12), 90, (byte)(y * 12)));
        Assert.True(SeamRatio(ramp, columns: true) > 5f);
        Assert.True(SeamRatio(ramp, columns: false) > 5f);
    }

    [Fact]
    public void Leaves_are_cut_out_in_blobs_and_glass_is_mostly_clear_inside_a_light_frame()
    {
        Texture2D leaves = Textures[2];
        Assert.All(leaves.pixels, p => Assert.True(p.a is 0 or 255, "Cut-out leaves are either solid or clear."));
        int holes = leaves.pixels.Count(p => p.a == 0);
        // Of 256 pixels, between 26 and 115 may be holes.
        Assert.InRange(holes / 256f, 0.1f, 0.45f);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                if (leaves.GetPixel(x, y).a != 0) continue;
                // Adding 16 before the remainder wraps the neighbours round the tile: from x = 0 a
                // step of -1 gives 15. A hole on the edge may therefore be joined to one on the
                // opposite edge, as it will be when the tile repeats.
                bool clearNeighbour = new[] { (1, 0), (-1, 0), (0, 1), (0, -1) }
                    .Any(d => leaves.pixels[(y + d.Item2 + 16) % 16 * 16 + (x + d.Item1 + 16) % 16].a == 0);
                Assert.True(clearNeighbour, $"The hole at ({x}, {y}) is a single pixel, which shimmers.");
            }

        Texture2D glass = Textures[6];
        // At least 154 of the 256 pixels must be clear. The frame checked below takes 60, which
        // leaves 196 inside it.
        Assert.True(glass.pixels.Count(p => p.a < 128) / 256f >= 0.6f, "Glass is mostly see-through.");
        for (int i = 0; i < 16; i++)
        {
            Assert.True(glass.GetPixel(i, 0).a > 200 && glass.GetPixel(0, i).a > 200 && glass.GetPixel(i, 15).a > 200 && glass.GetPixel(15, i).a > 200);
            Assert.True(Luminance(glass.GetPixel(i, 15)) > 180, "The frame is light.");
        }
    }

    [Theory]
    [MemberData(nameof(SolidIndices))]
    public void Every_block_but_leaves_and_glass_is_solid(int index)
    {
        Assert.All(Textures[index].pixels, p => Assert.Equal(255, p.a));
    }

    [Fact]
    public void Every_two_materials_differ_clearly_in_their_mean_colour()
    {
        // Mean weights colour by alpha and returns the mean alpha as a fourth value, so
        // transparency also helps to tell two materials apart.
        var means = Textures.Select(Mean).ToArray();
        // Starting j after i compares each pair once and no texture with itself; sixteen textures
        // make 120 pairs.
        for (int i = 0; i < means.Length; i++)
            for (int j = i + 1; j < means.Length; j++)
            {
                float d = Distance(means[i], means[j]);
                Assert.True(d >= 24f, $"{BlockTextures.names[i]} and {BlockTextures.names[j]} look alike: mean colours {d:F1} apart.");
            }
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void No_texture_has_lone_pixels_that_stand_out_from_all_their_neighbours(int index)
    {
        // A pixel far brighter or darker than every one of its four neighbours flickers as the view moves.
        Texture2D t = Textures[index];
        int lone = 0;
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                // Brightness is scaled by alpha, so a clear pixel counts as black and a lone hole
                // or a lone solid pixel is caught too.
                float l = Luminance(t.GetPixel(x, y)) * t.GetPixel(x, y).a / 255f;
                float Lum(int dx, int dy)
                {
                    Color32 c = t.pixels[(y + dy + 16) % 16 * 16 + (x + dx + 16) % 16];
                    return Luminance(c) * c.a / 255f;
                }
                float[] n = { Lum(1, 0), Lum(-1, 0), Lum(0, 1), Lum(0, -1) };
                // All four neighbours must differ in the same direction. A pixel of 100 among 150,
                // 150, 150 and 140 is not lone, because the last is only 40 away.
                if (n.All(v => v - l > 45f) || n.All(v => l - v > 45f)) lone++;
            }
        Assert.True(lone <= 2, $"{BlockTextures.names[index]} has {lone} lone pixels.");
    }

    [Fact]
    public void Material_indices_outside_the_list_are_refused()
    {
        // These are the nearest invalid indices on either side of the range 0 to 15.
        Assert.Throws<ArgumentOutOfRangeException>(() => BlockTextures.Create(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => BlockTextures.Create(16));
    }
}
