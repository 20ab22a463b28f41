using System.Runtime.InteropServices;

namespace Cubeyard.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened at all. On Linux the window library needs an X display; without one,
/// raylib only warns and then crashes on the first drawing call, so the game asks the X library first.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>
    /// Null when a window can be tried; otherwise why not, as the end of a sentence. The connection made to
    /// look is kept in <paramref name="held"/> until <see cref="Let"/>: an X server that loses its last
    /// client resets itself, and a window opened during that reset fails.
    /// </summary>
    public static string? WhyNot(out IntPtr held)
    {
        held = IntPtr.Zero;
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "there is no display (DISPLAY is not set)";
        try
        {
            held = XOpenDisplay(null);
            return held == IntPtr.Zero ? $"the display \"{display}\" cannot be reached" : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    /// <summary>Closes a connection <see cref="WhyNot"/> kept.</summary>
    public static void Let(IntPtr held)
    {
        if (held != IntPtr.Zero) XCloseDisplay(held);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
