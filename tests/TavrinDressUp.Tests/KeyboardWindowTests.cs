using System.Diagnostics;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests;

/// <summary>
/// The game in the real window with the keyboard alone, by real X key events: start it, dress
/// the cat in three new parts, keep the outfit in slot 2, open the reset question and close it
/// with its Cancel, and copy the picture to the X clipboard. The pointer is never used.
/// </summary>
[Collection(DisplayCollection.NAME)]
public sealed class KeyboardWindowTests : IDisposable
{
    private readonly XvfbDisplay xvfb;
    private readonly TempFolder temp = new();

    public KeyboardWindowTests(XvfbDisplay xvfb) => this.xvfb = xvfb;

    public void Dispose() => temp.Dispose();

    [Fact]
    public void TheCatIsDressedKeptInASlotAndCopiedWithoutThePointer()
    {
        string data = temp.Combine("data");
        var store = new GameData(data);
        (GameProcess game, XInput input) = WindowGame.Start(xvfb, data, temp.Combine("pictures"));
        using GameProcess running = game;
        void Keys(params string[] keys)
        {
            foreach (string key in keys)
            {
                input.Key(key);
                Thread.Sleep(250);
            }
        }

        // The start screen takes Enter as its start button.
        Thread.Sleep(1500);
        Keys("Return");
        Assert.True(WindowGame.WaitFor(() => game.Output.Contains("DBManager status : 0", StringComparison.Ordinal)
            || game.Output.Contains("DBManager status : 1", StringComparison.Ordinal), WindowGame.limit), game.Output + game.Errors);
        Assert.True(WindowGame.WaitFor(() => store.Rows(GameData.WORN_SLOT).Count > 0, WindowGame.limit));
        Thread.Sleep(2500);
        List<WornRow> initial = store.Rows(GameData.WORN_SLOT);

        // Tab reaches the kind strip (its first kind), the mouth is three kinds on; its second
        // item. Shift+Tab goes back to the strip, where the focus was left.
        Keys("Tab", "Right", "Right", "Right", "Return", "Tab", "Home", "Right", "Return");
        Keys("shift+Tab", "Right", "Return", "Tab", "Home", "Right", "Right", "Return");
        Keys("shift+Tab", "Right", "Return", "Tab", "Home", "Right", "Return");
        Assert.True(WindowGame.WaitFor(() => NewItems(store, initial) == 3, TimeSpan.FromSeconds(10)),
            $"{NewItems(store, initial)} new parts worn; {game.Errors}");
        List<WornRow> dressed = store.Rows(GameData.WORN_SLOT);

        // Back from the grid past the kinds, the loose controls, the outfit tools and the
        // picture tools to the stage tools; Home is their lowest, the slots tool three up.
        Keys("shift+Tab", "shift+Tab", "shift+Tab", "shift+Tab", "shift+Tab", "Home", "Up", "Up", "Up", "Return");
        Thread.Sleep(600);
        // Down to the cards, to the first, the second chosen; its Save is below and left.
        Keys("Down", "Left", "Left", "Right", "Return", "Down", "Left", "Return");
        Assert.True(WindowGame.WaitFor(() => store.Rows(2).Count > 0, TimeSpan.FromSeconds(10)), game.Errors);
        Assert.Equal(dressed, store.Rows(2));
        Keys("Escape");
        Thread.Sleep(600);

        // The strip gone, the focus is on the kinds again. The reset question, closed by its
        // Cancel: nothing changes, and the keys are the main screen's again (R dresses at
        // random only when no question is open).
        Keys("shift+Tab", "shift+Tab", "shift+Tab", "shift+Tab", "Home", "Up", "Up", "Return");
        Thread.Sleep(800);
        Keys("Return");
        Thread.Sleep(600);
        Assert.Equal(dressed, store.Rows(GameData.WORN_SLOT));
        Keys("r");
        Assert.True(WindowGame.WaitFor(() => !store.Rows(GameData.WORN_SLOT).SequenceEqual(dressed), TimeSpan.FromSeconds(10)),
            "R did nothing: the question is still open");

        // Ctrl+C: the picture, a PNG of the design canvas, is on the X clipboard.
        Keys("ctrl+c");
        byte[] png = [];
        Assert.True(WindowGame.WaitFor(() => (png = ClipboardPicture()).Length > 0, TimeSpan.FromSeconds(15)), game.Output + game.Errors);
        Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }));
        Assert.True(TavrinDressUp.Engine.Resources.PngDecoder.TryDecode(png, out int width, out int height, out _));
        Assert.Equal((1080, 1920), (width, height));
        Assert.False(game.HasExited, game.Errors);
    }

    private static int NewItems(GameData store, List<WornRow> initial) =>
        store.Rows(GameData.WORN_SLOT).Select(r => r.Item).Distinct().Except(initial.Select(r => r.Item)).Count();

    // What the X clipboard holds as a PNG now, or nothing.
    private byte[] ClipboardPicture()
    {
        ProcessStartInfo info = xvfb.StartInfo("xclip", "-selection", "clipboard", "-target", "image/png", "-out");
        using Process p = Process.Start(info)!;
        using var picture = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(picture);
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? picture.ToArray() : [];
    }
}
