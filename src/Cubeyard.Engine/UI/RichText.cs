using System.Globalization;
using System.Text;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.UI;

/// <summary>
/// Reads the tags of rich text: <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;size=n&gt;</c> and
/// <c>&lt;color=name&gt;</c>, <c>&lt;color=#rrggbb&gt;</c> or <c>&lt;color=#rrggbbaa&gt;</c>, each
/// closed by its closing tag. Tags nest; a closing tag ends the innermost open tag of its kind, a
/// tag left open runs to the end, and a closing tag with nothing open is dropped. Anything that is
/// not a well-formed known tag (an unknown name, a colour that does not parse) stays as text.
/// </summary>
public static class RichText
{
    private enum Kind { Bold, Italic, Color, Size }

    /// <summary>The text without its tags, and the spans that style it, in order, covering it end to end.</summary>
    public static string Parse(string markup, List<RichTextSpan> spans)
    {
        spans.Clear();
        if (string.IsNullOrEmpty(markup))
        {
            return "";
        }
        if (markup.IndexOf('<') < 0)
        {
            spans.Add(new RichTextSpan(0, markup.Length, null, false, false, null));
            return markup;
        }

        var plain = new StringBuilder(markup.Length);
        var colors = new List<Color>();
        var sizes = new List<float>();
        int bold = 0, italic = 0;
        int spanStart = 0;

        void Cut()
        {
            if (plain.Length > spanStart)
                spans.Add(new RichTextSpan(spanStart, plain.Length - spanStart, colors.Count > 0 ? colors[^1] : null, bold > 0, italic > 0, sizes.Count > 0 ? sizes[^1] : null));
            spanStart = plain.Length;
        }

        int i = 0;
        while (i < markup.Length)
        {
            char c = markup[i];
            int close = c == '<' ? markup.IndexOf('>', i + 1) : -1;
            if (close < 0 || !TryTag(markup.AsSpan(i + 1, close - i - 1), out Kind kind, out bool closing, out Color color, out float size))
            {
                plain.Append(c);
                i++;
                continue;
            }

            Cut();
            switch (kind)
            {
                case Kind.Bold: bold = Math.Max(0, bold + (closing ? -1 : 1)); break;
                case Kind.Italic: italic = Math.Max(0, italic + (closing ? -1 : 1)); break;
                case Kind.Color:
                    if (!closing) colors.Add(color);
                    else if (colors.Count > 0) colors.RemoveAt(colors.Count - 1);
                    break;
                case Kind.Size:
                    if (!closing) sizes.Add(size);
                    else if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1);
                    break;
            }
            i = close + 1;
        }
        Cut();
        return plain.ToString();
    }

    /// <summary>The text without any well-formed tags.</summary>
    public static string Strip(string markup) => Parse(markup, new List<RichTextSpan>());

    private static bool TryTag(ReadOnlySpan<char> tag, out Kind kind, out bool closing, out Color color, out float size)
    {
        kind = default;
        color = default;
        size = 0f;
        closing = tag.Length > 0 && tag[0] == '/';
        if (closing) tag = tag[1..];

        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { kind = Kind.Bold; return true; }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { kind = Kind.Italic; return true; }
        if (closing)
        {
            if (tag.Equals("color", StringComparison.OrdinalIgnoreCase)) { kind = Kind.Color; return true; }
            if (tag.Equals("size", StringComparison.OrdinalIgnoreCase)) { kind = Kind.Size; return true; }
            return false;
        }

        int eq = tag.IndexOf('=');
        if (eq < 0) return false;
        ReadOnlySpan<char> name = tag[..eq].Trim();
        ReadOnlySpan<char> value = Unquote(tag[(eq + 1)..].Trim());
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            kind = Kind.Color;
            return Color.TryParse(value.ToString(), out color);
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            kind = Kind.Size;
            return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0f && size < 1000f;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
        => v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}
