namespace Cubeyard.Engine.Input;

/// <summary>
/// One engine's virtual input: named axes and buttons. Two kinds of producer feed it: virtual axes
/// registered by widgets, and device values set by the window (keyboard, mouse). An axis reads the
/// sum of the two; an axis nobody set reads 0. A button is held while any producer holds it.
/// Presses and releases made between frames or during a frame become visible as "down" or "up"
/// for the whole of the next frame.
/// </summary>
public sealed class InputRegistry
{
    private sealed class ButtonState
    {
        public bool virtualHeld, deviceHeld;
        public bool down, up, pendingDown, pendingUp;
        public bool held => virtualHeld || deviceHeld;
    }

    private readonly Dictionary<string, VirtualAxis> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> deviceAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonState> buttons = new(StringComparer.Ordinal);

    /// <summary>Whether the player's last input came from a touch screen rather than keys or a mouse; the window sets it.</summary>
    public bool lastInputWasTouch { get; set; }

    private InputKey pendingPressed, pendingReleased;

    /// <summary>The key or mouse button that went down since the last frame (the first of several), for choosing a key binding; <see cref="InputKey.None"/> when none did.</summary>
    public InputKey keyPressed { get; private set; }

    /// <summary>The key or mouse button that came up since the last frame, or <see cref="InputKey.None"/>.</summary>
    public InputKey keyReleased { get; private set; }

    /// <summary>The modifier keys held, as the window last reported them.</summary>
    public UI.KeyModifiers heldModifiers { get; private set; }

    /// <summary>The window reports a key or mouse button that went down or came up, and the modifiers held.</summary>
    public void ReportKey(InputKey pressed, InputKey released, UI.KeyModifiers modifiers)
    {
        if (pendingPressed == InputKey.None) pendingPressed = pressed;
        if (pendingReleased == InputKey.None) pendingReleased = released;
        heldModifiers = modifiers;
    }

    public bool AxisExists(string name) => axes.ContainsKey(name);

    internal VirtualAxis? TryGetAxis(string name) => axes.GetValueOrDefault(name);

    /// <summary>Registers an axis; an axis of the same name must be unregistered first.</summary>
    public void RegisterAxis(VirtualAxis axis)
    {
        if (axes.ContainsKey(axis.name)) throw new InvalidOperationException($"A virtual axis named \"{axis.name}\" is already registered.");
        axis.registry = this;
        axes[axis.name] = axis;
    }

    public void UnregisterAxis(string name)
    {
        if (axes.Remove(name, out var axis)) axis.registry = null;
    }

    /// <summary>Sets a registered virtual axis; does nothing for a name nobody registered.</summary>
    public void SetAxis(string name, float value)
    {
        if (axes.TryGetValue(name, out var axis)) axis.Update(value);
    }

    /// <summary>Sets the window's own contribution to an axis (keys, mouse movement).</summary>
    public void SetDeviceAxis(string name, float value) => deviceAxes[name] = value;

    public float GetAxis(string name)
    {
        float v = deviceAxes.GetValueOrDefault(name);
        if (axes.TryGetValue(name, out var axis)) v += axis.GetValue;
        return v;
    }

    public float GetAxisRaw(string name) => GetAxis(name);

    public void SetButtonDown(string name) => SetHeld(name, device: false, held: true);
    public void SetButtonUp(string name) => SetHeld(name, device: false, held: false);

    /// <summary>The window's own state of a button (a key or mouse button mapped to it).</summary>
    public void SetDeviceButton(string name, bool held) => SetHeld(name, device: true, held: held);

    private void SetHeld(string name, bool device, bool held)
    {
        if (!buttons.TryGetValue(name, out var b)) buttons[name] = b = new ButtonState();
        bool before = b.held;
        if (device) b.deviceHeld = held; else b.virtualHeld = held;
        if (!before && b.held) b.pendingDown = true;
        if (before && !b.held) b.pendingUp = true;
    }

    public bool GetButton(string name) => buttons.TryGetValue(name, out var b) && b.held;
    public bool GetButtonDown(string name) => buttons.TryGetValue(name, out var b) && b.down;
    public bool GetButtonUp(string name) => buttons.TryGetValue(name, out var b) && b.up;

    /// <summary>At the start of a frame: the presses and releases since the last frame become this frame's downs and ups.</summary>
    internal void BeginFrame()
    {
        keyPressed = pendingPressed;
        keyReleased = pendingReleased;
        pendingPressed = pendingReleased = InputKey.None;
        foreach (ButtonState b in buttons.Values)
        {
            b.down = b.pendingDown;
            b.up = b.pendingUp;
            b.pendingDown = b.pendingUp = false;
        }
    }

    /// <summary>Releases every button and zeroes the device axes (the window lost focus).</summary>
    public void ReleaseAll()
    {
        foreach (string name in buttons.Keys.ToArray())
        {
            SetHeld(name, true, false);
            SetHeld(name, false, false);
        }
        foreach (string name in deviceAxes.Keys.ToArray()) deviceAxes[name] = 0f;
    }
}
