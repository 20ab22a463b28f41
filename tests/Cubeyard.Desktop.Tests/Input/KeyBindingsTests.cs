/*
 * Checks the keyboard and mouse bindings from two sides: the texts that show them to the player,
 * and the actions that BindingResolver marks as held for a set of pressed keys. Pressed keys are
 * given as a predicate over a plain array, with the modifiers and the mouse's state beside it, so
 * no window is needed. The last test changes bindings through Bindings and then resets them. Each
 * test runs inside an engine entered by the constructor and left in Dispose.
 */
using Cubeyard.Desktop.Input;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Shared;

namespace Cubeyard.Desktop.Tests.Input;

public sealed class KeyBindingsTests : IDisposable
{
    private readonly GameEngine engine = new(new EngineOptions { inMemorySettings = true, dataFolder = Path.GetTempPath(), configFolder = Path.GetTempPath() });
    private readonly IDisposable current;

    public KeyBindingsTests() => current = engine.Enter();

    public void Dispose()
    {
        // The scope is left before its engine is disposed.
        current.Dispose();
        engine.Dispose();
    }

    [Fact]
    public void The_controls_overlay_names_every_action_and_the_fixed_keys()
    {
        // The rows hold placeholders such as {Jump} and not key names, so this search does not
        // depend on the current bindings.
        string rows = string.Join("\n", HudTemplate.Controls.Select(c => c.keys));
        foreach (InputAction action in InputActions.all)
        {
            // Slots, shapes and movement share one row per group and are found by the group's
            // placeholder; any other action needs its own name in braces. A new action outside
            // these groups fails here until a row mentions it.
            bool grouped = InputActions.Slots.Contains(action) ? rows.Contains("{Slots}")
                : InputActions.Shapes.Contains(action) ? rows.Contains("{Shapes}")
                : InputActions.Movement.Contains(action) ? rows.Contains("{Move}")
                : rows.Contains("{" + action.name + "}");
            Assert.True(grouped, $"The action {action.name} is not in the controls overlay.");
        }
        foreach (string key in new[] { "Esc", "F11", "V, B", "Mouse" }) Assert.Contains(key, rows);
        // As shown with the default keys.
        Assert.Equal("W A S D, arrows", Bindings.Fill("{Move}"));
        // Eight separate bindings are folded into one range, and a modifier they share is written
        // once in front.
        Assert.Equal("1-8", Bindings.Fill("{Slots}"));
        Assert.Equal("Shift+1-8", Bindings.Fill("{Shapes}"));
        Assert.Equal("Ctrl+Z, Ctrl+Y", Bindings.Fill("{Undo}, {Redo}"));
    }

    private static readonly string[] none = Array.Empty<string>();

    /// <summary>
    /// Columns: keys down, modifiers, whether the mouse's buttons count for the game, and the
    /// actions expected. Modifiers are not worked out from the keys, so a row with Shift down has
    /// to state both. RightShift with H gives ClearBox alone, as only LeftShift is the handbrake.
    /// </summary>
    public static TheoryData<InputKey[], KeyModifiers, bool, string[]> Cases => new()
    {
        { new[] { InputKey.W }, KeyModifiers.None, true, new[] { "MoveForward" } },
        { new[] { InputKey.Up, InputKey.A }, KeyModifiers.None, true, new[] { "MoveForward", "MoveLeft" } },
        { new[] { InputKey.One }, KeyModifiers.None, true, new[] { "Slot1" } },
        // The more specific binding wins: Shift and 1 pick a shape, not a slot; Shift alone is the handbrake.
        { new[] { InputKey.LeftShift, InputKey.One }, KeyModifiers.Shift, true, new[] { "Handbrake", "Shape1" } },
        // Shift does not stop walking.
        { new[] { InputKey.LeftShift, InputKey.W }, KeyModifiers.Shift, true, new[] { "MoveForward", "Handbrake" } },
        { new[] { InputKey.LeftControl, InputKey.Z }, KeyModifiers.Control, true, new[] { "Undo" } },
        { new[] { InputKey.Z }, KeyModifiers.None, true, none },
        { new[] { InputKey.H }, KeyModifiers.None, true, new[] { "Fill" } },
        { new[] { InputKey.RightShift, InputKey.H }, KeyModifiers.Shift, true, new[] { "ClearBox" } },
        { new[] { InputKey.MouseLeft }, KeyModifiers.None, true, new[] { "Fire" } },
        { new[] { InputKey.MouseMiddle }, KeyModifiers.None, true, new[] { "Pick" } },
        // While the cursor is free the mouse's buttons belong to the interface.
        { new[] { InputKey.MouseLeft }, KeyModifiers.None, false, none },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Keys_held_hold_the_actions_they_are_bound_to(InputKey[] down, KeyModifiers modifiers, bool mouse, string[] expected)
    {
        var held = new bool[InputActions.all.Count];
        // Resolve writes its answer into held, in the order of InputActions.all, which is why the
        // indices can be turned back into names below.
        BindingResolver.Resolve(k => down.Contains(k), modifiers, mouse, held);
        string[] actions = InputActions.all.Where((a, i) => held[i]).Select(a => a.name).ToArray();
        Assert.Equal(expected.Order(), actions.Order());
    }

    [Fact]
    public void A_rebound_action_follows_its_new_key_and_the_old_one_does_nothing_until_the_defaults_come_back()
    {
        // Index 0 replaces the first binding, so Space stops working; index 1 fills the second
        // place, so R keeps working beside T.
        Bindings.Set(InputActions.Jump, 0, new KeyChord(InputKey.MouseRight));
        Bindings.Set(InputActions.Rotate, 1, new KeyChord(InputKey.T));
        // One array serves all the calls below, so Resolve must also clear entries: Jump is true
        // after the right button and has to turn false for Space.
        var held = new bool[InputActions.all.Count];
        bool Held(InputAction a, params InputKey[] down)
        {
            BindingResolver.Resolve(k => down.Contains(k), KeyModifiers.None, true, held);
            return held[InputActions.IndexOf(a)];
        }
        Assert.True(Held(InputActions.Jump, InputKey.MouseRight));
        Assert.False(Held(InputActions.Jump, InputKey.Space));
        Assert.True(Held(InputActions.Rotate, InputKey.T));
        Assert.True(Held(InputActions.Rotate, InputKey.R), "the first binding stays");
        Assert.Equal("Right button", Bindings.Fill("{Jump}"));

        // Both kinds of change have to go: the replaced first binding and the added second one.
        Bindings.ResetAll();
        Assert.True(Held(InputActions.Jump, InputKey.Space));
        Assert.False(Held(InputActions.Rotate, InputKey.T));
    }
}
