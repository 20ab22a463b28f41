using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Shared;
using Raylib_cs;
using EngineVector2 = Cubeyard.Engine.Mathematics.Vector2;
using Hotbar = Cubeyard.Game.Inventory.Inventory;
using Vector2 = System.Numerics.Vector2;

namespace Cubeyard.Desktop.Input;

/// <summary>
/// Turns the keyboard, the mouse and a gamepad into the engine's virtual input each frame, through the
/// player's key bindings and <see cref="GamepadMapping"/>. The mouse looks around (and its buttons act)
/// only while the cursor is captured; Esc (or the pad's Start) frees it and a click on the world (or
/// Start again) captures it again. While the cursor is free the pad walks the menus instead: the D-pad
/// or the left stick moves the focus between controls and A presses the one focused. Axis values and
/// pad readings set by a script are added to what the devices give.
/// </summary>
public sealed class DesktopInput
{
    private readonly Dictionary<string, float> scriptAxes = new(StringComparer.Ordinal);
    private readonly bool[] held = new bool[InputActions.all.Count];
    private readonly bool[] heldBefore = new bool[InputActions.all.Count];
    private readonly Func<InputKey, bool> isDown;
    private bool focused = true;
    private bool wasCaptured;
    private bool clickCapturedCursor;
    private GamepadState scriptPad;
    private GamepadState padBefore;
    private Vector2 navigationBefore;
    private float navigationRepeat;

    /// <summary>Seconds a held direction waits before it moves the focus again, then between further moves.</summary>
    public const float NavigationDelay = 0.4f, NavigationRepeat = 0.15f;

    public DesktopInput()
    {
        // The click that captured the cursor is not a shot or a placed block.
        isDown = key => DeviceKeys.IsDown(key) && !(key == InputKey.MouseLeft && clickCapturedCursor);
    }

    /// <summary>Sets an axis as a script would hold a stick; 0 lets go of it.</summary>
    public void SetScriptAxis(string axis, float value) => scriptAxes[axis] = value;

    /// <summary>Holds or lets go of a gamepad button as a script does.</summary>
    public void SetScriptPadButton(PadButtons button, bool held)
        => scriptPad = scriptPad with { buttons = held ? scriptPad.buttons | button : scriptPad.buttons & ~button };

    /// <summary>Pushes a stick's axis or pulls a trigger as a script does: "LeftX", "LeftY", "RightX", "RightY" (y down, as a device), "LeftTrigger", "RightTrigger".</summary>
    public bool SetScriptPadAxis(string axis, float value)
    {
        switch (axis)
        {
            case "LeftX": scriptPad = scriptPad with { leftStick = new System.Numerics.Vector2(value, scriptPad.leftStick.Y) }; return true;
            case "LeftY": scriptPad = scriptPad with { leftStick = new System.Numerics.Vector2(scriptPad.leftStick.X, value) }; return true;
            case "RightX": scriptPad = scriptPad with { rightStick = new System.Numerics.Vector2(value, scriptPad.rightStick.Y) }; return true;
            case "RightY": scriptPad = scriptPad with { rightStick = new System.Numerics.Vector2(scriptPad.rightStick.X, value) }; return true;
            case "LeftTrigger": scriptPad = scriptPad with { leftTrigger = value }; return true;
            case "RightTrigger": scriptPad = scriptPad with { rightTrigger = value }; return true;
            default: return false;
        }
    }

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
    public void Update(GameEngine engine, bool keyboardTaken, bool pointerOverUi, float deltaTime)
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
        GamepadState pad = (focused ? GamepadState.Read() : default).With(scriptPad);
        if (PadWentDown(pad, PadButtons.Start))
        {
            if (captured) screen.lockState = CursorLockMode.None;
            else if (HasWorldView(engine)) screen.lockState = CursorLockMode.Locked;
        }
        captured = screen.lockState == CursorLockMode.Locked;
        if (!captured) WalkMenus(engine, pad, deltaTime);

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
        PadFrame padFrame = captured ? GamepadMapping.Map(pad, deltaTime, GameSettings.InvertMouse.value, held) : default;
        if (pad != default) input.lastInputWasTouch = false;
        padBefore = pad;
        FeedActions(input, held, padFrame.move, scriptAxes);

