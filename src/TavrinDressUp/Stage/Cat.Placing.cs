using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Shell;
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

    /// <summary>The kinds that are pictures laid on the scene rather than worn on the cat.</summary>
    public static bool IsSticker(KindType kind) =>
        kind is KindType.Front or KindType.Rear or KindType.Text or KindType.Balloon or KindType.OverlayText;

    /// <summary>
    /// Moves the layers of a newly worn sticker together so that all of it lies where no
    /// interface covers the stage; the records then hold (and the store gets) that place.
    /// </summary>
    private void PlaceInView(KindType kind, List<CatParts> layers)
    {
        if (!IsSticker(kind) || layers.Count == 0 || mainCanvas?.FreeStageArea() is not { } area)
        {
            return;
        }
        RectF box = Bounds(layers);
        Vector2 move = StagePlacement.IntoArea(box, area);
        if (kind == KindType.OverlayText)
        {
            move = ClearOfOtherTexts(box, move, area, layers);
        }
        foreach (CatParts layer in layers)
        {
            layer.positionX += move.X;
            layer.positionY += move.Y;
        }
    }

    /// <summary>The first place along a diagonal from the given one that sits on no other overlay text and stays in view.</summary>
    private Vector2 ClearOfOtherTexts(RectF box, Vector2 move, RectF area, List<CatParts> layers)
    {
        var taken = new List<Vector2>();
        if (hashtableCatPartsKindGroups.TryGetValue((int)KindType.OverlayText, out Dictionary<int, List<GameObject>>? groups))
        {
            foreach (List<GameObject> group in groups.Values)
            {
                foreach (GameObject text in group)
                {
                    if (!layers.Contains(text.GetComponent<CatParts>()!))
                    {
                        Vector3 p = text.Position;
                        taken.Add(new Vector2(p.X, p.Y));
                    }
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

    /// <summary>Where the layers will stand once placed, world units: each about its place, as large as its picture (or text box).</summary>
    private static RectF Bounds(List<CatParts> layers)
    {
        float left = float.MaxValue, bottom = float.MaxValue, right = float.MinValue, top = float.MinValue;
        foreach (CatParts layer in layers)
        {
            Vector2 size = layer.GetComponent<CanvasCatPartsView>() is { } text
                ? text.FirstBoxSize() * UIInfo.worldSpaceCanvasScale
                : layer.sp?.Size ?? Vector2.Zero;
            // The record's x is a world x, its y an offset from the holder, where the part stands until placed.
            var centre = new Vector2(layer.positionX, layer.GameObject.Position.Y + layer.positionY);
            left = Math.Min(left, centre.X - size.X / 2);
            right = Math.Max(right, centre.X + size.X / 2);
            bottom = Math.Min(bottom, centre.Y - size.Y / 2);
            top = Math.Max(top, centre.Y + size.Y / 2);
        }
        return new RectF(left, bottom, right - left, top - bottom);
    }
}
