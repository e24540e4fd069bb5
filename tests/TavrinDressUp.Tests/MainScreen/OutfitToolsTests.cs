using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;
using TavrinDressUp.Tests.Support;
using TavrinDressUp.Wearing;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Tests.MainScreen;

/// <summary>
/// The outfit tools on the real main screen, headless: undo and redo over random runs of every
/// kind of change (the store, the stage and the outfit before agree at every step, places, words,
/// looks and colours included), their keys and greyed buttons, a random outfit and the kinds it keeps.
/// </summary>
[Collection(StaticStateCollection.NAME)]
public sealed class OutfitToolsTests
{
    private const int HAT = (int)KindType.Hat;

    /// <summary>
    /// Random changes of every kind through the screen's own handlers, then undo all the way back
    /// and redo all the way forward again, by buttons and by keys in turn: after every step the
    /// rows of slot −2 are the rows the stages show, both are the outfit kept for that step, and
    /// the kind strip's blocked kinds are that outfit's.
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void UndoAndRedoBringStoreAndStageBackExactlyOverRandomChanges(int seed)
    {
        using var rig = new MainScreenRig();
        var random = new Random(seed);
        MainCanvas main = rig.Main;
        var outfits = new List<List<string>> { Rows(rig) };
        var done = new List<string>();
        while (done.Count < 40)
        {
            string? did = Change(rig, random);
            rig.CloseAlerts();
            rig.Host.Step();
            AssertStoreIsStage(rig, did ?? "");
            if (did != null && !Rows(rig).SequenceEqual(outfits[^1]))
            {
                outfits.Add(Rows(rig));
                done.Add(did);
            }
        }
        Assert.Equal(done.Count, main.cat!.Wardrobe.History.UndoCount);
        Assert.Contains(done, d => d.StartsWith("colour", StringComparison.Ordinal));
        Assert.Contains(done, d => d == "random");

        for (int step = done.Count - 1; step >= 0; step--)
        {
            GoBack(rig, step);
            AssertStoreIsStage(rig, "undo " + done[step]);
            Assert.True(outfits[step].SequenceEqual(Rows(rig)), $"undoing {done[step]} (step {step}) left\n{string.Join('\n', Rows(rig))}\nnot\n{string.Join('\n', outfits[step])}");
        }
        Assert.False(main.buttonUndo!.Interactable);
        for (int step = 1; step < outfits.Count; step++)
        {
            GoForward(rig, step);
            AssertStoreIsStage(rig, "redo " + done[step - 1]);
            Assert.True(outfits[step].SequenceEqual(Rows(rig)), $"redoing {done[step - 1]} (step {step}) left another outfit");
        }
        Assert.False(main.buttonRedo!.Interactable);
        Assert.True(main.buttonUndo.Interactable);
    }

    /// <summary>
    /// A whole outfit put on (a reset, a slot) whose item is the one worn, under the same group,
    /// only moved or worded otherwise: the stage shows the outfit's place and words, not the old ones.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AResetOrASlotPutsAMovedItemBackWhereTheOutfitHasIt(bool isSlot)
    {
        using var rig = new MainScreenRig();
        MainCanvas main = rig.Main;
        Cat cat = main.cat!;
        main.SelectCatSlot(main.goCatSlotContent1!);
        main.SaveCatSlot();
        List<string> kept = Rows(rig);
        CatParts eyes = cat.hashtableCatPartsKindGroups[(int)KindType.Eye].Values.Single()[0].GetComponent<CatParts>()!;
        rig.Host.Step();
        cat.StartMoveCatParts(eyes, 0, 0);
        cat.MoveCatParts(eyes, 0, 0, 0.8f, 0.5f);
        cat.EndMoveCatParts(eyes, 0.8f, 0.5f);
        rig.Host.Step();
        Assert.False(kept.SequenceEqual(Rows(rig)));

        if (isSlot)
        {
            main.LoadCatSlot();
        }
        else
        {
            main.InitializationMain();
        }
        rig.Host.Step();
        Assert.Equal(kept, Rows(rig));
        AssertStoreIsStage(rig, isSlot ? "wearing the slot" : "the reset");
    }

