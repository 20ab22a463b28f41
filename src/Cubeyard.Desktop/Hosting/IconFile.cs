using Cubeyard.Game.Content.Art;
using Raylib_cs;

namespace Cubeyard.Desktop.Hosting;

/// <summary>Writes the game's icon as a PNG file, for a desktop entry or an installer; needs no window.</summary>
public static class IconFile
{
    public const int DefaultSize = 256;

    /// <summary>Creates the folder of the path.</summary>
    public static void Write(string path, int size = DefaultSize)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Cubeyard.Engine.Rendering.Texture2D icon = GameIcon.Draw(size);
        Image image = Raylib.GenImageColor(size, size, Color.Blank);
        try
        {
            // Textures keep row 0 at the bottom; an image file starts at the top.
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    Cubeyard.Engine.Mathematics.Color32 c = icon.GetPixel(x, size - 1 - y);
                    Raylib.ImageDrawPixel(ref image, x, y, new Color(c.r, c.g, c.b, c.a));
                }
            if (!Raylib.ExportImage(image, full)) throw new IOException($"The icon could not be written to {full}.");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
