/*
 * Paints the sample screens' sprites pixel by pixel, once, when the class is initialised, and
 * shares them through static fields. Block makes the 16 by 16 pictures from a paint function that
 * gets the pixel and a noise value from 0 to 1. The ring and heart are larger, with smooth edges
 * held in alpha.
 */
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Desktop.Tests.Ui;

/// <summary>Small pictures for the sample screens: pixel-art block faces and a heart, made in code.</summary>
internal static class SampleArt
{
    /// <summary>
    /// Rows count up from the bottom. Rows 12 to 15 are green, and rows 10 and 11 are green where
    /// the noise passes 0.4, which makes a ragged edge over the soil.
    /// </summary>
    public static readonly Sprite Grass = Block("Grass", (x, y, n) => y >= 12 ? Mix(new(0.36f, 0.7f, 0.25f), n) : y >= 10 && n > 0.4f ? Mix(new(0.36f, 0.7f, 0.25f), n) : Mix(new(0.52f, 0.36f, 0.22f), n));
    public static readonly Sprite Stone = Block("Stone", (x, y, n) => Mix(new(0.55f, 0.56f, 0.58f), n));
    public static readonly Sprite Planks = Block("Planks", (x, y, n) => y % 4 == 0 ? new Color(0.42f, 0.28f, 0.15f) : Mix(new(0.72f, 0.53f, 0.3f), n * 0.5f));
    /// <summary>
    /// Every fourth row is mortar. Upright joints stand 8 apart and shift by 4 in alternate
    /// courses: x = 0 and 8 in rows 1 to 3, x = 4 and 12 in rows 5 to 7.
    /// </summary>
    public static readonly Sprite Brick = Block("Brick", (x, y, n) => y % 4 == 0 || (x + (y / 4 % 2) * 4) % 8 == 0 ? new Color(0.8f, 0.78f, 0.74f) : Mix(new(0.66f, 0.27f, 0.2f), n));
    public static readonly Sprite Glass = Block("Glass", (x, y, n) => x == 0 || y == 0 || x == 15 || y == 15 || x == y + 3 ? new Color(0.85f, 0.95f, 1f) : new Color(0.6f, 0.8f, 0.95f, 0.35f));
    public static readonly Sprite Apple = Block("Apple", (x, y, n) =>
        (x - 7.5f) * (x - 7.5f) + (y - 6.5f) * (y - 6.5f) < 36f ? Mix(new(0.85f, 0.12f, 0.12f), n * 0.4f) : x is 8 or 9 && y is >= 12 and <= 14 ? new Color(0.4f, 0.25f, 0.1f) : Color.clear);
    public static readonly Sprite Menu = Block("Menu", (x, y, n) => (x is >= 3 and <= 12) && (y is 4 or 5 or 7 or 8 or 10 or 11) ? new Color(0.95f, 0.95f, 0.95f) : Color.clear);
    public static readonly Sprite Heart = MakeHeart();
    public static readonly Sprite Ring = MakeRing();

    /// <summary>
    /// Scales brightness from 0.85 at n = 0 to 1.15 at n = 1 and leaves alpha alone.
    /// </summary>
    private static Color Mix(Color c, float n) => new(c.r * (0.85f + 0.3f * n), c.g * (0.85f + 0.3f * n), c.b * (0.85f + 0.3f * n), c.a);

    private static Sprite Block(string name, Func<int, int, float, Color> paint)
    {
        // Seeding from the name gives the same speckles on every run, so screenshots stay
        // comparable.
        var random = new Random(name.Length * 7919 + name[0]);
        var t = new Texture2D(16, 16, name) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp, mipmaps = false };
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                t.SetPixel(x, y, paint(x, y, (float)random.NextDouble()));
        t.Apply();
        return new Sprite(name, t);
    }

    private static Sprite MakeRing()
    {
        const int n = 128;
        var t = new Texture2D(n, n, "Ring") { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp, mipmaps = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Distance from a circle of radius 60. Alpha is full up to 1.5 pixels away and
                // gone at 2.5.
                float d = MathF.Abs(MathF.Sqrt((x + 0.5f - n / 2f) * (x + 0.5f - n / 2f) + (y + 0.5f - n / 2f) * (y + 0.5f - n / 2f)) - (n / 2f - 4f));
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(Math.Clamp(2.5f - d, 0f, 1f) * 255f)));
            }
        t.Apply();
        return new Sprite("Ring", t);
    }

    private static Sprite MakeHeart()
    {
        const int n = 64;
        var t = new Texture2D(n, n, "Heart") { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp, mipmaps = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // (x² + y² - 1)³ - x² y³ ≤ 0, sampled four times a pixel for a smooth edge.
                int inside = 0;
                for (int s = 0; s < 4; s++)
                {
                    // The two bits of s pick offsets 0.25 and 0.75 across and up, a 2 by 2 grid
                    // within the pixel.
                    float u = ((x + 0.25f + 0.5f * (s & 1)) / n - 0.5f) * 2.6f;
                    float v = ((y + 0.25f + 0.5f * (s >> 1)) / n - 0.45f) * 2.6f;
                    float a = u * u + v * v - 1f;
                    if (a * a * a - u * u * v * v * v <= 0f) inside++;
                }
                // Multiplying before dividing keeps the steps in whole numbers: 2 of 4 samples
                // give 127.
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(inside * 255 / 4)));
            }
        t.Apply();
        return new Sprite("Heart", t);
    }
}
