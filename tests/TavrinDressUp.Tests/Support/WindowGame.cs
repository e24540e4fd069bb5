namespace TavrinDressUp.Tests.Support;

/// <summary>The real game in a window of the tests' X server, carried through the start screen by a click on its start button.</summary>
public static class WindowGame
{
    public const string TITLE = "Tavrin Dress Up";
    public static readonly TimeSpan limit = TimeSpan.FromSeconds(60);

    // The start button in the 540×960 window.
    private const int START_X = 270;
    private const int START_Y = 800;

    /// <summary>
    /// Starts the game over the folders (and the environment changed by <paramref name="edit"/>),
    /// in a window of its default size or of <paramref name="window"/>, and waits for its window.
    /// </summary>
    public static (GameProcess Game, XInput Input) Start(XvfbDisplay xvfb, string data, string pictures, Action<IDictionary<string, string?>>? edit = null, (int Width, int Height)? window = null)
    {
        ArgumentNullException.ThrowIfNull(xvfb);
        string[] size = window is { } w ? ["--window", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{w.Width}x{w.Height}")] : [];
        GameProcess game = GameProcess.Start(env =>
        {
            env["DISPLAY"] = xvfb.Display;
            edit?.Invoke(env);
        }, ["--data-dir", data, "--pictures-dir", pictures, .. size]);
        return (game, new XInput(xvfb, WindowCloser.WaitForWindow(xvfb.Display, TITLE, limit)));
    }

    /// <summary>Polls a condition every tenth of a second until it holds or the time is up; answers whether it held.</summary>
    /// <summary>Switches the head's sway off in a data folder's settings, so the stage can rest and be compared by its pixels.</summary>
    public static void WithoutSway(string data)
    {
        Directory.CreateDirectory(data);
        var preferences = new TavrinDressUp.Engine.Storage.Preferences(Path.Combine(data, "prefs.json"));
        preferences.SetInt(TavrinDressUp.Stage.CatPartsView.SETTING_CAT_PARTS_ANIM, 0);
        preferences.Save();
    }

    public static bool WaitFor(Func<bool> condition, TimeSpan within)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < within)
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
    /// Presses the start button (where it stands in a window of <paramref name="windowHeight"/>,
    /// the default one's unless told) and waits until the catalog is ready and the main screen has settled.
    /// </summary>
    public static void EnterMainScreen(GameProcess game, XInput input, int windowWidth = 540, int windowHeight = 960)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(input);
        Thread.Sleep(1500);
        // The start screen keeps its height: the button stands at the same share of it, in the middle.
        input.Click(START_X * windowWidth / 540, START_Y * windowHeight / 960);
        Assert.True(WaitFor(() => game.Output.Contains("DBManager status : 0", StringComparison.Ordinal)
            || game.Output.Contains("DBManager status : 1", StringComparison.Ordinal), limit), game.Output + game.Errors);
        // Half a second of waiting, the scene change, the first frames of the main screen.
        Thread.Sleep(2500);
    }
}
