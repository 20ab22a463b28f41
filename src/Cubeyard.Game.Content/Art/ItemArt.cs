using Cubeyard.Engine.Mathematics;
using static Cubeyard.Game.Content.Art.ArtColor;

namespace Cubeyard.Game.Content.Art;

/// <summary>The swatches of the tools and guns: wood, iron, a blade, gold, leather and three gun finishes.</summary>
internal static class ItemArt
{
    public static ModelAtlas Create()
    {
        var a = new ModelAtlas(64);
        a.canvas.Fill(Rgb(60, 60, 64));
        Color wood = Rgb(150, 100, 58), iron = Rgb(168, 172, 180), black = Rgb(50, 50, 56), metal = Rgb(76, 80, 90), tan = Rgb(178, 152, 108);
        // Grain runs along a swatch's height, which is the long side of a handle.
        a.Paint("wood", 0, 0, 16, 16, (x, y) => Shade(wood, 0.6f * (ArtNoise.Tiled(x, y, 16, 16, 1, 8, 70) - 0.5f) + (x % 4 == 0 ? -0.2f : 0f) + (x % 4 == 1 ? 0.12f : 0f)));
        a.Paint("iron", 16, 0, 16, 16, (x, y) => Shade(iron, ArtColor.Bevel(x, y, 16, 16, 0.3f) + 0.25f * (ArtNoise.Tiled(x, y, 16, 16, 8, 1, 71) - 0.5f)));
        a.Paint("ironDark", 48, 16, 16, 16, (x, y) => Shade(iron, -0.35f + ArtColor.Bevel(x, y, 16, 16, 0.25f) + 0.2f * (ArtNoise.Tiled(x, y, 16, 16, 8, 1, 72) - 0.5f)));
        // A blade across its width: bright edges, a light ridge down the middle, darker flats between.
        a.Paint("blade", 32, 0, 8, 16, (x, y) => Shade(Rgb(196, 204, 214), x switch { 0 or 7 => 0.5f, 3 => 0.35f, 4 => 0.1f, 1 or 2 => -0.1f, _ => -0.3f } + (y == 0 ? 0.2f : 0f)));
        a.Paint("gold", 40, 0, 8, 8, (x, y) => Shade(Rgb(214, 170, 60), ArtColor.Bevel(x, y, 8, 8, 0.35f)));
        a.Paint("leather", 40, 8, 8, 8, (x, y) => Shade(Rgb(96, 58, 34), (x + y) % 4 == 0 ? -0.4f : (x + y) % 4 == 1 ? 0.15f : 0f));
        a.Paint("gunBlack", 48, 0, 16, 16, (x, y) => Shade(black, ArtColor.Bevel(x, y, 16, 16, 0.25f) + 0.2f * (ArtNoise.Tiled(x, y, 16, 4, 73) - 0.5f)));
        a.Paint("gunMetal", 0, 16, 16, 16, (x, y) => Shade(metal, ArtColor.Bevel(x, y, 16, 16, 0.3f) + (y == 2 ? 0.3f : 0f) + 0.15f * (ArtNoise.Tiled(x, y, 16, 16, 8, 1, 74) - 0.5f)));
        a.Paint("gunTan", 16, 16, 16, 16, (x, y) => Shade(tan, ArtColor.Bevel(x, y, 16, 16, 0.25f) + 0.2f * (ArtNoise.Tiled(x, y, 16, 4, 75) - 0.5f)));
        a.Paint("bore", 32, 16, 8, 8, (x, y) =>
        {
            float r = MathF.Sqrt((x - 3.5f) * (x - 3.5f) + (y - 3.5f) * (y - 3.5f));
            return r < 1.6f ? Rgb(12, 12, 14) : Shade(metal, r < 2.6f ? -0.5f : 0.1f);
        });
        return a.Finish("Items");
    }
}
