/*
 * Run is the single entry point: it loads the style and tables, clears the old output, renders all
 * item pictures in parallel, and then builds the sheets and interface pictures from the same art
 * folder. The rendered pictures are held in memory because the waste check, the item icons and the
 * contrast measurement all read them, and they are disposed before the kind and theme sheets
 * begin. Gaps in the art are collected in Missing and do not stop the run, whereas an art fault
 * leaves Run as an ArtBuildException. The result properties are filled along the way, so read them
 * after Run.
 */
using System.Collections.Concurrent;
using SkiaSharp;

namespace TavrinDressUp.ArtBuilder;

/// <summary>
/// One run of the art build: every item picture, the item, kind and badge sheets and the
/// interface and popup pictures, into an assets folder laid out as the game loads it (Dress/…,
/// Sheets/…, UI/…, MoreGames/…, Secret/…, Product/Pop/…).
/// </summary>
public sealed class ArtBuild
{
    public const string KIND_SHEET = "Sheets/kind";
    public const string ITEM_SHEET = "Sheets/item";
    public const string THEME_SHEET = "Sheets/item_theme";
    /// <summary>
    /// Limits only the icons asked for by the tables: an item of kind 25 gets no icon on the
    /// catalog's account, but still gets one if pictures were rendered for it.
    /// </summary>
    private const int LAST_KIND_WITH_ICONS = 24;
    /// <summary>
    /// A picture is reported when its region covers more than this many times its content's area:
    /// for content of 100 x 100, a region of 30000 pixels passes and 30001 is listed.
    /// </summary>
    private const int WASTE_FACTOR = 3;
    private const int CAT_KIND = 2;

    private readonly string artFolder;
    private readonly string catalogRows;
    private readonly string outputFolder;

    public ArtBuild(string artFolder, string catalogRows, string outputFolder)
    {
        // Relative paths are resolved here, so a later change of the current directory does not
        // move the build.
        this.artFolder = Path.GetFullPath(artFolder);
        this.catalogRows = Path.GetFullPath(catalogRows);
        this.outputFolder = Path.GetFullPath(outputFolder);
    }

    /// <summary>Items and kinds that have no picture yet, to be told after the build.</summary>
    public List<string> Missing { get; } = [];

    /// <summary>
    /// Pictures whose content sits far from their anchor, so that most of their trimmed PNG is
    /// empty: each would be smaller with its item's own place at the content's centre.
    /// </summary>
    public List<string> Wasteful { get; } = [];

    /// <summary>The contrast of every face item's ink lines on every cat body (see <see cref="FaceLineContrast"/>).</summary>
    public List<FaceLineContrast.Measure> FaceContrast { get; private set; } = [];

    public int PictureCount { get; private set; }

    public int IconCount { get; private set; }

    public int InterfaceCount { get; private set; }

    public void Run()
    {
        Dictionary<string, string> style = StyleValues.Load(artFolder);
        LayerTable layers = LayerTable.Load(artFolder, catalogRows);
        ItemTable items = ItemTable.Load(catalogRows);
        // Old output goes first, so a picture whose source was removed cannot linger. The style
        // and tables are loaded before this, so a fault in them leaves the previous output
        // standing.
        foreach (string old in new[] { "Dress", "Sheets" }.Concat(InterfaceCollector.roots.Select(r => r.Output)).Select(f => Path.Combine(outputFolder, f)).Where(Directory.Exists))
        {
            Directory.Delete(old, true);
        }

        List<PictureSource> sources = SourceCollector.Collect(artFolder, layers, style);
        var rendered = new ConcurrentBag<RenderedPicture>();
        try
        {
            // Threads finish in any order, so the bag has none to rely on; later steps group or
            // sort the pictures themselves.
            Unwrap(() => Parallel.ForEach(sources, s => rendered.Add(PictureRenderer.Render(s, items, outputFolder))));
            PictureCount = rendered.Count;
            foreach (RenderedPicture r in rendered.Where(r => (long)r.Region.Width * r.Region.Height > WASTE_FACTOR * (long)r.Content.Width * r.Content.Height))
            {
                Wasteful.Add($"{r.Source.Layer.PicturePath(r.Source.Number)} could sit at its own place ({r.Content.MidX}, {r.Content.MidY})");
            }
            Recolouring.WriteColours(outputFolder);
            WriteItemSheet(layers, items, rendered.ToList(), style);
            FaceContrast = MeasureFaceLines(layers, rendered.ToList(), style);
        }
        finally
        {
            // The measures in FaceContrast still point at these pictures afterwards, so code
            // running later may read their Source but must not draw them.
            foreach (RenderedPicture r in rendered)
            {
                r.Dispose();
            }
        }
        WriteKindSheet(style);
        WriteThemeSheet(style);
        List<InterfaceSource> interfaceSources = InterfaceCollector.Collect(artFolder, style);
        Unwrap(() => Parallel.ForEach(interfaceSources, s => InterfaceRenderer.Render(s, outputFolder)));
        InterfaceCount = interfaceSources.Count;
        // Comes last, so every picture and sheet is already written when faint lines stop the
        // build and can be looked at.
        RefuseFaintFaceLines();
    }

