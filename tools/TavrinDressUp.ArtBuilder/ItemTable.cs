using SkiaSharp;

namespace TavrinDressUp.ArtBuilder;

/// <summary>
/// The catalog's items and the places some of them have of their own for a layer (design pixels
/// from the canvas's left and top edges).
/// </summary>
public sealed class ItemTable
{
    private readonly Dictionary<(int Kind, int Number), CatalogItem> items;
    private readonly Dictionary<(int ItemSeq, int LayerSeq), SKPointI> ownPlaces;

    public ItemTable(IEnumerable<CatalogItem> items, Dictionary<(int ItemSeq, int LayerSeq), SKPointI> ownPlaces)
    {
        this.items = items.ToDictionary(i => (i.Kind, i.Number));
        this.ownPlaces = ownPlaces;
    }

    public IEnumerable<CatalogItem> All => items.Values.OrderBy(i => i.Kind).ThenBy(i => i.Number);

    public CatalogItem? Find(int kind, int number) => items.GetValueOrDefault((kind, number));

    /// <summary>Where the item's picture on a layer is centred: its own place, else the layer's.</summary>
    public SKPointI Anchor(LayerType layer, int itemNumber)
    {
        CatalogItem? item = Find(layer.Kind, itemNumber);
        return item != null && ownPlaces.TryGetValue((item.Seq, layer.Seq), out SKPointI own) ? own : layer.DefaultAnchor;
    }

    public static ItemTable Load(string catalogRows)
    {
        CsvFile itemRows = CsvFile.Read(Path.Combine(catalogRows, "TB_CAT_PARTS_ITEM.csv"));
        var items = itemRows.Rows.Select(r => new CatalogItem(
            itemRows.Number(r, "CAT_PARTS_ITEM_SEQ"), itemRows.Number(r, "CAT_PARTS_KIND_SEQ"), itemRows.Number(r, "ITEM_NUMBER"))).ToList();
        var places = new Dictionary<(int, int), SKPointI>();
        string positionFile = Path.Combine(catalogRows, "TB_CAT_PARTS_SUB_ITEM_POSITION.csv");
        if (File.Exists(positionFile))
        {
            CsvFile positions = CsvFile.Read(positionFile);
            foreach (string[] r in positions.Rows)
            {
                places[(positions.Number(r, "CAT_PARTS_ITEM_SEQ"), positions.Number(r, "CAT_PARTS_SUB_ITEM_SEQ"))] =
                    new SKPointI(positions.Number(r, "POSITION_X"), positions.Number(r, "POSITION_Y"));
            }
        }
        return new ItemTable(items, places);
    }
}
