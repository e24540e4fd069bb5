using SkiaSharp;
using TavrinDressUp.ArtBuilder;

namespace TavrinDressUp.ContactSheet;

/// <summary>
/// Writes the contact sheets of the cat and its face: every cat body with the default face and
/// with its own set, every face item on the default cat, the full stage at window size, the
/// icon sheets, and the interface: its screens and every interface picture.
/// </summary>
public static class Program
{
    public const string USAGE = "usage: TavrinDressUp.ContactSheet BUILT_ASSETS_FOLDER ART_FOLDER CATALOG_ROWS_FOLDER OUTPUT_FOLDER";
    private const int CAT = 2;
    private static readonly (int Kind, string Name)[] faceKinds = [(3, "eyes"), (4, "mouths"), (5, "eyebrows"), (6, "cheeks"), (7, "face marks")];
    private static readonly SKRectI catWindow = new(200, 520, 880, 1410);
    private static readonly SKRectI headWindow = new(180, 520, 900, 1200);

    public static int Main(string[] args)
    {
        if (args.Length != 4)
        {
            Console.Error.WriteLine(USAGE);
            return 2;
        }
        string assets = Path.GetFullPath(args[0]);
        string output = Path.GetFullPath(args[3]);
        LayerTable layers = LayerTable.Load(args[1], args[2]);
        ItemTable items = ItemTable.Load(args[2]);
        using SKTypeface typeface = SKTypeface.FromFile(Path.Combine(assets, "fonts", "NotoSansKR_400Regular.ttf")) ?? SKTypeface.Default;
        using var composer = new StageComposer(assets, layers, items);
        var sets = SetTable.Load(args[2], items);

        var defaultFace = new Outfit("default", [(CAT, 1), (3, 1), (4, 1), (5, 1)]);
        var written = new List<string>();

        var cats = new List<Outfit>();
        foreach (int number in BuiltNumbers(assets, layers, CAT))
        {
            cats.Add(defaultFace.With($"cat {number}, default face", CAT, number));
            // As on the stage: a body's set is worn with it, and the default eyes or mouth come
            // back when the set brings none.
            var members = sets.Members(CAT, number).ToList();
            foreach (int kind in new[] { 3, 4 }.Where(k => members.All(m => m.Kind != k)))
            {
                members.Add((kind, 1));
            }
            cats.Add(new Outfit($"cat {number}, its own set", [(CAT, number), .. members]));
        }
        written.Add(Write(Path.Combine(output, "cats.png"), "Cat bodies: default face, then the body's own set", cats, 4, catWindow, typeface, composer));

        foreach ((int kind, string name) in faceKinds)
        {
            var outfits = BuiltNumbers(assets, layers, kind).Select(n => defaultFace.With($"{name} {n}", kind, n)).ToList();
            if (outfits.Count > 0)
            {
                written.Add(Write(Path.Combine(output, $"face-{kind:00}.png"), $"Every one of the {name} on the default cat", outfits, 4, headWindow, typeface, composer));
            }
        }

        written.AddRange(DecorSheets.Write(output, assets, layers, defaultFace, k => BuiltNumbers(assets, layers, k), typeface, composer.Draw));
        written.AddRange(WardrobeSheets.Write(output, defaultFace, k => BuiltNumbers(assets, layers, k), BuiltNumbers(assets, layers, CAT), typeface, composer.Draw));
        written.Add(OutfitSheet.Write(output, sets, typeface, composer.Draw));

        written.Add(Write(Path.Combine(output, "stage.png"), "The default cat on the whole stage (540 x 960)",
            [defaultFace], 1, new SKRectI(0, 0, 1080, 1920), typeface, composer));
        written.Add(Write(Path.Combine(output, "anatomy.png"), "Each cat body under the anatomy reference",
            BuiltNumbers(assets, layers, CAT).Select(n => new Outfit($"cat {n}", [(CAT, n)])).ToList(), 4, catWindow, typeface,
            AnatomyOverlay.Over(composer.Draw, Path.Combine(args[1], "anatomy.svg"))));
        written.Add(IconSheet.Write(Path.Combine(output, "icons.png"), assets, typeface));
        written.Add(InterfaceSheet.WriteScreens(Path.Combine(output, "interface-screens.png"), assets, typeface, c => composer.Draw(c, defaultFace)));
        written.Add(InterfaceSheet.WritePictures(Path.Combine(output, "interface-pictures.png"), assets, typeface));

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
