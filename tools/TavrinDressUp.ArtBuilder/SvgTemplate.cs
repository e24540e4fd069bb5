using System.Text.RegularExpressions;

namespace TavrinDressUp.ArtBuilder;

/// <summary>
/// The two things our SVG sources may say beyond plain SVG: "{{name}}" stands for a value (the
/// shared style, or the colours of one member of a family), and
/// &lt;include href="file.svgf"/&gt; pulls in a fragment file beside the source (optional="yes"
/// when the fragment may be missing). Values are put in before includes are looked up, so a
/// family member can pick its own fragment: href="markings/{{coat}}-head.svgf". A fragment that
/// is a whole SVG source (".svg") brings what lies inside its &lt;svg&gt; element, so an interface
/// picture can reuse a cat body's layers as they are.
/// </summary>
public static partial class SvgTemplate
{
    private const int MAX_DEPTH = 8;

    public static string Expand(string file, IReadOnlyDictionary<string, string> values) =>
        Expand(file, File.ReadAllText(file), values, 0);

    private static string Expand(string file, string text, IReadOnlyDictionary<string, string> values, int depth)
    {
        if (depth > MAX_DEPTH)
        {
            throw new ArtBuildException(file, "fragments include each other without end");
        }
        string withValues = ValueToken().Replace(text, m =>
            values.TryGetValue(m.Groups[1].Value, out string? value)
                ? value
                : throw new ArtBuildException(file, $"no value for {{{{{m.Groups[1].Value}}}}}"));
        string folder = Path.GetDirectoryName(file) ?? ".";
        return IncludeTag().Replace(withValues, m =>
        {
            string fragment = Path.GetFullPath(Path.Combine(folder, m.Groups[1].Value));
            if (!File.Exists(fragment))
            {
                return m.Groups[2].Success ? "" : throw new ArtBuildException(file, $"the fragment {m.Groups[1].Value} is missing");
            }
            string text = Expand(fragment, File.ReadAllText(fragment), values, depth + 1);
            return fragment.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) ? Inside(fragment, text) : text;
        });
    }

    private static string Inside(string file, string svg)
    {
        Match open = SvgOpenTag().Match(svg);
        int close = svg.LastIndexOf("</svg>", StringComparison.Ordinal);
        return open.Success && close > open.Index + open.Length
            ? svg[(open.Index + open.Length)..close]
            : throw new ArtBuildException(file, "included as a whole SVG, but it has no <svg> element around its drawing");
    }

    [GeneratedRegex(@"\{\{([A-Za-z0-9_]+)\}\}")]
    private static partial Regex ValueToken();

    [GeneratedRegex(@"<svg\b[^>]*>")]
    private static partial Regex SvgOpenTag();

    [GeneratedRegex(@"<include\s+href=""([^""]+)""(\s+optional=""yes"")?\s*/>")]
    private static partial Regex IncludeTag();
}
