/*
 * Collects a message in one reusable buffer that NetReader can decode. Every write ends in Grow,
 * which reserves the bytes and moves the end forward; the larger writers are built from the
 * smaller ones. Only WriteValue records types, so other fields must be read back in the order they
 * were written. Callers write the fields, take the result through Span, Memory or ToArray, and
 * call Reset before the next message.
 */
using System.Buffers.Binary;
using System.Text;

namespace Cubeyard.Net.Codec;

/// <summary>
/// Appends the wire encoding to a growing buffer: variable-length integers (zigzag for signed),
/// little-endian floats, UTF-8 strings with a byte-length prefix, and tagged values.
/// </summary>
public sealed class NetWriter
{
    private byte[] buffer;
    /// <summary>
    /// Bytes in use, and the offset of the next write; whatever lies beyond it in the buffer is
    /// leftover.
    /// </summary>
    private int length;

    public NetWriter(int capacity = 256) { buffer = new byte[Math.Max(16, capacity)]; }

    public int Length => length;

    /// <summary>
    /// A view of the live buffer, not a copy: use it before the next write or Reset, which may
    /// overwrite it or move on to a new array.
    /// </summary>
    public ReadOnlySpan<byte> Span => buffer.AsSpan(0, length);

    public ReadOnlyMemory<byte> Memory => buffer.AsMemory(0, length);

    /// <summary>
    /// Keeps the array, so later messages reuse its capacity.
    /// </summary>
    public void Reset() => length = 0;

    public byte[] ToArray() => Span.ToArray();

