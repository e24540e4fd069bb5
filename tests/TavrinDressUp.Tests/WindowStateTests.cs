/*
 * Runs the game as a separate process on the virtual X display and looks at its window from
 * outside, with xprop and xdotool. What lasts between runs is the preferences in the data folder:
 * a test either starts the game again on the same folder or writes a placement there before the
 * first start. Runs end by asking the window to close and expecting exit code 0.
 */
using System.Diagnostics;
using System.Globalization;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests;

/// <summary>
/// The game's window as a desktop sees it: its class, name, icon and smallest size, and the
/// place, size and full-screen state it keeps from one run to the next.
/// </summary>
[Collection(DisplayCollection.NAME)]
public sealed class WindowStateTests : IDisposable
{
    private static readonly TimeSpan limit = TimeSpan.FromSeconds(60);

    private readonly XvfbDisplay xvfb;
    /// <summary>
    /// xunit makes a new instance of the class for each test, so the same "data" name never carries
    /// state from one test into another.
    /// </summary>
    private readonly TempFolder temp = new();

    public WindowStateTests(XvfbDisplay xvfb) => this.xvfb = xvfb;

    public void Dispose() => temp.Dispose();

    [Fact]
    public void TheWindowIsClassedAndNamedForTheDesktopAndHasTheGamesIconAndASmallestSize()
    {
        using GameProcess game = Start(temp.Combine("data"));
        string window = WindowCloser.WaitForWindow(xvfb.Display, WindowGame.TITLE, limit);

        string properties = Run("xprop", "-id", window, "WM_CLASS", "_NET_WM_NAME", "WM_NORMAL_HINTS");
        Assert.Contains("WM_CLASS(STRING) = \"TavrinDressUp\", \"TavrinDressUp\"", properties);
        Assert.Contains("_NET_WM_NAME(UTF8_STRING) = \"Tavrin Dress Up\"", properties);
        Assert.Contains("minimum size: 360 by 640", properties);

        // The icon the window carries is the shipped picture, pixel for pixel (ARGB words).
        string icon = Run("xprop", "-id", window, "-notype", "32c", "_NET_WM_ICON");
        // xprop prints the property as a name, an equals sign and decimal words split by commas:
        // the width, the height, then one word for each pixel.
        uint[] words = icon[(icon.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(w => uint.Parse(w, CultureInfo.InvariantCulture)).ToArray();
        Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", Program.ICON_PICTURE + ".png")),
            out int width, out int height, out byte[] rgba));
        Assert.Equal((128u, 128u), (words[0], words[1]));
        Assert.Equal(width * height, words.Length - 2);
        // The decoder gives four bytes a pixel in the order R, G, B, A, while the icon packs them
        // as A, R, G, B from the high byte down. Bytes 16, 32, 48, 255 become 0xFF102030.
        uint[] expected = Enumerable.Range(0, width * height)
            .Select(i => ((uint)rgba[i * 4 + 3] << 24) | ((uint)rgba[i * 4] << 16) | ((uint)rgba[i * 4 + 1] << 8) | rgba[i * 4 + 2]).ToArray();
        Assert.Equal(expected, words[2..]);

        WindowCloser.Close(xvfb.Display, WindowGame.TITLE);
        Assert.Equal(0, game.WaitForExit(limit));
    }

    [Fact]
    public void AfterARestartTheWindowOpensWhereAndAsLargeAsItWasLeftAndAGivenSizeStillWins()
    {
        string data = temp.Combine("data");
        var saved = new GameData(data);
        using (GameProcess first = Start(data))
        {
            string window = WindowCloser.WaitForWindow(xvfb.Display, WindowGame.TITLE, limit);
            // The move and the resize are separate changes. The wait below reads one value of
            // each, X 150 and height 860, so it passes only once both are stored.
            Run("xdotool", "windowmove", window, "150", "60");
            Run("xdotool", "windowsize", window, "480", "860");
            // Saved on the change, not only at the close.
            Assert.True(WindowGame.WaitFor(() => saved.PreferenceInt(WindowPlacementStore.X_KEY) == 150
                && saved.PreferenceInt(WindowPlacementStore.HEIGHT_KEY) == 860, limit), File.ReadAllText(saved.PreferencesPath));
            WindowCloser.Close(xvfb.Display, WindowGame.TITLE);
            Assert.Equal(0, first.WaitForExit(limit));
        }

        using (GameProcess second = Start(data))
        {
            // No size is given here, so all four numbers must come from the stored placement.
            Assert.Equal((150, 60, 480, 860), Geometry(WindowCloser.WaitForWindow(xvfb.Display, WindowGame.TITLE, limit)));
            WindowCloser.Close(xvfb.Display, WindowGame.TITLE);
            Assert.Equal(0, second.WaitForExit(limit));
        }

        using GameProcess third = Start(data, "--window", "600x900");
        // The option replaces only the size: 600 by 900 instead of the stored 480 by 860, while
        // the place stays at 150, 60.
        Assert.Equal((150, 60, 600, 900), Geometry(WindowCloser.WaitForWindow(xvfb.Display, WindowGame.TITLE, limit)));
        WindowCloser.Close(xvfb.Display, WindowGame.TITLE);
        Assert.Equal(0, third.WaitForExit(limit));
    }

