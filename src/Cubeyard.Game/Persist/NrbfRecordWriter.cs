using System.Text;

namespace Cubeyard.Game.Persist;

/// <summary>
/// Writes the records of the .NET remoting binary format one by one. It knows the record layouts,
/// not what they describe; the caller writes member values right after each class record, in
/// member order. Strings of equal value are written once and referenced after that.
/// </summary>
internal sealed class NrbfRecordWriter : IDisposable
{
    public enum BinaryType : byte { Primitive = 0, String = 1, SystemClass = 3, Class = 4 }

    public enum PrimitiveType : byte { Boolean = 1, Int32 = 8, Single = 11 }

    /// <summary>A member's name and type; <see cref="className"/> is set for class members, <see cref="libraryId"/> for classes of a library.</summary>
    public readonly record struct Member(string name, BinaryType type, PrimitiveType primitive = default, string? className = null, int libraryId = 0);

    private enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        BinaryArray = 7,
        MemberReference = 9,
        MessageEnd = 11,
        BinaryLibrary = 12,
    }

    private readonly BinaryWriter output;
    private readonly Dictionary<string, int> writtenStrings = new(StringComparer.Ordinal);
    private int lastId;

    public NrbfRecordWriter(Stream stream) => output = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);

    /// <summary>A fresh identifier for an object or a library.</summary>
    public int NewId() => ++lastId;

    public void Header(int rootId)
    {
        Record(RecordType.SerializedStreamHeader);
        output.Write(rootId);
        output.Write(-1);
        output.Write(1);
        output.Write(0);
    }

    public void Library(int id, string name)
    {
        Record(RecordType.BinaryLibrary);
        output.Write(id);
        output.Write(name);
    }

    public void ClassWithMembersAndTypes(int id, string className, Member[] members, int libraryId)
    {
        Record(RecordType.ClassWithMembersAndTypes);
        ClassInfo(id, className, members);
        output.Write(libraryId);
    }

    public void SystemClassWithMembersAndTypes(int id, string className, Member[] members)
    {
        Record(RecordType.SystemClassWithMembersAndTypes);
        ClassInfo(id, className, members);
    }

    /// <summary>An object of a class already described by the record with id <paramref name="metadataId"/>.</summary>
    public void ClassWithId(int id, int metadataId)
    {
        Record(RecordType.ClassWithId);
        output.Write(id);
        output.Write(metadataId);
    }

    /// <summary>A one-dimensional array of objects of a library class; its elements follow.</summary>
    public void ClassArray(int id, int length, string elementClass, int libraryId)
    {
        Record(RecordType.BinaryArray);
        output.Write(id);
        output.Write((byte)0); // single-dimensional
        output.Write(1);
        output.Write(length);
        output.Write((byte)BinaryType.Class);
        output.Write(elementClass);
        output.Write(libraryId);
    }

    /// <summary>A member value that is the object with id <paramref name="id"/>, written elsewhere in the stream.</summary>
    public void Reference(int id)
    {
        Record(RecordType.MemberReference);
        output.Write(id);
    }

    /// <summary>A string member value.</summary>
    public void String(string value)
    {
        if (writtenStrings.TryGetValue(value, out int id))
        {
            Reference(id);
            return;
        }
        id = NewId();
        writtenStrings.Add(value, id);
        Record(RecordType.BinaryObjectString);
        output.Write(id);
        output.Write(value);
    }

    public void Int32(int value) => output.Write(value);

    public void Single(float value) => output.Write(value);

    public void Boolean(bool value) => output.Write(value);

    public void MessageEnd() => Record(RecordType.MessageEnd);

    public void Dispose() => output.Flush();

    private void Record(RecordType type) => output.Write((byte)type);

    private void ClassInfo(int id, string className, Member[] members)
    {
        output.Write(id);
        output.Write(className);
        output.Write(members.Length);
        foreach (Member m in members) output.Write(m.name);
        foreach (Member m in members) output.Write((byte)m.type);
        foreach (Member m in members)
        {
            switch (m.type)
            {
                case BinaryType.Primitive:
                    output.Write((byte)m.primitive);
                    break;
                case BinaryType.SystemClass:
                    output.Write(m.className!);
                    break;
                case BinaryType.Class:
                    output.Write(m.className!);
                    output.Write(m.libraryId);
                    break;
            }
        }
    }
}
