/*
 * Has IconFile write the icon to a temporary folder, loads it back with Raylib and checks its
 * size, its clear corners and the colours of two cube faces. Faces are compared by the mean of a
 * square patch, so single pixels of texture do not decide the result.
 */
using Cubeyard.Desktop.Hosting;
using Raylib_cs;

namespace Cubeyard.Desktop.Tests.Hosting;

public sealed class IconFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cubeyard-icon-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never made also raises an IOException, so cleanup does not fail the
        // test.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Averages a square of 2 * radius + 1 pixels a side, which must lie inside the image.
    /// </summary>
    private static (float r, float g, float b, float a) Mean(Image image, int cx, int cy, int radius)
    {
        float r = 0, g = 0, b = 0, a = 0;
        int n = 0;
        for (int y = cy - radius; y <= cy + radius; y++)
            for (int x = cx - radius; x <= cx + radius; x++, n++)
            {
                Color c = Raylib.GetImageColor(image, x, y);
                r += c.R; g += c.G; b += c.B; a += c.A;
            }
        return (r / n, g / n, b / n, a / n);
    }

    [Fact]
    public void The_icon_is_a_png_of_the_grass_cube_upright_on_a_clear_ground()
    {
        string path = Path.Combine(folder, "icons", "cubeyard.png");
        // Nothing has created the folders in this path, so Write has to.
        IconFile.Write(path);

        Image image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((IconFile.DefaultSize, IconFile.DefaultSize), (image.Width, image.Height));
            int size = image.Width;
            // Outside the hexagon (the corners) nothing is drawn.
            foreach ((int x, int y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
                Assert.Equal(0, Raylib.GetImageColor(image, x, y).A);
            // The top face is grass, and lit: greener and brighter than the left face below it (averaged over the texture's grain).
            (float r, float g, float b, float a) top = Mean(image, size / 2, size / 4, size / 10);
            (float r, float g, float b, float a) side = Mean(image, size / 4, size * 5 / 8, size / 10);
            // A mean of 255 is possible only if every pixel in the patch is opaque.
            Assert.Equal(255f, top.a);
            Assert.Equal(255f, side.a);
            Assert.True(top.g > top.r && top.g > top.b, $"The top face is not green: {top}.");
            // Image rows count downward from the top, so a flipped cube would put the darker face
            // in the upper patch.
            Assert.True(top.g > side.g * 1.1f, $"The top face {top} is not brighter than the side {side}: the icon is upside down.");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
