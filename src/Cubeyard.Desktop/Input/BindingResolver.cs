using Cubeyard.Engine.Input;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Shared;

namespace Cubeyard.Desktop.Input;

/// <summary>
/// Which actions are held, given which keys are: a binding holds its action while its key is down with
/// its modifier. The more specific binding wins: while Shift and 1 are down, a "Shift+1" binding holds
/// and a plain "1" does not; a plain key with no such rival holds whatever else is down (Shift, the
/// handbrake, does not stop walking). Mouse buttons count only where <paramref name="mouse"/> allows.
/// </summary>
public static class BindingResolver
{
    /// <summary>Fills <paramref name="held"/> (one entry per action of <see cref="InputActions.all"/>).</summary>
    public static void Resolve(Func<InputKey, bool> isDown, KeyModifiers modifiers, bool mouse, bool[] held)
    {
        IReadOnlyList<InputAction> all = InputActions.all;
        for (int i = 0; i < all.Count; i++)
        {
            bool on = false;
            foreach (KeyChord chord in Bindings.Of(all[i]))
                if (Active(chord, isDown, modifiers, mouse) && !Outranked(chord, isDown, modifiers, mouse)) on = true;
            held[i] = on;
        }
    }

    private static bool Active(KeyChord chord, Func<InputKey, bool> isDown, KeyModifiers modifiers, bool mouse)
        => (mouse || !chord.isMouse) && isDown(chord.key) && (chord.modifier == KeyModifiers.None || (modifiers & chord.modifier) != 0);

    // A plain binding gives way to an active binding of the same key with a modifier.
    private static bool Outranked(KeyChord chord, Func<InputKey, bool> isDown, KeyModifiers modifiers, bool mouse)
    {
        if (chord.modifier != KeyModifiers.None) return false;
        foreach (InputAction other in InputActions.all)
            foreach (KeyChord rival in Bindings.Of(other))
                if (rival.key == chord.key && rival.modifier != KeyModifiers.None && Active(rival, isDown, modifiers, mouse)) return true;
        return false;
    }
}
