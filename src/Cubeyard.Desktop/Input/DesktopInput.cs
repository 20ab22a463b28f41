using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Shared;
using Raylib_cs;
using Hotbar = Cubeyard.Game.Inventory.Inventory;

namespace Cubeyard.Desktop.Input;

/// <summary>
/// Turns the keyboard and mouse into the engine's virtual input each frame, through the player's key
/// bindings. The mouse looks around (and its buttons act) only while the cursor is captured; Esc
/// frees it and a click on the world captures it again. Axis values set by a script are added to
/// what the keys give.
/// </summary>
public sealed class DesktopInput
{
    private readonly Dictionary<string, float> scriptAxes = new(StringComparer.Ordinal);
    private readonly bool[] held = new bool[InputActions.all.Count];
    private readonly bool[] heldBefore = new bool[InputActions.all.Count];
    private readonly Dictionary<string, float> axisSums = new(StringComparer.Ordinal);
    private readonly Func<InputKey, bool> isDown;
    private bool focused = true;
    private bool wasCaptured;
    private bool clickCapturedCursor;

    public DesktopInput()
    {
        // The click that captured the cursor is not a shot or a placed block.
        isDown = key => DeviceKeys.IsDown(key) && !(key == InputKey.MouseLeft && clickCapturedCursor);
    }

    /// <summary>Sets an axis as a script would hold a stick; 0 lets go of it.</summary>
    public void SetScriptAxis(string axis, float value) => scriptAxes[axis] = value;

    /// <summary>Whether an action's binding went down this frame (the window's own actions, such as the screenshot).</summary>
    public bool WentDown(InputAction action)
    {
        int i = InputActions.IndexOf(action);
        return held[i] && !heldBefore[i];
    }

    /// <summary>
    /// Reads the devices into the engine's input. <paramref name="keyboardTaken"/> is true while an input
    /// field has the keyboard; <paramref name="pointerOverUi"/> while the pointer is over a widget.
    /// </summary>
    public void Update(GameEngine engine, bool keyboardTaken, bool pointerOverUi)
    {
        InputRegistry input = engine.Input;
        bool nowFocused = Raylib.IsWindowFocused();
        if (focused && !nowFocused) input.ReleaseAll();
        focused = nowFocused;

        ScreenState screen = engine.Screen;
        bool captured = screen.lockState == CursorLockMode.Locked;
        if (captured && Raylib.IsKeyPressed(KeyboardKey.Escape)) screen.lockState = CursorLockMode.None;
        else if (!captured && !pointerOverUi && Raylib.IsMouseButtonPressed(MouseButton.Left) && HasWorldView(engine))
        {
            screen.lockState = CursorLockMode.Locked;
            clickCapturedCursor = true;
        }
        if (!Raylib.IsMouseButtonDown(MouseButton.Left)) clickCapturedCursor = false;
        captured = screen.lockState == CursorLockMode.Locked;

        // Keys and the mouse end touch play; a touch (seen by the UI bridge) starts it.
        if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.GetMouseDelta() != System.Numerics.Vector2.Zero)
            input.lastInputWasTouch = false;
        if (focused)
        {
            (InputKey pressed, InputKey released) = DeviceKeys.Edges();
            input.ReportKey(pressed, released, DeviceKeys.Modifiers());
        }

        bool keys = focused && !keyboardTaken;
        Array.Copy(held, heldBefore, held.Length);
        if (keys) BindingResolver.Resolve(isDown, DeviceKeys.Modifiers(), captured, held);
        else Array.Clear(held);
        Feed(input, held);

        // The first frame of a capture moves the pointer to the middle of the window: no look from that.
        System.Numerics.Vector2 delta = captured && wasCaptured && focused ? Raylib.GetMouseDelta() : default;
        wasCaptured = captured;
        float invert = GameSettings.InvertMouse.value ? -1f : 1f;
        input.SetDeviceAxis(InputNames.MouseX, delta.X * KeyBindings.MouseLookScale + scriptAxes.GetValueOrDefault(InputNames.MouseX));
        input.SetDeviceAxis(InputNames.MouseY, -delta.Y * invert * KeyBindings.MouseLookScale + scriptAxes.GetValueOrDefault(InputNames.MouseY));
        // A notch of the wheel holds its button for one frame, which the next frame reads as a press;
        // while the cursor is free the wheel scrolls the UI instead.
        float wheel = captured && focused ? Raylib.GetMouseWheelMove() : 0f;
        bool shapes = keys && (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        input.SetDeviceButton(Hotbar.NextSlotButton, wheel < 0f && !shapes);
        input.SetDeviceButton(Hotbar.PreviousSlotButton, wheel > 0f && !shapes);
        input.SetDeviceButton(Hotbar.NextShapeButton, wheel < 0f && shapes);
        input.SetDeviceButton(Hotbar.PreviousShapeButton, wheel > 0f && shapes);
        foreach (var (button, key) in KeyBindings.fixedKeys) input.SetDeviceButton(button, keys && Raylib.IsKeyDown(key));

        foreach (var (axis, value) in scriptAxes)
            if (!axisSums.ContainsKey(axis) && axis is not (InputNames.MouseX or InputNames.MouseY)) input.SetDeviceAxis(axis, value);
    }

    /// <summary>Sets the virtual buttons and axes of the actions held (axes add up what pushes them, at most a full push either way, plus a script's value).</summary>
    private void Feed(InputRegistry input, bool[] actions)
    {
        axisSums.Clear();
        IReadOnlyList<InputAction> all = InputActions.all;
        for (int i = 0; i < all.Count; i++)
        {
            InputAction a = all[i];
            if (!a.isAxis)
            {
                input.SetDeviceButton(a.button, actions[i]);
                continue;
            }
            axisSums[a.axis] = axisSums.GetValueOrDefault(a.axis) + (actions[i] ? a.direction : 0f);
        }
        foreach (var (axis, sum) in axisSums) input.SetDeviceAxis(axis, Math.Clamp(sum, -1f, 1f) + scriptAxes.GetValueOrDefault(axis));
    }

    /// <summary>A click captures the cursor only where there is a world to look around in.</summary>
    private static bool HasWorldView(GameEngine engine)
    {
        using (engine.Enter()) return Camera.main is not null;
    }
}