    [Fact]
    public void APlaceOnAMonitorThatHasGoneIsBroughtBackIntoTheScreen()
    {
        (int screenWidth, int screenHeight) = ScreenSize();
        string data = temp.Combine("data");
        // The corner lies 900 pixels right of the screen and 300 below it, so no part of the
        // window would show if the place were used as stored.
        Save(data, new WindowPlacement(screenWidth + 900, screenHeight + 300, 500, 900, false));

        using GameProcess game = Start(data);
        (int x, int y, int width, int height) = Geometry(WindowCloser.WaitForWindow(xvfb.Display, WindowGame.TITLE, limit));

        Assert.Equal((500, 900), (width, height));
        // The upper bound subtracts the window's width, so the right edge has to be on the screen
        // too: on a screen 1280 wide, x may be at most 780. The screen must be at least 500 by 900
        // for these ranges to exist.
        Assert.InRange(x, 0, screenWidth - width);
        Assert.InRange(y, 0, screenHeight - height);
        WindowCloser.Close(xvfb.Display, WindowGame.TITLE);
        Assert.Equal(0, game.WaitForExit(limit));
    }

    // A bare X server has no window manager to make a window cover the screen; a listener in
    // its place sees the game ask for it. The window's place from before full screen is kept.
    [Fact]
    public async Task AFullScreenWindowIsFullScreenAgainAfterARestartAndKeepsItsPlaceForLater()
    {
        string data = temp.Combine("data");
        var before = new WindowPlacement(120, 40, 500, 900, true);
        Save(data, before);

        using Process watcher = Process.Start(xvfb.StartInfo("/usr/bin/python3", Path.Combine(AppContext.BaseDirectory, "watch_fullscreen.py"), "--timeout", "60"))!;
        // The game may start only after this line, or it could ask for full screen before anyone
        // listens.
        Assert.Equal("ready", watcher.StandardOutput.ReadLine());
        using GameProcess game = Start(data);
        string window = WindowCloser.WaitForWindow(xvfb.Display, WindowGame.TITLE, limit);
        string? asked = await watcher.StandardOutput.ReadLineAsync().WaitAsync(limit);
        // Compared as numbers, so letter case and leading zeros do not matter. If the watcher ends
        // without an answer, the null converts to 0, which matches no window.
        Assert.Equal(Convert.ToInt64(window, 16), Convert.ToInt64(asked, 16));

        var saved = new GameData(data);
        // Nothing in this test writes this key, so its presence shows that the running game has
        // stored its own preferences over the prepared ones before it is closed.
        Assert.True(WindowGame.WaitFor(() => saved.PreferenceText("SettingLanguage") != null, limit), game.Output + game.Errors);
        WindowCloser.Close(xvfb.Display, WindowGame.TITLE);
        Assert.Equal(0, game.WaitForExit(limit));
        // The whole placement is compared: the flag must still be true, and the numbers must be
        // those from before full screen, not the screen's.
        Assert.Equal(before, WindowPlacementStore.Load(new Preferences(saved.PreferencesPath), 8192));
    }

    /// <summary>
    /// Pictures go under the temporary folder too, and extra arguments come after the two folder
    /// options.
    /// </summary>
    private GameProcess Start(string data, params string[] more) =>
        GameProcess.Start(env => env["DISPLAY"] = xvfb.Display, ["--data-dir", data, "--pictures-dir", temp.Combine("pictures"), .. more]);

    /// <summary>
    /// Stands in for an earlier run, so call it before Start: the game needs the placement when it
    /// opens its window.
    /// </summary>
    private static void Save(string data, WindowPlacement placement)
    {
        var prefs = new Preferences(Path.Combine(data, "prefs.json"));
        WindowPlacementStore.Save(prefs, placement);
        prefs.Save();
    }

    private (int X, int Y, int Width, int Height) Geometry(string window)
    {
        string text = Run("xdotool", "getwindowgeometry", "--shell", window);
        // The --shell form prints one KEY=value a line. Matching the key with its equals sign at
        // the line's start and skipping both turns "X=150" into 150; a missing key throws.
        int Read(string key) => int.Parse(text.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (Read("X"), Read("Y"), Read("WIDTH"), Read("HEIGHT"));
    }

    private (int Width, int Height) ScreenSize()
    {
        // The output is the width, a space and the height; trimming the entries drops the line end
        // after the height.
        string[] parts = Run("xdotool", "getdisplaygeometry").Split(' ', StringSplitOptions.TrimEntries);
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    private string Run(string program, params string[] arguments)
    {
        using Process p = Process.Start(xvfb.StartInfo(program, arguments))!;
        // Errors are read in the background while the output is read to its end. Read one after
        // the other, a program that filled the error pipe would block, and the output would never
        // end.
        Task<string> errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(limit), $"{program} did not finish");
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', arguments)} failed: {errors.Result}");
        return output;
    }
}
