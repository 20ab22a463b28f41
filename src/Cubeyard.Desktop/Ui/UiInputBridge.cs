using System.Text;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.UI;
using Raylib_cs;
using EngineVector2 = Cubeyard.Engine.Mathematics.Vector2;

namespace Cubeyard.Desktop.Ui;

/// <summary>
/// Feeds raylib's mouse, touches and keyboard to an engine's UI event system. Call
/// <see cref="Update"/> once per frame, after raylib has polled input (after EndDrawing) and before
/// the engine's frame. It also keeps the engine's screen size at the window's and lends the engine
/// the system clipboard.
/// </summary>
public sealed class UiInputBridge
{
    private static readonly (KeyboardKey key, UiKey ui)[] Keys =
    {
        (KeyboardKey.Backspace, UiKey.Backspace), (KeyboardKey.Delete, UiKey.Delete),
        (KeyboardKey.Left, UiKey.Left), (KeyboardKey.Right, UiKey.Right), (KeyboardKey.Up, UiKey.Up), (KeyboardKey.Down, UiKey.Down),
        (KeyboardKey.Home, UiKey.Home), (KeyboardKey.End, UiKey.End), (KeyboardKey.Enter, UiKey.Enter), (KeyboardKey.KpEnter, UiKey.Enter),
        (KeyboardKey.Escape, UiKey.Escape), (KeyboardKey.Tab, UiKey.Tab),
    };

    private static readonly (KeyboardKey key, UiKey ui)[] ControlKeys =
    {
        (KeyboardKey.A, UiKey.A), (KeyboardKey.C, UiKey.C), (KeyboardKey.V, UiKey.V), (KeyboardKey.X, UiKey.X),
    };

    private readonly RaylibClipboard clipboard = new();
    private readonly Dictionary<int, EngineVector2> touches = new();
    private readonly List<int> ended = new();
    private readonly StringBuilder typed = new();
    private bool mouseInside;

    /// <summary>
    /// True when the last update gave the keyboard to a focused text field: the host should then leave
    /// keys alone this frame (no movement, no Escape to free the cursor, no chat key).
    /// </summary>
    public bool keyboardCaptured { get; private set; }

    /// <summary>True when the mouse was over UI that catches pointers at the last update: a click there is not for the game.</summary>
    public bool mouseOverUi { get; private set; }

    /// <param name="engine">The engine whose UI receives the input.</param>
    /// <param name="mouseDrivesUi">
    /// True while the cursor is free (menus, HUD buttons); false while it is captured for looking
    /// around, when the mouse belongs to the game and any UI press it held is let go.
    /// </param>
    public void Update(GameEngine engine, bool mouseDrivesUi)
    {
        engine.Screen.width = Raylib.GetScreenWidth();
        engine.Screen.height = Raylib.GetScreenHeight();
        UiPlatform platform = UiPlatform.Of(engine);
        if (platform.clipboard is not RaylibClipboard) platform.clipboard = clipboard;
        EventSystem events = EventSystem.Of(engine);
        float height = engine.Screen.height;

        keyboardCaptured = events.isTextInputFocused;
        if (keyboardCaptured) FeedKeyboard(events);

        if (mouseDrivesUi && Raylib.IsCursorOnScreen())
        {
            System.Numerics.Vector2 raw = Raylib.GetMousePosition();
            var at = new EngineVector2(raw.X, height - raw.Y);
            int mouse = PointerEventData.MousePointerId;
            // Also when the mouse rests: what lies under it may have moved or appeared.
            events.PointerMove(mouse, at);
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) events.PointerDown(mouse, at);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) events.PointerUp(mouse, at);
            System.Numerics.Vector2 wheel = Raylib.GetMouseWheelMoveV();
            if (wheel != System.Numerics.Vector2.Zero) events.Scroll(mouse, at, new EngineVector2(wheel.X, wheel.Y));
            mouseInside = true;
        }
        else if (mouseInside)
        {
            events.PointerLeave(PointerEventData.MousePointerId);
            mouseInside = false;
        }
        mouseOverUi = mouseInside && events.IsPointerOverGameObject(PointerEventData.MousePointerId);

        // The window library reports a held mouse button as a touch too; only a touch without one is touch play.
        if (Raylib.GetTouchPointCount() > 0 && !Raylib.IsMouseButtonDown(MouseButton.Left)) engine.Input.lastInputWasTouch = true;
        FeedTouches(events, height);
    }

    private void FeedKeyboard(EventSystem events)
    {
        typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000) typed.Append((char)c);
            else typed.Append(char.ConvertFromUtf32(c));
        }
        if (typed.Length > 0) events.TypeText(typed.ToString());

        var modifiers = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) modifiers |= KeyModifiers.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper)) modifiers |= KeyModifiers.Control;
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) modifiers |= KeyModifiers.Alt;

        foreach ((KeyboardKey key, UiKey ui) in Keys)
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) events.KeyDown(ui, modifiers);
        if ((modifiers & KeyModifiers.Control) == 0) return;
        foreach ((KeyboardKey key, UiKey ui) in ControlKeys)
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) events.KeyDown(ui, modifiers);
    }

    // Touch ids stay the same while a finger stays down; a finger missing from this frame's list has lifted.
    private void FeedTouches(EventSystem events, float height)
    {
        int count = Raylib.GetTouchPointCount();
        ended.Clear();
        foreach (int id in touches.Keys) ended.Add(id);
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            System.Numerics.Vector2 raw = Raylib.GetTouchPosition(i);
            var at = new EngineVector2(raw.X, height - raw.Y);
            ended.Remove(id);
            if (!touches.TryGetValue(id, out EngineVector2 before)) events.PointerDown(id, at);
            else if (before != at) events.PointerMove(id, at);
            touches[id] = at;
        }
        foreach (int id in ended)
        {
            events.PointerUp(id, touches[id]);
            touches.Remove(id);
        }
    }
}
