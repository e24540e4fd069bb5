using System.Diagnostics;
using TavrinDressUp.Tests.Support;
using static TavrinDressUp.Tests.Acceptance.ScreenMap;

namespace TavrinDressUp.Tests.Acceptance;

/// <summary>
/// The whole game in its real window, played with real X input from a fresh data folder: the
/// start, every kind of the strip, wearing, a refused kind, dragging and throwing away, overlay
/// texts typed and pasted, the text style, the outfit slots, the reset, the settings and the
/// language, the back key, quitting, a second start that shows the same outfit, and the window's
/// close button. After each step the database rows, the preference file and the screen are
/// checked; the main screens are kept as pictures under TestResults/acceptance.
/// </summary>
[Collection(DisplayCollection.NAME)]
public sealed class WholeGameTests : IDisposable
{
    private const string TITLE = "Tavrin Dress Up";
    private static readonly TimeSpan limit = TimeSpan.FromSeconds(60);

    // Kinds by seq (a kind's seq is its type).
    private const int TOP = 8;
    private const int OUTER = 10;
    private const int HAT = 11;
    private const int TEXT = 22;
    private const int BALLOON = 23;
    private const int OVERLAY_TEXT = 25;

    private const int PUMPKIN_COSTUME = 10003;
    private const string TYPED = "It's \"purr\" ";
    private const string PASTED = "야옹";

    private readonly XvfbDisplay xvfb;
    private readonly TempFolder temp = new();
    private readonly GameData data;
    private readonly string pictures;

    public WholeGameTests(XvfbDisplay xvfb)
    {
        this.xvfb = xvfb;
        data = new GameData(temp.Combine("data"));
        pictures = temp.Combine("pictures");
    }

    public void Dispose() => temp.Dispose();

    private static string PictureFolder(string run, string start) => Path.Combine(AppContext.BaseDirectory, "TestResults", "acceptance", run, start);

    private GameProcess StartGame() =>
        GameProcess.Start(env => env["DISPLAY"] = xvfb.Display, "--data-dir", data.Folder, "--pictures-dir", pictures);

