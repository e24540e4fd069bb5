using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Stage;

/// <summary>
/// The real game in a 16:9 window: the room is seen at its own scale, with its floor under the
/// cat and its furniture at the sides, and a part the player drags to the side of the wide
/// window is brought back in, and stored there, once the window is narrow again.
/// </summary>
[Collection(DisplayCollection.NAME)]
public sealed class WideWindowTests : IDisposable
{
    private const int MOUTH = 4;

    private readonly XvfbDisplay xvfb;
    private readonly TempFolder temp = new();

    public WideWindowTests(XvfbDisplay xvfb) => this.xvfb = xvfb;

    public void Dispose() => temp.Dispose();

    // The share of a box of the window (pixels from the top left) painted in the colours of the
    // room's wooden floor: its two boards and the lines between them.
    private static double FloorShare((byte[] Rgb, int Width, int Height) shown, int left, int top, int width, int height)
    {
        int floor = 0;
        for (int y = top; y < top + height; y++)
        {
            for (int x = left; x < left + width; x++)
            {
                int i = (y * shown.Width + x) * 3;
                (int r, int g, int b) = (shown.Rgb[i], shown.Rgb[i + 1], shown.Rgb[i + 2]);
                floor += r is >= 190 and <= 250 && g is >= 135 and <= 210 && b is >= 95 and <= 170 && r - b >= 70 ? 1 : 0;
            }
        }
        return floor / (double)(width * height);
    }

    [Fact]
    public void TheRoomKeepsItsScaleInAWideWindowAndAPartDraggedToItsSideComesBackWhenItNarrows()
    {
        string data = temp.Combine("data");
        var store = new GameData(data);
        (GameProcess game, XInput input) = WindowGame.Start(xvfb, data, temp.Combine("pictures"));
        using GameProcess running = game;
        var player = new XPlayer(xvfb, WindowCloser.WaitForWindow(xvfb.Display, WindowGame.TITLE, WindowGame.limit), null);
        WindowGame.EnterMainScreen(game, input);
        input.Resize(1600, 900);
        Assert.True(WindowGame.WaitFor(() => input.Capture().Width == 1600, WindowGame.limit), "the window did not grow");
        Thread.Sleep(1000);

        // The mouth, where the panel leaves the cat, goes to the window's right edge.
        player.Drag((800, 351), (1596, 351));
        Assert.True(WindowGame.WaitFor(() => store.RowsOfKind(GameData.WORN_SLOT, MOUTH).Single().X > 10, TimeSpan.FromSeconds(10)),
            $"the mouth was not stored at the side: {store.RowsOfKind(GameData.WORN_SLOT, MOUTH).Single()}");

        // With the panel shut the whole room shows: its floor under the cat and beside it.
        player.Tap((1553, 495));
        Thread.Sleep(1500);
        (byte[] Rgb, int Width, int Height) shown = input.Capture();
        Assert.True(FloorShare(shown, 650, 760, 300, 80) > 0.7, $"no floor under the cat: {FloorShare(shown, 650, 760, 300, 80):P0} of it is floor");
        Assert.True(FloorShare(shown, 100, 760, 200, 80) > 0.7, $"no floor at the left: {FloorShare(shown, 100, 760, 200, 80):P0}");
        Assert.True(FloorShare(shown, 1300, 760, 200, 80) > 0.7, $"no floor at the right: {FloorShare(shown, 1300, 760, 200, 80):P0}");

        // Back in the narrow window the mouth is in view again, and stored where it now is.
        input.Resize(540, 960);
        Assert.True(WindowGame.WaitFor(() => Math.Abs(store.RowsOfKind(GameData.WORN_SLOT, MOUTH).Single().X) < 5.4, TimeSpan.FromSeconds(10)),
            $"the mouth was left outside the view: {store.RowsOfKind(GameData.WORN_SLOT, MOUTH).Single()}");
        Assert.False(game.HasExited, game.Errors);
    }
}
