using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Stage;

/// <summary>
/// Puts stage objects somewhere. An object with an interface rectangle (an overlay text, the
/// bottom panel) is placed by its rectangle, since the layout puts it back where the rectangle
/// says every frame; every other object by its transform.
/// </summary>
internal static class StagePlacement
{
    public static void SetWorldPosition(GameObject go, Vector3 world) =>
        SetLocalPosition(go, go.Parent == null ? world : go.Parent.InverseTransformPoint(world));

    public static void MoveByWorld(GameObject go, float moveX, float moveY) =>
        SetWorldPosition(go, go.Position + new Vector3(moveX, moveY, 0));

    public static void SetLocalPosition(GameObject go, Vector3 local)
    {
        RectTransform? rect = go.GetComponent<RectTransform>();
        if (rect == null || go.GetComponent<Canvas>() != null)
        {
            go.LocalPosition = local;
            return;
        }
        rect.Apply();
        Vector3 now = go.LocalPosition;
        rect.AnchoredPosition += new Vector2(local.X - now.X, local.Y - now.Y);
        go.LocalPosition = new Vector3(go.LocalPosition.X, go.LocalPosition.Y, local.Z);
    }

    /// <summary>
    /// The least move that brings a box inside an area (none when it is inside already). Along
    /// an axis on which the box is larger than the area, it is centred on the area instead.
    /// </summary>
    public static Vector2 IntoArea(RectF box, RectF area) =>
        new(IntoRange(box.X, box.Width, area.X, area.Width), IntoRange(box.Y, box.Height, area.Y, area.Height));

    private static float IntoRange(float start, float length, float rangeStart, float rangeLength)
    {
        if (length >= rangeLength)
        {
            return rangeStart + rangeLength / 2 - (start + length / 2);
        }
        if (start < rangeStart)
        {
            return rangeStart - start;
        }
        float over = start + length - (rangeStart + rangeLength);
        return over > 0 ? -over : 0;
    }

    /// <summary>
    /// The least move that brings the middle of a box inside an area, at least
    /// <paramref name="margin"/> from its edges: half of the box or more then shows, enough to
    /// put a finger on.
    /// </summary>
    public static Vector2 IntoReach(RectF box, RectF area, float margin) =>
        new(IntoReachRange(box.Center.X, area.X, area.Width, margin), IntoReachRange(box.Center.Y, area.Y, area.Height, margin));

    private static float IntoReachRange(float middle, float rangeStart, float rangeLength, float margin)
    {
        float inset = Math.Min(margin, rangeLength / 2);
        float low = rangeStart + inset, high = rangeStart + rangeLength - inset;
        return middle < low ? low - middle : middle > high ? high - middle : 0;
    }

    /// <summary>Where an object's touch area lies in the world, as an axis-aligned box; none when it has no live one.</summary>
    public static RectF? TouchBox(GameObject go)
    {
        if (go.GetComponent<TouchArea2D>() is not { IsLive: true } area)
        {
            return null;
        }
        Vector2 half = area.Size / 2;
        float left = float.MaxValue, bottom = float.MaxValue, right = float.MinValue, top = float.MinValue;
        for (int corner = 0; corner < 4; corner++)
        {
            var local = new Vector2(corner % 2 == 0 ? -half.X : half.X, corner < 2 ? -half.Y : half.Y);
            Vector3 world = go.TransformPoint(new Vector3(area.Offset + local, 0));
            left = Math.Min(left, world.X);
            right = Math.Max(right, world.X);
            bottom = Math.Min(bottom, world.Y);
            top = Math.Max(top, world.Y);
        }
        return new RectF(left, bottom, right - left, top - bottom);
    }

    /// <summary>What a camera shows of the world in the window, world units.</summary>
    public static RectF ViewOf(Camera camera)
    {
        CameraView view = camera.ScreenView;
        return new RectF(view.Centre.X - view.WorldWidth / 2, view.Centre.Y - view.WorldHeight / 2, view.WorldWidth, view.WorldHeight);
    }

    /// <summary>One step of a straight move towards a point, no longer than the given distance.</summary>
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDistance)
    {
        Vector3 offset = to - from;
        float distance = offset.Length();
        return distance <= maxDistance || distance == 0 ? to : from + offset / distance * maxDistance;
    }

    /// <summary>
    /// How far a slide with the given travel goes this frame: its share of the bottom panel's
    /// step, so that the cat, the panel and the bin arrive together. Before the panel's travel
    /// is known, a slide arrives at once.
    /// </summary>
    public static float SlideStep(float travel) =>
        UIInfo.bottomMoveY > 0 ? UIInfo.GetCanvasSpeed(UIInfo.bottomOpenSpeed) * travel / UIInfo.bottomMoveY : float.PositiveInfinity;
}
