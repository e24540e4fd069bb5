using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Storage;

namespace TavrinDressUp.Engine.Tests;

/// <summary>
/// Where the window opens after a restart: the last run's place on the displays there are now,
/// kept in the preferences, and the window's points turned into the game's pixels.
/// </summary>
public sealed class WindowPlacementTests : IDisposable
{
    private static readonly Point minimum = new(360, 640);

    // A laptop screen with a larger monitor to its right, its panel taking 30 pixels at the top.
    private static readonly Rectangle[] twoDisplays = [new(0, 0, 1920, 1080), new(1920, 30, 2560, 1410)];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tavrin-placement-" + Guid.NewGuid().ToString("N"));

    public WindowPlacementTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static readonly TheoryData<string, WindowPlacement, WindowPlacement> fittings = new()
    {
        { "on the first display", new(100, 80, 540, 960, false), new(100, 80, 540, 960, false) },
        { "on the second display, full screen", new(2500, 200, 600, 1000, true), new(2500, 200, 600, 1000, true) },
        // Half the window hangs off the right edge, but its top can still be grabbed and dragged back.
        { "partly off to the right", new(4300, 300, 540, 960, false), new(4300, 300, 540, 960, false) },
        // The monitor on the right was unplugged: the window comes to the laptop's right edge.
        { "on a display that has gone", new(2800, 300, 540, 960, false), new(1380, 120, 540, 960, false) },
        // Its title bar is above every display: out of reach, so it comes down into the screen.
        { "above every display", new(200, -400, 540, 960, false), new(200, 0, 540, 960, false) },
        { "far to the left", new(-3000, 500, 540, 960, false), new(0, 120, 540, 960, false) },
        // Taller than the laptop (the big monitor is gone): it fits, and keeps its place across.
        { "taller than its display", new(300, 0, 700, 1400, false), new(300, 0, 700, 1080, false) },
        // A saved size under the minimum (an older run, a hand-edited file) is brought up to it.
        { "smaller than the minimum", new(100, 100, 200, 300, false), new(100, 100, 360, 640, false) },
    };

    [Theory]
    [MemberData(nameof(fittings))]
    public void ASavedPlaceIsKeptWhileItCanBeReachedAndBroughtIntoTheScreensOtherwise(string where, WindowPlacement saved, WindowPlacement expected)
    {
        IReadOnlyList<Rectangle> displays = where is "on a display that has gone" or "taller than its display"
            ? [twoDisplays[0]]
            : twoDisplays;

        WindowPlacement fitted = saved.FitInto(displays, minimum);

        Assert.Equal(expected, fitted);
        Assert.Contains(displays, d => d.Intersects(fitted.Bounds));
    }

    [Fact]
    public void APlacementSurvivesTheFileAndAPartlyMissingOrAbsurdOneIsNoPlacement()
    {
        string path = Path.Combine(folder, "prefs.json");
        var prefs = new Preferences(path);
        Assert.Null(WindowPlacementStore.Load(prefs, 8192));

        WindowPlacementStore.Save(prefs, new WindowPlacement(-40, 25, 600, 1000, true));
        prefs.Save();
        Assert.Equal(new WindowPlacement(-40, 25, 600, 1000, true), WindowPlacementStore.Load(new Preferences(path), 8192));

        prefs.SetInt(WindowPlacementStore.WIDTH_KEY, 0);
        Assert.Null(WindowPlacementStore.Load(prefs, 8192));
        prefs.SetInt(WindowPlacementStore.WIDTH_KEY, 100_000);
        Assert.Null(WindowPlacementStore.Load(prefs, 8192));
        prefs.SetInt(WindowPlacementStore.WIDTH_KEY, 600);
        prefs.DeleteKey(WindowPlacementStore.Y_KEY);
        Assert.Null(WindowPlacementStore.Load(prefs, 8192));
    }

    [Theory]
    // A plain screen: one pixel per unit, rows counted from the bottom.
    [InlineData(540, 960, 540, 960, 10, 20, 10f, 940f)]
    // A Retina screen: the window is 540 x 960 points over 1080 x 1920 pixels.
    [InlineData(540, 960, 1080, 1920, 10, 20, 20f, 1880f)]
    [InlineData(540, 960, 1080, 1920, 540, 960, 1080f, 0f)]
    // A 150 % Windows display.
    [InlineData(400, 800, 600, 1200, 100, 100, 150f, 1050f)]
    // The surface's size not known yet: the window's size stands in.
    [InlineData(540, 960, 0, 0, 10, 20, 10f, 940f)]
    public void APointOfTheWindowBecomesTheGamesPixelOnTheDrawingSurface(int width, int height, int pixelWidth, int pixelHeight, int x, int y, float screenX, float screenY)
    {
        var scale = new DrawableScale(new Point(width, height), new Point(pixelWidth, pixelHeight));

        Assert.Equal(new Vector2(screenX, screenY), scale.ToScreen(x, y));
        Assert.Equal(pixelWidth > 0 ? new Point(pixelWidth, pixelHeight) : new Point(width, height), scale.ScreenSize);
    }
}
