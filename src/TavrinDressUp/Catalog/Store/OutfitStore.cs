using System.Text;
using Microsoft.Data.Sqlite;
using TavrinDressUp.Wearing;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Diagnostics;
using TavrinDressUp.Shell;
using static System.FormattableString;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;
using Theme = TavrinDressUp.Catalog.CatPartsItem.CatPartsItemTheme;

namespace TavrinDressUp.Catalog;

/// <summary>
/// The outfit store: one TB_WEAR_CAT_PARTS row per placed layer. Slot −2 follows the stage change
/// by change; saved slots are written whole. Overlay texts are what the user typed, so they only
/// ever reach a statement as a bound parameter (@t0, @t1 …), never as statement text. A batch of
/// rows is one step: all stored or none.
/// </summary>
public sealed class OutfitStore
{
    private const string INSERT_WEAR_ROW = "INSERT INTO TB_WEAR_CAT_PARTS VALUES (";

    /// <summary>
    /// The colours worn items were put in, one row per slot and group; an item without a row
    /// wears its own colours. A table of its own, so that the rows of the outfit table stay as
    /// every earlier file holds them; a file without it gets it when the game starts.
    /// </summary>
    public const string COLOUR_TABLE = "TB_WEAR_CAT_PARTS_COLOR";

    public const string CREATE_COLOUR_TABLE =
        "CREATE TABLE IF NOT EXISTS " + COLOUR_TABLE + " (CAT_SLOT_SEQ INTEGER NOT NULL, CAT_PARTS_GROUP INTEGER NOT NULL, COLOR TEXT NOT NULL, PRIMARY KEY (CAT_SLOT_SEQ, CAT_PARTS_GROUP))";

    private readonly CatalogDatabase db;

    public OutfitStore(CatalogDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        this.db = db;
    }

    /// <summary>Stores one placed part. Its position is stored as it is.</summary>
    public void AddCatParts(CatParts catParts)
    {
        ArgumentNullException.ThrowIfNull(catParts);
        ExecuteAsOneStep(INSERT_WEAR_ROW + RowValues(catParts, catParts.catSlotSeq, catParts.positionX, catParts.positionY, 0) + ");"
            + ColourRow(catParts.catSlotSeq, catParts.catPartsGroup, catParts.colour), [catParts.overText ?? ""]);
    }

    /// <summary>Stores many placed parts in one transaction.</summary>
    public void AddCatParts(IReadOnlyList<CatParts> listCatParts)
    {
        ArgumentNullException.ThrowIfNull(listCatParts);
        var sql = new StringBuilder();
        var texts = new List<string>(listCatParts.Count);
        var coloured = new HashSet<(int, int)>();
        foreach (CatParts catParts in listCatParts)
        {
            sql.Append(INSERT_WEAR_ROW).Append(RowValues(catParts, catParts.catSlotSeq, catParts.positionX, catParts.positionY, texts.Count)).Append(");");
            texts.Add(catParts.overText ?? "");
            if (coloured.Add((catParts.catSlotSeq, catParts.catPartsGroup)))
            {
                sql.Append(ColourRow(catParts.catSlotSeq, catParts.catPartsGroup, catParts.colour));
            }
        }
        ExecuteAsOneStep(sql.ToString(), texts);
    }

    /// <summary>Rewrites the position and the text of one stored layer; colour, style and size stay.</summary>
    public void UpdateCatParts(CatParts catParts)
    {
        ArgumentNullException.ThrowIfNull(catParts);
        (float x, float y) = StoredPosition(catParts);
        db.Execute(Invariant($"UPDATE TB_WEAR_CAT_PARTS SET POSITION_X = {SqlText.Position(x)}, POSITION_Y = {SqlText.Position(y)}, OVER_TEXT = {DatabaseSession.TextParameter(0)} WHERE CAT_PARTS_GROUP = {catParts.catPartsGroup} AND CAT_SLOT_SEQ = {catParts.catSlotSeq} AND CAT_PARTS_SUB_ITEM_SEQ = {catParts.catPartsSubItemSeq}"),
            [catParts.overText ?? ""]);
    }

