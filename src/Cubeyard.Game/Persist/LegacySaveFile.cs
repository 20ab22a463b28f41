using System.Formats.Nrbf;
using System.Runtime.Serialization;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Storage;
using Cubeyard.Engine.Mathematics;
using Member = Cubeyard.Game.Persist.NrbfRecordWriter.Member;
using BinaryType = Cubeyard.Game.Persist.NrbfRecordWriter.BinaryType;
using PrimitiveType = Cubeyard.Game.Persist.NrbfRecordWriter.PrimitiveType;

namespace Cubeyard.Game.Persist;

/// <summary>
/// The legacy world save (".cys"): one SaveManagerOld+SaveData object graph in the .NET remoting
/// binary format, with its three generic lists of BlockData, VehicleData and MechanismData and
/// their SerializableVector3 positions and rotations, as the platform's binary serializer lays
/// them out. Written by our own record writer and read through System.Formats.Nrbf, which
/// decodes records without creating any type named in the file.
/// </summary>
public static class LegacySaveFile
{
    public const string Extension = ".cys";
    public const string SavedLogLine = "Save succesful";

    /// <summary>The script assembly the record classes are said to live in; readers match classes by name, not by assembly.</summary>
    internal const string Library = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    internal const string SaveDataClass = "SaveManagerOld+SaveData";
    internal const string BlockDataClass = "SaveManagerOld+BlockData";
    internal const string VehicleDataClass = "SaveManagerOld+VehicleData";
    internal const string MechanismDataClass = "SaveManagerOld+MechanismData";
    internal const string VectorClass = "SaveManagerOld+SerializableVector3";

    private static readonly string[] listMembers = { "blocks_data", "vehicles_data", "mechanism_data" };
    private static readonly string[] elementClasses = { BlockDataClass, VehicleDataClass, MechanismDataClass };

