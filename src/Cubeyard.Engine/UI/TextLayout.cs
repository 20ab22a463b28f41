using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.UI;

/// <summary>
/// Text broken into lines and styled runs inside a rectangle, measured with a font's metrics.
/// Positions are from the rectangle's top left corner, x right and y down, already aligned. The
/// window draws the runs as they are; input fields place the caret and map clicks to characters
/// with the same numbers, so what is drawn and what is hit agree.
/// </summary>
public sealed class TextLayout
{
    public struct Line
    {
        /// <summary>Characters of the plain text on this line, trailing spaces included, the line break excluded.</summary>
        public int start, length;
        public float x, top, height, baseline;
        /// <summary>Width without trailing spaces.</summary>
        public float width;
        public int firstRun, runCount;
    }

    public struct Run
    {
        public int start, length;
        public float x, width, size;
        public Color? color;
        public bool bold, italic;
        public int line;
    }

    private readonly List<Line> lines = new();
    private readonly List<Run> runs = new();
    private readonly List<RichTextSpan> spans = new();
    private float[] advances = new float[16];
    private float[] offsets = new float[17];

    /// <summary>The text as drawn: rich-text tags removed.</summary>
    public string text { get; private set; } = "";
    public IReadOnlyList<Line> lineList => lines;
    public IReadOnlyList<Run> runList => runs;
    /// <summary>The widest line.</summary>
    public float width { get; private set; }
    /// <summary>All lines, visible or not.</summary>
    public float height { get; private set; }
    /// <summary>Lines that fit the rectangle when text is truncated (at least one); all lines otherwise.</summary>
    public int visibleLineCount { get; private set; }

    /// <summary>How a text is set: the widget's own style before rich-text tags.</summary>
    public readonly record struct Settings(float fontSize, bool bold, bool italic, float lineSpacing, bool richText, bool wrap, bool truncate, TextAnchor alignment);

    public void Build(string source, Settings settings, float rectWidth, float rectHeight, IFontMetrics metrics)
    {
        source ??= "";
        string plain;
        if (settings.richText) plain = RichText.Parse(source, spans);
        else
        {
            plain = source;
            spans.Clear();
            if (plain.Length > 0) spans.Add(new RichTextSpan(0, plain.Length, null, false, false, null));
        }
        text = plain;
        lines.Clear();
        runs.Clear();
        int n = plain.Length;
        if (advances.Length < n) advances = new float[Math.Max(n, advances.Length * 2)];
        if (offsets.Length < n + 1) offsets = new float[Math.Max(n + 1, offsets.Length * 2)];

        int span = 0;
        for (int i = 0; i < n; i++)
        {
            while (span < spans.Count - 1 && i >= spans[span].end) span++;
            char c = plain[i];
            advances[i] = c is '\n' or '\r' ? 0f : metrics.GetAdvance(c, SizeOf(span, settings), BoldOf(span, settings));
        }

        BreakLines(plain, settings.wrap ? rectWidth : float.PositiveInfinity);
        MakeRuns(settings, metrics);
        Align(settings, rectWidth, rectHeight);
    }

    private void BreakLines(string plain, float maxWidth)
    {
        int n = plain.Length, lineStart = 0, breakAfter = -1;
        float x = 0f;
        for (int i = 0; i < n; i++)
        {
            char c = plain[i];
            if (c == '\n')
            {
                AddLine(lineStart, i);
                lineStart = i + 1;
                x = 0f;
                breakAfter = -1;
                continue;
            }
            float adv = advances[i];
            if (c != ' ' && x + adv > maxWidth + 0.01f && i > lineStart)
            {
                if (breakAfter >= lineStart)
                {
                    AddLine(lineStart, breakAfter + 1);
                    lineStart = breakAfter + 1;
                }
                else
                {
                    AddLine(lineStart, i);
                    lineStart = i;
                }
                breakAfter = -1;
                x = 0f;
                for (int k = lineStart; k < i; k++) x += advances[k];
            }
            x += adv;
            if (c is ' ' or '-') breakAfter = i;
        }
        AddLine(lineStart, n);
    }

    private void AddLine(int start, int end) => lines.Add(new Line { start = start, length = end - start });

