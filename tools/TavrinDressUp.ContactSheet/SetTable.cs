/*
 * Reads the set rows of the catalogue once and answers which items belong to a set. Load resolves
 * both sequence numbers of a row to kind and number, and Members looks the result up.
 */
using TavrinDressUp.ArtBuilder;

namespace TavrinDressUp.ContactSheet;

/// <summary>The members of set items (TB_SET_CAT_PARTS), by the set item's kind and number.</summary>
public sealed class SetTable
{
    private readonly Dictionary<(int Kind, int Number), List<(int Kind, int Number)>> members;

    private SetTable(Dictionary<(int, int), List<(int, int)>> members)
    {
        this.members = members;
    }

    /// <summary>
    /// An item without members gives an empty list, never null, so callers can go straight on to
    /// fill in default parts.
    /// </summary>
    public IReadOnlyList<(int Kind, int Number)> Members(int kind, int number) =>
        members.TryGetValue((kind, number), out List<(int, int)>? list) ? list : [];

    public static SetTable Load(string catalogRows, ItemTable items)
    {
        var bySeq = items.All.ToDictionary(i => i.Seq);
        var members = new Dictionary<(int, int), List<(int, int)>>();
        CsvFile sets = CsvFile.Read(Path.Combine(catalogRows, "TB_SET_CAT_PARTS.csv"));
        foreach (string[] row in sets.Rows)
        {
            // A row counts only when both its set and its member are in the item table; others are
            // skipped silently.
            if (bySeq.TryGetValue(sets.Number(row, "CAT_PARTS_ITEM_SEQ"), out CatalogItem? set)
                && bySeq.TryGetValue(sets.Number(row, "SET_CAT_PARTS_ITEM_SEQ"), out CatalogItem? member))
            {
                if (!members.TryGetValue((set.Kind, set.Number), out List<(int, int)>? list))
                {
                    members[(set.Kind, set.Number)] = list = [];
                }
                // Members keep the order of the rows.
                list.Add((member.Kind, member.Number));
            }
        }
        return new SetTable(members);
    }
}
