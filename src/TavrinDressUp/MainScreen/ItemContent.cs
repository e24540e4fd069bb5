using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.MainScreen;

/// <summary>One cell of the item grid: the item's icon, its "new" mark, its theme badge, and the ring and tick of an item the cat wears.</summary>
public sealed class ItemContent : Behaviour, IPointerDownHandler
{
    public delegate void ClickItemDelegate(CatPartsItem catPartsItem);

    /// <summary>Told when a finger comes down on the cell, before it is lifted (a tap) or moves on (a scroll).</summary>
    public ClickItemDelegate? pressItemDelegate;

    public void OnPointerDown(PointerEventData data)
    {
        if (catPartsItem != null)
        {
            pressItemDelegate?.Invoke(catPartsItem);
        }
    }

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
        if (catPartsItem != null)
        {
            Show(catPartsItem, isWorn);
        }
    }

    /// <summary>
    /// Shows an item: its icon, its "new" tag, its theme badge and whether it is worn. A cell the
    /// grid takes back for another item shows that item exactly as a new cell would. A picture it
    /// shows that was let go is read again on a worker now, while the cell is still out of sight.
    /// </summary>
    public void Show(CatPartsItem item, bool isWorn)
    {
        ArgumentNullException.ThrowIfNull(item);
        catPartsItem = item;
        if (imageItem != null)
        {
            imageItem.Sprite = item.spItemIcon;
            item.spItemIcon?.Texture.ReadAhead();
        }
        this.Required(goNew, nameof(goNew)).SetActive(item.isNew);
        SetWorn(isWorn);
        if (imageItemTheme != null)
        {
            bool isHalloween = item.catPartsItemTheme == CatPartsItem.CatPartsItemTheme.HALLOWEEN;
            imageItemTheme.Sprite = isHalloween ? item.spItemTheme : null;
            item.spItemTheme?.Texture.ReadAhead();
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
