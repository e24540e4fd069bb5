using System.Globalization;
using System.Text;

namespace TavrinDressUp.Engine.Text;

/// <summary>
/// Puts a line of Hebrew or Arabic, with the Latin and digits inside it, into the order it is
/// drawn in, left to right: the Unicode bidirectional algorithm for one paragraph without
/// embeddings (weak types, neutrals, levels, then reversal, with brackets mirrored in
/// right-to-left runs). A paragraph whose first letter is Hebrew or Arabic runs right to left.
/// Stored text stays in the order it was typed; only drawing uses this order.
/// </summary>
public static class BidiReorder
{
    // A bracket or sign drawn in a right-to-left run shows its mirror image.
    private static readonly Dictionary<int, int> mirrors = MirrorPairs(
        "()", "<>", "[]", "{}", "«»", "‹›", "⁅⁆", "⁽⁾", "₍₎", "≤≥", "≪≫", "〈〉", "《》", "「」", "『』", "【】",
        "〔〕", "〖〗", "〘〙", "〚〛", "﹙﹚", "﹛﹜", "﹝﹞", "﹤﹥", "（）", "＜＞", "［］", "｛｝", "｢｣");

    private static Dictionary<int, int> MirrorPairs(params string[] pairs)
    {
        var table = new Dictionary<int, int>();
        foreach (string pair in pairs)
        {
            table[pair[0]] = pair[1];
            table[pair[1]] = pair[0];
        }
        return table;
    }

