using System.Text.RegularExpressions;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Reliability;

/// <summary>
/// The real window, its head swaying, squeezed below its smallest size and stretched back three
/// times: the game keeps running, and after each change what the X server shows of the window
/// is the frame drawn whole, while the frames between still go to the window as their changed
/// place only.
/// </summary>
[Collection(DisplayCollection.NAME)]
public sealed class SwayingResizedWindowTests : IDisposable
{
    private const int TOLERANCE = 8;

    private readonly XvfbDisplay display;
    private readonly TempFolder temp = new();

    public SwayingResizedWindowTests(XvfbDisplay display) => this.display = display;

    public void Dispose() => temp.Dispose();

    [Fact]
    public void TheWindowShowsTheWholeFrameAfterEveryResize()
    {
        string said = StageSceneRun.Run(display, "resize", TimeSpan.FromSeconds(150), "resize", temp.Combine("out"), temp.Combine("data"));
        MatchCollection sizes = Regex.Matches(said, @"size \d+: window (\d+)x(\d+), drawn (\d+)x(\d+), worst difference (\d+), region frames (\d+), presenting regions (\w+)");
        Assert.True(sizes.Count == 6, said);
        foreach (Match size in sizes)
        {
            // Squeezed, the window stops at the game's smallest size; stretched, it is what was asked.
            Assert.True(size.Groups[1].Value == size.Groups[3].Value && size.Groups[2].Value == size.Groups[4].Value, "the window and the frame differ in size: " + size.Value);
            Assert.True(int.Parse(size.Groups[5].Value) <= TOLERANCE, "the window does not show the frame: " + size.Value);
            Assert.True(int.Parse(size.Groups[6].Value) > 0 && size.Groups[7].Value == "True", "no frame was put on the window as its changed place: " + size.Value);
        }
        Assert.Contains("window 360x640", said, StringComparison.Ordinal);
        Assert.Contains("window 540x960", said, StringComparison.Ordinal);
    }
}