    /// <summary>
    /// A top worn in one colour, then another: each undo puts the colour before back on the same
    /// parts' pictures and in the store's colour table (no row for the item's own colours), and
    /// redo the colour after.
    /// </summary>
    [Fact]
    public void AnItemThatOnlyChangedColourComesBackInItsOldColour()
    {
        const int top = (int)KindType.Top, blue = 8, green = 5;
        using var rig = new MainScreenRig();
        MainCanvas main = rig.Main;
        rig.TapKind(top);
        rig.Items.ClickItem(rig.Db.GetListCatPartsItem(rig.ListedKinds.Single(k => k.seq == top))[0]);
        rig.Host.Step();
        ColourBand band = rig.Host.Runtime.FindBehaviours<ColourBand>().Single();
        int group = main.cat!.Wardrobe.Outfit.OfKind(top).Single().Group;
        band.Choose(blue);
        rig.Host.Step();
        band.Choose(green);
        rig.Host.Step();

        void AssertWorn(string? colour, string when)
        {
            Assert.Equal(colour, StoredColour(rig, group));
            List<CatParts> parts = main.cat.hashtableCatPartsKindGroups[top][group].Select(o => o.GetComponent<CatParts>()!).ToList();
            Assert.All(parts, p => Assert.Equal(colour, p.colour));
            CatParts front = parts.First(p => Recolouring.OwnColour(rig.Host.Runtime, CatParts.SpritePath(p.catPartsSubItemSeq, p.folderName, p.itemNumber)) != null);
            Sprite drawn = front.GetComponent<CatPartsView>()!.sr!.Sprite!;
            Assert.True(colour == null ? !drawn.Name.Contains('#', StringComparison.Ordinal) : drawn.Name.EndsWith(" " + colour, StringComparison.Ordinal),
                $"{when}: the top is drawn with {drawn.Name}");
            AssertStoreIsStage(rig, when);
        }
        AssertWorn(Colours.Swatches[green - 1], "the second colour");
        main.Undo();
        rig.Host.Step();
        AssertWorn(Colours.Swatches[blue - 1], "the first undo");
        main.Undo();
        rig.Host.Step();
        AssertWorn(null, "the second undo");
        main.Redo();
        rig.Host.Step();
        AssertWorn(Colours.Swatches[blue - 1], "the redo");
    }

