using Microsoft.Xna.Framework;

namespace TavrinDressUp.Engine.UI.Layout;

/// <summary>
/// Lays its children out in cells of one size, row by row from the start corner. The number of
/// columns is fixed by <see cref="ColumnCount"/>, or, when that is 0, is as many as fit in the
/// group's width. The block of cells sits in the group by <see cref="LayoutGroup.ChildAlignment"/>.
/// Its preferred height is that of its rows, so a page of items under a size fitter grows as
/// items are added.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Canvas units between columns (X) and between rows (Y).</summary>
    public Vector2 Spacing { get; set; }

    public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;

    /// <summary>Columns in every row; 0 fits as many as the width allows.</summary>
    public int ColumnCount { get; set; }

    /// <summary>The columns the present width makes.</summary>
    public int Columns => ColumnsFor(LayoutChildren().Count);

    public int Rows
    {
        get
        {
            int count = LayoutChildren().Count;
            return count == 0 ? 0 : (count + ColumnsFor(count) - 1) / ColumnsFor(count);
        }
    }

    /// <summary>With a fixed column count, those columns; otherwise every cell in one row.</summary>
    public override float PreferredWidth
    {
        get
        {
            int columns = ColumnCount > 0 ? ColumnCount : LayoutChildren().Count;
            return Padding.Horizontal + Span(columns, CellSize.X, Spacing.X);
        }
    }

    public override float PreferredHeight => Padding.Vertical + Span(Rows, CellSize.Y, Spacing.Y);

    private static float Span(int cells, float cell, float spacing) => cells <= 0 ? 0 : cells * cell + (cells - 1) * spacing;

    private int ColumnsFor(int count)
    {
        if (ColumnCount > 0)
        {
            return ColumnCount;
        }
        float step = CellSize.X + Spacing.X;
        int fit = step <= 0 ? count : (int)MathF.Floor((InnerSize(0) + Spacing.X) / step + 1e-4f);
        return Math.Max(1, fit);
    }

    protected override void ArrangeHorizontal()
    {
        List<RectTransform> children = LayoutChildren();
        int columns = ColumnsFor(children.Count);
        int used = Math.Min(columns, children.Count);
        float start = LeadingPadding(0) + (InnerSize(0) - Span(used, CellSize.X, Spacing.X)) * Alignment(0);
        bool isFromRight = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        for (int i = 0; i < children.Count; i++)
        {
            int column = i % columns;
            if (isFromRight)
            {
                column = used - 1 - column;
            }
            Place(children[i], 0, start + column * (CellSize.X + Spacing.X), CellSize.X);
        }
    }

    protected override void ArrangeVertical()
    {
        List<RectTransform> children = LayoutChildren();
        if (children.Count == 0)
        {
            return;
        }
        int columns = ColumnsFor(children.Count);
        int rows = (children.Count + columns - 1) / columns;
        float start = LeadingPadding(1) + (InnerSize(1) - Span(rows, CellSize.Y, Spacing.Y)) * Alignment(1);
        bool isFromBottom = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < children.Count; i++)
        {
            int row = i / columns;
            if (isFromBottom)
            {
                row = rows - 1 - row;
            }
            Place(children[i], 1, start + row * (CellSize.Y + Spacing.Y), CellSize.Y);
        }
    }
}
