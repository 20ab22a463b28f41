using Cubeyard.Game.Ui;
using Raylib_cs;
using Hotbar = Cubeyard.Game.Inventory.Inventory;
using Cubeyard.Game.Shared;

namespace Cubeyard.Desktop.Input;

/// <summary>The desktop controls: which keys and buttons feed which virtual axes and buttons.</summary>
public static class KeyBindings
{
    /// <summary>Look input per pixel of mouse movement, the same scale the touch pad gives a finger.</summary>
    public const float MouseLookScale = 0.1f;

    public static readonly (string axis, KeyboardKey[] negative, KeyboardKey[] positive)[] axes =
    {
        (InputNames.Horizontal, new[] { KeyboardKey.A, KeyboardKey.Left }, new[] { KeyboardKey.D, KeyboardKey.Right }),
        (InputNames.Vertical, new[] { KeyboardKey.S, KeyboardKey.Down }, new[] { KeyboardKey.W, KeyboardKey.Up }),
    };

    /// <summary>Keys held as virtual buttons. "Use" is the HUD's use button; "Chat" opens the chat line.</summary>
    public static readonly (string button, KeyboardKey key)[] buttons =
    {
        (InputNames.Jump, KeyboardKey.Space),
        (InputNames.Rotate, KeyboardKey.R),
        (InputNames.Sit, KeyboardKey.F),
        (InputNames.Handbrake, KeyboardKey.LeftShift),
        (InputNames.Use, KeyboardKey.E),
        (InputNames.Chat, KeyboardKey.Enter),
        (Hotbar.BuildAgainButton, KeyboardKey.Q),
        (HudOptions.ControlsButton, KeyboardKey.F1),
        (HudOptions.FrameTimeButton, KeyboardKey.F3),
        // The legacy save's keys; the game listens to them in developer mode only.
        (InputNames.LegacySave, KeyboardKey.V),
        (InputNames.LegacyLoad, KeyboardKey.B),
    };

    /// <summary>The number keys: alone they pick a hotbar slot, with <see cref="ShapeModifier"/> held a block shape.</summary>
    public static readonly KeyboardKey[] numberKeys =
    {
        KeyboardKey.One, KeyboardKey.Two, KeyboardKey.Three, KeyboardKey.Four,
        KeyboardKey.Five, KeyboardKey.Six, KeyboardKey.Seven, KeyboardKey.Eight,
    };

    /// <summary>Held, it turns the number keys and the mouse wheel from slots to block shapes.</summary>
    public static readonly KeyboardKey[] ShapeModifier = { KeyboardKey.LeftShift, KeyboardKey.RightShift };

    /// <summary>The mouse button that fires while the cursor is captured.</summary>
    public const string FireButton = InputNames.Fire;

    /// <summary>-1, 0 or 1 from the keys held on either side of an axis.</summary>
    public static float AxisValue(bool negativeHeld, bool positiveHeld) => (positiveHeld ? 1f : 0f) - (negativeHeld ? 1f : 0f);
}
