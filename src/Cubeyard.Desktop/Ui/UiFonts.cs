using Cubeyard.Engine.UI;

namespace Cubeyard.Desktop.Ui;

/// <summary>
/// The UI's typeface (DejaVu Sans, regular and bold, shipped under assets/fonts) with glyphs for
/// Latin, Latin-1, Latin Extended-A, Cyrillic and common punctuation and symbols. It is also the
/// font metrics the engine lays text out with, so lines break where the drawn glyphs end.
/// </summary>
internal sealed class UiFonts : IFontMetrics, IDisposable
{
    private static readonly int[] Sizes = { 20, 40, 80 };

    public UiFontFace regular { get; }
    public UiFontFace bold { get; }

    public UiFonts(string folder)
    {
        int[] codepoints = Codepoints();
        regular = new UiFontFace(Path.Combine(folder, "DejaVuSans.ttf"), Sizes, codepoints);
        bold = new UiFontFace(Path.Combine(folder, "DejaVuSans-Bold.ttf"), Sizes, codepoints);
    }

    /// <summary>The folder the fonts are copied to beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public UiFontFace Face(bool isBold) => isBold ? bold : regular;

    public float GetAdvance(char character, float fontSize, bool isBold) => Face(isBold).Advance(character, fontSize);

    public float GetAscent(float fontSize) => regular.ascentRatio * fontSize;

    public float GetLineHeight(float fontSize) => fontSize;

    private static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++) list.Add(c);
        }
        Range(0x20, 0x7E);      // Basic Latin
        Range(0xA0, 0xFF);      // Latin-1
        Range(0x100, 0x17F);    // Latin Extended-A
        Range(0x400, 0x45F);    // Cyrillic
        Range(0x490, 0x491);    // Ukrainian Ghe with upturn
        Range(0x2010, 0x2027);  // dashes, quotes, bullets, ellipsis
        list.AddRange(new[] { 0x2030, 0x2039, 0x203A, 0x20AC, 0x20BD, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x21E7, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2713, 0x2715 });
        return list.ToArray();
    }

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
    }
}