    /// <summary>The direction class of a character.</summary>
    public static BidiClass ClassOf(int c)
    {
        switch (c)
        {
            case >= '0' and <= '9':
            case 0x00B2 or 0x00B3 or 0x00B9 or 0x2070 or (>= 0x2074 and <= 0x2079) or (>= 0x2080 and <= 0x2089):
            case (>= 0x06F0 and <= 0x06F9) or (>= 0xFF10 and <= 0xFF19):
                return BidiClass.EN;
            case (>= 0x0660 and <= 0x0669) or 0x066B or 0x066C or (>= 0x0600 and <= 0x0605) or 0x06DD or 0x08E2:
                return BidiClass.AN;
            case '+' or '-' or 0x207A or 0x207B or 0x208A or 0x208B or 0x2212 or 0xFB29 or 0xFE62 or 0xFE63 or 0xFF0B or 0xFF0D:
                return BidiClass.ES;
            case '#' or '$' or '%' or (>= 0x00A2 and <= 0x00A5) or 0x00B0 or 0x00B1 or 0x0609 or 0x060A or 0x066A:
            case (>= 0x2030 and <= 0x2034) or (>= 0x20A0 and <= 0x20CF) or 0x212E or 0x2213 or 0xFE5F or 0xFE69 or 0xFE6A:
            case (>= 0xFF03 and <= 0xFF05) or 0xFFE0 or 0xFFE1 or 0xFFE5 or 0xFFE6:
                return BidiClass.ET;
            case ',' or '.' or '/' or ':' or 0x00A0 or 0x060C or 0x202F or 0x2044 or 0xFE50 or 0xFE52 or 0xFE55:
            case 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A:
                return BidiClass.CS;
            case '\n' or '\r' or (>= 0x1C and <= 0x1E) or 0x85 or 0x2029:
                return BidiClass.B;
            case '\t' or 0x0B or 0x1F:
                return BidiClass.S;
            case ' ' or 0x0C or 0x1680 or (>= 0x2000 and <= 0x200A) or 0x2028 or 0x205F or 0x3000:
                return BidiClass.WS;
            case 0x200E:
                return BidiClass.L;
            case 0x200F:
                return BidiClass.R;
            case 0x061C:
                return BidiClass.AL;
        }
        UnicodeCategory category = c <= char.MaxValue
            ? CharUnicodeInfo.GetUnicodeCategory((char)c)
            : CharUnicodeInfo.GetUnicodeCategory(c);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
        {
            return BidiClass.NSM;
        }
        if (category is UnicodeCategory.Format or UnicodeCategory.Control)
        {
            return BidiClass.BN;
        }
        if (IsArabicBlock(c))
        {
            return BidiClass.AL;
        }
        if (IsHebrewBlock(c))
        {
            return BidiClass.R;
        }
        return category switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned => BidiClass.L,
            _ => BidiClass.ON,
        };
    }

    // Arabic, Syriac, Thaana and their supplements and presentation forms.
    private static bool IsArabicBlock(int c) =>
        c is (>= 0x0600 and <= 0x07BF) or (>= 0x0860 and <= 0x08FF) or (>= 0xFB50 and <= 0xFDCF) or (>= 0xFDF0 and <= 0xFDFF)
            or (>= 0xFE70 and <= 0xFEFE) or (>= 0x1EC70 and <= 0x1EEFF);

    // Hebrew and the other right-to-left scripts written like it.
    private static bool IsHebrewBlock(int c) =>
        c is (>= 0x0590 and <= 0x05FF) or (>= 0x07C0 and <= 0x085F) or (>= 0xFB1D and <= 0xFB4F) or (>= 0x10800 and <= 0x10FFF)
            or (>= 0x1E800 and <= 0x1EC6F) or (>= 0x1EF00 and <= 0x1EFFF);

    private static bool IsStrongRightToLeft(BidiClass c) => c is BidiClass.R or BidiClass.AL;

    /// <summary>Whether anything in the text can run right to left: a cheap test before any reordering.</summary>
    public static bool HasRightToLeft(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            // Hebrew, Arabic and their presentation forms, the right-to-left mark, and the high
            // halves of the right-to-left scripts beyond the first plane.
            if (c is (>= '\u0590' and <= '\u08FF') or (>= '\uFB1D' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFE')
                or '\u200F' or '\u061C' or '\u202B' or '\u202E' or '\u2067' or (>= '\uD802' and <= '\uD803') or (>= '\uD83A' and <= '\uD83B'))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether a paragraph runs right to left: its first letter (of either direction) is Hebrew or Arabic.</summary>
    public static bool IsRightToLeft(ReadOnlySpan<char> paragraph)
    {
        for (int i = 0; i < paragraph.Length; i++)
        {
            int c = paragraph[i];
            if (char.IsHighSurrogate(paragraph[i]) && i + 1 < paragraph.Length && char.IsLowSurrogate(paragraph[i + 1]))
            {
                c = char.ConvertToUtf32(paragraph[i], paragraph[i + 1]);
                i++;
            }
            BidiClass type = ClassOf(c);
            if (type == BidiClass.L)
            {
                return false;
            }
            if (IsStrongRightToLeft(type))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>One line of a paragraph in drawing order.</summary>
    public static string ToVisual(string line, bool isRightToLeft) => ToVisual(line, isRightToLeft, null, null);

    /// <summary>
    /// One line of a paragraph in drawing order, and for each character drawn the index of the
    /// character of the line it is, and whether it sits in a right-to-left run.
    /// </summary>
    public static string ToVisual(string line, bool isRightToLeft, List<int>? sources, List<bool>? isRunRightToLeft)
    {
        sources?.Clear();
        isRunRightToLeft?.Clear();
        // Work on whole characters: a character beyond the first plane is two halves.
        var starts = new List<int>(line.Length);
        var codes = new List<int>(line.Length);
        for (int i = 0; i < line.Length; i++)
        {
            starts.Add(i);
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]))
            {
                codes.Add(char.ConvertToUtf32(line[i], line[i + 1]));
                i++;
            }
            else
            {
                codes.Add(line[i]);
            }
        }
        int[] levels = Levels(codes, isRightToLeft);
        int[] order = Order(levels);
        var visual = new StringBuilder(line.Length);
        foreach (int k in order)
        {
            bool isOdd = (levels[k] & 1) == 1;
            int code = isOdd && mirrors.TryGetValue(codes[k], out int mirror) ? mirror : codes[k];
            int before = visual.Length;
            visual.Append(char.ConvertFromUtf32(IsDrawable(code) ? code : 0xFFFD));
            for (int unit = 0; unit < visual.Length - before; unit++)
            {
                sources?.Add(starts[k] + unit);
                isRunRightToLeft?.Add(isOdd);
            }
        }
        return visual.ToString();
    }

    // A lone surrogate half cannot be turned into a string of its own.
    private static bool IsDrawable(int code) => code is < 0xD800 or > 0xDFFF;

    /// <summary>The embedding level of each character: even runs left to right, odd right to left.</summary>
    private static int[] Levels(List<int> codes, bool isRightToLeft)
    {
        int count = codes.Count;
        var original = new BidiClass[count];
        for (int i = 0; i < count; i++)
        {
            original[i] = ClassOf(codes[i]);
        }
        // Format characters take no part in the rules; they are given a level afterwards.
        var kept = new List<int>(count);
        for (int i = 0; i < count; i++)
        {
            if (original[i] != BidiClass.BN)
            {
                kept.Add(i);
            }
        }
        BidiClass edge = isRightToLeft ? BidiClass.R : BidiClass.L;
        BidiClass[] types = kept.Select(i => original[i]).ToArray();
        ResolveWeak(types, edge);
        ResolveNeutrals(types, edge);
        int paragraph = isRightToLeft ? 1 : 0;
        var levels = new int[count];
        int previous = paragraph;
        int next = 0;
        for (int i = 0; i < count; i++)
        {
            if (next < kept.Count && kept[next] == i)
            {
                BidiClass type = types[next++];
                levels[i] = paragraph == 0
                    ? type switch { BidiClass.R => 1, BidiClass.AN or BidiClass.EN => 2, _ => 0 }
                    : type switch { BidiClass.L or BidiClass.AN or BidiClass.EN => 2, _ => 1 };
                previous = levels[i];
            }
            else
            {
                levels[i] = previous;
            }
        }
        // Tabs, and spaces before a tab or at the end of the line, go back to the paragraph's level.
        bool isTrailing = true;
        for (int i = count - 1; i >= 0; i--)
        {
            BidiClass type = original[i];
            if (type is BidiClass.S or BidiClass.B)
            {
                levels[i] = paragraph;
                isTrailing = true;
            }
            else if (isTrailing && type is BidiClass.WS or BidiClass.BN)
            {
                levels[i] = paragraph;
            }
            else
            {
                isTrailing = false;
            }
        }
        return levels;
    }

    private static void ResolveWeak(BidiClass[] t, BidiClass edge)
    {
        int n = t.Length;
        // A mark takes the class of what it sits on.
        for (int i = 0; i < n; i++)
        {
            if (t[i] == BidiClass.NSM)
            {
                t[i] = i == 0 ? edge : t[i - 1];
            }
        }
        // Digits after an Arabic letter are Arabic numbers; then Arabic letters are right to left.
        BidiClass strong = edge;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is BidiClass.L or BidiClass.R or BidiClass.AL)
            {
                strong = t[i];
            }
            else if (t[i] == BidiClass.EN && strong == BidiClass.AL)
            {
                t[i] = BidiClass.AN;
            }
        }
        for (int i = 0; i < n; i++)
        {
            if (t[i] == BidiClass.AL)
            {
                t[i] = BidiClass.R;
            }
        }
        // One separator between two numbers of a kind belongs to them: 1+2, 3,000, 12:30.
        for (int i = 1; i + 1 < n; i++)
        {
            if (t[i] == BidiClass.ES && t[i - 1] == BidiClass.EN && t[i + 1] == BidiClass.EN)
            {
                t[i] = BidiClass.EN;
            }
            else if (t[i] == BidiClass.CS && t[i - 1] is BidiClass.EN or BidiClass.AN && t[i + 1] == t[i - 1])
            {
                t[i] = t[i - 1];
            }
        }
        // Terminators next to a number belong to it: 50%, $5.
        for (int i = 0; i < n; i++)
        {
            if (t[i] != BidiClass.ET)
            {
                continue;
            }
            int end = i;
            while (end < n && t[end] == BidiClass.ET)
            {
                end++;
            }
            bool isByNumber = (i > 0 && t[i - 1] == BidiClass.EN) || (end < n && t[end] == BidiClass.EN);
            for (int k = i; k < end; k++)
            {
                t[k] = isByNumber ? BidiClass.EN : BidiClass.ON;
            }
            i = end - 1;
        }
        for (int i = 0; i < n; i++)
        {
            if (t[i] is BidiClass.ES or BidiClass.CS)
            {
                t[i] = BidiClass.ON;
            }
        }
        // European digits in a left-to-right context read as letters of it.
        strong = edge;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is BidiClass.L or BidiClass.R)
            {
                strong = t[i];
            }
            else if (t[i] == BidiClass.EN && strong == BidiClass.L)
            {
                t[i] = BidiClass.L;
            }
        }
    }

    // Spaces and punctuation between two runs of one direction take it; otherwise the paragraph's.
    private static void ResolveNeutrals(BidiClass[] t, BidiClass edge)
    {
        int n = t.Length;
        for (int i = 0; i < n; i++)
        {
            if (!IsNeutral(t[i]))
            {
                continue;
            }
            int end = i;
            while (end < n && IsNeutral(t[end]))
            {
                end++;
            }
            BidiClass before = i == 0 ? edge : Direction(t[i - 1]);
            BidiClass after = end == n ? edge : Direction(t[end]);
            BidiClass resolved = before == after ? before : edge;
            for (int k = i; k < end; k++)
            {
                t[k] = resolved;
            }
            i = end - 1;
        }
    }

    private static bool IsNeutral(BidiClass c) => c is BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON;

    // Numbers count as right to left beside neutrals.
    private static BidiClass Direction(BidiClass c) => c == BidiClass.L ? BidiClass.L : BidiClass.R;

    /// <summary>The characters' indices in drawing order: from the highest level down to the lowest odd one, each run at or above it reversed.</summary>
    private static int[] Order(int[] levels)
    {
        int[] order = Enumerable.Range(0, levels.Length).ToArray();
        if (levels.Length == 0)
        {
            return order;
        }
        int highest = levels.Max();
        int lowestOdd = levels.Where(l => (l & 1) == 1).DefaultIfEmpty(highest + 1).Min();
        for (int level = highest; level >= lowestOdd; level--)
        {
            for (int i = 0; i < order.Length; i++)
            {
                if (levels[order[i]] < level)
                {
                    continue;
                }
                int end = i;
                while (end < order.Length && levels[order[end]] >= level)
                {
                    end++;
                }
                Array.Reverse(order, i, end - i);
                i = end;
            }
        }
        return order;
    }
}
