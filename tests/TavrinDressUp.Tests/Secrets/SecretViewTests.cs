/*
 * Runs the main screen's secret corner, the season's secret view, the gift popup and the gallery
 * against a real screen and database. Each test builds its own MainScreenRig, so database edits
 * made in one do not reach the next. Popups are opened by taps or by their static Show methods,
 * then found again through rig.Open, which leaves out destroyed objects. Where a picture matters,
 * rig.Picture is called before the view opens: it registers a sprite under the expected name if
 * none is shipped, and the assertion then compares that sprite with the one the view took.
 */
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Layout;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Secrets;
using TavrinDressUp.Tests.MainScreen;
using TavrinDressUp.Tests.Support;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Tests.Secrets;

/// <summary>The secret corner of the main screen and the popups it leads to, in a real run.</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class SecretViewTests
{
    /// <summary>
    /// Single throws unless exactly one widget is alive, so this works only until a test builds a
    /// second secret corner.
    /// </summary>
    private static SecretWidget Widget(MainScreenRig rig) => rig.Open<SecretWidget>().Single();

    /// <summary>
    /// The bar starts at 1 and takes progressSpeed steps, each rounded to three decimals. Three
    /// steps of 0.333 leave 1 − 0.999 = 0.001, nine of 0.111 leave the same, and sixteen of 0.062
    /// leave 1 − 0.992 = 0.008. Seven of 0.143 would come to −0.001, which is held at 0.
    /// </summary>
    [Theory]
    [InlineData(3, 0.001f)] // the step −1/3 rounds to −0.333: the bar keeps a sliver
    [InlineData(9, 0.001f)]
    [InlineData(16, 0.008f)] // −0.0625 rounds to the even −0.062, not to −0.063
    [InlineData(7, 0f)] // −0.143 overshoots, and the bar stops at empty
    [InlineData(0, 1f)] // no steps: the bar is left as it is
    public void TheBarRunsDownInRoundedStepsAndTheWidgetSaysClear(int progressSpeed, float end)
    {
        using var rig = new MainScreenRig();
        // The screen's own widget, with three steps, has run down by now.
        rig.Host.RunSeconds(0.6f);
        Assert.Equal(0.001f, Widget(rig).imageProgress!.FillAmount, 6);

        // A second corner on the same screen gives a bar that has not yet run. From here the
        // widget must be held in this variable, since Widget(rig) would find two.
        SecretWidget widget = SecretLayouts.BuildSecretCorner(rig.Main.GameObject, () => rig.Main);
        // Set before the first Step, so that the run-down uses this case's number of steps from
        // its start.
        widget.progressSpeed = progressSpeed;
        rig.Host.Step();
        Assert.Equal(SecretWidget.CLEAR_TEXT, widget.textCount!.Text);
        Assert.Equal(0, widget.nextSecret!.seq); // every secret of the season is out: the empty record
        rig.Host.RunSeconds(0.6f);

        Assert.Equal(end, widget.imageProgress!.FillAmount, 6);
        Assert.Same(widget.spriteSecretN, widget.imageSecret!.Sprite);
        Assert.Same(widget.spriteSecretP, widget.buttonSecret!.PressedSprite);
        Assert.NotNull(widget.spriteSecretP);
        Assert.False(widget.goEffectFullSecret!.ActiveSelf);
    }

    /// <summary>
    /// Follows the player's way from the corner to the gallery by taps alone, and checks that the
    /// secret view does not stay open behind it.
    /// </summary>
    [Fact]
    public void TheSecretButtonShowsTheTopLevelAndItsGalleryButtonOpensTheGalleryThenCloses()
    {
        using var rig = new MainScreenRig();
        // The expected level is read from the database, so the test follows the catalogue; the
        // check above zero keeps it from passing on the no-secret picture.
        int top = rig.Db.GetUserSecretLevelWithSecretSeason(1);
        Assert.True(top > 0);
        var info = rig.Picture($"Secret/secret_info_1_{top}");

        rig.TapOn(Widget(rig).buttonSecret!.GameObject);
        SecretViewController view = rig.Open<SecretViewController>().Single();
        Assert.Same(info, view.image!.Sprite);
        Assert.Same(rig.Main.GameObject.Children[^1], view.GameObject);

        rig.Host.RunSeconds(0.5f);
        rig.TapOn(view.GameObject.Find("Content/SecretGalleryButton")!);
        Assert.True(view.GameObject.IsDestroyed);
        SecretGalleryViewController gallery = rig.Open<SecretGalleryViewController>().Single();
        Assert.Equal(PopupLayouts.CAT_POPUP_TAG, gallery.GameObject.Tag);
        // The player of a fresh rig already has secrets, so the gallery opens and not the popup
        // for an empty box.
        Assert.Empty(rig.Open<GetSecretViewController>());
    }

    /// <summary>
    /// With the season's rows gone there is no highest level, and the picture name falls back to
    /// level 0. The button's delegate is optional: without one a press closes the view and opens
    /// nothing.
    /// </summary>
    [Fact]
    public void WithoutASecretInTheSeasonTheViewAsksForLevelZeroAndWithoutADelegateItOnlyCloses()
    {
        using var rig = new MainScreenRig();
        rig.Db.RunQuery("DELETE FROM TB_SECRET WHERE SEASON = 1");
        var levelZero = rig.Picture("Secret/secret_info_1_0");

        SecretViewController view = SecretViewController.Show(rig.Main.GameObject, new SecretViewOptions());
        Assert.Equal(levelZero, view.image!.Sprite);
        view.OnPressSecretGalleryButton();
        rig.Host.Step();
        Assert.True(view.GameObject.IsDestroyed);
        Assert.Empty(rig.Open<SecretGalleryViewController>());
        Assert.Empty(rig.Open<GetSecretViewController>());

        // A view filled again without a delegate keeps the one it had.
        int runs = 0;
        // The counter stands in for opening the gallery. The refill below passes options with no
        // delegate, and the press must still raise runs to 1.
        view = SecretViewController.Show(rig.Main.GameObject, new SecretViewOptions { secretGalleryButtonDelegate = () => runs++ });
        view.UpdateContent(new SecretViewOptions { userLevel = 2 });
        view.OnPressSecretGalleryButton();
        Assert.Equal(1, runs);
    }

    /// <summary>
    /// Taps through the cells of the special kind and works out, from each item's own record, which
    /// picture the popup must show. What the cat wears is read before and after, to prove that a
    /// tap here only informs.
    /// </summary>
    [Fact]
    public void SpecialCellsShowTheGiftOrBundlePictureAndDressNothing()
    {
        using var rig = new MainScreenRig();
        List<CatPartsSubItem> worn = rig.Db.GetListWearCatPartsWithCatSlotSeq(CatInfo.MAIN_CAT_SLOT_SEQ);
        rig.Kinds.SetKind(KindType.Special);
        rig.Host.Step(2);
        List<CatPartsItem> items = rig.ItemCells().Select(c => c.GetComponent<ItemContent>()!.catPartsItem!).ToList();
        // Both sorts must be present, or the loop below would pass while trying only one of the
        // two picture rules.
        Assert.Contains(items, i => i.isPay);
        Assert.Contains(items, i => i.isSecret);

        foreach (GameObject cell in rig.ItemCells())
        {
            CatPartsItem item = cell.GetComponent<ItemContent>()!.catPartsItem!;
            Secret secret = rig.Db.GetSecret(item.secretSeq);
            // A paid item takes its bundle's pop picture, whatever its secret says; the others are
            // named by season and level, so season 1, level 2 gives Secret/secret_gift_1_2.
            string expected = item.isPay
                ? "Product/Pop/" + rig.Db.GetCatProduct(item.productSeq).popImageName
                : $"Secret/secret_gift_{secret.season}_{secret.level}";
            var picture = rig.Picture(expected);

            rig.TapOn(cell);
            GetSecretViewController popup = rig.Open<GetSecretViewController>().Single();
            Assert.Same(picture, popup.image!.Sprite);
            Assert.True(popup.goImage!.ActiveSelf);
            Assert.False(popup.goText!.ActiveSelf);
            // Closed before the next cell is tapped: a popup left open would cover the cells and
            // make the next Single find two.
            popup.Dismiss();
            rig.Host.Step();
        }
        Assert.Contains("Product/Pop/pop_picnic", rig.Db.GetListCatProduct().Select(p => "Product/Pop/" + p.popImageName));
        // Compared as plain numbers and groups, in order, so a changed, added or removed piece of
        // clothing would show.
        Assert.Equal(worn.Select(p => (p.seq, p.catPartsItem.seq, p.catPartsGroup)), rig.Db.GetListWearCatPartsWithCatSlotSeq(CatInfo.MAIN_CAT_SLOT_SEQ).Select(p => (p.seq, p.catPartsItem.seq, p.catPartsGroup)));
    }

    /// <summary>
    /// The number 9999 matches no record in either table. The lookup for a secret then yields
    /// season 0 and level 0, while an unknown bundle leads to no picture.
    /// </summary>
    [Fact]
    public void AnUnknownSecretAsksForSeasonZeroLevelZeroAndAMissingPictureLeavesNoSprite()
    {
        using var rig = new MainScreenRig();
        var zero = rig.Picture("Secret/secret_gift_0_0");
        GetSecretViewController popup = GetSecretViewController.Show(rig.Main.GameObject, 9999);
        Assert.Same(zero, popup.image!.Sprite);

        GetSecretViewController unknownBundle = GetSecretViewController.ShowCatProduct(rig.Main.GameObject, 9999);
        // Thirty frames are half a second, enough to show that the popup stays open although it
        // has no picture.
        rig.Host.Step(30);
        Assert.Null(unknownBundle.image!.Sprite);
        Assert.False(unknownBundle.image.Enabled); // no blank block where the picture would be
        Assert.False(unknownBundle.GameObject.IsDestroyed);
    }

    /// <summary>
    /// The same box leads to two places, chosen by whether the player has a secret: first with
    /// none, then with one.
    /// </summary>
    [Fact]
    public void AnEmptyBoxSaysSoInsteadOfOpeningTheGallery()
    {
        using var rig = new MainScreenRig();
        rig.Collect();
        Assert.Empty(rig.Db.GetListUserSecret());

        rig.TapOn(rig.Main.GameObject.Find("MainLayer/SecretWidget/MyBox")!);
        GetSecretViewController popup = rig.Open<GetSecretViewController>().Single();
        Assert.Equal(rig.Text("Texts.EmptyMyBox"), popup.text!.Text);
        Assert.False(string.IsNullOrWhiteSpace(popup.text.Text));
        // A text lookup that handed back its key would satisfy the equality above on both sides,
        // so the key itself is ruled out.
        Assert.NotEqual("Texts.EmptyMyBox", popup.text.Text);
        Assert.False(popup.goImage!.ActiveSelf);
        Assert.True(popup.goText!.ActiveSelf);
        Assert.Empty(rig.Open<SecretGalleryViewController>());
        rig.TapOn(popup.GameObject.Find("Content/Text/OkButton")!);
        Assert.True(popup.GameObject.IsDestroyed);

        // One secret is enough to turn the box from the message to the gallery.
        rig.Collect(1);
        rig.TapOn(rig.Main.GameObject.Find("MainLayer/SecretWidget/MyBox")!);
        Assert.Single(rig.Open<SecretGalleryViewController>());
        Assert.Empty(rig.Open<GetSecretViewController>());
    }
}
