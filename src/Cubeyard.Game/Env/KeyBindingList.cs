using Cubeyard.Engine.Core;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Env;

/// <summary>
/// The settings panel's key bindings: a row per action with two binding buttons. A click on one waits
/// for the next key or mouse button (held modifiers join it: Ctrl and Z make "Ctrl+Z"; a modifier
/// pressed and let go alone binds itself); Backspace or Delete clears the binding, Esc keeps it. A
/// binding that another action has too shows red, and the line under the list names the two actions.
/// </summary>
public sealed class KeyBindingList : Behaviour
{
    /// <summary>One row of the list; the buttons' texts show the bindings.</summary>
    public sealed class Row
    {
        public required InputAction action { get; init; }
        public required Text[] labels { get; init; }
    }

    public const string Waiting = "Press a key\u2026";
    public const string Help = "Click a binding, then press a key or a mouse button. Backspace clears it, Esc keeps it.";

    public static readonly Color normal_color = new(0.93f, 0.94f, 0.96f, 1f);
    public static readonly Color conflict_color = new(1f, 0.38f, 0.33f, 1f);

    public List<Row> rows { get; } = new();
    public Text? status;

    private Row? waitingRow;
    private int waitingSlot;
    private InputKey pendingModifier;

    /// <summary>Whether a binding button waits for a key.</summary>
    public bool isWaiting => waitingRow is not null;

    protected override void Start() => Refresh();

    /// <summary>A binding button was clicked: it waits for the next key.</summary>
    public void Listen(Row row, int slot)
    {
        waitingRow = row;
        waitingSlot = slot;
        pendingModifier = InputKey.None;
        Refresh();
    }

    /// <summary>Every action back to its default keys.</summary>
    public void RestoreDefaults()
    {
        waitingRow = null;
        Bindings.ResetAll();
        Refresh();
    }

    protected override void Update()
    {
        if (waitingRow is not { } row) return;
        InputKey pressed = VirtualInput.keyPressed;
        if (pressed == InputKey.Escape)
        {
            Stop();
            return;
        }
        if (pressed is InputKey.Backspace or InputKey.Delete)
        {
            Bindings.Set(row.action, waitingSlot, null);
            Stop();
            return;
        }
        if (pressed != InputKey.None && KeyChord.IsModifierKey(pressed))
        {
            pendingModifier = pressed;
            return;
        }
        if (pressed != InputKey.None)
        {
            Bindings.Set(row.action, waitingSlot, new KeyChord(pressed, OneModifier(VirtualInput.heldModifiers)));
            Stop();
            return;
        }
        if (pendingModifier != InputKey.None && VirtualInput.keyReleased == pendingModifier)
        {
            Bindings.Set(row.action, waitingSlot, new KeyChord(pendingModifier));
            Stop();
        }
    }

    /// <summary>A chord holds one modifier: Ctrl before Shift before Alt.</summary>
    private static KeyModifiers OneModifier(KeyModifiers held)
        => (held & KeyModifiers.Control) != 0 ? KeyModifiers.Control
        : (held & KeyModifiers.Shift) != 0 ? KeyModifiers.Shift
        : (held & KeyModifiers.Alt) != 0 ? KeyModifiers.Alt : KeyModifiers.None;

    private void Stop()
    {
        waitingRow = null;
        pendingModifier = InputKey.None;
        Refresh();
    }

    /// <summary>Shows every row's bindings, the conflicts in red, and the first conflict (or the help) in the status line.</summary>
    public void Refresh()
    {
        string? conflict = null;
        foreach (Row row in rows)
        {
            KeyChord[] chords = Bindings.Of(row.action);
            for (int slot = 0; slot < row.labels.Length; slot++)
            {
                Text label = row.labels[slot];
                if (row == waitingRow && slot == waitingSlot)
                {
                    label.text = Waiting;
                    label.color = normal_color;
                    continue;
                }
                if (slot >= chords.Length)
                {
                    label.text = "\u2013";
                    label.color = normal_color;
                    continue;
                }
                InputAction? other = Bindings.ConflictOf(row.action, chords[slot]);
                label.text = chords[slot].label;
                label.color = other is null ? normal_color : conflict_color;
                if (other is not null) conflict ??= $"{chords[slot].label} is bound to both \u201c{row.action.label}\u201d and \u201c{other.label}\u201d.";
            }
        }
        if (status is not null)
        {
            status.text = conflict ?? Help;
            status.color = conflict is null ? normal_color * new Color(1f, 1f, 1f, 0.7f) : conflict_color;
        }
    }
}
