using System.Globalization;
using TavrinDressUp.Platform;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests;

/// <summary>
/// The start-up benchmark's hook in the real game under X: asked for, the game starts itself,
/// reaches the main screen over a fresh data folder, says when on the machine's clock, and
/// closes; with the stay taken out it gets there too.
/// </summary>
[Collection(DisplayCollection.NAME)]
public sealed class StartupProbeWindowTests : IDisposable
{
    private readonly XvfbDisplay xvfb;
    private readonly TempFolder temp = new();

    public StartupProbeWindowTests(XvfbDisplay xvfb) => this.xvfb = xvfb;

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("1")]
    [InlineData(StartupProbe.NO_WAIT)]
    public void TheProbedGameStartsItselfAndClosesAtTheMainScreensFirstFrame(string mode)
    {
        string data = temp.Combine("data-" + mode);
        using GameProcess game = GameProcess.Start(env =>
        {
            env["DISPLAY"] = xvfb.Display;
            env[StartupProbe.VARIABLE] = mode;
        }, "--data-dir", data, "--pictures-dir", temp.Combine("pictures"));

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        List<(string Mark, long Clock)> marks = game.Output.Split('\n')
            .Where(l => l.StartsWith(StartupProbe.PREFIX, StringComparison.Ordinal))
            .Select(l => l[StartupProbe.PREFIX.Length..].Trim().Split(' '))
            .Select(p => (p[0], long.Parse(p[1], CultureInfo.InvariantCulture)))
            .ToList();
        // The main scene is built at the end of one frame and first drawn in the next: the
        // benchmark's figure ends there, not where the scene merely exists.
        Assert.Equal(new[] { "start-screen", "main-built", "main-screen" }, marks.Select(m => m.Mark));
        Assert.True(marks[1].Clock > marks[0].Clock && marks[2].Clock > marks[1].Clock, game.Output);
        // The catalog was prepared on the way, as when a player presses start.
        Assert.Contains("DBManager status : 0", game.Output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "dressup.s3db")));
    }
}
