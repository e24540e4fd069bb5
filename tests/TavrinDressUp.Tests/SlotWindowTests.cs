/*
 * Plays one outfit's round trip in a running game process and checks each stage in the stored
 * data, not on the screen. WindowGame starts the game on the virtual display, clicks go to fixed
 * window points, and GameData reads the rows of the worn slot and the numbered slots. The steps
 * build on one another: the outfit must be saved before the reset, or there would be nothing to
 * wear again.
 */
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests;

/// <summary>
/// The slot strip in the real window, with the mouse only: dress the cat in three new parts,
/// keep the outfit in slot 2, reset the cat, and wear slot 2 again.
/// </summary>
[Collection(DisplayCollection.NAME)]
public sealed class SlotWindowTests : IDisposable
{
    // Points of the 540×960 window (design units halved).
    private static readonly (int X, int Y) mouthKind = (330, 627);
    private static readonly (int X, int Y) eyebrowKind = (422, 627);
    private static readonly (int X, int Y) cheekKind = (505, 627);
    /// <summary>
    /// Item points are shared by all part kinds; what a click here puts on depends on the kind
    /// clicked before it.
    /// </summary>
    private static readonly (int X, int Y) secondItem = (206, 750);
    private static readonly (int X, int Y) thirdItem = (334, 750);
    private static readonly (int X, int Y) resetTool = (490, 357);
    private static readonly (int X, int Y) slotsTool = (490, 273);
    private static readonly (int X, int Y) secondCard = (270, 765);
    private static readonly (int X, int Y) saveButton = (104, 920);
    private static readonly (int X, int Y) wearButton = (270, 920);
    private static readonly (int X, int Y) closeStrip = (500, 612);
    private static readonly (int X, int Y) okOfTwo = (365, 547);

    /// <summary>
    /// Handed in by the test framework and only borrowed, so Dispose leaves it alone.
    /// </summary>
    private readonly XvfbDisplay xvfb;
    private readonly TempFolder temp = new();

    public SlotWindowTests(XvfbDisplay xvfb) => this.xvfb = xvfb;

    public void Dispose() => temp.Dispose();

    [Fact]
    public void AnOutfitKeptInSlotTwoComesBackAfterAReset()
    {
        string data = temp.Combine("data");
        var store = new GameData(data);
        (GameProcess game, XInput input) = WindowGame.Start(xvfb, data, temp.Combine("pictures"));
        using GameProcess running = game;
        // The game runs in another process and gives no signal when it has handled a click, so
        // each click waits a while before the next click or a read of the data.
        void Click((int X, int Y) point, int settle = 400)
        {
            input.Click(point.X, point.Y);
            Thread.Sleep(settle);
        }

        WindowGame.EnterMainScreen(game, input);
        // Read once the main screen is up, as the baseline for both the three new parts and the
        // reset.
        List<WornRow> initial = store.Rows(GameData.WORN_SLOT);
        Assert.NotEmpty(initial);

        foreach (((int, int) kind, (int, int) item) in new[] { (mouthKind, secondItem), (eyebrowKind, thirdItem), (cheekKind, secondItem) })
        {
            Click(kind);
            Click(item);
        }
        List<WornRow> dressed = store.Rows(GameData.WORN_SLOT);
        // Counts different items that were not worn at first, so the three picks must all be new
        // and stored.
        Assert.Equal(3, dressed.Select(r => r.Item).Distinct().Except(initial.Select(r => r.Item)).Count());

        Click(slotsTool);
        Click(secondCard);
        Click(saveButton);
        Assert.Equal(dressed, store.Rows(2));
        // An empty slot 1 shows that the save went to the chosen card and not to its neighbour.
        Assert.Empty(store.Rows(1));
        Click(closeStrip);

        Click(resetTool);
        Click(okOfTwo);
        // Compared as sets of items, so the order and number of rows after a reset do not matter.
        Assert.Equal(new SortedSet<int>(initial.Select(r => r.Item)), store.Items(GameData.WORN_SLOT));

        Click(slotsTool);
        Click(secondCard);
        // Wearing gets twice the usual wait before the rows are read.
        Click(wearButton, 800);
        Assert.Equal(dressed, store.Rows(GameData.WORN_SLOT));
        // Slot 2 must still hold the outfit, so wearing copies it and does not move it.
        Assert.Equal(dressed, store.Rows(2));
        Assert.False(game.HasExited, game.Errors);
    }
}
