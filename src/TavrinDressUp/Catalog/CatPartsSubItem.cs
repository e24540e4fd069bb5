using TavrinDressUp.Engine.Storage;

namespace TavrinDressUp.Catalog;

/// <summary>
/// One layer of an item as placed in an outfit: built from the catalog when an item is put on
/// (default or item position, the text style chosen now), or read back from a stored outfit
/// (the stored position and style, as they were).
/// </summary>
public sealed class CatPartsSubItem
{
    public int seq;
    public CatPartsItem.CatPartsSubItemType catPartsSubItemType;
    public int catSlotSeq;
    public int catPartsGroup;
    public string? folderName;
    public CatPartsItem catPartsItem;

    /// <summary>Stage units: from the catalog, or as stored.</summary>
    public float initPositionX;
    public float initPositionY;

    /// <summary>The item's own catalog position of this layer, design pixels from the top left corner.</summary>
    public int newPositionX;
    public int newPositionY;
    public bool useNewPosition;

    public string? overText;
    public int overTextColor;
    public int overTextStyle;
    public int overTextSize;

    /// <summary>The worn item's colour (#RRGGBB) as stored with its outfit; none for its own colours.</summary>
    public string? colour;

    /// <summary>What every layer knows: which layer of which item, in which slot and group.</summary>
    private CatPartsSubItem(int seq, string? folderName, int catSlotSeq, int catPartsGroup, CatPartsItem catPartsItem)
    {
        ArgumentNullException.ThrowIfNull(catPartsItem);
        this.seq = seq;
        catPartsSubItemType = (CatPartsItem.CatPartsSubItemType)seq;
        this.folderName = folderName;
        this.catSlotSeq = catSlotSeq;
        this.catPartsGroup = catPartsGroup;
        this.catPartsItem = catPartsItem;
    }

    /// <summary>A layer built from catalog rows.</summary>
    public CatPartsSubItem(int seq, string? folderName, int catSlotSeq, int catPartsGroup, CatPartsItem catPartsItem,
        bool useNewPosition, int newPositionX, int newPositionY)
        : this(seq, folderName, catSlotSeq, catPartsGroup, catPartsItem)
    {
        this.useNewPosition = useNewPosition;
        this.newPositionX = newPositionX;
        this.newPositionY = newPositionY;
        InitPosition();
        InitOverText();
    }

    /// <summary>A layer read from a stored outfit: position, text and style stay as stored.</summary>
    public CatPartsSubItem(int seq, string? folderName, int catSlotSeq, int catPartsGroup, CatPartsItem catPartsItem,
        float loadPositionX, float loadPositionY, string? overText, int overTextColor, int overTextStyle, int overTextSize)
        : this(seq, folderName, catSlotSeq, catPartsGroup, catPartsItem)
    {
        initPositionX = loadPositionX;
        initPositionY = loadPositionY;
        this.overText = overText;
        this.overTextColor = overTextColor;
        this.overTextStyle = overTextStyle;
        this.overTextSize = overTextSize;
    }

    /// <summary>
    /// The catalog position in stage units. The default position counts from the canvas centre,
    /// an item's own position from its left edge; stage y grows upwards, design Y downwards.
    /// </summary>
    public void InitPosition() => (initPositionX, initPositionY) = CatalogPlace(catPartsSubItemType, useNewPosition, newPositionX, newPositionY);

    /// <summary>
    /// Where the catalog puts a layer, in stage units: the item's own position of the layer when
    /// it has one, the layer type's default position otherwise. A stored outfit whose position
    /// cannot be read falls back to it.
    /// </summary>
    public static (float X, float Y) CatalogPlace(CatPartsItem.CatPartsSubItemType layerType, bool useNewPosition, int newPositionX, int newPositionY)
    {
        (int x, int y) = CatalogTables.DefaultPositionOf(layerType);
        if (useNewPosition)
        {
            x = newPositionX - CatalogTables.DESIGN_HALF_WIDTH;
            y = newPositionY;
        }
        return (x / CatalogTables.DESIGN_PIXELS_PER_UNIT, y / -CatalogTables.DESIGN_PIXELS_PER_UNIT);
    }

    /// <summary>The same layer, position, text and style under another slot and group: records are never shared between outfits.</summary>
    public CatPartsSubItem CopyTo(int slot, int group)
    {
        CatPartsItem item = catPartsItem;
        var itemCopy = new CatPartsItem(item.seq, new CatPartsKind(item.catPartsKind.seq, item.catPartsKind.imgName), item.itemNumber, item.isAd,
            item.isPay, item.isSecret, item.isNew, item.productSeq, item.secretSeq, item.isGetAd, item.catPartsItemTheme);
        itemCopy.listRemoveCatPartsKindSeq.AddRange(item.listRemoveCatPartsKindSeq);
        return new CatPartsSubItem(seq, folderName, slot, group, itemCopy, initPositionX, initPositionY, overText, overTextColor, overTextStyle, overTextSize)
        {
            colour = colour,
        };
    }

    /// <summary>A layer put on now takes the text style chosen now.</summary>
    public void InitOverText()
    {
        Preferences? preferences = CatalogPreferences.Current;
        overTextColor = preferences?.GetInt(CatalogPreferences.TEXT_SETTING_COLOR_INDEX, CatInfo.OVER_TEXT_DEFAULT_COLOR) ?? CatInfo.OVER_TEXT_DEFAULT_COLOR;
        overTextStyle = preferences?.GetInt(CatalogPreferences.TEXT_SETTING_BOLD, CatInfo.OVER_TEXT_DEFAULT_STYLE) ?? CatInfo.OVER_TEXT_DEFAULT_STYLE;
        overTextSize = preferences?.GetInt(CatalogPreferences.TEXT_SETTING_FONT_SIZE, CatInfo.OVER_TEXT_DEFAULT_SIZE) ?? CatInfo.OVER_TEXT_DEFAULT_SIZE;
    }
}
