using FontStashSharp;

namespace TavrinDressUp.Engine.Text;

/// <summary>
/// A laid-out line as it is drawn: Arabic letters joined, right-to-left runs in drawing order.
/// It keeps where each drawn character came from, so a caret placed by the stored text's index
/// is drawn beside the character it belongs to. A line with nothing right to left is drawn as it
/// is stored and costs nothing more.
/// </summary>
public sealed class VisualLine
{
    private readonly int[]? sources;
    private readonly bool[]? isRunRightToLeft;
    private readonly int length;

    private VisualLine(string text, int length, bool isRightToLeft, int[]? sources, bool[]? isRunRightToLeft)
    {
        Text = text;
        this.length = length;
        IsRightToLeft = isRightToLeft;
        this.sources = sources;
        this.isRunRightToLeft = isRunRightToLeft;
    }

    /// <summary>The characters to draw, left to right.</summary>
    public string Text { get; }

    /// <summary>Whether the line's paragraph runs right to left.</summary>
    public bool IsRightToLeft { get; }

    /// <summary>Whether the line is drawn otherwise than it is stored.</summary>
    public bool IsReordered => sources != null;

    /// <summary>A line of a text (a part of one of its paragraphs) as it is drawn.</summary>
    public static VisualLine Of(string text, int start, int length)
    {
        string line = text.Substring(start, length);
        int paragraphStart = start == 0 ? 0 : text.LastIndexOf('\n', start - 1) + 1;
        int paragraphEnd = text.IndexOf('\n', start);
        ReadOnlySpan<char> paragraph = text.AsSpan(paragraphStart, (paragraphEnd < 0 ? text.Length : paragraphEnd) - paragraphStart);
        if (!BidiReorder.HasRightToLeft(paragraph))
        {
            return new VisualLine(line, length, false, null, null);
        }
        bool isRightToLeft = BidiReorder.IsRightToLeft(paragraph);
        var shapedSources = new List<int>(length);
        string shaped = ArabicShaping.Shape(line, shapedSources);
        var visualSources = new List<int>(shaped.Length);
        var runs = new List<bool>(shaped.Length);
        string visual = BidiReorder.ToVisual(shaped, isRightToLeft, visualSources, runs);
        int[] sources = visualSources.Select(i => shapedSources[i]).ToArray();
        return new VisualLine(visual, length, isRightToLeft, sources, runs.ToArray());
    }

    /// <summary>A whole text as it is drawn, paragraph by paragraph.</summary>
    public static string TextOf(string text)
    {
        if (!BidiReorder.HasRightToLeft(text))
        {
            return text;
        }
        string[] paragraphs = text.Split('\n');
        int start = 0;
        for (int i = 0; i < paragraphs.Length; i++)
        {
            int length = paragraphs[i].Length;
            paragraphs[i] = Of(text, start, length).Text;
            start += length + 1;
        }
        return string.Join('\n', paragraphs);
    }

    /// <summary>
    /// How far from the line's left edge a caret before the stored line's character at the index
    /// stands (the index may be the line's length: after its last character). In a
    /// right-to-left run "before" is the character's right side.
    /// </summary>
    public float CaretOffset(SpriteFontBase font, int index)
    {
        if (sources == null || isRunRightToLeft == null)
        {
            return Measure(font, Math.Clamp(index, 0, Text.Length));
        }
        if (Text.Length == 0)
        {
            return 0;
        }
        bool isEnd = index >= length;
        int k = DrawnIndexOf(isEnd ? length - 1 : Math.Max(0, index));
        int cell = CellLength(k);
        bool isRightSide = isRunRightToLeft[k] != isEnd;
        return Measure(font, isRightSide ? k + cell : k);
    }

    // The drawn character that stands for the stored one at the index, or for the nearest one
    // before it (the alef inside a lam-alef is drawn by its lam).
    private int DrawnIndexOf(int index)
    {
        int best = 0;
        int bestSource = int.MinValue;
        for (int k = 0; k < sources!.Length; k++)
        {
            if (sources[k] <= index && sources[k] > bestSource)
            {
                best = k;
                bestSource = sources[k];
            }
        }
        // A character beyond the first plane is drawn as two halves: stand at its first.
        return best > 0 && char.IsLowSurrogate(Text[best]) && char.IsHighSurrogate(Text[best - 1]) ? best - 1 : best;
    }

    private int CellLength(int k) => char.IsHighSurrogate(Text[k]) && k + 1 < Text.Length && char.IsLowSurrogate(Text[k + 1]) ? 2 : 1;

    private float Measure(SpriteFontBase font, int count) => count <= 0 ? 0 : font.MeasureString(Text.Substring(0, count)).X;
}
