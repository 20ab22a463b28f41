using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// The heart row's three pixel-art hearts, 11 x 10 pixels with a dark outline, drawn once in code and
/// meant to be shown with point filtering: full (red with a light glint), half (the left half red) and
/// empty (a dim hollow).
/// </summary>
public static class HeartIcons
{
    // The heart's inside, top row first; the outline is every pixel next to it.
    private static readonly string[] Shape =
    {
        "..XX...XX..",
        ".XXXX.XXXX.",
        ".XXXXXXXXX.",
        ".XXXXXXXXX.",
        "..XXXXXXX..",
        "...XXXXX...",
        "....XXX....",
        ".....X.....",
    };

    private const int Width = 11, Height = 10;

    private static readonly Color32 Outline = new(24, 6, 8, 255);
    private static readonly Color32 Red = new(214, 28, 34, 255);
    private static readonly Color32 DarkRed = new(150, 14, 22, 255);
    private static readonly Color32 Glint = new(255, 190, 190, 255);
    private static readonly Color32 Hollow = new(40, 36, 40, 200);

    private static readonly Lazy<Sprite> fullHeart = new(() => Make("HeartFull", x => true));
    private static readonly Lazy<Sprite> halfHeart = new(() => Make("HeartHalf", x => x <= 5));
    private static readonly Lazy<Sprite> emptyHeart = new(() => Make("HeartEmpty", x => false));

    public static Sprite full => fullHeart.Value;
    public static Sprite half => halfHeart.Value;
    public static Sprite empty => emptyHeart.Value;

    private static bool Inside(int x, int y)
    {
        // Row 0 of the texture is its bottom; the shape sits one pixel in from every edge.
        int row = Height - 2 - y, column = x;
        return row >= 0 && row < Shape.Length && column >= 0 && column < Width && Shape[row][column] == 'X';
    }

    private static Sprite Make(string name, Func<int, bool> red)
    {
        var texture = new Texture2D(Width, Height, name) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp, mipmaps = false };
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                Color32 c;
                if (Inside(x, y))
                {
                    bool lower = y <= 3;
                    c = !red(x) ? Hollow : (x == 2 || x == 3) && y == Height - 3 ? Glint : lower ? DarkRed : Red;
                }
                else if (NextToInside(x, y)) c = Outline;
                else c = new Color32(0, 0, 0, 0);
                texture.SetPixel(x, y, c);
            }
        texture.Apply();
        return new Sprite(name, texture);
    }

    private static bool NextToInside(int x, int y)
    {
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if (Inside(x + dx, y + dy)) return true;
        return false;
    }
}
