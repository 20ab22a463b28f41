using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Rendering;
using Raylib_cs;
using Hotbar = Cubeyard.Game.Inventory.Inventory;
using Cubeyard.Game.Shared;

namespace Cubeyard.Desktop.Input;

/// <summary>
/// Turns the keyboard and mouse into the engine's virtual input each frame. The mouse looks around
/// only while the cursor is captured; Esc frees it and a click on the world captures it again.
/// Axis values set by a script are added to what the keys give.
/// </summary>
public sealed class DesktopInput
{
    private readonly Dictionary<string, float> scriptAxes = new(StringComparer.Ordinal);
    private bool focused = true;
    private bool wasCaptured;
    private bool clickCapturedCursor;

    /// <summary>Sets an axis as a script would hold a stick; 0 lets go of it.</summary>
    public void SetScriptAxis(string axis, float value) => scriptAxes[axis] = value;

    /// <summary>
    /// Reads the devices into the engine's input. <paramref name="keyboardTaken"/> is true while an input
    /// field has the keyboard; <paramref name="pointerOverUi"/> while the pointer is over a widget.
    /// </summary>
    public void Update(GameEngine engine, bool keyboardTaken, bool pointerOverUi)
    {
        Engine.Input.InputRegistry input = engine.Input;
        bool nowFocused = Raylib.IsWindowFocused();
        if (focused && !nowFocused) input.ReleaseAll();
        focused = nowFocused;

        ScreenState screen = engine.Screen;
        bool captured = screen.lockState == CursorLockMode.Locked;
        if (captured && Raylib.IsKeyPressed(KeyboardKey.Escape)) screen.lockState = CursorLockMode.None;
        else if (!captured && !pointerOverUi && Raylib.IsMouseButtonPressed(MouseButton.Left) && HasWorldView(engine))
        {
            screen.lockState = CursorLockMode.Locked;
            // The click that captures the cursor is not a shot or a placed block.
            clickCapturedCursor = true;
        }
        if (!Raylib.IsMouseButtonDown(MouseButton.Left)) clickCapturedCursor = false;
        captured = screen.lockState == CursorLockMode.Locked;

        // Keys and the mouse end touch play; a touch (seen by the UI bridge) starts it.
        if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.GetMouseDelta() != System.Numerics.Vector2.Zero)
            input.lastInputWasTouch = false;
        bool keys = focused && !keyboardTaken;
        foreach (var (axis, negative, positive) in KeyBindings.axes)
        {
            float v = keys ? KeyBindings.AxisValue(AnyDown(negative), AnyDown(positive)) : 0f;
            input.SetDeviceAxis(axis, v + scriptAxes.GetValueOrDefault(axis));
        }
        foreach (var (button, key) in KeyBindings.buttons) input.SetDeviceButton(button, keys && Raylib.IsKeyDown(key));
        bool shapes = keys && AnyDown(KeyBindings.ShapeModifier);
        for (int i = 0; i < KeyBindings.numberKeys.Length; i++)
        {
            bool down = keys && Raylib.IsKeyDown(KeyBindings.numberKeys[i]);
            input.SetDeviceButton(Hotbar.SlotButtons[i], down && !shapes);
            input.SetDeviceButton(Hotbar.ShapeButtons[i], down && shapes);
        }

        // The first frame of a capture moves the pointer to the middle of the window: no look from that.
        System.Numerics.Vector2 delta = captured && wasCaptured && focused ? Raylib.GetMouseDelta() : default;
        wasCaptured = captured;
        input.SetDeviceAxis(InputNames.MouseX, delta.X * KeyBindings.MouseLookScale + scriptAxes.GetValueOrDefault(InputNames.MouseX));
        input.SetDeviceAxis(InputNames.MouseY, -delta.Y * KeyBindings.MouseLookScale + scriptAxes.GetValueOrDefault(InputNames.MouseY));
        input.SetDeviceButton(KeyBindings.FireButton, captured && focused && !clickCapturedCursor && Raylib.IsMouseButtonDown(MouseButton.Left));
        // A notch of the wheel holds its button for one frame, which the next frame reads as a press;
        // while the cursor is free the wheel scrolls the UI instead.
        float wheel = captured && focused ? Raylib.GetMouseWheelMove() : 0f;
        input.SetDeviceButton(Hotbar.NextSlotButton, wheel < 0f && !shapes);
        input.SetDeviceButton(Hotbar.PreviousSlotButton, wheel > 0f && !shapes);
        input.SetDeviceButton(Hotbar.NextShapeButton, wheel < 0f && shapes);
        input.SetDeviceButton(Hotbar.PreviousShapeButton, wheel > 0f && shapes);

        foreach (var (axis, value) in scriptAxes)
            if (!IsKeyAxis(axis) && axis is not (InputNames.MouseX or InputNames.MouseY)) input.SetDeviceAxis(axis, value);
    }

    private static bool IsKeyAxis(string axis)
    {
        foreach (var (name, _, _) in KeyBindings.axes) if (name == axis) return true;
        return false;
    }

    private static bool AnyDown(KeyboardKey[] keys)
    {
        foreach (KeyboardKey k in keys) if (Raylib.IsKeyDown(k)) return true;
        return false;
    }

    /// <summary>A click captures the cursor only where there is a world to look around in.</summary>
    private static bool HasWorldView(GameEngine engine)
    {
        using (engine.Enter()) return Camera.main is not null;
    }
}
