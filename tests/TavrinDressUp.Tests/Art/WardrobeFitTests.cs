using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Resources;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;
using LayerType = TavrinDressUp.Catalog.CatPartsItem.CatPartsSubItemType;

namespace TavrinDressUp.Tests.Art;

/// <summary>
/// The clothes sit where they are worn: every item of a kind, at its place on the stage, covers
/// the part of the cat that the kind dresses. A picture drawn off the anatomy, or saved in the
/// folder of another kind, leaves the part bare. And what lies in front of the head but does not
/// sway with it stays off the head however it rocks.
/// </summary>
public sealed class WardrobeFitTests
{
    public static readonly TheoryData<int, LayerType, string, int, int> wornParts = new()
    {
        { (int)KindType.Top, LayerType.Top1, "the middle of the torso", 540, 1240 },
        { (int)KindType.Bottom, LayerType.Bottom, "the hips under the belly", 540, 1322 },
        { (int)KindType.Shoes, LayerType.Shoes, "the left hind paw", 492, 1352 },
        { (int)KindType.Shoes, LayerType.Shoes, "the right hind paw", 588, 1352 },
        { (int)KindType.Gloves, LayerType.Gloves, "the left front paw", 430, 1300 },
        { (int)KindType.Gloves, LayerType.Gloves, "the right front paw", 650, 1300 },
        { (int)KindType.Tailac, LayerType.Tailac1, "the tail below its curl", 796, 1178 },
    };

    [Theory]
    [MemberData(nameof(wornParts))]
    public void EveryItemOfTheKindCoversThePartItDresses(int kind, LayerType layer, string part, int x, int y)
    {
        string folder = ShippedArt.Folders()[layer];
        var ownPlaces = ShippedArt.OwnPlaces();
        var items = ShippedArt.Items().Where(i => i.Kind == kind).ToList();
        var bare = new List<int>();
        foreach ((int seq, _, int number) in items)
        {
            TextureData picture = ShippedArt.Picture(ShippedArt.PicturePath(layer, folder, number))
                ?? throw new Xunit.Sdk.XunitException($"item {seq} has no {layer} picture");
            var mask = new AlphaMask();
            mask.Add(picture, ShippedArt.Centre(layer, seq, ownPlaces));
            if (!mask.IsCovered(x, y))
            {
                bare.Add(seq);
            }
        }

        Assert.NotEmpty(items);
        Assert.True(bare.Count == 0, $"items {string.Join(", ", bare)} leave {part} ({x}, {y}) bare");
    }

    // The part animation rocks the head ±5° about the neck, 3 world units under the head's place.
    private const float SWAY_DEGREES = 5;
    private static readonly (float X, float Y) neck = (540, 1176);

