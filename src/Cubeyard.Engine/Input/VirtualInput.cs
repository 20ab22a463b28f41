using Cubeyard.Engine.Hosting;

namespace Cubeyard.Engine.Input;

/// <summary>The running engine's virtual input registry (axes "Horizontal", "Vertical", "Mouse X", "Mouse Y"; buttons "Fire", "Jump", and so on).</summary>
public static class VirtualInput
{
    private static InputRegistry Registry => GameEngine.Current.Input;

    /// <summary>Whether the player's last input came from a touch screen (touch play) rather than keys or a mouse.</summary>
    public static bool lastInputWasTouch { get => Registry.lastInputWasTouch; set => Registry.lastInputWasTouch = value; }

    /// <summary>The key or mouse button that went down for this frame, or <see cref="InputKey.None"/>.</summary>
    public static InputKey keyPressed => Registry.keyPressed;

    /// <summary>The key or mouse button that came up for this frame, or <see cref="InputKey.None"/>.</summary>
    public static InputKey keyReleased => Registry.keyReleased;

    public static UI.KeyModifiers heldModifiers => Registry.heldModifiers;

    public static bool AxisExists(string name) => Registry.AxisExists(name);
    public static void RegisterVirtualAxis(VirtualAxis axis) => Registry.RegisterAxis(axis);
    public static void UnRegisterVirtualAxis(string name) => Registry.UnregisterAxis(name);
    public static void SetAxis(string name, float value) => Registry.SetAxis(name, value);
    public static float GetAxis(string name) => Registry.GetAxis(name);
    public static float GetAxisRaw(string name) => Registry.GetAxisRaw(name);
    public static bool GetButton(string name) => Registry.GetButton(name);
    public static bool GetButtonDown(string name) => Registry.GetButtonDown(name);
    public static bool GetButtonUp(string name) => Registry.GetButtonUp(name);
    public static void SetButtonDown(string name) => Registry.SetButtonDown(name);
    public static void SetButtonUp(string name) => Registry.SetButtonUp(name);
}