    /// <summary>
    /// Reserves the next bytes and counts them as written at once, so the caller must fill the
    /// whole span or old bytes get sent.
    /// </summary>
    private Span<byte> Grow(int count)
    {
        // At least doubles: with 250 of 256 bytes used, asking for 12 gives 512. The span is cut
        // afterwards because resizing replaces the array.
        if (length + count > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + count));
        Span<byte> s = buffer.AsSpan(length, count);
        length += count;
        return s;
    }

    public void WriteByte(byte value) => Grow(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    /// <summary>
    /// Seven bits per byte, lowest first, with the top bit set while more follow: 300 becomes 0xAC
    /// 0x02. The largest value takes ten bytes, the most the reader accepts.
    /// </summary>
    public void WriteVarUInt(ulong value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }

    /// <summary>
    /// Zigzag puts the sign in the lowest bit, so small negatives stay short: 0, -1, 1, -2 become
    /// 0, 1, 2, 3. It serves both int and long.
    /// </summary>
    public void WriteVarInt(long value) => WriteVarUInt((ulong)((value << 1) ^ (value >> 63)));

    public void WriteShort(short value) => BinaryPrimitives.WriteInt16LittleEndian(Grow(2), value);

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Grow(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Grow(8), value);

    public void WriteString(string value)
    {
        // The prefix counts bytes, not characters: "é" counts as 2. A lone surrogate is encoded as
        // the replacement character, which the strict reader accepts.
        int bytes = Encoding.UTF8.GetByteCount(value);
        WriteVarUInt((uint)bytes);
        Encoding.UTF8.GetBytes(value, Grow(bytes));
    }

    public void WriteNullableString(string? value)
    {
        // The flag keeps null distinct from an empty string.
        WriteBool(value is not null);
        if (value is not null) WriteString(value);
    }

    /// <summary>
    /// Writes no length, so the reader must already know it.
    /// </summary>
    public void WriteBytes(ReadOnlySpan<byte> data) => data.CopyTo(Grow(data.Length));

    /// <summary>Bytes with a length prefix, read back with <see cref="NetReader.ReadBlob"/>.</summary>
    public void WriteBlob(ReadOnlySpan<byte> data)
    {
        WriteVarUInt((uint)data.Length);
        WriteBytes(data);
    }

    /// <summary>A flag, then the blob when there is one; read back with <see cref="NetReader.ReadNullableBlob"/>.</summary>
    public void WriteNullableBlob(byte[]? data)
    {
        WriteBool(data is not null);
        if (data is not null) WriteBlob(data);
    }

    public void WriteVector3(NetVector3 v)
    {
        Span<byte> s = Grow(12);
        BinaryPrimitives.WriteSingleLittleEndian(s, v.X);
        BinaryPrimitives.WriteSingleLittleEndian(s[4..], v.Y);
        BinaryPrimitives.WriteSingleLittleEndian(s[8..], v.Z);
    }

    public void WriteQuaternion(NetQuaternion q)
    {
        Span<byte> s = Grow(16);
        BinaryPrimitives.WriteSingleLittleEndian(s, q.X);
        BinaryPrimitives.WriteSingleLittleEndian(s[4..], q.Y);
        BinaryPrimitives.WriteSingleLittleEndian(s[8..], q.Z);
        BinaryPrimitives.WriteSingleLittleEndian(s[12..], q.W);
    }

    /// <summary>Writes a tagged value. Throws <see cref="ArgumentException"/> for a type the codec does not carry.</summary>
    public void WriteValue(object? value)
    {
        // A tag byte goes first and tells the reader how to decode the rest. An unsupported value
        // inside an object array throws after the array's tag and count are written, leaving a
        // partial message in the buffer.
        switch (value)
        {
            case null: WriteByte((byte)ValueTag.Null); break;
            case bool b: WriteByte((byte)ValueTag.Bool); WriteBool(b); break;
            case byte b: WriteByte((byte)ValueTag.Byte); WriteByte(b); break;
            case short s: WriteByte((byte)ValueTag.Short); WriteShort(s); break;
            case int i: WriteByte((byte)ValueTag.Int); WriteVarInt(i); break;
            case long l: WriteByte((byte)ValueTag.Long); WriteVarInt(l); break;
            case float f: WriteByte((byte)ValueTag.Float); WriteFloat(f); break;
            case double d: WriteByte((byte)ValueTag.Double); WriteDouble(d); break;
            case string s: WriteByte((byte)ValueTag.String); WriteString(s); break;
            case NetVector3 v: WriteByte((byte)ValueTag.Vector3); WriteVector3(v); break;
            case NetQuaternion q: WriteByte((byte)ValueTag.Quaternion); WriteQuaternion(q); break;
            case bool[] a: WriteArray(ValueTag.BoolArray, a, WriteBool); break;
            case byte[] a: WriteByte((byte)ValueTag.ByteArray); WriteBlob(a); break;
            case short[] a: WriteArray(ValueTag.ShortArray, a, WriteShort); break;
            // WriteVarInt takes a long and cannot serve directly as an Action<int>, so the lambda
            // widens each element.
            case int[] a: WriteArray(ValueTag.IntArray, a, x => WriteVarInt(x)); break;
            case long[] a: WriteArray(ValueTag.LongArray, a, x => WriteVarInt(x)); break;
            case float[] a: WriteArray(ValueTag.FloatArray, a, WriteFloat); break;
            case double[] a: WriteArray(ValueTag.DoubleArray, a, WriteDouble); break;
            case string[] a: WriteArray(ValueTag.StringArray, a, WriteString); break;
            case NetVector3[] a: WriteArray(ValueTag.Vector3Array, a, WriteVector3); break;
            case NetQuaternion[] a: WriteArray(ValueTag.QuaternionArray, a, WriteQuaternion); break;
            // Must stay below string[], which also matches object?[] through array covariance.
            // Elements carry their own tags and may nest; the reader refuses more than eight
            // levels.
            case object?[] a: WriteArray(ValueTag.ObjectArray, a, WriteValue); break;
            default: throw new ArgumentException($"Values of type {value.GetType().Name} cannot be sent over the network.", nameof(value));
        }
    }

    private void WriteArray<T>(ValueTag tag, T[] items, Action<T> write)
    {
        WriteByte((byte)tag);
        WriteVarUInt((uint)items.Length);
        foreach (T item in items) write(item);
    }

    /// <summary>A count followed by that many tagged values.</summary>
    public void WriteValues(IReadOnlyList<object?>? values)
    {
        // Null is sent as a count of zero, so it reads back as an empty list.
        if (values is null) { WriteVarUInt(0); return; }
        WriteVarUInt((uint)values.Count);
        for (int i = 0; i < values.Count; i++) WriteValue(values[i]);
    }

    /// <summary>A count followed by key and tagged value pairs. A null value means "remove the key".</summary>
    public void WriteTable(IReadOnlyDictionary<string, object?>? table)
    {
        if (table is null) { WriteVarUInt(0); return; }
        WriteVarUInt((uint)table.Count);
        foreach (var pair in table)
        {
            WriteString(pair.Key);
            WriteValue(pair.Value);
        }
    }

    public void WriteStrings(IReadOnlyList<string>? items)
    {
        if (items is null) { WriteVarUInt(0); return; }
        WriteVarUInt((uint)items.Count);
        foreach (string s in items) WriteString(s);
    }
}