    private static string? StoredColour(MainScreenRig rig, int group)
    {
        using var connection = new SqliteConnection(rig.Db.GetConnectionString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = $"SELECT COLOR FROM {OutfitStore.COLOUR_TABLE} WHERE CAT_SLOT_SEQ = $slot AND CAT_PARTS_GROUP = $group";
        command.Parameters.AddWithValue("$slot", CatInfo.MAIN_CAT_SLOT_SEQ);
        command.Parameters.AddWithValue("$group", group);
        return command.ExecuteScalar() as string;
    }

    [Fact]
    public void TakingOffTheTextsWithTheOverlayTextsIsOneStep()
    {
        using var rig = new MainScreenRig();
        MainCanvas main = rig.Main;
        CatPartsKind text = rig.ListedKinds.Single(k => k.catPartsKindType == KindType.Text);
        rig.Items.ClickItem(rig.Db.GetListCatPartsItem(text)[0]);
        main.cat!.AddCatParts(CatInfo.catPartsItemOverlayText!);
        rig.Host.Step();
        List<string> dressed = Rows(rig);
        OutfitHistory history = main.cat.Wardrobe.History;
        int before = history.UndoCount;

        rig.Kinds.SelectKind(text, 0);
        main.TrashSelectedKind();
        rig.Host.Step();
        Assert.Equal(before + 1, history.UndoCount);
        main.Undo();
        rig.Host.Step();
        Assert.Equal(dressed, Rows(rig));
    }

    [Fact]
    public void TheButtonsShowTheirGreyedPicturesWhenThereIsNothingToUndoOrRedo()
    {
        using var rig = new MainScreenRig();
        MainCanvas main = rig.Main;
        Button undo = main.buttonUndo!, redo = main.buttonRedo!;
        void AssertLive(bool isUndoLive, bool isRedoLive, string when)
        {
            foreach ((Button button, bool isLive) in new[] { (undo, isUndoLive), (redo, isRedoLive) })
            {
                Assert.True(button.Interactable == isLive, $"{button.GameObject.Name} {when}");
                Assert.Same(isLive ? button.NormalSprite : button.DisabledSprite, button.GameObject.GetComponent<Image>()!.Sprite);
            }
        }
        Assert.NotNull(undo.DisabledSprite);
        AssertLive(false, false, "at the start");

        CatPartsKind cheek = rig.ListedKinds.Single(k => k.catPartsKindType == KindType.Cheek);
        rig.Items.ClickItem(rig.Db.GetListCatPartsItem(cheek)[0]);
        rig.Host.Step();
        AssertLive(true, false, "after a wearing");
        TapOn(rig, undo);
        AssertLive(false, true, "after the undo");
        TapOn(rig, undo); // greyed: takes no tap
        AssertLive(false, true, "after a tap on the greyed undo");
        rig.Items.ClickItem(rig.Db.GetListCatPartsItem(cheek)[1]);
        rig.Host.Step();
        AssertLive(true, false, "after a new change drops what was undone");
    }

    [Fact]
    public void TheKeysActOnlyWhileNoTextFieldTakesTheTyping()
    {
        using var rig = new MainScreenRig();
        MainCanvas main = rig.Main;
        OutfitHistory history = main.cat!.Wardrobe.History;
        CatPartsKind hat = rig.ListedKinds.Single(k => k.seq == HAT);
        rig.Items.ClickItem(rig.Db.GetListCatPartsItem(hat)[0]);
        rig.Host.Step();
        List<string> hatOn = Rows(rig);

        // The slot page's number is being typed: the keys are its.
        main.ShowCatSlotLayer(true);
        rig.Host.Step();
        TextInputField page = main.goCatSlotPageInputField!.GetComponent<TextInputField>()!;
        page.ActivateInputField();
        rig.Host.Step();
        rig.Host.PressKeyWith(Keys.LeftControl, Keys.Z);
        rig.Host.PressKey(Keys.R);
        PressCtrlShiftZ(rig);
        Assert.Equal(hatOn, Rows(rig));
        Assert.Equal(1, history.UndoCount);
        rig.Host.PressKey(Keys.Escape);
        main.ShowCatSlotLayer(false);
        rig.Host.Step();

        rig.Host.PressKeyWith(Keys.LeftControl, Keys.Z);
        Assert.False(history.CanUndo);
        Assert.NotEqual(hatOn, Rows(rig));
        rig.Host.PressKeyWith(Keys.LeftControl, Keys.Y);
        Assert.Equal(hatOn, Rows(rig));
        rig.Host.PressKey(Keys.R);
        rig.Host.Step();
        Assert.Equal(2, history.UndoCount);
        Assert.False(history.CanRedo);
        // Ctrl+R is no random outfit.
        rig.Host.PressKeyWith(Keys.LeftControl, Keys.R);
        Assert.Equal(2, history.UndoCount);
    }

    [Fact]
    public void AHundredAndMoreStepsCanBeUndone()
    {
        using var rig = new MainScreenRig();
        MainCanvas main = rig.Main;
        List<CatPartsItem> hats = rig.Db.GetListCatPartsItem(rig.ListedKinds.Single(k => k.seq == HAT));
        var outfits = new List<List<string>> { Rows(rig) };
        for (int i = 0; i < 120; i++)
        {
            rig.Items.ClickItem(hats[i % 3]);
            outfits.Add(Rows(rig));
        }
        for (int i = 119; i >= 0; i--)
        {
            main.Undo();
            Assert.True(outfits[i].SequenceEqual(Rows(rig)), $"undo back to step {i}");
        }
        Assert.False(main.cat!.Wardrobe.History.CanUndo);
    }

    /// <summary>
    /// A right-click or a long press on a kind's cell locks the kind: the cell shows its padlock,
    /// the long press selects nothing, and random outfits, many in a row, never change the kind.
    /// The locks are in the preferences, so the next run shows and keeps them.
    /// </summary>
    [Fact]
    public void LockedKindsAreShownKeptByRandomOutfitsAndCarriedToTheNextRun()
    {
        string kept;
        int eye = (int)KindType.Eye, mouth = (int)KindType.Mouth;
        using (var rig = new MainScreenRig())
        {
            MainCanvas main = rig.Main;
            int selected = main.selectedCatPartsKind!.seq;
            Vector2 eyeCell = CentreOf(rig, rig.Cell(eye).GameObject), mouthCell = CentreOf(rig, rig.Cell(mouth).GameObject);
            rig.Host.Runtime.Input.Push(InputEvent.SecondaryClick(eyeCell.X, eyeCell.Y));
            rig.Host.Step();
            rig.Host.PointerDown(mouthCell.X, mouthCell.Y);
            rig.Host.RunSeconds(ContextPress.LONG_PRESS_SECONDS + 0.1f);
            rig.Host.PointerUp(mouthCell.X, mouthCell.Y);
            rig.Host.Step();
            Assert.Equal(selected, main.selectedCatPartsKind.seq);
            Assert.True(rig.Cell(eye).goLock!.ActiveSelf && rig.Cell(mouth).goLock!.ActiveSelf);
            Assert.False(rig.Cell(HAT).goLock!.ActiveSelf);

            AssertRandomKeeps(rig, [eye, mouth]);
            kept = rig.Prefs.GetString(KindLocks.PREFERENCE_KEY);

            // A second right-click unlocks (the strip shows only the cells in view, and looking
            // at the hats' cell scrolled it: find the mouth's cell again).
            mouthCell = CentreOf(rig, rig.Cell(mouth).GameObject);
            rig.Host.Runtime.Input.Push(InputEvent.SecondaryClick(mouthCell.X, mouthCell.Y));
            rig.Host.Step();
            Assert.False(rig.Cell(mouth).goLock!.ActiveSelf);
        }
        Assert.Equal("3,4", kept);
        using (var rig = new MainScreenRig(prepare: p => p.SetString(KindLocks.PREFERENCE_KEY, kept)))
        {
            Assert.True(rig.Cell(eye).goLock!.ActiveSelf && rig.Cell(mouth).goLock!.ActiveSelf);
            AssertRandomKeeps(rig, [eye, mouth]);
        }
    }

    private static void AssertRandomKeeps(MainScreenRig rig, int[] locked)
    {
        Cat cat = rig.Main.cat!;
        string Worn(Outfit outfit, int kind) => string.Join(";", outfit.OfKind(kind).OrderBy(i => i.Group));
        Dictionary<int, string> before = locked.ToDictionary(k => k, k => Worn(cat.Wardrobe.Outfit, k));
        var outfits = new HashSet<string>();
        for (int i = 0; i < 25; i++)
        {
            rig.Main.RandomOutfit();
            rig.Host.Step();
            outfits.Add(cat.Wardrobe.Outfit.ToString());
            Assert.All(locked, k => Assert.Equal(before[k], Worn(cat.Wardrobe.Outfit, k)));
            AssertStoreIsStage(rig, "a random outfit");
        }
        Assert.True(outfits.Count > 20, $"only {outfits.Count} outfits in 25 random ones");
    }

    /// <summary>
    /// The dice by the pointer: a press that slides off is no tap and dresses nothing, though
    /// the press dressed an outfit ahead; a tap once a hat was put on (the hats locked) dresses
    /// anew from the outfit worn then, so the hat stays, and it is one step.
    /// </summary>
    [Fact]
    public void ATapOnTheDiceDressesOnceFromTheOutfitWornAndAPressThatSlidesOffNothing()
    {
        using var rig = new MainScreenRig();
        MainCanvas main = rig.Main;
        OutfitHistory history = main.cat!.Wardrobe.History;
        CatPartsKind hat = rig.ListedKinds.Single(k => k.seq == HAT);
        main.ToggleKindLock(hat);
        GameObject dice = main.goOutfitTools!.Children.Single(c => c.Name == "Random");
        Vector2 at = CentreOf(rig, dice);
        List<string> before = Rows(rig);

        rig.Host.PointerDown(at.X, at.Y);
        rig.Host.Step();
        rig.Host.PointerMove(at.X, at.Y + 300);
        rig.Host.Step();
        rig.Host.PointerUp(at.X, at.Y + 300);
        rig.Host.Step();
        Assert.Equal(before, Rows(rig));
        Assert.False(history.CanUndo);

        rig.Items.ClickItem(rig.Db.GetListCatPartsItem(hat)[0]);
        rig.Host.Step();
        List<string> hatOn = Rows(rig);
        string worn = string.Join(";", main.cat.Wardrobe.Outfit.OfKind(HAT));
        rig.Host.Tap(at.X, at.Y);
        rig.Host.Step();
        Assert.NotEqual(hatOn, Rows(rig));
        Assert.Equal(worn, string.Join(";", main.cat.Wardrobe.Outfit.OfKind(HAT)));
        Assert.Equal(2, history.UndoCount);
        AssertStoreIsStage(rig, "a tap on the dice");
    }

    /// <summary>
    /// After a random outfit the next one is dressed and its pictures made while the screen
    /// stands still, and the next roll puts exactly that on; anything else put on drops it.
    /// </summary>
    [Fact]
    public void ARandomOutfitReadiesTheNextAndAnyOtherChangeDropsIt()
    {
        using var rig = new MainScreenRig();
        MainCanvas main = rig.Main;
        main.RandomOutfit();
        Outfit next = WaitForNextRandom(rig);
        Assert.NotSame(main.cat!.Wardrobe.Outfit, next);

        main.RandomOutfit();
        rig.Host.Step();
        Assert.Equal(next.Items.Select(i => (i.KindSeq, i.ItemSeq, i.Colour)), main.cat.Wardrobe.Outfit.Items.Select(i => (i.KindSeq, i.ItemSeq, i.Colour)));
        AssertStoreIsStage(rig, "the readied outfit");

        WaitForNextRandom(rig);
        CatPartsKind hat = rig.ListedKinds.Single(k => k.seq == HAT);
        rig.Items.ClickItem(rig.Db.GetListCatPartsItem(hat)[^1]);
        rig.Host.Step();
        Assert.Null(main.NextRandomOutfit);
    }

    /// <summary>
    /// The mouse coming onto the dice readies the first roll before any press, and the tap puts
    /// exactly that outfit on, in one step.
    /// </summary>
    [Fact]
    public void AMouseOnTheDiceReadiesTheRollBeforeItIsPressed()
    {
        using var rig = new MainScreenRig();
        MainCanvas main = rig.Main;
        GameObject dice = main.goOutfitTools!.Children.Single(c => c.Name == "Random");
        Vector2 at = CentreOf(rig, dice);
        Assert.False(main.IsReadyingRandom);
        rig.Host.PointerMove(at.X, at.Y);
        rig.Host.Step();
        Outfit next = WaitForNextRandom(rig);

        rig.Host.Tap(at.X, at.Y);
        rig.Host.Step();
        Assert.Equal(next.Items.Select(i => (i.KindSeq, i.ItemSeq, i.Colour)), main.cat!.Wardrobe.Outfit.Items.Select(i => (i.KindSeq, i.ItemSeq, i.Colour)));
        Assert.Equal(1, main.cat.Wardrobe.History.UndoCount);
        AssertStoreIsStage(rig, "the roll readied by the mouse");
    }

    /// <summary>
    /// Undo and redo ready the next random outfit as a roll does, from the outfit they put
    /// back: the roll after them puts exactly that on, in one step, and the store holds what
    /// the stage shows.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UndoAndRedoReadyTheNextRandomOutfitFromTheOutfitTheyPutBack(bool isUndo)
    {
        using var rig = new MainScreenRig();
        MainCanvas main = rig.Main;
        OutfitHistory history = main.cat!.Wardrobe.History;
        main.RandomOutfit();
        rig.Host.Step();
        if (isUndo)
        {
            main.Undo();
        }
        else
        {
            main.Undo();
            rig.Host.Step();
            // A roll dressed after the undo is dropped by the redo and dressed again from what it puts back.
            WaitForNextRandom(rig);
            main.Redo();
        }
        rig.Host.Step();
        Outfit back = main.cat.Wardrobe.Outfit;
        Outfit next = WaitForNextRandom(rig);
        Assert.Same(back, main.cat.Wardrobe.Outfit);
        int steps = history.UndoCount;

        main.RandomOutfit();
        rig.Host.Step();
        Assert.Equal(next.Items.Select(i => (i.KindSeq, i.ItemSeq, i.Colour)), main.cat.Wardrobe.Outfit.Items.Select(i => (i.KindSeq, i.ItemSeq, i.Colour)));
        Assert.Equal(steps + 1, history.UndoCount);
        AssertStoreIsStage(rig, isUndo ? "the roll readied by an undo" : "the roll readied by a redo");
    }

    /// <summary>
    /// A finger on undo reads what its tap will put back and holds it against the budget until
    /// the finger is up; the tap then wears it.
    /// </summary>
    [Fact]
    public void APressOnUndoHoldsThePicturesItWillPutBackUntilTheFingerIsUp()
    {
        using var rig = new MainScreenRig();
        MainCanvas main = rig.Main;
        Outfit start = main.cat!.Wardrobe.Outfit;
        main.RandomOutfit();
        rig.Host.Step();
        // The next random outfit, readied meanwhile, holds pictures of its own, and the parts
        // taken off hold theirs until they have gone: with every kind locked the readied outfit
        // is dropped, and once the stage is still the counts below are the press's and the
        // stage's alone.
        foreach (CatPartsKind kind in rig.ListedKinds)
        {
            main.ToggleKindLock(kind);
        }
        WaitForRest(rig);
        List<TextureData> back = PicturesPutBack(rig, start, main.cat.Wardrobe.Outfit);
        Assert.NotEmpty(back);
        var heldBefore = back.Select(t => t.Holders).ToList();

        GameObject undo = main.goOutfitTools!.Children.Single(c => c.Name == "Undo");
        Vector2 at = CentreOf(rig, undo);
        rig.Host.PointerDown(at.X, at.Y);
        rig.Host.Step();
        Assert.All(back.Zip(heldBefore), p => Assert.True(p.First.Holders > p.Second, "a picture to put back is not held"));
        Assert.All(back, t => Assert.True(t.IsResident, "a picture to put back is not being read"));

        // A press that slides off puts nothing back and lets go of what it held.
        rig.Host.PointerMove(at.X, at.Y + 300);
        rig.Host.Step();
        rig.Host.PointerUp(at.X, at.Y + 300);
        rig.Host.Step();
        Assert.NotEqual(start, main.cat.Wardrobe.Outfit);
        Assert.Equal(heldBefore, back.Select(t => t.Holders));

        rig.Host.Tap(at.X, at.Y);
        rig.Host.Step();
        Assert.Equal(start, main.cat.Wardrobe.Outfit);
        // Held now by the parts that show them.
        Assert.All(back, t => Assert.True(t.Holders >= 1, "a picture put back is not held by what shows it"));
    }

    /// <summary>
    /// The mouse resting on undo holds the pictures its tap will put back before any press, and
    /// lets them go when it leaves; after a tap, with the mouse still on it, it holds those of
    /// the undo after that.
    /// </summary>
    [Fact]
    public void AMouseOnUndoHoldsThePicturesItWillPutBackUntilItLeaves()
    {
        using var rig = new MainScreenRig();
        MainCanvas main = rig.Main;
        Outfit start = main.cat!.Wardrobe.Outfit;
        main.RandomOutfit();
        rig.Host.Step();
        Outfit middle = main.cat.Wardrobe.Outfit;
        main.RandomOutfit();
        rig.Host.Step();
        Outfit last = main.cat.Wardrobe.Outfit;
        // No roll readied: the counts below are the mouse's and the stage's alone.
        foreach (CatPartsKind kind in rig.ListedKinds)
        {
            main.ToggleKindLock(kind);
        }
        WaitForRest(rig);
        List<TextureData> firstBack = PicturesPutBack(rig, middle, main.cat.Wardrobe.Outfit);
        // Not also shown by the parts the tap takes off, which hold theirs until they have gone.
        List<TextureData> secondBack = PicturesPutBack(rig, start, middle).Except(PicturesPutBack(rig, last, middle)).ToList();
        Assert.NotEmpty(firstBack);
        Assert.NotEmpty(secondBack);
        var heldBefore = firstBack.Select(t => t.Holders).ToList();

        GameObject undo = main.goOutfitTools!.Children.Single(c => c.Name == "Undo");
        Vector2 at = CentreOf(rig, undo);
        rig.Host.PointerMove(at.X, at.Y);
        rig.Host.Step();
        Assert.True(main.IsReadyingHistory(isUndo: true));
        Assert.All(firstBack.Zip(heldBefore), p => Assert.True(p.First.Holders > p.Second, "a picture to put back is not held"));
        Assert.All(firstBack, t => Assert.True(t.IsResident, "a picture to put back is not being read"));

        rig.Host.PointerMove(at.X, at.Y + 300);
        rig.Host.Step();
        Assert.False(main.IsReadyingHistory(isUndo: true));
        Assert.Equal(heldBefore, firstBack.Select(t => t.Holders));

        rig.Host.PointerMove(at.X, at.Y);
        rig.Host.Step();
        rig.Host.Tap(at.X, at.Y);
        rig.Host.Step();
        Assert.Equal(middle, main.cat.Wardrobe.Outfit);
        Assert.Equal(1, main.cat.Wardrobe.History.UndoCount);
        // The hover's own look keeps the loop awake: wait for the readying, not for rest.
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (!main.IsReadyingHistory(isUndo: true))
        {
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(30), "the next undo was never readied with the mouse on it");
            rig.Host.Step();
        }
        Assert.All(secondBack, t => Assert.True(t.Holders >= 1 && t.IsResident, "the next undo's picture is not held and read"));
        var heldOver = secondBack.Select(t => t.Holders).ToList();
        rig.Host.PointerMove(at.X, at.Y + 300);
        rig.Host.Step();
        Assert.False(main.IsReadyingHistory(isUndo: true));
        Assert.All(secondBack.Zip(heldOver), p => Assert.True(p.First.Holders < p.Second, "the next undo's pictures were not held while the mouse stayed"));
    }

