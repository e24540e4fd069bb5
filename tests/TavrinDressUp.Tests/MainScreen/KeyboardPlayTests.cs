/*
 * Plays the main screen without a window: a test makes its own MainScreenRig, sends keys, pointer
 * moves and wheel turns through rig.Host, and reads the outcome back from the object tree. Input
 * is mostly followed by a Step, RunSeconds or WaitFor, because popups, scrolling and pictures may
 * need further frames before an assertion can see them. Tests that replace a service in
 * Runtime.Services do so before the key that uses it. The private helpers at the end turn the tree
 * into comparable answers: the area a control belongs to, the control that holds the ring, the
 * index of the focused item, and whether a cell lies within its view.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Engine.UI.Focus;
using TavrinDressUp.Layout;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Platform;
using TavrinDressUp.Shell;
using TavrinDressUp.Tests.Support;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Tests.MainScreen;

/// <summary>
/// The main screen from the keyboard, headless: the order Tab goes round in and a popup that
/// keeps the keys until it goes, the arrows and the scrolling keys in a long grid, the ring
/// that only a key brings, the tools' keys that wait while a text field takes the typing, the
/// tools' notes, and the sideways wheel on the kind strip.
/// </summary>
[Collection(StaticStateCollection.NAME)]
public sealed class KeyboardPlayTests
{
    [Fact]
    public void TabGoesRoundTheAreasAndAPopupKeepsTheKeysUntilItCloses()
    {
        using var rig = new MainScreenRig();
        KeyboardFocus focus = Focus(rig);
        Assert.False(focus.IsRingShown);
        Assert.Null(focus.Focused);

        GameObject menu = rig.Main.goRightOpenMenu!;
        GameObject stageTools = menu.Children.Single(c => c.Name == "StageTools");
        GameObject otherTools = menu.Children.Single(c => c.Name == "OtherTools");
        GameObject outfitTools = rig.Main.goOutfitTools!;
        // The null added at the end of this list stands for "in no area": AreaOf gives null for a
        // control without a FocusArea above it, so such controls can be compared like the rest.
        var expected = new List<GameObject?> { rig.Kinds.GameObject, rig.Items.GameObject };
        // The colour band has a turn in the round when it is active and has controls to focus.
        // Expecting it at other times would shift the later entries by one.
        if (rig.Host.Runtime.FindBehaviours<ColourBand>().Single() is { IsActiveAndEnabled: true } band && Focus(rig).Controls(band.GameObject).Count > 0)
        {
            expected.Add(band.GameObject);
        }
        // The controls in no area (the secret corner's gift) come last.
        expected.AddRange([stageTools, otherTools, outfitTools, null]);

        var seen = new List<GameObject?>();
        // One press more than there are stops, to prove that the round closes: with the band there
        // are seven stops and the eighth Tab must land on the kind strip again.
        for (int i = 0; i < expected.Count + 1; i++)
        {
            rig.Host.PressKey(Keys.Tab);
            Assert.True(focus.IsRingShown);
            seen.Add(AreaOf(focus.Focused!));
        }
        Assert.Equal([.. expected, expected[0]], seen);
        // The extra Tab left the focus in the kind strip, the first stop, so going backwards must
        // wrap to the controls in no area and then reach the outfit tools.
        rig.Host.PressKeyWith(Keys.LeftShift, Keys.Tab);
        Assert.Null(AreaOf(focus.Focused!));
        rig.Host.PressKeyWith(Keys.LeftShift, Keys.Tab);
        Assert.Equal(outfitTools, AreaOf(focus.Focused!));

        // The reset tool's question: the keys stay in it, Escape closes it, the focus is back.
        while (AreaOf(focus.Focused!) != stageTools)
        {
            // From the outfit tools this takes four presses, or five with the band: no area,
            // kinds, items, the band, stage tools.
            rig.Host.PressKey(Keys.Tab);
        }
        GameObject reset = stageTools.Children.Single(c => c.Name == "Reset");
        // Tab may enter the area on another tool, so Down looks for Reset. The limit of six makes
        // an unreachable Reset fail at the assertion below instead of looping without end.
        for (int i = 0; i < 6 && focus.Focused != reset; i++)
        {
            rig.Host.PressKey(Keys.Down);
        }
        Assert.Equal(reset, focus.Focused);
        rig.Host.PressKey(Keys.Enter);
        rig.Host.Step();
        AlertViewController alert = rig.Host.Runtime.FindBehaviours<AlertViewController>().Single();
        // No key was pressed since Enter, so the popup itself must have drawn the focus in.
        Assert.True(IsUnder(focus.Focused!, alert.GameObject));
        foreach (Keys key in new[] { Keys.Tab, Keys.Right, Keys.Tab, Keys.Left })
        {
            rig.Host.PressKey(key);
            Assert.True(IsUnder(focus.Focused!, alert.GameObject), $"{key} left the question");
        }
        rig.Host.PressKey(Keys.Escape);
        rig.Host.Step();
        Assert.Empty(rig.Host.Runtime.FindBehaviours<AlertViewController>());
        Assert.Equal(reset, focus.Focused);
        // Focus and ring are separate facts: the focus may be back on Reset while the ring is
        // hidden or stands elsewhere, so both are checked.
        Assert.Equal(reset, RingHolder(rig));

        // The question again, answered by Enter on its OK: the cat is dressed as at the start.
        rig.Host.PressKey(Keys.Enter);
        rig.Host.Step();
        alert = rig.Host.Runtime.FindBehaviours<AlertViewController>().Single();
        rig.Host.PressKey(Keys.Right);
        Assert.Equal(alert.okButton!.GameObject, focus.Focused);
        rig.Host.PressKey(Keys.Enter);
        rig.Host.Step();
        Assert.Empty(rig.Host.Runtime.FindBehaviours<AlertViewController>());
    }

    [Fact]
    public void TheRingShowsOnlyAfterAKeyAndAPressOfTheMouseHidesIt()
    {
        using var rig = new MainScreenRig();
        KeyboardFocus focus = Focus(rig);
        // The mouse player's tools and taps bring no ring.
        rig.Host.Tap(20, 20);
        // A shortcut is a key too, but it moves no focus, so it must not count as playing from the
        // keyboard.
        rig.Host.PressKeyWith(Keys.LeftControl, Keys.Z);
        Assert.False(focus.IsRingShown);
        Assert.Null(RingHolder(rig));
        // Tab and the arrows in a text field are the field's.
        var fieldObject = new GameObject(rig.Host.Runtime, "Typing", rig.Main.goMainLayer);
        fieldObject.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 100);
        TextInputField field = fieldObject.AddComponent<TextInputField>();
        rig.Host.Step();
        field.ActivateInputField();
        rig.Host.Step();
        rig.Host.PressKey(Keys.Tab);
        rig.Host.PressKey(Keys.Right);
        Assert.False(focus.IsRingShown);
        // The focus is checked besides the ring, since the keys could have moved it unseen while
        // the field had them.
        Assert.Null(focus.Focused);
        // The field has to let go of the typing before the next Tab, or that Tab would be taken as
        // the field's own again.
        field.DeactivateInputField();
        fieldObject.Destroy();
        rig.Host.Step();

        rig.Host.PressKey(Keys.Tab);
        Assert.True(focus.IsRingShown);
        Assert.Equal(focus.Focused, RingHolder(rig));
        rig.Host.PointerDown(20, 20);
        rig.Host.PointerUp(20, 20);
        rig.Host.Step();
        Assert.False(focus.IsRingShown);
        Assert.Null(RingHolder(rig));
        // The focus is kept: the next key shows it where it was.
        GameObject kept = focus.Focused!;
        rig.Host.PressKey(Keys.Right);
        // The key that brings the ring back also does its usual work: Right has moved on from the
        // kept control, and the ring stands on the new one. Had the focus been lost, there would
        // be no place to move from.
        Assert.True(focus.IsRingShown);
        Assert.NotEqual(kept, focus.Focused);
        Assert.Equal(focus.Focused, RingHolder(rig));
    }

    [Fact]
    public void TheRingFollowsTheShapeOfWhatItIsOn()
    {
        using var rig = new MainScreenRig();
        KeyboardFocus focus = Focus(rig);
        var seen = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            // Tab changes the area and two Downs walk inside it: in forty presses 14 are Tab and
            // 26 are Down, enough to meet round and square controls.
            rig.Host.PressKey(i % 3 == 0 ? Keys.Tab : Keys.Down);
            GameObject holder = RingHolder(rig)!;
            // The ring is a child of the control it surrounds, so the holder's own RoundFocus
            // decides which picture it must have.
            Image ring = holder.Children.Single(c => c.Name == "FocusRing").GetComponent<Image>()!;
            bool isRound = holder.GetComponent<RoundFocus>() != null;
            // The sprite's name lacks the folder that the layout constants carry, hence the
            // prefix. A ring without a sprite gives just "UI/" and fails here.
            Assert.Equal(isRound ? MainSceneLayout.FOCUS_RING_ROUND : MainSceneLayout.FOCUS_RING, "UI/" + ring.Sprite?.Name);
            // A box ring stretches by its middle; the circle is drawn whole, or it would be a box again.
            Assert.Equal(isRound ? ImageType.Simple : ImageType.Sliced, ring.Type);
            seen.Add(ring.Sprite!.Name);
        }
        // Both pictures must have turned up, otherwise a walk that met a single shape would pass
        // without testing the other.
        Assert.Equal(2, seen.Count);
        // The tools are round; a cell of the kind strip is not.
        Assert.NotNull(rig.Main.GameObject.SelfAndDescendants().First(o => o.Name == "Reset").GetComponent<RoundFocus>());
    }

    [Fact]
    public void ArrowsAndScrollKeysWalkALongGridAndKeepTheFocusedCellInView()
    {
        using var rig = new MainScreenRig();
        // The row arithmetic below needs a grid in which a cell's place equals its item's index.
        // The Text kind has two tool cells before its items, which would shift each index by two.
        CatPartsKind longest = rig.ListedKinds
            .Where(k => k.catPartsKindType is not (KindType.Special or KindType.Text))
            .MaxBy(k => rig.Db.GetListCatPartsItem(k).Count)!;
        rig.TapKind(longest.seq);
        int count = rig.Items.Items.Count;
        KeyboardFocus focus = Focus(rig);
        // Before the first Tab nothing is focused; the main screen's own object then stands in,
        // which lies in no item grid, so the loop starts pressing.
        while (AreaOf(focus.Focused ?? rig.Main.GameObject) != rig.Items.GameObject)
        {
            rig.Host.PressKey(Keys.Tab);
        }
        ScrollRect list = rig.Items.goItemScroll!.GetComponent<ScrollRect>()!;
        int columns = rig.Items.GameObject.GetComponent<TavrinDressUp.Engine.UI.Layout.GridLayoutGroup>()!.Columns;
        // Division rounded up, so that a short last row counts: 13 items in 4 columns give (13 +
        // 3) / 4 = 4 rows.
        int rows = (count + columns - 1) / columns;
        // Guards the test's own premise: in a shorter list the paging and scrolling below would
        // have too little room to show anything.
        Assert.True(rows >= 4, $"the longest kind lists only {count} items");

        rig.Host.PressKey(Keys.Home);
        rig.Host.Step();
        Assert.Equal(0, ItemIndex(rig, focus));
        for (int row = 1; row < rows; row++)
        {
            rig.Host.PressKey(Keys.Down);
            rig.Host.Step();
            // Down keeps the column, and Home left the focus in the first one, so in four columns
            // the indices run 4, 8, 12. The first column has a cell even in a short last row.
            Assert.Equal(row * columns, ItemIndex(rig, focus));
            AssertInView(list, focus.Focused!);
        }
        // The last row: it may be short, but the one above it is full.
        rig.Host.PressKey(Keys.Up);
        rig.Host.PressKey(Keys.Right);
        // From the start of the last row, Up and then Right: with 4 rows of 4 columns that is 12,
        // 8, 9. Right is tried here because the last row might hold a single cell.
        Assert.Equal((rows - 2) * columns + 1, ItemIndex(rig, focus));

        rig.Host.PressKey(Keys.End);
        rig.Host.Step();
        Assert.Equal(count - 1, ItemIndex(rig, focus));
        // The vertical position is 0 at the bottom of the list and 1 at its top.
        Assert.Equal(0f, list.VerticalNormalizedPosition, 2);
        AssertInView(list, focus.Focused!);

        rig.Host.PressKey(Keys.PageUp);
        rig.Host.Step();
        int afterPage = ItemIndex(rig, focus);
        // The size of a page is left open, but it must be a full row at least: of 13 items in 4
        // columns, Page Up from 12 must reach 8 or less.
        Assert.True(afterPage <= count - 1 - columns, $"Page Up went from {count - 1} to {afterPage}");
        AssertInView(list, focus.Focused!);

        rig.Host.PressKey(Keys.Home);
        rig.Host.Step();
        Assert.Equal(0, ItemIndex(rig, focus));
        Assert.Equal(1f, list.VerticalNormalizedPosition, 2);

        // Enter wears the focused item, as a tap does.
        rig.Host.PressKey(Keys.Right);
        // The item is noted before Enter is pressed, so that the outfit is compared with what was
        // focused at that moment.
        CatPartsItem chosen = rig.Items.Items[ItemIndex(rig, focus)];
        rig.Host.PressKey(Keys.Enter);
        rig.Host.Step();
        Assert.Contains(rig.Main.cat!.Wardrobe.Outfit.Items, w => w.KindSeq == longest.seq && w.ItemSeq == chosen.seq);
    }

    /// <summary>What each tool's key did, seen from outside the keys: a file, a popup, a toast, the window.</summary>
    public static TheoryData<string> toolKeys = new() { "Delete", "Ctrl+S", "Ctrl+G", "Ctrl+C", "Ctrl+Comma", "F11", "Alt+Enter" };

    [Theory]
    [MemberData(nameof(toolKeys))]
    public void EachToolKeyActsOnlyWhileNoTextFieldTakesTheTyping(string key)
    {
        using var rig = new MainScreenRig();
        // Plain replaces the StageRenderer before any picture is asked for. Its pictures are byte
        // arrays of width × height × 3; a buffer offered for reuse is taken when its length is
        // exactly that, otherwise a new one is made.
        Plain(rig);
        var window = new WindowStandIn();
        var copies = new List<byte[]>();
        rig.Host.Runtime.Services.Set<IFullScreenWindow>(window);
        // The clipboard hands its PNG to this function. Keeping the bytes lets the test examine
        // them, and answering true reports a successful copy, which the toast below depends on.
        rig.Host.Runtime.Services.Set(new PictureClipboard(png =>
        {
            copies.Add(png);
            return Task.FromResult(true);
        }));
        // Something that the Delete key can take off: a hat on the cat, its kind selected.
        CatPartsKind hat = rig.ListedKinds.Single(k => k.seq == (int)KindType.Hat);
        rig.TapKind(hat.seq);
        // The hat must be worn before the first key: the Delete case asks whether no hat is worn,
        // which would otherwise be true before anything was pressed.
        rig.Items.ClickItem(rig.Items.Items[0]);
        rig.Host.Step();

        // One question serves both halves of the test: it reads the live state at each call and
        // must say no during typing and yes afterwards. The gallery folder may not exist yet, and
        // GetFiles would throw on a missing one, so Exists is asked first. A key without its own
        // case here is judged by the window's toggles.
        Func<bool> acted = key switch
        {
            "Delete" => () => !rig.Main.cat!.Wardrobe.Outfit.Items.Any(w => w.KindSeq == hat.seq),
            "Ctrl+S" => () => rig.Main.goFlashOverlay!.ActiveSelf || Directory.Exists(rig.Folders.GalleryFolder) && Directory.GetFiles(rig.Folders.GalleryFolder, "*.png").Length > 0,
            "Ctrl+G" => () => rig.Main.progressTakeGIF || rig.Host.Runtime.FindBehaviours<OverlayViewController>().Count > 0,
            "Ctrl+C" => () => copies.Count > 0,
            "Ctrl+Comma" => () => rig.Host.Runtime.FindBehaviours<SettingViewController>().Count > 0,
            _ => () => window.Toggles > 0,
        };

        // A text field on the main screen is being typed in: the keys are its.
        var fieldObject = new GameObject(rig.Host.Runtime, "Typing", rig.Main.goMainLayer);
        fieldObject.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 100);
        TextInputField field = fieldObject.AddComponent<TextInputField>();
        rig.Host.Step();
        field.ActivateInputField();
        rig.Host.Step();
        Press(rig, key);
        // A full second passes before the verdict, so that an action which needs several frames
        // would be noticed as well.
        rig.Host.RunSeconds(1f);
        Assert.False(acted(), $"{key} acted while a text field took the typing");

        field.DeactivateInputField();
        fieldObject.Destroy();
        rig.Host.Step();
        Press(rig, key);
        // Some results come later than the key's own frame, so the question is repeated until it
        // says yes or the wait gives up.
        Assert.True(rig.Host.WaitFor(acted), $"{key} did nothing");
        if (key == "Ctrl+C")
        {
            Assert.True(PngDecoderProbe.IsPng(copies[0], MainCanvas.pictureSize));
            Assert.True(rig.Host.RunUntil(() => rig.Host.Runtime.FindBehaviours<ToastViewController>().Any(t => t.Message == rig.Text(MainCanvas.PICTURE_COPIED_KEY))));
        }
    }

    [Fact]
    public void ACopyWhereTheDesktopKeepsNoPicturesSaysSo()
    {
        using var rig = new MainScreenRig();
        Plain(rig);
        // The answer false means that the picture was not taken, which must lead to an alert
        // instead of the toast of a successful copy.
        rig.Host.Runtime.Services.Set(new PictureClipboard(_ => Task.FromResult(false)));
        rig.Host.PressKeyWith(Keys.LeftControl, Keys.C);
        Assert.True(rig.Host.WaitFor(() => rig.Alerts().Contains(rig.Text(MainCanvas.NO_PICTURE_CLIPBOARD_KEY))));
    }

    [Fact]
    public void AToolShowsItsNoteWhenThePointerRestsOnItInTheLanguageOfTheMoment()
    {
        using var rig = new MainScreenRig();
        GameObject settings = rig.Main.goRightOpenMenu!
            .Children.Single(c => c.Name == "StageTools").Children.Single(c => c.Name == "Settings");
        Tooltip tip = settings.GetComponent<Tooltip>()!;
        Vector2 at = Centre(rig, settings);
        rig.Host.PointerMove(at.X, at.Y);
        // Half the rest time is too short for the note; the full one added afterwards makes one
        // and a half, well past the limit however the frames divide the time.
        rig.Host.RunSeconds(Tooltip.REST_SECONDS / 2);
        Assert.False(tip.IsShown);
        rig.Host.RunSeconds(Tooltip.REST_SECONDS);
        Assert.True(tip.IsShown);
        Assert.Equal(rig.Text("Texts.TipSettings"), tip.ShownText);
        Assert.Contains("Ctrl+,", tip.ShownText, StringComparison.Ordinal);
        // Beside the tool, towards the middle, and inside the window.
        GameObject note = FindNote(rig);
        Vector3[] corners = note.GetComponent<RectTransform>()!.GetWorldCorners();
        // Corner 0 is the lower left and corner 2 the upper right, so this asks for the note's
        // right edge at or before the tool's centre and its left edge at or past the window's.
        Assert.True(corners[2].X <= at.X && corners[0].X >= 0, "the note is not left of the tool, inside the window");

        rig.Host.PointerDown(at.X, at.Y);
        rig.Host.Step();
        Assert.False(tip.IsShown);
        rig.Host.PointerUp(at.X, at.Y);
        rig.Host.Step();
        // A popup opened; closed again, the pointer leaves and comes back in another language.
        rig.Host.PressKey(Keys.Escape);
        // Leaving the tool makes the next move a new arrival, so the rest time must run again
        // before a note shows.
        rig.Host.PointerMove(5, 5);
        rig.Host.Step();
        rig.Host.Runtime.Services.Require<TavrinDressUp.Engine.Localization.LocalizationTable>().CurrentLanguage = "Japanese";
        rig.Host.PointerMove(at.X, at.Y);
        rig.Host.RunSeconds(Tooltip.REST_SECONDS * 1.5f);
        Assert.Equal("設定（Ctrl+,）", tip.ShownText);
    }

    [Fact]
    public void EveryToolHasANoteInEveryLanguage()
    {
        using var rig = new MainScreenRig();
        var texts = rig.Host.Runtime.Services.Require<TavrinDressUp.Engine.Localization.LocalizationTable>();
        List<GameObject> tools = rig.Main.goMainLayer!.SelfAndDescendants()
            .Where(o => o.GetComponent<Button>() != null && MainSceneLayout.toolTipKeys.ContainsKey(o.Name)).ToList();
        // The tools were picked by names from this same table, so the sets can differ in one way:
        // a name in the table has no button on the main layer.
        Assert.Equal(MainSceneLayout.toolTipKeys.Keys.ToHashSet(), tools.Select(t => t.Name).ToHashSet());
        Assert.All(tools, t => Assert.NotNull(t.GetComponent<Tooltip>()));
        foreach (string key in MainSceneLayout.toolTipKeys.Values)
        {
            // The language is switched inside the Select, so ToList is needed to run the switches
            // and lookups together, once for each language. A text equal to its key counts as
            // missing.
            List<string> said = texts.Languages.Select(l =>
            {
                texts.CurrentLanguage = l;
                return texts.Get(key);
            }).ToList();
            Assert.All(said, s => Assert.False(string.IsNullOrWhiteSpace(s) || s == key, $"{key} has no text"));
            // Languages may share a word, so full difference is not demanded; five distinct texts
            // are enough to expose a translation that was merely copied across.
            Assert.True(said.Distinct().Count() >= 5, $"{key} reads the same in most languages: {string.Join(" | ", said)}");
        }
    }

    [Fact]
    public void TheSidewaysWheelAndShiftWithTheWheelScrollTheKindStripButNotTheGrid()
    {
        using var rig = new MainScreenRig();
        ScrollRect strip = rig.Strip;
        ScrollRect grid = rig.Items.goItemScroll!.GetComponent<ScrollRect>()!;
        Vector2 onStrip = Centre(rig, rig.Kinds.Cells[1].GameObject);
        Vector2 onGrid = Centre(rig, rig.ItemCells()[0]);
        Assert.Equal(0f, strip.HorizontalNormalizedPosition, 3);

        rig.Host.Runtime.Input.Push(InputEvent.SidewaysWheel(-2, onStrip));
        rig.Host.Step();
        float sideways = strip.HorizontalNormalizedPosition;
        Assert.True(sideways > 0, "the sideways wheel left the strip where it was");

        rig.Host.Runtime.Input.Push(InputEvent.KeyPress(Keys.LeftShift));
        // Shift was pushed as held and not yet released, so this ordinary wheel turn must act as a
        // sideways one and carry the strip on from where the sideways wheel left it.
        rig.Host.Runtime.Input.Push(InputEvent.Wheel(-2, onStrip));
        rig.Host.Step();
        Assert.True(strip.HorizontalNormalizedPosition > sideways, "Shift and the wheel left the strip where it was");

        // Across, the grid has nowhere to go.
        float gridAt = grid.VerticalNormalizedPosition;
        rig.Host.Runtime.Input.Push(InputEvent.Wheel(-2, onGrid));
        // The order of the events matters: the wheel turn over the grid comes while Shift is still
        // down, and the sideways turn after its release, so both ways of scrolling across are
        // tried in one step.
        rig.Host.Runtime.Input.Push(InputEvent.KeyRelease(Keys.LeftShift));
        rig.Host.Runtime.Input.Push(InputEvent.SidewaysWheel(-2, onGrid));
        rig.Host.Step();
        Assert.Equal(gridAt, grid.VerticalNormalizedPosition, 3);
    }

    private sealed class WindowStandIn : IFullScreenWindow
    {
        private bool isFullScreen;

        public int Toggles { get; private set; }

        public bool IsFullScreen
        {
            get => isFullScreen;
            set
            {
                // Counts settings, not changes: assigning the value it already has is a toggle
                // too.
                Toggles++;
                isFullScreen = value;
            }
        }
    }

    private static class PngDecoderProbe
    {
        /// <summary>
        /// The bytes must decode as a whole PNG and have exactly the expected width and height; the
        /// decoded pixels themselves are not looked at.
        /// </summary>
        public static bool IsPng(byte[] png, Point size) =>
            TavrinDressUp.Engine.Resources.PngDecoder.TryDecode(png, out int width, out int height, out _) && width == size.X && height == size.Y;
    }

    private static void Press(MainScreenRig rig, string key)
    {
        switch (key)
        {
            case "Delete":
                rig.Host.PressKey(Keys.Delete);
                break;
            case "F11":
                rig.Host.PressKey(Keys.F11);
                break;
            case "Alt+Enter":
                rig.Host.PressKeyWith(Keys.LeftAlt, Keys.Enter);
                break;
            case "Ctrl+Comma":
                rig.Host.PressKeyWith(Keys.LeftControl, Keys.OemComma);
                break;
            default:
                // The last character names the key, so "Ctrl+S" presses S. Ctrl+Comma has its own
                // case because its last letter is no key name.
                rig.Host.PressKeyWith(Keys.LeftControl, Enum.Parse<Keys>(key[^1..]));
                break;
        }
    }

    // The headless host has no graphics device: its pictures are a plain colour, of the real size.
    private static void Plain(MainScreenRig rig) =>
        rig.Host.Runtime.Services.Set(new StageRenderer((_, width, height, reuse) => reuse?.Length == width * height * 3 ? reuse : new byte[width * height * 3]));

    private static KeyboardFocus Focus(MainScreenRig rig) => rig.Host.Runtime.FindBehaviours<KeyboardFocus>().Single();

    /// <summary>
    /// The search starts at the parent, so a FocusArea on the control itself does not count, and
    /// with nested areas the nearest one wins.
    /// </summary>
    private static GameObject? AreaOf(GameObject control)
    {
        for (GameObject? o = control.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<FocusArea>() != null)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>
    /// The root counts as being under itself, since the climb starts at the object given.
    /// </summary>
    private static bool IsUnder(GameObject o, GameObject root)
    {
        for (GameObject? p = o; p != null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }
        return false;
    }

    // The control the shown ring stands on, or none when no ring shows.
    private static GameObject? RingHolder(MainScreenRig rig) =>
        rig.Main.GameObject.SelfAndDescendants().FirstOrDefault(o => o.Name == "FocusRing" && o.ActiveInHierarchy)?.Parent;

    /// <summary>
    /// Call this while a note is showing: Single throws when there is none or more than one.
    /// </summary>
    private static GameObject FindNote(MainScreenRig rig) =>
        rig.Main.GameObject.Children.Single(o => o.Name == "Tooltip" && o.ActiveInHierarchy);

    /// <summary>
    /// The focus must be on an item's cell. The index is looked up in the list of items, not among
    /// the cells, because cells are handed to other items as the grid scrolls; an item not in the
    /// list gives -1.
    /// </summary>
    private static int ItemIndex(MainScreenRig rig, KeyboardFocus focus)
    {
        CatPartsItem item = focus.Focused!.GetComponent<ItemContent>()!.catPartsItem!;
        return rig.Items.Items.ToList().IndexOf(item);
    }

    private static Vector2 Centre(MainScreenRig rig, GameObject o)
    {
        // Positions are brought up to date first; otherwise the corners could still be those from
        // before the last scroll or change.
        rig.Host.Runtime.Ui.LayoutAll();
        Vector3[] c = o.GetComponent<RectTransform>()!.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    private static void AssertInView(ScrollRect list, GameObject cell)
    {
        list.Runtime.Ui.LayoutAll();
        Vector3[] view = list.Viewport!.GetWorldCorners();
        Vector3[] c = cell.GetComponent<RectTransform>()!.GetWorldCorners();
        // Looks at height alone and forgives half a unit of rounding: in a view from 100 to 400, a
        // cell whose lower edge is at 99.6 passes and one at 99.4 fails.
        Assert.True(c[0].Y >= view[0].Y - 0.5f && c[2].Y <= view[2].Y + 0.5f, $"the focused cell ({c[0].Y}..{c[2].Y}) is out of the view ({view[0].Y}..{view[2].Y})");
    }
}
