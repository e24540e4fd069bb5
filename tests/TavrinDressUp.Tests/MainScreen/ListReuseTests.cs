using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.LargeCatalog;
using TavrinDressUp.Layout;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Tests.Support;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Tests.MainScreen;

/// <summary>
/// The item grid and the kind strip make only the cells in view (and a margin) and hand them on
/// while scrolling: wherever a list is scrolled to, what shows is the catalog's list in its order,
/// each cell exactly as a new cell for its item would be. A catalog ten times the shipped one,
/// two thousand hats more, opens and scrolls.
/// </summary>
[Collection(StaticStateCollection.NAME)]
public sealed class ListReuseTests
{
    private const int COLUMNS = 4;
    private const float PITCH = MainScreenLayouts.ITEM_CELL_SIZE + MainScreenLayouts.ITEM_SPACING;

    private static MainScreenRig LargeCatalogRig() =>
        new(prepareData: data => LargeCatalogMaker.Make(Path.Combine(AppContext.BaseDirectory, "assets", DBManager.FILE_NAME), Path.Combine(data, DBManager.FILE_NAME)));

    // Places to scroll to, as normalized positions: the top, a little down, the middle, near the end, the end.
    public static TheoryData<KindType, float[]> ListsAndPlaces => new()
    {
        { KindType.Cat, [1f, 0.5f, 0f] },
        { KindType.Eye, [1f, 0.6f, 0.2f, 0f] },
        { KindType.Text, [1f, 0.5f, 0f] },
        { KindType.Special, [1f, 0f] },
        { KindType.Hat, [1f, 0.999f, 0.73f, 0.5f, 0.31f, 0.0004f, 0f] },
    };

    [Theory]
    [MemberData(nameof(ListsAndPlaces))]
    public void WhereverAListIsScrolledItShowsTheCatalogsItemsInTheirOrderWithoutAGap(KindType kindType, float[] places)
    {
        using MainScreenRig rig = LargeCatalogRig();
        CatPartsKind kind = rig.ListedKinds.Single(k => k.catPartsKindType == kindType);
        rig.TapKind(rig.Cell(kind.seq).catPartsKind!.seq);
        rig.Host.Step();
        List<int> listed = rig.Db.GetListCatPartsItem(kind).Select(i => i.seq).ToList();
        int toolSlots = kindType == KindType.Text ? 2 : 0;
        ScrollRect scroll = rig.Items.goItemScroll!.GetComponent<ScrollRect>()!;
        foreach (float place in places)
        {
            scroll.VerticalNormalizedPosition = place;
            rig.Host.Step();
            AssertTheGridShows(rig, listed, toolSlots, $"{kindType} at {place}");
        }
        // And by the player's own hand: drags up the list and wheel turns back.
        for (int i = 0; i < 3; i++)
        {
            rig.Host.Drag(new Vector2(270, 100), new Vector2(270, 300), frames: 4);
            rig.Host.Step(10);
            AssertTheGridShows(rig, listed, toolSlots, $"{kindType} dragged {i + 1} times");
        }
        rig.Host.Wheel(2, new Vector2(270, 150));
        rig.Host.Step();
        AssertTheGridShows(rig, listed, toolSlots, $"{kindType} after the wheel");
    }

    /// <summary>
    /// Every cell stands at the place of its item's index in the catalog's list (the tool cells
    /// first), and every place in a row the view shows has its cell.
    /// </summary>
    private static void AssertTheGridShows(MainScreenRig rig, List<int> listed, int toolSlots, string where)
    {
        RectTransform content = rig.Items.GameObject.GetComponent<RectTransform>()!;
        RectTransform view = rig.Items.goItemScroll!.GetComponent<RectTransform>()!;
        var shown = new Dictionary<int, int>();
        foreach (GameObject cell in rig.ItemCells().Where(c => c.ActiveSelf))
        {
            int slot = SlotOf(content, cell, where);
            int seq = cell.GetComponent<ItemContent>() is { } item ? item.catPartsItem!.seq : -1 - (int)cell.GetComponent<EtcItemContent>()!.etcItemContentType;
            Assert.True(shown.TryAdd(slot, seq), $"{where}: two cells at place {slot}");
        }
        int total = toolSlots + listed.Count;
        foreach ((int slot, int seq) in shown)
        {
            Assert.True(slot < total, $"{where}: a cell at place {slot} past the list's end");
            int expected = slot < toolSlots ? -1 - (slot + 1) : listed[slot - toolSlots];
            Assert.True(expected == seq, $"{where}: place {slot} shows {seq}, the list has {expected} there");
        }
        // The rows the view shows, from the content's scroll offset.
        float top = content.AnchoredPosition.Y;
        for (int row = 0; row * COLUMNS < total; row++)
        {
            float rowTop = MainScreenLayouts.ITEM_PADDING + row * PITCH;
            if (rowTop + MainScreenLayouts.ITEM_CELL_SIZE <= top || rowTop >= top + view.Size.Y)
            {
                continue;
            }
            for (int slot = row * COLUMNS; slot < Math.Min(total, (row + 1) * COLUMNS); slot++)
            {
                Assert.True(shown.ContainsKey(slot), $"{where}: the view shows row {row}, but place {slot} has no cell");
            }
        }
    }