    /// <summary>Deletes every layer of the part's worn item.</summary>
    public void DeleteCatParts(CatParts catParts)
    {
        ArgumentNullException.ThrowIfNull(catParts);
        ExecuteAsOneStep(Invariant($"DELETE FROM TB_WEAR_CAT_PARTS WHERE CAT_PARTS_GROUP = {catParts.catPartsGroup} AND CAT_SLOT_SEQ = {catParts.catSlotSeq};")
            + ColourRow(catParts.catSlotSeq, catParts.catPartsGroup, null), []);
    }

    /// <summary>Deletes several worn items of one outfit; with no groups the database is not opened.</summary>
    public void DeleteCatParts(int catSlotSeq, IReadOnlyList<int> listCatPartsGroup)
    {
        ArgumentNullException.ThrowIfNull(listCatPartsGroup);
        if (listCatPartsGroup.Count == 0)
        {
            return;
        }
        string groups = SqlText.JoinNumbers(listCatPartsGroup);
        ExecuteAsOneStep(Invariant($"DELETE FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = {catSlotSeq} AND CAT_PARTS_GROUP IN (") + groups + ");"
            + Invariant($"DELETE FROM {COLOUR_TABLE} WHERE CAT_SLOT_SEQ = {catSlotSeq} AND CAT_PARTS_GROUP IN (") + groups + ");", []);
    }

    /// <summary>Deletes a whole outfit.</summary>
    public void DeleteCatPartsWithCatSlotSeq(int catSlotSeq) =>
        ExecuteAsOneStep(DeleteSlot(catSlotSeq), []);

    private static string DeleteSlot(int catSlotSeq) =>
        Invariant($"DELETE FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = {catSlotSeq};DELETE FROM {COLOUR_TABLE} WHERE CAT_SLOT_SEQ = {catSlotSeq};");

    /// <summary>Empties every saved slot; the worn outfit and the initial outfit stay.</summary>
    public void DeleteAllCatPartsOnCatSlot()
    {
        string kept = Invariant($"CAT_SLOT_SEQ NOT IN ({CatInfo.MAIN_CAT_SLOT_SEQ}, {CatInfo.INIT_CAT_SLOT_SEQ})");
        ExecuteAsOneStep($"DELETE FROM TB_WEAR_CAT_PARTS WHERE {kept};DELETE FROM {COLOUR_TABLE} WHERE {kept};", []);
    }

    /// <summary>The worn layers of the main stage: only the background, or everything but it. Rearmost layer first.</summary>
    public List<CatPartsSubItem> GetListMainWearCatParts(bool isBg) =>
        ReadOutfit(CatInfo.MAIN_CAT_SLOT_SEQ, Invariant($" AND A.CAT_PARTS_KIND_SEQ {(isBg ? "==" : "!=")} {(int)KindType.Bg}"));

    /// <summary>The layers of one outfit, rearmost layer first, each with its item's removal rules.</summary>
    public List<CatPartsSubItem> GetListWearCatPartsWithCatSlotSeq(int catSlotSeq) => ReadOutfit(catSlotSeq, "");

    /// <summary>Stores layers under a slot (not their own) in one transaction. Rows already in the slot stay.</summary>
    public void SaveCatPartsWithList(IReadOnlyList<CatPartsSubItem> listCatPartsSubItem, int catSlotSeq)
    {
        ArgumentNullException.ThrowIfNull(listCatPartsSubItem);
        var texts = new List<string>(listCatPartsSubItem.Count);
        ExecuteAsOneStep(SaveBatch(listCatPartsSubItem, catSlotSeq, texts, firstStatement: null), texts);
    }

