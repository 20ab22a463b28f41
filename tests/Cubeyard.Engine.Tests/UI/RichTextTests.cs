/*
 * Checks the path from markup to laid-out text: RichText.Parse strips the tags and yields styled
 * spans, and TextLayout breaks the text into lines and runs that can be aligned, truncated and
 * searched for caret positions. The layout tests go through Lay, which uses EstimatedFontMetrics,
 * so widths can be added up by hand. The last test does the same through a Text widget and swaps
 * the platform's metrics under it.
 */
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;

namespace Cubeyard.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>Spans written as "text|style" with style letters: r/g/b/w for the colour set (or '-'), B bold, I italic, a size.</summary>
    private static string[] Describe(string markup)
    {
        var spans = new List<RichTextSpan>();
        string plain = RichText.Parse(markup, spans);
        return spans.Select(s =>
        {
            // Green is 0, 128, 0 here. ToHex leaves the alpha out, so #FFFFFF80, which differs
            // from white by its alpha alone, is described as #FFFFFF.
            string c = s.color is not { } col ? "-" : col == Color.red ? "r" : col == Color.FromBytes(0, 128, 0) ? "g" : col == Color.blue ? "b" : col == Color.white ? "w" : col.ToHex();
            return $"{plain.Substring(s.start, s.length)}|{c}{(s.bold ? "B" : "")}{(s.italic ? "I" : "")}{(s.size is float z ? z.ToString(System.Globalization.CultureInfo.InvariantCulture) : "")}";
        }).ToArray();
    }

    [Theory]
    [InlineData("plain", new[] { "plain|-" })]
    [InlineData("<color=red>Bob:</color> hi", new[] { "Bob:|r", " hi|-" })]
    [InlineData("<color=green>Ann</color> was killed by <color=red>Bob</color> ", new[] { "Ann|g", " was killed by |-", "Bob|r", " |-" })]
    [InlineData("<color=#0000ff>x</color><color=#FFFFFF80>y</color>", new[] { "x|b", "y|#FFFFFF" })]
    [InlineData("<b>bold <i>both</i></b> none", new[] { "bold |-B", "both|-BI", " none|-" })]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", new[] { "a|r", "b|b", "c|r" })]
    [InlineData("<size=30>big</size>small", new[] { "big|-30", "small|-" })]
    [InlineData("<color=red>never closed", new[] { "never closed|r" })]
    [InlineData("<b><color=red>two open", new[] { "two open|rB" })]
    [InlineData("stray </b></color> closers", new[] { "stray |-", " closers|-" })]
    [InlineData("<color=zzz>bad</color>", new[] { "<color=zzz>bad|-" })]
    [InlineData("<unknown>tag", new[] { "<unknown>tag|-" })]
    [InlineData("a < b > c", new[] { "a < b > c|-" })]
    [InlineData("<<b>x", new[] { "<|-", "x|-B" })]
    [InlineData("<color=\"red\">q</color>", new[] { "q|r" })]
    [InlineData("<size=abc>s", new[] { "<size=abc>s|-" })]
    public void Tags_become_styled_spans_and_anything_malformed_stays_text(string markup, string[] expected)
    {
        // Unknown tags and bad values stay as text, yet a closer with nothing to close is dropped:
        // after color=zzz the closing tag vanishes while the opening one remains. A dropped closer
        // still ends the span, so the stray case gives two spans of equal style.
        Assert.Equal(expected, Describe(markup));
    }

    [Fact]
    public void Spans_cover_the_plain_text_end_to_end()
    {
        var spans = new List<RichTextSpan>();
        // The empty italic and colour pairs must not yield zero-length spans, which would fail the
        // length check below.
        string plain = RichText.Parse("<b>a</b><i></i>b<color=red></color>c<size=9>d", spans);
        Assert.Equal("abcd", plain);
        int at = 0;
        foreach (RichTextSpan s in spans)
        {
            Assert.Equal(at, s.start);
            Assert.True(s.length > 0);
            at = s.end;
        }
        Assert.Equal(plain.Length, at);
    }

    private static TextLayout Lay(string text, float width, float height = 1000f, TextAnchor anchor = TextAnchor.UpperLeft, bool wrap = true, bool truncate = true, float size = 20f)
    {
        var layout = new TextLayout();
        layout.Build(text, new TextLayout.Settings(size, false, false, 1f, true, wrap, truncate, anchor), width, height, EstimatedFontMetrics.instance);
        return layout;
    }

    private static string[] Lines(TextLayout l) => l.lineList.Select(x => l.text.Substring(x.start, x.length)).ToArray();

    [Fact]
    public void Lines_break_at_spaces_and_inside_words_too_long_for_a_line()
    {
        // At size 20 an 'a' is 10.4 wide and a space 5.4.
        Assert.Equal(new[] { "aaaa aaaa ", "aaaa" }, Lines(Lay("aaaa aaaa aaaa", 100f)));
        // Nine letters take 93.6 and a tenth would make 104, so the word is cut after nine.
        Assert.Equal(new[] { "aaaaaaaaa", "aaa" }, Lines(Lay("aaaaaaaaaaaa", 100f)));
        Assert.Equal(new[] { "one", "two" }, Lines(Lay("one\ntwo", 1000f)));
        Assert.Equal(new[] { "well-", "known" }, Lines(Lay("well-known", 70f)));
        Assert.Equal(new[] { "aaaa aaaa aaaa" }, Lines(Lay("aaaa aaaa aaaa", 100f, wrap: false)));
    }

    [Fact]
    public void Trailing_spaces_do_not_count_towards_alignment()
    {
        TextLayout l = Lay("aaaa aaaa aaaa", 100f, anchor: TextAnchor.UpperRight);
        // The first line is measured as 88.6 without its trailing space; counting the space would
        // give 94 and shift the text left by 5.4.
        Assert.Equal(100f - 88.6f, l.lineList[0].x, 2);
        Assert.Equal(100f - 41.6f, l.lineList[1].x, 2);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 70f, 40f)]
    [InlineData(TextAnchor.LowerRight, 140f, 80f)]
    public void Text_is_aligned_in_its_rectangle(TextAnchor anchor, float x, float top)
    {
        // The text is 20.8 wide and 20 high, leaving 140 by 80 free. Centring takes half of each,
        // the lower right anchor the whole.
        TextLayout l = Lay("ab", 160.8f, 100f, anchor);
        Assert.Equal(x, l.lineList[0].x, 2);
        Assert.Equal(top, l.lineList[0].top, 2);
    }

    [Fact]
    public void Truncated_text_keeps_the_lines_that_fit_and_at_least_the_first()
    {
        // Lines are 20 high, so 45 holds two of them. A height of 5 holds none, but the first is
        // kept.
        Assert.Equal(2, Lay("a\nb\nc", 100f, 45f).visibleLineCount);
        Assert.Equal(1, Lay("a\nb\nc", 100f, 5f).visibleLineCount);
        Assert.Equal(3, Lay("a\nb\nc", 100f, 5f, truncate: false).visibleLineCount);
        // The height still counts the lines that truncation hides: 3 x 20.
        Assert.Equal(60f, Lay("a\nb\nc", 100f, 5f).height);
    }

    [Fact]
    public void Runs_carry_their_style_and_sit_after_each_other()
    {
        TextLayout l = Lay("<color=red>ab</color><size=40>cd</size>", 1000f);
        Assert.Equal(2, l.runList.Count);
        Assert.Equal(Color.red, l.runList[0].color);
        Assert.Null(l.runList[1].color);
        Assert.Equal(20.8f, l.runList[1].x, 2);
        Assert.Equal(40f, l.runList[1].size);
        // The line is as tall as its biggest run, and both share its baseline.
        Assert.Equal(40f, l.lineList[0].height);
        Assert.Equal(32f, l.lineList[0].baseline);
    }

    [Fact]
    public void Caret_positions_and_hits_agree()
    {
        TextLayout l = Lay("ab cd\nef", 1000f);
        Assert.Equal(0f, l.GetCaretX(0));
        // Caret indices count characters of the plain text, line break included: 5 is the end of
        // the first line, at 20.8 + 5.4 + 20.8 = 47, and 6 starts the second.
        Assert.Equal(20.8f, l.GetCaretX(2), 2);
        Assert.Equal(47f, l.GetCaretX(5), 2);
        Assert.Equal(0f, l.GetCaretX(6));
        Assert.Equal(1, l.GetLineOf(7));
        // A hit goes to the nearest caret position on the line under y, which grows downwards. Far
        // to the right it stops at the line's end, and y 25 falls in the second line, where 12 is
        // nearest to 10.4.
        Assert.Equal(2, l.GetIndexAt(21f, 5f));
        Assert.Equal(5, l.GetIndexAt(400f, 5f));
        Assert.Equal(7, l.GetIndexAt(12f, 25f));
    }

    [Fact]
    public void A_text_widget_measures_its_preferred_size_and_follows_new_metrics()
    {
        using var ui = new UiFixture();
        var text = ui.Rect("T", new Vector2(100f, 30f)).gameObject.AddComponent<Text>();
        text.fontSize = 20;
        text.text = "aaaa aaaa aaaa";
        Assert.Equal(135.6f, text.preferredWidth, 2);
        // The preferred width, 12 x 10.4 + 2 x 5.4, ignores wrapping, while the preferred height
        // wraps at the widget's width of 100 and finds two lines.
        Assert.Equal(40f, text.preferredHeight);
        UiPlatform.current.fontMetrics = new Doubled();
        Assert.Equal(271.2f, text.preferredWidth, 2);
        // A doubled word is 83.2 wide, so each takes its own line. The widget must measure again
        // although its text is unchanged.
        Assert.Equal(60f, text.preferredHeight);
    }

    /// <summary>
    /// Doubles the advances but keeps 20 as the line height at size 20, so a greater preferred
    /// height can come only from extra lines.
    /// </summary>
    private sealed class Doubled : IFontMetrics
    {
        public float GetAdvance(char c, float size, bool bold) => 2f * EstimatedFontMetrics.instance.GetAdvance(c, size, bold);
        public float GetAscent(float size) => size * 1.6f;
        public float GetLineHeight(float size) => size;
    }
}
