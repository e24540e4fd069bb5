using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests;

/// <summary>
/// The outfit tools in the real window, by real input only: the eyes locked with a right-click
/// on their cell, two random outfits (the dice button, then R), undone and redone with the
/// buttons and every key; each time the stage looks exactly as it did at that step and the store
/// holds that step's rows. The lock is still on the eyes' cell after a restart (the second
/// opening asks for a review first; its popup dims the strip, so it is put away before looking).
/// </summary>
[Collection(DisplayCollection.NAME)]
public sealed class OutfitToolsWindowTests : IDisposable
{
    private const int EYE = 3;

    // Points of the 540×960 window (design units halved).
    private static readonly (int X, int Y) randomTool = (381, 34);
    private static readonly (int X, int Y) undoTool = (446, 34);
    private static readonly (int X, int Y) redoTool = (503, 34);
    private static readonly (int X, int Y) eyeKind = (238, 627);
    private static readonly (int X, int Y) reviewCancel = (175, 548);

    // The stage between the tool columns, under the outfit tools and above the panel; the undo
    // button; the eyes' cell with its corner.
    private static readonly PixelBox stage = new(95, 125, 350, 450);
    private static readonly PixelBox undoBox = new(421, 9, 50, 50);
    private static readonly PixelBox eyeCell = new(193, 582, 92, 92);

    private readonly XvfbDisplay xvfb;
    private readonly TempFolder temp = new();

    public OutfitToolsWindowTests(XvfbDisplay xvfb) => this.xvfb = xvfb;

    public void Dispose() => temp.Dispose();

    [Fact]
    public void RandomOutfitsAreUndoneAndRedoneByRealInputAndTheStageLooksAsItDidAtEachStep()
    {
        string data = temp.Combine("data");
        var store = new GameData(data);
        // The stage is compared by its pixels: the head stands still.
        WindowGame.WithoutSway(data);
        XPlayer player;
        Picture unlocked;
        Picture first;
        {
            (GameProcess game, XInput input) = WindowGame.Start(xvfb, data, temp.Combine("pictures"));
            using GameProcess running = game;
            player = new XPlayer(xvfb, WindowCloser.WaitForWindow(xvfb.Display, WindowGame.TITLE, WindowGame.limit), "/tmp/undo/wshots");
            WindowGame.EnterMainScreen(game, input);

            unlocked = player.CaptureWhenStill("start");
            player.RightClick(eyeKind);
            List<WornRow> start = store.Rows(GameData.WORN_SLOT);
            first = player.CaptureWhenStill("eyes locked");
            Assert.True(first.Difference(unlocked, eyeCell) > 2, "the eyes' cell shows no lock");

            var outfits = new List<(List<WornRow> Rows, Picture Shown)> { (start, first) };
            foreach (Action dress in new Action[] { () => player.Tap(randomTool), () => player.Key("r") })
            {
                List<WornRow> before = outfits[^1].Rows;
                dress();
                Assert.True(WindowGame.WaitFor(() => !store.Rows(GameData.WORN_SLOT).SequenceEqual(before), TimeSpan.FromSeconds(10)), "no random outfit was put on");
                List<WornRow> rows = store.Rows(GameData.WORN_SLOT);
                Assert.Equal(start.Where(r => r.Kind == EYE), rows.Where(r => r.Kind == EYE));
                Picture shown = player.CaptureWhenStill("random " + outfits.Count);
                Assert.True(shown.Difference(outfits[^1].Shown, stage) > 3, "the random outfit hardly changed the stage");
                outfits.Add((rows, shown));
            }
            Assert.True(outfits[^1].Shown.Difference(unlocked, undoBox) > 2, "the undo button is still greyed");

            // Back: a key, then the button; forward: both keys of redo.
            Step(player, store, "ctrl+z", outfits[1], "undo by key");
            Step(player, store, undoTool, outfits[0], "undo by button");
            Assert.True(player.CaptureWhenStill().Difference(unlocked, undoBox) < 0.5, "the undo button is not greyed with nothing to undo");
            Step(player, store, "ctrl+y", outfits[1], "redo by ctrl+y");
            Step(player, store, "ctrl+shift+z", outfits[2], "redo by ctrl+shift+z");
            Step(player, store, redoTool, outfits[2], "a greyed redo does nothing");
            Assert.False(game.HasExited, game.Errors);
            game.Signal("TERM");
            Assert.Equal(0, game.WaitForExit(WindowGame.limit));
        }
        {
            (GameProcess game, XInput input) = WindowGame.Start(xvfb, data, temp.Combine("pictures"));
            using GameProcess running = game;
            player = new XPlayer(xvfb, WindowCloser.WaitForWindow(xvfb.Display, WindowGame.TITLE, WindowGame.limit), "/tmp/undo/wshots");
            WindowGame.EnterMainScreen(game, input);
            player.Tap(reviewCancel);
            Picture again = player.CaptureWhenStill("after the restart");
            Assert.True(again.Difference(first, eyeCell) < 0.5, "the eyes' cell does not look as it did when locked");
            Assert.True(again.Difference(unlocked, eyeCell) > 2, "the lock did not last the restart");
            Assert.False(game.HasExited, game.Errors);
        }
    }

    private static void Step(XPlayer player, GameData store, object input, (List<WornRow> Rows, Picture Shown) expected, string name)
    {
        if (input is string key)
        {
            player.Key(key);
        }
        else
        {
            player.Tap(((int, int))input);
        }
        Assert.True(WindowGame.WaitFor(() => store.Rows(GameData.WORN_SLOT).SequenceEqual(expected.Rows), TimeSpan.FromSeconds(10)), $"{name}: the store does not hold the outfit of that step");
        Picture shown = player.CaptureWhenStill(name);
        double difference = shown.Difference(expected.Shown, stage);
        Assert.True(difference < 0.5, $"{name}: the stage differs by {difference:F2} from how it looked at that step");
    }
}
