using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Resources;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;
using LayerType = TavrinDressUp.Catalog.CatPartsItem.CatPartsSubItemType;

namespace TavrinDressUp.Tests.Art;

/// <summary>
/// The clothes sit where they are worn: every item of a kind, at its place on the stage, covers
/// the part of the cat that the kind dresses. A picture drawn off the anatomy, or saved in the
/// folder of another kind, leaves the part bare.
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
}
