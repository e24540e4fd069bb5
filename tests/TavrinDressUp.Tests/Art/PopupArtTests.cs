using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Art;

/// <summary>
/// The pictures the popups show (a secret's gift, the season's level card, a bundle's picture)
/// and the Special kind's tiles: every one the shipped catalog names is built, full popup width,
/// whole, and no two alike.
/// </summary>
public sealed class PopupArtTests
{
    private const int POPUP_WIDTH = 900;
    private const int SEASON = 1;

    [Fact]
    public void EveryPictureAndTileTheCatalogNamesIsShipped()
    {
        var wanted = new List<string>();
        foreach (object?[] row in ShippedDatabase.Read("SELECT POP_IMAGE_NAME FROM TB_PRODUCT WHERE POP_IMAGE_NAME IS NOT NULL"))
        {
            wanted.Add("Product/Pop/" + (string)row[0]!);
        }
        foreach (object?[] row in ShippedDatabase.Read("SELECT SEASON, LEVEL FROM TB_SECRET"))
        {
            wanted.Add($"Secret/secret_gift_{(long)row[0]!}_{(long)row[1]!}");
        }
        // The level card shows the season's top level, and level 0 before there is any secret;
        // a gift card stands ready for every level from 0 up as well.
        long top = (long)ShippedDatabase.Read($"SELECT IFNULL(MAX(LEVEL), 0) FROM TB_SECRET WHERE SEASON = {SEASON}")[0][0]!;
        for (long level = 0; level <= top; level++)
        {
            wanted.Add($"Secret/secret_info_{SEASON}_{level}");
            wanted.Add($"Secret/secret_gift_{SEASON}_{level}");
        }
        SpriteSheet icons = ShippedArt.Sheet(ShippedArt.ITEM_SHEET);
        var tiles = ShippedDatabase.Read("SELECT ITEM_NUMBER FROM TB_PRODUCT WHERE ITEM_NUMBER IS NOT NULL UNION SELECT ITEM_NUMBER FROM TB_SECRET")
            .Select(r => $"item_01_{(long)r[0]!:D4}").ToList();

        Assert.True(top >= 5, $"season {SEASON} reaches only level {top}");
        var missing = wanted.Distinct().Where(path => ShippedArt.Picture(path) == null)
            .Concat(tiles.Where(name => icons.GetSprite(name) == null)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void EveryPopupPictureIsFullWidthWholeAndItsOwn()
    {
        var files = new[] { "Secret", "Product/Pop" }
            .SelectMany(f => Directory.GetFiles(Path.Combine(ShippedArt.assetsFolder, f), "*.png", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(ShippedArt.assetsFolder, f)[..^4].Replace('\\', '/'))
            .Order(StringComparer.Ordinal).ToList();
        var faults = new List<string>();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string path in files)
        {
            TextureData picture = ShippedArt.Picture(path)!;
            byte[] pixels = picture.Pixels!;
            if (picture.Width != POPUP_WIDTH)
            {
                faults.Add($"{path} is {picture.Width} wide");
            }
            int Alpha(int x, int y) => pixels[(y * picture.Width + x) * 4 + 3];
            bool edge = Enumerable.Range(0, picture.Width).Any(x => Alpha(x, 0) != 0 || Alpha(x, picture.Height - 1) != 0)
                || Enumerable.Range(0, picture.Height).Any(y => Alpha(0, y) != 0 || Alpha(picture.Width - 1, y) != 0);
            if (edge)
            {
                faults.Add($"{path} is cut off at its edge");
            }
            // Mostly drawn: a card, not a few strokes on nothing.
            int drawn = Enumerable.Range(0, picture.Width * picture.Height).Count(i => pixels[i * 4 + 3] == 255);
            if (drawn < picture.Width * picture.Height * 0.8)
            {
                faults.Add($"{path} covers only {drawn} of its pixels");
            }
            string hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(pixels));
            if (seen.TryGetValue(hash, out string? twin))
            {
                faults.Add($"{path} is the same picture as {twin}");
            }
            seen[hash] = path;
        }

        Assert.True(files.Count >= 16, $"only {files.Count} popup pictures");
        Assert.Empty(faults);
    }
}
