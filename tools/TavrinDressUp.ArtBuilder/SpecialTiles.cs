namespace TavrinDressUp.ArtBuilder;

/// <summary>
/// The tiles of the Special kind: one per bundle that has a tile picture (TB_PRODUCT's
/// ITEM_NUMBER) and one per secret (TB_SECRET's ITEM_NUMBER). They are not items of the item
/// table, but the browser asks for their icons by the same name, item_01_ and the number, so
/// each needs an icon of its own in the item sheet.
/// </summary>
public static class SpecialTiles
{
    public const int SPECIAL_KIND = 1;

    /// <summary>The tile numbers the catalog names, each once, in order.</summary>
    public static List<int> Numbers(string catalogRows)
    {
        var numbers = new SortedSet<int>();
        foreach (string table in new[] { "TB_PRODUCT.csv", "TB_SECRET.csv" })
        {
            string file = Path.Combine(catalogRows, table);
            if (!File.Exists(file))
            {
                continue;
            }
            CsvFile rows = CsvFile.Read(file);
            foreach (string[] row in rows.Rows)
            {
                // A bundle without a tile leaves ITEM_NUMBER empty.
                if (rows.Text(row, "ITEM_NUMBER").Length > 0)
                {
                    numbers.Add(rows.Number(row, "ITEM_NUMBER"));
                }
            }
        }
        return numbers.ToList();
    }
}
