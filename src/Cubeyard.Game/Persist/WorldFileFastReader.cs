using System.Text;
using System.Xml;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Game.Persist;

/// <summary>
/// Reads a world file straight from its bytes when it keeps to the plain form the game writes: a root
/// element without attributes holding empty child elements whose attributes are in double quotes with
/// no character references, ASCII names and values (sign text may be any UTF-8 XML text but tabs and line breaks), whitespace
/// between them and nothing else. Such a file reads exactly as the XML reader reads it, without a
/// string per number. Anything else (a declaration, a comment, a reference, a nested element, a
/// duplicate attribute, an <c>xmlns</c> attribute, a name longer than <see cref="MaxNameLength"/>,
/// a damaged file) is declined, and the caller reads the file with the XML reader, which also
/// decides what is malformed.
/// </summary>
internal ref struct WorldFileFastReader
{
    /// <summary>The longest element or attribute name read here; the game's names are a few dozen characters, longer ones go to the XML reader.</summary>
    public const int MaxNameLength = 128;

    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> file;
    private int at;

    private WorldFileFastReader(ReadOnlySpan<byte> file)
    {
        this.file = file;
        at = 0;
    }

    /// <summary>The world in <paramref name="file"/>, or false when the file is not in the plain form.</summary>
    public static bool TryRead(ReadOnlySpan<byte> file, int expectedObjects, out SavedWorld world)
    {
        world = null!;
        var reader = new WorldFileFastReader(file);
        return reader.Read(expectedObjects, ref world);
    }

    private bool Read(int expectedObjects, ref SavedWorld world)
    {
        SkipWhitespace();
        if (!Take((byte)'<')) return false;
        ReadOnlySpan<byte> rootName = Name();
        if (rootName.IsEmpty) return false;
        string map = Encoding.ASCII.GetString(rootName);
        SkipWhitespace();
        var objects = new List<SavedObject>(expectedObjects);
        if (Take((byte)'/'))
        {
            if (!Take((byte)'>')) return false;
        }
        else
        {
            if (!Take((byte)'>')) return false;
            var names = new Dictionary<string, string>(StringComparer.Ordinal).GetAlternateLookup<ReadOnlySpan<char>>();
            while (true)
            {
                SkipWhitespace();
                if (!Take((byte)'<')) return false;
                if (Take((byte)'/'))
                {
                    if (!Name().SequenceEqual(rootName)) return false;
                    SkipWhitespace();
                    if (!Take((byte)'>')) return false;
                    break;
                }
                if (!Child(names, out SavedObject saved)) return false;
                objects.Add(saved);
            }
        }
        SkipWhitespace();
        if (at != file.Length) return false;
        world = new SavedWorld(map, objects);
        return true;
    }

    private bool Child(Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> names, out SavedObject saved)
    {
        saved = default;
        ReadOnlySpan<byte> name = Name();
        if (name.IsEmpty) return false;
        Span<char> chars = stackalloc char[MaxNameLength];
        chars = chars[..name.Length];
        for (int i = 0; i < name.Length; i++) chars[i] = (char)name[i];
        if (!names.TryGetValue(chars, out string? elementName))
        {
            elementName = new string(chars);
            names[elementName] = elementName;
        }

        Vector3 position = default, euler = default;
        int? texture = null, color = null;
        string? text = null;
        float? heading = null;
        // Up to 16 attributes are told apart for duplicates, which make the file malformed; more go to the XML reader.
        Span<Range> seen = stackalloc Range[16];
        int attributes = 0;
        Span<char> digits = stackalloc char[64];
        while (true)
        {
            bool spaced = SkipWhitespace();
            if (Take((byte)'/')) return Take((byte)'>') && Finish(out saved);
            if (!spaced || attributes == seen.Length) return false;
            int nameStart = at;
            ReadOnlySpan<byte> attribute = Name();
            if (attribute.IsEmpty || !Take((byte)'=') || !Take((byte)'"')) return false;
            // A namespace declaration is checked by the XML reader (some values make the file malformed), so it decides.
            if (attribute.SequenceEqual("xmlns"u8)) return false;
            for (int i = 0; i < attributes; i++)
                if (file[seen[i]].SequenceEqual(attribute)) return false;
            seen[attributes++] = nameStart..(nameStart + attribute.Length);
            int valueStart = at;
            bool ascii = true;
            while (at < file.Length && file[at] != '"')
            {
                byte b = file[at];
                if (b < 0x20 || b == '<' || b == '&') return false;
                if (b >= 0x80) ascii = false;
                at++;
            }
            if (at == file.Length) return false;
            ReadOnlySpan<byte> value = file[valueStart..at];
            at++;
            if (attribute.SequenceEqual("Text"u8))
            {
                if (!TryText(value, ascii, out text)) return false;
                continue;
            }
            // Every other value is read as a number or not at all; past ASCII it is left to the XML reader.
            if (!ascii) return false;
            Span<char> number = digits[..Math.Min(value.Length, digits.Length)];
            bool fits = value.Length <= number.Length;
            if (fits) for (int i = 0; i < value.Length; i++) number[i] = (char)value[i];
            if (attribute.SequenceEqual("Px"u8)) position.x = Float(value, number, fits);
            else if (attribute.SequenceEqual("Py"u8)) position.y = Float(value, number, fits);
            else if (attribute.SequenceEqual("Pz"u8)) position.z = Float(value, number, fits);
            else if (attribute.SequenceEqual("Rx"u8)) euler.x = Float(value, number, fits);
            else if (attribute.SequenceEqual("Ry"u8)) euler.y = Float(value, number, fits);
            else if (attribute.SequenceEqual("Rz"u8)) euler.z = Float(value, number, fits);
            else if (attribute.SequenceEqual("T"u8)) texture = Int(value, number, fits);
            else if (attribute.SequenceEqual("Color"u8)) color = Int(value, number, fits);
            else if (attribute.SequenceEqual("LRy"u8)) heading = Float(value, number, fits);
        }

        bool Finish(out SavedObject result)
        {
            result = new SavedObject(elementName, position, euler) { texture = texture, signText = text, signColor = color, animalHeading = heading };
            return true;
        }
    }

    private static float Float(ReadOnlySpan<byte> value, Span<char> number, bool fits)
        => WorldFile.ParseFloat(fits ? number[..value.Length] : Encoding.Latin1.GetString(value));

    private static int Int(ReadOnlySpan<byte> value, Span<char> number, bool fits)
        => WorldFile.ParseInt(fits ? number[..value.Length] : Encoding.Latin1.GetString(value));

    /// <summary>Sign text as the XML reader gives it; false for bytes that are not UTF-8 or characters XML does not allow.</summary>
    private static bool TryText(ReadOnlySpan<byte> value, bool ascii, out string? text)
    {
        text = null;
        if (ascii)
        {
            text = Encoding.ASCII.GetString(value);
            return true;
        }
        try
        {
            text = strictUtf8.GetString(value);
            XmlConvert.VerifyXmlChars(text);
            return true;
        }
        catch (Exception e) when (e is DecoderFallbackException or XmlException)
        {
            return false;
        }
    }

    /// <summary>An ASCII XML name without a colon, at most <see cref="MaxNameLength"/> long, or empty when none starts here (the caller then declines the file).</summary>
    private ReadOnlySpan<byte> Name()
    {
        int start = at;
        if (at == file.Length || !IsNameStart(file[at])) return default;
        at++;
        while (at < file.Length && (IsNameStart(file[at]) || file[at] is (byte)'-' or (byte)'.' or >= (byte)'0' and <= (byte)'9')) at++;
        // A name that runs on into bytes past ASCII (or a colon) is left to the XML reader.
        if (at < file.Length && (file[at] >= 0x80 || file[at] == ':')) return default;
        if (at - start > MaxNameLength) return default;
        return file[start..at];
    }

    private static bool IsNameStart(byte b) => b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or (byte)'_';

    private bool SkipWhitespace()
    {
        int start = at;
        while (at < file.Length && file[at] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t') at++;
        return at > start;
    }

    private bool Take(byte b)
    {
        if (at == file.Length || file[at] != b) return false;
        at++;
        return true;
    }
}
