/*
 * Drives the slot strip of a real main screen and checks its three cards against the rows in the
 * database. Most tests open the strip with OpenStrip, act through the methods of rig.Main or a
 * card, step the host, and then read the cards, the alerts, the notes or the stored rows. Slots
 * are numbered through the pages, three to a page, and the outfit on the stage is stored beside
 * them under CatInfo.MAIN_CAT_SLOT_SEQ. Saving, wearing and deleting can therefore all be judged
 * by comparing Rows of two slot numbers.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Layout;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;
using TavrinDressUp.Tests.Support;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Tests.MainScreen;

/// <summary>The slot strip on the real main screen: pages, selection, and saving, wearing and deleting outfits.</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class CatSlotTests
{
    /// <summary>
    /// The same three card objects serve every page and only their catSlotSeq changes, so the list
    /// is in screen order whichever page is open.
    /// </summary>
    private static CatSlot[] Slots(MainScreenRig rig) => [rig.Main.catSlot1!, rig.Main.catSlot2!, rig.Main.catSlot3!];

    private static TextInputField PageInput(MainScreenRig rig) => rig.Main.goCatSlotPageInputField!.GetComponent<TextInputField>()!;

    /// <summary>
    /// Hands over a rig with the strip already open and two steps run. The caller owns it and must
    /// dispose of it, hence the using in each test.
    /// </summary>
    private static MainScreenRig OpenStrip()
    {
        var rig = new MainScreenRig();
        rig.Main.ShowCatSlotLayer(true);
        rig.Host.Step(2);
        return rig;
    }

    // Stored rows of a slot, in a form two outfits can be compared by.
    private static List<string> Rows(MainScreenRig rig, int seq) =>
        rig.Db.GetListWearCatPartsWithCatSlotSeq(seq)
            .Select(l => $"{l.catPartsItem.seq}/{l.seq}/{l.catPartsGroup}/{l.initPositionX:0.###}/{l.initPositionY:0.###}")
            .Order().ToList();

    /// <summary>
    /// Puts an item straight on the cat without going through the item grid, then steps once. The
    /// index counts within the kind's items as the database lists them. Single throws if the kind
    /// is missing from the listed kinds or is there twice.
    /// </summary>
    private static void Wear(MainScreenRig rig, KindType kind, int index)
    {
        CatPartsKind k = rig.ListedKinds.Single(x => x.catPartsKindType == kind);
        rig.Main.cat!.AddCatParts(rig.Db.GetListCatPartsItem(k)[index]);
        rig.Host.Step();
    }

    [Fact]
    public void TheStripStartsOnPageOneWithSlotOneSelectedAndEveryCardEmpty()
    {
        using MainScreenRig rig = OpenStrip();
        Assert.Equal("1", PageInput(rig).Text);
        Assert.Equal(1, rig.Main.selectedCatSlotSeq);
        Assert.Equal([1, 2, 3], Slots(rig).Select(s => s.catSlotSeq));
        Assert.Equal(["1", "2", "3"], Slots(rig).Select(s => s.textCatSlotNumber!.Text));
        Assert.Equal([true, false, false], Slots(rig).Select(s => s.isSelected));
        Assert.All(Slots(rig), s => Assert.True(s.isEmpty() && s.goCatSlotEmpty!.ActiveSelf && !s.goCatSlotCat!.ActiveSelf));
        // The selected card is told from the others by its background, so slot one must be showing
        // the very sprite kept in slotBgS.
        Assert.Same(rig.Main.catSlot1!.slotBgS, rig.Main.catSlot1.imageSlotBg!.Sprite);
        // The strip replaces the main layer while it is open.
        Assert.False(rig.Main.goMainLayer!.ActiveSelf);
    }

    /// <summary>Typed page → the page shown and what the input reads then; text that is no number changes nothing.</summary>
    [Theory]
    [InlineData("2", 2, "2")]
    [InlineData("12", 12, "12")]
    [InlineData("999", 999, "999")]
    [InlineData("0", 1, "1")]
    [InlineData("-5", 1, "1")]
    [InlineData("1000", 999, "999")]
    [InlineData("2147483647", 999, "999")]
    [InlineData("abc", 1, "abc")]
    [InlineData("", 1, "")]
    public void ATypedPageIsKeptBetweenTheFirstAndTheLast(string typed, int page, string reads)
    {
        using MainScreenRig rig = OpenStrip();
        // The field's text is set apart from the call, because InputCatSlotPage gets the typed
        // text as an argument and is expected to write back to the field only when it read a
        // number. So "0" ends up reading "1", while "abc" stays as typed.
        PageInput(rig).Text = typed;
        rig.Main.InputCatSlotPage(typed);
        rig.Host.Step();
        // The first slot of a page follows from three slots to a page: page 1 gives 1, page 12
        // gives 34 and page 999 gives 2995.
        int first = page * 3 - 2;
        Assert.Equal([first, first + 1, first + 2], Slots(rig).Select(s => s.catSlotSeq));
        Assert.Equal(first.ToString(), rig.Main.catSlot1!.textCatSlotNumber!.Text);
        Assert.Equal(reads, PageInput(rig).Text);
    }

    [Fact]
    public void APageTypedOverTheSelectedNumberShowsFourDigitSlotsInsideTheirBadges()
    {
        using MainScreenRig rig = OpenStrip();
        // This test goes through mouse and keyboard instead of calling InputCatSlotPage, so focus,
        // caret, selection and the Enter key are covered too.
        TextInputField field = PageInput(rig);
        RectTransform fieldRect = field.GameObject.GetComponent<RectTransform>()!;
        Vector3 middle = fieldRect.GameObject.Position;
        // A click just right of the "1" puts the caret after it.
        rig.Host.Tap(middle.X + 14, middle.Y);
        Assert.True(field.IsFocused);
        Assert.Equal(1, field.CaretPosition);
        // Ctrl+A selects the "1", and the first Backspace is enough to remove it. The further ones
        // meet an empty field and must do no harm, which the exact "334" below confirms.
        rig.Host.PressKeyWith(Keys.LeftControl, Keys.A);
        for (int i = 0; i < 4; i++)
        {
            rig.Host.PressKey(Keys.Back);
        }
        // Page 334 begins at 334 * 3 - 2 = 1000 and is the first on which each slot number has
        // four digits; page 333 still ends at 999.
        rig.Host.Type("334");
        rig.Host.PressKey(Keys.Enter);
        rig.Host.Step();

        Assert.Equal("334", field.Text);
        Assert.Equal(["1000", "1001", "1002"], Slots(rig).Select(s => s.textCatSlotNumber!.Text));
        // At the size of every slot number, in a badge grown to hold it, clear of the delete mark.
        AssertNumbersInsideTheirBadges(rig);
        // Back on a page of short numbers, the badges are round again.
        rig.Main.InputCatSlotPage("1");
        rig.Host.Step();
        AssertNumbersInsideTheirBadges(rig);
        Assert.All(Slots(rig), s => Assert.Equal(SlotLayouts.SLOT_BADGE_HEIGHT, s.goCatSlotNumber!.GetComponent<RectTransform>()!.Size.X));
    }

    /// <summary>
    /// Checks each card on the open page for three things: the number keeps its font size, it fits
    /// its badge with padding on both sides, and the badge ends before the delete mark begins. It
    /// can be called again after a page change, as nothing is kept between calls.
    /// </summary>
    private static void AssertNumbersInsideTheirBadges(MainScreenRig rig)
    {
        // The widths and corners below are results of the layout, so it has to run first, or they
        // could still belong to the previous page's numbers.
        rig.Host.Runtime.Ui.LayoutAll();
        foreach (CatSlot slot in Slots(rig))
        {
            UIText number = slot.textCatSlotNumber!;
            RectTransform badge = slot.goCatSlotNumber!.GetComponent<RectTransform>()!;
            RectTransform delete = slot.GameObject.FindChild("ButtonDelete")!.GetComponent<RectTransform>()!;
            Assert.Equal(SlotLayouts.SLOT_NUMBER_SIZE, number.FontSize);
            // Half a unit of slack keeps rounding in the text measurement from failing the test.
            Assert.True(number.PreferredWidth + 2 * SlotLayouts.SLOT_BADGE_PADDING <= badge.Size.X + 0.5f, $"{number.Text} is {number.PreferredWidth} wide in a badge {badge.Size.X} wide");
            // Compares the badge's right edge with the left edge of the delete mark.
            Assert.True(badge.GetWorldCorners()[2].X < delete.GetWorldCorners()[0].X, $"the badge of {number.Text} reaches the delete mark");
        }
    }

    [Fact]
    public void TheArrowsWrapBetweenTheFirstAndTheLastPage()
    {
        using MainScreenRig rig = OpenStrip();
        // Going back from page 1 lands on page 999, whose first slot is 2995; going forward from
        // there returns to page 1.
        rig.Main.PrevCatSlotPage();
        Assert.Equal([2995, 2996, 2997], Slots(rig).Select(s => s.catSlotSeq));
        Assert.Equal("999", PageInput(rig).Text);
        rig.Main.NextCatSlotPage();
        Assert.Equal([1, 2, 3], Slots(rig).Select(s => s.catSlotSeq));
        rig.Main.NextCatSlotPage();
        Assert.Equal([4, 5, 6], Slots(rig).Select(s => s.catSlotSeq));
        // The selection belongs to slot number 1 and not to the first card, so no card on page 2
        // is marked.
        Assert.All(Slots(rig), s => Assert.False(s.isSelected));
    }

    [Fact]
    public void SavingIntoASlotOfAnotherPageStoresItThereAndShowsItWhenThatPageIsBack()
    {
        using MainScreenRig rig = OpenStrip();
        // Adds a chosen item to the starting outfit, so the rows compared further down hold more
        // than the defaults.
        Wear(rig, KindType.Cheek, 1);
        rig.Main.SelectCatSlot(rig.Main.goCatSlotContent2!);
        Assert.Equal([false, true, false], Slots(rig).Select(s => s.isSelected));
        rig.Main.NextCatSlotPage();
        // The page is turned between selecting and saving on purpose: the outfit must go to the
        // selected slot 2, though cards 4 to 6 are the ones on screen.
        rig.Main.ShowAlertViewSaveCatSlot();
        rig.Host.Step();
        // An empty slot takes the outfit without asking, and no card of page 2 shows it.
        Assert.Empty(rig.Alerts());
        Assert.Equal(Rows(rig, CatInfo.MAIN_CAT_SLOT_SEQ), Rows(rig, 2));
        Assert.All(Slots(rig), s => Assert.True(s.isEmpty()));

        // Turning back must make the card read its slot again, since slot 2 was filled while
        // another page was shown.
        rig.Main.PrevCatSlotPage();
        rig.Host.Step();
        Assert.True(rig.Main.catSlot2!.isSelected);
        Assert.False(rig.Main.catSlot2.isEmpty());
        Assert.True(rig.Main.catSlot2.goCatSlotCat!.ActiveSelf);
        // Every stored layer but the overlay texts becomes one miniature picture.
        Assert.Equal(rig.Db.GetListWearCatPartsWithCatSlotSeq(2).Count, rig.Main.catSlot2.goCatSlotCat.Children.Count);
    }

    [Fact]
    public void AWornOutfitWithUnreadableRowsStillShowsTheWholeCatAndCanBeSavedIntoASlot()
    {
        // What the cat wore when the game last ended, damaged: positions that are no numbers,
        // a hat the catalog no longer has, and a body whose item it lacks.
        using var rig = new MainScreenRig(prepareData: data =>
        {
            // The damaged file has to lie in the data folder before the main screen starts,
            // because the cat is dressed from it during start-up. The test looks at the cat right
            // after the rig is built.
            string copy = Path.Combine(data, DBManager.FILE_NAME);
            File.Copy(ShippedDatabase.path, copy);
            // Without pooling, disposing the connection really closes the file, so no idle
            // connection holds it when the game opens it.
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={copy};Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            // The rows are written under slot -2. The first statement stores each layer of kind 2
            // under item 2999. The others give the eyes an X of 'abc', the mouth a NULL Y, the hat
            // 11001 two sound layers, item 24001 one layer, and kind 11 a second item, 11999,
            // which must not push the first one out.
            command.CommandText = "INSERT INTO TB_WEAR_CAT_PARTS SELECT 1, -2, 2, 2999, CAT_PARTS_SUB_ITEM_SEQ, '0', '0', '', 0, 1, 2 FROM TB_CAT_PARTS_SUB_ITEM WHERE CAT_PARTS_KIND_SEQ = 2; "
                + "INSERT INTO TB_WEAR_CAT_PARTS VALUES (2, -2, 3, 3001, 13, 'abc', '-9.5', '', 0, 1, 2), (3, -2, 4, 4001, 10, '0.25', NULL, '', 0, 1, 2), "
                + "(4, -2, 11, 11001, 4, '1.5', '-7', '', 0, 1, 2), (4, -2, 11, 11001, 31, '1.5', '-7', '', 0, 1, 2), "
                + "(5, -2, 24, 24001, 37, '0', '0', '', 0, 1, 2), (6, -2, 11, 11999, 4, '0', '0', '', 0, 1, 2)";
            command.ExecuteNonQuery();
        });
        Cat cat = rig.Main.cat!;
        foreach (KindType kind in new[] { KindType.Cat, KindType.Eye, KindType.Mouth, KindType.Hat })
        {
            // Each kind holds its worn items in a collection with one list of parts per item. A
            // count of exactly one shows that the kind was not lost and that the unknown hat added
            // nothing.
            Assert.True(cat.hashtableCatPartsKindGroups[(int)kind].Count == 1, $"the cat shows no {kind}");
        }
        // The body is drawn from five layers, and a missing item must not cost it any of them.
        Assert.Equal(5, cat.hashtableCatPartsKindGroups[(int)KindType.Cat].Values.Single().Count);
        (float X, float Y) Place(KindType kind) =>
            cat.hashtableCatPartsKindGroups[(int)kind].Values.Single().Select(p => p.GetComponent<CatParts>()!).Select(p => (p.positionX, p.positionY)).First();
        // Each coordinate is judged by itself. The hat keeps both of its stored numbers, while the
        // eyes keep their readable -9.5 and fall back only for X.
        Assert.Equal((1.5f, -7f), Place(KindType.Hat));
        Assert.Equal((0f, -9.5f), Place(KindType.Eye)); // the eyes' default X
        Assert.Equal((0.25f, -10.56f), Place(KindType.Mouth)); // the mouth's default Y

        rig.Main.ShowCatSlotLayer(true);
        rig.Host.Step(2);
        rig.Main.ShowAlertViewSaveCatSlot();
        rig.Host.Step();

        Assert.Empty(rig.Alerts());
        Assert.Equal(Rows(rig, CatInfo.MAIN_CAT_SLOT_SEQ), Rows(rig, 1));
        // The saved slot holds 2001 where 2999 was stored and has no trace of 11999, so the
        // repaired outfit is what gets copied.
        Assert.Equal([2001, 3001, 4001, 11001, 24001], rig.Db.GetListWearCatPartsWithCatSlotSeq(1).Select(l => l.catPartsItem.seq).Distinct().Order());
        Assert.True(rig.Main.catSlot1!.goCatSlotCat!.ActiveSelf);
    }

    [Fact]
    public void SavingOverAFilledSlotAsksAndThenReplacesItsRowsWithTheCatsAndTheBackgrounds()
    {
        using MainScreenRig rig = OpenStrip();
        // Slot 1 is empty here, so the first save goes through unasked and leaves rows to be
        // overwritten.
        rig.Main.ShowAlertViewSaveCatSlot();
        List<string> first = Rows(rig, 1);
        Wear(rig, KindType.Cheek, 1);
        CatPartsKind bgKind = rig.ListedKinds.Single(k => k.catPartsKindType == KindType.Bg);
        // The background is worn through rig.Main.bg and not through the cat, so a save that read
        // only the cat would miss it. The last assertion looks for this item.
        rig.Main.bg!.AddCatParts(rig.Db.GetListCatPartsItem(bgKind)[1]);
        rig.Host.Step();

        rig.Main.ShowAlertViewSaveCatSlot();
        rig.Host.Step();
        Assert.Equal([rig.Text("Texts.CatSlotReallySave")], rig.Alerts());
        // While the question is open the slot must still hold its old rows; only the OK button
        // replaces them.
        Assert.Equal(first, Rows(rig, 1));
        rig.Host.Runtime.FindBehaviours<AlertViewController>().Single().OnPressOKButton();
        rig.Host.Step();
        Assert.Equal(Rows(rig, CatInfo.MAIN_CAT_SLOT_SEQ), Rows(rig, 1));
        Assert.Contains(rig.Db.GetListWearCatPartsWithCatSlotSeq(1), l => l.catPartsItem.seq == rig.Db.GetListCatPartsItem(bgKind)[1].seq);
    }

    [Fact]
    public void WearingASlotPutsItsOutfitOnTheStageAndAnEmptySlotDoesNothing()
    {
        using MainScreenRig rig = OpenStrip();
        Wear(rig, KindType.Cheek, 1);
        // Saves into the selected slot 1 directly, not by way of the method that may ask first.
        rig.Main.SaveCatSlot();
        List<string> saved = Rows(rig, 1);
        // Resets the stage so that it differs from slot 1. Without the check below, wearing the
        // slot later could pass without having changed anything.
        rig.Main.InitializationMain();
        rig.Host.Step();
        Assert.NotEqual(saved, Rows(rig, CatInfo.MAIN_CAT_SLOT_SEQ));

        // Slot 3 has never been filled, so loading it must neither ask nor bring the saved outfit
        // back.
        rig.Main.SelectCatSlot(rig.Main.goCatSlotContent3!);
        rig.Main.LoadCatSlot();
        rig.Host.Step();
        Assert.Empty(rig.Alerts());
        Assert.NotEqual(saved, Rows(rig, CatInfo.MAIN_CAT_SLOT_SEQ));

        rig.Main.SelectCatSlot(rig.Main.goCatSlotContent1!);
        rig.Main.LoadCatSlot();
        rig.Host.Step(2);
        Assert.Equal(saved, Rows(rig, CatInfo.MAIN_CAT_SLOT_SEQ));
        int cheek = (int)KindType.Cheek;
        // Equal rows prove only the store; this shows that the cheek is on the cat itself as well.
        Assert.NotEmpty(rig.Main.cat!.hashtableCatPartsKindGroups[cheek]);
    }

    [Fact]
    public void DeletingOneAsksAndDeletingAllKeepsTheWornOutfit()
    {
        using MainScreenRig rig = OpenStrip();
        List<string> worn = Rows(rig, CatInfo.MAIN_CAT_SLOT_SEQ);
        foreach (GameObject card in new[] { rig.Main.goCatSlotContent1!, rig.Main.goCatSlotContent2! })
        {
            rig.Main.SelectCatSlot(card);
            rig.Main.SaveCatSlot();
        }
        // One outfit goes into the last slot of the last page, so that deleting all is shown to
        // reach slots that no card is displaying.
        rig.Main.InputCatSlotPage("999");
        rig.Main.SelectCatSlot(rig.Main.goCatSlotContent3!);
        rig.Main.SaveCatSlot();
        Assert.NotEmpty(Rows(rig, 2997));
        rig.Main.InputCatSlotPage("1");

        // The card deletes its own slot 2, although the selected slot is 2997 on another page. The
        // selection must stay where it is, as checked after the answer.
        rig.Main.catSlot2!.DeleteCatSlot();
        rig.Host.Step();
        Assert.Equal([rig.Text("Texts.CatSlotDelete")], rig.Alerts());
        rig.Host.Runtime.FindBehaviours<AlertViewController>().Single().OnPressOKButton();
        rig.Host.Step();
        Assert.Empty(Rows(rig, 2));
        Assert.True(rig.Main.catSlot2.isEmpty() && rig.Main.catSlot2.goCatSlotEmpty!.ActiveSelf);
        Assert.False(rig.Main.catSlot1!.isEmpty());
        Assert.Equal(2997, rig.Main.selectedCatSlotSeq);

        rig.Main.ShowAlertViewDeleteAllCatSlot();
        rig.Host.Step();
        Assert.Equal([rig.Text("Texts.ItemAllDelete")], rig.Alerts());
        rig.Host.Runtime.FindBehaviours<AlertViewController>().Single().OnPressOKButton();
        rig.Host.Step();
        Assert.Empty(Rows(rig, 1));
        Assert.Empty(Rows(rig, 2997));
        Assert.True(rig.Main.catSlot1.isEmpty());
        // The worn outfit lies in the same store under its own slot number, so deleting all has to
        // pass it over.
        Assert.Equal(worn, Rows(rig, CatInfo.MAIN_CAT_SLOT_SEQ));
    }

    [Fact]
    public void ASlotOfOnlyOverlayTextsIsNeitherEmptyNorDrawn()
    {
        using MainScreenRig rig = OpenStrip();
        rig.Main.cat!.AddCatParts(CatInfo.catPartsItemOverlayText!);
        rig.Host.Step();
        // Takes the row that wearing the overlay text has just stored, as a ready-made entry to
        // build a slot from.
        CatPartsSubItem text = rig.Db.GetListWearCatPartsWithCatSlotSeq(CatInfo.MAIN_CAT_SLOT_SEQ)
            .Single(l => l.catPartsItem.catPartsKind.catPartsKindType == KindType.OverlayText);
        // Writes just this one row to slot 3, past the usual save, which would copy the whole
        // outfit into the selected slot. The card does not take part in this write, so it is told
        // to refresh.
        rig.Db.SaveCatPartsWithList([text], 3);
        rig.Main.catSlot3!.RefreshCatSlot();
        // Emptiness goes by the stored rows and not by the pictures: one row is enough to hide the
        // empty sign, even when the miniature has nothing to draw.
        Assert.False(rig.Main.catSlot3.isEmpty());
        Assert.False(rig.Main.catSlot3.goCatSlotEmpty!.ActiveSelf);
        Assert.Empty(rig.Main.catSlot3.goCatSlotCat!.Children);
    }

    [Fact]
    public void AMiniaturePartIsTheStagePictureAtTheCardsScaleHungFromTheStagesTopEdge()
    {
        using MainScreenRig rig = OpenStrip();
        rig.Main.SaveCatSlot();
        rig.Host.Step(2);
        CatSlotCat miniature = rig.Main.catSlot1!.catSlotCat!;
        // One ratio, card width over canvas width, serves both axes, so the miniature keeps the
        // stage's proportions.
        float r = rig.Main.catSlot1.rtCatSlotCat!.Rect.Width / UIInfo.canvasWidth;
        Assert.Equal(r, miniature.resizeRatioY, 5);
        foreach (GameObject part in miniature.GameObject.Children)
        {
            CatParts parts = part.GetComponent<CatParts>()!;
            RectTransform rect = part.GetComponent<RectTransform>()!;
            Assert.Equal(parts.sp!.PixelSize.X * r, rect.SizeDelta.X, 3);
            // Stage positions are multiplied by 100 to get canvas units and then by the ratio: at
            // a ratio of 0.2 a Y of -7 becomes -140. The background ignores its stored Y and hangs
            // half its own height below the top edge, so one 200 high sits at -100.
            float y = parts.catPartsKindType == KindType.Bg ? -0.5f * rect.SizeDelta.Y : parts.positionY * 100 * r;
            Assert.Equal(parts.positionX * 100 * r, rect.AnchoredPosition.X, 3);
            Assert.Equal(y, rect.AnchoredPosition.Y, 3);
        }
        // The background first, so everything else lies over it.
        Assert.Equal(KindType.Bg, miniature.GameObject.Children[0].GetComponent<CatParts>()!.catPartsKindType);
    }

    /// <summary>
    /// Messages of the notes still alive. Destroyed ones are filtered out, so a note that has been
    /// replaced is not counted beside its successor.
    /// </summary>
    private static List<string> Notes(MainScreenRig rig) =>
        rig.Host.Runtime.FindBehaviours<ToastViewController>().Where(t => !t.GameObject.IsDestroyed).Select(t => t.Message).ToList();

    /// <summary>
    /// Builds the expected note from the game's own text with the slot number filled in, so the
    /// test does not depend on the wording.
    /// </summary>
    private static string Note(MainScreenRig rig, string key, int slot) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, rig.Text(key), slot);

    [Fact]
    public void SavingSaysWhereTheOutfitWentAndWearingAnEmptySlotSaysItIsEmpty()
    {
        using MainScreenRig rig = OpenStrip();
        rig.Main.SelectCatSlot(rig.Main.goCatSlotContent2!);
        rig.Main.ShowAlertViewSaveCatSlot();
        rig.Host.Step();
        Assert.Equal([Note(rig, "Texts.SlotSaved", 2)], Notes(rig));
        Assert.Empty(rig.Alerts());

        // Saved over, once the player said yes: the note comes after the answer, not before.
        rig.Main.ShowAlertViewSaveCatSlot();
        rig.Host.Step();
        Assert.Equal([rig.Text("Texts.CatSlotReallySave")], rig.Alerts());
        rig.Host.Runtime.FindBehaviours<AlertViewController>().Single().OnPressCancelButton();
        // Waits until the first note has run out, so that the note found after OK must be a new
        // one.
        rig.Host.RunSeconds(ToastViewController.LIFE_SECONDS + 0.1f);
        Assert.Empty(Notes(rig));
        rig.Main.ShowAlertViewSaveCatSlot();
        rig.Host.Runtime.FindBehaviours<AlertViewController>().Single().OnPressOKButton();
        rig.Host.Step();
        Assert.Equal([Note(rig, "Texts.SlotSaved", 2)], Notes(rig));

        List<string> worn = Rows(rig, CatInfo.MAIN_CAT_SLOT_SEQ);
        rig.Main.SelectCatSlot(rig.Main.goCatSlotContent3!);
        rig.Main.LoadCatSlot();
        rig.Host.Step();
        // One note at a time: the newer takes the older's place.
        Assert.Equal([Note(rig, "Texts.SlotEmpty", 3)], Notes(rig));
        // Loading the empty slot gives a note and leaves the worn outfit as it was.
        Assert.Equal(worn, Rows(rig, CatInfo.MAIN_CAT_SLOT_SEQ));
        Assert.Empty(rig.Alerts());
    }

    [Fact]
    public void OnlyACardWithAnOutfitShowsItsDeleteMark()
    {
        using MainScreenRig rig = OpenStrip();
        // Asks for the mark's state within its parents, so a mark that is switched on under a
        // hidden parent counts as hidden.
        static bool HasMark(CatSlot slot) => slot.goCatSlotDelete!.ActiveInHierarchy;
        Assert.All(Slots(rig), s => Assert.False(HasMark(s)));

        rig.Main.SelectCatSlot(rig.Main.goCatSlotContent2!);
        rig.Main.SaveCatSlot();
        // No step is run between saving and this check: the card has to update its mark within the
        // save itself.
        Assert.Equal([false, true, false], Slots(rig).Select(HasMark));
        rig.Main.NextCatSlotPage();
        Assert.All(Slots(rig), s => Assert.False(HasMark(s)));
        rig.Main.PrevCatSlotPage();
        Assert.Equal([false, true, false], Slots(rig).Select(HasMark));

        // Nothing to delete: asked for all the same, an empty slot asks nothing.
        rig.Main.catSlot1!.DeleteCatSlot();
        rig.Host.Step();
        Assert.Empty(rig.Alerts());
        rig.Main.catSlot2!.DeleteCatSlot();
        rig.Host.Runtime.FindBehaviours<AlertViewController>().Single().OnPressOKButton();
        rig.Host.Step();
        Assert.All(Slots(rig), s => Assert.False(HasMark(s)));
    }
}
