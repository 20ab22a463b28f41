using Cubeyard.Engine.Storage;

namespace Cubeyard.Game.Persist;

/// <summary>
/// The "SaveFile" setting: the file name of the save the next game scene loads. The save lists of
/// the menu set it when a world is chosen and clear it when they start, so a new game loads nothing.
/// </summary>
public static class SaveSettings
{
    public const string SaveFileKey = "SaveFile";

    /// <summary>The chosen save's file name, or empty when none is chosen.</summary>
    public static string saveFile => Settings.GetString(SaveFileKey);

    public static void ChooseSaveFile(string fileName) => Settings.SetString(SaveFileKey, fileName);

    public static void ClearSaveFile() => Settings.SetString(SaveFileKey, "");
}
