using System.Text;

namespace Cubeyard.Game.Persist;

/// <summary>
/// Keeps save names and save file names inside the saves folder, on every system a save may be
/// copied to: no folder separators, no "..", nothing rooted, no character some file system
/// refuses, no device name and nothing too long. A refused name comes with a message for the player.
/// </summary>
public static class SaveNames
{
    public const string Extension = ".xml";
    public const int MaxNameLength = 100;

    /// <summary>The longest file name, in UTF-8 bytes, that common file systems accept.</summary>
    private const int MaxFileNameBytes = 255;

    private static readonly char[] refusedCharacters = { '<', '>', ':', '"', '|', '?', '*' };

    private static readonly string[] deviceNames =
    {
        "CON", "PRN", "AUX", "NUL",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "COM¹", "COM²", "COM³",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9", "LPT¹", "LPT²", "LPT³",
    };

    /// <summary>
    /// Why the name typed for a new save cannot be used, or null when it can. The name is checked
    /// with the extension its file gets. An empty name is allowed and saves as ".xml".
    /// </summary>
    public static string? ProblemWithSaveName(string name, string extension = Extension)
    {
        if (name.Length > MaxNameLength) return $"A save name can be at most {MaxNameLength} characters long.";
        return ProblemWithFileName(name + extension, allowEmptyName: true);
    }

    /// <summary>Why a save file name (with its extension, as stored under "SaveFile" or listed) cannot be opened, or null when it can.</summary>
    public static string? ProblemWithFileName(string fileName) => ProblemWithFileName(fileName, allowEmptyName: false);

    private static string? ProblemWithFileName(string fileName, bool allowEmptyName)
    {
        if (fileName.Length == 0 && !allowEmptyName) return "No save file is named.";
        if (fileName.Contains('/') || fileName.Contains('\\')) return "A save name cannot contain \"/\" or \"\\\".";
        if (fileName.Contains("..", StringComparison.Ordinal)) return "A save name cannot contain \"..\".";
        if (Path.IsPathRooted(fileName)) return "A save name cannot be a path.";
        foreach (char c in fileName)
        {
            if (c < ' ') return "A save name cannot contain control characters.";
            if (Array.IndexOf(refusedCharacters, c) >= 0) return $"A save name cannot contain \"{c}\".";
        }
        if (HasLoneSurrogate(fileName)) return "A save name cannot contain broken characters.";
        if (Encoding.UTF8.GetByteCount(fileName) > MaxFileNameBytes) return "This save name is too long.";
        string stem = fileName.Split('.')[0].TrimEnd(' ');
        foreach (string device in deviceNames)
            if (string.Equals(stem, device, StringComparison.OrdinalIgnoreCase)) return $"\"{stem}\" is a device name and cannot name a save.";
        return null;
    }

    private static bool HasLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return true;
        }
        return false;
    }
}
