/*
 * Tests how pictures become textures, sprites and sprite sheets, using a small assets folder that
 * is built anew for each test and deleted afterwards. Most tests go through a HeadlessHost and its
 * resource store, which takes paths relative to that folder and without an extension; the others
 * call TextureData, Sprite or SpriteSheet directly. The random folder name also keeps pictures
 * prefetched through the static TextureData from being mixed up between tests.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.Engine.Tests;

public sealed class ResourceTests : IDisposable
{
    private readonly string assets = Path.Combine(Path.GetTempPath(), "tdu-assets-" + Guid.NewGuid().ToString("N"));

    public ResourceTests()
    {
        // Also creates the assets folder above it; the file writes below would fail without these
        // folders.
        Directory.CreateDirectory(Path.Combine(assets, "Dress", "04_F"));
        // A 3×2 picture: the left column opaque red, the rest half-transparent white.
        var rgba = new byte[3 * 2 * 4];
        for (int i = 0; i < 6; i++)
        {
            // Pixels run row by row, so the left column is i = 0 and i = 3.
            bool left = i % 3 == 0;
            rgba[i * 4] = 255;
            rgba[i * 4 + 1] = (byte)(left ? 0 : 255);
            rgba[i * 4 + 2] = (byte)(left ? 0 : 255);
            rgba[i * 4 + 3] = (byte)(left ? 255 : 128);
        }
        File.WriteAllBytes(Path.Combine(assets, "Dress", "04_F", "04_F_0012.png"), PngEncoder.EncodeRgba(rgba, 3, 2));
        File.WriteAllBytes(Path.Combine(assets, "icons.png"), PngEncoder.EncodeRgba(new byte[4 * 4 * 4], 4, 4));
        // The sheet is two files sharing a name: icons.png holds the pixels and icons.json the
        // named regions.
        File.WriteAllText(Path.Combine(assets, "icons.json"), """{"sprites":[{"name":"kind_cat_n","x":0,"y":0,"w":2,"h":4},{"name":"kind_cat_p","x":2,"y":1,"w":2,"h":3}]}""");
        File.WriteAllText(Path.Combine(assets, "broken.png"), "not a picture");
        File.WriteAllBytes(Path.Combine(assets, "panel.png"), PngEncoder.EncodeRgba(new byte[8 * 8 * 4], 8, 8));
        File.WriteAllText(Path.Combine(assets, "panel.meta.json"), """{"border":[3,2,3,1]}""");
    }

    public void Dispose() => Directory.Delete(assets, true);

    [Fact]
    public void SpritesLoadByPathWithPremultipliedPixelsAndMissingOnesAreNone()
    {
        using var host = new HeadlessHost(assets);
        Sprite? sprite = host.Runtime.Resources.LoadSprite("Dress/04_F/04_F_0012");
        Assert.NotNull(sprite);
        // 3 × 2 pixels become 0.03 × 0.02 units, which is 100 pixels to a unit.
        Assert.Equal(new Vector2(0.03f, 0.02f), sprite!.Size);
        byte[] px = sprite.Texture.Pixels!;
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, px[..4]);
        Assert.Equal(new byte[] { 128, 128, 128, 128 }, px[4..8]); // straight white at half alpha, premultiplied
        // A second load must return the very same object, not an equal copy.
        Assert.Same(sprite, host.Runtime.Resources.LoadSprite("Dress/04_F/04_F_0012"));

        Assert.Null(host.Runtime.Resources.LoadSprite("Dress/04_F/04_F_0099"));
        // A path that climbs out of the assets folder gives null, as a missing picture does.
        Assert.Null(host.Runtime.Resources.LoadSprite("../outside"));
        Assert.Null(host.Runtime.Resources.LoadSprite("broken")); // unreadable: logged, none
    }

    [Fact]
    public void APictureDecodedEarlyIsTheSameAsOneDecodedOnDemandAndAnUnreadableOneStillFailsWhenLoaded()
    {
        string picture = Path.Combine(assets, "Dress", "04_F", "04_F_0012.png");
        string broken = Path.Combine(assets, "broken.png");
        // Both results are taken before Prefetch runs, so they show what a plain load gives.
        byte[] onDemand = TextureData.Load(picture).Pixels!;
        Type failure = Assert.ThrowsAny<Exception>(() => TextureData.Load(broken)).GetType();

        // Neither the unreadable picture nor the missing one may make Prefetch itself throw; an
        // error belongs to the later load.
        TextureData.Prefetch(new[] { picture, broken, Path.Combine(assets, "missing.png") });
        // Through the resource store, as the game asks for it, and by a path spelt another way.
        using var host = new HeadlessHost(assets);
        Assert.Equal(onDemand, host.Runtime.Resources.LoadSprite("Dress/04_F/04_F_0012")!.Texture.Pixels);
        Assert.IsType(failure, Assert.ThrowsAny<Exception>(() => TextureData.Load(Path.Combine(assets, "Dress", "..", "broken.png"))));
        // Each early picture is handed out once; a later load reads the file again.
        File.WriteAllBytes(picture, PngEncoder.EncodeRgba(new byte[4 * 4 * 4], 4, 4));
        // LoadSprite above used up the prefetched picture, 3 pixels wide, so a width of 4 can only
        // come from the rewritten file.
        Assert.Equal(4, TextureData.Load(picture).Width);
    }

    [Fact]
    public void APictureMayNameTheEdgesThatKeepTheirSizeWhenItStretches()
    {
        using var host = new HeadlessHost(assets);
        Assert.Equal(new Vector4(3, 2, 3, 1), host.Runtime.Resources.LoadSprite("panel")!.Border);
        // This picture has no .meta.json beside it, so its border is zero.
        Assert.Equal(Vector4.Zero, host.Runtime.Resources.LoadSprite("Dress/04_F/04_F_0012")!.Border);
    }

    [Fact]
    public void TheVisibleAreaOfAPictureLeavesOutItsTransparentMargins()
    {
        // 10×6 picture, drawn only in the 3×2 block at columns 6..8, rows 1..2 (rows from the top).
        var rgba = new byte[10 * 6 * 4];
        for (int y = 1; y <= 2; y++)
        {
            for (int x = 6; x <= 8; x++)
            {
                // Only alpha is set and the colour stays black, so visibility has to be judged by
                // alpha. The first pixel, x = 6 and y = 1, has its alpha at (10 + 6) * 4 + 3 = 67.
                rgba[(y * 10 + x) * 4 + 3] = 255;
            }
        }
        var sprite = new Sprite("mark", TextureData.Decode(new MemoryStream(PngEncoder.EncodeRgba(rgba, 10, 6))));
        (Vector2 size, Vector2 offset) = sprite.VisibleArea;
        Assert.Equal(new Vector2(0.03f, 0.02f), size);
        // The block's centre is 2.5 px right of and 1 px above the picture's centre.
        Assert.Equal(0.025f, offset.X, 5);
        Assert.Equal(0.01f, offset.Y, 5);
    }

    [Fact]
    public void SpriteSheetsGiveSpritesByName()
    {
        using var host = new HeadlessHost(assets);
        SpriteSheet sheet = host.Runtime.Resources.LoadSpriteSheet("icons")!;
        Assert.Equal(2, sheet.Count);
        // The region comes straight from the JSON entry, in pixels of the sheet's texture.
        Assert.Equal(new Rectangle(2, 1, 2, 3), sheet.GetSprite("kind_cat_p")!.Region);
        Assert.Null(sheet.GetSprite("kind_cat_off"));
        Assert.Null(host.Runtime.Resources.LoadSpriteSheet("nothing"));
    }

    [Fact]
    public void ASheetWithARegionOutsideItsTextureIsRefused()
    {
        var texture = new TextureData(4, 4, new byte[64]);
        // The region starts at 3 and is 2 wide and high, so it reaches 5 in a texture of 4 × 4.
        // The constructor must refuse it.
        Assert.Throws<InvalidDataException>(() => new SpriteSheet("bad", texture, new[] { ("x", new Rectangle(3, 3, 2, 2)) }));
    }
}
