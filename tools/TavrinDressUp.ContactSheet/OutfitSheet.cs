using SkiaSharp;

namespace TavrinDressUp.ContactSheet;

/// <summary>
/// Six complete outfits, each on another cat body with the body's own face: the wardrobe's
/// clothes and accessories worn together, to see that they fit each other and every body.
/// </summary>
public static class OutfitSheet
{
    private const int CAT = 2;
    private static readonly SKRectI window = new(140, 300, 940, 1440);

    // Kinds: 8 top, 9 bottom, 10 outer wear, 11 hat, 12 shoes, 14 body accessory, 15 glasses,
    // 18 necklace. No outfit holds an item together with a kind that the item takes off.
    private static readonly (string Name, int Cat, (int Kind, int Number)[] Items)[] outfits =
    [
        ("Halloween night", 2, [(10, 5), (8, 8), (9, 6), (12, 6), (11, 9), (14, 7), (18, 8)]),
        ("Garden party", 4, [(8, 10), (9, 8), (11, 6), (12, 4), (18, 3), (15, 3)]),
        ("Beach day", 5, [(8, 7), (9, 4), (11, 7), (15, 5), (18, 4), (12, 1)]),
        ("Snow day", 6, [(10, 6), (8, 6), (9, 5), (11, 8), (15, 8), (12, 3)]),
        ("Birthday", 7, [(8, 9), (9, 7), (11, 10), (12, 7), (15, 4), (18, 6), (14, 8)]),
        ("Little explorer", 8, [(8, 12), (9, 9), (11, 12), (12, 8), (14, 6), (18, 5)]),
    ];

    /// <summary>Writes the sheet and returns its file.</summary>
    public static string Write(string output, SetTable sets, SKTypeface typeface, Action<SKCanvas, Outfit> draw)
    {
        var tiles = new List<Outfit>();
        foreach ((string name, int cat, (int Kind, int Number)[] items) in outfits)
        {
            // The body's own eyes and mouth come with it, as on the stage; the default ones
            // stand in where a body brings none.
            var face = sets.Members(CAT, cat).ToList();
            foreach (int kind in new[] { 3, 4 }.Where(k => face.All(m => m.Kind != k)))
            {
                face.Add((kind, 1));
            }
            tiles.Add(new Outfit($"{name} (cat {cat})", [(CAT, cat), .. face, (5, 1), .. items]));
        }
        string file = Path.Combine(output, "wardrobe-outfits.png");
        new SheetLayout(window, 3, typeface).Write(file, "Six complete outfits on six cat bodies", tiles, draw);
        return file;
    }
}
