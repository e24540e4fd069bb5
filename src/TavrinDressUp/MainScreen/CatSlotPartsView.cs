using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.MainScreen;

/// <summary>
/// Sizes and places one miniature part on its first frame: the stage's picture scaled by the
/// slot's ratio, at the stage position scaled the same way, measured from the miniature's top
/// centre (the stage's top edge). A background hangs from that edge by half its height. The
/// drawing order is the order the parts were made in.
/// </summary>
public sealed class CatSlotPartsView : Behaviour
{
    protected override void Start() => Place();

    public void Place()
    {
        CatParts? parts = GameObject.GetComponent<CatParts>();
        RectTransform? rect = GameObject.GetComponent<RectTransform>();
        Image? image = GameObject.GetComponent<Image>();
        if (parts == null || rect == null)
        {
            return;
        }
        float r = parts.resizeRatioY;
        Vector2 size = parts.sp == null ? Vector2.Zero : parts.sp.PixelSize * r;
        rect.SizeDelta = size;
        float x = parts.positionX * CatalogTables.DESIGN_PIXELS_PER_UNIT * r;
        float y = parts.catPartsKindType == KindType.Bg
            ? -0.5f * size.Y
            : parts.positionY * CatalogTables.DESIGN_PIXELS_PER_UNIT * r;
        rect.AnchoredPosition += new Vector2(x, y);
        if (image != null)
        {
            image.Sprite = parts.sp;
            image.Enabled = parts.sp != null;
        }
    }
}