    private void MakeRuns(Settings settings, IFontMetrics metrics)
    {
        float top = 0f;
        for (int li = 0; li < lines.Count; li++)
        {
            Line line = lines[li];
            int end = line.start + line.length;
            line.firstRun = runs.Count;
            float maxSize = 0f, acc = 0f, inked = 0f;
            int span = FindSpan(line.start);
            int i = line.start;
            while (i < end)
            {
                while (span < spans.Count - 1 && i >= spans[span].end) span++;
                int runEnd = Math.Min(end, span < spans.Count ? spans[span].end : end);
                if (runEnd <= i) runEnd = end;
                var run = new Run
                {
                    start = i, length = runEnd - i, x = acc, line = li,
                    size = SizeOf(span, settings), bold = BoldOf(span, settings), italic = ItalicOf(span, settings),
                    color = span < spans.Count ? spans[span].color : null,
                };
                for (int k = i; k < runEnd; k++)
                {
                    offsets[k] = acc;
                    acc += advances[k];
                    if (text[k] != ' ') inked = acc;
                }
                run.width = acc - run.x;
                maxSize = MathF.Max(maxSize, run.size);
                runs.Add(run);
                i = runEnd;
            }
            // The break after a line (or the end of the text) sits where the line ends.
            offsets[end] = acc;
            if (maxSize <= 0f) maxSize = SizeOf(FindSpan(line.start), settings);
            line.runCount = runs.Count - line.firstRun;
            line.width = inked;
            line.top = top;
            line.height = metrics.GetLineHeight(maxSize);
            line.baseline = top + metrics.GetAscent(maxSize);
            top += line.height * settings.lineSpacing;
            lines[li] = line;
        }
    }

    private void Align(Settings settings, float rectWidth, float rectHeight)
    {
        float widest = 0f;
        foreach (Line l in lines) widest = MathF.Max(widest, l.width);
        width = widest;
        Line last = lines[^1];
        height = last.top + last.height;

        int visible = lines.Count;
        if (settings.truncate)
        {
            visible = 0;
            while (visible < lines.Count && lines[visible].top + lines[visible].height <= rectHeight + 0.5f) visible++;
            visible = Math.Max(1, visible);
        }
        visibleLineCount = visible;
        Line lastVisible = lines[visible - 1];
        float shownHeight = lastVisible.top + lastVisible.height;

        int anchor = (int)settings.alignment;
        float h = anchor % 3 * 0.5f, v = anchor / 3 * 0.5f;
        float dy = (rectHeight - shownHeight) * v;
        for (int li = 0; li < lines.Count; li++)
        {
            Line l = lines[li];
            l.x = (rectWidth - l.width) * h;
            l.top += dy;
            l.baseline += dy;
            lines[li] = l;
        }
        for (int ri = 0; ri < runs.Count; ri++)
        {
            Run r = runs[ri];
            r.x += lines[r.line].x;
            runs[ri] = r;
        }
    }

    /// <summary>The line a caret before the character at <paramref name="index"/> stands on.</summary>
    public int GetLineOf(int index)
    {
        index = Math.Clamp(index, 0, text.Length);
        for (int li = lines.Count - 1; li > 0; li--)
            if (lines[li].start <= index) return li;
        return 0;
    }

    /// <summary>The x of a caret before the character at <paramref name="index"/> (the end of the text for its length).</summary>
    public float GetCaretX(int index)
    {
        index = Math.Clamp(index, 0, text.Length);
        Line line = lines[GetLineOf(index)];
        return line.x + offsets[index];
    }

    /// <summary>The caret index nearest a point (from the top left, y down).</summary>
    public int GetIndexAt(float x, float y)
    {
        int li = 0;
        while (li < visibleLineCount - 1 && y > lines[li].top + lines[li].height) li++;
        Line line = lines[li];
        int end = line.start + line.length;
        for (int i = line.start; i < end; i++)
            if (x < line.x + offsets[i] + advances[i] * 0.5f) return i;
        return end;
    }

    private int FindSpan(int index)
    {
        for (int s = 0; s < spans.Count; s++)
            if (index < spans[s].end) return s;
        return Math.Max(0, spans.Count - 1);
    }

    private float SizeOf(int span, Settings s) => span < spans.Count && spans[span].size is float f ? f : s.fontSize;
    private bool BoldOf(int span, Settings s) => s.bold || (span < spans.Count && spans[span].bold);
    private bool ItalicOf(int span, Settings s) => s.italic || (span < spans.Count && spans[span].italic);
}
