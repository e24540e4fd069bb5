using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.UI;

/// <summary>
/// The rectangle of an interface object, laid out in its parent's rectangle: anchors (fractions
/// of the parent's rectangle, min and max), a pivot (the fraction of its own rectangle that sits
/// at its position), the anchored position (the pivot's offset from the anchor point) and the
/// size delta (its size less the span of its anchors). Canvas units, y up. The object's local
/// position follows from these; its rotation and scale stay its own.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            anchorMin = value;
            Apply();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            anchorMax = value;
            Apply();
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            pivot = value;
            Apply();
        }
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            anchoredPosition = value;
            Apply();
        }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            sizeDelta = value;
            Apply();
        }
    }

    /// <summary>Sets the size without moving the object (a canvas sizes its own root this way).</summary>
    internal Vector2 SizeDeltaRaw
    {
        set => sizeDelta = value;
    }

    /// <summary>Set by a canvas on its own root: the root's size does not come from a parent.</summary>
    internal bool isCanvasRoot;

    /// <summary>The parent's rectangle transform, or none at the top of an interface tree.</summary>
    public RectTransform? ParentRect => isCanvasRoot ? null : GameObject.Parent?.GetComponent<RectTransform>();

    /// <summary>Its size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            RectTransform? parent = ParentRect;
            if (parent == null)
            {
                return sizeDelta;
            }
            return parent.Size * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>Its rectangle in its own local units, relative to its pivot.</summary>
    public RectF Rect
    {
        get
        {
            Vector2 size = Size;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the anchors and pivot in one go (a corner, an edge, the centre, or stretched).</summary>
    public RectTransform Anchor(Vector2 min, Vector2 max, Vector2? pivotAt = null)
    {
        anchorMin = min;
        anchorMax = max;
        if (pivotAt.HasValue)
        {
            pivot = pivotAt.Value;
        }
        Apply();
        return this;
    }

    /// <summary>Stretches over the whole parent with the given insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        Apply();
        return this;
    }

    /// <summary>Makes the size along one axis this many units, keeping the anchors.</summary>
    public void SetSize(float width, float height)
    {
        RectTransform? parent = ParentRect;
        Vector2 span = parent == null ? Vector2.Zero : parent.Size * (anchorMax - anchorMin);
        sizeDelta = new Vector2(width - span.X, height - span.Y);
        Apply();
    }

    public void SetWidth(float width) => SetSize(width, Size.Y);

    public void SetHeight(float height) => SetSize(Size.X, height);

    /// <summary>Puts the object's local position where the rectangle says.</summary>
    public void Apply()
    {
        if (!IsAttached || isCanvasRoot)
        {
            return;
        }
        RectTransform? parent = ParentRect;
        if (parent == null)
        {
            Vector3 p = GameObject.LocalPosition;
            GameObject.LocalPosition = new Vector3(anchoredPosition, p.Z);
            return;
        }
        RectF pr = parent.Rect;
        Vector2 aMin = pr.Min + pr.Size * anchorMin;
        Vector2 aMax = pr.Min + pr.Size * anchorMax;
        Vector2 local = aMin + (aMax - aMin) * pivot + anchoredPosition;
        GameObject.LocalPosition = new Vector3(local, GameObject.LocalPosition.Z);
    }

    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The four corners, as above, into room the caller has (for code that runs every frame).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        RectF r = Rect;
        Matrix m = GameObject.WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>Whether a world point (at the object's depth) lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        Vector3 local = GameObject.InverseTransformPoint(new Vector3(world, GameObject.Position.Z));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    internal override void OnAttached() => Apply();
}
