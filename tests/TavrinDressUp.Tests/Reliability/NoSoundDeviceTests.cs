using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Reliability;

/// <summary>The real game on a machine whose sound system finds no device: it says so once, plays on silently and quits cleanly.</summary>
[Collection(DisplayCollection.NAME)]
public sealed class NoSoundDeviceTests : IDisposable
{
    private readonly XvfbDisplay xvfb;
    private readonly TempFolder temp = new();

    public NoSoundDeviceTests(XvfbDisplay xvfb) => this.xvfb = xvfb;

    public void Dispose() => temp.Dispose();

    [Fact]
    public void WithoutASoundDeviceTheGamePlaysSilentlyAndQuitsCleanly()
    {
        string data = temp.Combine("data");
        // OpenAL Soft is told to use a back end that does not exist: no device opens.
        (GameProcess game, XInput input) = WindowGame.Start(xvfb, data, temp.Combine("pictures"), env => env["ALSOFT_DRIVERS"] = "no-such-sound-system");
        using GameProcess running = game;
        WindowGame.EnterMainScreen(game, input);
        // Buttons that make sounds: a kind, an item, the settings and their close.
        input.Click(330, 627);
        input.Click(206, 750);
        Thread.Sleep(500);
        Assert.False(game.HasExited, game.Errors);

        input.Key("Escape");
        Thread.Sleep(800);
        input.Click(365, 547);
        Assert.Equal(0, game.WaitForExit(WindowGame.limit));
        string output = game.Output + game.Errors;
        Assert.Single(output.Split('\n'), l => l.StartsWith("No sound device: the game runs silently (", StringComparison.Ordinal));
        Assert.DoesNotContain("Error in", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
    }
}
