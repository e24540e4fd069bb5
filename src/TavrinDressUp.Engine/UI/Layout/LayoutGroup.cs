using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.UI.Layout;

/// <summary>
/// Places the shown children of its object inside its rectangle, less the padding, and tells
/// whoever asks how big it would like to be to hold them. Children are pinned to the group's
/// top-left corner (their pivots are kept), so a child's rectangle is exactly where the group put
/// it. Children that are hidden, or that carry a <see cref="LayoutElement"/> ignoring layout, are
/// left alone. Widths are settled before heights, because a wrapped text only knows its height
/// once it knows its width.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutController, ILayoutElement
{
    /// <summary>A disabled group leaves its children where they are (it still reports its size).</summary>
    public bool Enabled { get; set; } = true;

    public RectOffset Padding { get; set; } = new();

    /// <summary>Where the children sit when they do not fill the group.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public int LayoutOrder => 1;

    public abstract float PreferredWidth { get; }

    public abstract float PreferredHeight { get; }

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"{Name} has a {GetType().Name} but no rectangle.");

    public void ApplyLayout()
    {
        if (!Enabled)
        {
            return;
        }
        LayoutHorizontal();
        ArrangeVertical();
    }

    /// <summary>
    /// Sets the children's left edges and widths, then lets child groups do the same for theirs,
    /// so every preferred height asked for afterwards is measured at its final width.
    /// </summary>
    internal void LayoutHorizontal()
    {
        if (!Enabled)
        {
            return;
        }
        ArrangeHorizontal();
        foreach (RectTransform child in LayoutChildren())
        {
            child.GameObject.GetComponent<LayoutGroup>()?.LayoutHorizontal();
        }
    }

    protected abstract void ArrangeHorizontal();

    protected abstract void ArrangeVertical();

    internal override void OnAttached()
    {
        if (GameObject.GetComponent<RectTransform>() == null)
        {
            GameObject.AddComponent<RectTransform>();
        }
    }

    // Layout asks a group for its children several times a frame; one list is refilled each time.
    private readonly List<RectTransform> layoutChildren = new();

    /// <summary>
    /// The children the group places, in sibling order. The list is the group's own and the
    /// next call refills it, so use it before asking this group anything else. (Measuring the
    /// children in between is fine: they answer with lists of their own.)
    /// </summary>
    protected List<RectTransform> LayoutChildren()
    {
        layoutChildren.Clear();
        IReadOnlyList<GameObject> children = GameObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i];
            if (!child.ActiveSelf || child.GetComponent<LayoutElement>() is { IgnoreLayout: true })
            {
                continue;
            }
            if (child.GetComponent<RectTransform>() is { } rect)
            {
                layoutChildren.Add(rect);
            }
        }
        return layoutChildren;
    }

    /// <summary>The inner size: the rectangle less the padding, along one axis (0 across, 1 up).</summary>
    protected float InnerSize(int axis)
    {
        Vector2 size = RectTransform.Size;
        return axis == 0 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical;
    }

    /// <summary>The padding before the first child along an axis: the left, or the top.</summary>
    protected float LeadingPadding(int axis) => axis == 0 ? Padding.Left : Padding.Top;

    /// <summary>How far into the free space the children sit along an axis (0 left/top, 1 right/bottom).</summary>
    protected float Alignment(int axis) => axis == 0 ? LayoutAlignment.FromLeft(ChildAlignment) : LayoutAlignment.FromTop(ChildAlignment);

    protected static float PreferredSize(RectTransform child, int axis) =>
        axis == 0 ? LayoutUtility.GetPreferredWidth(child) : LayoutUtility.GetPreferredHeight(child);

    protected static float CurrentSize(RectTransform child, int axis) => axis == 0 ? child.Size.X : child.Size.Y;

    /// <summary>
    /// Puts a child along one axis: <paramref name="offset"/> from the group's left edge (axis 0)
    /// or down from its top edge (axis 1), <paramref name="size"/> long.
    /// </summary>
    protected static void Place(RectTransform child, int axis, float offset, float size)
    {
        Vector2 min = child.AnchorMin;
        Vector2 max = child.AnchorMax;
        Vector2 sizeDelta = child.SizeDelta;
        Vector2 position = child.AnchoredPosition;
        Vector2 pivot = child.Pivot;
        if (axis == 0)
        {
            child.Anchor(new Vector2(0, min.Y), new Vector2(0, max.Y));
            child.SizeDelta = new Vector2(size, sizeDelta.Y);
            child.AnchoredPosition = new Vector2(offset + pivot.X * size, position.Y);
        }
        else
        {
            child.Anchor(new Vector2(min.X, 1), new Vector2(max.X, 1));
            child.SizeDelta = new Vector2(sizeDelta.X, size);
            child.AnchoredPosition = new Vector2(position.X, -offset - (1 - pivot.Y) * size);
        }
    }
}
