using System.Xml;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Storage;

namespace Cubeyard.Game.Persist;

/// <summary>
/// The world saves in one folder: listing, saving, loading and deleting. Every name is checked
/// (<see cref="SaveNames"/>) so nothing is written or read outside the folder. No exception leaves
/// these operations: a failure returns false with a message for the player, and is also logged
/// (a missing file as "Файла нет", anything else as a warning). A save is written to a temporary
/// file and moved over the slot only when complete, so a crash or a full disk keeps the old save.
/// </summary>
public sealed class SaveFolder
{
    public const string MissingFileLogLine = "Файла нет";

    /// <summary>The root name older builds gave every save; its ground is texture 10.</summary>
    public const string DesertRoot = "Desert";

    private static readonly EnumerationOptions listing = new()
    {
        MatchType = MatchType.Simple,
        MatchCasing = MatchCasing.PlatformDefault,
        // A save typed with an empty name is ".xml", which Unix counts as hidden.
        AttributesToSkip = 0,
        IgnoreInaccessible = true,
        RecurseSubdirectories = false,
    };

    public string path { get; }

    public SaveFolder(string path) => this.path = Path.GetFullPath(path);

    /// <summary>The saves folder of the running engine (<see cref="GameFunctions.GetSavesDirectory"/>).</summary>
    public static SaveFolder Current() => new(GameFunctions.GetSavesDirectory());

    /// <summary>
    /// The saves in the folder ("*.xml", sorted by file name), creating the folder when it is
    /// missing. A file that is not well-formed XML, that is no regular file (a FIFO, a device), or
    /// whose name could not be opened, is left out with a warning naming it; the other files still list.
    /// </summary>
    public List<SaveEntry> List()
    {
        var entries = new List<SaveEntry>();
        string[] files;
        try
        {
            GameFunctions.CreateDirectoryIfNotExists(path);
            files = Directory.GetFiles(path, "*" + SaveNames.Extension, listing);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The saves folder {path} cannot be read: {e.Message}");
            return entries;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            string fileName = Path.GetFileName(file);
            if (SaveNames.ProblemWithFileName(fileName) is string problem)
            {
                Debug.LogWarning($"The save file \"{fileName}\" is not listed: {problem}");
                continue;
            }
            try
            {
                using var stream = GameFunctions.OpenSaveFile(file);
                string map = WorldFile.ReadMap(stream);
                entries.Add(new SaveEntry(DisplayName(fileName), fileName, map == DesertRoot ? SavedWorld.MapPrefix + "10" : map));
            }
            catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"The save file \"{fileName}\" is not listed, it cannot be read: {e.Message}");
            }
        }
        return entries;
    }

    /// <summary>Writes the world as the save <paramref name="saveName"/> (file name + ".xml"), replacing a save of that name.</summary>
    public bool TrySave(string saveName, SavedWorld world, out string problem)
    {
        if (Refused(SaveNames.ProblemWithSaveName(saveName), out problem)) return false;
        try
        {
            GameFunctions.CreateDirectoryIfNotExists(path);
            AtomicFile.Write(PathOf(saveName + SaveNames.Extension), stream => WorldFile.Write(world, stream));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed($"The world could not be saved as \"{saveName}\": {e.Message}", out problem);
        }
    }

    /// <summary>
    /// Reads the save <paramref name="fileName"/> (with its extension). Either the whole world is
    /// read or, on any failure, none of it.
    /// </summary>
    public bool TryLoad(string fileName, out SavedWorld world, out string problem) => Report(Read(fileName), out world, out problem);

    /// <summary>What reading a save came to: the world, or the player's message and whether the file was missing.</summary>
    public readonly record struct ReadOutcome(SavedWorld? world, string problem, bool missing, bool refused);

    /// <summary>
    /// Reads the save <paramref name="fileName"/> without logging or touching the engine, so a large
    /// save can be read on a worker thread; <see cref="Report"/> then logs and answers as <see cref="TryLoad"/> does.
    /// </summary>
    public ReadOutcome Read(string fileName)
    {
        if (SaveNames.ProblemWithFileName(fileName) is string refusal) return new ReadOutcome(null, refusal, false, true);
        try
        {
            string file = PathOf(fileName);
            if (!File.Exists(file)) return new ReadOutcome(null, $"There is no save \"{fileName}\".", true, false);
            using var stream = GameFunctions.OpenSaveFile(file);
            return new ReadOutcome(WorldFile.Read(stream), "", false, false);
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            return new ReadOutcome(null, $"The save \"{fileName}\" cannot be read: {e.Message}", false, false);
        }
    }

    /// <summary>Logs what a <see cref="Read"/> came to; true with the world when it was read.</summary>
    public static bool Report(ReadOutcome read, out SavedWorld world, out string problem)
    {
        world = read.world!;
        problem = read.problem;
        if (read.world is not null) return true;
        if (read.refused) Debug.LogWarning(read.problem);
        else if (read.missing) Debug.Log(MissingFileLogLine);
        else Debug.LogWarning(read.problem);
        return false;
    }

    /// <summary>The size in bytes of the save <paramref name="fileName"/>, or 0 when it cannot be told.</summary>
    public long SizeOf(string fileName)
    {
        if (SaveNames.ProblemWithFileName(fileName) is not null) return 0;
        try
        {
            var info = new FileInfo(PathOf(fileName));
            return info.Exists ? info.Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>Deletes the save <paramref name="fileName"/>; a file that is already gone is no failure.</summary>
    public bool TryDelete(string fileName, out string problem)
    {
        if (Refused(SaveNames.ProblemWithFileName(fileName), out problem)) return false;
        try
        {
            File.Delete(PathOf(fileName));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed($"The save \"{fileName}\" could not be deleted: {e.Message}", out problem);
        }
    }

    /// <summary>The text up to, not including, the first ".": "B.old.xml" shows as "B".</summary>
    public static string DisplayName(string fileName)
    {
        int dot = fileName.IndexOf('.');
        return dot < 0 ? fileName : fileName[..dot];
    }

    private string PathOf(string fileName)
    {
        string file = Path.GetFullPath(Path.Combine(path, fileName));
        // Names are checked before they get here; this only guards against a gap in those checks.
        if (!string.Equals(Path.GetDirectoryName(file), path.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
            throw new IOException($"\"{fileName}\" is not a file of the saves folder.");
        return file;
    }

    private static bool Refused(string? refusal, out string problem)
    {
        problem = refusal ?? "";
        if (refusal is null) return false;
        Debug.LogWarning(refusal);
        return true;
    }

    private static bool Failed(string message, out string problem)
    {
        Debug.LogWarning(message);
        problem = message;
        return false;
    }
}
