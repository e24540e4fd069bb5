/*
 * Turns the art folders into a flat list of pictures to render. Collect goes through the roots in
 * order and Walk descends each one recursively, appending to one shared list; a folder with a
 * family.json goes through ReadFamily, which crosses members with states and merges their fill
 * values. Only paths, template files and value dictionaries are gathered here: the SVG text is
 * expanded later, when InterfaceSource.Text is called. Once all roots are walked, Collect refuses
 * two sources with the same output path.
 */
using System.Text.Json;

namespace TavrinDressUp.ArtBuilder;

/// <summary>
/// Finds the interface pictures: every SVG under ui/ is the picture UI/&lt;its name&gt; and every SVG
/// under more_games/ the picture MoreGames/&lt;its name&gt; (and the popups' pictures, see
/// <see cref="PopupPictures"/>); sub-folders only sort them. A folder with
/// a family.json instead holds templates that its members fill, each member one picture (or one
/// per state, when the family names states such as "n" and "p": btn_ok_n, btn_ok_p).
/// </summary>
public static class InterfaceCollector
{
    /// <summary>
    /// The popup roots are spread into the same list, so their pictures get the same walk, family
    /// handling and duplicate check as the others.
    /// </summary>
    public static readonly (string Folder, string Output)[] roots = [("ui", "UI"), ("more_games", "MoreGames"), .. PopupPictures.roots];

    public const string CAT_FAMILY = "dress/cat/family.json";

    /// <summary>
    /// A root folder that does not exist is skipped, so an art tree without one of them still
    /// collects. The style values are the base that every picture's own values are laid over.
    /// </summary>
    public static List<InterfaceSource> Collect(string artFolder, IReadOnlyDictionary<string, string> style)
    {
        var sources = new List<InterfaceSource>();
        foreach ((string folder, string output) in roots)
        {
            string root = Path.Combine(artFolder, folder);
            if (Directory.Exists(root))
            {
                Walk(artFolder, root, output, style, sources);
            }
        }
        // Sub-folders do not enter the output path, so ui/a/ok.svg and ui/b/ok.svg both become
        // UI/ok and one PNG would overwrite the other. The comparison is ordinal: names that
        // differ only in case count as different.
        var twice = sources.GroupBy(s => s.Path, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (twice != null)
        {
            throw new ArtBuildException(twice.Last().File, $"{twice.Key} is drawn twice (also by {twice.First().File})");
        }
        return sources;
    }

    private static void Walk(string artFolder, string folder, string output, IReadOnlyDictionary<string, string> style, List<InterfaceSource> sources)
    {
        // The family file decides for this folder alone. Its SVGs are then templates and are not
        // collected as pictures themselves, while its sub-folders are still walked and judged on
        // their own.
        string familyFile = Path.Combine(folder, "family.json");
        if (File.Exists(familyFile))
        {
            sources.AddRange(ReadFamily(artFolder, familyFile, output, style));
        }
        else
        {
            // The file system promises no order, so sorting by ordinal name keeps the list, and
            // which file a duplicate error names first, the same on each machine.
            foreach (string file in Directory.GetFiles(folder, "*.svg").Order(StringComparer.Ordinal))
            {
                sources.Add(new InterfaceSource($"{output}/{Path.GetFileNameWithoutExtension(file)}", file, style));
            }
        }
        foreach (string sub in Directory.GetDirectories(folder).Order(StringComparer.Ordinal))
        {
            // The output prefix is passed down unchanged, which is what makes sub-folders mere
            // sorting.
            Walk(artFolder, sub, output, style, sources);
        }
    }

    /// <summary>
    /// Builds the whole list before returning, because the JSON elements it reads are valid only
    /// until the document is disposed on the way out. What it hands back holds plain strings only.
    /// </summary>
    private static IEnumerable<InterfaceSource> ReadFamily(string artFolder, string familyFile, string output, IReadOnlyDictionary<string, string> style)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(familyFile));
        JsonElement family = doc.RootElement;
        string folder = Path.GetDirectoryName(familyFile)!;
        string? familyTemplate = family.TryGetProperty("template", out JsonElement t) ? t.GetString() : null;
        // Without "states" the list holds one entry with an empty suffix and an undefined element,
        // so the loop below still runs once per member. With states n and p, the member btn_ok
        // gives btn_ok_n and btn_ok_p.
        var states = family.TryGetProperty("states", out JsonElement s)
            ? s.EnumerateObject().Select(p => (Suffix: "_" + p.Name, Values: p.Value)).ToList()
            : [(Suffix: "", Values: default(JsonElement))];
        var result = new List<InterfaceSource>();
        foreach (JsonElement member in family.GetProperty("members").EnumerateArray())
        {
            string name = member.GetProperty("name").GetString() ?? throw new ArtBuildException(familyFile, "a member without a name");
            // A member's own template wins over the family's; either way the name is resolved
            // against the family's folder.
            string template = (member.TryGetProperty("template", out JsonElement own) ? own.GetString() : familyTemplate)
                ?? throw new ArtBuildException(familyFile, $"{name} has no template");
            string file = Path.Combine(folder, template);
            if (!File.Exists(file))
            {
                throw new ArtBuildException(familyFile, $"{name}: the template {template} is missing");
            }
            // A fresh copy for each member, so values set for one do not leak into the next or
            // into the shared style.
            var values = new Dictionary<string, string>(style, StringComparer.Ordinal);
            // The coat goes in before the family's values, so the family, the state and the member
            // can each override a colour taken from the cat.
            if (member.TryGetProperty("cat", out JsonElement cat))
            {
                AddCoat(artFolder, cat.GetInt32(), values);
            }
            // Family-wide values first, then the state's, then the member's own: the most particular wins.
            Add(family, "values", values);
            foreach ((string suffix, JsonElement stateValues) in states)
            {
                // Copied again per state, so a key set only by n is not still there when p is
                // filled.
                var stateful = new Dictionary<string, string>(values, StringComparer.Ordinal);
                // False for the undefined element of a family without states, which has nothing to
                // enumerate.
                if (stateValues.ValueKind == JsonValueKind.Object)
                {
                    AddAll(stateValues, stateful);
                }
                Add(member, "values", stateful);
                result.Add(new InterfaceSource($"{output}/{name}{suffix}", file, stateful));
            }
        }
        return result;
    }

    /// <summary>The coat of one of the cat bodies, so an interface picture draws that very cat.</summary>
    private static void AddCoat(string artFolder, int number, Dictionary<string, string> values)
    {
        string file = Path.Combine(artFolder, CAT_FAMILY);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file));
        // JsonElement is a struct, so finding no match yields a default element with an undefined
        // kind, not null; the check below relies on that.
        JsonElement member = doc.RootElement.GetProperty("members").EnumerateArray()
            .FirstOrDefault(m => m.GetProperty("number").GetInt32() == number);
        if (member.ValueKind != JsonValueKind.Object)
        {
            throw new ArtBuildException(file, $"no cat body {number}");
        }
        Add(member, "values", values);
    }

    private static void Add(JsonElement owner, string property, Dictionary<string, string> values)
    {
        if (owner.TryGetProperty(property, out JsonElement found))
        {
            AddAll(found, values);
        }
    }

    private static void AddAll(JsonElement obj, Dictionary<string, string> values)
    {
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            // Strings are stored unescaped and without quotes; other values keep their JSON
            // spelling, so 1.50 stays "1.50" and true becomes "true". A key already present is
            // overwritten, which is how later layers win.
            values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
    }
}
