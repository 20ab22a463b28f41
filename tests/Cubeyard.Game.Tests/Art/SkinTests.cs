/*
 * Checks the painted player skins and the layout that says where each face of each body part lies
 * in the 64 by 64 texture. SkinLayout.FacePixels gives a face's rectangle, and the Face helper
 * turns it into pixels for the colour and brightness tests. The ready-made skins are painted once
 * and only read, while the shading test paints an all-grey outfit of its own. The last test ties
 * the pixel rectangles to the UV rectangles that the models use.
 */
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Content.Art;
using static Cubeyard.Game.Tests.Art.ArtTestKit;

namespace Cubeyard.Game.Tests.Art;

public class SkinTests
{
    private static readonly Texture2D[] Skins = Enumerable.Range(0, SkinTextures.Count).Select(SkinTextures.Create).ToArray();

    /// <summary>
    /// The layout counts rows from the top and GetPixel counts them from the bottom, so row 0 is
    /// read at height - 1. Pixels come out row by row from the top of the face, and the shading
    /// test relies on that order.
    /// </summary>
    private static IEnumerable<Color32> Face(Texture2D skin, SkinPart part, BoxFace face)
    {
        var (x0, y0, w, h) = SkinLayout.FacePixels(part, face);
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                yield return skin.GetPixel(x, skin.height - 1 - y);
    }

    [Fact]
    public void Three_skins_of_64_pixels_come_out_the_same_each_time_and_are_fully_opaque()
    {
        Assert.Equal(3, Skins.Length);
        for (int i = 0; i < Skins.Length; i++)
        {
            Assert.Equal((64, 64), (Skins[i].width, Skins[i].height));
            Assert.Equal(FilterMode.Point, Skins[i].filterMode);
            // Each skin is painted a second time and compared by pixel value, so any unseeded
            // randomness in the painter would show here.
            Assert.Equal(Skins[i].pixels, SkinTextures.Create(i).pixels);
            Assert.All(Skins[i].pixels, p => Assert.Equal(255, p.a));
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => SkinTextures.Create(3));
    }

    [Theory]
    [InlineData(SkinPart.Body, 50f)]
    [InlineData(SkinPart.LegR, 35f)]
    public void The_skins_dress_clearly_different_people(SkinPart part, float apart)
    {
        for (int i = 0; i < Skins.Length; i++)
            for (int j = i + 1; j < Skins.Length; j++)
            {
                // Skins are fully opaque, so alpha adds nothing and the distance is one of colour
                // only.
                float d = Distance(Mean(Face(Skins[i], part, BoxFace.Front)), Mean(Face(Skins[j], part, BoxFace.Front)));
                Assert.True(d > apart, $"The {part} of skins {i} and {j} look alike ({d:F0} apart).");
            }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_face_has_a_dark_eye_on_either_side_under_a_lighter_forehead(int skin)
    {
        var (x0, y0, w, _) = SkinLayout.FacePixels(SkinPart.Head, BoxFace.Front);
        Texture2D t = Skins[skin];
        float Lum(int x, int y) => Luminance(t.GetPixel(x0 + x, t.height - 1 - (y0 + y)));
        // In an 8 by 8 face, index 32 of the 64 sorted values is the middle one. The median stands
        // for the skin tone because a few dark eye pixels hardly move it.
        float median = Face(t, SkinPart.Head, BoxFace.Front).Select(Luminance).OrderBy(v => v).ElementAt(32);
        // The eye row lies in the middle band; each half of the face has a pupil well below the face's tone.
        for (int half = 0; half < 2; half++)
        {
            float darkest = float.MaxValue;
            // Rows count down from the top of the face. With a width of 8, the first half covers
            // columns 0 to 3 and the second 4 to 7, so a single eye cannot satisfy both.
            for (int y = 3; y <= 5; y++)
                for (int x = half * w / 2; x < (half + 1) * w / 2; x++)
                    darkest = MathF.Min(darkest, Lum(x, y));
            Assert.True(median - darkest > 35f, $"Skin {skin}: no eye in the {(half == 0 ? "left" : "right")} half of the face.");
        }
    }

    [Fact]
    public void Every_part_is_lit_from_above_and_darkens_towards_its_lower_end()
    {
        // Dressed all in one grey, only the shading is left to see.
        Color grey = new(0.55f, 0.55f, 0.55f);
        var plain = new Outfit { skin = grey, hair = grey, eyes = grey, mouth = grey, shirt = grey, trousers = grey, boots = grey };
        Texture2D t = SkinPainter.Paint(plain, 1).ToTexture("plain");
        foreach (SkinPart part in Enum.GetValues<SkinPart>())
        {
            // The means must fall from top to front, to the right side, to the back and to the
            // bottom. The left side is compared with the front.
            float Side(BoxFace f) => Face(t, part, f).Average(Luminance);
            Assert.True(Side(BoxFace.Top) > Side(BoxFace.Front), $"{part}: top not above front.");
            Assert.True(Side(BoxFace.Front) > Side(BoxFace.Right) && Side(BoxFace.Front) > Side(BoxFace.Left), $"{part}: sides not below front.");
            Assert.True(Side(BoxFace.Right) > Side(BoxFace.Back), $"{part}: back not below the sides.");
            Assert.True(Side(BoxFace.Back) > Side(BoxFace.Bottom), $"{part}: underside not darkest.");
            var front = Face(t, part, BoxFace.Front).Select(Luminance).ToArray();
            int w = SkinLayout.Box(part).w;
            // Face yields the top row first, so the first w * 2 pixels are the two top rows and
            // the last w * 2 are the two bottom ones.
            Assert.True(front.Take(w * 2).Average() > front.TakeLast(w * 2).Average(), $"{part}: the front does not darken downwards.");
        }
    }

    [Fact]
    public void Part_regions_of_the_layout_lie_inside_the_texture_and_never_overlap()
    {
        // One grid serves all parts and faces, so an overlap between two different parts is found
        // as well as one within a part.
        var used = new bool[64, 64];
        foreach (SkinPart part in Enum.GetValues<SkinPart>())
            foreach (BoxFace face in Enum.GetValues<BoxFace>())
            {
                var (x0, y0, w, h) = SkinLayout.FacePixels(part, face);
                for (int y = y0; y < y0 + h; y++)
                    for (int x = x0; x < x0 + w; x++)
                    {
                        // The range is checked before the grid is indexed, so a stray rectangle
                        // fails with the offending coordinate instead of an index exception.
                        Assert.InRange(x, 0, 63);
                        Assert.InRange(y, 0, 63);
                        Assert.False(used[x, y], $"{part} {face} overlaps another face at ({x}, {y}).");
                        used[x, y] = true;
                    }
                Rect uv = face switch
                {
                    BoxFace.Front => SkinLayout.Uv(part).front,
                    BoxFace.Back => SkinLayout.Uv(part).back,
                    BoxFace.Right => SkinLayout.Uv(part).right,
                    BoxFace.Left => SkinLayout.Uv(part).left,
                    BoxFace.Top => SkinLayout.Uv(part).top,
                    _ => SkinLayout.Uv(part).bottom,
                };
                Near(x0 / 64f, uv.x, 1e-6f, $"{part} {face} u");
                // V is measured from the bottom of the texture to the lower edge of the face. A
                // face at y0 = 8 with h = 8 gives (64 - 8 - 8) / 64 = 0.75.
                Near((64 - y0 - h) / 64f, uv.y, 1e-6f, $"{part} {face} v");
            }
    }
}
