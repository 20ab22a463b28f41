namespace Cubeyard.Net.Codec;

/// <summary>
/// A list of values kept in its encoded form (call arguments, instantiation data, stream values),
/// so the service can check, store and relay it without building the values.
/// </summary>
public static class ValueBlob
{
    /// <summary>The encoding of an empty list.</summary>
    public static readonly byte[] Empty = { 0 };

    public static byte[] Encode(IReadOnlyList<object?>? values)
    {
        if (values is null || values.Count == 0) return Empty;
        var w = new NetWriter(64);
        w.WriteValues(values);
        return w.ToArray();
    }

    public static object?[] Decode(byte[] blob)
    {
        var r = new NetReader(blob);
        object?[] values = r.ReadValues(int.MaxValue);
        if (!r.AtEnd) throw new ProtocolException("Bytes follow the last value.");
        return values;
    }

    /// <summary>Throws <see cref="ProtocolException"/> unless the bytes are a well-formed list of at most <paramref name="maxCount"/> values.</summary>
    public static void Validate(byte[] blob, int maxCount, int maxStringBytes)
    {
        var r = new NetReader(blob) { maxStringBytes = maxStringBytes };
        r.SkipValueList(blob.Length, maxCount);
    }
}
