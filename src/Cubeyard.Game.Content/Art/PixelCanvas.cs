using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// A picture being painted, addressed from the top-left corner (as pixel art is drawn), turned into
/// a <see cref="Texture2D"/> (row 0 at the bottom) at the end.
/// </summary>
internal sealed class PixelCanvas
{
    private readonly Color[] pixels;

    public int width { get; }
    public int height { get; }

    public PixelCanvas(int width, int height)
    {
        this.width = width;
        this.height = height;
        pixels = new Color[width * height];
    }

    public Color this[int x, int y]
    {
        get => pixels[ArtNoise.Wrap(y, height) * width + ArtNoise.Wrap(x, width)];
        set => pixels[ArtNoise.Wrap(y, height) * width + ArtNoise.Wrap(x, width)] = value;
    }

    public void Fill(Color c) => Array.Fill(pixels, c);

    /// <summary>Paints a rectangle from a function of the pixel's position inside it.</summary>
    public void Paint(int x, int y, int w, int h, Func<int, int, Color> colour)
    {
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
                this[x + i, y + j] = colour(i, j);
    }

    public Texture2D ToTexture(string name, bool mipmaps = true)
    {
        var texture = new Texture2D(width, height, name) { filterMode = FilterMode.Point, mipmaps = mipmaps };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                texture.pixels[(height - 1 - y) * width + x] = pixels[y * width + x];
        texture.Apply();
        return texture;
    }
}