    private string SaveBatch(IReadOnlyList<CatPartsSubItem> listCatPartsSubItem, int catSlotSeq, List<string> texts, string? firstStatement)
    {
        var sql = new StringBuilder(firstStatement);
        var coloured = new HashSet<int>();
        foreach (CatPartsSubItem layer in listCatPartsSubItem)
        {
            sql.Append(INSERT_WEAR_ROW)
                .Append(RowValues(layer.catPartsGroup, catSlotSeq, layer.catPartsItem.catPartsKind.seq, layer.catPartsItem.seq, layer.seq,
                    layer.initPositionX, layer.initPositionY, texts.Count, layer.overTextColor, layer.overTextStyle, layer.overTextSize))
                .Append(");");
            texts.Add(layer.overText ?? "");
            if (coloured.Add(layer.catPartsGroup))
            {
                sql.Append(ColourRow(catSlotSeq, layer.catPartsGroup, layer.colour));
            }
        }
        return sql.ToString();
    }

    /// <summary>
    /// Stores, under a slot and in one transaction, every part now placed on a stage object: the
    /// parts are the children of its layer holders, which are its children. Rows already in the
    /// slot stay.
    /// </summary>
    public void SaveCatPartsWithGo(GameObject go, int catSlotSeq)
    {
        ArgumentNullException.ThrowIfNull(go);
        var sql = new StringBuilder();
        var texts = new List<string>();
        var coloured = new HashSet<int>();
        foreach (GameObject holder in go.Children)
        {
            foreach (GameObject part in holder.Children)
            {
                CatParts? catParts = part.GetComponent<CatParts>();
                if (catParts == null)
                {
                    continue;
                }
                (float x, float y) = StoredPosition(catParts);
                sql.Append(INSERT_WEAR_ROW).Append(RowValues(catParts, catSlotSeq, x, y, texts.Count)).Append(");");
                texts.Add(catParts.overText ?? "");
                if (coloured.Add(catParts.catPartsGroup))
                {
                    sql.Append(ColourRow(catSlotSeq, catParts.catPartsGroup, catParts.colour));
                }
            }
        }
        ExecuteAsOneStep(sql.ToString(), texts);
    }

    /// <summary>Puts a saved outfit on the cat (slot −2); an empty slot puts on the initial outfit.</summary>
    public void LoadCatParts(int catSlotSeq)
    {
        List<CatPartsSubItem> outfit = GetListWearCatPartsWithCatSlotSeq(catSlotSeq);
        // The worn outfit is replaced in one transaction: emptying slot -2 and writing it again as
        // two steps would lose what the cat wears if the second step failed.
        var texts = new List<string>(outfit.Count);
        string delete = DeleteSlot(CatInfo.MAIN_CAT_SLOT_SEQ);
        ExecuteAsOneStep(SaveBatch(outfit.Count > 0 ? outfit : CatInfo.listInitCatPartsSubItem, CatInfo.MAIN_CAT_SLOT_SEQ, texts, delete), texts);
    }

    /// <summary>Recomputes the kinds that the main cat's items block; on an error the previous table stays.</summary>
    public void UpdateListRemoveCatPartsKind()
    {
        var table = new Dictionary<int, int>();
        using (DatabaseSession session = db.OpenSession())
        using (SqliteDataReader reader = session.Run(Invariant(
            $"SELECT B.CAT_PARTS_KIND_SEQ FROM TB_WEAR_CAT_PARTS A INNER JOIN TB_REMOVE_CAT_PARTS B ON A.CAT_PARTS_ITEM_SEQ = B.CAT_PARTS_ITEM_SEQ WHERE CAT_SLOT_SEQ = {CatInfo.MAIN_CAT_SLOT_SEQ} GROUP BY B.CAT_PARTS_KIND_SEQ")))
        {
            while (reader.Read())
            {
                int kindSeq = reader.ReadInt(0);
                table[kindSeq] = kindSeq;
            }
        }
        CatInfo.hashtableRemoveCatPartsKindSeq = table;
    }

