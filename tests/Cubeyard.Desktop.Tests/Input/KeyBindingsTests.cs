using Cubeyard.Desktop.Input;
using Cubeyard.Game.Content.Templates;
using Raylib_cs;

namespace Cubeyard.Desktop.Tests.Input;

public class KeyBindingsTests
{
    /// <summary>How the controls overlay writes a key.</summary>
    private static string Written(KeyboardKey key) => key switch
    {
        KeyboardKey.LeftShift or KeyboardKey.RightShift => "Shift",
        KeyboardKey.Left or KeyboardKey.Right or KeyboardKey.Up or KeyboardKey.Down => "arrows",
        >= KeyboardKey.One and <= KeyboardKey.Eight => "1-8",
        _ => key.ToString(),
    };

    [Fact]
    public void The_controls_overlay_lists_every_bound_key()
    {
        var bound = new List<KeyboardKey>();
        foreach (var (_, negative, positive) in KeyBindings.axes) bound.AddRange(negative.Concat(positive));
        bound.AddRange(KeyBindings.buttons.Select(b => b.key));
        bound.AddRange(KeyBindings.numberKeys);
        bound.AddRange(KeyBindings.ShapeModifier);
        // The window's own keys: screenshot, full screen, freeing the cursor.
        bound.AddRange(new[] { KeyboardKey.F2, KeyboardKey.F11, KeyboardKey.Escape });
        string[][] listed = HudTemplate.Controls.Select(c => c.keys.Split(new[] { ' ', ',', '+' }, StringSplitOptions.RemoveEmptyEntries)).ToArray();
        foreach (KeyboardKey key in bound.Distinct())
        {
            string word = key == KeyboardKey.Escape ? "Esc" : Written(key);
            Assert.True(listed.Any(row => row.Contains(word)), $"{key} (\"{word}\") is not in the controls overlay.");
        }
        foreach (string mouse in new[] { "Mouse", "Left", "wheel" })
            Assert.True(listed.Any(row => row.Contains(mouse)), $"The mouse's \"{mouse}\" is not in the controls overlay.");
    }
}
