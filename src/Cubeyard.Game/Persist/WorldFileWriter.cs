using System.Globalization;
using System.Text;
using System.Xml;

namespace Cubeyard.Game.Persist;

/// <summary>
/// Writes world file XML straight to UTF-8: the same bytes the platform's XML writer produces for
/// this document (two-space indent, "\n" line breaks, attribute values escaped as it escapes
/// them), several times faster, since a world may hold a hundred thousand elements.
/// </summary>
internal sealed class WorldFileWriter : IDisposable
{
    private readonly Stream output;
    private readonly byte[] buffer = new byte[64 * 1024];
    private int used;

    public WorldFileWriter(Stream output) => this.output = output;

    public void StartRoot(string name)
    {
        Ascii("<"u8);
        Name(name);
    }

    /// <summary>Closes the root: an empty one closes itself, otherwise its end tag follows the last child.</summary>
    public void EndRoot(string name, bool hadChildren)
    {
        if (!hadChildren)
        {
            Ascii(" />"u8);
            return;
        }
        Ascii("\n</"u8);
        Name(name);
        Ascii(">"u8);
    }

    public void StartChild(string name, bool first)
    {
        Ascii(first ? ">\n  <"u8 : "\n  <"u8);
        Name(name);
    }

    public void EndChild() => Ascii(" />"u8);

    public void Attribute(ReadOnlySpan<byte> asciiName, float value)
    {
        StartAttribute(asciiName);
        Reserve(32);
        int written;
        // Grid positions and right-angle rotations are whole numbers, whose text is the same as an
        // int's and much quicker to make; -0 keeps its sign through the float path.
        if (value is > -1e7f and < 1e7f && value == (int)value && !(value == 0f && float.IsNegative(value)))
            ((int)value).TryFormat(buffer.AsSpan(used), out written, default, CultureInfo.InvariantCulture);
        else
            value.TryFormat(buffer.AsSpan(used), out written, default, CultureInfo.InvariantCulture);
        used += written;
        Ascii("\""u8);
    }

    public void Attribute(ReadOnlySpan<byte> asciiName, int value)
    {
        StartAttribute(asciiName);
        Reserve(16);
        value.TryFormat(buffer.AsSpan(used), out int written, default, CultureInfo.InvariantCulture);
        used += written;
        Ascii("\""u8);
    }

    /// <summary>A text attribute. The text must hold only characters XML can carry.</summary>
    public void Attribute(ReadOnlySpan<byte> asciiName, string value)
    {
        StartAttribute(asciiName);
        int start = 0;
        for (int i = 0; i < value.Length; i++)
        {
            ReadOnlySpan<byte> escaped = value[i] switch
            {
                '&' => "&amp;"u8,
                '<' => "&lt;"u8,
                '>' => "&gt;"u8,
                '"' => "&quot;"u8,
                '\t' => "&#x9;"u8,
                '\n' => "&#xA;"u8,
                '\r' => "&#xD;"u8,
                _ => default,
            };
            if (escaped.IsEmpty) continue;
            Text(value.AsSpan(start, i - start));
            Ascii(escaped);
            start = i + 1;
        }
        Text(value.AsSpan(start));
        Ascii("\""u8);
    }

    public void Dispose()
    {
        output.Write(buffer, 0, used);
        used = 0;
        output.Flush();
    }

    private void StartAttribute(ReadOnlySpan<byte> asciiName)
    {
        Ascii(" "u8);
        Ascii(asciiName);
        Ascii("=\""u8);
    }

    /// <summary>An element name; callers check it is a valid one (<see cref="XmlConvert.IsNCNameChar"/>).</summary>
    private void Name(string name) => Text(name);

    private void Text(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) return;
        int most = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (most > buffer.Length)
        {
            Flush();
            output.Write(Encoding.UTF8.GetBytes(text.ToArray()));
            return;
        }
        Reserve(most);
        used += Encoding.UTF8.GetBytes(text, buffer.AsSpan(used));
    }

    private void Ascii(ReadOnlySpan<byte> bytes)
    {
        Reserve(bytes.Length);
        bytes.CopyTo(buffer.AsSpan(used));
        used += bytes.Length;
    }

    private void Reserve(int bytes)
    {
        if (used + bytes > buffer.Length) Flush();
    }

    private void Flush()
    {
        output.Write(buffer, 0, used);
        used = 0;
    }
}
