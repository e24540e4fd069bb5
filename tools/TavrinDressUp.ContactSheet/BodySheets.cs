using SkiaSharp;

namespace TavrinDressUp.ContactSheet;

/// <summary>
/// Every item of every kind on every cat body: one sheet per kind (in pages when the kind has
/// many items), one row per body, each body in its own face (the eyes and mouth its set brings,
/// the default ones where it brings none), one column per item.
/// </summary>
public static class BodySheets
{
    private const int CAT = 2;
    private static readonly int[] faceKinds = [3, 4, 5, 6, 7];
    private static readonly SKRectI headWindow = new(180, 500, 900, 1200);
    private static readonly SKRectI headwearWindow = new(140, 380, 940, 1240);
    private static readonly SKRectI bodyWindow = new(140, 460, 940, 1460);
    private static readonly SKRectI decorWindow = new(0, 260, 1080, 1620);

    public static readonly (int Kind, string Name, SKRectI Window)[] kinds =
    [
        (3, "eyes", headWindow), (4, "mouths", headWindow), (5, "eyebrows", headWindow), (6, "cheeks", headWindow), (7, "face marks", headWindow),
        (8, "tops", bodyWindow), (9, "bottoms", bodyWindow), (10, "outer wear", bodyWindow), (11, "hats", headwearWindow),
        (12, "shoes", bodyWindow), (13, "gloves", bodyWindow), (14, "body accessories", bodyWindow), (15, "glasses", headwearWindow),
        (16, "left ear accessories", headwearWindow), (17, "right ear accessories", headwearWindow), (18, "necklaces", bodyWindow),
        (19, "tail accessories", bodyWindow), (20, "front decorations", decorWindow), (21, "rear decorations", decorWindow),
        (22, "speech texts", decorWindow), (23, "balloons", decorWindow),
    ];

    private const int MAX_SHEET_WIDTH = 3000;

    /// <summary>A cat body in its own face: the body and the face items its set brings, eyes and mouth never missing.</summary>
    public static Outfit OwnFace(int cat, SetTable sets)
    {
        var face = sets.Members(CAT, cat).Where(m => faceKinds.Contains(m.Kind)).ToList();
        foreach (int kind in new[] { 3, 4 }.Where(k => face.All(m => m.Kind != k)))
        {
            face.Add((kind, 1));
        }
        return new Outfit($"cat {cat}", [(CAT, cat), .. face]);
    }

    /// <summary>Writes the sheets of every kind that has built pictures and returns their files.</summary>
    public static IEnumerable<string> Write(string output, IReadOnlyList<(int Number, string Name)> cats, SetTable sets, Func<int, List<int>> builtNumbers,
        SKTypeface typeface, Action<SKCanvas, Outfit> draw, Func<string, bool> wanted)
    {
        foreach ((int kind, string name, SKRectI window) in kinds)
        {
            List<int> numbers = builtNumbers(kind);
            int perPage = Math.Max(1, MAX_SHEET_WIDTH / (int)(window.Width * GridSheet.Scale + 10));
            int pages = (numbers.Count + perPage - 1) / perPage;
            for (int page = 0; page < pages; page++)
            {
                string sheet = pages == 1 ? $"bodies-{kind:00}" : $"bodies-{kind:00}-{page + 1}";
                if (!wanted(sheet))
                {
                    continue;
                }
                List<int> shown = numbers.Skip(page * perPage).Take(perPage).ToList();
                var rows = cats.Select(cat => ($"cat {cat.Number}\n{cat.Name}",
                    (IReadOnlyList<Outfit?>)shown.Select(n => OwnFace(cat.Number, sets).With($"cat {cat.Number}, {name} {n}", kind, n)).ToList())).ToList();
                string file = Path.Combine(output, sheet + ".png");
                string pageNote = pages == 1 ? "" : $" (page {page + 1} of {pages})";
                new GridSheet(window, typeface).Write(file, $"The {name} on every cat body, each in its own face{pageNote}",
                    shown.Select(n => $"{name} {n}").ToList(), rows, draw);
                yield return file;
            }
        }
    }
}
