using StbTrueTypeSharp;

namespace TavrinDressUp.Engine.Text;

/// <summary>
/// One font file, parsed once: its outlines and the vertical measures every size is scaled
/// from. A face is only read after it is parsed, so every font system built from it shares it.
/// </summary>
internal sealed class FontFace
{
    private FontFace(StbTrueType.stbtt_fontinfo info, int ascent, int descent, int lineGap, int unitsPerEm)
    {
        Info = info;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        UnitsPerEm = unitsPerEm;
    }

    public StbTrueType.stbtt_fontinfo Info { get; }

    /// <summary>Above the baseline, in font units.</summary>
    public int Ascent { get; }

    /// <summary>Below the baseline, in font units (negative).</summary>
    public int Descent { get; }

    public int LineGap { get; }

    public int UnitsPerEm { get; }

    /// <summary>What a font size measures in this font's units: the font system sizes a font by its ascent to its descent.</summary>
    public int Height => Ascent - Descent;

    public static unsafe FontFace Parse(byte[] data)
    {
        StbTrueType.stbtt_fontinfo? info = StbTrueType.CreateFont(data, 0);
        if (info == null)
        {
            throw new InvalidDataException("The file is not a TrueType or OpenType font with outlines.");
        }
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        // The em is the 'head' table's unitsPerEm, read as the rasteriser reads it.
        int unitsPerEm = StbTrueType.ttUSHORT(info.data + info.head + 18);
        return new FontFace(info, ascent, descent, lineGap, unitsPerEm);
    }

    public bool HasGlyph(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(Info, codepoint) != 0;
}
