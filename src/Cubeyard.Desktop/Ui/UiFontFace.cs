using System.Buffers.Binary;
using Raylib_cs;

namespace Cubeyard.Desktop.Ui;

/// <summary>
/// One TrueType face rasterised at a few pixel sizes, each an atlas with bilinear filtering (the
/// largest also mipmapped, for text far away in the world). Text is drawn from the atlas nearest
/// above the size on screen, so glyphs are scaled down a little rather than blown up.
/// </summary>
internal sealed unsafe class UiFontFace : IDisposable
{
    public readonly struct Atlas
    {
        public readonly Font font;
        public readonly Dictionary<int, int> glyphIndex;
        public readonly int fallback;

        public Atlas(Font font)
        {
            this.font = font;
            glyphIndex = new Dictionary<int, int>(font.GlyphCount);
            for (int i = 0; i < font.GlyphCount; i++) glyphIndex[font.Glyphs[i].Value] = i;
            fallback = glyphIndex.GetValueOrDefault('?', 0);
        }

        public int IndexOf(int codepoint) => glyphIndex.TryGetValue(codepoint, out int i) ? i : fallback;
    }

    private readonly Atlas[] atlases;
    private readonly Dictionary<int, float> advanceRatio = new();

    /// <summary>From the top of a line box to the baseline, as a fraction of the font size.</summary>
    public float ascentRatio { get; }

    public UiFontFace(string path, int[] sizes, int[] codepoints)
    {
        byte[] file = File.ReadAllBytes(path);
        ascentRatio = ReadAscentRatio(file);
        atlases = new Atlas[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            Font font = Raylib.LoadFontEx(path, sizes[i], codepoints, codepoints.Length);
            if (font.GlyphCount == 0) throw new InvalidOperationException($"The font \"{path}\" could not be loaded.");
            if (i == sizes.Length - 1)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            }
            else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            atlases[i] = new Atlas(font);
        }
        // Advances come from the largest atlas, whose whole-pixel rounding is smallest relative to its size.
        Atlas big = atlases[^1];
        for (int i = 0; i < big.font.GlyphCount; i++)
        {
            GlyphInfo g = big.font.Glyphs[i];
            float advance = g.AdvanceX != 0 ? g.AdvanceX : big.font.Recs[i].Width;
            advanceRatio[g.Value] = advance / big.font.BaseSize;
        }
    }

    public bool HasGlyph(int codepoint) => advanceRatio.ContainsKey(codepoint);

    public float Advance(int codepoint, float size)
        => (advanceRatio.TryGetValue(codepoint, out float r) ? r : advanceRatio.GetValueOrDefault('?', 0.5f)) * size;

    /// <summary>The atlas to draw text of a height in window pixels from.</summary>
    public Atlas For(float pixelSize)
    {
        foreach (Atlas a in atlases)
            if (a.font.BaseSize >= pixelSize * 0.9f) return a;
        return atlases[^1];
    }

    public Atlas largest => atlases[^1];

    // The ascender and descender of the horizontal header, which set where the rasteriser puts the baseline.
    private static float ReadAscentRatio(byte[] ttf)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            int entry = 12 + 16 * i;
            if (ttf[entry] != 'h' || ttf[entry + 1] != 'h' || ttf[entry + 2] != 'e' || ttf[entry + 3] != 'a') continue;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(entry + 8));
            float ascent = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(offset + 4));
            float descent = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(offset + 6));
            return ascent / (ascent - descent);
        }
        return 0.8f;
    }

    public void Dispose()
    {
        foreach (Atlas a in atlases) Raylib.UnloadFont(a.font);
    }
}
