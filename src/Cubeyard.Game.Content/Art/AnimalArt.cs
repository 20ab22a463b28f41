using Cubeyard.Engine.Mathematics;
using static Cubeyard.Game.Content.Art.ArtColor;

namespace Cubeyard.Game.Content.Art;

/// <summary>The swatches of the horse, the pig and the chicken: coats, faces, hooves, saddle, feathers.</summary>
internal static class AnimalArt
{
    public static ModelAtlas Create()
    {
        var a = new ModelAtlas(64);
        a.canvas.Fill(Rgb(90, 60, 40));
        Color coat = Rgb(136, 84, 46), mane = Rgb(52, 34, 24), pink = Rgb(236, 158, 150), white = Rgb(238, 234, 222);

        // Horse: short fur in vertical strokes, a darker mane, a pale muzzle with nostrils.
        a.Paint("horseCoat", 0, 0, 16, 16, (x, y) => Shade(coat, Fur(x, y, 16, 16, 80) + ArtColor.Bevel(x, y, 16, 16, 0.12f)));
        a.Paint("horseMane", 16, 0, 8, 16, (x, y) => Shade(mane, x % 3 == 0 ? -0.3f : x % 3 == 1 ? 0.2f : 0f + 0.3f * (ArtNoise.Tiled(x, y, 8, 16, 1, 4, 81) - 0.5f)));
        a.Paint("horseMuzzle", 24, 0, 8, 8, (x, y) => y >= 3 && y <= 4 && x is 1 or 2 or 5 or 6
            ? Rgb(40, 26, 20)
            : Shade(Mix(coat, Rgb(200, 170, 140), 0.35f), ArtColor.Bevel(x, y, 8, 8, 0.15f)));
        a.Paint("hoof", 24, 8, 8, 8, (x, y) => Shade(Rgb(60, 50, 44), y == 0 ? 0.25f : y == 7 ? -0.3f : 0.1f * (x % 2)));
        a.Paint("eye", 32, 0, 4, 4, (x, y) => x == 1 && y == 1 ? Rgb(236, 236, 236) : Rgb(20, 18, 22));
        a.Paint("saddle", 32, 8, 16, 8, (x, y) =>
        {
            bool stitch = (y == 1 || y == 6 || x == 1 || x == 14) && (x + y) % 2 == 0 && x is >= 1 and <= 14 && y is >= 1 and <= 6;
            return stitch ? Rgb(210, 180, 120) : Shade(Rgb(92, 54, 30), ArtColor.Bevel(x, y, 16, 8, 0.25f));
        });
        a.Paint("blanket", 48, 8, 16, 8, (x, y) => Shade(y is 2 or 5 ? Rgb(230, 200, 80) : Rgb(160, 40, 40), ArtColor.Bevel(x, y, 16, 8, 0.2f)));

        // Pig: smooth pink with a few faint freckles, a snout with two nostrils, darker trotters.
        a.Paint("pigSkin", 0, 16, 16, 16, (x, y) => Shade(pink, 0.3f * ArtNoise.Patches(x, y, 16, 8, 82) + ArtColor.Bevel(x, y, 16, 16, 0.1f) + (ArtNoise.Hash(x, y, 83) < 0.05f ? -0.2f : 0f)));
        a.Paint("pigSnout", 16, 16, 8, 8, (x, y) => y is 3 or 4 && x is 2 or 5
            ? Rgb(120, 54, 60)
            : Shade(Rgb(226, 128, 130), ArtColor.Bevel(x, y, 8, 8, 0.25f)));
        a.Paint("trotter", 24, 16, 8, 8, (x, y) => Shade(Rgb(150, 90, 86), y == 0 ? 0.2f : 0f));

        // Chicken: white feathers in overlapping scallops, grey-tipped wings, red comb, yellow beak and legs.
        a.Paint("feathers", 0, 32, 16, 16, (x, y) => Shade(white, Scallop(x, y) + ArtColor.Bevel(x, y, 16, 16, 0.1f)));
        a.Paint("wing", 16, 32, 8, 8, (x, y) => Shade(y >= 6 ? Rgb(170, 168, 160) : white, Scallop(x, y) - 0.05f * y));
        a.Paint("comb", 24, 32, 8, 8, (x, y) => Shade(Rgb(206, 36, 36), ArtColor.Bevel(x, y, 8, 8, 0.3f)));
        a.Paint("beak", 32, 32, 4, 4, (x, y) => Shade(Rgb(236, 168, 40), ArtColor.Bevel(x, y, 4, 4, 0.3f)));
        a.Paint("chickenLeg", 36, 32, 4, 8, (x, y) => Shade(Rgb(226, 160, 50), x == 0 ? 0.2f : x == 3 ? -0.25f : 0f));
        return a.Finish("Animals");
    }

    private static float Fur(int x, int y, int w, int h, int seed)
        => 0.45f * (ArtNoise.Tiled(x, y, w, h, 1, 4, seed) - 0.5f) + 0.35f * ArtNoise.Patches(x, y, w, 8, seed + 1);

    // Rows of rounded feather tips, every other row shifted: each tip lit at the top, shadowed below.
    private static float Scallop(int x, int y)
    {
        int row = y / 3, shift = row % 2 * 2;
        int along = (x + shift) % 4, down = y % 3;
        if (down == 2 && along is 0 or 3) return -0.35f;
        if (down == 2) return -0.15f;
        return down == 0 && along is 1 or 2 ? 0.2f : 0f;
    }
}
