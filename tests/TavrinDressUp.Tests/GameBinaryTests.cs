/*
 * Starts the real game as a child process on a virtual X display and judges it from outside, by
 * exit status, printed text, window size and the files it leaves. Tests that open a window first
 * wait for it to appear, then close it, signal it, click in it or kill the process, and read the
 * preferences from disk. The display comes from the shared collection, while the temporary folder
 * belongs to one test case, so no saved preferences carry over between cases. Error and output
 * text is put into many failure messages, because a failed start is otherwise hard to explain.
 */
using System.Diagnostics;
using System.Text.Json;
using TavrinDressUp.Tests.Acceptance;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests;

/// <summary>The game binary itself: its options, its refusal without a display, its window and its close.</summary>
[Collection(DisplayCollection.NAME)]
public sealed class GameBinaryTests : IDisposable
{
    private const string TITLE = "Tavrin Dress Up";
    /// <summary>
    /// The ceiling for a wait on a window or an exit. Checks that a setting reaches the disk use 5
    /// seconds instead, because there the delay itself is under test.
    /// </summary>
    private static readonly TimeSpan limit = TimeSpan.FromSeconds(60);

    private readonly XvfbDisplay xvfb;
    private readonly TempFolder temp = new();

    public GameBinaryTests(XvfbDisplay xvfb) => this.xvfb = xvfb;

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The cases are a size without a height, a well-formed size narrower than the smallest
    /// accepted width of 200, an option without its folder, and an option given twice. A display is
    /// supplied to each, so status 2 cannot come from a missing one.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--window", "12x")]
    [InlineData("--window", "100x960")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "a", "--data-dir", "b")]
    public void ABadOptionPrintsTheUsageAndEndsWithStatusTwo(params string[] arguments)
    {
        using GameProcess game = GameProcess.Start(env => env["DISPLAY"] = xvfb.Display, arguments);
        Assert.Equal(2, game.WaitForExit(limit));
        Assert.Contains("Usage: TavrinDressUp [--data-dir DIR] [--pictures-dir DIR] [--window WxH]", game.Errors);
    }

    [Fact]
    public void WithoutADisplayTheGameSaysSoInOneLineAndEndsWithStatusOne()
    {
        using GameProcess game = GameProcess.Start(env =>
        {
            // Both variables have to go: on a developer's desktop either could lead the game to a
            // real display, and the refusal would not be reached.
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        }, "--data-dir", temp.Combine("data"));
        Assert.Equal(1, game.WaitForExit(limit));
        // Dropping empty entries discards the piece after the final line break, so one printed
        // line counts as one.
        string[] lines = game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("display", lines[0], StringComparison.OrdinalIgnoreCase);
        // A .NET stack trace indents its frames with this text, so finding it on either stream
        // means an exception was dumped on the player.
        Assert.DoesNotContain("   at ", game.Errors + game.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void TheWindowOpensAtTheAskedSizeAndClosingItSavesThePreferencesAndEndsWithStatusZero()
    {
        // The space in the name checks that the folder reaches the game as one argument.
        string data = temp.Combine("my data");
        string pictures = temp.Combine("pictures");
        using GameProcess game = GameProcess.Start(env => env["DISPLAY"] = xvfb.Display,
            "--data-dir", data, "--pictures-dir", pictures, "--window", "600x900");
        string window = WindowCloser.WaitForWindow(xvfb.Display, TITLE, limit);

        (int width, int height) = Geometry(window);
        Assert.Equal((600, 900), (width, height));
        Assert.False(game.HasExited);

        WindowCloser.Close(xvfb.Display, TITLE);
        // The exit is awaited before the file is looked at, since the preferences may be written
        // as late as during the close.
        Assert.Equal(0, game.WaitForExit(limit));
        string prefs = Path.Combine(data, "prefs.json");
        Assert.True(File.Exists(prefs), $"no preferences were saved.\n{game.Output}\n{game.Errors}");
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(prefs));
        // A half-written file would already have thrown in the parse; this also refuses valid JSON
        // that is not an object, such as a bare number.
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        Assert.DoesNotContain("Error", game.Output, StringComparison.Ordinal);
        Assert.Empty(game.Errors.Trim());
    }

    // A service manager, a logout or Ctrl+C in a terminal ends the game this way: the game
    // closes as its window's close button would, saving the preferences on the way.
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void ATerminationSignalClosesTheGameAsItsWindowDoesAndEndsWithStatusZero(string signal)
    {
        TerminalInterrupt.AsFromATerminal();
        string data = temp.Combine("data");
        using GameProcess game = GameProcess.Start(env => env["DISPLAY"] = xvfb.Display,
            "--data-dir", data, "--pictures-dir", temp.Combine("pictures"));
        WindowCloser.WaitForWindow(xvfb.Display, TITLE, limit);
        // The start screen's first frame stores the language, and the store is saved soon after.
        var saved = new GameData(data);
        Assert.True(WindowGame.WaitFor(() => saved.PreferenceText("SettingLanguage") != null, limit), game.Output + game.Errors);
        // Nothing changes any more: only the close's own save can bring the file back.
        File.Delete(saved.PreferencesPath);

        game.Signal(signal);

        Assert.Equal(0, game.WaitForExit(limit));
        Assert.True(saved.HasPreferences, $"no preferences were saved.\n{game.Output}\n{game.Errors}");
        Assert.NotNull(saved.PreferenceText("SettingLanguage"));
        Assert.DoesNotContain("Error", game.Output, StringComparison.Ordinal);
        Assert.Empty(game.Errors.Trim());
    }

    [Fact]
    public void ASettingSwitchedInTheWindowIsOnDiskBeforeTheGameIsKilled()
    {
        string data = temp.Combine("data");
        (GameProcess game, XInput input) = WindowGame.Start(xvfb, data, temp.Combine("pictures"));
        using (game)
        {
            WindowGame.EnterMainScreen(game, input);
            var saved = new GameData(data);
            // The data folder is new, so the first opening of the main screen must bring the count
            // to exactly 1.
            Assert.True(WindowGame.WaitFor(() => saved.PreferenceInt("AppOpenCount") == 1, TimeSpan.FromSeconds(5)),
                "the opening of the main screen was not counted on disk");

            input.Click(ScreenMap.settingsTool.X, ScreenMap.settingsTool.Y);
            // The popup grows in for 0.3 s.
            Thread.Sleep(700);
            input.Click(ScreenMap.musicSwitch.X, ScreenMap.musicSwitch.Y);
            // Polled while the game is still running, so the 0 comes from the switch itself and
            // not from a save at closing.
            Assert.True(WindowGame.WaitFor(() => saved.PreferenceInt("SettingBgm") == 0, TimeSpan.FromSeconds(5)),
                "the music switch did not reach the disk");

            // A kill gives the game no chance to save. Both values are then read again to show
            // that what was on disk survived it.
            game.Kill();

            Assert.Equal(0, saved.PreferenceInt("SettingBgm"));
            Assert.Equal(1, saved.PreferenceInt("AppOpenCount"));
        }
    }

    [Fact]
    public void WithoutOptionsTheGameUsesThePerUserDataFolder()
    {
        string home = temp.Combine("home");
        using GameProcess game = GameProcess.Start(env =>
        {
            env["DISPLAY"] = xvfb.Display;
            env["HOME"] = home;
            // Both variables point into the temporary folder, which keeps a run without options
            // away from the real user's data. "share" differs from the usual .local/share under
            // HOME, so a file found there shows that XDG_DATA_HOME was followed.
            env["XDG_DATA_HOME"] = Path.Combine(home, "share");
        });
        WindowCloser.WaitForWindow(xvfb.Display, TITLE, limit);
        Assert.Equal((540, 960), Geometry(WindowCloser.WaitForWindow(xvfb.Display, TITLE, limit)));
        WindowCloser.Close(xvfb.Display, TITLE);
        Assert.Equal(0, game.WaitForExit(limit));
        Assert.True(File.Exists(Path.Combine(home, "share", "TavrinDressUp", "prefs.json")), game.Output + game.Errors);
    }

    private (int Width, int Height) Geometry(string window)
    {
        var info = xvfb.StartInfo("xdotool", "getwindowgeometry", "--shell", window);
        using Process p = Process.Start(info)!;
        // The output is read to its end before the wait: a child blocked on a full pipe would
        // never exit.
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // xdotool prints KEY=value lines. For "WIDTH=600" the slice starts at 5 + 1 = 6 and leaves
        // "600". A missing key makes First throw, which fails the test.
        int Read(string key) => int.Parse(text.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..]);
        return (Read("WIDTH"), Read("HEIGHT"));
    }
}
