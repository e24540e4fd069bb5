using StbImageSharp;
using TavrinDressUp.Catalog;
using TavrinDressUp.Wearing;

namespace TavrinDressUp.Tests.Art;

/// <summary>
/// The colour masks the build leaves beside the pictures of clothes: one for the pictures of
/// every recolourable kind, the size of its picture, marking fabric only (never the ink outline
/// or a white highlight), and each picture's own colour listed.
/// </summary>
public sealed class ColourMaskTests
{
    private static readonly string dress = Path.Combine(ShippedArt.assetsFolder, "Dress");

    private static ImageResult Read(string file)
    {
        using FileStream stream = File.OpenRead(file);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }

    private static List<string> MaskPaths() =>
        Directory.GetFiles(dress, "*" + Recolouring.MASK_SUFFIX + ".png", SearchOption.AllDirectories)
            .Select(m => Path.GetRelativePath(ShippedArt.assetsFolder, m).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();

    public static TheoryData<string> Masks() => new(MaskPaths());

    [Fact]
    public void EveryKindThatCanBeRecolouredHasMasksAndOtherKindsNone()
    {
        Dictionary<int, int> layerKinds = ShippedArt.LayerKinds();
        Dictionary<int, int> maskedByKind = new();
        foreach (string mask in MaskPaths())
        {
            // Dress/21_top1/21_top1_0002_mask.png: which layer it is says which kind it belongs to.
            int layer = int.Parse(Path.GetFileName(mask)[..2], System.Globalization.CultureInfo.InvariantCulture);
            int kind = layerKinds[layer];
            Assert.True(Colours.IsRecolourable(kind), $"{mask} belongs to kind {kind}, which is never recoloured");
            maskedByKind[kind] = maskedByKind.GetValueOrDefault(kind) + 1;
        }
        foreach (int kind in new[] { 3, 8, 9, 10, 11, 12, 14, 15, 16, 17, 18 })
        {
            Assert.True(maskedByKind.GetValueOrDefault(kind) >= 5, $"kind {kind} has {maskedByKind.GetValueOrDefault(kind)} masks");
        }
        string[] listed = File.ReadAllLines(Path.Combine(ShippedArt.assetsFolder, Recolouring.COLOURS_FILE));
        Assert.Equal(MaskPaths().Count, listed.Length);
        Assert.All(listed, line => Assert.True(Colours.TryParse(line.Split('\t')[1], out _), line));
    }

    [Theory]
    [MemberData(nameof(Masks))]
    public void AMaskFitsItsPictureAndMarksNeitherInkNorHighlights(string mask)
    {
        ImageResult fabric = Read(Path.Combine(ShippedArt.assetsFolder, mask));
        ImageResult picture = Read(Path.Combine(ShippedArt.assetsFolder, mask.Replace(Recolouring.MASK_SUFFIX, "", StringComparison.Ordinal)));
        Assert.Equal((picture.Width, picture.Height), (fabric.Width, fabric.Height));
        string path = mask[..^(Recolouring.MASK_SUFFIX.Length + ".png".Length)];
        string own = File.ReadLines(Path.Combine(ShippedArt.assetsFolder, Recolouring.COLOURS_FILE)).Single(l => l.StartsWith(path + "\t", StringComparison.Ordinal)).Split('\t')[1];
        (byte ownR, byte ownG, byte ownB) = Colours.Channels(own);
        // On cloth of a colour a white pixel is a highlight; on white cloth it is the cloth.
        // An eye's white (its gleam, its eyeball) is never what takes a colour.
        bool isEye = ShippedArt.LayerKinds()[int.Parse(Path.GetFileName(mask)[..2], System.Globalization.CultureInfo.InvariantCulture)] == (int)CatPartsKind.CatPartsKindType.Eye;
        bool isColouredCloth = isEye || Math.Min(ownR, Math.Min(ownG, ownB)) < 225;
        int marked = 0, opaque = 0;
        for (int i = 0; i < picture.Data.Length; i += 4)
        {
            if (picture.Data[i + 3] == 255)
            {
                opaque++;
            }
            if (fabric.Data[i + 3] == 0)
            {
                continue;
            }
            marked++;
            (int r, int g, int b) = (picture.Data[i], picture.Data[i + 1], picture.Data[i + 2]);
            int fromInk = (r - 0x4B) * (r - 0x4B) + (g - 0x19) * (g - 0x19) + (b - 0x1E) * (b - 0x1E);
            Assert.True(fromInk >= 30 * 30 || picture.Data[i + 3] < 255, $"{mask} marks an ink pixel ({r}, {g}, {b}) as fabric");
            Assert.False(isColouredCloth && r > 245 && g > 245 && b > 245 && picture.Data[i + 3] == 255, $"{mask} marks a white highlight ({r}, {g}, {b}) as fabric");
        }
        // A mask that marks next to nothing would leave the item looking untouched by a colour.
        Assert.True(marked >= opaque / 8, $"{mask} marks {marked} of {opaque} opaque pixels");
    }
}