    [Fact]
    public void EveryNecklaceHangsClearOfTheChinAsTheHeadSways()
    {
        // A necklace is drawn in front of the head and stays still while the head rocks: a
        // necklace on the chin cuts into it, at rest or at either end of the sway.
        var folders = ShippedArt.Folders();
        var ownPlaces = ShippedArt.OwnPlaces();
        TextureData head = ShippedArt.Picture(ShippedArt.PicturePath(LayerType.CatHead, folders[LayerType.CatHead], 1))!;
        (int X, int Y) headCentre = ShippedArt.Centre(LayerType.CatHead, 2001, ownPlaces);
        var necklaces = ShippedArt.Items().Where(i => i.Kind == (int)KindType.Necklace).ToList();
        var faults = new List<string>();
        foreach ((int seq, _, int number) in necklaces)
        {
            TextureData? necklace = ShippedArt.Picture(ShippedArt.PicturePath(LayerType.Necklace1, folders[LayerType.Necklace1], number));
            if (necklace == null)
            {
                continue;
            }
            (int X, int Y) centre = ShippedArt.Centre(LayerType.Necklace1, seq, ownPlaces);
            foreach (float angle in new[] { -SWAY_DEGREES, 0, SWAY_DEGREES })
            {
                int onHead = OnTheSwayedHead(necklace, centre, head, headCentre, angle);
                if (onHead > 0)
                {
                    faults.Add($"necklace {seq} lies on {onHead} pixels of the head swayed {angle}°");
                }
            }
        }

        Assert.NotEmpty(necklaces);
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    // The solid pixels of a picture that fall on the solid head once it is turned by the angle about the neck.
    private static int OnTheSwayedHead(TextureData picture, (int X, int Y) centre, TextureData head, (int X, int Y) headCentre, float degrees)
    {
        byte[] p = picture.Pixels!, h = head.Pixels!;
        double a = -degrees * Math.PI / 180, cos = Math.Cos(a), sin = Math.Sin(a);
        int left = centre.X - picture.Width / 2, top = centre.Y - picture.Height / 2;
        int headLeft = headCentre.X - head.Width / 2, headTop = headCentre.Y - head.Height / 2;
        int count = 0;
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                if (p[(y * picture.Width + x) * 4 + 3] < 128)
                {
                    continue;
                }
                // Where this canvas point lay on the head before the head turned.
                double dx = left + x + 0.5 - neck.X, dy = top + y + 0.5 - neck.Y;
                int hx = (int)Math.Floor(neck.X + dx * cos - dy * sin) - headLeft;
                int hy = (int)Math.Floor(neck.Y + dx * sin + dy * cos) - headTop;
                if (hx >= 0 && hy >= 0 && hx < head.Width && hy < head.Height && h[(hy * head.Width + hx) * 4 + 3] >= 128)
                {
                    count++;
                }
            }
        }
        return count;
    }

    // What of a bottom a 540 x 960 window shows at the least, in design pixels (four to a screen
    // pixel): the torso, the arms and the hind paws lie in front of it, so a bottom drawn only
    // on the hips shows a sliver of a thousand screen pixels and none of its details.
    private const int LEAST_BOTTOM_SHOWN = 8000;

    [Fact]
    public void EveryBottomShowsAroundTheSittingCatAndIsAsWideOnBothSides()
    {
        var folders = ShippedArt.Folders();
        var ownPlaces = ShippedArt.OwnPlaces();
        var inFront = new AlphaMask();
        foreach (LayerType layer in new[] { LayerType.CatUpper, LayerType.Foot })
        {
            inFront.Add(ShippedArt.Picture(ShippedArt.PicturePath(layer, folders[layer], 1))!, ShippedArt.Centre(layer, 2001, ownPlaces));
        }
        var bottoms = ShippedArt.Items().Where(i => i.Kind == (int)KindType.Bottom).ToList();
        var faults = new List<string>();
        foreach ((int seq, _, int number) in bottoms)
        {
            TextureData? bottom = ShippedArt.Picture(ShippedArt.PicturePath(LayerType.Bottom, folders[LayerType.Bottom], number));
            if (bottom == null)
            {
                continue;
            }
            (int X, int Y) centre = ShippedArt.Centre(LayerType.Bottom, seq, ownPlaces);
            int shown = inFront.Uncovered(bottom, centre);
            if (shown < LEAST_BOTTOM_SHOWN)
            {
                faults.Add($"bottom {seq} shows only {shown} design pixels");
            }
            // Its left edge as far from the centre line as its right one.
            (int left, int right) = SolidColumns(bottom);
            int leftReach = centre.X - (centre.X - bottom.Width / 2 + left);
            int rightReach = centre.X - bottom.Width / 2 + right - centre.X;
            if (Math.Abs(leftReach - rightReach) > 4)
            {
                faults.Add($"bottom {seq} reaches {leftReach} to the left of the centre line and {rightReach} to the right");
            }
        }

        Assert.NotEmpty(bottoms);
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    private static (int Left, int Right) SolidColumns(TextureData picture)
    {
        byte[] p = picture.Pixels!;
        int left = picture.Width, right = -1;
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                if (p[(y * picture.Width + x) * 4 + 3] >= 128)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
            }
        }
        return (left, right);
    }

    // The hoods: the frog hood, and the hoodie's hood up (a hat, since only a layer in front of
    // the head can cover its edge).
    public static readonly TheoryData<int> hoods = new() { 11011, 11013 };

    [Theory]
    [MemberData(nameof(hoods))]
    public void AHoodFramesTheFaceInFrontOfTheHeadsEdgeAndLeavesTheFaceFree(int seq)
    {
        var folders = ShippedArt.Folders();
        var ownPlaces = ShippedArt.OwnPlaces();
        (_, _, int number) = ShippedArt.Items().Single(i => i.Seq == seq);
        var front = new AlphaMask();
        front.Add(ShippedArt.Picture(ShippedArt.PicturePath(LayerType.Hat1, folders[LayerType.Hat1], number))!, ShippedArt.Centre(LayerType.Hat1, seq, ownPlaces));
        (int X, int Y)[] edge = [(244, 900), (836, 900), (540, 655), (300, 730), (780, 730), (252, 1040), (828, 1040)];
        (int X, int Y)[] face = [(412, 1008), (668, 1008), (412, 925), (668, 925), (540, 1034), (540, 1080), (330, 1046), (750, 1046), (540, 1140)];

        Assert.All(edge, p => Assert.True(front.IsCovered(p.X, p.Y), $"the head's edge at {p} shows in front of hood {seq}"));
        Assert.All(face, p => Assert.False(front.IsCovered(p.X, p.Y), $"hood {seq} covers the face at {p}"));
    }
}
