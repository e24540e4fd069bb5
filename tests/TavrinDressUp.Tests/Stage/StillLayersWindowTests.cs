using System.Diagnostics;
using System.Text.RegularExpressions;
using TavrinDressUp.StageScene;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Stage;

/// <summary>
/// The whole game in a real window that keeps the still drawing around what moves as pictures:
/// every frame it draws while the head sways, after a real tap on an item, during a real drag and
/// the last before it rests shows what the same frame drawn whole shows, and the frames of the
/// sway are drawn from the pictures. One run of the still scene answers all of it.
/// </summary>
[Collection(DisplayCollection.NAME)]
public sealed class StillLayersWindowTests : IDisposable
{
    // As the window tests that set a frame drawn in part beside the whole frame.
    private const int TOLERANCE = 8;

    private static readonly object gate = new();
    private static string? said;

    private readonly XvfbDisplay display;
    private readonly TempFolder temp = new();

    public StillLayersWindowTests(XvfbDisplay display) => this.display = display;

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("sway")]
    [InlineData("outfit")]
    [InlineData("drag")]
    [InlineData("rest")]
    public void FramesDrawnFromTheStillPicturesShowWhatTheWholeFrameShows(string phase)
    {
        string output = Said();
        Match line = Regex.Match(output, $@"phase {phase}: (\d+) frames, (\d+) from the still pictures, worst difference (\d+) at pixel \d+,\d+, pictures made (\d+) times");
        Assert.True(line.Success, output);
        int frames = int.Parse(line.Groups[1].Value);
        int fromPictures = int.Parse(line.Groups[2].Value);
        Assert.True(frames >= 1, line.Value);
        Assert.True(fromPictures >= 1, "no frame was drawn from the still pictures: " + line.Value);
        if (phase == "sway")
        {
            // Only the first frames of a sway, before the same calls have moved twice, are drawn otherwise.
            Assert.True(fromPictures >= frames - 2, line.Value);
            // Made once the same calls move twice (and once more when fewer settle into moving), not every frame.
            Assert.True(int.Parse(line.Groups[4].Value) <= 3, "the still pictures were made again and again: " + line.Value);
        }
        Assert.True(int.Parse(line.Groups[3].Value) <= TOLERANCE, "a frame from the still pictures differs from the whole frame: " + line.Value);
    }

    private string Said()
    {
        lock (gate)
        {
            said ??= RunScene();
            return said;
        }
    }

    private string RunScene()
    {
        string output = Path.Combine(Path.GetTempPath(), $"tdu-still-{Guid.NewGuid():N}");
        return StageSceneRun.Run(display, "still", TimeSpan.FromSeconds(150), "still", output, temp.Combine("data"));
    }
}
