using Cubeyard.Engine.Input;
using Cubeyard.Engine.UI;
using Raylib_cs;

namespace Cubeyard.Desktop.Input;

/// <summary>The engine's keys and mouse buttons as raylib names them (the keyboard's by the same names), read from the devices.</summary>
public static class DeviceKeys
{
    private static readonly KeyboardKey[] keyboard = BuildKeyboard();

    private static KeyboardKey[] BuildKeyboard()
    {
        var map = new KeyboardKey[Enum.GetValues<InputKey>().Length];
        foreach (InputKey k in Enum.GetValues<InputKey>())
            map[(int)k] = Enum.TryParse(k.ToString(), out KeyboardKey r) && k < InputKey.MouseLeft ? r : KeyboardKey.Null;
        return map;
    }

    private static MouseButton Mouse(InputKey key) => (MouseButton)(key - InputKey.MouseLeft);

    public static bool IsMouse(InputKey key) => key is >= InputKey.MouseLeft and <= InputKey.MouseExtra;

    /// <summary>The raylib key of an engine key; <see cref="KeyboardKey.Null"/> for a mouse button.</summary>
    public static KeyboardKey ToRaylib(InputKey key) => keyboard[(int)key];

    public static bool IsDown(InputKey key)
    {
        if (key == InputKey.None) return false;
        return IsMouse(key) ? Raylib.IsMouseButtonDown(Mouse(key)) : Raylib.IsKeyDown(keyboard[(int)key]);
    }

    /// <summary>The modifiers held now (Command counts as Control, as in text fields).</summary>
    public static KeyModifiers Modifiers()
    {
        var m = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) m |= KeyModifiers.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) m |= KeyModifiers.Control;
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) m |= KeyModifiers.Alt;
        return m;
    }

    /// <summary>The first engine key that went down this frame and the first that came up (<see cref="InputKey.None"/> for none).</summary>
    public static (InputKey pressed, InputKey released) Edges()
    {
        InputKey pressed = InputKey.None, released = InputKey.None;
        for (InputKey k = InputKey.A; k <= InputKey.MouseExtra; k++)
        {
            bool down = IsMouse(k) ? Raylib.IsMouseButtonPressed(Mouse(k)) : Raylib.IsKeyPressed(keyboard[(int)k]);
            bool up = IsMouse(k) ? Raylib.IsMouseButtonReleased(Mouse(k)) : Raylib.IsKeyReleased(keyboard[(int)k]);
            if (down && pressed == InputKey.None) pressed = k;
            if (up && released == InputKey.None) released = k;
        }
        return (pressed, released);
    }
}