    private static List<FaceLineContrast.Measure> MeasureFaceLines(LayerTable layers, List<RenderedPicture> pictures, Dictionary<string, string> style)
    {
        // A cat body's frontmost layer is its head, which the face lies on.
        LayerType? head = layers.OfKind(CAT_KIND).OrderBy(l => l.Seq).FirstOrDefault();
        var heads = pictures.Where(p => p.Source.Layer == head).OrderBy(p => p.Source.Number).ToList();
        var faceItems = pictures.Where(p => FaceLines.OnTheFace(p.Source.Layer)).ToList();
        // With no head, no face item or no "ink" in the style there is nothing to compare, and the
        // empty list lets RefuseFaintFaceLines pass.
        return heads.Count == 0 || faceItems.Count == 0 || !style.TryGetValue("ink", out string? ink)
            ? []
            : FaceLineContrast.Of(heads, faceItems, SKColor.Parse(ink));
    }

    // A face whose lines melt into a coat is a face that is not there: the build stops and says
    // which items fail on which bodies.
    private void RefuseFaintFaceLines()
    {
        // A null ratio means the lines touch no fur; comparing null with a number is false, so
        // such items pass. With a limit of 3, a ratio of 2.9 is refused and exactly 3 is accepted.
        var faint = FaceContrast.Where(m => m.Ratio < FaceLineContrast.LEAST).ToList();
        if (faint.Count == 0)
        {
            return;
        }
        string list = string.Join("; ", faint.Select(m => $"{m.Item.Source.Layer.PicturePath(m.Item.Source.Number)} on cat {m.Cat}: {m.Ratio:0.00}:1"));
        // The error can name only one file, so it takes the first faint item's, while the message
        // lists them all.
        throw new ArtBuildException(faint[0].Item.Source.File,
            $"face lines need a contrast of {FaceLineContrast.LEAST:0}:1 against the fur beside them; these reach less: {list}");
    }

    private void WriteItemSheet(LayerTable layers, ItemTable items, List<RenderedPicture> pictures, Dictionary<string, string> style)
    {
        var byItem = pictures.GroupBy(p => (p.Source.Layer.Kind, p.Source.Number)).ToDictionary(g => g.Key, g => (IReadOnlyList<RenderedPicture>)g.ToList());
        // Union drops duplicates, so a key that is both in the catalog and pictured is handled
        // once, and Order sorts by kind, then number.
        var wanted = items.All.Where(i => i.Kind <= LAST_KIND_WITH_ICONS).Select(i => (i.Kind, i.Number))
            .Union(SpecialTiles.Numbers(catalogRows).Select(n => (Kind: SpecialTiles.SPECIAL_KIND, Number: n)))
            .Union(byItem.Keys).Order().ToList();
        var icons = new ConcurrentBag<(string Name, SKBitmap Bitmap)>();
        Unwrap(() => Parallel.ForEach(wanted, key =>
        {
            // The seq is a dummy 0, since IconName is made from kind and number alone.
            var item = new CatalogItem(0, key.Kind, key.Number);
            // An icon drawn by hand wins over one composed from the item's pictures.
            string own = Path.Combine(artFolder, "icons", item.IconName + ".svg");
            if (File.Exists(own))
            {
                using SvgPicture svg = SvgPicture.Parse(own, SvgTemplate.Expand(own, style), IconComposer.SIZE, IconComposer.SIZE);
                using SKBitmap icon = Bitmaps.Draw(svg.Picture, new SKRectI(0, 0, IconComposer.SIZE, IconComposer.SIZE));
                // The using disposes the drawn bitmap at the end of this block, so the sheet is
                // given a copy that WriteSheet later disposes.
                icons.Add((item.IconName, icon.Copy()));
            }
            else if (byItem.TryGetValue(key, out IReadOnlyList<RenderedPicture>? parts))
            {
                // Only an item whose layers all fill the canvas becomes a background tile, and its
                // first picture alone is shown; one smaller layer is enough to have it composed.
                icons.Add((item.IconName, parts.All(p => p.Source.Layer.FullCanvas)
                    ? IconComposer.BackgroundTile(parts[0], SKColor.Parse(style["ink"]))
                    : IconComposer.Compose(parts)));
            }
            else
            {
                // Missing is a plain list shared by the parallel bodies, so every addition inside
                // the loop takes this lock.
                lock (Missing)
                {
                    Missing.Add($"{item.IconName} (no pictures and no icon of its own)");
                }
            }
            if (key.Kind > 1 && byItem.TryGetValue(key, out IReadOnlyList<RenderedPicture>? drawn))
            {
                // An item may have an icon and still lack layers: if its kind has front layers
                // with seq 5 and 6 and only 5 was drawn, the path for 6 is reported. Layers behind
                // are optional and skipped.
                var missingLayers = layers.OfKind(key.Kind).Where(l => !l.Behind && drawn.All(p => p.Source.Layer.Seq != l.Seq)).ToList();
                lock (Missing)
                {
                    Missing.AddRange(missingLayers.Select(l => l.PicturePath(key.Number)));
                }
            }
        }));
        IconCount = icons.Count;
        WriteSheet(icons.ToList(), ITEM_SHEET);
    }

