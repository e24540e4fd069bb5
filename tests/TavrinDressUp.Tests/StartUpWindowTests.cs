using System.Security.Cryptography;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests;

/// <summary>
/// The real game under X, driven only by real keys and clicks: the first start reaches the main
/// scene and leaves through the exit question; a start over a broken database says so, leaves
/// the file as it was and lets the player quit.
/// </summary>
[Collection(DisplayCollection.NAME)]
public sealed class StartUpWindowTests : IDisposable
{
    private static readonly TimeSpan limit = WindowGame.limit;

    // The alert's buttons in a 540×960 window (design units halved): OK on the right of two, alone in the middle.
    private const int BUTTON_ROW_Y = 547;
    private const int OK_OF_TWO_X = 365;
    private const int OK_ALONE_X = 270;

    private readonly XvfbDisplay xvfb;
    private readonly TempFolder temp = new();

    public StartUpWindowTests(XvfbDisplay xvfb) => this.xvfb = xvfb;

    public void Dispose() => temp.Dispose();

    private (GameProcess Game, XInput Input) Start(string data) => WindowGame.Start(xvfb, data, temp.Combine("pictures"));

    private static double Brightness((byte[] Rgb, int Width, int Height) picture)
    {
        long sum = 0;
        foreach (byte b in picture.Rgb)
        {
            sum += b;
        }
        return sum / (double)picture.Rgb.Length;
    }

    [Fact]
    public void TheFirstStartReachesTheMainSceneAndTheExitQuestionEndsTheGame()
    {
        string data = temp.Combine("data");
        (GameProcess game, XInput input) = Start(data);
        using GameProcess running = game;
        Thread.Sleep(1500);
        double startScreen = Brightness(input.Capture());
        input.Key("Escape"); // the start screen has no back step
        Thread.Sleep(500);
        Assert.InRange(Brightness(input.Capture()), startScreen - 3, startScreen + 3);

        input.Key("Return");
        Assert.True(WindowGame.WaitFor(() => game.Output.Contains("DBManager status : 0", StringComparison.Ordinal), limit), game.Output + game.Errors);
        Thread.Sleep(2000); // half a second of waiting, then the main scene
        input.Key("Escape");
        Assert.True(WindowGame.WaitFor(() => Brightness(input.Capture()) < startScreen - 40, TimeSpan.FromSeconds(10)), "no exit question over the main scene");

        input.Click(OK_OF_TWO_X, BUTTON_ROW_Y);
        Assert.Equal(0, game.WaitForExit(limit));
        string prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        Assert.Contains("\"DB_VERSION\": 1", prefs, StringComparison.Ordinal);
        Assert.Contains("\"SettingLanguage\"", prefs, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "dressup.s3db")));
    }

    [Fact]
    public void ABrokenDatabaseIsReportedLeftUntouchedAndThePlayerCanQuit()
    {
        string data = temp.Combine("data");
        Directory.CreateDirectory(data);
        string copy = Path.Combine(data, "dressup.s3db");
        byte[] broken = System.Text.Encoding.ASCII.GetBytes("this is not a database, it is a shopping list: tuna, yarn");
        File.WriteAllBytes(copy, broken);
        byte[] before = SHA256.HashData(broken);

        (GameProcess game, XInput input) = Start(data);
        using GameProcess running = game;
        Thread.Sleep(1500);
        double startScreen = Brightness(input.Capture());
        input.Key("Return");
        Assert.True(WindowGame.WaitFor(() => game.Output.Contains("DBManager status : 999", StringComparison.Ordinal), limit), game.Output + game.Errors);
        Assert.True(WindowGame.WaitFor(() => Brightness(input.Capture()) < startScreen - 40, TimeSpan.FromSeconds(10)), "no message on the start screen");
        Assert.Equal(before, SHA256.HashData(File.ReadAllBytes(copy)));

        input.Click(OK_ALONE_X, BUTTON_ROW_Y);
        Assert.Equal(0, game.WaitForExit(limit));
        Assert.Equal(before, SHA256.HashData(File.ReadAllBytes(copy)));
    }
}
