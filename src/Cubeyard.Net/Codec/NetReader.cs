using System.Buffers.Binary;
using System.Text;

namespace Cubeyard.Net.Codec;

/// <summary>
/// Reads what <see cref="NetWriter"/> wrote. Every read checks the bytes left and the limits given,
/// and throws <see cref="ProtocolException"/> on truncated or malformed input, never anything else.
/// </summary>
public sealed class NetReader
{
    /// <summary>Nested object arrays deeper than this are refused.</summary>
    public const int MaxDepth = 8;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private byte[] data;
    private int end;
    private int position;

    public NetReader(byte[] data) : this(data, 0, data.Length) { }

    public NetReader(byte[] data, int offset, int count)
    {
        this.data = data;
        Reset(data, offset, count);
    }

    /// <summary>Reads <paramref name="count"/> bytes of <paramref name="data"/> from <paramref name="offset"/> on, with the same limits: one reader serves message after message.</summary>
    public void Reset(byte[] data, int offset, int count)
    {
        if (offset < 0 || count < 0 || offset + count > data.Length) throw new ArgumentOutOfRangeException(nameof(count));
        this.data = data;
        position = offset;
        end = offset + count;
    }

    /// <summary>The longest string, in UTF-8 bytes, this reader accepts.</summary>
    public int maxStringBytes { get; init; } = 64 * 1024;

    /// <summary>The most elements an array or table may claim.</summary>
    public int maxElements { get; init; } = 1 << 20;

    public int Remaining => end - position;

    public int Position => position;