    // The columns of an outfit read, by position.
    private const int GROUP = 0, KIND = 1, ITEM = 2, LAYER = 3, X = 4, Y = 5, TEXT = 6, COLOR = 7, STYLE = 8, SIZE = 9, KIND_IMAGE = 10,
        ITEM_NUMBER = 11, IS_AD = 12, IS_PAY = 13, IS_SECRET = 14, IS_NEW = 15, PRODUCT = 16, SECRET = 17, THEME = 18, FOLDER = 19,
        IS_GET_AD = 20, IS_KNOWN = 21, OWN_X = 22, OWN_Y = 23, COLOUR = 24;

    /// <summary>
    /// Reads an outfit row by row, so that one bad row never costs the others: a position that is
    /// no number falls back to the layer's catalog place, a row the catalog has no kind, item or
    /// layer for is left out, and a row whose other values cannot be read is left out; each with
    /// a log line. Rearmost layer first.
    /// </summary>
    private List<CatPartsSubItem> ReadOutfit(int catSlotSeq, string condition)
    {
        var list = new List<CatPartsSubItem>();
        using DatabaseSession session = db.OpenSession();
        using (SqliteDataReader r = session.Run(Invariant(
            $"SELECT A.CAT_PARTS_GROUP, A.CAT_PARTS_KIND_SEQ, A.CAT_PARTS_ITEM_SEQ, A.CAT_PARTS_SUB_ITEM_SEQ, A.POSITION_X, A.POSITION_Y, A.OVER_TEXT, A.OVER_TEXT_COLOR, A.OVER_TEXT_STYLE, A.OVER_TEXT_SIZE, B.IMG_NAME, C.ITEM_NUMBER, C.IS_AD, C.IS_PAY, C.IS_SECRET, C.IS_NEW, C.PRODUCT_SEQ, C.SECRET_SEQ, C.ITEM_THEME, D.FOLDER_NAME, (C.IS_AD = 1 AND E.CAT_PARTS_ITEM_SEQ IS NOT NULL) AS IS_GET_AD, (B.CAT_PARTS_KIND_SEQ IS NOT NULL AND C.CAT_PARTS_ITEM_SEQ IS NOT NULL AND D.CAT_PARTS_SUB_ITEM_SEQ IS NOT NULL) AS IS_KNOWN, P.POSITION_X, P.POSITION_Y, Q.COLOR FROM TB_WEAR_CAT_PARTS A LEFT JOIN TB_CAT_PARTS_KIND B ON B.CAT_PARTS_KIND_SEQ = A.CAT_PARTS_KIND_SEQ LEFT JOIN TB_CAT_PARTS_ITEM C ON C.CAT_PARTS_ITEM_SEQ = A.CAT_PARTS_ITEM_SEQ LEFT JOIN TB_CAT_PARTS_SUB_ITEM D ON D.CAT_PARTS_SUB_ITEM_SEQ = A.CAT_PARTS_SUB_ITEM_SEQ LEFT JOIN TB_USER_AD_ITEM E ON E.CAT_PARTS_ITEM_SEQ = A.CAT_PARTS_ITEM_SEQ LEFT JOIN TB_CAT_PARTS_SUB_ITEM_POSITION P ON P.CAT_PARTS_ITEM_SEQ = A.CAT_PARTS_ITEM_SEQ AND P.CAT_PARTS_SUB_ITEM_SEQ = A.CAT_PARTS_SUB_ITEM_SEQ LEFT JOIN {COLOUR_TABLE} Q ON Q.CAT_SLOT_SEQ = A.CAT_SLOT_SEQ AND Q.CAT_PARTS_GROUP = A.CAT_PARTS_GROUP WHERE A.CAT_SLOT_SEQ = {catSlotSeq}")
            + condition + " ORDER BY A.CAT_PARTS_SUB_ITEM_SEQ DESC"))
        {
            while (r.Read())
            {
                if (ReadLayer(r, catSlotSeq) is { } layer)
                {
                    list.Add(layer);
                }
            }
        }
        foreach (CatPartsSubItem layer in list)
        {
            layer.catPartsItem.listRemoveCatPartsKindSeq = CatalogQueries.ReadRemoveKinds(session, layer.catPartsItem.seq);
        }
        return list;
    }

