using Cubeyard.Engine.Storage;

namespace Cubeyard.Game.Shared;

/// <summary>
/// Every setting the game keeps in the settings store, declared once with its key, default and
/// range, and read and written only through these declarations. The keys are what players' files
/// hold and stay letter for letter, odd spellings included ("Sensivity", "Clouds_test").
/// </summary>
public static class GameSettings
{
    /// <summary>Multiplies the look axes of the first-person look and the free camera; the settings panel's slider spans the range.</summary>
    public static readonly FloatSetting Sensitivity = new("Sensivity", 2f, 0.25f, 6f);

    /// <summary>Soft shadows of the scene's directional light; while unset, the light keeps its scene setting.</summary>
    public static readonly SwitchSetting Shadows = new("Shadow", true);

    /// <summary>Whether the sky shows clouds.</summary>
    public static readonly SwitchSetting Clouds = new("Clouds_test", true);

    /// <summary>The engine quality level chosen in the settings panel (0 to 5), applied when the game starts.</summary>
    public static readonly IntSetting GraphicsQuality = new("GraphicsQuality", 2, 0, 5);

    /// <summary>The ground texture of the offline world: an index into the block materials, which the ground checks against its list.</summary>
    public static readonly IntSetting MapTexture = new("MapTexture", 0, 0, int.MaxValue);

    /// <summary>The player's name as typed in the menu.</summary>
    public static readonly StringSetting Nickname = new("Nickname", "");

    /// <summary>The region code of the room service the menu connects to: 0 eu to 12 rue, 4 meaning none.</summary>
    public static readonly IntSetting Region = new("Region", 0, 0, 12);

    /// <summary>Whether the room service this game runs takes players from the local network.</summary>
    public static readonly SwitchSetting ShareOnLan = new("ShareOnLan", false);

    /// <summary>Turns on the developer's legacy save keys.</summary>
    public static readonly SwitchSetting DeveloperMode = new("DeveloperMode", false);

    /// <summary>The file name of the save the next game scene loads; empty for none.</summary>
    public static readonly StringSetting SaveFile = new("SaveFile", "");

    /// <summary>The word that, followed by the game's version, unlocks the console.</summary>
    public static readonly StringSetting ConsoleWord = new("ConsoleWord", "foreman");

    /// <summary>Shows the touch controls (stick, look pads, round buttons, the car's pedals) even when the last input was not a touch.</summary>
    public static readonly SwitchSetting TouchControls = new("TouchControls", false);

    /// <summary>Shows the frame time at the top of the game's screen (F3 switches it).</summary>
    public static readonly SwitchSetting FrameTime = new("FrameTime", false);

    /// <summary>Set once the controls overlay has shown on a first start of the game scene.</summary>
    public static readonly SwitchSetting ControlsShown = new("ControlsShown", false);

    /// <summary>The server list's search: text the room names must contain, ignoring case.</summary>
    public static readonly StringSetting ServerSearch = new("ServerSearch", "");

    /// <summary>The server list's game mode filter: a <c>GameMode</c> value, or -1 for every mode.</summary>
    public static readonly IntSetting ServerMode = new("ServerMode", -1, -1, 2);

    /// <summary>The server list's PvP filter: 0 either, 1 only rooms with PvP on, 2 only rooms with it off.</summary>
    public static readonly IntSetting ServerPvP = new("ServerPvP", 0, 0, 2);

    /// <summary>The server list shows only rooms with a free place.</summary>
    public static readonly SwitchSetting ServerFreePlaces = new("ServerFreePlaces", false);

    /// <summary>The server list shows only rooms without a password.</summary>
    public static readonly SwitchSetting ServerNoPassword = new("ServerNoPassword", false);

    /// <summary>The server list's order: 0 most players first, 1 by name, 2 newest first.</summary>
    public static readonly IntSetting ServerSort = new("ServerSort", 0, 0, 2);

    /// <summary>The view's field of view in degrees, on foot and in every vehicle camera.</summary>
    public static readonly FloatSetting FieldOfView = new("FieldOfView", 70f, 60f, 110f);

    /// <summary>The interface scale in percent, for the HUD and the menu alike.</summary>
    public static readonly IntSetting InterfaceScale = new("InterfaceScale", 100, 75, 200);

    /// <summary>Turns the mouse's up and down the other way round.</summary>
    public static readonly SwitchSetting InvertMouse = new("InvertMouse", false);

    /// <summary>The most frames a second the window draws; 0 for no cap.</summary>
    public static readonly IntSetting FrameRateCap = new("FrameRateCap", 0, 0, 1000);

    /// <summary>Waits for the screen's refresh before showing a frame.</summary>
    public static readonly SwitchSetting VSync = new("VSync", true);

    /// <summary>The loudness of everything, in percent.</summary>
    public static readonly IntSetting MasterVolume = new("MasterVolume", 100, 0, 100);

    /// <summary>The loudness of the short sounds (steps, blows, shots, doors), in percent, under the master volume.</summary>
    public static readonly IntSetting EffectsVolume = new("EffectsVolume", 100, 0, 100);

    /// <summary>Each action's key bindings ("Keys." + its name), in the order of <see cref="InputActions.all"/>; the defaults hold while unset.</summary>
    public static readonly IReadOnlyList<StringSetting> Keys = InputActions.all.Select(a => new StringSetting("Keys." + a.name, Bindings.Format(a.defaults))).ToArray();

    /// <summary>Every declaration above.</summary>
    public static readonly IReadOnlyList<Setting> all = new Setting[]
    {
        Sensitivity, Shadows, Clouds, GraphicsQuality, MapTexture, Nickname, Region, ShareOnLan, DeveloperMode, SaveFile, ConsoleWord,
        TouchControls, FrameTime, ControlsShown, ServerSearch, ServerMode, ServerPvP, ServerFreePlaces, ServerNoPassword, ServerSort,
        FieldOfView, InterfaceScale, InvertMouse, FrameRateCap, VSync, MasterVolume, EffectsVolume,
    }.Concat(Keys).ToArray();

    /// <summary>Drops every stored value a declaration cannot use (a hand-edited region 99, a sensitivity of 1e39), one warning each.</summary>
    public static void DropUnusable(SettingsStore store)
    {
        foreach (Setting setting in all) setting.DropUnusable(store);
    }
}
