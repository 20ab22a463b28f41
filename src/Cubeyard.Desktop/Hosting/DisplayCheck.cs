using System.Runtime.InteropServices;

namespace Cubeyard.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened at all. On Linux the window library needs an X display; without one,
/// raylib only warns and then crashes on the first drawing call, so the game asks the X library first.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when a window can be tried; otherwise why not, as the end of a sentence.</summary>
    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "there is no display (DISPLAY is not set)";
        try
        {
            IntPtr connection = XOpenDisplay(null);
            if (connection == IntPtr.Zero) return $"the display \"{display}\" cannot be reached";
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
