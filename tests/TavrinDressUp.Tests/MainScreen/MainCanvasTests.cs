/*
 * Drives the main screen in a headless run and checks its opening state, sliding panel, trash and
 * reset tools, review request and head sway. Each test builds its own MainScreenRig, which clears
 * the static UIInfo and CatInfo and passes the start screen, so a preference that must count at
 * start-up goes in through the rig's constructor. The test then calls a tool on MainCanvas, steps
 * the host where frames must pass, and reads back the stage, store, alerts or preferences. That
 * static state is why the class joins a shared collection, whose tests do not run side by side.
 */
using TavrinDressUp.Catalog;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Shell;
using TavrinDressUp.Tests.Support;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Tests.MainScreen;

/// <summary>The main screen as a real run sets it up, and the tools of its menus.</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class MainCanvasTests
{
    [Fact]
    public void TheScreenStartsOnTheSecondListedKindWithItsItemsAndTheTravelsMeasured()
    {
        using var rig = new MainScreenRig();
        CatPartsKind second = rig.ListedKinds[1];
        Assert.Equal(second.seq, rig.Main.selectedCatPartsKind!.seq);
        // The selected cell carries spKindIconP and an unselected one spKindIconN, so the pair
        // shows that the highlight is on the second kind and not on the first.
        Assert.Same(second.spKindIconP, rig.Cell(second.seq).image!.Sprite);
        Assert.Same(rig.ListedKinds[0].spKindIconN, rig.Cell(rig.ListedKinds[0].seq).image!.Sprite);
        Assert.Equal(rig.Db.GetListCatPartsItem(second).Count, rig.ItemCells().Count);
        // Its cells are the first listed kinds, in order, and it scrolls as far as a cell for every one.
        Assert.Equal(rig.ListedKinds.Select(k => k.seq).Take(rig.Kinds.Cells.Count), rig.Kinds.Cells.Select(c => c.catPartsKind!.seq));
        // A row of n cells has n - 1 gaps, hence the one spacing taken off: three kinds give 48 +
        // 3 cells + 2 spacings.
        Assert.Equal(48 + rig.ListedKinds.Count * (Layout.MainScreenLayouts.KIND_CELL_SIZE + Layout.MainScreenLayouts.KIND_SPACING) - Layout.MainScreenLayouts.KIND_SPACING,
            rig.Kinds.GameObject.GetComponent<TavrinDressUp.Engine.UI.RectTransform>()!.Size.X, 2);
        Assert.True(UIInfo.bottomMoveY > 0);
        Assert.True(UIInfo.trashMoveY > 0);
        Assert.Equal(UIInfo.worldSpaceCanvasScale * 300, UIInfo.catMoveY, 4);
    }

    [Fact]
    public void ClosingAndOpeningThePanelSwapsTheMenusOnlyWhenAllThreeHaveArrived()
    {
        using var rig = new MainScreenRig();
        rig.Main.ToggleBottom();
        rig.Host.Step();
        // The open flag turns at once, while the menus wait for the moving parts.
        Assert.False(UIInfo.isBottomOpen);
        Assert.True(rig.Main.goRightOpenMenu!.ActiveSelf);
        Assert.True(rig.Host.RunUntil(() => rig.Main.goRightCloseMenu!.ActiveSelf, 300));
        Assert.False(rig.Main.goRightOpenMenu.ActiveSelf);
        Assert.True(UIInfo.isEndCatAnim && UIInfo.isEndBottomAnim && UIInfo.isEndTrashAnim);
        // Exact equality: the glide must finish on endPosition itself, not merely near it.
        Assert.Equal(rig.Main.cat!.endPosition, rig.Main.cat.GameObject.Position);

        rig.Main.ToggleBottom();
        Assert.True(rig.Host.RunUntil(() => rig.Main.goRightOpenMenu.ActiveSelf, 300));
        Assert.False(rig.Main.goRightCloseMenu!.ActiveSelf);
        Assert.Equal(rig.Main.cat.startPosition, rig.Main.cat.GameObject.Position);
    }

    [Fact]
    public void FullScreenPutsThePanelAndTheBinAwayAtOnceWhileTheCatGlides()
    {
        using var rig = new MainScreenRig();
        rig.Main.FullScreenBottom();
        // Read before any step, so the panel and the bin must have jumped inside the call itself.
        Assert.Equal(rig.Main.bottom!.endPosition.Y, rig.Main.bottom.GameObject.GetComponent<TavrinDressUp.Engine.UI.RectTransform>()!.AnchoredPosition.Y, 3);
        Assert.Equal(rig.Main.trash!.endPosition, rig.Main.trash.GameObject.Position);
        rig.Host.Step();
        // One frame later the cat is still on its way; had it jumped too, this would fail.
        Assert.NotEqual(rig.Main.cat!.endPosition, rig.Main.cat.GameObject.Position);
        Assert.True(rig.Host.RunUntil(() => rig.Main.goRightCloseMenu!.ActiveSelf, 300));
        Assert.Equal(rig.Main.cat.endPosition, rig.Main.cat.GameObject.Position);
    }

    [Theory]
    [InlineData(KindType.Bg, true)]
    [InlineData(KindType.Cat, true)]
    [InlineData(KindType.Cheek, false)]
    public void TrashingTheSelectedKindRefusesTheKindsThatMustStay(KindType kind, bool isRefused)
    {
        using var rig = new MainScreenRig();
        rig.Kinds.SelectKind(rig.ListedKinds.Single(k => k.catPartsKindType == kind), 0);
        // Puts an item of the kind on first, so that an empty group afterwards shows that the
        // trash removed something.
        rig.Main.cat!.AddCatParts(rig.Db.GetListCatPartsItem(rig.Main.selectedCatPartsKind!)[0]);
        rig.Host.Step();
        rig.Main.TrashSelectedKind();
        rig.Host.Step();
        if (isRefused)
        {
            Assert.Equal([rig.Text("Texts.ItemNoDelete")], rig.Alerts());
            // A background may hang on bg instead of the cat, so both tables are searched; bg may
            // have no entry for the kind, which counts as empty.
            Assert.NotEmpty(rig.Main.cat.hashtableCatPartsKindGroups[(int)kind].Concat(rig.Main.bg!.hashtableCatPartsKindGroups.GetValueOrDefault((int)kind) ?? []));
        }
        else
        {
            Assert.Empty(rig.Alerts());
            Assert.Empty(rig.Main.cat.hashtableCatPartsKindGroups[(int)kind]);
        }
    }

    [Fact]
    public void TrashingTheTextKindAlsoTakesOffTheOverlayTexts()
    {
        using var rig = new MainScreenRig();
        CatPartsKind text = rig.ListedKinds.Single(k => k.catPartsKindType == KindType.Text);
        rig.Kinds.SelectKind(text, 0);
        // The overlay text is worn under a kind of its own, OverlayText, although Text is the kind
        // selected for the trash.
        rig.Main.cat!.AddCatParts(CatInfo.catPartsItemOverlayText!);
        rig.Host.Step();
        Assert.NotEmpty(rig.Main.cat.hashtableCatPartsKindGroups[(int)KindType.OverlayText]);
        rig.Main.TrashSelectedKind();
        rig.Host.Step();
        Assert.Empty(rig.Main.cat.hashtableCatPartsKindGroups[(int)KindType.OverlayText]);
        Assert.Empty(rig.Main.cat.hashtableCatPartsKindGroups[(int)KindType.Text]);
    }

    [Fact]
    public void ResetAsksFirstThenDressesTheCatInTheInitialOutfit()
    {
        using var rig = new MainScreenRig();
        List<int> initial = Worn(rig);
        CatPartsKind cheek = rig.ListedKinds.Single(k => k.catPartsKindType == KindType.Cheek);
        rig.Main.cat!.AddCatParts(rig.Db.GetListCatPartsItem(cheek)[1]);
        rig.Host.Step();
        // Makes sure the outfit really changed, or the final comparison would pass without any
        // reset.
        Assert.NotEqual(initial, Worn(rig));

        rig.Main.ShowAlertViewInitializationMain();
        rig.Host.Step();
        Assert.Equal([rig.Text("Texts.CatInitialize")], rig.Alerts());
        rig.Host.Runtime.FindBehaviours<AlertViewController>().Single().OnPressOKButton();
        rig.Host.Step();
        Assert.Equal(initial, Worn(rig));
    }

    /// <summary>
    /// Packs each stored row into one number, item seq * 100 + row seq, so item 12 with row 5 gives
    /// 1205; this stays unique while row seqs are below 100. Sorting makes the order of the rows
    /// irrelevant.
    /// </summary>
    private static List<int> Worn(MainScreenRig rig) =>
        rig.Db.GetListMainWearCatParts(false).Select(l => l.catPartsItem.seq * 100 + l.seq).Order().ToList();

    /// <summary>Opening n (1-based) → whether it asks; the count stops at 10 and the 10th ask is the last.</summary>
    [Fact]
    public void TheReviewIsAskedOnTheSecondFifthAndTenthOpeningAndNeverAfter()
    {
        using var rig = new MainScreenRig();
        // The run itself was the first opening.
        Assert.Equal(1, rig.Prefs.GetInt(MainCanvas.APP_OPEN_COUNT));
        var asked = new List<int>();
        for (int opening = 2; opening <= 12; opening++)
        {
            rig.Main.RequestReviewIfDue();
            if (rig.Alerts().Count > 0)
            {
                asked.Add(opening);
                Assert.Equal([rig.Text("Texts.RequestReviewGooglePlay")], rig.Alerts());
                // Clears the question so that the next opening's alert count is its own.
                rig.CloseAlerts();
            }
        }
        Assert.Equal([2, 5, 10], asked);
        // Openings 11 and 12 leave the count at 10, and the tenth question has set the flag
        // although nobody pressed OK.
        Assert.Equal(10, rig.Prefs.GetInt(MainCanvas.APP_OPEN_COUNT));
        Assert.Equal(1, rig.Prefs.GetInt(MainCanvas.IS_WRITE_REVIEW));
    }

    /// <summary>
    /// With int.MaxValue, adding one before looking at the cap would overflow to a negative count;
    /// 11 must be brought back down to 10.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(10)]
    [InlineData(11)]
    public void AnOpeningCountAtOrPastItsCapStaysAtTheCapWithoutAsking(int stored)
    {
        using var rig = new MainScreenRig(p => p.SetInt(MainCanvas.APP_OPEN_COUNT, stored));
        Assert.Equal(10, rig.Prefs.GetInt(MainCanvas.APP_OPEN_COUNT));
        Assert.Empty(rig.Alerts());
    }

    [Fact]
    public void AcceptingTheReviewStopsEveryLaterRequest()
    {
        // With 1 stored, the rig's own start is the second opening, which asks.
        using var rig = new MainScreenRig(p => p.SetInt(MainCanvas.APP_OPEN_COUNT, 1));
        Assert.Single(rig.Alerts());
        string? opened = null;
        // Replaces the opener with one that records the address and reports success, so no browser
        // starts.
        rig.Host.Runtime.Services.Set(new TavrinDressUp.Platform.AddressOpener(a => { opened = a; return true; }));
        rig.Host.Runtime.FindBehaviours<AlertViewController>().Single().OnPressOKButton();
        rig.Host.Step(3);
        Assert.Equal(GameManager.Instance!.dressUpSettings.reviewUrl, opened);
        Assert.Equal(1, rig.Prefs.GetInt(MainCanvas.IS_WRITE_REVIEW));
        // From 4 the next opening would be the fifth and would ask; the count staying at 4 shows
        // that the request ends before counting once the flag is set.
        rig.Prefs.SetInt(MainCanvas.APP_OPEN_COUNT, 4);
        rig.Main.RequestReviewIfDue();
        Assert.Empty(rig.Alerts());
        Assert.Equal(4, rig.Prefs.GetInt(MainCanvas.APP_OPEN_COUNT));
    }

    // The sway used to start only after the first picture or GIF was saved, so at first the
    // setting seemed to do nothing.
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void TheHeadSwaysFromTheScreensOpeningAsTheSettingSays(int setting, bool isSwaying)
    {
        using var rig = new MainScreenRig(prefs => prefs.SetInt(TavrinDressUp.Stage.CatPartsView.SETTING_CAT_PARTS_ANIM, setting));
        TavrinDressUp.Stage.CatPartsView head = rig.Host.Runtime.FindBehaviours<TavrinDressUp.Stage.CatPartsView>().Single(v => v.isPivot);
        // Collects the distinct angles over 30 frames: a swaying head gives many, a still one
        // gives just 0.
        var turns = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            rig.Host.Step();
            turns.Add(head.GameObject.LocalRotation);
        }
        // The start flag is set under both settings; only isOnCatPartsAnim follows the preference.
        Assert.True(head.startRotateAnim);
        Assert.Equal(isSwaying, head.isOnCatPartsAnim);
        Assert.Equal(isSwaying, turns.Count > 10);
        if (!isSwaying)
        {
            Assert.Equal([0f], turns);
        }
    }

    // With the sway running from the start, a switch that waited for the next capture would
    // seem to do nothing again.
    [Fact]
    public void SwitchingTheSwayInTheSettingsTakesEffectAtOnce()
    {
        using var rig = new MainScreenRig();
        TavrinDressUp.Stage.CatPartsView head = rig.Host.Runtime.FindBehaviours<TavrinDressUp.Stage.CatPartsView>().Single(v => v.isPivot);
        rig.Host.Step(10);
        // No preference was set, so this also shows that the sway is on by default.
        Assert.NotEqual(0f, head.GameObject.LocalRotation);
        // Only the preference is written and the screen is not told, so the view has to notice the
        // change by itself within ten frames.
        rig.Prefs.SetInt(TavrinDressUp.Stage.CatPartsView.SETTING_CAT_PARTS_ANIM, 0);
        rig.Host.Step(10);
        // The head must return upright, not freeze at the angle it had.
        Assert.Equal(0f, head.GameObject.LocalRotation);
        rig.Prefs.SetInt(TavrinDressUp.Stage.CatPartsView.SETTING_CAT_PARTS_ANIM, 1);
        rig.Host.Step(10);
        Assert.NotEqual(0f, head.GameObject.LocalRotation);
    }
}
