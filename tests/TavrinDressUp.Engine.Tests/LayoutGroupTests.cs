/*
 * Checks how the layout groups, the content size fitter and text measuring size and place children
 * on a canvas in a headless host. The usual path is to build a stage, add a group with children,
 * run LayoutAll on the runtime's UI, and compare where the children end up. Placed turns world
 * corners into distances from the group's top-left corner, so the expected numbers read like a
 * page, downwards. Nothing is placed until LayoutAll runs, so tests that change a setting run it
 * again before looking. Text tests ask the stage for fonts, since preferred sizes come from
 * measured glyphs.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Engine.UI.Layout;

namespace TavrinDressUp.Engine.Tests;

public class LayoutGroupTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using on
    /// the first line. Fonts are loaded only on request, for tests that measure text.
    /// </summary>
    private static (HeadlessHost Host, GameObject Canvas) Stage(bool loadFonts = false)
    {
        HeadlessHost host = TestScene.NewHost(loadFonts);
        Canvas canvas = new GameObject("Canvas").AddComponent<Canvas>();
        return (host, canvas.GameObject);
    }

    /// <summary>
    /// The RectTransform is added and sized before the group, so the group starts with the size the
    /// test asked for.
    /// </summary>
    private static T Group<T>(GameObject parent, float width, float height) where T : LayoutGroup, new()
    {
        var go = new GameObject(typeof(T).Name, parent);
        go.AddComponent<RectTransform>().SetSize(width, height);
        return go.AddComponent<T>();
    }

    private static RectTransform Child(GameObject parent, string name, float width, float height, Vector2? pivot = null)
    {
        RectTransform rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.Stretch(); // groups must not care how a child was anchored before
        rect.Pivot = pivot ?? new Vector2(0.5f);
        rect.SetSize(width, height);
        return rect;
    }

    /// <summary>
    /// The rect is set to 5 by 5, unlike the sprite, so a layout that took the current size for the
    /// preferred one would give wrong numbers.
    /// </summary>
    private static Image Picture(GameObject parent, string name, int width, int height)
    {
        Image image = new GameObject(name, parent).AddComponent<Image>();
        image.Sprite = TestScene.Solid(width, height, Color.White);
        image.RectTransform.SetSize(5, 5);
        return image;
    }

    /// <summary>Where a child really is, from the group's top-left corner: left, top (downwards), width, height.</summary>
    private static RectF Placed(RectTransform child, RectTransform group)
    {
        // Corner 0 is used as the bottom left and corner 2 as the top right. Local y grows
        // upwards, so the distance from the top is YMax less the child's upper edge: in a group
        // from -300 to 300, an upper edge at 270 gives 30.
        Vector3[] corners = child.GetWorldCorners();
        Vector3 low = group.GameObject.InverseTransformPoint(corners[0]);
        Vector3 high = group.GameObject.InverseTransformPoint(corners[2]);
        RectF g = group.Rect;
        return new RectF(low.X - g.X, g.YMax - high.Y, high.X - low.X, high.Y - low.Y);
    }

    private static void AssertPlaced(RectF actual, float left, float top, float width, float height)
    {
        Assert.Equal(left, actual.X, 2);
        Assert.Equal(top, actual.Y, 2);
        Assert.Equal(width, actual.Width, 2);
        Assert.Equal(height, actual.Height, 2);
    }

    [Theory]
    [InlineData(true, TextAnchor.UpperLeft, 10, 30, 10, 85)]
    [InlineData(true, TextAnchor.MiddleCenter, 145, 237.5f, 135, 292.5f)]
    [InlineData(true, TextAnchor.LowerRight, 280, 445, 260, 500)]
    [InlineData(false, TextAnchor.UpperLeft, 10, 30, 115, 30)]
    [InlineData(false, TextAnchor.MiddleCenter, 182.5f, 170, 287.5f, 165)]
    [InlineData(false, TextAnchor.LowerRight, 355, 310, 460, 300)]
    public void ColumnsAndRowsPlaceChildrenByPaddingSpacingAndAlignment(bool isColumn, TextAnchor alignment,
        float firstLeft, float firstTop, float secondLeft, float secondTop)
    {
        (HeadlessHost host, GameObject canvas) = Stage();
        using var _ = host;
        HorizontalOrVerticalLayoutGroup group = isColumn
            ? Group<VerticalLayoutGroup>(canvas, 400, 600)
            : Group<HorizontalLayoutGroup>(canvas, 600, 400);
        // The offsets are left 10, right 20, top 30 and bottom 40. For the centred column, 600 -
        // 70 leaves 530, the children take 50 + 5 + 60 = 115, and half of the spare 415 plus 30
        // puts the first at 237.5. Across, (370 - 100) / 2 + 10 = 145.
        group.Padding = new RectOffset(10, 20, 30, 40);
        group.Spacing = 5;
        group.ChildAlignment = alignment;
        // Without control over their size, children keep the sizes they were given and the group
        // only moves them.
        group.ChildControlWidth = group.ChildControlHeight = false;
        RectTransform first = Child(group.GameObject, "first", 100, 50);
        // A corner pivot must not shift the child, and the group must leave the pivot as it was.
        RectTransform second = Child(group.GameObject, "second", 120, 60, pivot: new Vector2(0, 0));
        RectTransform hidden = Child(group.GameObject, "hidden", 300, 300);
        hidden.GameObject.SetActive(false);
        Child(group.GameObject, "badge", 300, 300).GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;

        host.Runtime.Ui.LayoutAll();

        AssertPlaced(Placed(first, group.RectTransform), firstLeft, firstTop, 100, 50);
        AssertPlaced(Placed(second, group.RectTransform), secondLeft, secondTop, 120, 60);
        // Children start out stretched, with AnchorMin at (0, 0). The group moves a placed child's
        // anchor to its top-left corner, which is how the hidden child, still at (0, 0), is known
        // to be untouched.
        Assert.Equal(new Vector2(0, 1), first.AnchorMin);
        Assert.Equal(new Vector2(0, 0), second.Pivot);
        // Hidden and ignored children neither move nor count.
        Assert.Equal(new Vector2(0, 0), hidden.AnchorMin);
        // The preferred size along the group is its padding plus children and spacing: 70 + 115
        // for the column, 30 + 225 for the row.
        float along = isColumn ? group.PreferredHeight : group.PreferredWidth;
        Assert.Equal(isColumn ? 70 + 115 : 30 + 225, along, 2);
    }

    [Fact]
    public void ExpandFillsTheGroupAndTurningItOffGivesChildrenTheirPreferredSizesBack()
    {
        (HeadlessHost host, GameObject canvas) = Stage();
        using var _ = host;
        VerticalLayoutGroup group = Group<VerticalLayoutGroup>(canvas, 400, 600);
        group.Padding = RectOffset.All(10);
        group.Spacing = 10;
        RectTransform a = Picture(group.GameObject, "a", 60, 40).RectTransform;
        RectTransform b = Picture(group.GameObject, "b", 80, 100).RectTransform;

        // Expanding is switched on and off twice, because a group that took the stretched sizes
        // for preferred ones would fail to return to 60 by 40 and 80 by 100.
        foreach (bool isExpanding in new[] { true, false, true, false })
        {
            group.ChildForceExpandWidth = group.ChildForceExpandHeight = isExpanding;
            host.Runtime.Ui.LayoutAll();
            if (isExpanding)
            {
                // 580 inner less 10 of spacing less 140 preferred, shared out equally.
                AssertPlaced(Placed(a, group.RectTransform), 10, 10, 380, 40 + 215);
                // The second child starts after the first one's 255 and the spacing, at 275, and
                // its 315 ends at 590, exactly on the bottom padding.
                AssertPlaced(Placed(b, group.RectTransform), 10, 10 + 255 + 10, 380, 100 + 215);
            }
            else
            {
                AssertPlaced(Placed(a, group.RectTransform), 10, 10, 60, 40);
                AssertPlaced(Placed(b, group.RectTransform), 10, 60, 80, 100);
            }
        }
    }

    [Fact]
    public void ABoxAroundATextFitsTheTextAndFillsWithItWhileExpanded()
    {
        (HeadlessHost host, GameObject canvas) = Stage(loadFonts: true);
        using var _ = host;
        VerticalLayoutGroup box = Group<VerticalLayoutGroup>(canvas, 50, 50);
        box.Padding = RectOffset.All(20);
        ContentSizeFitter fitter = box.GameObject.AddComponent<ContentSizeFitter>();
        // The fitter sets the box to its preferred size both ways, replacing the 50 by 50 it
        // starts with.
        fitter.HorizontalFit = fitter.VerticalFit = FitMode.PreferredSize;
        UIText text = new GameObject("text", box.GameObject).AddComponent<UIText>();
        RectTransform boxRect = box.RectTransform;

        text.Text = "Mew";
        host.Runtime.Ui.LayoutAll();
        Vector2 small = boxRect.Size;
        // Padding of 20 on both sides adds 40 to the text's own width and height.
        Assert.Equal(text.PreferredWidth + 40, small.X, 2);
        Assert.Equal(text.PreferredHeight + 40, small.Y, 2);
        Assert.True(text.PreferredHeight > 0);

        text.Text = "Mew mew mew\nmew\nmew";
        host.Runtime.Ui.LayoutAll();
        Assert.True(boxRect.Size.X > small.X);
        Assert.Equal(3 * (small.Y - 40), boxRect.Size.Y - 40, 2); // three lines where there was one
        AssertPlaced(Placed(text.RectTransform, boxRect), 20, 20, boxRect.Size.X - 40, boxRect.Size.Y - 40);

        // While the player types, the box keeps its size and the text fills it.
        fitter.Enabled = false;
        boxRect.SetSize(700, 300);
        box.ChildForceExpandWidth = box.ChildForceExpandHeight = true;
        host.Runtime.Ui.LayoutAll();
        AssertPlaced(Placed(text.RectTransform, boxRect), 20, 20, 660, 260);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("narrower")]
    [InlineData("wider")]
    [InlineData("font size")]
    [InlineData("bold")]
    [InlineData("no wrapping")]
    public void ATextMeasuredBeforeAChangeIsMeasuredAfterItAsIfNew(string change)
    {
        (HeadlessHost host, GameObject canvas) = Stage(loadFonts: true);
        using var _ = host;
        // Sets a width of 300, narrow enough for the first line to wrap, so that changes of width
        // and wrapping alter the measured size.
        UIText Text(string name)
        {
            UIText t = new GameObject(name, canvas).AddComponent<UIText>();
            t.Text = "a line of words that wraps in a narrow box\nand a second one";
            t.RectTransform.SetSize(300, 10);
            return t;
        }
        void Change(UIText t)
        {
            switch (change)
            {
                case "text":
                    t.Text = "mew";
                    break;
                case "narrower":
                    t.RectTransform.SetSize(120, 10);
                    break;
                case "wider":
                    t.RectTransform.SetSize(3000, 10);
                    break;
                case "font size":
                    t.FontSize = 80;
                    break;
                case "bold":
                    t.IsBold = true;
                    break;
                case "no wrapping":
                    t.IsWrapping = false;
                    break;
            }
        }
        // Reading the preferred sizes here, before the change, is the point of the test: it gives
        // the text a chance to keep results that the change must make invalid.
        UIText measured = Text("measured");
        (float Width, float Height) before = (measured.PreferredWidth, measured.PreferredHeight);
        Change(measured);
        // This text is not measured until after the same change, so it shows what a measurement
        // with no earlier result gives.
        UIText fresh = Text("fresh");
        Change(fresh);

        Assert.Equal(fresh.PreferredWidth, measured.PreferredWidth);
        Assert.Equal(fresh.PreferredHeight, measured.PreferredHeight);
        // Guards the test itself: if the change did not alter the size, a stale result would pass
        // unnoticed.
        Assert.NotEqual(before, (measured.PreferredWidth, measured.PreferredHeight));
    }

    [Fact]
    public void AFixedWidthBoxGrowsToItsWrappedTextInOnePass()
    {
        (HeadlessHost host, GameObject canvas) = Stage(loadFonts: true);
        using var _ = host;
        VerticalLayoutGroup box = Group<VerticalLayoutGroup>(canvas, 300, 10);
        box.Padding = RectOffset.All(10);
        // Only the height is fitted, so the width stays 300 and the text gets 300 - 20 = 280.
        box.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        UIText text = new GameObject("text", box.GameObject).AddComponent<UIText>();
        text.Text = "a long line of words that cannot fit in one line of this narrow box";
        text.RectTransform.SetSize(5000, 10); // stale from an earlier layout: wide, one line

        // A single pass has to settle the width before it asks for the height; asked at the old
        // width of 5000, the text would report one line and the box would stay too low.
        host.Runtime.Ui.LayoutAll();

        Assert.Equal(280, text.RectTransform.Size.X, 2);
        // Height over font size only estimates the number of lines, which is enough to tell
        // wrapped text from a single line.
        float lines = text.PreferredHeight / text.FontSize;
        Assert.True(lines > 2, $"wrapped into {lines:0.0} lines");
        Assert.Equal(text.PreferredHeight + 20, box.RectTransform.Size.Y, 2);
    }

    [Theory]
    [InlineData(4, 1000, 4, 3)]
    [InlineData(0, 460, 4, 3)]
    [InlineData(0, 350, 3, 4)]
    [InlineData(0, 50, 1, 10)]
    public void AGridFillsRowsOfItsColumnsAndWantsTheHeightOfItsRows(int columnCount, float width, int columns, int rows)
    {
        (HeadlessHost host, GameObject canvas) = Stage();
        using var _ = host;
        GridLayoutGroup grid = Group<GridLayoutGroup>(canvas, width, 2000);
        grid.CellSize = new Vector2(100, 80);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new RectOffset(5, 5, 7, 9);
        // With a count of 0 the columns follow from the width: a cell and its gap take 110, the
        // last cell needs no gap, and padding takes 10. So 460 fits 4, 350 fits 3, and 50 fits
        // none but still gives 1.
        grid.ColumnCount = columnCount;
        List<RectTransform> cells = Enumerable.Range(0, 10).Select(i => Child(grid.GameObject, $"cell{i}", 30, 30)).ToList();

        host.Runtime.Ui.LayoutAll();

        Assert.Equal(columns, grid.Columns);
        Assert.Equal(rows, grid.Rows);
        // Top and bottom padding make 16; three rows then give 16 + 240 + 40 = 296.
        Assert.Equal(16 + rows * 80 + (rows - 1) * 20, grid.PreferredHeight, 2);
        for (int i = 0; i < cells.Count; i++)
        {
            // Cell 5 of a four-column grid is in column 1 of row 1, so it lies at left 5 + 110 =
            // 115 and top 7 + 100 = 107. The division is by whole numbers and comes before the
            // multiplication.
            AssertPlaced(Placed(cells[i], grid.RectTransform), 5 + i % columns * 110, 7 + i / columns * 100, 100, 80);
        }
    }

    [Theory]
    [InlineData(0f, 160f, 1, 0, 3)] // the top: rows 0 and 1 seen, one to spare below
    [InlineData(250f, 410f, 1, 1, 5)] // rows 2 to 4 partly seen, a row to spare above and below
    [InlineData(3000f, 3200f, 1, 29, 4)] // rows 30 and 31, a row to spare at each side
    [InlineData(3150f, 3400f, 2, 29, 4)] // the end: rows 31 and 32, two to spare above, none past the last
    [InlineData(-50f, 30f, 0, 0, 1)] // pulled past the top: the first row only
    public void AGridOfALongListSizesAndPlacesItsFewCellsAsIfAllWereThere(float from, float to, int margin, int firstRow, int rowCount)
    {
        (HeadlessHost host, GameObject canvas) = Stage();
        using var _ = host;
        GridLayoutGroup grid = Group<GridLayoutGroup>(canvas, 460, 2000);
        grid.CellSize = new Vector2(100, 80);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new RectOffset(5, 5, 7, 9);
        // 130 cells of 4 a row: 33 rows, the last one of two cells; only 8 cells exist, from the 41st.
        grid.CellCount = 130;
        // Tells the grid which cell its first child stands for: index 40 is column 0 of row 10, so
        // the first child lies at top 1007 although no children exist for the rows above.
        grid.FirstCellIndex = 40;
        List<RectTransform> cells = Enumerable.Range(0, 8).Select(i => Child(grid.GameObject, $"cell{i}", 30, 30)).ToList();

        host.Runtime.Ui.LayoutAll();

        Assert.Equal((4, 33), (grid.Columns, grid.Rows));
        Assert.Equal(16 + 33 * 80 + 32 * 20, grid.PreferredHeight, 2);
        for (int i = 0; i < cells.Count; i++)
        {
            AssertPlaced(Placed(cells[i], grid.RectTransform), 5 + (40 + i) % 4 * 110, 7 + (40 + i) / 4 * 100, 100, 80);
        }
        // Row r covers 7 + 100r to 87 + 100r. From 250 to 410 that touches rows 2 (207 to 287) to
        // 4 (407 to 487), and a margin of 1 makes it rows 1 to 5: first 1, count 5. The margin is
        // cut off at the first and last rows.
        Assert.Equal((firstRow, rowCount), grid.LinesBetween(from, to, margin, isAcross: false));

        // One row of every cell, across: the columns seen.
        grid.ColumnCount = 130;
        // Column c covers 5 + 110c to 105 + 110c, so 1000 to 1400 touches columns 9 (from 995) to
        // 12 (to 1425); the margin of 2 widens that to 7 to 14, eight columns.
        Assert.Equal(5 + 130 * 100 + 129 * 10 + 5, grid.PreferredWidth, 2);
        // Columns 9 to 12 seen, two to spare at each side.
        Assert.Equal((7, 8), grid.LinesBetween(1000, 1400, 2, isAcross: true));
    }

    [Fact]
    public void AFitterGrowsAListContentDownFromItsTopToHoldAllItsCells()
    {
        (HeadlessHost host, GameObject canvas) = Stage();
        using var _ = host;
        RectTransform frame = new GameObject("frame", canvas).AddComponent<RectTransform>();
        frame.SetSize(600, 800);
        VerticalLayoutGroup list = Group<VerticalLayoutGroup>(frame.GameObject, 0, 0);
        RectTransform content = list.RectTransform;
        // Stretched along the frame's top edge with its pivot there too, so the fitter's new
        // height extends downwards and the top stays in place.
        content.Anchor(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        content.AnchoredPosition = Vector2.Zero;
        list.Spacing = 10;
        list.Padding = new RectOffset(0, 0, 15, 25);
        list.ChildForceExpandWidth = true;
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 40; i++)
        {
            RectTransform cell = Child(list.GameObject, $"cell{i}", 10, 10);
            // The preferred height of 100 has to win over the cell's own 10, and the expanding
            // width turns its 10 into the frame's 600.
            cell.GameObject.AddComponent<LayoutElement>().PreferredHeight = 100;
            cells.Add(cell);
        }

        host.Runtime.Ui.LayoutAll();

        // 15 + 4000 + 390 + 25 = 4430, far beyond the frame's 800: the content may outgrow its
        // parent.
        float height = 15 + 40 * 100 + 39 * 10 + 25;
        AssertPlaced(Placed(content, frame), 0, 0, 600, height);
        AssertPlaced(Placed(cells[39], content), 0, height - 25 - 100, 600, 100);

        cells[39].GameObject.SetActive(false);
        host.Runtime.Ui.LayoutAll();
        // A hidden cell gives back its 100 and one spacing of 10.
        AssertPlaced(Placed(content, frame), 0, 0, 600, height - 110);
    }
}