    // One stored row as a layer, or none when the row cannot be worn.
    private static CatPartsSubItem? ReadLayer(SqliteDataReader r, int catSlotSeq)
    {
        string row = Invariant($"slot {catSlotSeq}: the row of item {r.GetValue(ITEM)}, layer {r.GetValue(LAYER)}, group {r.GetValue(GROUP)}");
        if (!r.ReadFlag(IS_KNOWN))
        {
            Log.Info($"ReadOutfit {row} names a kind, item or layer this catalog lacks; it is left out");
            return null;
        }
        try
        {
            var kind = new CatPartsKind(r.ReadInt(KIND), r.ReadText(KIND_IMAGE));
            var item = new CatPartsItem(r.ReadInt(ITEM), kind, r.ReadInt(ITEM_NUMBER), r.ReadFlag(IS_AD), r.ReadFlag(IS_PAY), r.ReadFlag(IS_SECRET),
                r.ReadFlag(IS_NEW), r.ReadInt(PRODUCT), r.ReadInt(SECRET), r.ReadFlag(IS_GET_AD), (Theme)r.ReadInt(THEME));
            int layerSeq = r.ReadInt(LAYER);
            (float catalogX, float catalogY) = CatPartsSubItem.CatalogPlace((CatPartsItem.CatPartsSubItemType)layerSeq,
                !r.IsDBNull(OWN_X), r.ReadInt(OWN_X), r.ReadInt(OWN_Y));
            float x = StoredPositionOr(r, X, catalogX, row);
            float y = StoredPositionOr(r, Y, catalogY, row);
            return new CatPartsSubItem(layerSeq, r.ReadText(FOLDER), catSlotSeq, r.ReadInt(GROUP), item, x, y,
                r.ReadText(TEXT), r.ReadInt(COLOR), r.ReadInt(STYLE), r.ReadInt(SIZE))
            {
                colour = StoredColour(r, row),
            };
        }
        catch (Exception e) when (e is InvalidCastException or OverflowException or FormatException)
        {
            Log.Info($"ReadOutfit {row} holds a value that cannot be read ({e.Message}); it is left out");
            return null;
        }
    }

    // A stored colour; one that is no colour (edited by hand) leaves the item in its own colours.
    private static string? StoredColour(SqliteDataReader r, string row)
    {
        if (r.IsDBNull(COLOUR))
        {
            return null;
        }
        string text = Convert.ToString(r.GetValue(COLOUR), System.Globalization.CultureInfo.InvariantCulture) ?? "";
        if (Colours.TryParse(text, out string colour))
        {
            return colour;
        }
        Log.Info($"ReadOutfit {row}: the stored colour '{text}' is no colour; the item wears its own");
        return null;
    }

    // The colour row of one worn item, written again: the old row goes (a group number may be
    // used again once its item is off), and a colour, if any, is stored. The colour is checked,
    // so only #RRGGBB ever reaches the statement.
    private static string ColourRow(int catSlotSeq, int group, string? colour)
    {
        string delete = Invariant($"DELETE FROM {COLOUR_TABLE} WHERE CAT_SLOT_SEQ = {catSlotSeq} AND CAT_PARTS_GROUP = {group};");
        return colour == null ? delete : delete + Invariant($"INSERT INTO {COLOUR_TABLE} VALUES ({catSlotSeq}, {group}, '{Colours.Normalise(colour)}');");
    }