    // The place in the grid of a cell, from where it stands in the content (canvas units from its top left).
    private static int SlotOf(RectTransform content, GameObject cell, string where)
    {
        Vector3[] c = content.GetWorldCorners();
        Vector3[] k = cell.GetComponent<RectTransform>()!.GetWorldCorners();
        float scale = (c[2].X - c[0].X) / content.Size.X;
        float left = (MathF.Min(k[0].X, k[2].X) - MathF.Min(c[0].X, c[2].X)) / scale;
        float down = (MathF.Max(c[0].Y, c[2].Y) - MathF.Max(k[0].Y, k[2].Y)) / scale;
        float rowAt = (down - MainScreenLayouts.ITEM_PADDING) / PITCH;
        float firstLeft = (content.Size.X - (COLUMNS * MainScreenLayouts.ITEM_CELL_SIZE + (COLUMNS - 1) * MainScreenLayouts.ITEM_SPACING)) / 2;
        float columnAt = (left - firstLeft) / PITCH;
        Assert.True(MathF.Abs(rowAt - MathF.Round(rowAt)) < 0.01f && MathF.Abs(columnAt - MathF.Round(columnAt)) < 0.01f,
            $"{where}: a cell stands off the grid, at row {rowAt}, column {columnAt}");
        return (int)MathF.Round(rowAt) * COLUMNS + (int)MathF.Round(columnAt);
    }

    [Fact]
    public void ACellHandedToAnotherItemShowsExactlyWhatANewCellWouldAndTheCellsStayFew()
    {
        using MainScreenRig rig = LargeCatalogRig();
        CatPartsKind hats = rig.ListedKinds.Single(k => k.catPartsKindType == KindType.Hat);
        rig.TapKind(rig.Cell(hats.seq).catPartsKind!.seq);
        rig.Host.Step();
        IReadOnlyList<CatPartsItem> items = rig.Items.Items;
        // The twelve shipped hats that are listed, then the two thousand more.
        Assert.Equal(12 + LargeCatalogMaker.DEFAULT_COUNT, items.Count);
        // Wear the sixth hat, and hold a finger on the first cell while the list is dragged away.
        rig.Items.Cells[5].GetComponent<Button>()!.Press();
        rig.Host.Step();
        int worn = items[5].seq;
        Vector3[] firstCell = rig.Items.Cells[0].GetComponent<RectTransform>()!.GetWorldCorners();
        var press = new Vector2((firstCell[0].X + firstCell[2].X) / 2, (firstCell[0].Y + firstCell[2].Y) / 2);
        rig.Host.PointerDown(press.X, press.Y);
        rig.Host.Step();
        Assert.True(rig.Items.Cells[0].GetComponent<Button>()!.IsPressed);
        for (int i = 1; i <= 8; i++)
        {
            rig.Host.PointerMove(press.X, press.Y + 60 * i);
            rig.Host.Step();
        }
        rig.Host.PointerUp(press.X, press.Y + 480);
        ScrollRect scroll = rig.Items.goItemScroll!.GetComponent<ScrollRect>()!;
        int mostCells = 0;
        foreach (float place in new[] { 0.9f, 0.5f, 0.2f, 0f, 0.6f, 1f })
        {
            scroll.VerticalNormalizedPosition = place;
            rig.Host.Step(2);
            AssertCellsShowTheirItems(rig, worn);
            mostCells = Math.Max(mostCells, rig.Host.Runtime.FindBehaviours<ItemContent>().Count);
        }
        // Back at the top the worn hat is marked again, and nothing is pressed.
        Assert.True(rig.Items.Cells[5].goWorn!.ActiveSelf);
        Assert.All(rig.Items.Cells, c => Assert.False(c.GetComponent<Button>()!.IsPressed));
        // A view of some three rows, a row to spare at each side: never the two thousand cells.
        Assert.InRange(mostCells, 12, 40);
        Assert.InRange(rig.Kinds.Cells.Count, 5, 12);
    }

