using Raylib_cs;

namespace Cubeyard.Desktop.Hosting;

/// <summary>Saves what has been drawn so far this frame as a PNG file.</summary>
public static class ScreenCapture
{
    /// <summary>Call after drawing and before the frame is shown. Creates the folder of the path.</summary>
    public static void Save(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Raylib's own screenshot call drops the folder of its path; reading the screen keeps control of it.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full)) throw new IOException($"The screenshot could not be written to {full}.");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
