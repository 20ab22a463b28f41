using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Game.Content.Art;

/// <summary>A clear pane: a faint tint, a light frame around the edge and two diagonal glints at the top-left.</summary>
internal static class GlassPainter
{
    private const int Size = 16;

    public static PixelCanvas Pane(Color tint, Color frame)
    {
        var canvas = new PixelCanvas(Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                bool border = x == 0 || y == 0 || x == Size - 1 || y == Size - 1;
                bool inner = x == 1 || y == 1 || x == Size - 2 || y == Size - 2;
                int d = x + y;
                // Glints are two pixels thick, so they read as streaks of light rather than stray dots.
                bool glint = (d is 8 or 9 && x >= 2 && x <= 7) || (d is 12 or 13 && x >= 4 && x <= 7) || (d is 23 or 24 && x >= 11 && x <= 13);
                Color c;
                if (border) c = ArtColor.WithAlpha(ArtColor.Shade(frame, x == 0 || y == 0 ? 0.25f : -0.2f), 0.92f);
                else if (glint) c = ArtColor.WithAlpha(ArtColor.Shade(tint, 0.9f), 0.55f);
                else if (inner) c = ArtColor.WithAlpha(ArtColor.Shade(tint, 0.3f), 0.28f);
                else c = ArtColor.WithAlpha(tint, 0.14f);
                canvas[x, y] = c;
            }
        return canvas;
    }
}
