using FontStashSharp;

namespace TavrinDressUp.Engine.UI;

/// <summary>
/// Breaks a text into lines that fit a width. Lines break at spaces, between the characters of
/// scripts written without spaces (Chinese, Japanese, and Korean when a word is too long), and
/// inside a word only when the word alone is wider than the line.
/// </summary>
public static class TextLayout
{
    public readonly record struct Line(int Start, int Length, float Width);

    public static List<Line> Wrap(SpriteFontBase font, string text, float maxWidth)
    {
        var lines = new List<Line>();
        int paragraphStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                WrapParagraph(font, text, paragraphStart, i - paragraphStart, maxWidth, lines);
                paragraphStart = i + 1;
            }
        }
        return lines;
    }

    private static void WrapParagraph(SpriteFontBase font, string text, int start, int length, float maxWidth, List<Line> lines)
    {
        if (length == 0)
        {
            lines.Add(new Line(start, 0, 0));
            return;
        }
        int end = start + length;
        int lineStart = start;
        while (lineStart < end)
        {
            int fit = lineStart;
            int lastBreak = -1;
            for (int i = lineStart; i < end; i++)
            {
                // A character outside the basic plane is two halves: never measure or break between them.
                if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
                {
                    continue;
                }
                if (Measure(font, text, lineStart, i + 1 - lineStart) > maxWidth && fit > lineStart)
                {
                    break;
                }
                fit = i + 1;
                if (i + 1 < end && IsBreakAfter(text[i], text[i + 1]))
                {
                    lastBreak = i + 1;
                }
            }
            int lineEnd = fit >= end || lastBreak <= lineStart ? fit : lastBreak;
            string piece = text.Substring(lineStart, lineEnd - lineStart).TrimEnd(' ');
            lines.Add(new Line(lineStart, piece.Length, Measure(font, piece)));
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    private static bool IsBreakAfter(char c, char next) => c == ' ' || IsIdeographic(c) || IsIdeographic(next) && !IsClosingPunctuation(next);

    private static bool IsIdeographic(char c) => c >= '\u2E80' && !(c >= '\uAC00' && c <= '\uD7A3');

    private static bool IsClosingPunctuation(char c) => c is '。' or '、' or '」' or '）' or '！' or '？' or '.' or ',' or '!' or '?';

    public static float Measure(SpriteFontBase font, string text, int start, int length) =>
        length <= 0 ? 0 : font.MeasureString(text.Substring(start, length)).X;

    public static float Measure(SpriteFontBase font, string text) => text.Length == 0 ? 0 : font.MeasureString(text).X;
}
