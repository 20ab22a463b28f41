using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.UI;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

public enum HorizontalWrapMode
{
    /// <summary>Long lines break at spaces (or inside a word too long for a line).</summary>
    Wrap,
    /// <summary>Lines run past the rectangle.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the rectangle are not drawn (the first line always is).</summary>
    Truncate,
    Overflow,
}

/// <summary>
/// Draws text in its rectangle, aligned by <see cref="alignment"/>, with rich-text tags when
/// <see cref="supportRichText"/> is set. Its preferred width is the width of its longest line
/// unbroken, its preferred height the height of its lines broken at its current width, so a layout
/// group or a content size fitter can size it to its text.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private readonly TextLayout layout = new();
    private readonly TextLayout natural = new();
    private LayoutKey layoutKey, naturalKey;
    private bool layoutBuilt, naturalBuilt;
    private string textValue = "";

    public Text() { color = new Color(0.196f, 0.196f, 0.196f); }

    public string text
    {
        get => textValue;
        set => textValue = value ?? "";
    }

    public int fontSize { get; set; } = 14;
    public FontStyle fontStyle { get; set; } = FontStyle.Normal;
    /// <summary>Multiplies the distance between lines.</summary>
    public float lineSpacing { get; set; } = 1f;
    public bool supportRichText { get; set; } = true;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>
    /// Sets the text at the largest whole size from <see cref="resizeTextMaxSize"/> down to
    /// <see cref="resizeTextMinSize"/> at which all of it fits the rectangle (wrapped when wrapping is on);
    /// <see cref="fontSize"/> is then not used.
    /// </summary>
    public bool resizeTextForBestFit { get; set; }
    public int resizeTextMinSize { get; set; } = 10;
    public int resizeTextMaxSize { get; set; } = 40;

    /// <summary>The input field that edits this text, if any; the window draws its caret and selection with it.</summary>
    public InputField? inputField { get; internal set; }

    /// <summary>The text broken into lines and runs for the current rectangle and font.</summary>
    public TextLayout GetLayout()
    {
        Rect r = rectTransform.rect;
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        bool truncate = verticalOverflow == VerticalWrapMode.Truncate;
        var key = MakeKey(r.width, r.height, wrap, truncate);
        if (!layoutBuilt || !key.Equals(layoutKey))
        {
            if (resizeTextForBestFit) BuildBestFit(key.settings, r);
            else layout.Build(textValue, key.settings, r.width, r.height, UiPlatform.current.fontMetrics);
            layoutKey = key;
            layoutBuilt = true;
        }
        return layout;
    }

    // From the largest size down, the first at which every line fits the rectangle and none is wider than it.
    private void BuildBestFit(TextLayout.Settings settings, Rect r)
    {
        int largest = Math.Max(resizeTextMinSize, resizeTextMaxSize);
        for (int size = largest; size >= resizeTextMinSize; size--)
        {
            layout.Build(textValue, settings with { fontSize = size }, r.width, r.height, UiPlatform.current.fontMetrics);
            if (size == resizeTextMinSize || (layout.height <= r.height && layout.width <= r.width && LongestWordFits(settings with { fontSize = size }, r.width))) return;
        }
    }

    // Wrapping breaks inside a word too long for a line; a size that needs that is too large.
    private bool LongestWordFits(TextLayout.Settings settings, float width)
    {
        foreach (string word in textValue.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            natural.Build(word, settings with { wrap = false, truncate = false }, 0f, 0f, UiPlatform.current.fontMetrics);
            naturalBuilt = false;
            if (natural.width > width) return false;
        }
        return true;
    }

    /// <summary>The text on unbroken lines, for its preferred width.</summary>
    private TextLayout GetNaturalLayout()
    {
        var key = MakeKey(0f, 0f, wrap: false, truncate: false);
        if (!naturalBuilt || !key.Equals(naturalKey))
        {
            natural.Build(textValue, key.settings, 0f, 0f, UiPlatform.current.fontMetrics);
            naturalKey = key;
            naturalBuilt = true;
        }
        return natural;
    }

    private LayoutKey MakeKey(float width, float height, bool wrap, bool truncate)
    {
        var settings = new TextLayout.Settings(resizeTextForBestFit ? resizeTextMaxSize : fontSize, fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic,
            fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic, lineSpacing, supportRichText, wrap, truncate, alignment);
        return new LayoutKey(textValue, settings, width, height, UiPlatform.current.metricsVersion);
    }

    private readonly record struct LayoutKey(string text, TextLayout.Settings settings, float width, float height, int metricsVersion);

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0f;
    public float minHeight => 0f;
    public float flexibleWidth => -1f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;

    public float preferredWidth => GetNaturalLayout().width;

    public float preferredHeight => GetLayout().height;
}
