using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Resources;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Tests.Art;

/// <summary>
/// Every kind the browsers list, but the cat bodies, the Special kind's tiles and the
/// backgrounds, offers at least ten designs of its own: no item of a kind is another drawn again
/// in other colours or flipped. Two items are the same design when both their shapes and their
/// ink lines match, as they are or mirrored (clothes of one kind share a shape, since they fit one
/// body, and differ in what is drawn on them). Items are compared by their icons, which show each
/// item whole.
/// </summary>
public sealed class WardrobeVarietyTests
{
    private const int LEAST_DESIGNS = 10;

    // How much of two icons' shapes, or of their ink lines, must differ, as a share of the
    // pixels either covers.
    private const double LEAST_DIFFERENCE = 0.06;

    private static readonly KindType[] notDesigns = [KindType.Special, KindType.Cat, KindType.Gloves, KindType.Tailac, KindType.Bg, KindType.OverlayText];

    public static readonly TheoryData<KindType> kinds = new(Enum.GetValues<KindType>().Where(k => !notDesigns.Contains(k)));

    [Theory]
    [MemberData(nameof(kinds))]
    public void TheKindHasTenDesignsNoneACopyOrAMirrorOfAnother(KindType kind)
    {
        SpriteSheet icons = ShippedArt.Sheet(ShippedArt.ITEM_SHEET);
        var shapes = ShippedArt.Items().Where(i => i.Kind == (int)kind)
            .Select(i => (i.Seq, Shape: Shape(icons, $"item_{i.Kind:00}_{i.Number:D4}", ink: false), Ink: Shape(icons, $"item_{i.Kind:00}_{i.Number:D4}", ink: true)))
            .ToList();
        var copies = new List<string>();
        for (int a = 0; a < shapes.Count; a++)
        {
            for (int b = a + 1; b < shapes.Count; b++)
            {
                foreach (bool mirrored in new[] { false, true })
                {
                    if (Difference(shapes[a].Shape, shapes[b].Shape, mirrored) < LEAST_DIFFERENCE && Difference(shapes[a].Ink, shapes[b].Ink, mirrored) < LEAST_DIFFERENCE)
                    {
                        copies.Add($"{shapes[b].Seq} is {(mirrored ? "a mirror" : "a copy")} of {shapes[a].Seq} in other colours");
                    }
                }
            }
        }

        Assert.True(shapes.Count >= LEAST_DESIGNS, $"{kind} has {shapes.Count} items");
        Assert.True(copies.Count == 0, string.Join("; ", copies));
    }

    /// <summary>Which pixels of an item's icon are solid, or are its ink lines.</summary>
    private static bool[,] Shape(SpriteSheet sheet, string name, bool ink)
    {
        Rectangle r = (sheet.GetSprite(name) ?? throw new Xunit.Sdk.XunitException($"{name} has no icon")).Region;
        byte[] p = sheet.Texture.Pixels!;
        var shape = new bool[r.Width, r.Height];
        for (int y = 0; y < r.Height; y++)
        {
            for (int x = 0; x < r.Width; x++)
            {
                int i = ((r.Y + y) * sheet.Texture.Width + r.X + x) * 4;
                // Premultiplied: the ink (#4B191E) is dark in every channel once the pixel is solid.
                shape[x, y] = p[i + 3] >= 128 && (!ink || (p[i] < 110 && p[i + 1] < 70 && p[i + 2] < 75));
            }
        }
        return shape;
    }

    private static double Difference(bool[,] a, bool[,] b, bool mirrored)
    {
        int width = Math.Min(a.GetLength(0), b.GetLength(0)), height = Math.Min(a.GetLength(1), b.GetLength(1));
        int either = 0, differ = 0;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                bool pa = a[x, y], pb = b[mirrored ? width - 1 - x : x, y];
                either += pa || pb ? 1 : 0;
                differ += pa != pb ? 1 : 0;
            }
        }
        return either == 0 ? 0 : (double)differ / either;
    }
}
