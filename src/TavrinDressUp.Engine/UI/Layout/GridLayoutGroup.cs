using Microsoft.Xna.Framework;

namespace TavrinDressUp.Engine.UI.Layout;

/// <summary>
/// Lays its children out in cells of one size, row by row from the start corner. The number of
/// columns is fixed by <see cref="ColumnCount"/>, or, when that is 0, is as many as fit in the
/// group's width. The block of cells sits in the group by <see cref="LayoutGroup.ChildAlignment"/>.
/// Its preferred height is that of its rows, so a page of items under a size fitter grows as
/// items are added. A long list can keep only the cells in view as children: it says how many
/// cells the whole list has (<see cref="CellCount"/>) and which of them the first child is
/// (<see cref="FirstCellIndex"/>), and the group is sized and places its children as if every
/// cell were there.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Canvas units between columns (X) and between rows (Y).</summary>
    public Vector2 Spacing { get; set; }

    public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;

    /// <summary>Columns in every row; 0 fits as many as the width allows.</summary>
    public int ColumnCount { get; set; }

    /// <summary>The cells of the whole list, the children being some of them; none: the shown children are all.</summary>
    public int? CellCount { get; set; }

    /// <summary>Where in the whole list the first shown child stands; the others follow it.</summary>
    public int FirstCellIndex { get; set; }

    private int TotalCells(int children) => CellCount ?? children;

    /// <summary>The columns the present width makes.</summary>
    public int Columns => ColumnsFor(TotalCells(LayoutChildren().Count));

    public int Rows
    {
        get
        {
            int count = TotalCells(LayoutChildren().Count);
            return count == 0 ? 0 : (count + ColumnsFor(count) - 1) / ColumnsFor(count);
        }
    }

    /// <summary>With a fixed column count, those columns; otherwise every cell in one row.</summary>
    public override float PreferredWidth
    {
        get
        {
            int columns = ColumnCount > 0 ? ColumnCount : TotalCells(LayoutChildren().Count);
            return Padding.Horizontal + Span(columns, CellSize.X, Spacing.X);
        }
    }

    /// <summary>
    /// The rows (or, along a single row, the columns) that lie at least partly between two
    /// distances from the group's top (left) edge, widened by <paramref name="margin"/> lines on
    /// each side and kept within the list: the lines a scrolled view shows, and a margin to spare.
    /// Empty (count 0) when the list is.
    /// </summary>
    public (int First, int Count) LinesBetween(float from, float to, int margin, bool isAcross)
    {
        int total = TotalCells(LayoutChildren().Count);
        int columns = ColumnsFor(total);
        int lines = total == 0 ? 0 : isAcross ? Math.Min(columns, total) : (total + columns - 1) / columns;
        if (lines == 0)
        {
            return (0, 0);
        }
        float lead = isAcross ? Padding.Left : Padding.Top;
        float step = isAcross ? CellSize.X + Spacing.X : CellSize.Y + Spacing.Y;
        float size = isAcross ? CellSize.X : CellSize.Y;
        if (step <= 0)
        {
            return (0, lines);
        }
        // A line is seen when its far edge is past the start and its near edge before the end.
        int first = (int)MathF.Floor((from - lead - size) / step) + 1 - margin;
        int last = (int)MathF.Floor((to - lead) / step) + margin;
        first = Math.Clamp(first, 0, lines - 1);
        last = Math.Clamp(last, first, lines - 1);
        return (first, last - first + 1);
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
        int total = TotalCells(children.Count);
        int columns = ColumnsFor(total);
        int used = Math.Min(columns, total);
        float start = LeadingPadding(0) + (InnerSize(0) - Span(used, CellSize.X, Spacing.X)) * Alignment(0);
        bool isFromRight = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        for (int i = 0; i < children.Count; i++)
        {
            int column = (FirstCellIndex + i) % columns;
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
        int total = TotalCells(children.Count);
        int columns = ColumnsFor(total);
        int rows = (total + columns - 1) / columns;
        float start = LeadingPadding(1) + (InnerSize(1) - Span(rows, CellSize.Y, Spacing.Y)) * Alignment(1);
        bool isFromBottom = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < children.Count; i++)
        {
            int row = (FirstCellIndex + i) / columns;
            if (isFromBottom)
            {
                row = rows - 1 - row;
            }
            Place(children[i], 1, start + row * (CellSize.Y + Spacing.Y), CellSize.Y);
        }
    }
}
