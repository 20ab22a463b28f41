using System.Numerics;
using Raylib_cs;

namespace Cubeyard.Desktop.Input;

/// <summary>The buttons of a gamepad, in the standard layout (A at the bottom of the face buttons).</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    A = 1, B = 2, X = 4, Y = 8,
    LeftShoulder = 16, RightShoulder = 32,
    Back = 64, Start = 128,
    DpadUp = 256, DpadDown = 512, DpadLeft = 1024, DpadRight = 2048,
    LeftStick = 4096, RightStick = 8192,
}

/// <summary>
/// One reading of a gamepad: the sticks (x right, y down, -1 to 1, as the device reports them), the
/// triggers (0 let go to 1 pulled) and the buttons held. Recorded states drive the mapping in tests and scripts.
/// </summary>
public readonly record struct GamepadState(Vector2 leftStick, Vector2 rightStick, float leftTrigger, float rightTrigger, PadButtons buttons)
{
    public bool Holds(PadButtons b) => (buttons & b) == b && b != PadButtons.None;

    private static readonly (GamepadButton device, PadButtons pad)[] deviceButtons =
    {
        (GamepadButton.RightFaceDown, PadButtons.A), (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.RightFaceLeft, PadButtons.X), (GamepadButton.RightFaceUp, PadButtons.Y),
        (GamepadButton.LeftTrigger1, PadButtons.LeftShoulder), (GamepadButton.RightTrigger1, PadButtons.RightShoulder),
        (GamepadButton.MiddleLeft, PadButtons.Back), (GamepadButton.MiddleRight, PadButtons.Start),
        (GamepadButton.LeftFaceUp, PadButtons.DpadUp), (GamepadButton.LeftFaceDown, PadButtons.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButtons.DpadLeft), (GamepadButton.LeftFaceRight, PadButtons.DpadRight),
        (GamepadButton.LeftThumb, PadButtons.LeftStick), (GamepadButton.RightThumb, PadButtons.RightStick),
    };

    /// <summary>The first connected gamepad through raylib, or a state at rest when there is none.</summary>
    public static GamepadState Read()
    {
        const int Pad = 0;
        if (!Raylib.IsGamepadAvailable(Pad)) return default;
        var held = PadButtons.None;
        foreach (var (device, pad) in deviceButtons)
            if (Raylib.IsGamepadButtonDown(Pad, device)) held |= pad;
        // raylib gives a trigger from -1 (let go) to 1 (pulled); a digital trigger counts as pulled.
        float Trigger(GamepadAxis axis, GamepadButton digital)
            => Raylib.IsGamepadButtonDown(Pad, digital) ? 1f : Math.Clamp((Raylib.GetGamepadAxisMovement(Pad, axis) + 1f) * 0.5f, 0f, 1f);
        return new GamepadState(
            new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)),
            new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY)),
            Trigger(GamepadAxis.LeftTrigger, GamepadButton.LeftTrigger2), Trigger(GamepadAxis.RightTrigger, GamepadButton.RightTrigger2), held);
    }

    /// <summary>A device's reading with a script's held buttons and pushed sticks added.</summary>
    public GamepadState With(GamepadState script) => new(
        Vector2.Clamp(leftStick + script.leftStick, -Vector2.One, Vector2.One), Vector2.Clamp(rightStick + script.rightStick, -Vector2.One, Vector2.One),
        Math.Max(leftTrigger, script.leftTrigger), Math.Max(rightTrigger, script.rightTrigger), buttons | script.buttons);
}
