using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Rendering;

public enum FilterMode { Point, Bilinear }

public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// An image in memory, row 0 at the bottom. The window uploads it when first drawn and again
/// whenever <see cref="version"/> changes (after <see cref="Apply"/>).
/// </summary>
public sealed class Texture2D
{
    public string name { get; set; }
    public int width { get; }
    public int height { get; }
    public Color32[] pixels { get; }
    public FilterMode filterMode { get; set; } = FilterMode.Point;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;
    /// <summary>Whether the window builds mipmaps for it (block textures do, to keep distant faces calm).</summary>
    public bool mipmaps { get; set; } = true;
    public int version { get; private set; }

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture has at least one pixel.");
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new Color32[width * height];
    }

    public Color32 GetPixel(int x, int y) => pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)width && (uint)y < (uint)height) pixels[y * width + x] = c;
    }

    public void Fill(Color32 c) => Array.Fill(pixels, c);

    /// <summary>Marks the pixels as changed so the window uploads them again.</summary>
    public void Apply() => version++;
}
