using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Shell;
using TavrinDressUp.Wearing;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Stage;

// Where a new sticker lands: decorations, texts and balloons have catalog places on the whole
// picture, and with the panel open some of those lie under the interface (the texts under the
// secret corner, the front decorations under the kind strip). A new one is moved to where the
// player can see and grab it, and a new overlay text steps aside from the ones already there.
public sealed partial class Cat
{
    /// <summary>How far a new overlay text steps from one already in its place, world units each way.</summary>
    public static readonly Vector2 overlayTextStep = new(0.4f, -0.9f);

    /// <summary>Two overlay texts closer than this, world units, count as one on top of the other.</summary>
    public const float OVERLAY_TEXT_NEARNESS = 0.3f;

    private const int OVERLAY_TEXT_TRIES = 12;

    /// <summary>An overlay text's least and largest box and the room round its text, canvas units (as its template has them).</summary>
    public Vector2 textBoxMin;
    public Vector2 textBoxMax;
    public Vector2 textBoxInset;

    /// <summary>The kinds that are pictures laid on the scene rather than worn on the cat.</summary>
    public static bool IsSticker(KindType kind) =>
        kind is KindType.Front or KindType.Rear or KindType.Text or KindType.Balloon or KindType.OverlayText;

    /// <summary>
    /// A newly worn sticker, its layers moved together so that all of it lies where no interface
    /// covers the stage; the store then gets that place. Anything else comes back as it is.
    /// </summary>
    private WornItem PlaceInView(WornItem item)
    {
        var kind = (KindType)item.KindSeq;
        if (!IsSticker(kind) || item.Layers.IsEmpty || mainCanvas?.FreeStageArea() is not { } area)
        {
            return item;
        }
        RectF box = Bounds(item);
        Vector2 move = StagePlacement.IntoArea(box, area);
        if (kind == KindType.OverlayText)
        {
            move = ClearOfOtherTexts(box, move, area);
        }
        return move == Vector2.Zero
            ? item
            : new WornItem(item.Group, item.KindSeq, item.ItemSeq, item.Layers.Select(l => l.MovedTo(l.X + move.X, l.Y + move.Y)), item.Colour);
    }

    /// <summary>The first place along a diagonal from the given one that sits on no other overlay text and stays in view.</summary>
    private Vector2 ClearOfOtherTexts(RectF box, Vector2 move, RectF area)
    {
        var taken = new List<Vector2>();
        if (hashtableCatPartsKindGroups.TryGetValue((int)KindType.OverlayText, out Dictionary<int, List<GameObject>>? groups))
        {
            foreach (List<GameObject> group in groups.Values)
            {
                foreach (GameObject text in group)
                {
                    Vector3 p = text.Position;
                    taken.Add(new Vector2(p.X, p.Y));
                }
            }
        }
        Vector2 centre = box.Center;
        for (int i = 0; i < OVERLAY_TEXT_TRIES; i++)
        {
            // Along the diagonal, and back to the area's other corner when the edge is reached.
            Vector2 tried = move + overlayTextStep * i;
            var moved = new RectF(box.X + tried.X, box.Y + tried.Y, box.Width, box.Height);
            tried += StagePlacement.IntoArea(moved, area);
            if (taken.TrueForAll(t => Vector2.Distance(t, centre + tried) >= OVERLAY_TEXT_NEARNESS))
            {
                return tried;
            }
        }
        return move + overlayTextStep;
    }

    /// <summary>Where a worn item's layers will stand, world units: each about its place, as large as its picture (or, for an overlay text, its first box).</summary>
    private RectF Bounds(WornItem item)
    {
        float left = float.MaxValue, bottom = float.MaxValue, right = float.MinValue, top = float.MinValue;
        ItemFacts? facts = Wardrobe.Catalog.Item(item.ItemSeq);
        // The layers stand under the holders, which stand where the cat does.
        float holderY = GameObject.Position.Y;
        foreach (WornLayer layer in item.Layers)
        {
            Vector2 size;
            if (item.KindSeq == (int)KindType.OverlayText)
            {
                size = CanvasCatPartsView.FirstBoxSize(Runtime, layer.Text, layer.TextSize, layer.TextStyle == 1, textBoxMin, textBoxMax, textBoxInset)
                    * UIInfo.worldSpaceCanvasScale;
            }
            else
            {
                string? folder = facts?.Layers.FirstOrDefault(l => l.LayerSeq == layer.LayerSeq)?.FolderName;
                size = Runtime.Resources.LoadSprite(CatParts.SpritePath(layer.LayerSeq, folder, facts?.ItemNumber ?? 0))?.Size ?? Vector2.Zero;
            }
            var centre = new Vector2(layer.X, holderY + layer.Y);
            left = Math.Min(left, centre.X - size.X / 2);
            right = Math.Max(right, centre.X + size.X / 2);
            bottom = Math.Min(bottom, centre.Y - size.Y / 2);
            top = Math.Max(top, centre.Y + size.Y / 2);
        }
        return new RectF(left, bottom, right - left, top - bottom);
    }

    /// <summary>
    /// The text the player has just added takes the keyboard as soon as it has its place, so
    /// that typing goes into it without first finding and tapping it.
    /// </summary>
    public void EditNewestOverlayText()
    {
        if (!hashtableCatPartsKindGroups.TryGetValue((int)KindType.OverlayText, out Dictionary<int, List<GameObject>>? groups) || groups.Count == 0)
        {
            return;
        }
        foreach (GameObject text in groups[groups.Keys.Max()])
        {
            if (text.GetComponent<CanvasCatPartsView>() is { } view)
            {
                view.isEditOnArrival = true;
            }
        }
    }

    /// <summary>
    /// Where a text being edited may stand: the whole width of the view, between the interface
    /// above the stage and the panel below it; nothing (the whole view) without a main screen.
    /// </summary>
    private RectF? EditingArea()
    {
        if (mainCanvas?.FreeStageArea() is not { } free || Runtime.MainCamera is not { } camera)
        {
            return null;
        }
        CameraView view = camera.ScreenView;
        return new RectF(view.Centre.X - view.WorldWidth / 2, free.Y, view.WorldWidth, free.Height);
    }
}
