/*
 * Checks the finished block materials: their names, render modes, textures and the small isometric
 * icons. Both tests read one list, built once by BlockMaterials.Create without a test host, so
 * they must not modify it. Icon shading is judged by comparing the mean luminance of pixel
 * rectangles placed inside each visible face.
 */
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Content.Art;

namespace Cubeyard.Game.Tests.Art;

public class BlockMaterialsTests
{
    private static readonly BlockMaterials List = BlockMaterials.Create();

    [Theory]
    [InlineData(0, "Brick", RenderMode.Opaque)]
    [InlineData(2, "Leaf", RenderMode.Cutout)]
    [InlineData(6, "Glass", RenderMode.Transparent)]
    [InlineData(9, "Tree", RenderMode.Opaque)]
    [InlineData(11, "Grass", RenderMode.Opaque)]
    [InlineData(15, "BrickRussetFloor", RenderMode.Opaque)]
    public void Materials_are_named_after_their_blocks_and_drawn_in_the_right_mode(int index, string name, RenderMode mode)
    {
        Material m = List.materials[index];
        Assert.Equal(name, m.name);
        Assert.Equal(mode, m.renderMode);
        Assert.Same(List.textures[index], m.mainTexture);
        // A white tint leaves the texture's own colours unchanged.
        Assert.True(m.color == Engine.Mathematics.Color.white);
    }

    [Fact]
    public void The_list_holds_sixteen_materials_with_an_isometric_icon_each()
    {
        Assert.Equal(16, List.count);
        Assert.Equal(16, List.sprites.Count);
        // Sixteen less the cut-out leaves at index 2 and the transparent glass at index 6 leaves
        // fourteen.
        Assert.Equal(14, List.materials.Count(m => m.renderMode == RenderMode.Opaque));
        for (int i = 0; i < 16; i++)
        {
            Texture2D icon = List.sprites[i].texture!;
            Assert.Equal((32, 32), (icon.width, icon.height));
            // Two opposite corners must be clear, which shows that the cube is drawn on a
            // transparent background.
            Assert.Equal(0, icon.GetPixel(0, 31).a);
            Assert.Equal(0, icon.GetPixel(31, 0).a);
            // Leaves and glass may have clear pixels anywhere, so neither the solid centre nor the
            // face brightness is asked of them.
            if (i is 2 or 6) continue;
            Assert.Equal(255, icon.GetPixel(16, 16).a);
            // Lit from the top-left: the top face is brighter than the left side, which is brighter than the
            // right (rows counted from the bottom: the top face is the upper third of the picture).
            Assert.True(Mean(icon, 12, 20, 24, 28) > Mean(icon, 3, 6, 12, 16), $"{List.materials[i].name}: the top is not the brightest face.");
            Assert.True(Mean(icon, 3, 6, 12, 16) > Mean(icon, 19, 6, 29, 16), $"{List.materials[i].name}: the left side is not brighter than the right.");
        }
    }

    /// <summary>
    /// Both corners are included, so the top-face call from (12, 20) to (24, 28) averages 13 by 9,
    /// or 117 pixels. Alpha is ignored.
    /// </summary>
    private static float Mean(Texture2D t, int x0, int y0, int x1, int y1)
    {
        float sum = 0f;
        int n = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) { sum += ArtTestKit.Luminance(t.GetPixel(x, y)); n++; }
        return sum / n;
    }
}
