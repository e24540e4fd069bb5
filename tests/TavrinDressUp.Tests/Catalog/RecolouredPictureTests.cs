using System.Globalization;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.Tests.Catalog;

/// <summary>
/// Recoloured pictures live under the picture budget like every other picture: counted, let go
/// when nothing shows them, made again the same when asked for; and however many colours the
/// player tries, only what is shown and a few more are kept.
/// </summary>
public sealed class RecolouredPictureTests : IDisposable
{
    private const int SIZE = 10;
    private const string PATH = "Dress/04_F/04_F_0001";

    private readonly string assets = Path.Combine(Path.GetTempPath(), "tdu-recolour-" + Guid.NewGuid().ToString("N"));

    public RecolouredPictureTests()
    {
        // A picture whose left half is fabric (the mask's alpha) in three shades, the right half ink.
        var picture = new byte[SIZE * SIZE * 4];
        var mask = new byte[SIZE * SIZE * 4];
        for (int p = 0; p < picture.Length; p += 4)
        {
            int x = p / 4 % SIZE;
            picture[p] = (byte)(180 + x);
            picture[p + 1] = 90;
            picture[p + 2] = (byte)(p % 200);
            picture[p + 3] = 255;
            if (x < SIZE / 2)
            {
                mask[p] = (byte)(64 * (1 + x % 3));
                mask[p + 3] = 255;
            }
        }
        string folder = Path.Combine(assets, Path.GetDirectoryName(PATH)!);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(assets, PATH + ".png"), PngEncoder.EncodeRgba(picture, SIZE, SIZE));
        File.WriteAllBytes(Path.Combine(assets, PATH + Recolouring.MASK_SUFFIX + ".png"), PngEncoder.EncodeRgba(mask, SIZE, SIZE));
    }

    public void Dispose() => Directory.Delete(assets, true);

    private static string Colour(int i) => string.Create(CultureInfo.InvariantCulture, $"#{(i * 37) % 256:X2}{(i * 11) % 256:X2}{255 - i:X2}");

    private byte[] Expected(string colour)
    {
        TextureData picture = TextureData.Decode(File.ReadAllBytes(Path.Combine(assets, PATH + ".png")));
        TextureData mask = TextureData.Decode(File.ReadAllBytes(Path.Combine(assets, PATH + Recolouring.MASK_SUFFIX + ".png")));
        return Recolouring.Recolour(picture, mask, colour).Pixels!;
    }

    [Fact]
    public void ARecolouredPictureIsCountedLetGoWhenNothingShowsItAndComesBackTheSame()
    {
        using var host = new HeadlessHost(assets);
        PictureBudget budget = host.Runtime.Resources.Pictures;
        budget.Bytes = 0;
        budget.KeptRecent = 0;
        Sprite blue = Recolouring.Picture(host.Runtime, PATH, "#4080C0")!;
        Sprite green = Recolouring.Picture(host.Runtime, PATH, "#30A050")!;
        Assert.Equal(Expected("#4080C0"), blue.Texture.Pixels);
        // The picture's own pixels and both colours are counted.
        Assert.Equal(3L * SIZE * SIZE * 4, budget.ResidentBytes);

        var part = new GameObject(host.Runtime, "Part");
        part.AddComponent<SpriteRenderer>().Sprite = green;
        host.Step(4);
        Assert.False(blue.Texture.IsResident, "a recoloured picture nothing shows was kept over the budget");
        Assert.True(green.Texture.IsResident, "the shown recoloured picture was let go");

        // Worn again, it is the same picture on its way back at once, with the same pixels.
        Sprite again = Recolouring.Picture(host.Runtime, PATH, "#4080C0")!;
        Assert.Same(blue, again);
        Assert.True(again.Texture.IsResident);
        Assert.Equal(Expected("#4080C0"), again.Texture.Pixels);
        Assert.Equal(Expected("#30A050"), green.Texture.Pixels);
    }

    [Fact]
    public void ManyColoursTriedKeepOnlyWhatIsShownAndAFewMore()
    {
        using var host = new HeadlessHost(assets);
        PictureBudget budget = host.Runtime.Resources.Pictures;
        var part = new GameObject(host.Runtime, "Part");
        Sprite shown = Recolouring.Picture(host.Runtime, PATH, Colour(0))!;
        part.AddComponent<SpriteRenderer>().Sprite = shown;
        var tried = new List<Sprite>();
        for (int i = 1; i <= 100; i++)
        {
            tried.Add(Recolouring.Picture(host.Runtime, PATH, Colour(i))!);
            host.Step();
        }
        host.Step(2);

        // The shown colour is kept as it was; of those tried, the oldest are gone for good and
        // the budget no longer counts them.
        Assert.Same(shown, Recolouring.Picture(host.Runtime, PATH, Colour(0)));
        Assert.True(shown.Texture.IsResident);
        Assert.All(tried.Take(50), sprite => Assert.False(sprite.Texture.IsResident, $"{sprite.Name} is still kept"));
        Assert.True(tried[^1].Texture.IsResident);
        Assert.InRange(budget.Count, 2, 30);
        Assert.InRange(budget.ResidentBytes, 2L * SIZE * SIZE * 4, 30L * SIZE * SIZE * 4);
    }
}
