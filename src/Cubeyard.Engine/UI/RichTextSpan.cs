using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.UI;

/// <summary>A stretch of plain text with one style, as rich-text tags gave it.</summary>
public readonly struct RichTextSpan
{
    /// <summary>First character in the plain text (tags removed).</summary>
    public readonly int start;
    public readonly int length;
    /// <summary>Set by a colour tag; otherwise the text widget's own colour applies.</summary>
    public readonly Color? color;
    public readonly bool bold;
    public readonly bool italic;
    /// <summary>Set by a size tag; otherwise the text widget's own size applies.</summary>
    public readonly float? size;

    public RichTextSpan(int start, int length, Color? color, bool bold, bool italic, float? size)
    {
        this.start = start;
        this.length = length;
        this.color = color;
        this.bold = bold;
        this.italic = italic;
        this.size = size;
    }

    public int end => start + length;
}
