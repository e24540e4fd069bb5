using Microsoft.Xna.Framework;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Engine.Tests;

/// <summary>
/// Opens a real window on an X display, draws overlapping sprites and text through the engine's
/// MonoGame host, reads its own frame back and checks known places, so a black, empty or wrongly
/// layered window fails.
/// </summary>
[Collection(DisplayCollection.NAME)]
public class WindowRenderTests
{
    private readonly XvfbDisplay display;

    public WindowRenderTests(XvfbDisplay display) => this.display = display;

    [Fact]
    public void TheWindowShowsSpritesLayeredBySortingGroupAndText()
    {
        var pictures = WindowScene.Run(display, "layers");
        (byte[] frame, int width, int height) = pictures["frame"];
        byte[] capture = pictures["capture"].Rgb;
        Color sky = WindowScenes.Layers.sky;
        Assert.Equal((540, 960), (width, height));
        // 50 pixels per world unit at this height; world (0, 0) is the centre (270, 480).
        Pixels.AssertNear(frame, width, 10, 10, sky, 8); // background
        Pixels.AssertNear(frame, width, 270 - 90, 480 - 90, Color.Red, 8); // red alone
        Pixels.AssertNear(frame, width, 250, 460, Color.Lime, 8); // green over red
        Pixels.AssertNear(frame, width, 345, 555, Color.Blue, 8); // blue over green over red
        Pixels.AssertNear(frame, width, 410, 620, sky, 8); // past every square
        Assert.True(Pixels.Count(frame, width, new Rectangle(0, 150, 540, 80), (r, g, b) => r > 200 && g > 200 && b > 200) > 300, "the text is missing");

        // The off-screen capture of the same camera at half the size shows the same layering.
        Pixels.AssertNear(capture, 270, 135 + 38, 240 + 38, Color.Blue, 8);
        Pixels.AssertNear(capture, 270, 135 - 45, 240 - 45, Color.Red, 8);
        Pixels.AssertNear(capture, 270, 5, 5, sky, 8);
    }

