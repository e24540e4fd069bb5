using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.MainScreen;

/// <summary>One cell of the item grid: the item's icon, its "new" mark and its theme badge.</summary>
public sealed class ItemContent : Behaviour
{
    public delegate void ClickItemDelegate(CatPartsItem catPartsItem);

    public CatPartsItem? catPartsItem;
    public GameObject? goNew;
    public Image? imageItem;
    public Image? imageItemTheme;
    public ClickItemDelegate? clickItemDelegate;

    protected override void Start()
    {
        if (catPartsItem == null)
        {
            return;
        }
        if (imageItem != null)
        {
            imageItem.Sprite = catPartsItem.spItemIcon;
        }
        goNew?.SetActive(catPartsItem.isNew);
        if (imageItemTheme != null)
        {
            bool isHalloween = catPartsItem.catPartsItemTheme == CatPartsItem.CatPartsItemTheme.HALLOWEEN;
            if (isHalloween)
            {
                imageItemTheme.Sprite = catPartsItem.spItemTheme;
            }
            imageItemTheme.GameObject.SetActive(isHalloween);
        }
    }

    public void ClickItem()
    {
        if (catPartsItem != null)
        {
            clickItemDelegate?.Invoke(catPartsItem);
        }
    }
}
