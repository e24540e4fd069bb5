using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Reliability;

/// <summary>The real game on a machine whose sound system finds no device: it says so once, plays on silently and quits cleanly.</summary>
[Collection(DisplayCollection.NAME)]
public sealed class NoSoundDeviceTests : IDisposable
{
    private const string TITLE = "Tavrin Dress Up";
    private static readonly TimeSpan limit = TimeSpan.FromSeconds(60);

    private readonly XvfbDisplay xvfb;
    private readonly TempFolder temp = new();

    public NoSoundDeviceTests(XvfbDisplay xvfb) => this.xvfb = xvfb;

    public void Dispose() => temp.Dispose();

    [Fact]
    public void WithoutASoundDeviceTheGamePlaysSilentlyAndQuitsCleanly()
    {
        string data = temp.Combine("data");
        using GameProcess game = GameProcess.Start(env =>
        {
            env["DISPLAY"] = xvfb.Display;
            // OpenAL Soft is told to use a back end that does not exist: no device opens.
            env["ALSOFT_DRIVERS"] = "no-such-sound-system";
        }, "--data-dir", data, "--pictures-dir", temp.Combine("pictures"));
        var input = new XInput(xvfb, WindowCloser.WaitForWindow(xvfb.Display, TITLE, limit));
        Thread.Sleep(1500);
        input.Click(270, 800);
        Assert.True(SpinWait.SpinUntil(() => game.Output.Contains("DBManager status : 0", StringComparison.Ordinal), limit), game.Output + game.Errors);
        Thread.Sleep(2500);
        // Buttons that make sounds: a kind, an item, the settings and their close.
        input.Click(330, 627);
        input.Click(206, 750);
        Thread.Sleep(500);
        Assert.False(game.HasExited, game.Errors);

        input.Key("Escape");
        Thread.Sleep(800);
        input.Click(365, 547);
        Assert.Equal(0, game.WaitForExit(limit));
        string output = game.Output + game.Errors;
        Assert.Single(output.Split('\n'), l => l.StartsWith("No sound device: the game runs silently (", StringComparison.Ordinal));
        Assert.DoesNotContain("Error in", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
    }
}
