using System.Text.Json;
using SkiaSharp;
using TavrinDressUp.ArtBuilder;

namespace TavrinDressUp.ContactSheet;

/// <summary>
/// Writes the contact sheets of the cat and its wardrobe: every cat body with the default face
/// and with its own set, every item of every kind on every cat body (a row per body, each in its
/// own face), what is worn round the head with the head swayed, every face item and decoration
/// on the default cat, the full stage at window size, the icon sheets, and the interface: its
/// screens and every interface picture. Names after the four folders pick some of the sheets
/// (by the start of their file names, "bodies-11" or "sway"); without them every sheet is written.
/// "--full-size" draws the tables of bodies and sways at the design canvas's scale, to look closely.
/// </summary>
public static class Program
{
    public const string USAGE = "usage: TavrinDressUp.ContactSheet BUILT_ASSETS_FOLDER ART_FOLDER CATALOG_ROWS_FOLDER OUTPUT_FOLDER [--full-size] [SHEET_NAME_START ...]";
    private const int CAT = 2;
    private const string FULL_SIZE = "--full-size";
    private static readonly (int Kind, string Name)[] faceKinds = [(3, "eyes"), (4, "mouths"), (5, "eyebrows"), (6, "cheeks"), (7, "face marks")];
    private static readonly SKRectI catWindow = new(200, 520, 880, 1410);
    private static readonly SKRectI headWindow = new(180, 520, 900, 1200);

    public static int Main(string[] args)
    {
        if (args.Length < 4)
        {
            Console.Error.WriteLine(USAGE);
            return 2;
        }
        string assets = Path.GetFullPath(args[0]);
        string output = Path.GetFullPath(args[3]);
        string[] picked = args[4..].Where(a => a != FULL_SIZE).ToArray();
        if (args.Contains(FULL_SIZE))
        {
            // To look closely: the tables of bodies and sways at the design canvas's own scale.
            GridSheet.Scale = 1;
        }
        bool Wanted(string sheet) => picked.Length == 0 || picked.Any(p => sheet.StartsWith(p, StringComparison.Ordinal));
        LayerTable layers = LayerTable.Load(args[1], args[2]);
        ItemTable items = ItemTable.Load(args[2]);
        using SKTypeface typeface = SKTypeface.FromFile(Path.Combine(assets, "fonts", "NotoSansKR_400Regular.ttf")) ?? SKTypeface.Default;
        using var composer = new StageComposer(assets, layers, items);
        var sets = SetTable.Load(args[2], items);
        List<int> Built(int kind) => BuiltNumbers(assets, layers, kind);
        var catNames = CatNames(args[1]);
        var cats = Built(CAT).Select(n => (n, catNames.GetValueOrDefault(n, ""))).ToList();

        var defaultFace = new Outfit("default", [(CAT, 1), (3, 1), (4, 1), (5, 1)]);
        var written = new List<string>();

        if (Wanted("cats"))
        {
            var bodies = new List<Outfit>();
            foreach (int number in Built(CAT))
            {
                bodies.Add(defaultFace.With($"cat {number}, default face", CAT, number));
                // As on the stage: a body's set is worn with it, and the default eyes or mouth come
                // back when the set brings none.
                var members = sets.Members(CAT, number).ToList();
                foreach (int kind in new[] { 3, 4 }.Where(k => members.All(m => m.Kind != k)))
                {
                    members.Add((kind, 1));
                }
                bodies.Add(new Outfit($"cat {number}, its own set", [(CAT, number), .. members]));
            }
            written.Add(Write(Path.Combine(output, "cats.png"), "Cat bodies: default face, then the body's own set", bodies, 4, catWindow, typeface, composer));
        }

        foreach ((int kind, string name) in faceKinds.Where(k => Wanted($"face-{k.Kind:00}")))
        {
            var outfits = Built(kind).Select(n => defaultFace.With($"{name} {n}", kind, n)).ToList();
            if (outfits.Count > 0)
            {
                written.Add(Write(Path.Combine(output, $"face-{kind:00}.png"), $"Every one of the {name} on the default cat", outfits, 4, headWindow, typeface, composer));
            }
        }

        written.AddRange(BodySheets.Write(output, cats, sets, Built, typeface, composer.Draw, Wanted));
        written.AddRange(SwaySheet.Write(output, defaultFace, Built, typeface, composer.Draw, Wanted));
        written.AddRange(DecorSheets.Write(output, assets, layers, defaultFace, Built, typeface, composer.Draw, Wanted));
        written.AddRange(WardrobeSheets.Write(output, defaultFace, Built, typeface, composer.Draw, Wanted));
        if (Wanted("wardrobe-outfits"))
        {
            written.Add(OutfitSheet.Write(output, sets, typeface, composer.Draw));
        }
        if (Wanted("stage"))
        {
            written.Add(Write(Path.Combine(output, "stage.png"), "The default cat on the whole stage (540 x 960)",
                [defaultFace], 1, new SKRectI(0, 0, 1080, 1920), typeface, composer));
        }
        if (Wanted("anatomy"))
        {
            written.Add(Write(Path.Combine(output, "anatomy.png"), "Each cat body under the anatomy reference",
                Built(CAT).Select(n => new Outfit($"cat {n}", [(CAT, n)])).ToList(), 4, catWindow, typeface,
                AnatomyOverlay.Over(composer.Draw, Path.Combine(args[1], "anatomy.svg"))));
        }
        if (Wanted("icons"))
        {
            written.Add(IconSheet.Write(Path.Combine(output, "icons.png"), assets, typeface));
        }
        if (Wanted("interface-screens"))
        {
            written.Add(InterfaceSheet.WriteScreens(Path.Combine(output, "interface-screens.png"), assets, typeface, c => composer.Draw(c, defaultFace)));
        }
        if (Wanted("interface-pictures"))
        {
            written.Add(InterfaceSheet.WritePictures(Path.Combine(output, "interface-pictures.png"), assets, typeface));
        }

        foreach (string file in written)
        {
            Console.Out.WriteLine(file);
        }
        if (composer.Missing.Count > 0)
        {
            Console.Out.WriteLine($"Missing pictures: {string.Join(", ", composer.Missing.Distinct())}");
        }
        return 0;
    }

