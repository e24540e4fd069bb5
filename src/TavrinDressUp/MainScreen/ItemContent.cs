using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.MainScreen;

/// <summary>One cell of the item grid: the item's icon, its "new" mark, its theme badge, and the ring and tick of an item the cat wears.</summary>
public sealed class ItemContent : Behaviour
{
    public delegate void ClickItemDelegate(CatPartsItem catPartsItem);

    public CatPartsItem? catPartsItem;
    public GameObject? goNew;
    public Image? imageItem;
    public Image? imageItemTheme;
    public ClickItemDelegate? clickItemDelegate;

    /// <summary>The ring and tick shown while the item is worn.</summary>
    public GameObject? goWorn;

    public bool isWorn;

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
        this.Required(goNew, nameof(goNew)).SetActive(catPartsItem.isNew);
        this.Required(goWorn, nameof(goWorn)).SetActive(isWorn);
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

    /// <summary>Shows or hides the worn mark; the grid calls it whenever what is worn changed.</summary>
    public void SetWorn(bool isWorn)
    {
        this.isWorn = isWorn;
        this.Required(goWorn, nameof(goWorn)).SetActive(isWorn);
    }

    public void ClickItem()
    {
        if (catPartsItem != null)
        {
            clickItemDelegate?.Invoke(catPartsItem);
        }
    }
}
