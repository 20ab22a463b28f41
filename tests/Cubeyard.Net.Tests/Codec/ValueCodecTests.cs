/*
 * Tests the value encoding in both directions: what NetWriter writes must come back from NetReader
 * unchanged, and input that is cut short, overlong or invalid must end in a ProtocolException. The
 * round-trip tests write and read through the same pair, while the refusal tests mostly build
 * bytes by hand or tighten a limit. ValueBlob is checked on top of that as a list of values with a
 * count in front. The last two tests guard the cost and the kind of failure, by measuring
 * allocation and by reading random bytes.
 */
using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Tests.Codec;

public class ValueCodecTests
{
    /// <summary>
    /// Holds the edges of each kind: smallest and largest integers, NaN, empty and non-ASCII
    /// strings, and an object array with a null and a further array inside. NaN can be compared
    /// here because Equals, unlike ==, treats it as equal to itself.
    /// </summary>
    public static TheoryData<object?> Values => new()
    {
        null, true, false, (byte)200, (short)-12345, 0, -1, int.MaxValue, int.MinValue, long.MinValue, 3.5f, float.NaN, -0.25,
        "", "Привет, world", new NetVector3(1f, -2.5f, 3e9f), new NetQuaternion(0f, 0.7071f, 0f, 0.7071f),
        new[] { true, false }, new byte[] { 0, 1, 255 }, new short[] { -1, 2 }, new[] { 1, -2, 300000 }, new[] { 1L << 40 },
        new[] { 1.5f }, new[] { 2.25 }, new[] { "a", "" }, new[] { new NetVector3(1, 2, 3) }, new[] { new NetQuaternion(1, 2, 3, 4) },
        new object?[] { 1, "two", null, new object?[] { 3f, new[] { 4 } } },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_carried_type_reads_back_as_written(object? value)
    {
        var w = new NetWriter();
        w.WriteValue(value);
        var r = new NetReader(w.ToArray());
        object? back = r.ReadValue();
        // Leftover bytes would mean that writer and reader disagree on the length, which would
        // shift whatever value follows in a message.
        Assert.True(r.AtEnd);
        // The type is checked apart from the value, so a short that comes back as an int is caught
        // by name. The null case passes as null on both sides.
        Assert.Equal(value?.GetType(), back?.GetType());
        Assert.Equal(value, back);
    }

    [Fact]
    public void Tables_keep_keys_values_and_removals()
    {
        // A null value stands for a removed key, so "gone" must come back as an entry; dropping it
        // would lose the removal.
        var table = new Dictionary<string, object?> { ["GameMode"] = 2, ["PvP"] = true, ["gone"] = null, ["Name"] = "Room" };
        var w = new NetWriter();
        w.WriteTable(table);
        Dictionary<string, object?> back = new NetReader(w.ToArray()).ReadTable(16);
        Assert.Equal(table, back);
    }

    [Fact]
    public void Unsupported_types_are_refused_when_writing()
    {
        var w = new NetWriter();
        // Writing an unsupported type is the caller's mistake, hence ArgumentException and not a
        // protocol error. List<int> is refused although int[] is carried.
        Assert.Throws<ArgumentException>(() => w.WriteValue(DateTime.MinValue));
        Assert.Throws<ArgumentException>(() => w.WriteValue(new List<int>()));
    }

    /// <summary>
    /// In order: a bool that is neither 0 nor 1, an unknown tag, an int without bytes, a string
    /// claiming 10 bytes but holding one, an array count with no elements behind it, invalid UTF-8,
    /// and a number that runs on for eleven bytes.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)ValueTag.Bool, 2 })]
    [InlineData(new byte[] { 99 })]
    [InlineData(new byte[] { (byte)ValueTag.Int })]
    [InlineData(new byte[] { (byte)ValueTag.String, 10, 65 })]
    [InlineData(new byte[] { (byte)ValueTag.IntArray, 0xFF, 0xFF, 0xFF, 0x7F })]
    [InlineData(new byte[] { (byte)ValueTag.String, 2, 0xC3, 0x28 })]
    [InlineData(new byte[] { (byte)ValueTag.Int, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 })]
    public void Malformed_values_throw_protocol_errors(byte[] bytes)
    {
        Assert.Throws<ProtocolException>(() => new NetReader(bytes).ReadValue());
        // Skipping must be as strict as reading. It gets a fresh reader because the failed read
        // has already moved the other one.
        Assert.Throws<ProtocolException>(() => new NetReader(bytes).SkipValue());
    }

    [Fact]
    public void Deep_nesting_is_refused()
    {
        object? v = 1;
        // Wraps the number in one array more than the depth limit. The writer accepts this, so the
        // refusal comes from the reader.
        for (int i = 0; i < NetReader.MaxDepth + 1; i++) v = new object?[] { v };
        var w = new NetWriter();
        w.WriteValue(v);
        Assert.Throws<ProtocolException>(() => new NetReader(w.ToArray()).ReadValue());
    }

    [Fact]
    public void Strings_longer_than_the_reader_allows_are_refused()
    {
        var w = new NetWriter();
        w.WriteValue(new string('x', 100));
        // One hundred ASCII letters take 100 bytes, one over the limit.
        Assert.Throws<ProtocolException>(() => new NetReader(w.ToArray()) { maxStringBytes = 99 }.ReadValue());
    }

    [Fact]
    public void Blobs_validate_and_decode_their_values()
    {
        byte[] blob = ValueBlob.Encode(new object?[] { 1, "x", new NetVector3(1, 2, 3) });
        ValueBlob.Validate(blob, 3, 100);
        Assert.Equal(new object?[] { 1, "x", new NetVector3(1, 2, 3) }, ValueBlob.Decode(blob));
        // The blob holds three values, so a limit of two refuses what a limit of three let
        // through.
        Assert.Throws<ProtocolException>(() => ValueBlob.Validate(blob, 2, 100));
        // A blob must end exactly with its last value: one byte missing is refused, and so is one
        // extra byte.
        Assert.Throws<ProtocolException>(() => ValueBlob.Validate(blob[..^1], 3, 100));
        Assert.Throws<ProtocolException>(() => ValueBlob.Validate([.. blob, 0], 3, 100));
    }

    /// <summary>Where the decoder reads a count: each case puts a count of 65,535 in front of a few bytes.</summary>
    public static TheoryData<string> Overclaims => new() { "nested object arrays", "int array", "value list", "table", "strings", "message list", "string", "blob" };

    [Theory]
    [MemberData(nameof(Overclaims))]
    public void A_count_beyond_the_bytes_left_is_refused_before_anything_is_allocated(string where)
    {
        const uint Claimed = ushort.MaxValue;
        var w = new NetWriter();
        // The two array cases need a tag before the count, repeated down to the depth limit for
        // nested arrays. The other readers start at the count itself, so zero levels leads to a
        // bare count below.
        int levels = where switch { "nested object arrays" => NetReader.MaxDepth, "int array" => 1, _ => 0 };
        for (int i = 0; i < levels; i++)
        {
            w.WriteByte((byte)(where == "int array" ? ValueTag.IntArray : ValueTag.ObjectArray));
            w.WriteVarUInt(Claimed);
        }
        if (levels == 0) w.WriteVarUInt(Claimed);
        w.WriteBytes(new byte[8]);
        byte[] bytes = w.ToArray();
        // Limits that callers can pass are set to int.MaxValue, so only the comparison with the
        // eight bytes left can refuse the count.
        Action read = where switch
        {
            "value list" => () => ValueBlob.Decode(bytes),
            "table" => () => new NetReader(bytes).ReadTable(int.MaxValue),
            "strings" => () => new NetReader(bytes).ReadStrings(int.MaxValue),
            "message list" => () => Cubeyard.Net.Messages.MessageLimits.ReadList(new NetReader(bytes), Cubeyard.Net.Messages.StreamEntry.Read),
            "string" => () => new NetReader(bytes) { maxStringBytes = int.MaxValue }.ReadString(),
            "blob" => () => new NetReader(bytes).ReadBlob(int.MaxValue),
            _ => () => new NetReader(bytes).ReadValue(),
        };
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<ProtocolException>(read);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The allowance covers the reader and the exception. Reserving 65,535 ints would already
        // take about 256 KB, and nested arrays would multiply such a cost by their depth.
        Assert.True(allocated < 16 * 1024, $"{bytes.Length} bytes claiming {Claimed} elements allocated {allocated:N0} bytes");
    }

    [Fact]
    public void Random_bytes_never_throw_anything_but_protocol_errors()
    {
        // A fixed seed makes a failing input come up again on the next run.
        var random = new Random(7);
        for (int i = 0; i < 20_000; i++)
        {
            var bytes = new byte[random.Next(0, 40)];
            random.NextBytes(bytes);
            try
            {
                // Reads value after value until the bytes run out. Only ProtocolException is
                // caught, so an index, overflow or memory error fails the test.
                var r = new NetReader(bytes);
                while (!r.AtEnd) r.ReadValue();
            }
            catch (ProtocolException) { }
        }
    }
}
