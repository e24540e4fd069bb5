using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Reliability;

/// <summary>
/// The real window squeezed to 300×300 (it stops at its smallest size, 360×640) and stretched to
/// 3000×1200 while the cat is dressed: the game keeps drawing, still answers the keyboard and the
/// mouse at the new size, and nothing of the outfit or the settings is lost.
/// </summary>
[Collection(DisplayCollection.NAME)]
public sealed class ResizedWindowTests : IDisposable
{
    private readonly XvfbDisplay xvfb;
    private readonly TempFolder temp = new();

    public ResizedWindowTests(XvfbDisplay xvfb) => this.xvfb = xvfb;

    public void Dispose() => temp.Dispose();

    // How many distinct colours a picture has, in coarse steps: a drawn screen has many, a blank one a few.
    private static int Colours((byte[] Rgb, int Width, int Height) picture)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i + 2 < picture.Rgb.Length; i += 3 * 7)
        {
            seen.Add((picture.Rgb[i] >> 4) << 8 | (picture.Rgb[i + 1] >> 4) << 4 | picture.Rgb[i + 2] >> 4);
        }
        return seen.Count;
    }

    private static double Brightness((byte[] Rgb, int Width, int Height) picture) => picture.Rgb.Average(b => (double)b);

    /// <summary>Window size → where the exit question's OK button is: the popup keeps the middle and scales with the height.</summary>
    [Theory]
    [InlineData(300, 300)]
    [InlineData(3000, 1200)]
    public void TheGameStaysUsableAndKeepsTheOutfitAtAnOddSize(int askedWidth, int askedHeight)
    {
        int width = Math.Max(askedWidth, Program.MIN_WINDOW_WIDTH);
        int height = Math.Max(askedHeight, Program.MIN_WINDOW_HEIGHT);
        string data = temp.Combine("data");
        var store = new GameData(data);
        (GameProcess game, XInput input) = WindowGame.Start(xvfb, data, temp.Combine("pictures"));
        using GameProcess running = game;
        WindowGame.EnterMainScreen(game, input);
        // Another mouth, as the player picks it: the mouth kind, then its second item.
        input.Click(330, 627);
        Thread.Sleep(300);
        input.Click(206, 750);
        Thread.Sleep(500);
        List<WornRow> dressed = store.Rows(GameData.WORN_SLOT);

        input.Resize(askedWidth, askedHeight);
        Thread.Sleep(1500);
        (byte[] Rgb, int Width, int Height) shown = input.Capture();
        Assert.Equal((width, height), (shown.Width, shown.Height));
        Assert.True(Colours(shown) > 40, "the resized window shows no stage");
        // The background still covers the stage from edge to edge: no backdrop at the sides.
        Microsoft.Xna.Framework.Color backdrop = TavrinDressUp.Layout.IntroSceneLayout.backdropColor;
        foreach (int x in new[] { 2, width - 3 })
        {
            int i = ((height / 4) * width + x) * 3;
            int distance = Math.Abs(shown.Rgb[i] - backdrop.R) + Math.Abs(shown.Rgb[i + 1] - backdrop.G) + Math.Abs(shown.Rgb[i + 2] - backdrop.B);
            Assert.True(distance > 12, $"the backdrop shows at x {x}: the background does not cover the window");
        }
        Assert.False(game.HasExited, game.Errors);

        // The back key asks to leave; its OK, found where the popup now is, ends the game.
        double before = Brightness(shown);
        input.Key("Escape");
        Assert.True(SpinWait.SpinUntil(() => Brightness(input.Capture()) < before - 20, TimeSpan.FromSeconds(10)), "no exit question at the new size");
        float scale = height / 1920f;
        input.Click((int)(width / 2f + 190 * scale), (int)(1094 * scale));
        Assert.Equal(0, game.WaitForExit(WindowGame.limit));
        Assert.Equal(dressed, store.Rows(GameData.WORN_SLOT));
        Assert.Contains("\"DB_VERSION\": 1", File.ReadAllText(store.PreferencesPath), StringComparison.Ordinal);
    }
}
