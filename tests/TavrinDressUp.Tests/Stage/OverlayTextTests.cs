/*
 * Follows an overlay text from its database row to the screen and back: how it is shown and sized,
 * how it is edited with taps and keys, and what is stored afterwards. TextRig writes one row,
 * loads the cat from it and hands out the resulting record, view and keyboard component. Tests
 * then act through the host's pointer and keys, or call the components directly, and compare the
 * field, the box and the stored column. A reload of the cat builds the part anew, so tests that
 * reload look it up again instead of using the rig's references.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Layout;
using TavrinDressUp.Stage;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Stage;

/// <summary>Overlay texts: how they show, fit their box, take the keyboard on a tap and are stored.</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class OverlayTextTests
{
    /// <summary>
    /// A stage that wears one overlay text, placed there through the store and not through the text
    /// tool, so that rows the tool might not write can be tried too. It owns the StageRig and
    /// disposes of it.
    /// </summary>
    private sealed class TextRig : IDisposable
    {
        /// <summary>
        /// The row must be in the table before LoadCat, which builds the part from it. The defaults
        /// give a bold text in colour 0 and the largest type, with nothing stored as words.
        /// </summary>
        public TextRig(string? storedText = null, int color = 0, int style = 1, int size = 2)
        {
            Rig = new StageRig(isFonts: true);
            // A missing text becomes SQL NULL and an empty one stays an empty string; the two are
            // separate cases, and both must show the placeholder.
            string text = storedText == null ? "NULL" : $"'{storedText}'";
            Rig.Workspace.Sql($"INSERT INTO TB_WEAR_CAT_PARTS VALUES (7, {CatInfo.MAIN_CAT_SLOT_SEQ}, 25, 25001, 38, '0', '-4.77', {text}, {color}, {style}, {size})");
            Rig.Cat.LoadCat();
            Rig.Host.Step(2);
            // Layer 38 holds the overlay texts. Single also makes the set-up fail if loading left
            // no part there, or more than one.
            GameObject part = Rig.Cat.hashtableCatPartsSubHolder[38].Children.Single();
            Record = StageRig.Record(part);
            View = part.GetComponent<CanvasCatPartsView>()!;
            Typing = part.GetComponent<TestInput>()!;
        }

        public StageRig Rig { get; }

        public CatParts Record { get; }

        public CanvasCatPartsView View { get; }

        public TestInput Typing { get; }

        public TextInputField Field => View.inputField!;

        public Vector2 Box => View.rt!.Size;

        /// <summary>
        /// Read straight from the table, so it tells what was really written, whatever the field
        /// shows. It picks group 7, the rig's own text, and other texts on the stage do not disturb
        /// it.
        /// </summary>
        public string? StoredText => (string?)Rig.Workspace.Sql($"SELECT OVER_TEXT FROM TB_WEAR_CAT_PARTS WHERE CAT_PARTS_GROUP = 7").Single()[0];

        /// <summary>
        /// Taps the middle of the text, which matters for the caret: in a short word it lands
        /// between the letters and not at the end.
        /// </summary>
        public void TapOnIt()
        {
            Vector2 at = Rig.Host.ToScreen(Record.GameObject.Position);
            Rig.Host.Tap(at.X, at.Y);
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Sizes 2, 1 and 0 give 90, 60 and 36, and a size outside them, such as 7, falls back to 36.
    /// Style 1 is bold and 0 is not. Null, empty and all-space texts alike count as blank.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 1, 2, "Enter text", 90, true)]
    [InlineData("", 1, 0, 1, "Enter text", 60, false)]
    [InlineData("   ", 5, 1, 0, "Enter text", 36, true)]
    [InlineData("Mew", 11, 0, 7, "Mew", 36, false)]
    public void AStoredTextShowsWithItsColourWeightAndSizeAndABlankOneAsThePlaceholder(
        string? stored, int color, int style, int size, string shown, float fontSize, bool isBold)
    {
        using var t = new TextRig(stored, color, style, size);
        Assert.Equal(shown, t.Field.Text);
        UIText text = t.View.textInputField!;
        Assert.Equal((fontSize, isBold, CatInfo.arrayTextColor[color]), (text.FontSize, text.IsBold, text.Color));
        // Colour 1 is white and would vanish on a white field, so that one gets a grey backing.
        Assert.Equal(color == 1 ? new Color(176, 170, 173) : Color.White, t.View.imageInputField!.Color);
        // Placed in front of every sprite part, where the store says, and stored back alike.
        Assert.Equal(PartDepth.OfOverlayText(7), t.Record.GameObject.Position.Z);
        Assert.Equal(0, t.Record.GameObject.Position.X, 4);
        // The stored y is relative to an origin 12.6 units up: −4.77 in the row becomes 7.83 in
        // the world.
        Assert.Equal(12.6f - 4.77f, t.Record.GameObject.Position.Y, 4);
        t.Rig.AssertStoreIsStage();
    }

    [Theory]
    [InlineData(null, 2)] // "Enter text" in large type: wider than the least box
    [InlineData("Hi", 0)] // a short small text gets the least box
    public void TheBoxFitsTheTextOnceNeverSmallerThanItsLeastAndResizingKeepsItWithinItsLimits(string? stored, int size)
    {
        using var t = new TextRig(stored, size: size);
        // Each side is worked out apart: what the layout asks for, or the least size if that is
        // greater.
        float width = Math.Max(t.View.vlg!.PreferredWidth, StageLayouts.TEXT_MIN_WIDTH);
        float height = Math.Max(t.View.vlg.PreferredHeight, StageLayouts.TEXT_MIN_HEIGHT);
        Assert.True(t.View.isInitSetting);
        Assert.Equal(new Vector2(width, height), t.Box);
        // Guards the check above: at the upper limit the box would no longer show that it fits the
        // text.
        Assert.True(width < StageLayouts.TEXT_MAX_WIDTH);
        Assert.Equal(t.Box, t.View.bc2D!.Size);

        // One call tries both limits: 5000 is cut to the greatest width and 5 is raised to the
        // least height. The touch collider has to take the same size, or taps would miss the
        // visible box.
        t.View.ResizeParent(5000, 5);
        Assert.Equal(new Vector2(StageLayouts.TEXT_MAX_WIDTH, StageLayouts.TEXT_MIN_HEIGHT), t.Box);
        Assert.Equal(t.Box, t.View.bc2D.Size);
    }

    [Theory]
    [InlineData(200_000, 2)] // stored by an earlier game with no limit: it used to stop the start for good
    [InlineData(StageLayouts.TEXT_CHARACTER_LIMIT, 2)] // as long as may be typed, in the largest size
    [InlineData(120, 0)]
    public void ALongTextShowsInsideTheLargestBoxAtASizeThatFits(int length, int size)
    {
        // The phrase is 12 characters long, and one extra copy makes sure there is enough to cut
        // from: for 120, eleven copies give 132, trimmed to 120.
        string stored = string.Concat(Enumerable.Repeat("Miaow miaow ", length / 12 + 1))[..length];
        using var t = new TextRig(stored, size: size);

        Assert.Equal(stored[..Math.Min(length, StageLayouts.TEXT_CHARACTER_LIMIT)], t.Field.Text);
        Assert.True(t.Box.X <= StageLayouts.TEXT_MAX_WIDTH && t.Box.Y <= StageLayouts.TEXT_MAX_HEIGHT, $"the box is {t.Box}");
        Assert.Equal(t.Box, t.View.bc2D!.Size);
        UIText text = t.View.textInputField!;
        // The type may shrink below its nominal size to fit, but never grows past it.
        Assert.True(text.FontSize <= CanvasCatPartsView.FontSizeOf(size));
        // The text has the box's height less the padding above and below; the half unit allows for
        // rounding.
        Assert.True(text.PreferredHeight <= t.Box.Y - 2 * StageLayouts.TEXT_PADDING_Y + 0.5f,
            $"{text.PreferredHeight} tall in a box {t.Box.Y} tall");
        // Typing leaves the text inside the box as well.
        t.TapOnIt();
        t.Rig.Host.Type(" and more");
        // Measured against the largest box, not the present one, because the box may grow while
        // typing.
        Assert.True(text.PreferredHeight <= StageLayouts.TEXT_MAX_HEIGHT - 2 * StageLayouts.TEXT_PADDING_Y + 0.5f);
    }

    [Fact]
    public void APasteIsCutAtTheLimitKeepingWhatFits()
    {
        using var t = new TextRig("Mew");
        t.TapOnIt();
        t.Rig.Host.PressKey(Keys.End); // the tap put the caret inside the word
        t.Rig.Host.Type(", hi ");
        // Longer than the limit on its own, so the paste has to be cut and not refused as a whole.
        TavrinDressUp.Engine.Input.Clipboard.SetText(new string('z', 5000));
        t.Rig.Host.PressKeyWith(Keys.LeftControl, Keys.V);
        t.Rig.Host.PressKey(Keys.Enter);

        // "Mew" and ", hi " take 8 characters, and the paste fills what is left up to the limit.
        Assert.Equal("Mew, hi " + new string('z', StageLayouts.TEXT_CHARACTER_LIMIT - 8), t.StoredText);
    }

    [Fact]
    public void ATapOpensTheKeyboardAndWhatIsTypedIsStoredWhenEditingEnds()
    {
        using var t = new TextRig();
        t.TapOnIt();
        Assert.True(t.Field.IsFocused);
        Assert.True(t.View.imageInputField!.Enabled);
        Assert.Equal("", t.Field.Text); // the placeholder gives way
        // Edited in place: the box fits what is typed, growing with it, and never covers the head.
        Assert.Equal(StageLayouts.TEXT_MIN_WIDTH, t.Box.X);
        Assert.True(t.Box.Y < StageLayouts.TEXT_MAX_HEIGHT / 2, $"the box is {t.Box} before typing");

        t.Rig.Host.Type("Hi 고양이");
        Assert.True(t.Box.X > StageLayouts.TEXT_MIN_WIDTH && t.Box.X < StageLayouts.TEXT_MAX_WIDTH, $"the box is {t.Box} while typing");
        // The box follows the layout's preferred width during the edit itself, not just when it
        // ends.
        Assert.Equal(t.View.vlg!.PreferredWidth, t.Box.X, 1);
        t.Rig.Host.PressKey(Keys.Enter);

        Assert.False(t.Field.IsFocused);
        // Ending the edit also switches the field and its backing off, so the text is again a
        // plain part until the next tap.
        Assert.False(t.Field.Interactable);
        Assert.False(t.View.imageInputField.Enabled);
        Assert.Equal("Hi 고양이", t.StoredText);
        Assert.True(t.Box.X < StageLayouts.TEXT_MAX_WIDTH);
        Assert.Equal(t.Box, t.View.bc2D!.Size);
        t.Rig.AssertStoreIsStage();
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void EditingEndedWithABlankTextStoresThePlaceholder(string typed)
    {
        // Starts from real words, so that a placeholder in the store can only have come from this
        // edit.
        using var t = new TextRig("Mew");
        t.TapOnIt();
        // Set directly, which replaces the old word; typing would only add to it.
        t.Field.Text = typed;
        t.Rig.Host.PressKey(Keys.Enter);
        Assert.Equal(CatInfo.OVER_TEXT_DEFAULT, t.Field.Text);
        Assert.Equal(CatInfo.OVER_TEXT_DEFAULT, t.StoredText);
    }

    [Theory]
    [InlineData("Mew", "Mew")]
    [InlineData(null, "Enter text")] // a new text left with Escape is still the placeholder
    public void EscapeLeavesTheWordsAsTheyWereBeforeTheEdit(string? stored, string after)
    {
        using var t = new TextRig(stored);
        Vector3 place = t.Record.GameObject.Position;
        t.TapOnIt();
        t.Rig.Host.Type("zzz");
        t.Rig.Host.PressKey(Keys.Escape);

        Assert.False(t.Field.IsFocused);
        Assert.Equal(after, t.Field.Text);
        // A row never written since loading may still hold NULL, which means the same as the
        // placeholder, so both sides are brought to that form before comparing.
        Assert.Equal(stored ?? CatInfo.OVER_TEXT_DEFAULT, t.StoredText ?? CatInfo.OVER_TEXT_DEFAULT);
        Assert.Equal(place, t.Record.GameObject.Position);
    }

    [Fact]
    public void ANewTextFromTheTextToolTakesTheKeyboardAtOnce()
    {
        using var t = new TextRig("Mew");
        // The edit is asked for before any frame has run on the new part, and the keyboard must
        // still be open once the frames have passed, without a tap.
        t.Rig.Cat.AddCatParts(CatInfo.catPartsItemOverlayText!);
        t.Rig.Cat.EditNewestOverlayText();
        t.Rig.Host.Step(2);
        // The newest text has the highest group number, which tells it from the rig's own in group
        // 7.
        CatParts added = t.Rig.Parts(25).OrderBy(p => p.catPartsGroup).Last();
        TextInputField field = added.GetComponent<CanvasCatPartsView>()!.inputField!;
        Assert.True(field.IsFocused);

        t.Rig.Host.Type("Purr");
        t.Rig.Host.PressKey(Keys.Enter);
        Assert.Equal("Purr", t.Rig.Workspace.Sql($"SELECT OVER_TEXT FROM TB_WEAR_CAT_PARTS WHERE CAT_PARTS_GROUP = {added.catPartsGroup} AND CAT_SLOT_SEQ = -2").Single()[0]);
        Assert.Equal("Mew", t.StoredText); // the other text is left as it was
    }

    [Fact]
    public void ATextBeingTypedCanStillBeDraggedAndATapGoesOnTypingWhereItLands()
    {
        using var t = new TextRig("Mew");
        t.TapOnIt();
        t.Rig.Host.PressKey(Keys.End);
        t.Rig.Host.Type("ow");
        Assert.True(t.Field.IsFocused);
        Vector3 before = t.Record.GameObject.Position;
        Vector2 from = t.Rig.Host.ToScreen(before);

        t.Rig.Host.Drag(from, from + new Vector2(60, -120), 8);
        t.Rig.Host.Step();
        // Pressing on the text ends the edit and stores it before the drag moves anything, so no
        // typed letters are lost.
        Assert.False(t.Field.IsFocused);
        Assert.Equal("Mewow", t.StoredText); // the press kept what was typed
        Vector3 moved = t.Record.GameObject.Position - before;
        Assert.True(moved.Length() > 1, $"the text moved only {moved}");

        // A tap at the text's left end goes on typing there.
        UIText text = t.View.textInputField!;
        // Aims 2 local units right of the first character's left edge, near enough to it for the
        // caret to go before the letter, at index 0. It is worked out after the drag, since the
        // text has moved.
        Vector3 left = text.GameObject.TransformPoint(new Vector3(text.LocalPositionOfIndex(0, out _).X + 2, 0, 0));
        Vector2 leftOnScreen = t.Rig.Host.ToScreen(new Vector3(left.X, t.Record.GameObject.Position.Y, 0));
        t.Rig.Host.Tap(leftOnScreen.X, leftOnScreen.Y);
        Assert.True(t.Field.IsFocused);
        Assert.Equal(0, t.Field.CaretPosition);
    }

    [Fact]
    public void ThePlaceholderFollowsTheLanguageAndIsStoredAsAlways()
    {
        using var t = new TextRig(null);
        LocalizationTable table = LocalizationTable.Load(Path.Combine(AppContext.BaseDirectory, "assets", "localization", "Localization.csv"));
        // The table is registered after the rig has loaded its text, so the cat is loaded again to
        // build a view that uses it.
        t.Rig.Host.Runtime.Services.Set(table);
        table.CurrentLanguage = "Japanese";
        t.Rig.Cat.LoadCat();
        t.Rig.Host.Step(2);
        CanvasCatPartsView view = t.Rig.Cat.hashtableCatPartsSubHolder[38].Children.Single().GetComponent<CanvasCatPartsView>()!;
        Assert.Equal(table.Get(CanvasCatPartsView.PLACEHOLDER_KEY), view.inputField!.Text);

        // No reload this time: the view already on the stage has to change its words by itself
        // when the language does.
        table.CurrentLanguage = "Russian";
        Assert.Equal(table.Get(CanvasCatPartsView.PLACEHOLDER_KEY), view.inputField.Text);
        view.UpdateData();
        // The store gets the fixed default and not the Russian words on screen, so a blank text is
        // still known as one in any language.
        Assert.Equal(CatInfo.OVER_TEXT_DEFAULT, t.StoredText);
    }

    [Theory]
    [InlineData(0)] // the ink: a light edge
    [InlineData(1)] // white: an ink edge
    public void AnOverlayTextHasAThinEdgeOfTheContraryLightness(int color)
    {
        using var t = new TextRig("Mew", color: color);
        UIText text = t.View.textInputField!;
        Assert.Equal(CanvasCatPartsView.TEXT_EDGE_WIDTH, text.EdgeWidth);
        // White text gets the dark edge and every other colour the light one; the two cases stand
        // for the two branches.
        Assert.Equal(color == 1 ? CanvasCatPartsView.darkEdge : CanvasCatPartsView.lightEdge, text.EdgeColor);
    }

    [Fact]
    public void OpeningTheKeyboardWhileInputIsOffChangesNothing()
    {
        using var t = new TextRig("Mew");
        Vector2 box = t.Box;
        t.Typing.InputOnOff(false);
        // Called directly, so that the component's own switch is tested and not whether a tap
        // reaches it.
        t.Typing.OpenKeyBoard();
        Assert.False(t.Field.IsFocused);
        Assert.False(t.View.imageInputField!.Enabled);
        Assert.Equal(box, t.Box);
        Assert.Equal("Mew", t.Field.Text);
    }

    [Fact]
    public void ADragMovesTheTextAndStoresItsPlaceWithoutOpeningTheKeyboard()
    {
        using var t = new TextRig("Mew");
        Vector3 before = t.Record.GameObject.Position;
        Vector2 from = t.Rig.Host.ToScreen(before);

        t.Rig.Host.Drag(from, from + new Vector2(60, -120), 8);
        t.Rig.Host.Step();

        Vector3 moved = t.Record.GameObject.Position - before;
        // 60 pixels right and 120 down are 1.2 and −2.4 units; the looser bounds check direction
        // and rough distance only.
        Assert.True(moved.X > 0.5f && moved.Y < -1.5f, $"moved by {moved}");
        Assert.False(t.Field.IsFocused);
        t.Rig.AssertStoreIsStage();
        // Read back from the store, it is where it was left.
        Vector3 left = t.Record.GameObject.Position;
        // Loading again discards the moved object, so the place compared below can only come from
        // the row the drag stored.
        t.Rig.Cat.LoadCat();
        t.Rig.Host.Step();
        GameObject again = t.Rig.Cat.hashtableCatPartsSubHolder[38].Children.Single();
        Assert.Equal(left.X, again.Position.X, 3);
        Assert.Equal(left.Y, again.Position.Y, 3);
    }
}
