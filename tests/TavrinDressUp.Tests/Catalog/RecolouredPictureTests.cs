using System.Globalization;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.Tests.Catalog;

/// <summary>
/// However many colours the player tries, the recoloured pictures kept are those shown and a
/// few more: the older ones nothing shows are let go (their texture and pixels with them), and a
/// colour let go is made again, the same, when it is worn again.
/// </summary>
public sealed class RecolouredPictureTests : IDisposable
{
    // A megabyte of pixels a picture, so a few colours tried fill what is kept.
    private const int SIZE = 512;
    private const long BYTES = 4L * SIZE * SIZE;
    private const string PATH = "Dress/04_F/04_F_0001";

    private readonly string assets = Path.Combine(Path.GetTempPath(), "tdu-recolour-" + Guid.NewGuid().ToString("N"));

    public RecolouredPictureTests()
    {
        // The left half is fabric (the mask's alpha) in three shades, the right half ink.
        var picture = new byte[BYTES];
        var mask = new byte[BYTES];
        for (int p = 0; p < picture.Length; p += 4)
        {
            int x = p / 4 % SIZE;
            picture[p] = (byte)(150 + x % 100);
            picture[p + 1] = 90;
            picture[p + 2] = (byte)(p % 200);
            picture[p + 3] = 255;
            if (x < SIZE / 2)
            {
                mask[p] = (byte)(64 * (1 + x % 3));
                mask[p + 3] = 255;
            }
        }
        Directory.CreateDirectory(Path.Combine(assets, Path.GetDirectoryName(PATH)!));
        File.WriteAllBytes(Path.Combine(assets, PATH + ".png"), PngEncoder.EncodeRgba(picture, SIZE, SIZE));
        File.WriteAllBytes(Path.Combine(assets, PATH + Recolouring.MASK_SUFFIX + ".png"), PngEncoder.EncodeRgba(mask, SIZE, SIZE));
    }

    public void Dispose() => Directory.Delete(assets, true);

    private static string Colour(int i) => string.Create(CultureInfo.InvariantCulture, $"#{i * 37 % 256:X2}{i * 11 % 256:X2}{255 - i:X2}");

    private byte[] Expected(string colour)
    {
        TextureData picture = TextureData.Decode(File.ReadAllBytes(Path.Combine(assets, PATH + ".png")));
        TextureData mask = TextureData.Decode(File.ReadAllBytes(Path.Combine(assets, PATH + Recolouring.MASK_SUFFIX + ".png")));
        return Recolouring.Recolour(picture, mask, colour).Pixels!;
    }

    [Fact]
    public void ColoursTriedAndNoLongerShownAreLetGoAndTheShownOneStays()
    {
        using var host = new HeadlessHost(assets);
        var part = new GameObject(host.Runtime, "Part");
        Sprite shown = Recolouring.Picture(host.Runtime, PATH, Colour(0))!;
        part.AddComponent<SpriteRenderer>().Sprite = shown;
        var tried = new List<Sprite>();
        for (int i = 1; i <= 30; i++)
        {
            tried.Add(Recolouring.Picture(host.Runtime, PATH, Colour(i))!);
            host.Step();
        }

        Assert.Same(shown, Recolouring.Picture(host.Runtime, PATH, Colour(0)));
        Assert.True(shown.Texture.IsResident, "the shown colour was let go");
        Assert.All(tried.Take(15), sprite => Assert.False(sprite.Texture.IsResident, $"{sprite.Name} is still kept"));
        Assert.True(tried[^1].Texture.IsResident);
        long keptUnshown = tried.Where(s => s.Texture.IsResident).Sum(s => s.Texture.ByteCount);
        Assert.InRange(keptUnshown, BYTES, Recolouring.KEPT_BYTES + BYTES);
        Assert.InRange(Recolouring.KeptCount(host.Runtime), 2, 2 + (int)(Recolouring.KEPT_BYTES / BYTES));
    }

    [Fact]
    public void AColourLetGoIsMadeAgainTheSameWhenWornAgain()
    {
        using var host = new HeadlessHost(assets);
        string first = Colour(1);
        Sprite before = Recolouring.Picture(host.Runtime, PATH, first)!;
        Assert.Equal(Expected(first), before.Texture.Pixels);
        // Colours asked for in one frame all stay for it and the next: a whole outfit put on
        // asks for each of its pictures before any part shows one.
        var outfit = new List<Sprite> { before };
        for (int i = 2; i <= 30; i++)
        {
            outfit.Add(Recolouring.Picture(host.Runtime, PATH, Colour(i))!);
        }
        host.Step();
        Recolouring.Picture(host.Runtime, PATH, Colour(31));
        Assert.All(outfit, sprite => Assert.True(sprite.Texture.IsResident, $"{sprite.Name} went before it could be shown"));
        host.Step(2);
        Recolouring.Picture(host.Runtime, PATH, Colour(32));
        Assert.False(before.Texture.IsResident);

        Sprite again = Recolouring.Picture(host.Runtime, PATH, first)!;
        Assert.NotSame(before, again);
        Assert.Equal(Expected(first), again.Texture.Pixels);
        Assert.Equal(before.VisibleArea, again.VisibleArea);
    }
}
