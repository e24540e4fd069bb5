/*
 * Checks the command line parser without starting the game: text arguments go into
 * GameOptions.Parse, and either the resulting options or the message of the GameOptionsException
 * is compared. The accepted and refused cases together fix the grammar, including window limits of
 * 200 and 8192 that are themselves allowed. The messages matter as much as the refusals, since
 * they must name the argument at fault.
 */
using TavrinDressUp.Platform;

namespace TavrinDressUp.Tests;

public class GameOptionsTests
{
    [Fact]
    public void NoArgumentsGiveThePortraitDefaultsAndThePerUserFolders()
    {
        GameOptions options = GameOptions.Parse([]);

        Assert.Null(options.DataDir);
        Assert.Null(options.PicturesDir);
        Assert.Equal((540, 960), (options.WindowWidth, options.WindowHeight));
        // Tells a default 540x960 from the same size asked for with --window.
        Assert.False(options.IsWindowSizeGiven);
        Assert.False(options.IsHelpRequested);
    }

    /// <summary>
    /// Both spellings, "--window 800x600" and "--window=1080X1920", are covered, as is a capital X.
    /// A value may contain an equals sign or begin with a single hyphen and still be a folder.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/d", "--pictures-dir", "p", "--window", "800x600" }, "/tmp/d", "p", 800, 600)]
    [InlineData(new[] { "--window=1080X1920", "--data-dir=rel/data" }, "rel/data", null, 1080, 1920)]
    [InlineData(new[] { "--pictures-dir", "with space/and=equals" }, null, "with space/and=equals", 540, 960)]
    [InlineData(new[] { "--window", "200x8192" }, null, null, 200, 8192)]
    [InlineData(new[] { "--data-dir", "-odd-but-a-folder" }, "-odd-but-a-folder", null, 540, 960)]
    public void OptionsAreReadInAnyOrderAndEitherSpelling(
        string[] args, string? dataDir, string? picturesDir, int width, int height)
    {
        GameOptions options = GameOptions.Parse(args);

        Assert.Equal(dataDir, options.DataDir);
        Assert.Equal(picturesDir, options.PicturesDir);
        Assert.Equal((width, height), (options.WindowWidth, options.WindowHeight));
        // The prefix matches "--window" and "--window=...", so the expected flag follows from the
        // arguments of each case.
        Assert.Equal(args.Any(a => a.StartsWith("--window", StringComparison.Ordinal)), options.IsWindowSizeGiven);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpIsRecognisedBesideOtherOptions(string help)
    {
        Assert.True(GameOptions.Parse(["--window", "540x960", help]).IsHelpRequested);
    }

    /// <summary>
    /// An option name is compared whole, up to any equals sign, so "--data-dirx=/a" is unknown and
    /// is reported without its value. After --pictures-dir, "--window" counts as the next option
    /// and not as a folder. Repeats are refused even when the two spellings are mixed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fullscreen" }, "Unknown option '--fullscreen'")]
    [InlineData(new[] { "--data-dirx=/a" }, "Unknown option '--data-dirx'")]
    [InlineData(new[] { "-w", "540x960" }, "Unknown option '-w'")]
    [InlineData(new[] { "stray" }, "Unexpected argument 'stray'")]
    [InlineData(new[] { "--data-dir" }, "'--data-dir' needs a folder")]
    [InlineData(new[] { "--data-dir=" }, "'--data-dir' needs a folder")]
    [InlineData(new[] { "--pictures-dir", "--window", "540x960" }, "'--pictures-dir' needs a folder")]
    [InlineData(new[] { "--window" }, "'--window' needs a size")]
    [InlineData(new[] { "--data-dir", "a", "--data-dir", "b" }, "'--data-dir' is given more than once")]
    [InlineData(new[] { "--window=540x960", "--window", "600x800" }, "'--window' is given more than once")]
    public void BadCommandLinesSayWhatIsWrong(string[] args, string expected)
    {
        var e = Assert.Throws<GameOptionsException>(() => GameOptions.Parse(args));

        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // The message has to fit on one line of a terminal.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// A plain int.Parse would accept the leading plus sign and the leading space, so these cases
    /// demand stricter reading. 99999999999 does not fit an int and must end in the same refusal,
    /// not in an overflow error. 199 and 8193 lie just outside the limits.
    /// </summary>
    [Theory]
    [InlineData("540")]
    [InlineData("540x")]
    [InlineData("x960")]
    [InlineData("540x960x1")]
    [InlineData("540*960")]
    [InlineData("-540x960")]
    [InlineData("+540x960")]
    [InlineData(" 540x960")]
    [InlineData("5,40x960")]
    [InlineData("540.0x960")]
    [InlineData("99999999999x960")]
    [InlineData("199x960")]
    [InlineData("540x8193")]
    [InlineData("0x0")]
    public void BadWindowSizesAreRefusedWithTheirValue(string size)
    {
        var e = Assert.Throws<GameOptionsException>(() => GameOptions.Parse(["--window", size]));

        // The value is quoted exactly as typed, so the leading space of " 540x960" shows in the
        // message.
        Assert.StartsWith($"Bad window size '{size}'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void UsageNamesEveryOption()
    {
        Assert.StartsWith("Usage: TavrinDressUp ", GameOptions.USAGE, StringComparison.Ordinal);
        foreach (string option in new[] { "--data-dir DIR", "--pictures-dir DIR", "--window WxH" })
        {
            Assert.Contains(option, GameOptions.USAGE, StringComparison.Ordinal);
        }
    }
}
