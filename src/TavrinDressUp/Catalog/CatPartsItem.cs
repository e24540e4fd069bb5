using System.Globalization;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.Catalog;

/// <summary>
/// An item of a kind: one cell of the item browser. A tile of the Special kind (a bundle or a
/// secret) is an item too, with seq 0.
/// </summary>
public sealed class CatPartsItem
{
    /// <summary>The layer types. A layer's seq equals its value; a higher value is drawn further back.</summary>
    public enum CatPartsSubItemType
    {
        Text = 1,
        Balloon = 2,
        Front = 3,
        Hat1 = 4,
        Earleft1 = 5,
        Earright1 = 6,
        Necklace1 = 7,
        Glasses = 8,
        Face1 = 9,
        Mouth = 10,
        Cheek = 11,
        Eyebrow = 12,
        Eye = 13,
        CatHead = 14,
        Bodyac1 = 15,
        Shoes = 16,
        Foot = 17,
        Gloves = 18,
        Outer1 = 19,
        Necklace2 = 20,
        Top1 = 21,
        CatUpper = 22,
        Outer2 = 23,
        Top2 = 24,
        Bottom = 25,
        CatLower = 26,
        Earleft2 = 27,
        Earright2 = 28,
        Face2 = 29,
        Outer3 = 30,
        Hat2 = 31,
        Bodyac2 = 32,
        Tailac1 = 33,
        CatTail = 34,
        Tailac2 = 35,
        Rear = 36,
        Bg = 37,
        OverlayText = 38,
    }

    /// <summary>An item with a theme shows a theme badge.</summary>
    public enum CatPartsItemTheme
    {
        NONE = 0,
        HALLOWEEN = 1,
    }

    public const string HALLOWEEN_BADGE_NAME = "item_halloween";

    public List<CatPartsSubItemType> listCatPartsSubItemType;

    /// <summary>Kinds that wearing the item takes off and blocks; filled only by the queries that say so.</summary>
    public List<int> listRemoveCatPartsKindSeq;

    public CatPartsKind catPartsKind;
    public int seq;
    public int itemNumber;
    public Sprite? spItemIcon;
    public bool isAd;
    public bool isPay;
    public bool isSecret;
    public bool isNew;
    public int secretSeq;
    public int productSeq;

    /// <summary>The item is unlocked for use.</summary>
    public bool isGetAd;

    public CatPartsItemTheme catPartsItemTheme;
    public Sprite? spItemTheme;

    public CatPartsItem(int seq, CatPartsKind catPartsKind, int itemNumber, bool isAd, bool isPay, bool isSecret, bool isNew,
        int productSeq, int secretSeq, bool isGetAd, CatPartsItemTheme catPartsItemTheme)
    {
        ArgumentNullException.ThrowIfNull(catPartsKind);
        listCatPartsSubItemType = new List<CatPartsSubItemType>();
        listRemoveCatPartsKindSeq = new List<int>();
        this.catPartsKind = catPartsKind;
        this.seq = seq;
        this.itemNumber = itemNumber;
        // The overlay text item (kind 25) is never shown as a cell, so it has no icon.
        if (catPartsKind.seq <= (int)CatPartsKind.CatPartsKindType.Bg)
        {
            spItemIcon = CatInfo.spriteAtlasItem?.GetSprite(IconName(catPartsKind.seq, itemNumber));
        }
        this.isAd = isAd;
        this.isPay = isPay;
        this.isSecret = isSecret;
        this.isNew = isNew;
        this.secretSeq = secretSeq;
        this.productSeq = productSeq;
        this.isGetAd = isGetAd;
        this.catPartsItemTheme = catPartsItemTheme;
        if (catPartsItemTheme == CatPartsItemTheme.HALLOWEEN)
        {
            spItemTheme = CatInfo.spriteAtlasItemTheme?.GetSprite(HALLOWEEN_BADGE_NAME);
        }
        InitItemType();
    }

    /// <summary>The icon's name in the item sheet: item 12 of kind 8 is item_08_0012.</summary>
    public static string IconName(int kindSeq, int itemNumber) =>
        string.Create(CultureInfo.InvariantCulture, $"item_{kindSeq:D2}_{itemNumber:D4}");

    public void InitItemType() => listCatPartsSubItemType.AddRange(CatalogTables.LayerTypesOf(catPartsKind.catPartsKindType));
}
