using FontStashSharp.Interfaces;
using StbTrueTypeSharp;

namespace TavrinDressUp.Engine.Text;

/// <summary>
/// One face of a fallback chain as the font system sees it. The font system would size every
/// face by its own ascent to descent, so a face with tall line measures (Arabic leaves room for
/// stacked marks) would draw its letters a third smaller than the Latin beside them, and each
/// line would take its baseline from whichever face drew its first character. Here every face
/// is drawn at the em of the chain's first face and reports that face's line measures, so the
/// glyphs of one line share one size and one baseline. The first face draws format characters
/// (joiners, direction marks, variation selectors) as nothing: some script fonts carry visible
/// pictures of them, and an emoji sequence or a direction mark must not show a mark.
/// </summary>
internal sealed unsafe class ChainFontSource : IFontSource
{
    /// <summary>The glyph that format characters get: empty and without advance.</summary>
    private const int INVISIBLE_GLYPH = -1;

    private readonly FontFace face;
    private readonly FontFace first;
    private readonly float sizeUnits;
    private readonly bool isDrawingFormatAsNothing;
    private readonly Dictionary<long, int> kernings = new();

    public ChainFontSource(FontFace face, FontFace first, bool isDrawingFormatAsNothing)
    {
        this.face = face;
        this.first = first;
        this.isDrawingFormatAsNothing = isDrawingFormatAsNothing;
        // A font size is the first face's height; in this face's units that is the same number
        // of ems. For the first face itself this is its own height, exactly as the font system sizes it.
        sizeUnits = (float)first.Height * face.UnitsPerEm / first.UnitsPerEm;
    }

    private float Scale(float fontSize) => fontSize / sizeUnits;

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
    {
        float scale = fontSize / first.Height;
        ascent = (int)(first.Ascent * scale + 0.5f);
        descent = (int)(first.Descent * scale - 0.5f);
        lineHeight = (int)((first.Height + first.LineGap) * scale + 0.5f);
    }

    public int? GetGlyphId(int codepoint)
    {
        if (isDrawingFormatAsNothing && IsFormatCharacter(codepoint))
        {
            return INVISIBLE_GLYPH;
        }
        int glyph = StbTrueType.stbtt_FindGlyphIndex(face.Info, codepoint);
        return glyph == 0 ? null : glyph;
    }

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        advance = x0 = y0 = x1 = y1 = 0;
        if (glyphId == INVISIBLE_GLYPH)
        {
            return;
        }
        float scale = Scale(fontSize);
        int advanceUnits, leftBearing;
        StbTrueType.stbtt_GetGlyphHMetrics(face.Info, glyphId, &advanceUnits, &leftBearing);
        advance = (int)(advanceUnits * scale + 0.5f);
        int left, top, right, bottom;
        StbTrueType.stbtt_GetGlyphBitmapBox(face.Info, glyphId, scale, scale, &left, &top, &right, &bottom);
        (x0, y0, x1, y1) = (left, top, right, bottom);
    }

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        if (glyphId == INVISIBLE_GLYPH || outWidth <= 0 || outHeight <= 0)
        {
            return;
        }
        float scale = Scale(fontSize);
        fixed (byte* output = &buffer[startIndex])
        {
            StbTrueType.stbtt_MakeGlyphBitmap(face.Info, output, outWidth, outHeight, outStride, scale, scale, glyphId);
        }
    }

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize)
    {
        if (previousGlyphId == INVISIBLE_GLYPH || glyphId == INVISIBLE_GLYPH)
        {
            return 0;
        }
        long key = ((long)previousGlyphId << 32) | (uint)glyphId;
        if (!kernings.TryGetValue(key, out int units))
        {
            units = StbTrueType.stbtt_GetGlyphKernAdvance(face.Info, previousGlyphId, glyphId);
            kernings[key] = units;
        }
        return (int)(units * Scale(fontSize));
    }

    /// <summary>
    /// Characters that only steer other characters (how they join, which way they run, which
    /// picture of an emoji) and have no picture of their own.
    /// </summary>
    public static bool IsFormatCharacter(int codepoint) => codepoint switch
    {
        0x034F => true, // combining grapheme joiner
        0x061C => true, // Arabic letter mark
        >= 0x180B and <= 0x180F => true, // Mongolian variation selectors and vowel separator
        >= 0x200B and <= 0x200F => true, // zero-width space, joiners, direction marks
        >= 0x202A and <= 0x202E => true, // direction embeddings and overrides
        >= 0x2060 and <= 0x206F => true, // word joiner, invisible operators, direction isolates
        >= 0xFE00 and <= 0xFE0F => true, // variation selectors (text or emoji picture)
        0xFEFF => true, // zero-width no-break space
        >= 0xE0000 and <= 0xE0FFF => true, // tags (flags of regions) and variation selectors supplement
        _ => false,
    };

    // The faces belong to the font library, which outlives every font system built from them.
    public void Dispose()
    {
    }
}