    private static void AssertCellsShowTheirItems(MainScreenRig rig, int worn)
    {
        foreach (ItemContent cell in rig.Items.Cells)
        {
            CatPartsItem item = cell.catPartsItem!;
            Assert.Same(item.spItemIcon, cell.imageItem!.Sprite);
            Assert.NotNull(cell.imageItem.Sprite);
            Assert.Equal(item.isNew, cell.goNew!.ActiveSelf);
            bool isThemed = item.catPartsItemTheme == CatPartsItem.CatPartsItemTheme.HALLOWEEN;
            Assert.Equal(isThemed, cell.imageItemTheme!.GameObject.ActiveSelf);
            Assert.Equal(isThemed ? item.spItemTheme : null, cell.imageItemTheme.Sprite);
            Assert.Equal(item.seq == worn, cell.goWorn!.ActiveSelf);
            Assert.False(cell.GetComponent<Button>()!.IsPressed);
            Assert.Equal(Color.White, cell.GetComponent<Image>()!.Color);
        }
    }

    [Fact]
    public void TheLargeCatalogOpensAndItsLastHatIsWornFromTheEndOfTheList()
    {
        using MainScreenRig rig = LargeCatalogRig();
        CatPartsKind hats = rig.ListedKinds.Single(k => k.catPartsKindType == KindType.Hat);
        rig.Kinds.SetKind(KindType.Hat);
        rig.Host.Step(2);
        Assert.Equal(hats.seq, rig.Main.selectedCatPartsKind!.seq);
        ItemContent last = rig.Items.Cells[^1];
        Assert.Same(rig.Items.Items[^1], last.catPartsItem);
        Assert.Equal(LargeCatalogMaker.SeqOf(hats.seq, LargeCatalogMaker.DEFAULT_COUNT), last.catPartsItem!.seq);
        last.GetComponent<Button>()!.Press();
        rig.Host.Step(2);
        Assert.Contains(rig.Db.GetListMainWearCatParts(false), l => l.catPartsItem.seq == last.catPartsItem.seq);
        Assert.True(last.goWorn!.ActiveSelf);
        // The grid is as tall as all its rows, and no cell is made for the rows out of view.
        float height = rig.Items.GameObject.GetComponent<RectTransform>()!.Size.Y;
        Assert.Equal(2 * MainScreenLayouts.ITEM_PADDING + 503 * PITCH - MainScreenLayouts.ITEM_SPACING, height, 1);
        Assert.InRange(rig.ItemCells().Count, 12, 28);
    }

    [Fact]
    public void APressOnAKindReadsItsItemsOnAWorkerSoTheTapsFrameDoesNot()
    {
        using MainScreenRig rig = LargeCatalogRig();
        CatPartsKind hats = rig.ListedKinds.Single(k => k.catPartsKindType == KindType.Hat);
        Vector3[] corners = rig.Cell(hats.seq).GetComponent<RectTransform>()!.GetWorldCorners();
        var at = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        rig.Host.PointerMove(at.X, at.Y);
        rig.Host.PointerDown(at.X, at.Y);
        rig.Host.Step();
        // A finger rests on a cell for a while before it lifts; on a busy machine the worker may
        // need all of that (a list not begun yet would be read by the waiting thread itself).
        CatPartsKind pressed = rig.Cell(hats.seq).catPartsKind!;
        Assert.True(SpinWait.SpinUntil(() => rig.Items.HasReadAhead(pressed), TimeSpan.FromSeconds(10)), "the press began no read of the hats");
        int mainThread = Environment.CurrentManagedThreadId;
        var onMainThread = new List<string>();
        DatabaseSession.statementSeen = (sql, _) =>
        {
            if (Environment.CurrentManagedThreadId == mainThread)
            {
                lock (onMainThread)
                {
                    onMainThread.Add(sql);
                }
            }
        };
        try
        {
            rig.Host.PointerUp(at.X, at.Y);
            rig.Host.Step();
        }
        finally
        {
            DatabaseSession.statementSeen = null;
        }
        Assert.Equal(hats.seq, rig.Main.selectedCatPartsKind!.seq);
        Assert.Equal(rig.Db.GetListCatPartsItem(hats).Select(i => i.seq), rig.Items.Items.Select(i => i.seq));
        Assert.Same(rig.Main.selectedCatPartsKind, rig.Items.Items[0].catPartsKind);
        Assert.DoesNotContain(onMainThread, sql => sql.Contains("FROM TB_CAT_PARTS_ITEM A", StringComparison.Ordinal));
    }
}
