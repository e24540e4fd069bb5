/*
 * Runs the main screen through a MainScreenRig and checks the kind strip and the item grid against
 * the catalogue and the stored outfit. A test taps a kind, steps the host so the grid can follow,
 * then reads the cells or presses one. The helpers in the second half serve the tests of the worn
 * marks: Stored reads the outfit from the database, Marked reads the grid, and Change compares the
 * two after the steps of a change. Blocked kinds are kept in static state on CatInfo, so the class
 * belongs to the static-state collection.
 */
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Stage;
using TavrinDressUp.Tests.Support;
using EtcType = TavrinDressUp.MainScreen.EtcItemContent.EtcItemContentType;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Tests.MainScreen;

/// <summary>The kind strip and the item grid of a real run.</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class BrowserTests
{
    [Fact]
    public void AnItemBrowserBuiltWithoutItsCatSaysSoAtTheFirstTapInsteadOfDoingNothing()
    {
        using var rig = new MainScreenRig();
        CatPartsItem hat = rig.Db.GetListCatPartsItem(rig.ListedKinds.Single(k => k.catPartsKindType == KindType.Hat))[0];
        rig.Items.goCat = null;
        // Assert.Throws takes this exact exception type only, so a NullReferenceException from the
        // cleared link would fail the test.
        var missing = Assert.Throws<InvalidOperationException>(() => rig.Items.ClickItem(hat));
        Assert.Contains("its link goCat is not set", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheStripNeverListsGlovesTailAccessoriesOrOverlayTexts()
    {
        using var rig = new MainScreenRig();
        List<int> shown = rig.KindsAlongTheStrip();
        Assert.Equal(rig.ListedKinds.Select(k => k.seq), shown);
        // The comparison above would still pass if ListedKinds itself held one of these kinds, so
        // they are ruled out by number as well.
        Assert.DoesNotContain(13, shown);
        Assert.DoesNotContain(19, shown);
        Assert.DoesNotContain(25, shown);
    }

    [Fact]
    public void TappingAKindSelectsItRedrawsTheIconsAndListsItsItemsFromTheTop()
    {
        using var rig = new MainScreenRig();
        // Kept as a number before the tap, because the selection is replaced by it and the old
        // cell must still be found afterwards.
        int old = rig.Main.selectedCatPartsKind!.seq;
        CatPartsKind cheek = rig.ListedKinds.Single(k => k.catPartsKindType == KindType.Cheek);
        ScrollRect scroll = rig.Items.goItemScroll!.GetComponent<ScrollRect>()!;
        // Moved away from the top first, so that the 1 expected below can only come from the tap.
        scroll.VerticalNormalizedPosition = 0;
        rig.TapKind(cheek.seq);
        rig.Host.Step();
        Assert.Equal(cheek.seq, rig.Main.selectedCatPartsKind.seq);
        Assert.Same(cheek.spKindIconP, rig.Cell(cheek.seq).image!.Sprite);
        Assert.Same(rig.Cell(old).catPartsKind!.spKindIconN, rig.Cell(old).image!.Sprite);
        Assert.Equal(rig.Db.GetListCatPartsItem(cheek).Select(i => i.seq), rig.ItemCells().Select(c => c.GetComponent<ItemContent>()!.catPartsItem!.seq));
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Selecting by SetKind ends at the other end of the list from a tap: the position was 1
        // just before, so the 0 is no leftover.
        rig.Kinds.SetKind(KindType.Eye);
        rig.Host.Step(2);
        Assert.Equal((int)KindType.Eye, rig.Main.selectedCatPartsKind.seq);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void ABlockedKindIsRefusedWithTheFixedMessageAndKeepsTheOldKind()
    {
        using var rig = new MainScreenRig();
        CatPartsKind old = rig.Main.selectedCatPartsKind!;
        List<GameObject> oldCells = rig.ItemCells();
        CatPartsKind hat = rig.ListedKinds.Single(k => k.catPartsKindType == KindType.Hat);
        // The block is only an entry keyed by the kind's seq. The strip is then told to refresh,
        // so the OFF icon can be checked before the refused tap.
        CatInfo.hashtableRemoveCatPartsKindSeq[hat.seq] = hat.seq;
        rig.Kinds.RaiseRefreshContent();
        Assert.Same(hat.spKindIconOFF, rig.Cell(hat.seq).image!.Sprite);
        rig.TapKind(hat.seq);
        Assert.Equal([rig.Text(Cat.BLOCKED_KIND_KEY)], rig.Alerts());
        Assert.Same(old, rig.Main.selectedCatPartsKind);
        // Compares with the cells gathered before the tap: a refusal must leave the grid as it
        // was, not fill it again.
        Assert.Equal(oldCells, rig.ItemCells());
        Assert.Same(old.spKindIconP, rig.Cell(old.seq).image!.Sprite);
    }

    [Fact]
    public void TheTextKindPutsItsTwoToolCellsFirstInTheChosenColour()
    {
        // The colour is stored before the run starts, so the first drawing of the cell must
        // already use it. Index 4 gives picture 005, as the file numbers start at one.
        using var rig = new MainScreenRig(p => p.SetInt(CatalogPreferences.TEXT_SETTING_COLOR_INDEX, 4));
        CatPartsKind text = rig.ListedKinds.Single(k => k.catPartsKindType == KindType.Text);
        rig.TapKind(text.seq);
        rig.Host.Step();
        List<GameObject> cells = rig.ItemCells();
        Assert.Equal(EtcType.TextSetting, cells[0].GetComponent<EtcItemContent>()!.etcItemContentType);
        Assert.Equal(EtcType.AddText, cells[1].GetComponent<EtcItemContent>()!.etcItemContentType);
        Assert.All(cells.Skip(2), c => Assert.NotNull(c.GetComponent<ItemContent>()));
        Assert.Equal(rig.Db.GetListCatPartsItem(text).Count, cells.Count - 2);
        EtcItemContent add = cells[1].GetComponent<EtcItemContent>()!;
        Assert.Same(rig.Host.Runtime.Resources.LoadSprite("UI/item_txt02_005_n"), add.spriteN);

        // Picking a colour in the style popup redraws the add-text cell at once.
        cells[0].GetComponent<EtcItemContent>()!.ClickItem();
        // The popup opened by the click is looked up below, so the host gets a step first.
        rig.Host.Step();
        rig.Prefs.SetInt(CatalogPreferences.TEXT_SETTING_COLOR_INDEX, 10);
        // No host step follows, so the cell must have its new picture by the time this call
        // returns. Index 10 gives 011.
        rig.Host.Runtime.FindBehaviours<TavrinDressUp.Shell.TextSettingViewController>().Single().SelectTextSettingColor();
        Assert.Same(rig.Host.Runtime.Resources.LoadSprite("UI/item_txt02_011_n"), add.spriteN);

        rig.TapKind(rig.ListedKinds.Single(k => k.catPartsKindType == KindType.Cheek).seq);
        rig.Host.Step();
        Assert.All(rig.ItemCells(), c => Assert.Null(c.GetComponent<EtcItemContent>()));
    }

    /// <summary>
    /// The add-text number is the colour index plus one in three digits: 0 gives 001 and 11 gives
    /// 012. The text-setting picture ignores the colour, as the row with index 7 shows.
    /// </summary>
    [Theory]
    [InlineData(EtcType.TextSetting, false, 0, "UI/item_txt01_n")]
    [InlineData(EtcType.TextSetting, true, 7, "UI/item_txt01_p")]
    [InlineData(EtcType.AddText, false, 0, "UI/item_txt02_001_n")]
    [InlineData(EtcType.AddText, true, 4, "UI/item_txt02_005_p")]
    [InlineData(EtcType.AddText, false, 11, "UI/item_txt02_012_n")]
    public void ToolCellPicturesAreNumberedByColour(EtcType type, bool isPressed, int colorIndex, string path) =>
        Assert.Equal(path, EtcItemContent.SpritePath(type, isPressed, colorIndex));

    [Fact]
    public void TheAddTextCellPutsOneMoreOverlayTextOnTheCat()
    {
        using var rig = new MainScreenRig();
        rig.TapKind(rig.ListedKinds.Single(k => k.catPartsKindType == KindType.Text).seq);
        rig.Host.Step();
        // Counted under OverlayText, not under the Text kind whose grid holds the cell.
        int before = rig.Main.cat!.hashtableCatPartsKindGroups[(int)KindType.OverlayText].Count;
        rig.ItemCells()[1].GetComponent<Button>()!.Press();
        rig.Host.Step();
        Assert.Equal(before + 1, rig.Main.cat.hashtableCatPartsKindGroups[(int)KindType.OverlayText].Count);
    }

    [Fact]
    public void ABackgroundItemChangesTheBackgroundAndAnyOtherItemTheCat()
    {
        using var rig = new MainScreenRig();
        CatPartsKind bgKind = rig.ListedKinds.Single(k => k.catPartsKindType == KindType.Bg);
        rig.TapKind(bgKind.seq);
        rig.Host.Step();
        // The last catalogue item and the last cell are the same item, because the grid keeps the
        // catalogue's order.
        CatPartsItem bgItem = rig.Db.GetListCatPartsItem(bgKind)[^1];
        rig.ItemCells()[^1].GetComponent<Button>()!.Press();
        rig.Host.Step();
        Assert.Contains(rig.Db.GetListMainWearCatParts(true), l => l.catPartsItem.seq == bgItem.seq);
        // A kind without a group on the cat counts as empty here, so both a missing and an empty
        // group pass.
        Assert.Empty(rig.Main.cat!.hashtableCatPartsKindGroups.GetValueOrDefault(bgKind.seq) ?? []);

        CatPartsKind cheek = rig.ListedKinds.Single(k => k.catPartsKindType == KindType.Cheek);
        rig.TapKind(cheek.seq);
        rig.Host.Step();
        rig.ItemCells()[2].GetComponent<Button>()!.Press();
        rig.Host.Step();
        int worn = rig.Db.GetListCatPartsItem(cheek)[2].seq;
        Assert.Contains(rig.Db.GetListMainWearCatParts(false), l => l.catPartsItem.seq == worn);
    }

    // The items of a kind that the worn outfit holds (slot −2), and the ones the grid marks.
    private static List<int> Stored(MainScreenRig rig, KindType kind) =>
        rig.Db.GetListWearCatPartsWithCatSlotSeq(CatInfo.MAIN_CAT_SLOT_SEQ)
            .Where(l => l.catPartsItem.catPartsKind.catPartsKindType == kind).Select(l => l.catPartsItem.seq).Distinct().Order().ToList();

    /// <summary>
    /// Tool cells have no ItemContent and drop out at OfType. The result is sorted as Stored is,
    /// but duplicates stay, so an item marked in two cells would fail the comparison.
    /// </summary>
    private static List<int> Marked(MainScreenRig rig) =>
        rig.ItemCells().Select(c => c.GetComponent<ItemContent>()).OfType<ItemContent>()
            .Where(c => c.goWorn!.ActiveSelf).Select(c => c.catPartsItem!.seq).Order().ToList();

    private static void Show(MainScreenRig rig, KindType kind)
    {
        rig.TapKind(rig.ListedKinds.Single(k => k.catPartsKindType == kind).seq);
        rig.Host.Step();
    }

    // The n-th of the cells whose item is not worn yet (by the store), tapped.
    private static void TapItem(MainScreenRig rig, int index)
    {
        // Worn items are left out before counting, so the tap always puts on something new. If
        // only the third cell is worn, index 2 taps the fourth.
        List<int> worn = rig.Db.GetListWearCatPartsWithCatSlotSeq(CatInfo.MAIN_CAT_SLOT_SEQ).Select(l => l.catPartsItem.seq).ToList();
        rig.ItemCells().Where(c => c.GetComponent<ItemContent>() is { } cell && !worn.Contains(cell.catPartsItem!.seq))
            .ElementAt(index).GetComponent<Button>()!.Press();
        rig.Host.Step();
    }

    // Each step of a change, and after each the marks are those of the store.
    private static void Change(MainScreenRig rig, string change, KindType kind)
    {
        // The host step comes between the change and the comparison, so the marks are read after
        // the grid had a frame to follow.
        void Then(Action step)
        {
            step();
            rig.Host.Step();
            Assert.Equal(Stored(rig, kind), Marked(rig));
        }
        switch (change)
        {
            case "tap":
                Then(() => TapItem(rig, 2));
                break;
            case "tap twice": // a kind that allows several keeps both
                Then(() => TapItem(rig, 1));
                // The item just put on no longer counts. With five cells and none worn at first,
                // index 1 taps the second cell and index 3 then taps the fifth.
                Then(() => TapItem(rig, 3));
                break;
            case "trash kind":
                Then(() => TapItem(rig, 1));
                Then(rig.Main.TrashSelectedKind);
                break;
            case "bin":
                Then(() => TapItem(rig, 1));
                // Single requires exactly one group of this kind on the cat, so this case suits
                // only kinds worn one at a time.
                Then(() => rig.Main.cat!.TrashCat(rig.Main.cat.hashtableCatPartsKindGroups[(int)kind].Values.Single()[0].GetComponent<CatParts>()!));
                break;
            case "reset":
                Then(() => TapItem(rig, 3));
                Then(rig.Main.InitializationMain);
                break;
            case "slot":
                Then(() => TapItem(rig, 1));
                // Saved between the two taps, so loading brings back the first tapped item, which
                // differs from both the second one and the starting outfit.
                rig.Main.SaveCatSlot();
                Then(() => TapItem(rig, 3));
                Then(rig.Main.LoadCatSlot);
                break;
            case "set": // a cat body takes the face off and brings its own
                Show(rig, KindType.Cat);
                // Not compared at once: the grid still lists cat bodies here, while Then checks
                // the marks of the kind under test. The comparison waits until that kind is shown
                // again.
                TapItem(rig, 5);
                Then(() => Show(rig, kind));
                break;
            default:
                // A mistyped change name in the test data fails here instead of passing with
                // nothing changed.
                throw new ArgumentException(change);
        }
    }

    [Theory]
    [InlineData("tap", KindType.Hat)]
    [InlineData("tap", KindType.Bg)]
    [InlineData("tap", KindType.Text)]
    [InlineData("tap twice", KindType.Front)]
    [InlineData("trash kind", KindType.Hat)]
    [InlineData("bin", KindType.Glasses)]
    [InlineData("reset", KindType.Eye)]
    [InlineData("reset", KindType.Bg)]
    [InlineData("slot", KindType.Mouth)]
    [InlineData("set", KindType.Eye)]
    public void TheGridMarksTheWornItemsOfItsKindAfterEveryChange(string change, KindType kind)
    {
        using var rig = new MainScreenRig();
        // At the start: the second kind, the cat bodies, with the worn one marked.
        Assert.Equal(Stored(rig, KindType.Cat), Marked(rig));
        Assert.Single(Marked(rig));
        Show(rig, kind);
        // Taken before the change, since the checks at the end need it to show that the outfit
        // really moved.
        List<int> before = Stored(rig, kind);
        Assert.Equal(before, Marked(rig));

        Change(rig, change, kind);

        List<int> after = Stored(rig, kind);
        Assert.Equal(after, Marked(rig));
        // The change did change what is worn (a reset puts the initial outfit back, as before).
        bool isTakenOff = change is "trash kind" or "bin";
        // Holds in both directions: the two removals must leave nothing worn, and every other
        // change must leave at least one item.
        Assert.Equal(isTakenOff, after.Count == 0);
        // The condition covers the whole "or", so removals and resets must end empty or equal to
        // the start, and the rest must differ. A tap that left the same hat on would fail here,
        // though the marks agreed with the store.
        Assert.True(isTakenOff || change == "reset" ? after.Count == 0 || after.SequenceEqual(before) : !after.SequenceEqual(before),
            $"{change} on {kind}: {string.Join(",", before)} worn before, {string.Join(",", after)} after");
    }

    [Fact]
    public void TheTextKindsToolCellsAndTheSpecialKindsGiftsAreNeverMarked()
    {
        using var rig = new MainScreenRig();
        Show(rig, KindType.Text);
        rig.ItemCells()[1].GetComponent<Button>()!.Press(); // one more overlay text
        rig.Host.Step();
        Assert.Empty(Marked(rig));
        Assert.All(rig.ItemCells().Take(2), c => Assert.Null(c.GetComponent<ItemContent>()));

        Show(rig, KindType.Special);
        // Without any cells the check for no marks would pass for the wrong reason.
        Assert.NotEmpty(rig.ItemCells());
        Assert.Empty(Marked(rig));
    }
}
