using System.Globalization;
using FontStashSharp;
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.MainScreen;

/// <summary>
/// Says in a message where a file or folder is, so that the player reads every name whole: the
/// folder on lines of its own, broken only after a separator, and the file's name on a line of its
/// own. Left to the text layout, a path (one long word) would break wherever the line is full, in
/// the middle of a name. The text is made smaller, down to a limit, rather than leave part of the
/// folder out; only a folder too long even then loses names from its middle to an ellipsis. A
/// single name wider than a line is broken where the line is full, as the text layout would.
/// </summary>
public static class PathMessage
{
    public const string ELLIPSIS = "…";

    /// <summary>The smallest the text is made, as a part of its own size.</summary>
    public const float SMALLEST_SCALE = 0.75f;

    /// <summary>
    /// The template with its {0} replaced by the folder's lines and the file's name (none for a
    /// folder alone), and the font size at which it fits <paramref name="area"/> (at most
    /// <paramref name="size"/>). Each line holds as much of the folder as fits the width.
    /// </summary>
    public static (string Text, float Size) Format(string template, string folder, string? fileName,
        Func<float, SpriteFontBase> fontAt, float size, float lineSpacing, Vector2 area)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(fontAt);
        float smallest = MathF.Floor(size * SMALLEST_SCALE);
        for (float at = size; ; at = Math.Max(smallest, at - 2))
        {
            SpriteFontBase font = fontAt(at);
            int fitting = Math.Max(1, (int)MathF.Floor(area.Y / (font.LineHeight * lineSpacing)));
            // The template's own lines, as wrapped, and the file's line: the folder has the rest.
            int others = TextLayout.Wrap(font, Fill(template, fileName ?? string.Empty), area.X).Count - (fileName == null ? 1 : 0);
            int budget = Math.Max(1, fitting - others);
            List<string> lines = FolderLines(folder, text => TextLayout.Measure(font, text), area.X, at > smallest ? int.MaxValue : budget);
            if (lines.Count <= budget || at <= smallest)
            {
                string place = string.Join('\n', lines) + (fileName == null ? string.Empty : "\n" + fileName);
                return (Fill(template, place), at);
            }
        }
    }

    private static string Fill(string template, string value) => string.Format(CultureInfo.InvariantCulture, template, value);

    /// <summary>
    /// The folder (with a separator at its end) in lines no wider than <paramref name="width"/>,
    /// each ending after a separator unless a name is wider than a line by itself, at most
    /// <paramref name="maxLines"/> of them: when more are needed, names after the first give way
    /// to an ellipsis, the last ones being kept.
    /// </summary>
    public static List<string> FolderLines(string folder, Func<string, float> measure, float width, int maxLines)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(measure);
        List<string> names = Names(folder);
        List<string> lines = Lay(names, measure, width);
        if (lines.Count <= maxLines)
        {
            return lines;
        }
        string gap = ELLIPSIS + Path.DirectorySeparatorChar;
        // The root and the last names are what tell a place: the names after the root go first.
        for (int dropped = 1; dropped < names.Count - 1; dropped++)
        {
            lines = Lay([names[0], gap, .. names.Skip(1 + dropped)], measure, width);
            if (lines.Count <= maxLines)
            {
                return lines;
            }
        }
        // Not even the root and the last name fit: the last name alone after the ellipsis, its end if need be.
        lines = Lay([gap, names[^1]], measure, width);
        return lines.Count <= maxLines ? lines : lines.TakeLast(Math.Max(1, maxLines)).ToList();
    }

    /// <summary>The folder's names, each with the separator that follows it ("/", "home/", "tavrin/").</summary>
    private static List<string> Names(string folder)
    {
        string whole = Path.TrimEndingDirectorySeparator(folder);
        if (whole.Length == 0 || !IsSeparator(whole[^1]))
        {
            whole += Path.DirectorySeparatorChar;
        }
        var names = new List<string>();
        int start = 0;
        for (int i = 0; i < whole.Length; i++)
        {
            if (IsSeparator(whole[i]))
            {
                names.Add(whole[start..(i + 1)]);
                start = i + 1;
            }
        }
        return names;
    }

    private static bool IsSeparator(char c) => c == Path.DirectorySeparatorChar || c == Path.AltDirectorySeparatorChar;

    private static List<string> Lay(List<string> names, Func<string, float> measure, float width)
    {
        var lines = new List<string>();
        string line = string.Empty;
        foreach (string name in names)
        {
            if (line.Length > 0 && measure(line + name) <= width)
            {
                line += name;
                continue;
            }
            if (line.Length > 0)
            {
                lines.Add(line);
            }
            line = name;
            if (measure(name) <= width)
            {
                continue;
            }
            // A name wider than a line is the one thing broken, where the line is full.
            int[] starts = StringInfo.ParseCombiningCharacters(name);
            line = string.Empty;
            for (int i = 0; i < starts.Length; i++)
            {
                string character = name.Substring(starts[i], (i + 1 < starts.Length ? starts[i + 1] : name.Length) - starts[i]);
                if (line.Length > 0 && measure(line + character) > width)
                {
                    lines.Add(line);
                    line = string.Empty;
                }
                line += character;
            }
        }
        if (line.Length > 0)
        {
            lines.Add(line);
        }
        return lines;
    }
}
