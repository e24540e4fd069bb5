using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.Catalog;

/// <summary>
/// A kind of part: one tab of the kind browser (cat body, eyes, hats …). Built fresh by every
/// query from a TB_CAT_PARTS_KIND row; two records of the same kind are matched by <see cref="seq"/>.
/// </summary>
public sealed class CatPartsKind
{
    /// <summary>The kinds; a kind's seq equals its value.</summary>
    public enum CatPartsKindType
    {
        Special = 1,
        Cat = 2,
        Eye = 3,
        Mouth = 4,
        Eyebrow = 5,
        Cheek = 6,
        Face = 7,
        Top = 8,
        Bottom = 9,
        Outer = 10,
        Hat = 11,
        Shoes = 12,
        Gloves = 13,
        Bodyac = 14,
        Glasses = 15,
        EarLeft = 16,
        EarRight = 17,
        Necklace = 18,
        Tailac = 19,
        Front = 20,
        Rear = 21,
        Text = 22,
        Balloon = 23,
        Bg = 24,
        OverlayText = 25,
    }

    public int seq;
    public CatPartsKindType catPartsKindType;

    /// <summary>Base name of the three icons in the kind sheet; none for a kind without icons.</summary>
    public string? imgName;

    public Sprite? spKindIconN;
    public Sprite? spKindIconP;
    public Sprite? spKindIconOFF;

    /// <summary>Parts of the kind are never thrown away.</summary>
    public bool isNotDelete;

    /// <summary>Parts of the kind cannot be dragged.</summary>
    public bool isFixed;

    /// <summary>Several items of the kind may be worn at once.</summary>
    public bool isMultiple;

    public CatPartsKind(int seq, string? imgName)
    {
        this.seq = seq;
        catPartsKindType = (CatPartsKindType)seq;
        this.imgName = imgName;
        // The overlay text kind (25) is never shown as a tab, so it has no icons to look up.
        if (seq <= (int)CatPartsKindType.Bg)
        {
            InitSprite();
        }
        InitNotDelete();
        InitFixed();
        InitMultiple();
    }

    public void InitSprite()
    {
        if (imgName == null)
        {
            return;
        }
        SpriteSheet? sheet = CatInfo.spriteAtlasKind;
        spKindIconN = sheet?.GetSprite(imgName + "_n");
        spKindIconP = sheet?.GetSprite(imgName + "_p");
        spKindIconOFF = sheet?.GetSprite(imgName + "_off");
    }

    public void InitNotDelete() => isNotDelete = CatalogTables.IsNotDelete(catPartsKindType);

    public void InitFixed() => isFixed = CatalogTables.IsFixed(catPartsKindType);

    public void InitMultiple() => isMultiple = CatalogTables.IsMultiple(catPartsKindType);
}
