using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests;

/// <summary>
/// Colours in the real window, by real input only: the pearl necklace worn, turned red from the
/// band of colours, back to its own colours, the red brought back by Ctrl+Z, and still red after a
/// restart. Each time the store's colour rows and the stage's pixels say the same.
/// </summary>
[Collection(DisplayCollection.NAME)]
public sealed class ColourWindowTests : IDisposable
{
    private const int NECKLACE = (int)TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType.Necklace;

    // Points of the 540×960 window (design units halved). The kind strip is dragged to its end,
    // where the necklace's cell shows half, and then back by 200 points.
    private static readonly (int X, int Y) stripRight = (530, 627), stripLeft = (10, 627);
    private static readonly (int X, int Y) backFrom = (100, 627), backTo = (300, 627);
    private static readonly (int X, int Y) necklaceKind = (220, 627);
    private static readonly (int X, int Y) firstItem = (78, 750);
    private static readonly (int X, int Y) ownSwatch = (45, 705);
    private static readonly (int X, int Y) redSwatch = (120, 705);
    private static readonly (int X, int Y) reviewCancel = (175, 548);

    // The cat's neck, under the head (which may sway), where the necklace sits.
    private static readonly PixelBox neck = new(212, 425, 116, 50);

    private readonly XvfbDisplay xvfb;
    private readonly TempFolder temp = new();

    public ColourWindowTests(XvfbDisplay xvfb) => this.xvfb = xvfb;

    public void Dispose() => temp.Dispose();

    [Fact]
    public void ANecklaceTurnedRedByRealInputShowsRedIsUndoneAndComesBackAfterARestart()
    {
        string data = temp.Combine("data");
        var store = new GameData(data);
        // The stage is compared by its pixels: the head stands still.
        WindowGame.WithoutSway(data);
        Picture red;
        {
            (GameProcess game, XInput input) = WindowGame.Start(xvfb, data, temp.Combine("pictures"));
            using GameProcess running = game;
            var player = new XPlayer(xvfb, WindowCloser.WaitForWindow(xvfb.Display, WindowGame.TITLE, WindowGame.limit), null);
            WindowGame.EnterMainScreen(game, input);
            for (int i = 0; i < 4; i++)
            {
                player.Drag(stripRight, stripLeft);
            }
            player.Drag(backFrom, backTo);
            player.Tap(necklaceKind);
            player.Tap(firstItem);
            Assert.True(WindowGame.WaitFor(() => store.RowsOfKind(GameData.WORN_SLOT, NECKLACE).Count > 0, TimeSpan.FromSeconds(10)), "no necklace was put on");
            int group = store.RowsOfKind(GameData.WORN_SLOT, NECKLACE)[0].Group;
            Picture own = player.CaptureWhenStill("own colours");

            player.Tap(redSwatch);
            Assert.True(WindowGame.WaitFor(() => store.Colours(GameData.WORN_SLOT).ContainsKey(group), TimeSpan.FromSeconds(10)), "the red is not in the store");
            red = player.CaptureWhenStill("red");
            Assert.True(red.Difference(own, neck) > 4, "the necklace hardly changed");
            (double r, double g, double b) = red.MeanColour(neck);
            (double r0, double g0, double b0) = own.MeanColour(neck);
            Assert.True(r - (g + b) / 2 > r0 - (g0 + b0) / 2 + 10, $"the neck is not redder: {r:F0},{g:F0},{b:F0} against {r0:F0},{g0:F0},{b0:F0}");

            player.Tap(ownSwatch);
            Assert.True(WindowGame.WaitFor(() => store.Colours(GameData.WORN_SLOT).Count == 0, TimeSpan.FromSeconds(10)), "its own colours left a colour in the store");
            double back = player.CaptureWhenStill("own again").Difference(own, neck);
            Assert.True(back < 0.8, $"its own colours look different by {back:F2}");

            player.Key("ctrl+z");
            Assert.True(WindowGame.WaitFor(() => store.Colours(GameData.WORN_SLOT).ContainsKey(group), TimeSpan.FromSeconds(10)), "the undo did not bring the red back into the store");
            double undone = player.CaptureWhenStill("undone").Difference(red, neck);
            Assert.True(undone < 0.8, $"the undone red looks different by {undone:F2}");
            Assert.False(game.HasExited, game.Errors);
            game.Signal("TERM");
            Assert.Equal(0, game.WaitForExit(WindowGame.limit));
        }
        {
            (GameProcess game, XInput input) = WindowGame.Start(xvfb, data, temp.Combine("pictures"));
            using GameProcess running = game;
            var player = new XPlayer(xvfb, WindowCloser.WaitForWindow(xvfb.Display, WindowGame.TITLE, WindowGame.limit), null);
            WindowGame.EnterMainScreen(game, input);
            // The second opening of the main screen always asks for a review.
            player.CaptureWhenStill();
            player.Tap(reviewCancel);
            double again = player.CaptureWhenStill("after the restart").Difference(red, neck);
            Assert.True(again < 0.8, $"after a restart the necklace looks different by {again:F2}");
            Assert.False(game.HasExited, game.Errors);
        }
    }
}
