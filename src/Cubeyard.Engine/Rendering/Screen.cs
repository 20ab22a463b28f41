using Cubeyard.Engine.Hosting;

namespace Cubeyard.Engine.Rendering;

public enum CursorLockMode { None, Locked }

/// <summary>The size of the window the engine draws into (1280 x 720 headless) and the cursor state.</summary>
public sealed class ScreenState
{
    public int width = 1280;
    public int height = 720;
    public bool fullScreen;
    public CursorLockMode lockState = CursorLockMode.None;
    public bool cursorVisible = true;
    /// <summary>The player's interface scale: screen-space canvases are drawn this much larger than their fit to the window (1 for none).</summary>
    public float uiScale = 1f;
}

public static class Screen
{
    private static ScreenState State => GameEngine.Current.Screen;
    public static int width => State.width;
    public static int height => State.height;
    public static bool fullScreen { get => State.fullScreen; set => State.fullScreen = value; }
    /// <summary>The player's interface scale (1 for none).</summary>
    public static float uiScale { get => State.uiScale; set => State.uiScale = value; }
}

/// <summary>Whether the mouse is captured for looking around or free for the HUD.</summary>
public static class Cursor
{
    private static ScreenState State => GameEngine.Current.Screen;
    public static CursorLockMode lockState { get => State.lockState; set => State.lockState = value; }
    public static bool visible { get => State.cursorVisible; set => State.cursorVisible = value; }
}
