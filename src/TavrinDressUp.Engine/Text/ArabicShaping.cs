using System.Globalization;
using System.Text;

namespace TavrinDressUp.Engine.Text;

/// <summary>
/// Joins Arabic letters for drawing. Arabic is typed as one code per letter, but a letter is
/// drawn in one of up to four shapes after the letters beside it: alone, joined to the letter
/// before it (final), to the one after it (initial) or to both (medial); lam and alef make one
/// ligature. The font system draws each code's own glyph and knows no such rules, so the text is
/// drawn with the Unicode presentation forms instead, which the Arabic font carries. Marks
/// (vowels) do not break a join. The stored text never changes: only what is drawn.
/// </summary>
public static class ArabicShaping
{
    private readonly record struct Forms(char Isolated, char Final, char Initial, char Medial)
    {
        /// <summary>Whether the letter joins the letter after it (only dual-joining letters have initial shapes).</summary>
        public bool JoinsNext => Initial != '\0';

        /// <summary>Whether the letter joins the letter before it (the hamza alone never does).</summary>
        public bool JoinsPrevious => Final != '\0';
    }

    private const char TATWEEL = '\u0640';
    private const char ZERO_WIDTH_JOINER = '\u200D';
    private const char LAM = '\u0644';

    // Each letter's isolated, final, initial and medial presentation form (Arabic Presentation
    // Forms-B, and Forms-A for the letters of Persian and Urdu); '\0' where the letter has no such shape.
    private static readonly Dictionary<char, Forms> letters = new()
    {
        ['\u0621'] = new('\uFE80', '\0', '\0', '\0'), // hamza
        ['\u0622'] = new('\uFE81', '\uFE82', '\0', '\0'), // alef with madda above
        ['\u0623'] = new('\uFE83', '\uFE84', '\0', '\0'), // alef with hamza above
        ['\u0624'] = new('\uFE85', '\uFE86', '\0', '\0'), // waw with hamza above
        ['\u0625'] = new('\uFE87', '\uFE88', '\0', '\0'), // alef with hamza below
        ['\u0626'] = new('\uFE89', '\uFE8A', '\uFE8B', '\uFE8C'), // yeh with hamza above
        ['\u0627'] = new('\uFE8D', '\uFE8E', '\0', '\0'), // alef
        ['\u0628'] = new('\uFE8F', '\uFE90', '\uFE91', '\uFE92'), // beh
        ['\u0629'] = new('\uFE93', '\uFE94', '\0', '\0'), // teh marbuta
        ['\u062A'] = new('\uFE95', '\uFE96', '\uFE97', '\uFE98'), // teh
        ['\u062B'] = new('\uFE99', '\uFE9A', '\uFE9B', '\uFE9C'), // theh
        ['\u062C'] = new('\uFE9D', '\uFE9E', '\uFE9F', '\uFEA0'), // jeem
        ['\u062D'] = new('\uFEA1', '\uFEA2', '\uFEA3', '\uFEA4'), // hah
        ['\u062E'] = new('\uFEA5', '\uFEA6', '\uFEA7', '\uFEA8'), // khah
        ['\u062F'] = new('\uFEA9', '\uFEAA', '\0', '\0'), // dal
        ['\u0630'] = new('\uFEAB', '\uFEAC', '\0', '\0'), // thal
        ['\u0631'] = new('\uFEAD', '\uFEAE', '\0', '\0'), // reh
        ['\u0632'] = new('\uFEAF', '\uFEB0', '\0', '\0'), // zain
        ['\u0633'] = new('\uFEB1', '\uFEB2', '\uFEB3', '\uFEB4'), // seen
        ['\u0634'] = new('\uFEB5', '\uFEB6', '\uFEB7', '\uFEB8'), // sheen
        ['\u0635'] = new('\uFEB9', '\uFEBA', '\uFEBB', '\uFEBC'), // sad
        ['\u0636'] = new('\uFEBD', '\uFEBE', '\uFEBF', '\uFEC0'), // dad
        ['\u0637'] = new('\uFEC1', '\uFEC2', '\uFEC3', '\uFEC4'), // tah
        ['\u0638'] = new('\uFEC5', '\uFEC6', '\uFEC7', '\uFEC8'), // zah
        ['\u0639'] = new('\uFEC9', '\uFECA', '\uFECB', '\uFECC'), // ain
        ['\u063A'] = new('\uFECD', '\uFECE', '\uFECF', '\uFED0'), // ghain
        ['\u0641'] = new('\uFED1', '\uFED2', '\uFED3', '\uFED4'), // feh
        ['\u0642'] = new('\uFED5', '\uFED6', '\uFED7', '\uFED8'), // qaf
        ['\u0643'] = new('\uFED9', '\uFEDA', '\uFEDB', '\uFEDC'), // kaf
        ['\u0644'] = new('\uFEDD', '\uFEDE', '\uFEDF', '\uFEE0'), // lam
        ['\u0645'] = new('\uFEE1', '\uFEE2', '\uFEE3', '\uFEE4'), // meem
        ['\u0646'] = new('\uFEE5', '\uFEE6', '\uFEE7', '\uFEE8'), // noon
        ['\u0647'] = new('\uFEE9', '\uFEEA', '\uFEEB', '\uFEEC'), // heh
        ['\u0648'] = new('\uFEED', '\uFEEE', '\0', '\0'), // waw
        ['\u0649'] = new('\uFEEF', '\uFEF0', '\uFBE8', '\uFBE9'), // alef maksura
        ['\u064A'] = new('\uFEF1', '\uFEF2', '\uFEF3', '\uFEF4'), // yeh
        ['\u0671'] = new('\uFB50', '\uFB51', '\0', '\0'), // alef wasla
        ['\u0679'] = new('\uFB66', '\uFB67', '\uFB68', '\uFB69'), // tteh
        ['\u067E'] = new('\uFB56', '\uFB57', '\uFB58', '\uFB59'), // peh
        ['\u0686'] = new('\uFB7A', '\uFB7B', '\uFB7C', '\uFB7D'), // tcheh
        ['\u0688'] = new('\uFB88', '\uFB89', '\0', '\0'), // ddal
        ['\u0691'] = new('\uFB8C', '\uFB8D', '\0', '\0'), // rreh
        ['\u0698'] = new('\uFB8A', '\uFB8B', '\0', '\0'), // jeh
        ['\u06A9'] = new('\uFB8E', '\uFB8F', '\uFB90', '\uFB91'), // keheh
        ['\u06AF'] = new('\uFB92', '\uFB93', '\uFB94', '\uFB95'), // gaf
        ['\u06BA'] = new('\uFB9E', '\uFB9F', '\0', '\0'), // noon ghunna
        ['\u06BE'] = new('\uFBAA', '\uFBAB', '\uFBAC', '\uFBAD'), // heh doachashmee
        ['\u06C1'] = new('\uFBA6', '\uFBA7', '\uFBA8', '\uFBA9'), // heh goal
        ['\u06CC'] = new('\uFBFC', '\uFBFD', '\uFBFE', '\uFBFF'), // farsi yeh
        ['\u06D2'] = new('\uFBAE', '\uFBAF', '\0', '\0'), // yeh barree
    };

