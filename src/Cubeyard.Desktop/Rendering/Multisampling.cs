namespace Cubeyard.Desktop.Rendering;

/// <summary>
/// Smooths edges or not as the quality level says, while the game runs: the window asks for a
/// multisampled screen once, when it opens, and this switches the multisampling of what is drawn
/// into it. raylib has no call for that, so it goes to the platform's OpenGL library; where the
/// library cannot be found, edges stay as the window was made.
/// </summary>
internal static class Multisampling
{
    /// <summary>Turns multisampling on or off for what is drawn from now on. Needs the window's OpenGL context current.</summary>
    public static void Apply(bool on)
    {
        OpenGl.Has();
        if (on) OpenGl.Enable(OpenGl.Multisample);
        else OpenGl.Disable(OpenGl.Multisample);
    }
}