        // The first frame of a capture moves the pointer to the middle of the window: no look from that.
        System.Numerics.Vector2 delta = captured && wasCaptured && focused ? Raylib.GetMouseDelta() : default;
        wasCaptured = captured;
        float invert = GameSettings.InvertMouse.value ? -1f : 1f;
        input.SetDeviceAxis(InputNames.MouseX, delta.X * KeyBindings.MouseLookScale + padFrame.look.X + scriptAxes.GetValueOrDefault(InputNames.MouseX));
        input.SetDeviceAxis(InputNames.MouseY, -delta.Y * invert * KeyBindings.MouseLookScale + padFrame.look.Y + scriptAxes.GetValueOrDefault(InputNames.MouseY));
        // A notch of the wheel holds its button for one frame, which the next frame reads as a press;
        // while the cursor is free the wheel scrolls the UI instead.
        float wheel = captured && focused ? Raylib.GetMouseWheelMove() : 0f;
        bool shapes = keys && (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        input.SetDeviceButton(Hotbar.NextSlotButton, (wheel < 0f && !shapes) || padFrame.nextSlot);
        input.SetDeviceButton(Hotbar.PreviousSlotButton, (wheel > 0f && !shapes) || padFrame.previousSlot);
        input.SetDeviceButton(Hotbar.NextShapeButton, (wheel < 0f && shapes) || padFrame.nextShape);
        input.SetDeviceButton(Hotbar.PreviousShapeButton, (wheel > 0f && shapes) || padFrame.previousShape);
        foreach (var (button, key) in KeyBindings.fixedKeys) input.SetDeviceButton(button, keys && Raylib.IsKeyDown(key));
        // Down for the frame of the press only: an Esc that ended a text field's edit is not still held for the game next frame.
        input.SetDeviceButton(InputNames.Escape, keys && Raylib.IsKeyPressed(KeyBindings.FreeCursor));

        foreach (var (axis, value) in scriptAxes)
            if (axis is not (InputNames.Horizontal or InputNames.Vertical or InputNames.MouseX or InputNames.MouseY)) input.SetDeviceAxis(axis, value);
    }

    private bool PadWentDown(GamepadState pad, PadButtons button) => pad.Holds(button) && !padBefore.Holds(button);

    // The D-pad or the stick moves the focus once, and again while held after a delay; A presses.
    private void WalkMenus(GameEngine engine, GamepadState pad, float deltaTime)
    {
        Vector2 direction = GamepadMapping.Navigation(pad);
        if (direction != navigationBefore)
        {
            navigationRepeat = NavigationDelay;
            if (direction != Vector2.Zero) UiNavigation.Move(engine, new EngineVector2(direction.X, direction.Y));
        }
        else if (direction != Vector2.Zero && (navigationRepeat -= deltaTime) <= 0f)
        {
            navigationRepeat = NavigationRepeat;
            UiNavigation.Move(engine, new EngineVector2(direction.X, direction.Y));
        }
        navigationBefore = direction;
        if (PadWentDown(pad, PadButtons.A)) UiNavigation.Submit(engine);
    }

    /// <summary>
    /// Sets the virtual buttons of the actions held and the movement axes: what the held actions push (at most a
    /// full push either way), plus a stick's <paramref name="stick"/> and a script's value.
    /// </summary>
    public static void FeedActions(InputRegistry input, bool[] held, Vector2 stick, IReadOnlyDictionary<string, float> scriptAxes)
    {
        float horizontal = 0f, vertical = 0f;
        IReadOnlyList<InputAction> all = InputActions.all;
        for (int i = 0; i < all.Count; i++)
        {
            InputAction a = all[i];
            if (!a.isAxis) input.SetDeviceButton(a.button, held[i]);
            else if (held[i] && a.axis == InputNames.Horizontal) horizontal += a.direction;
            else if (held[i] && a.axis == InputNames.Vertical) vertical += a.direction;
        }
        input.SetDeviceAxis(InputNames.Horizontal, Math.Clamp(horizontal + stick.X, -1f, 1f) + scriptAxes.GetValueOrDefault(InputNames.Horizontal));
        input.SetDeviceAxis(InputNames.Vertical, Math.Clamp(vertical + stick.Y, -1f, 1f) + scriptAxes.GetValueOrDefault(InputNames.Vertical));
    }

    /// <summary>A click captures the cursor only where there is a world to look around in.</summary>
    private static bool HasWorldView(GameEngine engine)
    {
        using (engine.Enter()) return Camera.main is not null;
    }
}