    // Lam followed by an alef is one ligature: its isolated and its final form (it never joins the letter after it).
    private static readonly Dictionary<char, (char Isolated, char Final)> lamAlef = new()
    {
        ['\u0622'] = ('\uFEF5', '\uFEF6'),
        ['\u0623'] = ('\uFEF7', '\uFEF8'),
        ['\u0625'] = ('\uFEF9', '\uFEFA'),
        ['\u0627'] = ('\uFEFB', '\uFEFC'),
    };

    /// <summary>Every presentation form the shaping can draw, for checking that a font has them all.</summary>
    public static IEnumerable<char> PresentationForms =>
        letters.Values.SelectMany(f => new[] { f.Isolated, f.Final, f.Initial, f.Medial })
            .Concat(lamAlef.Values.SelectMany(l => new[] { l.Isolated, l.Final }))
            .Where(c => c != '\0');

    /// <summary>Whether the text has a letter that is drawn joined.</summary>
    public static bool HasArabicLetters(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            if (letters.ContainsKey(c))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The text with its Arabic letters in the shapes they are drawn in; everything else as it was.</summary>
    public static string Shape(string text) => Shape(text, null);

    /// <summary>
    /// As <see cref="Shape(string)"/>, and for each character drawn, the index of the character of
    /// the text it stands for (a lam-alef ligature stands for its lam, and its alef after it).
    /// </summary>
    public static string Shape(string text, List<int>? sources)
    {
        sources?.Clear();
        if (!HasArabicLetters(text))
        {
            for (int i = 0; sources != null && i < text.Length; i++)
            {
                sources.Add(i);
            }
            return text;
        }
        var shaped = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!letters.TryGetValue(c, out Forms forms))
            {
                Append(shaped, sources, c, i);
                continue;
            }
            bool isJoinedBefore = forms.JoinsPrevious && JoinsNext(Previous(text, i));
            int next = Next(text, i);
            if (c == LAM && next >= 0 && lamAlef.TryGetValue(text[next], out (char Isolated, char Final) ligature))
            {
                Append(shaped, sources, isJoinedBefore ? ligature.Final : ligature.Isolated, i);
                // The lam's own marks come after the ligature; the alef is drawn inside it.
                for (int m = i + 1; m < next; m++)
                {
                    Append(shaped, sources, text[m], m);
                }
                i = next;
                continue;
            }
            bool isJoinedAfter = forms.JoinsNext && next >= 0 && JoinsPrevious(text[next]);
            char form = (isJoinedBefore, isJoinedAfter) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                _ => forms.Isolated,
            };
            Append(shaped, sources, form, i);
        }
        return shaped.ToString();
    }

    private static void Append(StringBuilder shaped, List<int>? sources, char c, int source)
    {
        shaped.Append(c);
        sources?.Add(source);
    }

    private static bool JoinsNext(char c) => c is TATWEEL or ZERO_WIDTH_JOINER || (letters.TryGetValue(c, out Forms f) && f.JoinsNext);

    private static bool JoinsPrevious(char c) => c is TATWEEL or ZERO_WIDTH_JOINER || (letters.TryGetValue(c, out Forms f) && f.JoinsPrevious);

    // A character before the one at the index, past the marks that sit on letters; '\0' at the start.
    private static char Previous(string text, int index)
    {
        for (int i = index - 1; i >= 0; i--)
        {
            if (!IsTransparent(text[i]))
            {
                return text[i];
            }
        }
        return '\0';
    }

    // The index of the character after the one at the index, past the marks; -1 at the end.
    private static int Next(string text, int index)
    {
        for (int i = index + 1; i < text.Length; i++)
        {
            if (!IsTransparent(text[i]))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Vowel marks and other marks sit on a letter and leave its joins as they are; so do format characters other than the joiners.</summary>
    private static bool IsTransparent(char c) => c is not (ZERO_WIDTH_JOINER or '\u200C') && CharUnicodeInfo.GetUnicodeCategory(c) is
        UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format;
}
