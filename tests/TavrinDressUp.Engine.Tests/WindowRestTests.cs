using System.Text.RegularExpressions;
using Microsoft.Xna.Framework;
using TavrinDressUp.Tests.Support;
using TavrinDressUp.WindowScenes;

namespace TavrinDressUp.Engine.Tests;

/// <summary>
/// A window that draws only changes, in a real window: every kind of change to what is drawn
/// changes the frame's fingerprint, so no change goes undrawn; while nothing moves the loop rests
/// instead of running sixty frames a second; what a timed routine or a real click changes
/// while it rests still reaches the window; and a frame drawn again only where it changed shows
/// the same picture as the whole frame. One run of the scene answers all of it.
/// </summary>
[Collection(DisplayCollection.NAME)]
public partial class WindowRestTests
{
    private static readonly object gate = new();
    private static (string Folder, string Said)? run;

    private readonly XvfbDisplay display;

    public WindowRestTests(XvfbDisplay display) => this.display = display;

    private (string Folder, string Said) Run()
    {
        lock (gate)
        {
            if (run == null)
            {
                string folder = WindowScene.Output(display, "resting", out string said);
                run = (folder, said);
            }
            return run.Value;
        }
    }

    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "sprite colour", true },
        { "sprite moved a hundredth of a unit", true },
        { "sprite turned half a degree", true },
        { "sprite scaled", true },
        { "sprite's picture swapped for an equal one", true },
        { "sprite flipped", true },
        { "overlapping sprites' order swapped", true },
        { "sprite hidden", true },
        { "image colour", true },
        { "fill amount", true },
        { "text", true },
        { "text colour", true },
        { "text moved", true },
        { "group opacity", true },
        { "overlapping images' order swapped", true },
        { "camera's background", true },
        { "camera moved", true },
        { "everything put back", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChangeToWhatIsDrawnChangesTheFramesFingerprint(string change, bool isChanged)
    {
        string said = Run().Said;
        Assert.Contains($"case {change}: {(isChanged ? "changed" : "same")}", said);
    }

    [Fact]
    public void TheLoopRestsWhileNothingMovesAndDrawsWhatATimerAndAClickChange()
    {
        (string folder, string said) = Run();
        Match rest = RestLine().Match(said);
        Assert.True(rest.Success, said);
        Assert.Equal(0, int.Parse(rest.Groups[1].Value));
        // Resting, the loop looks four times a second; running it would have made some ninety frames.
        double seconds = double.Parse(rest.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(int.Parse(rest.Groups[2].Value), 1, (int)(seconds * 4) + 3);

        var pictures = WindowScene.Pictures(folder);
        (byte[] timer, int width, _) = pictures["after-timer"];
        Pixels.AssertNear(timer, width, 270, 480, Resting.timerColour, 8);
        Pixels.AssertNear(timer, width, 10, 10, Resting.backdrop, 8);
        (byte[] click, _, _) = pictures["after-click"];
        Pixels.AssertNear(click, width, 270, 480, Resting.clickColour, 8);
    }

    [Fact]
    public void AFrameDrawnAgainOnlyWhereItChangedShowsWhatTheWholeFrameWould()
    {
        string said = Run().Said;
        Match sway = SwayLine().Match(said);
        Assert.True(sway.Success, said);
        int part = int.Parse(sway.Groups[1].Value);
        int frames = int.Parse(sway.Groups[2].Value);
        // A turning block and a moving text: each frame is drawn again in a small part only.
        Assert.Equal(frames, part);
        Assert.InRange(int.Parse(sway.Groups[3].Value), 1, int.Parse(sway.Groups[4].Value) / 4);
        Assert.True(int.Parse(sway.Groups[5].Value) <= 8, "a frame drawn in part differs from the whole frame: " + sway.Value);
        // The same calls move every frame: after the first, the still ones around them are drawn from pictures.
        Assert.InRange(int.Parse(sway.Groups[6].Value), frames - 2, frames);
    }

    [GeneratedRegex(@"rest: (\d+) drawn, (\d+) updated in ([\d.]+) s")]
    private static partial Regex RestLine();

    [GeneratedRegex(@"sway: (\d+) of (\d+) frames drawn in part, largest part (\d+) pixels of (\d+), worst difference (\d+) at pixel \d+,\d+, (\d+) drawn from the still pictures")]
    private static partial Regex SwayLine();
}
