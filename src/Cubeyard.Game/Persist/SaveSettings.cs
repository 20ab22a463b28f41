using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Persist;

/// <summary>
/// The "SaveFile" setting: the file name of the save the next game scene loads. The save lists of
/// the menu set it when a world is chosen and clear it when they start, so a new game loads nothing.
/// </summary>
public static class SaveSettings
{
    /// <summary>The chosen save's file name, or empty when none is chosen.</summary>
    public static string saveFile => GameSettings.SaveFile.value;

    public static void ChooseSaveFile(string fileName) => GameSettings.SaveFile.Set(fileName);

    public static void ClearSaveFile() => GameSettings.SaveFile.Set("");
}
