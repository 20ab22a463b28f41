using Cubeyard.Engine.Mathematics;
using static Cubeyard.Game.Content.Art.ArtColor;

namespace Cubeyard.Game.Content.Art;

/// <summary>The swatches of the door and the sign: a panelled leaf, its frame, iron fittings, the plate and the post.</summary>
internal static class MechanismArt
{
    public static ModelAtlas Create()
    {
        var a = new ModelAtlas(64);
        a.canvas.Fill(Rgb(90, 60, 36));
        Color door = Rgb(150, 98, 54), frame = Rgb(110, 70, 40), iron = Rgb(70, 70, 76);
        a.Paint("doorLeaf", 0, 0, 16, 32, (x, y) => Shade(door, DoorLeaf(x, y)));
        a.Paint("doorEdge", 16, 0, 4, 32, (x, y) => Shade(door, -0.1f + 0.4f * (ArtNoise.Tiled(x, y, 4, 32, 1, 8, 90) - 0.5f)));
        a.Paint("frame", 20, 0, 8, 32, (x, y) => Shade(frame, 0.5f * (ArtNoise.Tiled(x, y, 8, 32, 1, 8, 91) - 0.5f) + ArtColor.Bevel(x, y, 8, 32, 0.2f)));
        a.Paint("iron", 28, 0, 4, 4, (x, y) => Shade(iron, ArtColor.Bevel(x, y, 4, 4, 0.4f)));
        // Pale boards so that the sign's colour shows true when the plate's material tints them.
        a.Paint("plate", 32, 0, 32, 16, (x, y) =>
        {
            int board = y / 4, row = y % 4;
            bool nail = (x is 1 or 30) && row == 1;
            if (nail) return Shade(Rgb(200, 200, 200), -0.5f);
            float light = row == 3 ? -0.35f : row == 0 ? 0.12f : 0f;
            light += 0.3f * (ArtNoise.Tiled(x, y, 32, 16, 8, 1, 92 + board) - 0.5f) + ArtColor.Bevel(x, y, 32, 16, 0.2f);
            return Shade(Rgb(236, 232, 224), light, 0.0625f);
        });
        a.Paint("post", 32, 16, 8, 16, (x, y) => Shade(frame, 0.5f * (ArtNoise.Tiled(x, y, 8, 16, 1, 8, 93) - 0.5f) + (x == 0 ? 0.2f : x == 7 ? -0.2f : 0f)));
        return a.Finish("Mechanisms");
    }

    // Vertical boards with two recessed panels; a recess is shaded on its top and left inner rim.
    private static float DoorLeaf(int x, int y)
    {
        float light = 0.35f * (ArtNoise.Tiled(x, y, 16, 32, 1, 8, 94) - 0.5f) + ArtColor.Bevel(x, y, 16, 32, 0.2f);
        bool upper = y is >= 3 and <= 13, lower = y is >= 17 and <= 28;
        if (x is >= 3 and <= 12 && (upper || lower))
        {
            int top = upper ? 3 : 17, bottom = upper ? 13 : 28;
            if (y == top || x == 3) light -= 0.35f;
            else if (y == bottom || x == 12) light += 0.2f;
            else light -= 0.08f;
        }
        return light;
    }
}
