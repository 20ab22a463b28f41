namespace Cubeyard.Game.Shared;

/// <summary>
/// The names of the virtual axes and buttons, each written once here: the window's keys and mouse, the
/// touch controls and automation scripts feed them, the game reads them.
/// </summary>
public static class InputNames
{
    /// <summary>Movement (the stick, W A S D or the arrows; steering and throttle in a car).</summary>
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    /// <summary>The look (the mouse, the look pads).</summary>
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    public const string Fire = "Fire";
    public const string Jump = "Jump";
    public const string Rotate = "Rotate";
    public const string Sit = "Sit";
    public const string Use = "Use";
    public const string Chat = "Chat";
    public const string Handbrake = "Handbrake";
    /// <summary>The hotbar's slots by number key, and the mouse wheel along them.</summary>
    public static readonly string[] Slots = { "Slot1", "Slot2", "Slot3", "Slot4", "Slot5", "Slot6", "Slot7", "Slot8" };
    public const string NextSlot = "NextSlot";
    public const string PreviousSlot = "PreviousSlot";
    /// <summary>The block shapes of the held block by number (Shift and a number key), and the wheel along them.</summary>
    public static readonly string[] Shapes = { "Shape1", "Shape2", "Shape3", "Shape4", "Shape5", "Shape6", "Shape7", "Shape8" };
    public const string NextShape = "NextShape";
    public const string PreviousShape = "PreviousShape";
    /// <summary>Places the same shape again.</summary>
    public const string BuildAgain = "BuildAgain";
    /// <summary>The HUD's controls overlay and frame time.</summary>
    public const string Controls = "Controls";
    public const string FrameTime = "FrameTime";
    /// <summary>Saves a picture of the window (read by the window itself).</summary>
    public const string Screenshot = "Screenshot";
    /// <summary>The builder's tools: undo and redo of the player's own edits, picking the block looked at, and the fill box.</summary>
    public const string Undo = "Undo";
    public const string Redo = "Redo";
    public const string Pick = "Pick";
    public const string FillCorner = "FillCorner";
    public const string Fill = "Fill";
    public const string ClearBox = "ClearBox";
    /// <summary>Esc pressed while no text field has the keyboard (it also frees the cursor): backs out of the reconnect banner to the menu.</summary>
    public const string Escape = "Escape";
    /// <summary>The legacy save's developer keys.</summary>
    public const string LegacySave = "LegacySave";
    public const string LegacyLoad = "LegacyLoad";
}