    private static string Write(string file, string title, IReadOnlyList<Outfit> outfits, int columns, SKRectI window, SKTypeface typeface, StageComposer composer) =>
        Write(file, title, outfits, columns, window, typeface, composer.Draw);

    private static string Write(string file, string title, IReadOnlyList<Outfit> outfits, int columns, SKRectI window, SKTypeface typeface, Action<SKCanvas, Outfit> draw)
    {
        new SheetLayout(window, columns, typeface).Write(file, title, outfits, draw);
        return file;
    }

    /// <summary>The cat bodies' names, from the family that draws them.</summary>
    private static Dictionary<int, string> CatNames(string artFolder)
    {
        string file = Path.Combine(artFolder, "dress", "cat", "family.json");
        var names = new Dictionary<int, string>();
        if (!File.Exists(file))
        {
            return names;
        }
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file));
        foreach (JsonElement member in doc.RootElement.GetProperty("members").EnumerateArray())
        {
            names[member.GetProperty("number").GetInt32()] = member.TryGetProperty("name", out JsonElement name) ? name.GetString() ?? "" : "";
        }
        return names;
    }

    /// <summary>The item numbers of a kind that have at least one built picture.</summary>
    private static List<int> BuiltNumbers(string assets, LayerTable layers, int kind)
    {
        var numbers = new SortedSet<int>();
        foreach (LayerType layer in layers.OfKind(kind))
        {
            string folder = Path.Combine(assets, Path.GetDirectoryName(layer.PicturePath(1))!);
            if (!Directory.Exists(folder))
            {
                continue;
            }
            foreach (string file in Directory.GetFiles(folder, "*.png"))
            {
                string name = Path.GetFileNameWithoutExtension(file);
                numbers.Add(int.Parse(name[(name.LastIndexOf('_') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        return numbers.ToList();
    }
}
