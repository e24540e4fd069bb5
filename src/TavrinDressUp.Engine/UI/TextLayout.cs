using FontStashSharp;
using Microsoft.Xna.Framework;

namespace TavrinDressUp.Engine.UI;

/// <summary>
/// Breaks a text into lines that fit a width. Lines break at spaces, between the characters of
/// scripts written without spaces (Chinese, Japanese, and Korean when a word is too long), and
/// inside a word only when the word alone is wider than the line.
/// <para>
/// Each paragraph's glyphs are laid out once and their advances summed, so a line's width is a
/// difference of two sums: wrapping costs time in proportion to the text's length, however long
/// its lines are (a text of one unbroken line used to be measured again for every character).
/// </para>
/// </summary>
public static class TextLayout
{
    public readonly record struct Line(int Start, int Length, float Width);

    public static List<Line> Wrap(SpriteFontBase font, string text, float maxWidth)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentNullException.ThrowIfNull(text);
        var lines = new List<Line>();
        float[] pen = Array.Empty<float>();
        int paragraphStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                WrapParagraph(font, text, paragraphStart, i - paragraphStart, maxWidth, lines, ref pen);
                paragraphStart = i + 1;
            }
        }
        return lines;
    }

    private static void WrapParagraph(SpriteFontBase font, string text, int start, int length, float maxWidth, List<Line> lines, ref float[] pen)
    {
        if (length == 0)
        {
            lines.Add(new Line(start, 0, 0));
            return;
        }
        string paragraph = start == 0 && length == text.Length ? text : text.Substring(start, length);
        PenPositions(font, paragraph, ref pen);
        int end = length;
        int lineStart = 0;
        while (lineStart < end)
        {
            // The advances find the line's end at once; the font's own measure, which also
            // kerns, then settles it to the character, so a line never measures wider than the
            // width. Both cost the line's length, a few times over at most.
            int fit = Next(paragraph, lineStart, end);
            while (fit < end && pen[Next(paragraph, fit, end)] - pen[lineStart] <= maxWidth)
            {
                fit = Next(paragraph, fit, end);
            }
            while (fit > Next(paragraph, lineStart, end) && Measure(font, paragraph, lineStart, fit - lineStart) > maxWidth)
            {
                fit = Previous(paragraph, fit);
            }
            while (fit < end && Measure(font, paragraph, lineStart, Next(paragraph, fit, end) - lineStart) <= maxWidth)
            {
                fit = Next(paragraph, fit, end);
            }
            // A space just past the line ends it there: the space itself need not fit.
            int lastBreak = fit < end && paragraph[fit] == ' ' ? fit : -1;
            for (int i = fit - 1; i >= lineStart && lastBreak < 0; i--)
            {
                if (i + 1 < end && IsBreakAfter(paragraph[i], paragraph[i + 1]) && !IsPairAt(paragraph, i))
                {
                    lastBreak = i + 1;
                }
            }
            int lineEnd = fit >= end || lastBreak <= lineStart ? fit : lastBreak;
            int shown = lineEnd;
            while (shown > lineStart && paragraph[shown - 1] == ' ')
            {
                shown--;
            }
            lines.Add(new Line(start + lineStart, shown - lineStart, Measure(font, paragraph, lineStart, shown - lineStart)));
            lineStart = lineEnd;
            while (lineStart < end && paragraph[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    /// <summary>The index after the character at <paramref name="i"/>: a pair of halves is stepped over whole.</summary>
    private static int Next(string s, int i, int end) => IsPairAt(s, i) && i + 2 <= end ? i + 2 : i + 1;

    private static int Previous(string s, int i) => i >= 2 && IsPairAt(s, i - 2) ? i - 2 : i - 1;

    /// <summary>
    /// Where the pen stands before each character of a one-line text, and after the last: the
    /// running sum of the glyphs' advances, as the font measures and draws them. The font numbers
    /// its glyphs by character (a pair of halves is one), so the pair's advance goes to its first
    /// half; a character with no glyph of its own advances nothing.
    /// </summary>
    private static void PenPositions(SpriteFontBase font, string paragraph, ref float[] pen)
    {
        if (pen.Length < paragraph.Length + 1)
        {
            pen = new float[paragraph.Length + 1];
        }
        Array.Clear(pen, 0, paragraph.Length + 1);
        int codepoint = 0;
        int unit = 0;
        foreach (Glyph glyph in font.GetGlyphs(paragraph, Vector2.Zero))
        {
            while (codepoint < glyph.Index && unit < paragraph.Length)
            {
                unit += IsPairAt(paragraph, unit) ? 2 : 1;
                codepoint++;
            }
            if (codepoint == glyph.Index && unit < paragraph.Length)
            {
                pen[unit + (IsPairAt(paragraph, unit) ? 2 : 1)] += glyph.XAdvance;
            }
        }
        for (int i = 1; i <= paragraph.Length; i++)
        {
            pen[i] += pen[i - 1];
        }
    }

    private static bool IsPairAt(string s, int i) => i + 1 < s.Length && char.IsHighSurrogate(s[i]) && char.IsLowSurrogate(s[i + 1]);

    // A closing mark never starts a line, whatever stands before it: "でした。" keeps its "。".
    private static bool IsBreakAfter(char c, char next) => c == ' ' || (IsIdeographic(c) || IsIdeographic(next)) && !IsClosingPunctuation(next);

    private static bool IsIdeographic(char c) => c >= '\u2E80' && !(c >= '\uAC00' && c <= '\uD7A3');

    private static bool IsClosingPunctuation(char c) => c is '。' or '、' or '」' or '）' or '！' or '？' or '.' or ',' or '!' or '?';

    public static float Measure(SpriteFontBase font, string text, int start, int length) =>
        length <= 0 ? 0 : font.MeasureString(text.Substring(start, length)).X;

    public static float Measure(SpriteFontBase font, string text) => text.Length == 0 ? 0 : font.MeasureString(text).X;
}
