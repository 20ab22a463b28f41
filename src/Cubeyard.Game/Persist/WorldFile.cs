using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Game.Persist;

/// <summary>
/// Writes and reads the XML world file: a root element named by the map text, then one element
/// per object with the attributes Px, Py, Pz, Rx, Ry, Rz and the optional T, Text, Color, LRy, in
/// that order. No XML declaration. Numbers use the invariant culture. Reading streams the file
/// and never processes a document type declaration, so a file can reach neither the network nor
/// the disk and cannot expand entities. A file may declare any encoding the platform knows,
/// code pages included; a byte the declared encoding has no character for makes it malformed.
/// </summary>
public static class WorldFile
{
    static WorldFile()
    {
        // Single-byte code pages (windows-1252, KOI8-R, ISO-8859-2 and the rest) ship with the platform but are off until registered.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
    }

    private static readonly XmlReaderSettings readerSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreWhitespace = true,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        CloseInput = false,
    };

    /// <summary>
    /// Writes the world to the stream. An object whose element name is not a valid XML name could
    /// never be loaded again: it is left out with a warning rather than failing the whole save.
    /// Sign text loses the characters XML cannot carry.
    /// </summary>
    public static void Write(SavedWorld world, Stream stream)
    {
        int leftOut = 0;
        bool hadChildren = false;
        using (var writer = new WorldFileWriter(stream))
        {
            writer.StartRoot(world.map);
            foreach (SavedObject saved in world.objects)
            {
                if (!IsElementName(saved.elementName))
                {
                    leftOut++;
                    continue;
                }
                writer.StartChild(saved.elementName, first: !hadChildren);
                hadChildren = true;
                writer.Attribute("Px"u8, saved.position.x);
                writer.Attribute("Py"u8, saved.position.y);
                writer.Attribute("Pz"u8, saved.position.z);
                writer.Attribute("Rx"u8, saved.eulerAngles.x);
                writer.Attribute("Ry"u8, saved.eulerAngles.y);
                writer.Attribute("Rz"u8, saved.eulerAngles.z);
                if (saved.texture is int texture) writer.Attribute("T"u8, texture);
                if (saved.signText is string text) writer.Attribute("Text"u8, XmlCharactersOnly(text));
                if (saved.signColor is int color) writer.Attribute("Color"u8, color);
                if (saved.animalHeading is float heading) writer.Attribute("LRy"u8, heading);
                writer.EndChild();
            }
            writer.EndRoot(world.map, hadChildren);
        }
        if (leftOut > 0) Debug.LogWarning($"{leftOut} objects were not saved: their names cannot be element names.");
    }

    /// <summary>
    /// Reads a whole world file. A missing or malformed attribute reads as 0 or empty; anything
    /// that is not a child element of the root (text, comments, deeper elements) is ignored.
    /// Throws <see cref="XmlException"/> when the file is not well-formed XML or declares a document type,
    /// so a damaged file yields no objects at all.
    /// </summary>
    public static SavedWorld Read(Stream stream)
    {
        long length = stream.CanSeek ? stream.Length - stream.Position : -1;
        if (length is < 0 or > MostReadAtOnce) return ReadXml(stream);
        // Not from the shared pool, which would keep a large world's file in memory as long as the game runs.
        byte[] bytes = GC.AllocateUninitializedArray<byte>((int)length);
        int read = stream.ReadAtLeast(bytes.AsSpan(0, (int)length), (int)length, throwOnEndOfStream: false);
        // The plain form the game writes is read straight from the bytes; anything else goes through the XML reader.
        if (WorldFileFastReader.TryRead(bytes.AsSpan(0, read), ExpectedObjects(read), out SavedWorld world)) return world;
        return ReadXml(new MemoryStream(bytes, 0, read, writable: false));
    }

    /// <summary>Files up to this size are read into memory whole; larger ones stream through the XML reader.</summary>
    private const long MostReadAtOnce = 256L * 1024 * 1024;

    /// <summary>Reads the file with the XML reader alone; <see cref="Read"/> gives the same world, faster for the files the game writes.</summary>
    internal static SavedWorld ReadXml(Stream stream)
    {
        int expected = stream.CanSeek ? ExpectedObjects(stream.Length - stream.Position) : 0;
        return ReadWith(stream, reader =>
        {
            string map = ReadRoot(reader);
            var objects = new List<SavedObject>(expected);
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.Element && reader.Depth == 1) objects.Add(ReadObject(reader));
            }
            return new SavedWorld(map, objects);
        });
    }

    /// <summary>A guess at the number of objects in so many bytes of a file, so the list rarely grows while it fills.</summary>
    private static int ExpectedObjects(long bytes) => (int)Math.Min(1 << 20, Math.Max(0, bytes) / 64);

    /// <summary>
    /// The root element's name, after checking that the whole file is well-formed (so a file that
    /// lists can also load). Throws <see cref="XmlException"/> as <see cref="Read"/> does.
    /// </summary>
    public static string ReadMap(Stream stream)
        => ReadWith(stream, reader =>
        {
            string map = ReadRoot(reader);
            while (reader.Read()) { }
            return map;
        });

    /// <summary>
    /// Runs <paramref name="read"/> over an XML reader of the stream. A file that declares an encoding
    /// other than UTF-8 or UTF-16 is decoded strictly in that encoding, so a byte it has no character
    /// for (a byte above 127 in a US-ASCII file) makes the file malformed instead of reading as "?".
    /// </summary>
    private static T ReadWith<T>(Stream stream, Func<XmlReader, T> read)
    {
        try
        {
            Encoding? declared = DeclaredEncoding(stream);
            using XmlReader reader = declared is null
                ? XmlReader.Create(stream, readerSettings)
                : XmlReader.Create(new StreamReader(stream, declared, detectEncodingFromByteOrderMarks: false, bufferSize: 4096, leaveOpen: true), readerSettings);
            return read(reader);
        }
        catch (DecoderFallbackException e)
        {
            throw new XmlException($"The file holds bytes that are no text in its declared encoding: {e.Message}", e);
        }
    }

    /// <summary>The longest declaration looked at; a real one is well under a hundred bytes.</summary>
    private const int MostDeclarationBytes = 256;

    private static readonly Regex encodingDeclaration = new(
        @"^<\?xml\s[^?]*?\bencoding\s*=\s*(?:""([A-Za-z][A-Za-z0-9._-]*)""|'([A-Za-z][A-Za-z0-9._-]*)')",
        RegexOptions.CultureInvariant);

    /// <summary>
    /// The encoding a seekable stream declares at its very start, set to refuse bytes it cannot
    /// decode, or null when the file starts with a byte order mark, declares no encoding, or
    /// declares UTF-8 or UTF-16 (which the XML reader already decodes strictly). The stream is
    /// left where it was. Throws <see cref="XmlException"/> for an encoding the platform does not know.
    /// </summary>
    private static Encoding? DeclaredEncoding(Stream stream)
    {
        if (!stream.CanSeek) return null;
        long start = stream.Position;
        Span<byte> head = stackalloc byte[MostDeclarationBytes];
        int length = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        stream.Position = start;
        head = head[..length];
        if (!head.StartsWith("<?xml"u8)) return null;
        int end = head.IndexOf("?>"u8);
        if (end < 0) return null;
        var match = encodingDeclaration.Match(Encoding.ASCII.GetString(head[..end]));
        if (!match.Success) return null;
        string name = match.Groups[1].Success ? match.Groups[1].Value : match.Groups[2].Value;
        Encoding encoding;
        try
        {
            encoding = Encoding.GetEncoding(name, EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
        }
        catch (ArgumentException e)
        {
            throw new XmlException($"System does not support '{name}' encoding.", e);
        }
        return encoding is UTF8Encoding or UnicodeEncoding or UTF32Encoding ? null : encoding;
    }

    private static string ReadRoot(XmlReader reader)
    {
        if (reader.MoveToContent() != XmlNodeType.Element) throw new XmlException("The file holds no root element.");
        return reader.Name;
    }

    private static SavedObject ReadObject(XmlReader reader)
    {
        string name = reader.Name;
        Vector3 position = default, euler = default;
        int? texture = null, color = null;
        string? text = null;
        float? heading = null;
        if (reader.MoveToFirstAttribute())
        {
            do
            {
                switch (reader.Name)
                {
                    case "Px": position.x = ParseFloat(reader.Value); break;
                    case "Py": position.y = ParseFloat(reader.Value); break;
                    case "Pz": position.z = ParseFloat(reader.Value); break;
                    case "Rx": euler.x = ParseFloat(reader.Value); break;
                    case "Ry": euler.y = ParseFloat(reader.Value); break;
                    case "Rz": euler.z = ParseFloat(reader.Value); break;
                    case "T": texture = ParseInt(reader.Value); break;
                    case "Text": text = reader.Value; break;
                    case "Color": color = ParseInt(reader.Value); break;
                    case "LRy": heading = ParseFloat(reader.Value); break;
                }
            }
            while (reader.MoveToNextAttribute());
            reader.MoveToElement();
        }
        return new SavedObject(name, position, euler) { texture = texture, signText = text, signColor = color, animalHeading = heading };
    }

    /// <summary>A number in the file, or 0 when it is not a finite number.</summary>
    internal static float ParseFloat(ReadOnlySpan<char> text)
    {
        if (TryParseWholeNumber(text, out int whole)) return whole;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value)) return value;
        // Older builds wrote numbers in the device's culture; a comma is only ever a decimal separator there.
        if (text.Contains(',') && !text.Contains('.'))
        {
            Span<char> dotted = text.Length <= 64 ? stackalloc char[text.Length] : new char[text.Length];
            text.Replace(dotted, ',', '.');
            if (float.TryParse(dotted, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value)) return value;
        }
        return 0f;
    }

    /// <summary>Most numbers in a world are small whole numbers: read those without the general parser.</summary>
    private static bool TryParseWholeNumber(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        int i = text.Length > 0 && text[0] == '-' ? 1 : 0;
        if (text.Length == i || text.Length - i > 7) return false;
        for (; i < text.Length; i++)
        {
            int digit = text[i] - '0';
            if ((uint)digit > 9) return false;
            value = value * 10 + digit;
        }
        if (text[0] == '-')
        {
            // "-0" is the float -0, which an int cannot hold.
            if (value == 0) return false;
            value = -value;
        }
        return true;
    }

    internal static int ParseInt(ReadOnlySpan<char> text)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;

    private static bool IsElementName(string name)
    {
        if (name.Length == 0 || !XmlConvert.IsStartNCNameChar(name[0])) return false;
        foreach (char c in name)
            if (!XmlConvert.IsNCNameChar(c)) return false;
        return true;
    }

    /// <summary>The text without the characters XML 1.0 cannot carry (control characters, lone surrogates), which would make the file unreadable.</summary>
    internal static string XmlCharactersOnly(string text)
    {
        int firstBad = FirstNonXmlCharacter(text, 0);
        if (firstBad < 0) return text;
        var kept = new StringBuilder(text.Length);
        int start = 0;
        while (firstBad >= 0)
        {
            kept.Append(text, start, firstBad - start);
            start = firstBad + 1;
            firstBad = FirstNonXmlCharacter(text, start);
        }
        kept.Append(text, start, text.Length - start);
        return kept.ToString();
    }

    private static int FirstNonXmlCharacter(string text, int from)
    {
        for (int i = from; i < text.Length; i++)
        {
            char c = text[i];
            if (XmlConvert.IsXmlChar(c)) continue;
            if (i + 1 < text.Length && XmlConvert.IsXmlSurrogatePair(text[i + 1], c))
            {
                i++;
                continue;
            }
            return i;
        }
        return -1;
    }
}