    private void WriteKindSheet(Dictionary<string, string> style)
    {
        CsvFile kinds = CsvFile.Read(Path.Combine(catalogRows, "TB_CAT_PARTS_KIND.csv"));
        var icons = new List<(string, SKBitmap)>();
        foreach (string[] row in kinds.Rows)
        {
            string name = kinds.Text(row, "IMG_NAME");
            // The name is tested first, so a row without one is skipped before its seq is parsed.
            if (name.Length == 0 || kinds.Number(row, "CAT_PARTS_KIND_SEQ") > LAST_KIND_WITH_ICONS)
            {
                continue;
            }
            if (File.Exists(Path.Combine(artFolder, "kinds", name + ".svg")))
            {
                icons.AddRange(KindIconMaker.Make(artFolder, name, style));
            }
            else
            {
                Missing.Add($"{name} (kind icon)");
            }
        }
        WriteSheet(icons, KIND_SHEET);
    }

    private void WriteThemeSheet(Dictionary<string, string> style)
    {
        var badges = new List<(string, SKBitmap)>();
        // The file system promises no order, so an ordinal sort keeps the badge order the same on
        // every machine.
        foreach (string file in Directory.GetFiles(Path.Combine(artFolder, "badges"), "*.svg").Order(StringComparer.Ordinal))
        {
            using SvgPicture svg = SvgPicture.Parse(file, SvgTemplate.Expand(file, style), 0, 0);
            SKRect size = svg.Picture.CullRect;
            // Each badge keeps the size its own drawing gives, with fractions cut off: 40.6 wide
            // becomes 40.
            badges.Add((Path.GetFileNameWithoutExtension(file), Bitmaps.Draw(svg.Picture, new SKRectI(0, 0, (int)size.Width, (int)size.Height))));
        }
        WriteSheet(badges, THEME_SHEET);
    }

    /// <summary>
    /// Takes over the bitmaps it is given and disposes them even when packing fails, so callers
    /// must not use them afterwards.
    /// </summary>
    private void WriteSheet(List<(string Name, SKBitmap Bitmap)> sprites, string path)
    {
        try
        {
            SheetPacker.Write(sprites, Path.Combine(outputFolder, path));
        }
        finally
        {
            foreach ((_, SKBitmap bitmap) in sprites)
            {
                bitmap.Dispose();
            }
        }
    }

    // Parallel work reports its faults bundled; the first art fault is the one worth telling.
    private static void Unwrap(Action work)
    {
        try
        {
            // A bundle without an ArtBuildException fails the filter below and travels on
            // unchanged.
            work();
        }
        catch (AggregateException e) when (e.Flatten().InnerExceptions.OfType<ArtBuildException>().FirstOrDefault() is { } first)
        {
            throw first;
        }
    }
}
