/*
 * Builds the table of bindable actions once, in static field initializers, and answers lookups in
 * it by position and by name. Those initializers run from top to bottom: the single actions first,
 * then the numbered slots and shapes, then the combined list, then the index made from it. A new
 * action must therefore be declared above the list and also added to it, or neither lookup finds
 * it. The order of the list is also what the position lookup returns, so inserting an entry shifts
 * the positions after it.
 */
using Cubeyard.Engine.Input;
using Cubeyard.Engine.UI;

namespace Cubeyard.Game.Shared;

/// <summary>
/// Every action a player can bind a key or mouse button to, in the order the settings panel and the
/// controls overlay list them, with the desktop's default keys.
/// </summary>
public static class InputActions
{
    private static KeyChord K(InputKey key) => new(key);
    private static KeyChord Shift(InputKey key) => new(key, KeyModifiers.Shift);
    private static KeyChord Ctrl(InputKey key) => new(key, KeyModifiers.Control);

    /// <summary>
    /// Opposite directions share one axis with opposite signs: W or Up pushes Vertical to 1, S or
    /// Down to -1. The action's name is separate from the axis, and its button stays empty.
    /// </summary>
    public static readonly InputAction MoveForward = InputAction.Axis("MoveForward", "Walk forward", InputNames.Vertical, 1f, K(InputKey.W), K(InputKey.Up));
    public static readonly InputAction MoveBack = InputAction.Axis("MoveBack", "Walk back", InputNames.Vertical, -1f, K(InputKey.S), K(InputKey.Down));
    public static readonly InputAction MoveLeft = InputAction.Axis("MoveLeft", "Walk left", InputNames.Horizontal, -1f, K(InputKey.A), K(InputKey.Left));
    public static readonly InputAction MoveRight = InputAction.Axis("MoveRight", "Walk right", InputNames.Horizontal, 1f, K(InputKey.D), K(InputKey.Right));
    /// <summary>
    /// The InputNames constant serves as both the virtual button and the action's name, so changing
    /// its text also changes the settings key, here "Keys.Jump".
    /// </summary>
    public static readonly InputAction Jump = InputAction.Button(InputNames.Jump, "Jump, fly, respawn", K(InputKey.Space));
    public static readonly InputAction Fire = InputAction.Button(InputNames.Fire, "Place, strike, shoot", K(InputKey.MouseLeft));
    public static readonly InputAction Rotate = InputAction.Button(InputNames.Rotate, "Turn the block", K(InputKey.R));
    public static readonly InputAction Use = InputAction.Button(InputNames.Use, "Door, sign", K(InputKey.E));
    public static readonly InputAction Sit = InputAction.Button(InputNames.Sit, "Get on or off", K(InputKey.F));
    /// <summary>
    /// Left Shift is the key itself here, with no modifier, unlike the Shift chords below.
    /// </summary>
    public static readonly InputAction Handbrake = InputAction.Button(InputNames.Handbrake, "Handbrake", K(InputKey.LeftShift));
    public static readonly InputAction Chat = InputAction.Button(InputNames.Chat, "Chat", K(InputKey.Enter));
    public static readonly InputAction BuildAgain = InputAction.Button(InputNames.BuildAgain, "Same shape again", K(InputKey.Q));
    public static readonly InputAction Pick = InputAction.Button(InputNames.Pick, "Pick the block", K(InputKey.MouseMiddle));
    public static readonly InputAction Undo = InputAction.Button(InputNames.Undo, "Undo", Ctrl(InputKey.Z));
    public static readonly InputAction Redo = InputAction.Button(InputNames.Redo, "Redo", Ctrl(InputKey.Y));
    public static readonly InputAction FillCorner = InputAction.Button(InputNames.FillCorner, "Mark a fill corner", K(InputKey.G));
    public static readonly InputAction Fill = InputAction.Button(InputNames.Fill, "Fill the box", K(InputKey.H));
    /// <summary>
    /// Shares H with Fill; only the Shift modifier tells the two default chords apart.
    /// </summary>
    public static readonly InputAction ClearBox = InputAction.Button(InputNames.ClearBox, "Clear the box", Shift(InputKey.H));
    public static readonly InputAction Controls = InputAction.Button(InputNames.Controls, "These controls", K(InputKey.F1));
    public static readonly InputAction Screenshot = InputAction.Button(InputNames.Screenshot, "Screenshot", K(InputKey.F2));
    public static readonly InputAction FrameTime = InputAction.Button(InputNames.FrameTime, "Frame time", K(InputKey.F3));

    /// <summary>The hotbar's slots 1 to 8 (the number keys).</summary>
    public static readonly InputAction[] Slots = Numbered(InputNames.Slots, "Slot ", K);

    /// <summary>The block shapes 1 to 8 (Shift and the number keys).</summary>
    public static readonly InputAction[] Shapes = Numbered(InputNames.Shapes, "Shape ", Shift);

    private static InputAction[] Numbered(string[] buttons, string label, Func<InputKey, KeyChord> chord)
    {
        var actions = new InputAction[buttons.Length];
        // Counts up from the 1 key, so the number keys must have consecutive values in InputKey.
        // For i = 2 the slots get "Slot3", the label "Slot 3" and the key 3.
        for (int i = 0; i < buttons.Length; i++) actions[i] = InputAction.Button(buttons[i], label + (i + 1), chord(InputKey.One + i));
        return actions;
    }

    /// <summary>Every action, in the order they are listed.</summary>
    public static readonly IReadOnlyList<InputAction> all = new[]
    {
        MoveForward, MoveBack, MoveLeft, MoveRight, Jump, Fire, Rotate, Use, Sit, Handbrake, Chat, BuildAgain,
        Pick, Undo, Redo, FillCorner, Fill, ClearBox, Controls, Screenshot, FrameTime,
    }.Concat(Slots).Concat(Shapes).ToArray();

    /// <summary>
    /// Record equality compares the defaults array by reference, so a rebuilt action with the same
    /// values is not found and IndexOf throws KeyNotFoundException; pass the instances declared
    /// here.
    /// </summary>
    private static readonly Dictionary<InputAction, int> indexes = all.Select((a, i) => (a, i)).ToDictionary(p => p.a, p => p.i);

    /// <summary>The place of an action in <see cref="all"/>.</summary>
    public static int IndexOf(InputAction action) => indexes[action];

    /// <summary>The four walking directions, in the order W A S D name them.</summary>
    public static readonly InputAction[] Movement = { MoveForward, MoveLeft, MoveBack, MoveRight };

    /// <summary>The action of that name, or null.</summary>
    public static InputAction? ByName(string name)
    {
        // The match is exact and case-sensitive: "Slot3" finds the third slot, "slot3" gives null.
        foreach (InputAction a in all) if (a.name == name) return a;
        return null;
    }
}
