using System.Text;
using static System.FormattableString;

namespace TavrinDressUp.Catalog;

/// <summary>
/// The tools for changing catalog rows of an existing copy in place. Each returns the text of
/// one statement and runs nothing; a later release's update step runs them with RunQuery.
/// </summary>
public static class CatalogUpdateQueries
{
    private const string ITEM_UPSERT_COLUMNS =
        "CAT_PARTS_KIND_SEQ = excluded.CAT_PARTS_KIND_SEQ, ITEM_NUMBER = excluded.ITEM_NUMBER, IS_AD = excluded.IS_AD, IS_PAY = excluded.IS_PAY, IS_SECRET = excluded.IS_SECRET, IS_NEW = excluded.IS_NEW";

    /// <summary>Inserts an item, or rewrites its kind, number and four flags; its other columns keep their values.</summary>
    public static string CreateQueryInsertItem(int catPartsItemSeq, int catPartsKindSeq, int itemNumber, int isAd, int isPay, int isSecret, int isNew) =>
        "INSERT INTO TB_CAT_PARTS_ITEM (CAT_PARTS_ITEM_SEQ, CAT_PARTS_KIND_SEQ, ITEM_NUMBER, IS_AD, IS_PAY, IS_SECRET, IS_NEW) VALUES ("
        + Invariant($"{catPartsItemSeq}, {catPartsKindSeq}, {SqlText.ItemNumber(itemNumber)}, {isAd}, {isPay}, {isSecret}, {isNew}")
        + ") ON CONFLICT (CAT_PARTS_ITEM_SEQ) DO UPDATE SET " + ITEM_UPSERT_COLUMNS + ";";

    /// <summary>The same, with the item's theme.</summary>
    public static string CreateQueryInsertItemWithTheme(int catPartsItemSeq, int catPartsKindSeq, int itemNumber, int isAd, int isPay, int isSecret, int isNew,
        CatPartsItem.CatPartsItemTheme catPartsItemTheme) =>
        "INSERT INTO TB_CAT_PARTS_ITEM (CAT_PARTS_ITEM_SEQ, CAT_PARTS_KIND_SEQ, ITEM_NUMBER, IS_AD, IS_PAY, IS_SECRET, IS_NEW, ITEM_THEME) VALUES ("
        + Invariant($"{catPartsItemSeq}, {catPartsKindSeq}, {SqlText.ItemNumber(itemNumber)}, {isAd}, {isPay}, {isSecret}, {isNew}, {(int)catPartsItemTheme}")
        + ") ON CONFLICT (CAT_PARTS_ITEM_SEQ) DO UPDATE SET " + ITEM_UPSERT_COLUMNS + ", ITEM_THEME = excluded.ITEM_THEME;";

    /// <summary>Inserts or rewrites an item that comes with a bundle.</summary>
    public static string CreateQueryInsertPayItem(int catPartsItemSeq, int catPartsKindSeq, int itemNumber, int productSeq) =>
        "INSERT INTO TB_CAT_PARTS_ITEM (CAT_PARTS_ITEM_SEQ, CAT_PARTS_KIND_SEQ, ITEM_NUMBER, IS_AD, IS_PAY, IS_SECRET, IS_NEW, PRODUCT_SEQ) VALUES ("
        + Invariant($"{catPartsItemSeq}, {catPartsKindSeq}, {SqlText.ItemNumber(itemNumber)}, 0, 1, 0, 0, {productSeq}")
        + ") ON CONFLICT (CAT_PARTS_ITEM_SEQ) DO UPDATE SET " + ITEM_UPSERT_COLUMNS + ", PRODUCT_SEQ = excluded.PRODUCT_SEQ;";

    public static string CreateQueryInsertItemPosition(int catPartsItemSeq, int catPartsSubItemSeq, int positionX, int positionY) =>
        Invariant($"INSERT INTO TB_CAT_PARTS_SUB_ITEM_POSITION VALUES ({catPartsItemSeq}, {catPartsSubItemSeq}, {positionX}, {positionY});");

    public static string CreateQueryInsertItemRemoveCatParts(int catPartsItemSeq, int catPartsKindSeq) =>
        Invariant($"INSERT INTO TB_REMOVE_CAT_PARTS VALUES ({catPartsItemSeq}, {catPartsKindSeq});");

    /// <summary>Inserts or rewrites a bundle; an existing bundle keeps its shop picture. A null text, or a tile number 0, is written as null.</summary>
    public static string CreateQueryInsertProduct(int productSeq, string? productName, int itemNumber, string? androidId, string? iosId,
        string? shopImageName, string? popImageName, int isOpen, int productType, string? messageId)
    {
        var text = new StringBuilder("INSERT INTO TB_PRODUCT VALUES (");
        text.Append(Invariant($"{productSeq}, "));
        text.Append(TextOrNull(productName)).Append(", ");
        text.Append(itemNumber == 0 ? "null" : SqlText.Quote(Invariant($"{itemNumber}"))).Append(", ");
        text.Append(TextOrNull(androidId)).Append(", ");
        text.Append(TextOrNull(iosId)).Append(", ");
        text.Append(TextOrNull(shopImageName)).Append(", ");
        text.Append(TextOrNull(popImageName)).Append(", ");
        text.Append(Invariant($"{isOpen}, {productType}, "));
        text.Append(TextOrNull(messageId));
        text.Append(") ON CONFLICT (PRODUCT_SEQ) DO UPDATE SET PRODUCT_NAME = excluded.PRODUCT_NAME, ITEM_NUMBER = excluded.ITEM_NUMBER, ANDROID_ID = excluded.ANDROID_ID, IOS_ID = excluded.IOS_ID, POP_IMAGE_NAME = excluded.POP_IMAGE_NAME, IS_OPEN = excluded.IS_OPEN, PRODUCT_TYPE = excluded.PRODUCT_TYPE, MESSAGE_ID = excluded.MESSAGE_ID;");
        return text.ToString();
    }

    /// <summary>Sets IS_AD of the listed item numbers of a kind; the empty text for no numbers.</summary>
    public static string CreateQueryUpdateAd(int isAd, int catPartsKindSeq, int[] itemNumbers)
    {
        ArgumentNullException.ThrowIfNull(itemNumbers);
        if (itemNumbers.Length == 0)
        {
            return "";
        }
        return Invariant($"UPDATE TB_CAT_PARTS_ITEM SET IS_AD = {isAd} WHERE CAT_PARTS_KIND_SEQ = {catPartsKindSeq} AND ITEM_NUMBER IN (")
            + string.Join(",", itemNumbers.Select(SqlText.ItemNumber)) + ");";
    }

    /// <summary>Takes the "new" badge off every item.</summary>
    public static string CreateQueryClearNew() => "UPDATE TB_CAT_PARTS_ITEM SET IS_NEW = 0;";

    private static string TextOrNull(string? text) => text == null ? "null" : SqlText.Quote(text);
}
