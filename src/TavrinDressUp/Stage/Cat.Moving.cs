using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Stage;

// Moving worn items with the finger: every layer of the item moves together, the trash bin
// stands in for the kind strip while an item that may be thrown away is dragged, and letting go
// over the bin throws the item away; anywhere else the item's new places are stored.
public sealed partial class Cat
{
    public void StartMoveCatParts(CatParts catParts, float touchX, float touchY)
    {
        ArgumentNullException.ThrowIfNull(catParts);
        if (catParts.isNotDelete)
        {
            return;
        }
        SetKindStripShown(false);
        trash?.ShowTrash();
        trash?.CheckTrash(touchX, touchY);
    }

    public void MoveCatParts(CatParts catParts, float touchX, float touchY, float moveX, float moveY)
    {
        ArgumentNullException.ThrowIfNull(catParts);
        foreach (GameObject part in WornItemOf(catParts))
        {
            part.GetComponent<Drag>()?.OnSetMouseDrag(moveX, moveY);
        }
        trash?.CheckTrash(touchX, touchY);
    }

    public void EndMoveCatParts(CatParts catParts, float touchX, float touchY)
    {
        ArgumentNullException.ThrowIfNull(catParts);
        bool isOverTrash = trash != null && trash.CheckTrash(touchX, touchY);
        if (isOverTrash && !catParts.isNotDelete)
        {
            TrashCat(catParts);
        }
        else
        {
            // Every layer of the item moves in the store at once, or none does.
            Db.RunAsOneStep(() =>
            {
                foreach (GameObject part in WornItemOf(catParts))
                {
                    if (part.GetComponent<CatParts>() is { } record)
                    {
                        Db.UpdateCatParts(record);
                    }
                }
            });
        }
        trash?.HideTrash();
        SetKindStripShown(true);
    }

    /// <summary>The part objects of the worn item a part belongs to, in creation order.</summary>
    private IReadOnlyList<GameObject> WornItemOf(CatParts catParts) =>
        hashtableCatPartsKindGroups.TryGetValue(catParts.catPartsKindSeq, out Dictionary<int, List<GameObject>>? groups)
        && groups.TryGetValue(catParts.catPartsGroup, out List<GameObject>? list)
            ? list.ToArray()
            : [];

    private void SetKindStripShown(bool isShown)
    {
        goKindScrollViewBg?.SetActive(isShown);
        goKindScrollView?.SetActive(isShown);
        goButtonUpDown?.SetActive(isShown);
    }
}
