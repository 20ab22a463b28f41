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
    /// <summary>The legacy save's developer keys.</summary>
    public const string LegacySave = "LegacySave";
    public const string LegacyLoad = "LegacyLoad";
}
