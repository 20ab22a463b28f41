using System.Globalization;
using Cubeyard.Engine.App;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Game.Net;

namespace Cubeyard.Game.Persist;

/// <summary>The small utilities around saves, chat input and players.</summary>
public static class GameFunctions
{
    /// <summary>
    /// The game's own folder in the user's data folder: on Linux $XDG_DATA_HOME/Cubeyard, else
    /// ~/.local/share/Cubeyard. It already ends in the game's name, so saves go straight under it.
    /// </summary>
    public static string GetStorageDirectory() => Application.persistentDataPath;

    /// <summary>The folder holding the world saves and the legacy save: the storage directory + "Saves".</summary>
    public static string GetSavesDirectory() => Path.Combine(GetStorageDirectory(), "Saves");

    /// <summary>Creates the folder when it is missing and returns <paramref name="path"/>. Throws the file system's exception when it cannot be made.</summary>
    public static string CreateDirectoryIfNotExists(string path)
    {
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// Opens a save file for reading. Only a regular file with content is opened: a FIFO, a device
    /// or a socket reports no size (and opening a FIFO waits for a writer for ever), so anything of
    /// size 0 is refused with an <see cref="IOException"/> before it is opened, as is anything
    /// that turns out not to be seekable.
    /// </summary>
    public static FileStream OpenSaveFile(string file)
    {
        if (new FileInfo(file).Length == 0) throw new IOException("the file is empty or not a regular file");
        var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.CanSeek) return stream;
        stream.Dispose();
        throw new IOException("the file is not a regular file");
    }

    /// <summary>
    /// The ground texture index written in a save's map text, "Texture" followed by decimal digits
    /// ("Texture10" gives 10). Any other text gives false and, in <paramref name="problem"/>, a message
    /// the player can be shown; nothing is thrown.
    /// </summary>
    public static bool GetCurrentTextureFromSave(string map, out int texture, out string problem)
    {
        string prefix = SavedWorld.MapPrefix;
        if (map.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(map.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out texture))
        {
            problem = "";
            return true;
        }
        texture = 0;
        problem = $"This save names no ground texture (\"{map}\"), so it cannot be started.";
        return false;
    }

    /// <summary>True when at least one player of the room holds "IsCreator".</summary>
    public static bool CreatorOnServer() => Array.Exists(Network.PlayerList, PlayerProps.GetIsCreator);

    /// <summary>True when <paramref name="text"/> holds "&lt;", which chat lines refuse (it would open a rich-text tag).</summary>
    public static bool CheckForIncorrectSymbol(string text) => text.Contains('<');

    /// <summary>The unit vector from <paramref name="b"/> towards <paramref name="a"/>.</summary>
    public static Vector3 PlayerRepulsion(Vector3 a, Vector3 b) => (a - b).normalized;

    /// <summary>The unit vector from <paramref name="b"/> towards <paramref name="a"/>, plus <paramref name="c"/>.</summary>
    public static Vector3 PlayerRepulsion(Vector3 a, Vector3 b, Vector3 c) => PlayerRepulsion(a, b) + c;
}
