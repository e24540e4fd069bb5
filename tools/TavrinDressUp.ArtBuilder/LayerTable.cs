namespace TavrinDressUp.ArtBuilder;

/// <summary>
/// The layer types: numbers, kinds and folder words from the catalog, default places from the
/// art's own layer table (the stage's default positions, which the art is drawn against).
/// </summary>
public sealed class LayerTable
{
    private readonly Dictionary<int, LayerType> bySeq;
    private readonly Dictionary<string, LayerType> byFolder;

    public LayerTable(IEnumerable<LayerType> layers)
    {
        bySeq = layers.ToDictionary(l => l.Seq);
        byFolder = bySeq.Values.ToDictionary(l => l.Folder, StringComparer.Ordinal);
    }

    public IEnumerable<LayerType> All => bySeq.Values.OrderBy(l => l.Seq);

    public LayerType? BySeq(int seq) => bySeq.GetValueOrDefault(seq);

    public LayerType? ByFolder(string folder) => byFolder.GetValueOrDefault(folder);

    /// <summary>The layer types of a kind's items, front to back.</summary>
    public IEnumerable<LayerType> OfKind(int kind) => All.Where(l => l.Kind == kind);

    public static LayerTable Load(string artFolder, string catalogRows)
    {
        CsvFile places = CsvFile.Read(Path.Combine(artFolder, "layers.csv"));
        var defaults = new Dictionary<int, (int X, int Y, bool Behind)>();
        foreach (string[] row in places.Rows)
        {
            defaults[places.Number(row, "SEQ")] = (places.Number(row, "X"), places.Number(row, "Y"), places.Number(row, "BEHIND") == 1);
        }
        CsvFile catalog = CsvFile.Read(Path.Combine(catalogRows, "TB_CAT_PARTS_SUB_ITEM.csv"));
        var layers = new List<LayerType>();
        foreach (string[] row in catalog.Rows)
        {
            int seq = catalog.Number(row, "CAT_PARTS_SUB_ITEM_SEQ");
            if (!defaults.TryGetValue(seq, out (int X, int Y, bool Behind) place))
            {
                throw new ArtBuildException(places.Path, $"layer {seq} of the catalog has no default place");
            }
            layers.Add(new LayerType(seq, catalog.Number(row, "CAT_PARTS_KIND_SEQ"), catalog.Text(row, "FOLDER_NAME"), place.X, place.Y, place.Behind));
        }
        return new LayerTable(layers);
    }
}