    [Fact]
    public void TextSpreadOverSeveralSmallAtlasPagesDrawsExactlyAsFromOneLargePageAndPagesOfAFontNoLongerFirstLeaveTheDevice()
    {
        string output = WindowScene.Output(display, "glyphs");
        var pictures = WindowScene.Pictures(output);
        int pages = int.Parse(File.ReadAllText(Path.Combine(output, "pages.txt")), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(pages > 2, $"the lines fit in {pages} pages: they should have filled more than one a weight");
        Assert.Equal("0", File.ReadAllText(Path.Combine(output, "left-on-device.txt")));
        foreach (string picture in new[] { "frame", "capture" })
        {
            (byte[] small, int width, int height) = pictures["small-" + picture];
            Assert.True(Pixels.Count(small, width, new Rectangle(0, 0, width, height), (r, g, b) => r > 200 && g > 200 && b > 200) > width * height / 50, $"the {picture} shows no text");
            Assert.True(small.AsSpan().SequenceEqual(pictures["large-" + picture].Rgb), $"the {picture} differs between the atlas sizes");
        }
    }

    [Fact]
    public void ACaptureReadIntoTheCallersBufferIsTheSamePictureAndMakesNoPictureSizedArrayOfItsOwn()
    {
        string output = WindowScene.Output(display, "layers");
        var pictures = WindowScene.Pictures(output);
        Assert.Equal(pictures["capture"].Rgb, pictures["capture-kept"].Rgb);
        // A picture of 270×480 is 518 KB: a grabber or a read that made its own would show it here.
        long allocated = long.Parse(File.ReadAllText(Path.Combine(output, "kept-allocated.txt")), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(allocated, 0, 64 * 1024);
    }

    [Fact]
    public void NothingIsDrawnUnderACoveringPanelNotEvenAfterAWorldCanvasYetTheCamerasPictureIsWhole()
    {
        var pictures = WindowScene.Run(display, "covered");
        (byte[] frame, int width, _) = pictures["frame"];
        Color sky = WindowScenes.Covered.sky;
        // Above the covered quarter (row 720): the red square, the canvas's lime half over it, the blue square over both.
        Pixels.AssertNear(frame, width, 100, 420, Color.Red, 8);
        Pixels.AssertNear(frame, width, 100, 650, Color.Lime, 8);
        Pixels.AssertNear(frame, width, 270, 680, Color.Blue, 8);
        // Under it only the camera's clear colour: neither the canvas nor the sprite drawn after it.
        Pixels.AssertNear(frame, width, 270, 800, sky, 8);
        Pixels.AssertNear(frame, width, 50, 850, sky, 8);
        Pixels.AssertNear(frame, width, 500, 950, sky, 8);

        // The camera's own picture, at half the size, is not cut.
        byte[] capture = pictures["capture"].Rgb;
        Pixels.AssertNear(capture, 270, 135, 400, Color.Blue, 8);
        Pixels.AssertNear(capture, 270, 20, 460, Color.Lime, 8);
    }

    [Fact]
    public void APictureLetGoIsReadAgainAndDrawnAsItWasWhenItIsShownAgain()
    {
        string output = WindowScene.Output(display, "released");
        var pictures = WindowScene.Pictures(output);
        Assert.Equal("released 1 resident 160000", File.ReadAllText(Path.Combine(output, "budget.txt")));
        foreach (string name in new[] { "before", "after" })
        {
            (byte[] frame, int width, _) = pictures[name];
            // 200 pixels are two world units, 100 window pixels; the picture's middle is the window's.
            Pixels.AssertNear(frame, width, 270 - 25, 480, WindowScenes.Released.left, 8);
            Pixels.AssertNear(frame, width, 270 + 25, 480, WindowScenes.Released.right, 8);
            Pixels.AssertNear(frame, width, 270, 480 - 80, WindowScenes.Released.sky, 8);
        }
    }

    /// <summary>
    /// A picture let go, averaged down on a worker and put on the device a few rows at a time
    /// ahead of its draw (as a readied outfit is) draws exactly as the texture the draw made at
    /// once from its whole pixels.
    /// </summary>
    [Fact]
    public void ATextureMadeAheadFromPixelsReducedOnAWorkerDrawsAsOneMadeByTheDraw()
    {
        string output = WindowScene.Output(display, "ahead");
        var pictures = WindowScene.Pictures(output);
        Assert.Equal("released 1", File.ReadAllText(Path.Combine(output, "budget.txt")));
        string[] ahead = File.ReadAllText(Path.Combine(output, "ahead.txt")).Split(' ');
        // 100 rows of 400 bytes a side at half size, about ten rows a call.
        Assert.True(int.Parse(ahead[1], System.Globalization.CultureInfo.InvariantCulture) >= 100 * 400 / WindowScenes.Ahead.BYTES_PER_CALL, $"the texture went in {ahead[1]} calls");
        Assert.Equal("2", ahead[3]);
        Assert.Equal(pictures["whole"].Rgb, pictures["ahead"].Rgb);
        // And it is the picture, not the sky.
        Color sky = WindowScenes.Released.sky;
        int drawn = Pixels.Count(pictures["ahead"].Rgb, pictures["ahead"].Width, new Rectangle(270 - 45, 480 - 45, 90, 90), (r, g, b) => (r, g, b) != (sky.R, sky.G, sky.B));
        Assert.True(drawn > 90 * 90 * 9 / 10, $"only {drawn} pixels of the picture are drawn");
    }

    [Fact]
    public void APictureShownTwiceInOneBatchAtTwoSizesShowsInBothPlaces()
    {
        (byte[] frame, int width, _) = WindowScene.Run(display, "shared")["frame"];
        // 50 window pixels a world unit: the half-size one is 50 pixels wide about x = 170, the whole one 100 about x = 370.
        foreach ((int x, Color colour) in new[] { (170 - 15, WindowScenes.Released.left), (170 + 15, WindowScenes.Released.right), (370 - 30, WindowScenes.Released.left), (370 + 30, WindowScenes.Released.right), (270, WindowScenes.Released.sky) })
        {
            Pixels.AssertNear(frame, width, x, 480, colour, 8);
        }
    }

    [Fact]
    public void APictureShownAtHalfItsSizeDrawsFromAHalfSizeTextureWhileACaptureAtFullSizeDrawsItWhole()
    {
        string output = WindowScene.Output(display, "released");
        var pictures = WindowScene.Pictures(output);
        // Half size in the window; whole for the capture; half again once the capture is a while past.
        Assert.Equal("2 1 2", File.ReadAllText(Path.Combine(output, "reductions.txt")));
        (byte[] frame, int width, _) = pictures["smaller"];
        (byte[] before, _, _) = pictures["before"];
        Assert.Equal(before, frame);
        foreach ((int x, Color colour) in new[] { (270 - 49, WindowScenes.Released.left), (269, WindowScenes.Released.left), (270, WindowScenes.Released.right), (270 + 49, WindowScenes.Released.right), (270 - 51, WindowScenes.Released.sky), (270 + 51, WindowScenes.Released.sky) })
        {
            Pixels.AssertNear(frame, width, x, 480, colour, 8);
        }
        // At full size every pixel of the picture is its own: the halves meet in one step, and the edges are sharp.
        (byte[] full, int fullWidth, _) = pictures["full"];
        foreach ((int x, Color colour) in new[] { (440, WindowScenes.Released.left), (539, WindowScenes.Released.left), (540, WindowScenes.Released.right), (639, WindowScenes.Released.right), (439, WindowScenes.Released.sky), (640, WindowScenes.Released.sky) })
        {
            Pixels.AssertNear(full, fullWidth, x, 960, colour, 0);
        }
    }
}