    public bool AtEnd => position >= end;

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > end - position) throw new ProtocolException("The message ends too early.");
        var s = new ReadOnlySpan<byte>(data, position, count);
        position += count;
        return s;
    }

    public byte ReadByte() => Take(1)[0];

    public void Skip(int count) => Take(count);

    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        _ => throw new ProtocolException("A flag is neither 0 nor 1."),
    };

    public ulong ReadVarUInt()
    {
        ulong result = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = ReadByte();
            result |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return result;
        }
        throw new ProtocolException("A number is longer than ten bytes.");
    }

    public long ReadVarLong()
    {
        ulong raw = ReadVarUInt();
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    public int ReadVarInt()
    {
        long v = ReadVarLong();
        if (v < int.MinValue || v > int.MaxValue) throw new ProtocolException("A number does not fit 32 bits.");
        return (int)v;
    }

    /// <summary>
    /// A count of elements or bytes, no larger than <paramref name="max"/> and no larger than the bytes left:
    /// every element takes at least one byte, so a short message cannot make the reader allocate for a long one.
    /// </summary>
    public int ReadCount(int max)
    {
        ulong v = ReadVarUInt();
        if (v > (ulong)max) throw new ProtocolException($"A count of {v} is over the limit of {max}.");
        if (v > (ulong)Remaining) throw new ProtocolException($"A count of {v} is more than the {Remaining} bytes left.");
        return (int)v;
    }

    /// <summary>A variable-length number that fits 16 bits, such as a sequence number (not a count: no bytes need follow).</summary>
    public ushort ReadVarUShort()
    {
        ulong v = ReadVarUInt();
        if (v > ushort.MaxValue) throw new ProtocolException($"The number {v} does not fit 16 bits.");
        return (ushort)v;
    }

    public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public string ReadString()
    {
        int count = ReadCount(maxStringBytes);
        try { return StrictUtf8.GetString(Take(count)); }
        catch (DecoderFallbackException) { throw new ProtocolException("A string is not valid UTF-8."); }
    }

    public string? ReadNullableString() => ReadBool() ? ReadString() : null;

    /// <summary>A length-prefixed run of bytes, copied out.</summary>
    public byte[] ReadBlob(int maxBytes) => Take(ReadCount(maxBytes)).ToArray();

    public byte[]? ReadNullableBlob(int maxBytes) => ReadBool() ? ReadBlob(maxBytes) : null;

    public NetVector3 ReadVector3()
    {
        ReadOnlySpan<byte> s = Take(12);
        return new NetVector3(BinaryPrimitives.ReadSingleLittleEndian(s), BinaryPrimitives.ReadSingleLittleEndian(s[4..]), BinaryPrimitives.ReadSingleLittleEndian(s[8..]));
    }

    public NetQuaternion ReadQuaternion()
    {
        ReadOnlySpan<byte> s = Take(16);
        return new NetQuaternion(BinaryPrimitives.ReadSingleLittleEndian(s), BinaryPrimitives.ReadSingleLittleEndian(s[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(s[8..]), BinaryPrimitives.ReadSingleLittleEndian(s[12..]));
    }

    public object? ReadValue() => ReadValue(0, true);

    /// <summary>Checks one encoded value without building it.</summary>
    public void SkipValue() => ReadValue(0, false);

    private object? ReadValue(int depth, bool build)
    {
        var tag = (ValueTag)ReadByte();
        switch (tag)
        {
            case ValueTag.Null: return null;
            case ValueTag.Bool: return Built(ReadBool(), build);
            case ValueTag.Byte: return Built(ReadByte(), build);
            case ValueTag.Short: return Built(ReadShort(), build);
            case ValueTag.Int: return Built(ReadVarInt(), build);
            case ValueTag.Long: return Built(ReadVarLong(), build);
            case ValueTag.Float: return Built(ReadFloat(), build);
            case ValueTag.Double: return Built(ReadDouble(), build);
            case ValueTag.String: return build ? ReadString() : SkipString();
            case ValueTag.Vector3: return Built(ReadVector3(), build);
            case ValueTag.Quaternion: return Built(ReadQuaternion(), build);
            case ValueTag.BoolArray: return ReadArray(static r => r.ReadBool(), build);
            case ValueTag.ByteArray:
                {
                    int n = ReadCount(maxElements);
                    ReadOnlySpan<byte> bytes = Take(n);
                    return build ? bytes.ToArray() : null;
                }
            case ValueTag.ShortArray: return ReadArray(static r => r.ReadShort(), build);
            case ValueTag.IntArray: return ReadArray(static r => r.ReadVarInt(), build);
            case ValueTag.LongArray: return ReadArray(static r => r.ReadVarLong(), build);
            case ValueTag.FloatArray: return ReadArray(static r => r.ReadFloat(), build);
            case ValueTag.DoubleArray: return ReadArray(static r => r.ReadDouble(), build);
            case ValueTag.StringArray: return build ? ReadArray(static r => r.ReadString(), true) : ReadArray(static r => r.SkipString(), false);
            case ValueTag.Vector3Array: return ReadArray(static r => r.ReadVector3(), build);
            case ValueTag.QuaternionArray: return ReadArray(static r => r.ReadQuaternion(), build);
            case ValueTag.ObjectArray:
                {
                    if (depth >= MaxDepth) throw new ProtocolException("Object arrays are nested too deeply.");
                    int n = ReadCount(maxElements);
                    // Grown as elements arrive: nested arrays could otherwise each claim the same bytes left.
                    List<object?>? items = build ? new List<object?>(Math.Min(n, 16)) : null;
                    for (int i = 0; i < n; i++)
                    {
                        object? v = ReadValue(depth + 1, build);
                        items?.Add(v);
                    }
                    return items?.ToArray();
                }
            default: throw new ProtocolException($"Unknown value type {(byte)tag}.");
        }
    }

    private string? SkipString()
    {
        ReadUtf8();
        return null;
    }

    /// <summary>A string's bytes, checked as <see cref="ReadString"/> checks them, without making the string.</summary>
    public ReadOnlySpan<byte> ReadUtf8()
    {
        ReadOnlySpan<byte> bytes = Take(ReadCount(maxStringBytes));
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) throw new ProtocolException("A string is not valid UTF-8.");
        return bytes;
    }

    /// <summary>A value read, boxed only when the value is being built: checking a value allocates nothing.</summary>
    private static object? Built<T>(T value, bool build) where T : struct => build ? value : null;

    // The readers are static lambdas, made once, so checking an array allocates no delegate.
    private T[]? ReadArray<T>(Func<NetReader, T> read, bool build)
    {
        int n = ReadCount(maxElements);
        T[]? items = build ? new T[n] : null;
        for (int i = 0; i < n; i++)
        {
            T v = read(this);
            if (items is not null) items[i] = v;
        }
        return items;
    }

    /// <summary>
    /// Checks, without building it, a list of at most <paramref name="maxCount"/> values that fills exactly the next
    /// <paramref name="length"/> bytes, and reads past it.
    /// </summary>
    public void SkipValueList(int length, int maxCount)
    {
        if (length < 0 || length > end - position) throw new ProtocolException("The message ends too early.");
        int outerEnd = end;
        end = position + length;
        try
        {
            int n = ReadCount(maxCount);
            for (int i = 0; i < n; i++) SkipValue();
            if (!AtEnd) throw new ProtocolException("Bytes follow the last value.");
        }
        finally { end = outerEnd; }
    }

    public object?[] ReadValues(int maxCount)
    {
        int n = ReadCount(maxCount);
        var values = new object?[n];
        for (int i = 0; i < n; i++) values[i] = ReadValue();
        return values;
    }

    public Dictionary<string, object?> ReadTable(int maxCount)
    {
        int n = ReadCount(maxCount);
        var table = new Dictionary<string, object?>(n, StringComparer.Ordinal);
        for (int i = 0; i < n; i++)
        {
            string key = ReadString();
            table[key] = ReadValue();
        }
        return table;
    }

    public string[] ReadStrings(int maxCount)
    {
        int n = ReadCount(maxCount);
        var items = new string[n];
        for (int i = 0; i < n; i++) items[i] = ReadString();
        return items;
    }
}
