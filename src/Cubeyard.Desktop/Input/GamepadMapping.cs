using System.Numerics;
using Cubeyard.Game.Shared;

namespace Cubeyard.Desktop.Input;

/// <summary>What a gamepad's reading asks of the game this frame besides the actions it holds: walking, looking and the hotbar's steps.</summary>
public readonly record struct PadFrame(Vector2 move, Vector2 look, bool nextSlot, bool previousSlot, bool nextShape, bool previousShape);

/// <summary>
/// A gamepad in play: the left stick walks, the right stick looks, the right trigger fires and the left
/// one uses, the D-pad steps through the hotbar's slots (left, right) and the block shapes (up, down);
/// A jumps, B gets on or off, X turns the block, Y places the same shape again, the left shoulder is the
/// handbrake, the right one picks the block looked at, Back shows the controls.
/// </summary>
public static class GamepadMapping
{
    /// <summary>Stick deflections below this are the stick at rest.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>A trigger pulled further than this holds its action.</summary>
    public const float TriggerPull = 0.6f;

    /// <summary>Look input per second at full deflection, in the mouse's units (a fast mouse turn).</summary>
    public const float LookSpeed = 90f;

    public static readonly (PadButtons button, InputAction action)[] buttons =
    {
        (PadButtons.A, InputActions.Jump),
        (PadButtons.B, InputActions.Sit),
        (PadButtons.X, InputActions.Rotate),
        (PadButtons.Y, InputActions.BuildAgain),
        (PadButtons.LeftShoulder, InputActions.Handbrake),
        (PadButtons.RightShoulder, InputActions.Pick),
        (PadButtons.Back, InputActions.Controls),
    };

    /// <summary>Adds the pad's held actions to <paramref name="held"/> (one entry per action of <see cref="InputActions.all"/>) and returns the rest.</summary>
    public static PadFrame Map(GamepadState pad, float deltaTime, bool invertLook, bool[] held)
    {
        foreach (var (button, action) in buttons)
            if (pad.Holds(button)) held[InputActions.IndexOf(action)] = true;
        if (pad.rightTrigger > TriggerPull) held[InputActions.IndexOf(InputActions.Fire)] = true;
        if (pad.leftTrigger > TriggerPull) held[InputActions.IndexOf(InputActions.Use)] = true;
        // The device's y points down; the game's "Vertical" and "Mouse Y" point up.
        Vector2 move = DeadZoned(pad.leftStick) * new Vector2(1f, -1f);
        Vector2 look = DeadZoned(pad.rightStick) * new Vector2(1f, invertLook ? 1f : -1f) * (LookSpeed * deltaTime);
        return new PadFrame(move, look, pad.Holds(PadButtons.DpadRight), pad.Holds(PadButtons.DpadLeft), pad.Holds(PadButtons.DpadDown), pad.Holds(PadButtons.DpadUp));
    }

    /// <summary>0 inside the dead zone, growing from 0 at its edge to 1 at full deflection.</summary>
    public static Vector2 DeadZoned(Vector2 stick)
    {
        float length = stick.Length();
        if (length <= DeadZone) return Vector2.Zero;
        float scaled = Math.Min(1f, (length - DeadZone) / (1f - DeadZone));
        return stick / length * scaled;
    }

    /// <summary>The direction a menu's focus moves in (x right, y up), or zero: the D-pad, else the left stick pushed well over.</summary>
    public static Vector2 Navigation(GamepadState pad)
    {
        var d = new Vector2((pad.Holds(PadButtons.DpadRight) ? 1 : 0) - (pad.Holds(PadButtons.DpadLeft) ? 1 : 0), (pad.Holds(PadButtons.DpadUp) ? 1 : 0) - (pad.Holds(PadButtons.DpadDown) ? 1 : 0));
        if (d != Vector2.Zero) return d;
        Vector2 s = pad.leftStick;
        if (s.Length() < 0.6f) return Vector2.Zero;
        return Math.Abs(s.X) > Math.Abs(s.Y) ? new Vector2(Math.Sign(s.X), 0f) : new Vector2(0f, -Math.Sign(s.Y));
    }
}
