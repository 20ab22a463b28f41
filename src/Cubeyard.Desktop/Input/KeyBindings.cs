using Cubeyard.Game.Shared;
using Raylib_cs;

namespace Cubeyard.Desktop.Input;

/// <summary>The desktop's keys that no player binds (the bindable ones are <see cref="InputActions"/>), and the mouse's look scale.</summary>
public static class KeyBindings
{
    /// <summary>Look input per pixel of mouse movement, the same scale the touch pad gives a finger.</summary>
    public const float MouseLookScale = 0.1f;

    /// <summary>The legacy save's developer keys; the game listens to them in developer mode only.</summary>
    public static readonly (string button, KeyboardKey key)[] fixedKeys =
    {
        (InputNames.LegacySave, KeyboardKey.V),
        (InputNames.LegacyLoad, KeyboardKey.B),
    };

    /// <summary>Frees the cursor for the HUD and the menus.</summary>
    public const KeyboardKey FreeCursor = KeyboardKey.Escape;

    /// <summary>Switches full screen.</summary>
    public const KeyboardKey FullScreen = KeyboardKey.F11;
}
