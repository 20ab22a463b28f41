using Cubeyard.Engine.Input;
using Cubeyard.Engine.UI;

namespace Cubeyard.Game.Shared;

/// <summary>
/// A key or mouse button, with at most one modifier that must be held with it ("Ctrl+Z", "Shift+1").
/// Written into the settings store as text: the modifier's word, "+", the key's name.
/// </summary>
public readonly record struct KeyChord(InputKey key, KeyModifiers modifier = KeyModifiers.None)
{
    public bool isMouse => key is >= InputKey.MouseLeft and <= InputKey.MouseExtra;

    /// <summary>Whether the key is itself a modifier key (a binding of Shift alone, as the handbrake has).</summary>
    public static bool IsModifierKey(InputKey key) => ModifierOf(key) != KeyModifiers.None;

    /// <summary>The modifier a modifier key holds, or none for any other key.</summary>
    public static KeyModifiers ModifierOf(InputKey key) => key switch
    {
        InputKey.LeftShift or InputKey.RightShift => KeyModifiers.Shift,
        InputKey.LeftControl or InputKey.RightControl => KeyModifiers.Control,
        InputKey.LeftAlt or InputKey.RightAlt => KeyModifiers.Alt,
        _ => KeyModifiers.None,
    };

    /// <summary>The stored text: "Control+Z", "Space", "MouseMiddle".</summary>
    public override string ToString() => modifier == KeyModifiers.None ? key.ToString() : modifier + "+" + key;

    /// <summary>Reads the stored text; false for a key or modifier this game does not know, or more than one modifier.</summary>
    public static bool TryParse(string text, out KeyChord chord)
    {
        chord = default;
        string[] parts = text.Trim().Split('+');
        if (parts.Length > 2) return false;
        var modifier = KeyModifiers.None;
        if (parts.Length == 2 && (!Enum.TryParse(parts[0].Trim(), out modifier) || modifier is not (KeyModifiers.Shift or KeyModifiers.Control or KeyModifiers.Alt)))
            return false;
        if (!Enum.TryParse(parts[^1].Trim(), out InputKey key) || key == InputKey.None || !Enum.IsDefined(key) || int.TryParse(parts[^1], out _)) return false;
        chord = new KeyChord(key, modifier);
        return true;
    }

    /// <summary>How a player reads it: "Ctrl+Z", "Left Shift", "Middle button", "1".</summary>
    public string label => (modifier switch
    {
        KeyModifiers.Shift => "Shift+",
        KeyModifiers.Control => "Ctrl+",
        KeyModifiers.Alt => "Alt+",
        _ => "",
    }) + KeyLabel(key);

    public static string KeyLabel(InputKey key) => key switch
    {
        >= InputKey.Zero and <= InputKey.Nine => ((int)(key - InputKey.Zero)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= InputKey.Kp0 and <= InputKey.Kp9 => "Num " + (int)(key - InputKey.Kp0),
        InputKey.KpEnter => "Num Enter",
        InputKey.LeftShift => "Left Shift",
        InputKey.RightShift => "Right Shift",
        InputKey.LeftControl => "Left Ctrl",
        InputKey.RightControl => "Right Ctrl",
        InputKey.LeftAlt => "Left Alt",
        InputKey.RightAlt => "Right Alt",
        InputKey.Escape => "Esc",
        InputKey.PageUp => "Page Up",
        InputKey.PageDown => "Page Down",
        InputKey.Minus => "-",
        InputKey.Equal => "=",
        InputKey.LeftBracket => "[",
        InputKey.RightBracket => "]",
        InputKey.Semicolon => ";",
        InputKey.Apostrophe => "'",
        InputKey.Comma => ",",
        InputKey.Period => ".",
        InputKey.Slash => "/",
        InputKey.Backslash => "\\",
        InputKey.Grave => "`",
        InputKey.MouseLeft => "Left button",
        InputKey.MouseRight => "Right button",
        InputKey.MouseMiddle => "Middle button",
        InputKey.MouseSide => "Side button",
        InputKey.MouseExtra => "Extra button",
        _ => key.ToString(),
    };
}
