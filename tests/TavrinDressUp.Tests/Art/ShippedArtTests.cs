/*
 * Turns catalog rows and shipped files into picture paths or sprite names and measures the pixels
 * found there: alpha for emptiness, cut edges, opacity and cover of the cat, colour for the states
 * of the kind icons. Tests that go through many pictures gather faults in a list and assert it
 * empty last, so one run can name many bad ones. CatBodies stacks a cat's layers into one
 * AlphaMask for the two placement tests, while Check, Differ and Colourfulness read a rectangle of
 * a texture and so work on sheet sprites. Pictures from ShippedArt.Picture are cached and shared
 * between tests, so their pixel arrays must only be read.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Stage;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;
using LayerType = TavrinDressUp.Catalog.CatPartsItem.CatPartsSubItemType;

namespace TavrinDressUp.Tests.Art;

/// <summary>The pictures the build ships, checked against the shipped catalog.</summary>
public sealed class ShippedArtTests
{
    // Layers that hold what of an item lies behind the cat or its head: an item may have
    // nothing there. Every other layer of an item's kind must have its picture.
    private static readonly HashSet<LayerType> behindLayers =
    [
        LayerType.Necklace2, LayerType.Top2, LayerType.Outer2, LayerType.Outer3, LayerType.Earleft2, LayerType.Earright2,
        LayerType.Face2, LayerType.Hat2, LayerType.Bodyac2, LayerType.Tailac2,
    ];

    /// <summary>
    /// Kinds the icon test passes over. That test expects an exact number of remaining kinds, so a
    /// change here has to go with a change of that number.
    /// </summary>
    private static readonly int[] unlistedKinds = [(int)KindType.Gloves, (int)KindType.Tailac, (int)KindType.OverlayText];

    [Fact]
    public void EveryItemHasAPictureOnEachOfItsLayersAndAnIcon()
    {
        Dictionary<LayerType, string> folders = ShippedArt.Folders();
        SpriteSheet icons = ShippedArt.Sheet(ShippedArt.ITEM_SHEET);
        var missing = new List<string>();
        // Items of kinds numbered above Bg are not looked at here.
        foreach ((int seq, int kind, int number) in ShippedArt.Items().Where(i => i.Kind <= (int)KindType.Bg))
        {
            // The behind layers are dropped before paths are built, so an item without such a
            // picture is no fault. A layer with no folder row throws at the lookup instead of
            // being listed as missing.
            var wanted = CatalogTables.LayerTypesOf((KindType)kind).Where(l => !behindLayers.Contains(l))
                .Select(l => ShippedArt.PicturePath(l, folders[l], number)).ToList();
            // Kind has at least two digits and number at least four: kind 11, number 3 is looked
            // up as item_11_0003.
            bool hasIcon = icons.GetSprite($"item_{kind:00}_{number:D4}") != null;
            missing.AddRange(wanted.Where(path => ShippedArt.Picture(path) == null).Select(path => $"item {seq}: {path}"));
            if (!hasIcon)
            {
                missing.Add($"item {seq}: its icon");
            }
        }

        Assert.Empty(missing);
    }

    [Fact]
    public void EveryShippedPictureReadsTheSameByTheFastPathAsByStbImage()
    {
        string[] files = Directory.GetFiles(ShippedArt.assetsFolder, "*.png", SearchOption.AllDirectories);
        // Without a floor on the count, an empty or half-copied assets folder would pass, as there
        // would be little or nothing to compare.
        Assert.True(files.Length > 300, $"only {files.Length} pictures were found");
        // The loop body runs on several threads at once, which a plain List does not allow for
        // when adding.
        var differing = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(files, file =>
        {
            // Both decoders get the same raw bytes. Going through ShippedArt.Picture would give
            // only one decoded result, with its alpha already multiplied in.
            byte[] bytes = File.ReadAllBytes(file);
            StbImageSharp.ImageResult stb = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            // A picture the fast path declines counts as differing too. The sizes are compared as
            // well as the bytes, because a 2x8 and a 4x4 picture have equally many bytes and could
            // match on those alone.
            if (!PngDecoder.TryDecode(bytes, out int width, out int height, out byte[] rgba)
                || width != stb.Width || height != stb.Height || !rgba.AsSpan().SequenceEqual(stb.Data))
            {
                differing.Add(Path.GetRelativePath(ShippedArt.assetsFolder, file));
            }
        });

        Assert.Empty(differing);
    }

    [Fact]
    public void NoPictureIsEmptyOrCutOffAtItsEdge()
    {
        var faults = new List<string>();
        string backgrounds = ShippedArt.BackgroundFolder();
        foreach (string file in Directory.GetFiles(Path.Combine(ShippedArt.assetsFolder, "Dress"), "*.png", SearchOption.AllDirectories))
        {
            // Drops the four characters of ".png" and uses forward slashes, which gives the form
            // PicturePath composes. The background prefix below would not match a Windows path
            // otherwise.
            string path = Path.GetRelativePath(ShippedArt.assetsFolder, file)[..^4].Replace('\\', '/');
            // A background is the whole canvas on purpose: its own test holds it to that.
            if (path.StartsWith(backgrounds, StringComparison.Ordinal))
            {
                continue;
            }
            TextureData picture = ShippedArt.Picture(path)!;
            // A single picture is its own region, so its real borders are the edge that must be
            // clear.
            Check(path, picture, new Rectangle(0, 0, picture.Width, picture.Height), faults);
        }
        foreach (string sheetPath in new[] { ShippedArt.KIND_SHEET, ShippedArt.ITEM_SHEET, ShippedArt.THEME_SHEET })
        {
            SpriteSheet sheet = ShippedArt.Sheet(sheetPath);
            // A sheet without sprites would skip the loop below and pass unnoticed.
            Assert.True(sheet.Count > 0, $"{sheetPath} is empty");
            foreach (string name in sheet.SpriteNames)
            {
                // Only the sprite's own rectangle is tested, so a sprite must keep a clear border
                // inside its region even where its neighbours on the sheet leave space.
                Check($"{sheetPath}:{name}", sheet.Texture, sheet.GetSprite(name)!.Region, faults);
            }
        }

        Assert.Empty(faults);
    }

    [Fact]
    public void EveryBackgroundIsTheWholeCanvasPaintedToItsEdges()
    {
        // A background fills the stage, and its side pictures go on beside it in a wider window:
        // a picture smaller than its size, or one with see-through pixels, would show the
        // camera's colour as a seam along its edges.
        Dictionary<LayerType, string> folders = ShippedArt.Folders();
        var backgrounds = ShippedArt.Items().Where(i => i.Kind == (int)KindType.Bg).ToList();
        var faults = new List<string>();
        foreach ((int seq, _, int number) in backgrounds)
        {
            TextureData? picture = ShippedArt.Picture(ShippedArt.PicturePath(LayerType.Bg, folders[LayerType.Bg], number));
            // An absent picture is left to the item test to report; its side pictures are then not
            // examined either.
            if (picture == null)
            {
                continue;
            }
            // A wrong size ends the checks for this background, so its opacity and sides are
            // reported only once the size is right.
            if (picture.Width != ShippedArt.DESIGN_WIDTH || picture.Height != ShippedArt.DESIGN_HEIGHT)
            {
                faults.Add($"background {seq} is {picture.Width}x{picture.Height}");
                continue;
            }
            byte[] pixels = picture.Pixels!;
            // Each pixel takes four bytes with alpha last, so pixel i has its alpha at i * 4 + 3.
            // Even an alpha of 254 counts as see-through.
            int seeThrough = Enumerable.Range(0, picture.Width * picture.Height).Count(i => pixels[i * 4 + 3] != 255);
            if (seeThrough > 0)
            {
                faults.Add($"background {seq} has {seeThrough} pixels that are not opaque");
            }
            foreach (string side in new[] { BgSides.LEFT, BgSides.RIGHT })
            {
                string path = BgSides.SidePath(ShippedArt.PicturePath(LayerType.Bg, folders[LayerType.Bg], number), side);
                TextureData? sidePicture = ShippedArt.Picture(path);
                // The null test comes first, so an absent side and one of the wrong size end in
                // the same fault. A side has a width of its own but must be as tall as the canvas
                // to meet it along the whole edge.
                if (sidePicture == null || sidePicture.Width != ArtBuilder.ArtCanvas.SIDE_WIDTH || sidePicture.Height != ShippedArt.DESIGN_HEIGHT)
                {
                    faults.Add($"background {seq} has no {side} side of {ArtBuilder.ArtCanvas.SIDE_WIDTH}x{ShippedArt.DESIGN_HEIGHT}: {path}");
                    continue;
                }
                byte[] sidePixels = sidePicture.Pixels!;
                int sideSeeThrough = Enumerable.Range(0, sidePicture.Width * sidePicture.Height).Count(i => sidePixels[i * 4 + 3] != 255);
                if (sideSeeThrough > 0)
                {
                    faults.Add($"background {seq} has {sideSeeThrough} pixels on its {side} side that are not opaque");
                }
            }
        }

        Assert.True(backgrounds.Count >= 10, $"only {backgrounds.Count} backgrounds");
        Assert.Empty(faults);
    }

    [Fact]
    public void EveryListedKindHasItsThreeIconsAndEachStateLooksDifferent()
    {
        SpriteSheet sheet = ShippedArt.Sheet(ShippedArt.KIND_SHEET);
        var listed = ShippedArt.Kinds().Where(k => k.Seq <= (int)KindType.Bg && !unlistedKinds.Contains(k.Seq)).ToList();

        // An exact count, since Assert.All passes on an empty list and would hide kinds lost from
        // the catalog or the filter.
        Assert.Equal(22, listed.Count);
        Assert.All(listed, kind =>
        {
            Assert.False(string.IsNullOrEmpty(kind.ImgName), $"kind {kind.Seq} has no icon name");
            // The order matters below: 0 is normal, 1 selected, 2 blocked. A missing sprite throws
            // here, which is why the greyness check afterwards can use its sprites without a null
            // test.
            Sprite[] states = new[] { "_n", "_p", "_off" }.Select(s => sheet.GetSprite(kind.ImgName + s) ?? throw new Xunit.Sdk.XunitException($"{kind.ImgName}{s} is missing")).ToArray();
            Assert.True(Differ(sheet.Texture, states[0].Region, states[1].Region), $"{kind.ImgName}: selected looks like normal");
            Assert.True(Differ(sheet.Texture, states[0].Region, states[2].Region), $"{kind.ImgName}: blocked looks like normal");
        });
        // The blocked icon is greyed: it carries clearly less colour than the normal one.
        Assert.All(listed, kind => Assert.True(
            Colourfulness(sheet.Texture, sheet.GetSprite(kind.ImgName + "_off")!.Region) < 0.5 * Colourfulness(sheet.Texture, sheet.GetSprite(kind.ImgName + "_n")!.Region),
            $"{kind.ImgName}_off is not greyed"));
    }

    /// <summary>
    /// Looks only for the two names; whether the sprites are drawn and uncut is found by the edge
    /// test, which walks this whole sheet.
    /// </summary>
    [Fact]
    public void TheThemeSheetHoldsTheHalloweenBadgeAndTheNewMark()
    {
        SpriteSheet sheet = ShippedArt.Sheet(ShippedArt.THEME_SHEET);

        Assert.NotNull(sheet.GetSprite(CatPartsItem.HALLOWEEN_BADGE_NAME));
        Assert.NotNull(sheet.GetSprite("item_new"));
    }

    // Points every cat body must cover once its five layers are placed: the crown, both ears,
    // the face, the chin meeting the neck, the chest, both paws, the hips and the tail.
    public static readonly TheoryData<string, int, int> anatomyPoints = new()
    {
        { "crown", 540, 680 }, { "left ear", 300, 600 }, { "right ear", 780, 600 }, { "face", 540, 1000 },
        { "neck", 540, 1165 }, { "chest", 540, 1230 }, { "left paw", 492, 1370 }, { "right paw", 588, 1370 },
        { "hips", 470, 1325 }, { "arm", 440, 1270 }, { "tail", 800, 1200 },
    };

    [Theory]
    [MemberData(nameof(anatomyPoints))]
    public void EveryCatBodyCoversTheAnatomyPoint(string part, int x, int y)
    {
        // Runs again for each point, but the pictures are decoded once and then come from the
        // cache.
        var bodies = CatBodies();

        Assert.NotEmpty(bodies);
        Assert.All(bodies, body => Assert.True(body.Mask.IsCovered(x, y), $"cat {body.Seq} leaves its {part} ({x}, {y}) uncovered"));
    }

    [Fact]
    public void EveryEyeMouthEyebrowAndCheekLiesOnEveryCatsHead()
    {
        Dictionary<LayerType, string> folders = ShippedArt.Folders();
        var ownPlaces = ShippedArt.OwnPlaces();
        // With the head alone in the mask, a cheek that slips down onto the chest counts as off
        // the head, though the body would be under it.
        var heads = CatBodies(onlyHead: true);
        int[] faceKinds = [(int)KindType.Eye, (int)KindType.Mouth, (int)KindType.Eyebrow, (int)KindType.Cheek];
        var faults = new List<string>();
        foreach ((int seq, int kind, int number) in ShippedArt.Items().Where(i => faceKinds.Contains(i.Kind)))
        {
            // Only the first layer of the kind is measured.
            LayerType layer = CatalogTables.LayerTypesOf((KindType)kind)[0];
            TextureData? picture = ShippedArt.Picture(ShippedArt.PicturePath(layer, folders[layer], number));
            if (picture == null)
            {
                continue;
            }
            foreach ((int catSeq, AlphaMask head) in heads)
            {
                // A single pixel off the head is a fault, and each item is tried on each cat, so
                // one misplaced item can be listed several times.
                int off = head.Uncovered(picture, ShippedArt.Centre(layer, seq, ownPlaces));
                if (off > 0)
                {
                    faults.Add($"item {seq} leaves {off} pixels off the head of cat {catSeq}");
                }
            }
        }

        Assert.Empty(faults);
    }

    private static List<(int Seq, AlphaMask Mask)> CatBodies(bool onlyHead = false)
    {
        Dictionary<LayerType, string> folders = ShippedArt.Folders();
        var ownPlaces = ShippedArt.OwnPlaces();
        var bodies = new List<(int, AlphaMask)>();
        foreach ((int seq, _, int number) in ShippedArt.Items().Where(i => i.Kind == (int)KindType.Cat))
        {
            var mask = new AlphaMask();
            // The filter keeps either all the layers of the cat kind or just CatHead.
            foreach (LayerType layer in CatalogTables.LayerTypesOf(KindType.Cat).Where(l => !onlyHead || l == LayerType.CatHead))
            {
                // Throws rather than skipping: a body short of a layer would show up later as
                // uncovered anatomy and point to the wrong cause.
                TextureData picture = ShippedArt.Picture(ShippedArt.PicturePath(layer, folders[layer], number))
                    ?? throw new Xunit.Sdk.XunitException($"cat {seq} has no {layer}");
                // Each layer is placed by its own centre, the item's own place or else the layer's
                // default, so the mask is in design canvas coordinates like the anatomy points.
                mask.Add(picture, ShippedArt.Centre(layer, seq, ownPlaces));
            }
            bodies.Add((seq, mask));
        }
        return bodies;
    }

    // A picture must show something, and its outermost pixels must be clear: anything drawn
    // there was cut off by the edge.
    private static void Check(string name, TextureData texture, Rectangle region, List<string> faults)
    {
        byte[] pixels = texture.Pixels!;
        // Takes x and y from the region's corner and steps by the width of the whole texture, as a
        // sprite's rows lie a full sheet row apart.
        int Alpha(int x, int y) => pixels[((region.Y + y) * texture.Width + region.X + x) * 4 + 3];
        bool any = false, edge = false;
        for (int y = 0; y < region.Height; y++)
        {
            for (int x = 0; x < region.Width; x++)
            {
                if (Alpha(x, y) == 0)
                {
                    continue;
                }
                any = true;
                // In a region 10 wide, columns 0 and 9 are the edge. Any alpha above zero counts,
                // so a faint soft rim touching the border is reported too.
                edge |= x == 0 || y == 0 || x == region.Width - 1 || y == region.Height - 1;
            }
        }
        if (!any)
        {
            faults.Add($"{name} is empty");
        }
        if (edge)
        {
            faults.Add($"{name} is cut off at its edge");
        }
    }

    /// <summary>
    /// Adds up the byte differences of two regions and calls them different when the mean is above
    /// 8 per channel. For 100x100 icons that is 40,000 bytes, so the sum must pass 320,000. Region
    /// b is read at a's size.
    /// </summary>
    private static bool Differ(TextureData texture, Rectangle a, Rectangle b)
    {
        byte[] p = texture.Pixels!;
        long difference = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width * 4; x++)
            {
                difference += Math.Abs(p[((a.Y + y) * texture.Width + a.X) * 4 + x] - p[((b.Y + y) * texture.Width + b.X) * 4 + x]);
            }
        }
        return difference > a.Width * a.Height * 4L * 8;
    }

    /// <summary>
    /// The mean over the region of each pixel's largest less its smallest colour channel. A pixel
    /// of 200, 120, 100 adds 100 and a grey one adds 0; clear pixels add nothing but still count in
    /// the area, so compare regions with similar cover.
    /// </summary>
    private static double Colourfulness(TextureData texture, Rectangle region)
    {
        byte[] p = texture.Pixels!;
        double sum = 0;
        for (int y = 0; y < region.Height; y++)
        {
            for (int x = 0; x < region.Width; x++)
            {
                int i = ((region.Y + y) * texture.Width + region.X + x) * 4;
                sum += Math.Max(p[i], Math.Max(p[i + 1], p[i + 2])) - Math.Min(p[i], Math.Min(p[i + 1], p[i + 2]));
            }
        }
        return sum / (region.Width * region.Height);
    }
}