    // A stored position, read whatever SQLite holds there; anything that is no place gives the catalog's.
    private static float StoredPositionOr(SqliteDataReader r, int ordinal, float catalogPlace, string row)
    {
        object value = r.GetValue(ordinal);
        bool isRead;
        float position;
        switch (value)
        {
            case string text:
                isRead = SqlText.TryParsePosition(text, out position);
                break;
            case long or double:
                position = Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture);
                isRead = float.IsFinite(position);
                break;
            default:
                position = 0;
                isRead = false;
                break;
        }
        if (isRead)
        {
            return position;
        }
        Log.Info($"ReadOutfit {row}: the stored position {(value is DBNull ? "NULL" : "'" + value + "'")} is no number; the layer's catalog place is used");
        return catalogPlace;
    }

    // A batch of statements, all stored or none: the caller's step, or a step of its own.
    private void ExecuteAsOneStep(string sql, IReadOnlyList<string> texts)
    {
        if (sql.Length == 0)
        {
            return;
        }
        using StoreStep step = db.BeginStep();
        db.Execute(sql, texts);
        step.Commit();
    }

    /// <summary>
    /// The position a part is stored with: an overlay text part holds canvas units, which are
    /// turned into stage units like every other stored position.
    /// </summary>
    internal static (float X, float Y) StoredPosition(CatParts catParts) =>
        catParts.catPartsKindType == KindType.OverlayText
            ? (catParts.positionX * UIInfo.worldSpaceCanvasScale, catParts.positionY * UIInfo.worldSpaceCanvasScale)
            : (catParts.positionX, catParts.positionY);

    private static string RowValues(CatParts p, int catSlotSeq, float x, float y, int textIndex) =>
        RowValues(p.catPartsGroup, catSlotSeq, p.catPartsKindSeq, p.catPartsItemSeq, p.catPartsSubItemSeq, x, y, textIndex,
            p.overTextColor, p.overTextStyle, p.overTextSize);

    /// <summary>The value list of one row in column order; the text is the parameter of its index.</summary>
    private static string RowValues(int group, int slot, int kindSeq, int itemSeq, int subItemSeq, float x, float y, int textIndex,
        int color, int style, int size) =>
        Invariant($"{group}, {slot}, {kindSeq}, {itemSeq}, {subItemSeq}, {SqlText.Position(x)}, {SqlText.Position(y)}, {DatabaseSession.TextParameter(textIndex)}, {color}, {style}, {size}");

    /// <summary>
    /// Writes a change of an outfit under a slot: the rows of the worn items it took off go (one
    /// delete for all their groups), then the rows of those it put on are inserted. The caller's
    /// step makes it one transaction.
    /// </summary>
    public void Write(OutfitChange change, int catSlotSeq)
    {
        ArgumentNullException.ThrowIfNull(change);
        DeleteCatParts(catSlotSeq, change.Removed.Select(i => i.Group).Distinct().ToList());
        var sql = new StringBuilder();
        var texts = new List<string>();
        foreach (WornItem item in change.Added)
        {
            sql.Append(ColourRow(catSlotSeq, item.Group, item.Colour));
            foreach (WornLayer layer in item.Layers)
            {
                sql.Append(INSERT_WEAR_ROW)
                    .Append(RowValues(item.Group, catSlotSeq, item.KindSeq, item.ItemSeq, layer.LayerSeq, layer.X, layer.Y, texts.Count,
                        layer.TextColor, layer.TextStyle, layer.TextSize))
                    .Append(");");
                texts.Add(layer.Text);
            }
        }
        ExecuteAsOneStep(sql.ToString(), texts);
    }

    /// <summary>A stored outfit as a value; the blocked kinds are those its items' removal rules name.</summary>
    public Outfit ReadOutfitValue(int catSlotSeq, CatalogFacts catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        var items = GetListWearCatPartsWithCatSlotSeq(catSlotSeq)
            .GroupBy(l => l.catPartsGroup)
            .Select(g => new WornItem(g.Key, g.First().catPartsItem.catPartsKind.seq, g.First().catPartsItem.seq,
                g.Select(l => new WornLayer(l.seq, l.initPositionX, l.initPositionY, l.overText ?? "", l.overTextColor, l.overTextStyle, l.overTextSize)),
                g.First().colour))
            .ToList();
        return new Outfit(items, WearingRule.BlockedBy(items, catalog));
    }

}
