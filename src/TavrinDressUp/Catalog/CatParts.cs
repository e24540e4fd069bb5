using System.Globalization;
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.Catalog;

/// <summary>
/// The placed-part record on every part object of a stage: which layer of which worn item the
/// object shows, where, and how. It is also what the outfit store writes. Positions are stage
/// units; an overlay text part keeps canvas units here and the store converts them.
/// </summary>
public sealed class CatParts : Component
{
    public CatPartsKind.CatPartsKindType catPartsKindType = CatPartsKind.CatPartsKindType.Text;
    public CatPartsItem.CatPartsSubItemType catPartsSubItemType = CatPartsItem.CatPartsSubItemType.Text;
    public int catPartsGroup;
    public int catSlotSeq;
    public int catPartsKindSeq;
    public int catPartsItemSeq;
    public int catPartsSubItemSeq;
    public float positionX;
    public float positionY;
    public string? folderName;
    public int itemNumber;
    public Sprite? sp;
    public bool isNotDelete;
    public bool isFixed;
    public bool isMultiple;
    public float resizeRatioX = 1f;
    public float resizeRatioY = 1f;
    public float parentMoveX;
    public float parentMoveY;
    public Vector3 startPosition;
    public string? overText;
    public int overTextColor;
    public int overTextStyle;
    public int overTextSize;

    /// <summary>The colour the player chose for the worn item (#RRGGBB), or none: the picture's own colours.</summary>
    public string? colour;

    /// <summary>The picture of a layer: Dress/04_F/04_F_0012 for layer 4, folder F, item 12.</summary>
    public static string SpritePath(int subItemSeq, string? folderName, int itemNumber) =>
        string.Create(CultureInfo.InvariantCulture, $"Dress/{subItemSeq:00}_{folderName}/{subItemSeq:00}_{folderName}_{itemNumber:D4}");

    /// <summary>Fills the record from a layer, right after its object was made, and loads the picture.</summary>
    public void UpdateCatParts(CatPartsSubItem catPartsSubItem, float resizeRatioX, float resizeRatioY)
    {
        ArgumentNullException.ThrowIfNull(catPartsSubItem);
        CatPartsItem item = catPartsSubItem.catPartsItem;
        CatPartsKind kind = item.catPartsKind;
        catPartsKindSeq = kind.seq;
        catPartsKindType = kind.catPartsKindType;
        isNotDelete = kind.isNotDelete;
        isFixed = kind.isFixed;
        isMultiple = kind.isMultiple;
        catPartsItemSeq = item.seq;
        itemNumber = item.itemNumber;
        catPartsSubItemSeq = catPartsSubItem.seq;
        catPartsSubItemType = catPartsSubItem.catPartsSubItemType;
        folderName = catPartsSubItem.folderName;
        catSlotSeq = catPartsSubItem.catSlotSeq;
        catPartsGroup = catPartsSubItem.catPartsGroup;
        positionX = catPartsSubItem.initPositionX;
        positionY = catPartsSubItem.initPositionY;
        overText = catPartsSubItem.overText;
        overTextColor = catPartsSubItem.overTextColor;
        overTextStyle = catPartsSubItem.overTextStyle;
        overTextSize = catPartsSubItem.overTextSize;
        colour = catPartsSubItem.colour;
        this.resizeRatioX = resizeRatioX;
        this.resizeRatioY = resizeRatioY;
        LoadPicture();
    }

    /// <summary>Wears the part in another colour (none: its own colours) and loads its picture in it.</summary>
    public void Recolour(string? newColour)
    {
        colour = newColour;
        LoadPicture();
    }

    private void LoadPicture()
    {
        Runtime? runtime = IsAttached ? Runtime : Runtime.HasCurrent ? Runtime.Current : null;
        sp = runtime == null ? null : Recolouring.Picture(runtime, SpritePath(catPartsSubItemSeq, folderName, itemNumber), colour);
    }
}
