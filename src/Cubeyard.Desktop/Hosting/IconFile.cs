using Cubeyard.Game.Content.Art;
using Raylib_cs;

namespace Cubeyard.Desktop.Hosting;

/// <summary>The game's icon as the window library's image: written as PNG for a desktop entry, and set on the window.</summary>
public static class IconFile
{
    public const int DefaultSize = 256;

    /// <summary>The size the window is given (window managers scale it for the taskbar and the switcher).</summary>
    private const int WindowSize = 64;

    /// <summary>Writes the icon as a PNG file; needs no window. Creates the folder of the path.</summary>
    public static void Write(string path, int size = DefaultSize)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Image image = Make(size);
        try
        {
            if (!Raylib.ExportImage(image, full)) throw new IOException($"The icon could not be written to {full}.");
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Sets the icon on the open window (where the platform lets a program set its own).</summary>
    public static void SetOnWindow()
    {
        Image image = Make(WindowSize);
        try { Raylib.SetWindowIcon(image); }
        finally { Raylib.UnloadImage(image); }
    }

    private static Image Make(int size)
    {
        Cubeyard.Engine.Rendering.Texture2D icon = GameIcon.Draw(size);
        Image image = Raylib.GenImageColor(size, size, Color.Blank);
        // Textures keep row 0 at the bottom; an image starts at the top.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                Cubeyard.Engine.Mathematics.Color32 c = icon.GetPixel(x, size - 1 - y);
                Raylib.ImageDrawPixel(ref image, x, y, new Color(c.r, c.g, c.b, c.a));
            }
        return image;
    }
}
