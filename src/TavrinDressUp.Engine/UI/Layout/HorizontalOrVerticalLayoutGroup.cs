namespace TavrinDressUp.Engine.UI.Layout;

/// <summary>
/// A row or a column of children with gaps between them. Along the line each child gets its
/// preferred length when the group controls that axis, and its own length otherwise; with
/// expand on, the children share out the free space and fill the group. Across the line a child
/// fills the group when expanding, takes its preferred size (no more than the group has) when
/// controlled, and keeps its own otherwise. A text box uses this: expanded while the player
/// types (the text fills the box), controlled but not expanded after (the box measures the text).
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>Canvas units between neighbouring children.</summary>
    public float Spacing { get; set; }

    /// <summary>Children's widths come from their preferred widths.</summary>
    public bool ChildControlWidth { get; set; } = true;

    /// <summary>Children's heights come from their preferred heights.</summary>
    public bool ChildControlHeight { get; set; } = true;

    /// <summary>Children fill the group's width.</summary>
    public bool ChildForceExpandWidth { get; set; }

    /// <summary>Children fill the group's height.</summary>
    public bool ChildForceExpandHeight { get; set; }

    /// <summary>1 for a column, 0 for a row.</summary>
    protected abstract int MainAxis { get; }

    // The children's lengths along the line while arranging them, kept for the next time.
    private float[] sizes = Array.Empty<float>();

    public override float PreferredWidth => PreferredAlong(0);

    public override float PreferredHeight => PreferredAlong(1);

    protected override void ArrangeHorizontal() => Arrange(0);

    protected override void ArrangeVertical() => Arrange(1);

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    /// <summary>What one child asks for along an axis before any free space is shared out.</summary>
    private float BaseSize(RectTransform child, int axis) =>
        Controls(axis) || Expands(axis) ? PreferredSize(child, axis) : CurrentSize(child, axis);

    private float PreferredAlong(int axis)
    {
        List<RectTransform> children = LayoutChildren();
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        if (children.Count == 0)
        {
            return padding;
        }
        // Plain loops that add and compare as Enumerable.Sum and Max do (a sum kept in double, a
        // NaN passed over): a lambda here would capture, and make a closure on every measure.
        if (axis == MainAxis)
        {
            double sum = 0;
            foreach (RectTransform child in children)
            {
                sum += BaseSize(child, axis);
            }
            return padding + (float)sum + Spacing * (children.Count - 1);
        }
        float max = float.NaN;
        foreach (RectTransform child in children)
        {
            float size = BaseSize(child, axis);
            if (float.IsNaN(max) || size > max)
            {
                max = size;
            }
        }
        return padding + max;
    }

    private void Arrange(int axis)
    {
        List<RectTransform> children = LayoutChildren();
        if (children.Count == 0)
        {
            return;
        }
        float inner = InnerSize(axis);
        float leading = LeadingPadding(axis);
        float alignment = Alignment(axis);
        if (axis != MainAxis)
        {
            foreach (RectTransform child in children)
            {
                float size = Expands(axis) ? inner
                    : Controls(axis) ? Math.Min(PreferredSize(child, axis), Math.Max(0, inner))
                    : CurrentSize(child, axis);
                Place(child, axis, leading + (inner - size) * alignment, size);
            }
            return;
        }
        int count = children.Count;
        if (sizes.Length < count)
        {
            sizes = new float[count];
        }
        double sum = 0;
        for (int i = 0; i < count; i++)
        {
            // An expanding child with nothing to say about its size starts from nothing and
            // takes its share, rather than growing from whatever size it was left at.
            bool isMute = Expands(axis) && LayoutUtility.ElementOf(children[i].GameObject) == null;
            sizes[i] = isMute ? 0 : BaseSize(children[i], axis);
            sum += sizes[i];
        }
        float used = (float)sum + Spacing * (count - 1);
        if (Expands(axis) && inner > used)
        {
            float share = (inner - used) / count;
            for (int i = 0; i < count; i++)
            {
                sizes[i] += share;
            }
            used = inner;
        }
        float offset = leading + (inner - used) * alignment;
        for (int i = 0; i < children.Count; i++)
        {
            Place(children[i], axis, offset, sizes[i]);
            offset += sizes[i] + Spacing;
        }
    }
}