    private static bool WaitFor(Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            if (condition())
            {
                return true;
            }
            Thread.Sleep(100);
        }
        return condition();
    }

    /// <summary>
    /// From the start screen to the main screen, by the start button; answers the main screen's
    /// picture. The database is copied on the first start (status 0) and found on later ones (1).
    /// </summary>
    private static Picture EnterMainScreen(GameProcess game, XPlayer player, int status)
    {
        Thread.Sleep(1000);
        player.CaptureWhenStill("start");
        player.Tap(startButton);
        Assert.True(WaitFor(() => game.Output.Contains($"DBManager status : {status}", StringComparison.Ordinal), 60), game.Output + game.Errors);
        // The loading veil over the start screen stands still too; the main screen is there once the panel's edge is.
        Assert.True(WaitFor(() => player.Capture() is { } now && now.Brightness(panelEdge) < 0.6 * now.Brightness(abovePanelEdge), 30),
            "the main screen did not come after the start screen");
        return player.CaptureWhenStill("main");
    }

    private static bool IsVeiled(Picture picture, Picture clear) => picture.Brightness(veilProbe) < clear.Brightness(veilProbe) - 30;

    [Fact]
    public void ThePlayerDressesTheCatKeepsOutfitsChangesSettingsAndFindsItAllAgainAfterARestart()
    {
        string run = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        List<WornRow> wornAtQuit;
        Picture dressedAtQuit;
        Picture resetLook;

        using (GameProcess game = StartGame())
        {
            var player = new XPlayer(xvfb, WindowCloser.WaitForWindow(xvfb.Display, TITLE, limit), PictureFolder(run, "first-start"));
            Picture swaying = EnterMainScreen(game, player, 0);
            // The head sways from the main screen's opening; the tour compares still pictures
            // of the stage, so the player first turns the sway off in the settings.
            Picture main = TurnTheSwayOff(player, swaying);

            // The first run copies the initial outfit into the worn one.
            Assert.NotEmpty(data.Rows(GameData.INITIAL_SLOT));
            Assert.Equal(data.Items(GameData.INITIAL_SLOT), data.Items(GameData.WORN_SLOT));

            TourTheKinds(player, main);
            Assert.False(game.HasExited, game.Errors);

            Picture dressed = player.CaptureWhenStill("dressed");
            KeepRestoreAndDeleteSlots(player, dressed);
            resetLook = Reset(player, dressed);
            WearSlotOneAndLeaveTheStrip(player);
            dressedAtQuit = player.CaptureWhenStill("dressed-again");
            Assert.True(dressedAtQuit.Difference(dressed, stage) < 2, "wearing slot 1 did not bring the outfit back on the stage");

            SaveAPictureAndAGif(player, dressedAtQuit);

            ChangeSettingsAndLanguage(player, dressedAtQuit);
            wornAtQuit = data.Rows(GameData.WORN_SLOT);
            LeaveByTheBackKey(game, player, dressedAtQuit);
        }

        Assert.Equal(0, data.PreferenceInt("SettingBgm"));
        Assert.Equal(0, data.PreferenceInt("SettingSoundEffect"));
        Assert.Equal(0, data.PreferenceInt("SettingCatPartsAnim"));
        Assert.Equal("Korean", data.PreferenceText("SettingLanguage"));
        Assert.Equal(4, data.PreferenceInt("TextSettingColorIndex"));
        Assert.Equal(0, data.PreferenceInt("TextSettingBold"));
        Assert.Equal(1, data.PreferenceInt("TextSettingFontSize"));
        Assert.Equal(1, data.PreferenceInt("AppOpenCount"));
        Assert.Equal([".gif", ".png"], Directory.GetFiles(pictures).Select(Path.GetExtension).Order());

        using (GameProcess game = StartGame())
        {
            var player = new XPlayer(xvfb, WindowCloser.WaitForWindow(xvfb.Display, TITLE, limit), PictureFolder(run, "second-start"));
            Picture again = EnterMainScreen(game, player, 1);
            Assert.Equal(wornAtQuit, data.Rows(GameData.WORN_SLOT));

            // The second opening asks for a review; Cancel leaves it for later.
            Assert.True(IsVeiled(again, dressedAtQuit), "no review request on the second opening");
            player.Tap(cancelOfTwo);
            Picture shown = player.CaptureWhenStill("dressed");
            Assert.False(IsVeiled(shown, dressedAtQuit), "the review request stayed after Cancel");
            double same = shown.Difference(dressedAtQuit, stage);
            double other = resetLook.Difference(dressedAtQuit, stage);
            Assert.True(same < 3 && same < other / 4, $"the second start shows another outfit: {same:F2} from the one left (a reset cat is {other:F2})");

            // Music back on, then the window's close button: the game saves the preferences on its way out.
            player.Tap(settingsTool, 700);
            player.Tap(musicSwitch);
            player.Key("Escape");
            Assert.False(IsVeiled(player.CaptureWhenStill(), dressedAtQuit), "Escape did not close the settings");
            WindowCloser.Close(xvfb.Display, TITLE);
            Assert.Equal(0, game.WaitForExit(limit));
        }

        Assert.Equal(1, data.PreferenceInt("SettingBgm"));
        Assert.Equal(2, data.PreferenceInt("AppOpenCount"));
        Assert.Equal("Korean", data.PreferenceText("SettingLanguage"));
        Assert.Equal(wornAtQuit, data.Rows(GameData.WORN_SLOT));
    }

    /// <summary>
    /// Every listed kind tapped, the strip dragged along to reach those off screen; on the way
    /// the pumpkin costume is worn and the top it blocks refused, a beret worn and dragged, a
    /// balloon worn and thrown away; at the end the texts.

    /// <summary>
    /// The save-picture tool writes the design canvas's picture into the pictures folder and
    /// says so, offering the folder beside OK; the GIF tool records two seconds and stores a
    /// looping GIF there. Both end back on the dressed main screen with no popup open.
    /// </summary>
    private void SaveAPictureAndAGif(XPlayer player, Picture dressed)
    {
        player.Tap(savePictureTool);
        Assert.True(WaitFor(() => Directory.Exists(pictures) && Directory.GetFiles(pictures, "*.png").Length == 1), "no picture was saved");
        Assert.True(WaitFor(() => IsVeiled(player.Capture(), dressed)), "no message after saving the picture");
        string png = Directory.GetFiles(pictures, "*.png").Single();
        Assert.Matches(@"^\d{14}\.png$", Path.GetFileName(png));
        using (var image = SixLabors.ImageSharp.Image.Load<SixLabors.ImageSharp.PixelFormats.Rgb24>(png))
        {
            Assert.Equal((1080, 1920), (image.Width, image.Height));
        }
        player.Tap(okOfTwo);
        Assert.True(WaitFor(() => !IsVeiled(player.Capture(), dressed)), "the saved-picture message stayed");

        player.Tap(saveGifTool);
        Assert.True(WaitFor(() => Directory.GetFiles(pictures, "*.gif").Length == 1, 30), "no GIF was saved");
        string gif = Directory.GetFiles(pictures, "*.gif").Single();
        Assert.True(WaitFor(() => IsVeiled(player.Capture(), dressed)), "no message after saving the GIF");
        using (var animation = SixLabors.ImageSharp.Image.Load<SixLabors.ImageSharp.PixelFormats.Rgb24>(gif))
        {
            Assert.True(animation.Frames.Count > 10, $"the GIF has {animation.Frames.Count} frames");
            Assert.Equal(0, SixLabors.ImageSharp.MetadataExtensions.GetGifMetadata(animation.Metadata).RepeatCount);
        }
        player.Tap(okOfTwo);
        Picture back = player.CaptureWhenStill("after-capture");
        Assert.False(IsVeiled(back, dressed), "the saved-GIF message stayed");
    }
    /// </summary>
    private void TourTheKinds(XPlayer player, Picture main)
    {
        List<int> kinds = data.ListedKinds();
        Assert.Equal(22, kinds.Count);
        var opened = new List<int>();
        Picture before = main;
        for (int page = 0; page < STRIP_PAGES; page++)
        {
            int offset = StripOffset(page, kinds.Count);
            if (page > 0)
            {
                // Two drags for the far end: the second pulls past it and the strip springs back.
                int drags = page == STRIP_PAGES - 1 ? 2 : 1;
                for (int d = 0; d < drags; d++)
                {
                    // Held still long enough that the strip does not glide on after the release.
                    player.Drag((500, stripY), (500 - STRIP_STEP, stripY), holdMs: 800);
                }
                before = player.CaptureWhenStill();
            }
            for (int index = 0; index < kinds.Count; index++)
            {
                if (opened.Contains(kinds[index]) || KindCell(index, offset) is not { } cell)
                {
                    continue;
                }
                player.Tap(cell);
                Picture after = player.CaptureWhenStill();
                double icon = after.Difference(before, KindCellBox(cell));
                double grid = after.Difference(before, itemGrid);
                Assert.True(icon > 4, $"kind {kinds[index]} (strip page {page}) did not show as selected: its cell changed by {icon:F2}");
                Assert.True(grid > 2 || kinds[index] == 1, $"kind {kinds[index]} did not list its own items: the grid changed by {grid:F2}");
                opened.Add(kinds[index]);
                before = KindSteps(player, kinds, kinds[index], offset, after);
            }
        }
        Assert.Equal(kinds, opened);

        int textIndex = kinds.IndexOf(TEXT);
        player.Tap(KindCell(textIndex, StripOffset(STRIP_PAGES - 1, kinds.Count))!.Value);
        Texts(player, player.CaptureWhenStill("text-kind"));
    }

    /// <summary>What is done with a kind once it is open; answers the picture the next tap compares with.</summary>
    private Picture KindSteps(XPlayer player, List<int> kinds, int kind, int offset, Picture shown)
    {
        switch (kind)
        {
            case OUTER:
            {
                Assert.Empty(data.RowsOfKind(GameData.WORN_SLOT, OUTER));
                player.Tap(ItemCell(2, data.FreeItemCount(OUTER)));
                Assert.True(WaitFor(() => data.Items(GameData.WORN_SLOT).Contains(PUMPKIN_COSTUME)), "the pumpkin costume was not worn");
                Picture costume = player.CaptureWhenStill("pumpkin-costume");

                // The costume blocks tops: the top cell refuses with the fixed message and the outer list stays.
                List<WornRow> worn = data.Rows(GameData.WORN_SLOT);
                (int X, int Y) top = KindCell(kinds.IndexOf(TOP), offset)!.Value;
                player.Tap(top);
                Picture refusal = player.CaptureWhenStill("blocked-top-refused");
                Assert.True(IsVeiled(refusal, costume), "tapping a blocked kind showed no message");
                player.Tap(okAlone);
                Picture closed = player.CaptureWhenStill();
                Assert.False(IsVeiled(closed, costume), "the refusal did not close with OK");
                Assert.True(closed.Difference(costume, itemGrid) < 1.5, "the refused kind changed the item list");
                Assert.True(closed.Difference(costume, KindCellBox(top)) < 3, "the refused kind's icon changed");
                Assert.Equal(worn, data.Rows(GameData.WORN_SLOT));
                Assert.Empty(data.RowsOfKind(GameData.WORN_SLOT, TOP));
                return closed;
            }
            case HAT:
            {
                // The beret: the witch hat before it would take the ears away, which come later on the tour.
                player.Tap(ItemCell(1, data.FreeItemCount(HAT)));
                Assert.True(WaitFor(() => data.RowsOfKind(GameData.WORN_SLOT, HAT).Count > 0), "no hat was worn");
                Picture hatted = player.CaptureWhenStill("hat");
                List<WornRow> hat = data.RowsOfKind(GameData.WORN_SLOT, HAT);
                PixelBox where = hatted.ChangedBox(shown, stage);
                (int X, int Y) grip = hatted.NearestChanged(shown, stage, where.Center);

                // 100 pixels left and 40 down are 2 and 0.8 stage units; the first sliver of a drag only decides that it is one.
                player.Drag(grip, (grip.X - 100, grip.Y + 40));
                Assert.True(WaitFor(() => data.RowsOfKind(GameData.WORN_SLOT, HAT)[0].X < hat[0].X - 1), "the dragged hat's place was not stored");
                List<WornRow> moved = data.RowsOfKind(GameData.WORN_SLOT, HAT);
                Assert.Equal(hat.Count, moved.Count);
                for (int i = 0; i < hat.Count; i++)
                {
                    Assert.InRange(moved[i].X - hat[i].X, -2.3, -1.5);
                    Assert.InRange(moved[i].Y - hat[i].Y, -1.0, -0.5);
                    Assert.Equal(hat[i] with { X = 0, Y = 0 }, moved[i] with { X = 0, Y = 0 });
                }
                Picture dragged = player.CaptureWhenStill("hat-dragged");
                Assert.True(dragged.Difference(hatted, stage) > 1, "the hat did not move on the screen");
                return dragged;
            }
            case BALLOON:
            {
                player.Tap(ItemCell(0, data.FreeItemCount(BALLOON)));
                Assert.True(WaitFor(() => data.RowsOfKind(GameData.WORN_SLOT, BALLOON).Count > 0), "no balloon was worn");
                Picture ballooned = player.CaptureWhenStill("balloon");
                PixelBox where = ballooned.ChangedBox(shown, stage);
                // The balloon's upper right corner: clear of the hat, which was dragged to the left.
                (int X, int Y) grip = ballooned.NearestChanged(shown, stage, (where.Right - 40, where.Y + 25));
                Picture? overBin = null;
                player.Drag(grip, bin, whileHeld: () => overBin = player.Capture("balloon-over-bin"));
                Assert.True(overBin!.Difference(ballooned, new PixelBox(bin.X - 40, bin.Y - 40, 80, 80)) > 10, "no bin showed while the balloon was dragged");
                Assert.True(WaitFor(() => data.RowsOfKind(GameData.WORN_SLOT, BALLOON).Count == 0), "the balloon dropped on the bin is still worn");
                Picture gone = player.CaptureWhenStill();
                Assert.True(gone.Difference(shown, stage) < 1, "the thrown-away balloon is still on the stage");
                return gone;
            }
            default:
                return shown;
        }
    }

    /// <summary>
    /// The Text kind's tools: a new overlay text typed (with quotes) and pasted into (Hangul),
    /// the text style changed, and a second text in the new style thrown away.
    /// </summary>
    private void Texts(XPlayer player, Picture shown)
    {
        const int toolCells = 2;
        int cells = toolCells + data.FreeItemCount(TEXT);
        (int X, int Y) styleCell = ItemCell(0, cells);
        (int X, int Y) addCell = ItemCell(1, cells);

        player.Tap(addCell);
        Assert.True(WaitFor(() => data.RowsOfKind(GameData.WORN_SLOT, OVERLAY_TEXT).Count == 1), "no overlay text was added");
        WornRow first = data.RowsOfKind(GameData.WORN_SLOT, OVERLAY_TEXT)[0];
        Assert.Equal((0, 1, 2), (first.Color, first.Style, first.Size));
        Assert.True(string.IsNullOrEmpty(first.Text));
        Picture added = player.CaptureWhenStill("text-added");
        PixelBox field = added.ChangedBox(shown, stage);
        Assert.False(field.IsEmpty, "the new text shows nothing on the stage");

        player.Tap(field.Center);
        player.Type(TYPED);
        player.Paste(PASTED);
        player.Key("Return");
        Assert.True(WaitFor(() => data.RowsOfKind(GameData.WORN_SLOT, OVERLAY_TEXT)[0].Text == TYPED + PASTED),
            $"the text was stored as \"{data.RowsOfKind(GameData.WORN_SLOT, OVERLAY_TEXT)[0].Text}\"");
        Picture typed = player.CaptureWhenStill("text-typed");
        Assert.True(typed.Difference(added, field) > 1, "the typed text does not show");

        // Orange, medium, regular: the popup stays open while the style is chosen.
        player.Tap(styleCell, 700);
        Picture popup = player.CaptureWhenStill();
        Assert.True(IsVeiled(popup, typed), "the text style popup did not open");
        player.Tap(TextColor(4));
        player.Tap(textSizeMedium);
        player.Tap(textBoldSwitch);
        Picture styled = player.CaptureWhenStill("text-style");
        Assert.True(styled.Difference(popup, new PixelBox(60, 340, 420, 340)) > 1, "the style popup did not show the choices");
        player.Tap(textStyleClose);
        Picture closed = player.CaptureWhenStill();
        Assert.False(IsVeiled(closed, typed), "the text style popup did not close");

        player.Tap(addCell);
        Assert.True(WaitFor(() => data.RowsOfKind(GameData.WORN_SLOT, OVERLAY_TEXT).Count == 2), "no second text was added");
        WornRow second = data.RowsOfKind(GameData.WORN_SLOT, OVERLAY_TEXT).Single(r => r.Group != first.Group);
        Assert.Equal((4, 0, 1), (second.Color, second.Style, second.Size));
        WornRow kept = data.RowsOfKind(GameData.WORN_SLOT, OVERLAY_TEXT).Single(r => r.Group == first.Group);
        Assert.Equal((0, 1, 2, TYPED + PASTED), (kept.Color, kept.Style, kept.Size, kept.Text));

        // The newest text lies on top: a drag from where it shows takes it, and the bin takes it away.
        Picture twoTexts = player.CaptureWhenStill();
        PixelBox secondField = twoTexts.ChangedBox(closed, stage);
        Assert.False(secondField.IsEmpty, "the second text shows nothing on the stage");
        player.Drag(secondField.Center, bin);
        Assert.True(WaitFor(() => data.RowsOfKind(GameData.WORN_SLOT, OVERLAY_TEXT).Count == 1), "the text dropped on the bin is still there");
        Assert.Equal(kept, data.RowsOfKind(GameData.WORN_SLOT, OVERLAY_TEXT)[0]);
    }

    /// <summary>Slot 1 and slot 3 keep the outfit; slot 3 is deleted again after asking.</summary>
    private void KeepRestoreAndDeleteSlots(XPlayer player, Picture dressed)
    {
        List<WornRow> worn = data.Rows(GameData.WORN_SLOT);
        player.Tap(slotsTool, 700);
        Picture strip = player.CaptureWhenStill("slot-strip");
        Assert.True(strip.Difference(dressed, itemGrid) > 10, "the slot strip did not open");

        player.Tap(slotSave, 600);
        Assert.True(WaitFor(() => data.Rows(1).Count > 0), "saving into slot 1 stored nothing");
        Assert.Equal(worn, data.Rows(1));
        player.Tap(SlotCard(3));
        player.Tap(slotSave, 600);
        Assert.True(WaitFor(() => data.Rows(3).Count > 0), "saving into slot 3 stored nothing");
        Assert.Equal(worn, data.Rows(3));
        Assert.Empty(data.Rows(2));
        Picture saved = player.CaptureWhenStill("slots-saved");
        Assert.True(saved.Difference(strip, itemGrid) > 3, "the slot miniatures did not show the saved outfits");

        player.Tap(SlotDelete(3), 700);
        Assert.True(IsVeiled(player.CaptureWhenStill("slot-delete-question"), dressed), "deleting a slot did not ask first");
        Assert.Equal(worn, data.Rows(3));
        player.Tap(okOfTwo, 600);
        Assert.True(WaitFor(() => data.Rows(3).Count == 0), "slot 3 was not deleted");
        Assert.Equal(worn, data.Rows(1));
        Assert.Equal(worn, data.Rows(GameData.WORN_SLOT));
        player.Tap(slotStripClose, 600);
    }

    /// <summary>The reset tool, confirmed: the cat wears the initial outfit again. Answers how that looks.</summary>
    private Picture Reset(XPlayer player, Picture dressed)
    {
        player.Tap(resetTool, 700);
        Assert.True(IsVeiled(player.CaptureWhenStill(), dressed), "the reset did not ask first");
        Assert.NotEqual(data.Items(GameData.INITIAL_SLOT), data.Items(GameData.WORN_SLOT));
        player.Tap(okOfTwo, 800);
        Assert.True(WaitFor(() => data.Items(GameData.INITIAL_SLOT).SetEquals(data.Items(GameData.WORN_SLOT))), "the reset left other parts on");
        Picture reset = player.CaptureWhenStill("reset");
        Assert.True(reset.Difference(dressed, stage) > 3, "the reset cat looks as dressed as before");
        return reset;
    }

    /// <summary>Slot 1 worn again; then the back key leaves the slot strip without asking to quit.</summary>
    private void WearSlotOneAndLeaveTheStrip(XPlayer player)
    {
        player.Tap(slotsTool, 700);
        player.Tap(SlotCard(1));
        player.Tap(slotWear, 900);
        Assert.True(WaitFor(() => data.Rows(GameData.WORN_SLOT).SequenceEqual(data.Rows(1))), "wearing slot 1 did not put its outfit on");
        Picture strip = player.CaptureWhenStill();
        player.Key("Escape");
        Picture back = player.CaptureWhenStill();
        Assert.False(IsVeiled(back, strip), "the back key opened a question over the slot strip");
        Assert.True(back.Difference(strip, itemGrid) > 10, "the back key did not leave the slot strip");
    }

    /// <summary>The settings opened, the head sway switched off and the settings closed by the back key; answers the main screen standing still.</summary>
    private static Picture TurnTheSwayOff(XPlayer player, Picture swaying)
    {
        player.Tap(settingsTool, 700);
        Assert.True(IsVeiled(player.CaptureWhenStill("settings-sway"), swaying), "the settings did not open");
        player.Tap(animationSwitch);
        player.Key("Escape");
        Picture still = player.CaptureWhenStill("main");
        Assert.False(IsVeiled(still, swaying), "the back key did not close the settings");
        // Still: two pictures a second apart show the same stage.
        Thread.Sleep(1000);
        Assert.True(player.Capture().Difference(still, stage) < 0.3, "the head still sways with the sway switched off");
        return still;
    }

    /// <summary>Music and effects off (the head sway is off since the start of the tour), and the language switched to Korean.</summary>
    private static void ChangeSettingsAndLanguage(XPlayer player, Picture main)
    {
        player.Tap(settingsTool, 700);
        Picture english = player.CaptureWhenStill("settings");
        Assert.True(IsVeiled(english, main), "the settings did not open");
        player.Tap(musicSwitch);
        player.Tap(effectsSwitch);
        Picture switched = player.CaptureWhenStill();
        Assert.True(switched.Difference(english, new PixelBox(350, 290, 120, 240)) > 5, "the switches did not turn off");
        player.Tap(languageButton, 600);
        player.CaptureWhenStill("language-list");
        player.Tap(LanguageRow(1), 700);
        Picture korean = player.CaptureWhenStill("settings-korean");
        // The labels of the rows are redrawn in Korean; the switches stay as they are.
        Assert.True(korean.Difference(switched, new PixelBox(150, 290, 180, 240)) > 3, "the labels did not change language");
        Assert.True(korean.Difference(switched, new PixelBox(350, 290, 120, 240)) < 2, "changing the language moved a switch");
    }

    /// <summary>
    /// The back key steps back: it closes the settings, then asks to leave; a second press closes
    /// the question and the game goes on; asked again, OK ends the game.
    /// </summary>
    private static void LeaveByTheBackKey(GameProcess game, XPlayer player, Picture main)
    {
        player.Key("Escape");
        Assert.False(IsVeiled(player.CaptureWhenStill(), main), "the back key did not close the settings");
        player.Key("Escape");
        Assert.True(IsVeiled(player.CaptureWhenStill("exit-question-korean"), main), "the back key did not ask to leave");
        player.Key("Escape");
        Assert.False(IsVeiled(player.CaptureWhenStill(), main), "the back key did not close the question");
        Thread.Sleep(1200);
        Assert.False(game.HasExited, "closing the question with the back key ended the game");
        player.Key("Escape");
        Assert.True(IsVeiled(player.CaptureWhenStill(), main), "the back key did not ask again");
        player.Tap(okOfTwo, 0);
        Assert.Equal(0, game.WaitForExit(limit));
    }
}