    /// <summary>
    /// Saves the world in the slot <paramref name="saveName"/>: the saves folder + name + ".cys".
    /// Logs "Save succesful" when done; a refused name or a failed write returns false with a message.
    /// </summary>
    public static bool TrySave(string saveName, LegacyWorld world, out string problem)
    {
        if (SaveNames.ProblemWithSaveName(saveName, Extension) is string refusal) return Failed(refusal, LogLevel.Warning, out problem);
        try
        {
            string folder = GameFunctions.CreateDirectoryIfNotExists(GameFunctions.GetSavesDirectory());
            // Through a temporary file, as the XML saves: a crash or a full disk keeps the previous slot.
            AtomicFile.Write(Path.Combine(folder, saveName + Extension), stream => Write(world, stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed($"The legacy save \"{saveName}\" could not be written: {e.Message}", LogLevel.Warning, out problem);
        }
        Debug.Log(SavedLogLine);
        problem = "";
        return true;
    }

    /// <summary>
    /// Loads the slot <paramref name="saveName"/>. A missing file returns false quietly, with an
    /// empty <paramref name="problem"/>; a file that cannot be read returns false and logs an error.
    /// </summary>
    public static bool TryLoad(string saveName, out LegacyWorld world, out string problem)
    {
        world = null!;
        if (SaveNames.ProblemWithSaveName(saveName, Extension) is string refusal) return Failed(refusal, LogLevel.Warning, out problem);
        try
        {
            string file = Path.Combine(GameFunctions.GetSavesDirectory(), saveName + Extension);
            problem = "";
            if (!File.Exists(file)) return false;
            using var stream = GameFunctions.OpenSaveFile(file);
            world = Read(stream);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return Failed($"The legacy save \"{saveName}\" cannot be loaded: {e.Message}", LogLevel.Error, out problem);
        }
    }

    private static bool Failed(string message, LogLevel level, out string problem)
    {
        if (level == LogLevel.Error) Debug.LogError(message);
        else Debug.LogWarning(message);
        problem = message;
        return false;
    }

    /// <summary>Writes the world, ending with the message-end record; nothing after it is ever read.</summary>
    public static void Write(LegacyWorld world, Stream stream)
    {
        using var w = new NrbfRecordWriter(stream);
        int rootId = w.NewId();
        int library = w.NewId();
        w.Header(rootId);
        w.Library(library, Library);

        var rootMembers = new Member[listMembers.Length];
        for (int i = 0; i < listMembers.Length; i++)
            rootMembers[i] = new Member(listMembers[i], BinaryType.SystemClass, className: ListClass(elementClasses[i]));
        w.ClassWithMembersAndTypes(rootId, SaveDataClass, rootMembers, library);

        // An array is never written in place of a member: the list refers to it, and it follows the root object.
        List<LegacyObject>[] lists = { world.blocks, world.vehicles, world.mechanisms };
        var arrayIds = new int[lists.Length];
        for (int i = 0; i < lists.Length; i++)
        {
            arrayIds[i] = w.NewId();
            WriteList(w, lists[i].Count, elementClasses[i], arrayIds[i], library);
        }
        int vectorMetadata = 0;
        for (int i = 0; i < lists.Length; i++) WriteItems(w, lists[i], elementClasses[i], arrayIds[i], withActive: i == 2, library, ref vectorMetadata);
        w.MessageEnd();
    }

    private static void WriteList(NrbfRecordWriter w, int count, string elementClass, int arrayId, int library)
    {
        w.SystemClassWithMembersAndTypes(w.NewId(), ListClass(elementClass), new Member[]
        {
            new("_items", BinaryType.Class, className: elementClass + "[]", libraryId: library),
            new("_size", BinaryType.Primitive, PrimitiveType.Int32),
            new("_version", BinaryType.Primitive, PrimitiveType.Int32),
        });
        w.Reference(arrayId);
        w.Int32(count);
        // A list's version counts its changes; one per item added.
        w.Int32(count);
    }

    private static void WriteItems(NrbfRecordWriter w, List<LegacyObject> items, string elementClass, int arrayId, bool withActive, int library, ref int vectorMetadata)
    {
        w.ClassArray(arrayId, items.Count, elementClass, library);
        var elementMembers = new List<Member>
        {
            new("name", BinaryType.String),
            new("position", BinaryType.Class, className: VectorClass, libraryId: library),
            new("rotation", BinaryType.Class, className: VectorClass, libraryId: library),
        };
        if (withActive) elementMembers.Add(new Member("active", BinaryType.Primitive, PrimitiveType.Boolean));
        int elementMetadata = 0;
        foreach (LegacyObject item in items)
        {
            int id = w.NewId();
            if (elementMetadata == 0)
            {
                w.ClassWithMembersAndTypes(id, elementClass, elementMembers.ToArray(), library);
                elementMetadata = id;
            }
            else w.ClassWithId(id, elementMetadata);
            w.String(item.name);
            WriteVector(w, item.position, library, ref vectorMetadata);
            WriteVector(w, item.rotation, library, ref vectorMetadata);
            if (withActive) w.Boolean(item.active);
        }
    }

    private static void WriteVector(NrbfRecordWriter w, Vector3 v, int library, ref int vectorMetadata)
    {
        int id = w.NewId();
        if (vectorMetadata == 0)
        {
            w.ClassWithMembersAndTypes(id, VectorClass, new Member[]
            {
                new("x", BinaryType.Primitive, PrimitiveType.Single),
                new("y", BinaryType.Primitive, PrimitiveType.Single),
                new("z", BinaryType.Primitive, PrimitiveType.Single),
            }, library);
            vectorMetadata = id;
        }
        else w.ClassWithId(id, vectorMetadata);
        w.Single(v.x);
        w.Single(v.y);
        w.Single(v.z);
    }

    private static string ListClass(string elementClass) => $"System.Collections.Generic.List`1[[{elementClass}, {Library}]]";

    /// <summary>
    /// Reads one saved world from the stream and stops at its message-end record, whatever follows.
    /// Classes are matched by name whatever assembly the file names. Throws
    /// <see cref="InvalidDataException"/> when the stream holds no SaveData graph of the expected shape,
    /// or claims more items than its bytes can hold (checked before anything that size is made).
    /// </summary>
    public static LegacyWorld Read(Stream stream)
    {
        if (!stream.CanSeek)
        {
            var copy = new MemoryStream();
            stream.CopyTo(copy);
            copy.Position = 0;
            stream = copy;
        }
        long bytes = stream.Length - stream.Position;
        try
        {
            SerializationRecord root = NrbfDecoder.Decode(stream, leaveOpen: true);
            if (root is not ClassRecord data || data.TypeName.FullName != SaveDataClass)
                throw new InvalidDataException($"The file holds a {root.TypeName.FullName}, not a saved world.");
            var world = new LegacyWorld();
            ReadList(data.GetClassRecord(listMembers[0]), world.blocks, withActive: false, bytes);
            ReadList(data.GetClassRecord(listMembers[1]), world.vehicles, withActive: false, bytes);
            ReadList(data.GetClassRecord(listMembers[2]), world.mechanisms, withActive: true, bytes);
            return world;
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or InvalidOperationException
                                      or InvalidCastException or KeyNotFoundException or ArgumentException
                                      or EndOfStreamException or OverflowException or FormatException)
        {
            throw new InvalidDataException($"The legacy save cannot be read: {e.Message}", e);
        }
    }

    private static void ReadList(ClassRecord? list, List<LegacyObject> into, bool withActive, long fileBytes)
    {
        if (list is null) return;
        int size = list.GetInt32("_size");
        if (list.GetArrayRecord("_items") is not SZArrayRecord<SerializationRecord> items)
            throw new InvalidDataException("A list of the legacy save holds no array of objects.");
        // A run of nulls takes five bytes for any length, so the array's length alone says nothing of
        // the file's size; every item a world holds takes far more than a byte, so a longer array is no world.
        if (items.Length > fileBytes) throw new InvalidDataException($"A list of the legacy save claims {items.Length} items in a file of {fileBytes} bytes.");
        SerializationRecord?[] elements = items.GetArray();
        if (size < 0 || size > elements.Length) throw new InvalidDataException($"A list of the legacy save claims {size} of {elements.Length} items.");
        for (int i = 0; i < size; i++)
        {
            if (elements[i] is not ClassRecord element) continue;
            into.Add(new LegacyObject(
                element.GetString("name") ?? "",
                ReadVector(element.GetClassRecord("position")),
                ReadVector(element.GetClassRecord("rotation")),
                withActive && element.GetBoolean("active")));
        }
    }

    private static Vector3 ReadVector(ClassRecord? v)
        => v is null ? Vector3.zero : new Vector3(v.GetSingle("x"), v.GetSingle("y"), v.GetSingle("z"));
}