    // The pictures of what putting back an outfit adds to the one worn.
    private static List<TextureData> PicturesPutBack(MainScreenRig rig, Outfit back, Outfit worn) =>
        back.Items.Where(i => !worn.Items.Contains(i))
            .SelectMany(i => Cat.LayersOf(i, rig.Main.cat!.Wardrobe.Catalog).Select(l => (Item: i, Layer: l)))
            .Select(p => Recolouring.Picture(rig.Host.Runtime, CatParts.SpritePath(p.Layer.seq, p.Layer.folderName, p.Layer.catPartsItem.itemNumber), p.Item.KindSeq == (int)KindType.Bg ? null : p.Item.Colour))
            .OfType<Sprite>()
            .Select(s => s.Texture)
            .Distinct()
            .ToList();

    private static void WaitForRest(MainScreenRig rig)
    {
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (rig.Main.IsReadyingRandom || rig.Host.Runtime.SecondsToNextWork() == 0)
        {
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(30), "the stage never came to rest");
            rig.Host.Step();
        }
    }

    private static Outfit WaitForNextRandom(MainScreenRig rig)
    {
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (rig.Main.NextRandomOutfit == null)
        {
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(30), "the next random outfit was never made ready");
            rig.Host.Step();
        }
        return rig.Main.NextRandomOutfit;
    }

    [Fact]
    public void WithEveryKindLockedARandomOutfitSaysSoAndChangesNothing()
    {
        using var rig = new MainScreenRig();
        MainCanvas main = rig.Main;
        foreach (CatPartsKind kind in rig.ListedKinds)
        {
            main.ToggleKindLock(kind);
        }
        List<string> before = Rows(rig);
        main.RandomOutfit();
        rig.Host.Step();
        Assert.Equal(before, Rows(rig));
        Assert.False(main.cat!.Wardrobe.History.CanUndo);
        Assert.Equal(rig.Text(MainCanvas.RANDOM_ALL_LOCKED_KEY), Assert.Single(rig.Host.Runtime.FindBehaviours<ToastViewController>()).Message);
        // The gift kind is never dressed at random: it has no lock to show.
        Assert.False(rig.Cell((int)KindType.Special).goLock!.ActiveSelf);
    }

    private static Vector2 CentreOf(MainScreenRig rig, GameObject o)
    {
        rig.Host.Runtime.Ui.LayoutAll();
        Vector3[] c = o.GetComponent<RectTransform>()!.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    // One change of the player, picked at random; what it was, or nothing when there was nothing to do.
    private static string? Change(MainScreenRig rig, Random random)
    {
        MainCanvas main = rig.Main;
        Cat cat = main.cat!;
        List<CatParts> parts = cat.hashtableCatPartsKindGroups.Values.SelectMany(g => g.Values).SelectMany(l => l)
            .Select(p => p.GetComponent<CatParts>()!).ToList();
        switch (random.Next(12))
        {
            case <= 2:
            {
                CatPartsKind kind = rig.ListedKinds.Where(k => k.catPartsKindType != KindType.Special).ElementAt(random.Next(rig.ListedKinds.Count - 1));
                List<CatPartsItem> items = rig.Db.GetListCatPartsItem(kind);
                if (items.Count == 0)
                {
                    return null;
                }
                CatPartsItem item = items[random.Next(items.Count)];
                rig.Items.ClickItem(item);
                return $"wear {item.seq}";
            }
            case 3:
            {
                CatParts? loose = Pick(random, parts.Where(p => !p.isFixed && p.GameObject.GetComponent<Drag>() != null));
                if (loose == null)
                {
                    return null;
                }
                // What the part's drag hands the stage: a touch, a move, a release away from the bin.
                rig.Host.Step();
                Vector3 at = loose.GameObject.Position;
                float dx = (float)(random.NextDouble() - 0.5), dy = (float)(random.NextDouble() - 0.5);
                cat.StartMoveCatParts(loose, at.X, at.Y);
                cat.MoveCatParts(loose, at.X + dx, at.Y + dy, dx, dy);
                cat.EndMoveCatParts(loose, at.X + dx, at.Y + dy);
                return $"drag {loose.catPartsItemSeq}";
            }
            case 4:
            {
                CatParts? thrown = Pick(random, parts.Where(p => !p.isNotDelete));
                if (thrown == null)
                {
                    return null;
                }
                cat.TrashCat(thrown);
                return $"bin {thrown.catPartsItemSeq}";
            }
            case 5:
            {
                CatPartsKind kind = rig.ListedKinds[random.Next(rig.ListedKinds.Count)];
                rig.Kinds.SelectKind(kind, 0);
                main.TrashSelectedKind();
                return $"trash kind {kind.seq}";
            }
            case 6:
            {
                if (random.Next(2) == 0)
                {
                    cat.AddCatParts(CatInfo.catPartsItemOverlayText!);
                    return "add a text";
                }
                CatParts? text = Pick(random, parts.Where(p => p.catPartsKindType == KindType.OverlayText));
                if (text == null)
                {
                    return null;
                }
                // What ending an edit does: the field's words into the record and the store.
                rig.Host.Step();
                CanvasCatPartsView view = text.GetComponent<CanvasCatPartsView>()!;
                view.inputField!.Text = "mew " + random.Next(1000).ToString(CultureInfo.InvariantCulture);
                view.UpdateData();
                return $"words '{view.inputField.Text}'";
            }
            case 7:
                // Keeping the outfit in a slot is no change of it; wearing the slot is.
                main.SelectCatSlot(main.goCatSlotContent1!);
                if (random.Next(2) == 0)
                {
                    int before = cat.Wardrobe.History.UndoCount;
                    main.SaveCatSlot();
                    Assert.Equal(before, cat.Wardrobe.History.UndoCount);
                    return null;
                }
                main.LoadCatSlot();
                return "wear slot 1";
            case 8:
                main.InitializationMain();
                return "reset";
            case 9:
            {
                // A colour of the band for a worn kind, as the player picks one under the kinds.
                List<int> kinds = cat.Wardrobe.Outfit.Items.Select(i => i.KindSeq).Where(Colours.IsRecolourable).Distinct().Order().ToList();
                if (kinds.Count == 0)
                {
                    return null;
                }
                int kind = kinds[random.Next(kinds.Count)];
                rig.TapKind(kind);
                ColourBand band = rig.Host.Runtime.FindBehaviours<ColourBand>().Single();
                if (!band.IsShown)
                {
                    return null;
                }
                int cell = random.Next(band.cells.Count);
                band.Choose(cell);
                return $"colour {cell} of kind {kind}";
            }
            default:
                main.RandomOutfit();
                return "random";
        }
    }

    private static CatParts? Pick(Random random, IEnumerable<CatParts> parts)
    {
        List<CatParts> list = parts.ToList();
        return list.Count == 0 ? null : list[random.Next(list.Count)];
    }

    // Back and forth by the buttons, tapped where they stand, and by each of the keys in turn.
    private static void GoBack(MainScreenRig rig, int step)
    {
        if (step % 2 == 0)
        {
            TapOn(rig, rig.Main.buttonUndo!);
        }
        else
        {
            rig.Host.PressKeyWith(Keys.LeftControl, Keys.Z);
        }
        rig.Host.Step();
    }

    private static void GoForward(MainScreenRig rig, int step)
    {
        switch (step % 3)
        {
            case 0:
                TapOn(rig, rig.Main.buttonRedo!);
                break;
            case 1:
                rig.Host.PressKeyWith(Keys.RightControl, Keys.Y);
                break;
            default:
                PressCtrlShiftZ(rig);
                break;
        }
        rig.Host.Step();
    }

    private static void PressCtrlShiftZ(MainScreenRig rig)
    {
        InputState input = rig.Host.Runtime.Input;
        input.Push(InputEvent.KeyPress(Keys.LeftControl));
        input.Push(InputEvent.KeyPress(Keys.LeftShift));
        input.Push(InputEvent.KeyPress(Keys.Z));
        input.Push(InputEvent.KeyRelease(Keys.Z));
        input.Push(InputEvent.KeyRelease(Keys.LeftShift));
        input.Push(InputEvent.KeyRelease(Keys.LeftControl));
        rig.Host.Step();
    }

    /// <summary>A tap in the middle of a button, through the pointer as the player gives it.</summary>
    private static void TapOn(MainScreenRig rig, Button button)
    {
        Vector2 at = CentreOf(rig, button.GameObject);
        rig.Host.Tap(at.X, at.Y);
    }

    /// <summary>The rows of slot −2 as (group, kind, item, layer, place, words, look, colour), in a fixed order, and the blocked kinds.</summary>
    internal static List<string> Rows(MainScreenRig rig)
    {
        var rows = new List<string>();
        using (var connection = new SqliteConnection(rig.Db.GetConnectionString()))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "SELECT A.CAT_PARTS_GROUP, A.CAT_PARTS_KIND_SEQ, A.CAT_PARTS_ITEM_SEQ, A.CAT_PARTS_SUB_ITEM_SEQ, A.POSITION_X, A.POSITION_Y, A.OVER_TEXT, A.OVER_TEXT_COLOR, A.OVER_TEXT_STYLE, A.OVER_TEXT_SIZE, C.COLOR"
                + $" FROM TB_WEAR_CAT_PARTS A LEFT JOIN {OutfitStore.COLOUR_TABLE} C ON C.CAT_SLOT_SEQ = A.CAT_SLOT_SEQ AND C.CAT_PARTS_GROUP = A.CAT_PARTS_GROUP WHERE A.CAT_SLOT_SEQ = {CatInfo.MAIN_CAT_SLOT_SEQ}";
            using SqliteDataReader r = command.ExecuteReader();
            while (r.Read())
            {
                rows.Add(Row(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), SqlText.ParsePosition(r.GetString(4)), SqlText.ParsePosition(r.GetString(5)),
                    r.IsDBNull(6) ? "" : r.GetString(6), r.GetInt32(7), r.GetInt32(8), r.GetInt32(9), r.IsDBNull(10) ? null : r.GetString(10)));
            }
        }
        rows.Sort(StringComparer.Ordinal);
        rows.Add("blocked " + string.Join(",", CatInfo.hashtableRemoveCatPartsKindSeq.Keys.Order()));
        return rows;
    }

    /// <summary>The same for every part the two stages show, as the store would write them; each part draws the picture of its colour.</summary>
    internal static List<string> ShownRows(MainScreenRig rig)
    {
        var rows = new List<string>();
        MainCanvas main = rig.Main;
        foreach (var table in new[] { main.cat!.hashtableCatPartsKindGroups, main.bg!.hashtableCatPartsKindGroups })
        {
            foreach ((int kind, Dictionary<int, List<GameObject>> groups) in table)
            {
                foreach ((int group, List<GameObject> list) in groups)
                {
                    foreach (GameObject part in list)
                    {
                        CatParts p = part.GetComponent<CatParts>()!;
                        Assert.Equal((kind, group), (p.catPartsKindSeq, p.catPartsGroup));
                        Assert.False(part.IsDestroyed);
                        (float x, float y) = OutfitStore.StoredPosition(p);
                        if (part.GetComponent<CatPartsView>() is { sr: { } drawn })
                        {
                            Assert.Same(p.sp, drawn.Sprite);
                        }
                        rows.Add(Row(p.catPartsGroup, p.catPartsKindSeq, p.catPartsItemSeq, p.catPartsSubItemSeq, x, y, p.overText ?? "", p.overTextColor, p.overTextStyle, p.overTextSize, p.colour));
                    }
                }
            }
        }
        rows.Sort(StringComparer.Ordinal);
        rows.Add("blocked " + string.Join(",", main.cat.Wardrobe.Outfit.BlockedKinds));
        return rows;
    }

    internal static void AssertStoreIsStage(MainScreenRig rig, string after)
    {
        List<string> stored = Rows(rig), shown = ShownRows(rig);
        Assert.True(stored.SequenceEqual(shown), $"after {after} the store has\n{string.Join('\n', stored)}\nthe stage shows\n{string.Join('\n', shown)}");
    }

    private static string Row(int group, int kind, int item, int layer, float x, float y, string text, int color, int style, int size, string? colour) =>
        string.Create(CultureInfo.InvariantCulture, $"g{group} k{kind} i{item} l{layer} ({x:0.000}, {y:0.000}) '{text}' c{color} s{style} z{size} {colour ?? "own"}");
}
