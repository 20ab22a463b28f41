using System.Runtime.InteropServices;

namespace Cubeyard.Desktop.Rendering;

/// <summary>
/// Smooths edges or not as the quality level says, while the game runs: the window asks for a
/// multisampled screen once, when it opens, and this switches the multisampling of what is drawn
/// into it. raylib has no call for that, so it goes to the platform's OpenGL library; where the
/// library cannot be found, edges stay as the window was made.
/// </summary>
internal static unsafe class Multisampling
{
    private const uint GlMultisample = 0x809D;

    private static readonly delegate* unmanaged<uint, void> glEnable, glDisable;
    private static readonly delegate* unmanaged<uint, byte> glIsEnabled;

    static Multisampling()
    {
        if (!TryLoadOpenGl(out nint library)) return;
        if (!NativeLibrary.TryGetExport(library, "glEnable", out nint enable)
            || !NativeLibrary.TryGetExport(library, "glDisable", out nint disable)
            || !NativeLibrary.TryGetExport(library, "glIsEnabled", out nint isEnabled)) return;
        glEnable = (delegate* unmanaged<uint, void>)enable;
        glDisable = (delegate* unmanaged<uint, void>)disable;
        glIsEnabled = (delegate* unmanaged<uint, byte>)isEnabled;
    }

    /// <summary>Whether the switch can be made on this platform.</summary>
    public static bool available => glEnable != null;

    /// <summary>Whether drawing is multisampled now, as OpenGL reports it; null where that cannot be asked.</summary>
    public static bool? enabled => glIsEnabled == null ? null : glIsEnabled(GlMultisample) != 0;

    /// <summary>Turns multisampling on or off for what is drawn from now on. Needs the window's OpenGL context current.</summary>
    public static void Apply(bool on)
    {
        if (!available) return;
        if (on) glEnable(GlMultisample);
        else glDisable(GlMultisample);
    }

    private static bool TryLoadOpenGl(out nint library)
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libOpenGL.so.0", "libGL.so" };
        foreach (string name in names)
            if (NativeLibrary.TryLoad(name, out library)) return true;
        library = 0;
        return false;
    }
}
