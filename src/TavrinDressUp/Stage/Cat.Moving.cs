using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Wearing;

namespace TavrinDressUp.Stage;

// Moving worn items with the finger: every layer of the item moves together, the trash bin
// stands in for the kind strip while an item that may be thrown away is dragged, and letting go
// over the bin throws the item away; anywhere else the item's new places are stored. Whatever
// the player moved keeps a piece where it can be grabbed again, also once the window narrows.
public sealed partial class Cat
{
    // The window size the worn items were last brought into reach for; none after a load, so
    // that the loaded places are looked at once the parts stand on them.
    private Point reachCheckedScreen;

    /// <summary>
    /// Where the middle of a worn item must stay for the player to grab it again, world units:
    /// the camera's view as it will be with the bottom panel shut. With the panel open the cat stands
    /// higher and the bottom of the view is the panel's, so a part let go under it would fall out
    /// of the view when the panel shuts and the cat comes down.
    /// </summary>
    public RectF? ReachArea()
    {
        if (!IsAttached || Runtime.MainCamera is not { } camera)
        {
            return null;
        }
        RectF view = StagePlacement.ViewOf(camera);
        float raised = Math.Max(0, GameObject.Position.Y - endPosition.Y);
        return view with { Y = view.Y + raised };
    }

    /// <summary>
    /// A narrower window shows less of the stage: every worn item whose middle is left out of
    /// reach moves in, all its layers together, and the new places are stored as a drag stores them.
    /// A loaded outfit is looked at the same way once its parts stand where it put them.
    /// </summary>
    protected override void LateUpdate()
    {
        Point screen = Runtime.ScreenSize;
        if (screen == reachCheckedScreen || screen.X <= 0 || screen.Y <= 0 || !ArePartsPlaced())
        {
            return;
        }
        reachCheckedScreen = screen;
        BringIntoReach();
    }

    private bool ArePartsPlaced()
    {
        foreach (Dictionary<int, List<GameObject>> groups in hashtableCatPartsKindGroups.Values)
        {
            foreach (List<GameObject> list in groups.Values)
            {
                foreach (GameObject part in list)
                {
                    // A hidden part never starts; it has no place to be brought in from either.
                    if (part.ActiveInHierarchy
                        && (part.GetComponent<CatPartsView>() is { HasStarted: false } || part.GetComponent<CanvasCatPartsView>() is { HasStarted: false }))
                    {
                        return false;
                    }
                }
            }
        }
        return true;
    }

    private void BringIntoReach()
    {
        if (ReachArea() is not { } area)
        {
            return;
        }
        var moved = new List<GameObject>();
        foreach (Dictionary<int, List<GameObject>> groups in hashtableCatPartsKindGroups.Values)
        {
            foreach (List<GameObject> list in groups.Values)
            {
                // An item in the finger's hold is kept in reach by its drag.
                if (list.Exists(p => p.IsDestroyed || p.GetComponent<Drag>() is { isMoving: true }))
                {
                    continue;
                }
                Vector2 move = IntoReach(list, area);
                if (move == Vector2.Zero)
                {
                    continue;
                }
                foreach (GameObject part in list)
                {
                    part.GetComponent<Drag>()?.OnSetMouseDrag(move.X, move.Y);
                }
                moved.AddRange(list);
            }
        }
        if (moved.Count > 0)
        {
            // The game's doing, not the player's: no step to undo, and what was undone stays to redo.
            StorePlaces(moved, isUndoable: false);
        }
    }

    // An item is in reach while any of its layers that take touches is: otherwise it moves as
    // little as brings one of them in.
    private static Vector2 IntoReach(List<GameObject> layers, RectF area)
    {
        Vector2? least = null;
        foreach (GameObject layer in layers)
        {
            if (StagePlacement.TouchBox(layer) is not { } box)
            {
                continue;
            }
            Vector2 move = StagePlacement.IntoReach(box, area, Drag.REACH_MARGIN);
            if (least == null || move.LengthSquared() < least.Value.LengthSquared())
            {
                least = move;
            }
        }
        return least ?? Vector2.Zero;
    }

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
            StorePlaces(WornItemOf(catParts));
        }
        trash?.HideTrash();
        SetKindStripShown(true);
    }

    /// <summary>The places the parts stand at now become the worn outfit's, in one stored step (a drag let go, parts brought into reach).</summary>
    private void StorePlaces(IEnumerable<GameObject> parts, bool isUndoable = true)
    {
        Outfit before = Wardrobe.Outfit;
        Outfit after = before;
        foreach (IGrouping<int, CatParts> item in parts.Select(p => p.GetComponent<CatParts>()).OfType<CatParts>().GroupBy(r => r.catPartsGroup))
        {
            var places = item.ToDictionary(r => r.catPartsSubItemSeq, r => OutfitStore.StoredPosition(r));
            after = WearingRule.Move(after, item.Key, places).After;
        }
        Wardrobe.Apply(new OutfitChange(before, after), isUndoable: isUndoable);
    }

    /// <summary>An overlay text's words and place, as its editing left them, become the worn outfit's.</summary>
    private void StoreText(CatParts text)
    {
        (float x, float y) = OutfitStore.StoredPosition(text);
        Wardrobe.Apply(WearingRule.EditText(Wardrobe.Outfit, text.catPartsGroup, text.catPartsSubItemSeq, text.overText ?? "", x, y));
    }

    /// <summary>The part objects of the worn item a part belongs to, in creation order.</summary>
    private IReadOnlyList<GameObject> WornItemOf(CatParts catParts) =>
        hashtableCatPartsKindGroups.TryGetValue(catParts.catPartsKindSeq, out Dictionary<int, List<GameObject>>? groups)
        && groups.TryGetValue(catParts.catPartsGroup, out List<GameObject>? list)
            ? list.ToArray()
            : [];

    private void SetKindStripShown(bool isShown)
    {
        this.Required(goKindScrollViewBg, nameof(goKindScrollViewBg)).SetActive(isShown);
        this.Required(goKindScrollView, nameof(goKindScrollView)).SetActive(isShown);
        this.Required(goButtonUpDown, nameof(goButtonUpDown)).SetActive(isShown);
    }
}
