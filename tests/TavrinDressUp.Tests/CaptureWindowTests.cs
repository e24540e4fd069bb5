using System.Globalization;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using TavrinDressUp.Layout;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests;

/// <summary>
/// The real game under X saves a picture and a GIF and shares a picture through real clicks on its tool buttons;
/// the files are checked and copied to the temp folder for a person to look at.
/// </summary>
[Collection(DisplayCollection.NAME)]
public sealed class CaptureWindowTests : IDisposable
{

    // The alert's OK beside "Open Folder" in a 540×960 window.
    private const int OK_X = 365;
    private const int BUTTON_ROW_Y = 547;

    // The tools, in a 540×960 window (design units halved): the open menu's full-screen tool
    // (fifth from the bottom above the panel), and the closed menu's share, picture and GIF down
    // the left-hand column.
    private const int FULL_SCREEN_INDEX = 4;
    private const int SAVE_PICTURE_INDEX = 1;
    private const int SAVE_GIF_INDEX = 2;
    private const int SHARE_INDEX = 0;

    private readonly XvfbDisplay xvfb;
    private readonly TempFolder temp = new();

    public CaptureWindowTests(XvfbDisplay xvfb) => this.xvfb = xvfb;

    public void Dispose() => temp.Dispose();

    private static int ToolX => 540 - LeftToolX;

    // The capture tools stand in the left-hand column.
    private static int LeftToolX => (int)Math.Round((MainScreenLayouts.TOOL_MARGIN + MainScreenLayouts.TOOL_SIZE / 2) / 2);

    private static int ToolY(float columnBottom, int index) =>
        960 - (int)Math.Round((columnBottom + index * (MainScreenLayouts.TOOL_SIZE + MainScreenLayouts.TOOL_SPACING) + MainScreenLayouts.TOOL_SIZE / 2) / 2);

    private static string[] Saved(string folder, string pattern) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, pattern) : [];

    [Fact]
    public void APictureAndAGifAreSavedAndAPictureSharedThroughTheToolButtons()
    {
        string data = temp.Combine("data");
        string pictures = temp.Combine("pictures");
        (GameProcess game, XInput input) = WindowGame.Start(xvfb, data, pictures);
        using GameProcess running = game;
        WindowGame.EnterMainScreen(game, input);

        input.Click(ToolX, ToolY(MainScreenLayouts.BOTTOM_HEIGHT + MainScreenLayouts.TOOL_MARGIN, FULL_SCREEN_INDEX));
        Thread.Sleep(2000); // the cat glides down, the closed-panel menu shows
        DateTime before = DateTime.Now.AddSeconds(-1);
        input.Click(LeftToolX, ToolY(MainScreenLayouts.TOOL_MARGIN, SAVE_PICTURE_INDEX));
        Assert.True(WindowGame.WaitFor(() => Saved(pictures, "*.png").Length == 1, TimeSpan.FromSeconds(15)), game.Output + game.Errors);
        Thread.Sleep(500);
        input.Click(OK_X, BUTTON_ROW_Y);
        Thread.Sleep(500);
        input.Click(LeftToolX, ToolY(MainScreenLayouts.TOOL_MARGIN, SAVE_GIF_INDEX));
        Assert.True(WindowGame.WaitFor(() => Saved(pictures, "*.gif").Length == 1, TimeSpan.FromSeconds(20)), game.Output + game.Errors);

        // Sharing writes its own file; this machine has no program to hand it to, so it says where it is.
        Thread.Sleep(500);
        input.Click(OK_X, BUTTON_ROW_Y);
        Thread.Sleep(500);
        input.Click(LeftToolX, ToolY(MainScreenLayouts.TOOL_MARGIN, SHARE_INDEX));
        string share = Path.Combine(data, "Share", "purrsel_share_img.png");
        Assert.True(WindowGame.WaitFor(() => File.Exists(share), TimeSpan.FromSeconds(15)), game.Output + game.Errors);

        string png = Saved(pictures, "*.png")[0];
        string gifPath = Saved(pictures, "*.gif")[0];
        string look = Path.Combine(Path.GetTempPath(), $"tdu-saved-{Guid.NewGuid():N}");
        Directory.CreateDirectory(look);
        File.Copy(png, Path.Combine(look, Path.GetFileName(png)));
        File.Copy(gifPath, Path.Combine(look, Path.GetFileName(gifPath)));
        Assert.True(WindowGame.WaitFor(() => new FileInfo(share).Length > 0, TimeSpan.FromSeconds(5)));
        File.Copy(share, Path.Combine(look, "share.png"));

        // Named after the local time of the save.
        DateTime stamp = DateTime.ParseExact(Path.GetFileNameWithoutExtension(png), "yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        Assert.InRange(stamp, before, DateTime.Now);

        // The still is the design canvas's whole frame, in colour.
        foreach (string picture in new[] { png, share })
        {
            using Image<Rgb24> still = Image.Load<Rgb24>(picture);
            Assert.Equal((1080, 1920), (still.Width, still.Height));
            Assert.True(Colours(still.Frames.RootFrame) > 200, $"{picture} is nearly flat");
        }

        // The GIF loops at half that size, starts and ends in the rest pose and sways between.
        using Image<Rgb24> gif = Image.Load<Rgb24>(gifPath);
        Assert.Equal(0, gif.Metadata.GetGifMetadata().RepeatCount);
        Assert.Equal((540, 960), (gif.Width, gif.Height));
        Assert.InRange(gif.Frames.Count, 15, 40);
        Assert.True(Difference(gif.Frames[0], gif.Frames[^1]) < 0.5, "the last frame is not the rest pose of the first");
        double sway = Enumerable.Range(1, gif.Frames.Count - 2).Max(i => Difference(gif.Frames[0], gif.Frames[i]));
        Assert.True(sway > 2, $"the head did not sway ({sway:F2})");
        Assert.True(new FileInfo(gifPath).Length < 2_000_000, "the GIF is too big to send");
    }

    // The design canvas's units in a window of this height.
    private static double Scale(int windowHeight) => windowHeight / 1920.0;

    private static (int X, int Y) Tool(int windowWidth, int windowHeight, bool isLeft, float columnBottom, int index)
    {
        double scale = Scale(windowHeight);
        double x = (MainScreenLayouts.TOOL_MARGIN + MainScreenLayouts.TOOL_SIZE / 2) * scale;
        double up = (columnBottom + index * (MainScreenLayouts.TOOL_SIZE + MainScreenLayouts.TOOL_SPACING) + MainScreenLayouts.TOOL_SIZE / 2) * scale;
        return ((int)Math.Round(isLeft ? x : windowWidth - x), windowHeight - (int)Math.Round(up));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    [InlineData(360, 640)]
    public void EveryExportIsTheDesignFrameOfTheStageAtRestWhateverTheWindow(int width, int height)
    {
        string data = temp.Combine("data");
        string pictures = temp.Combine("pictures");
        // Without the sway the window's stage is at rest, to be compared pixel by pixel.
        Directory.CreateDirectory(data);
        var preferences = new TavrinDressUp.Engine.Storage.Preferences(Path.Combine(data, "prefs.json"));
        preferences.SetInt(TavrinDressUp.Stage.CatPartsView.SETTING_CAT_PARTS_ANIM, 0);
        preferences.Save();
        (GameProcess game, XInput input) = WindowGame.Start(xvfb, data, pictures, window: (width, height));
        using GameProcess running = game;
        WindowGame.EnterMainScreen(game, input, width, height);
        float open = MainScreenLayouts.BOTTOM_HEIGHT + MainScreenLayouts.TOOL_MARGIN;

        // With the panel open and the cat raised above it: the picture, then the GIF.
        (int X, int Y) savePicture = Tool(width, height, true, open, SAVE_PICTURE_INDEX);
        input.Click(savePicture.X, savePicture.Y);
        Assert.True(WindowGame.WaitFor(() => Saved(pictures, "*.png").Length == 1, TimeSpan.FromSeconds(15)), game.Output + game.Errors);
        Thread.Sleep(500);
        input.Key("Escape");
        Thread.Sleep(500);
        (int X, int Y) saveGif = Tool(width, height, true, open, SAVE_GIF_INDEX);
        input.Click(saveGif.X, saveGif.Y);
        Assert.True(WindowGame.WaitFor(() => Saved(pictures, "*.gif").Length == 1, TimeSpan.FromSeconds(20)), game.Output + game.Errors);
        Thread.Sleep(500);
        input.Key("Escape");

        // The stage at rest as the full screen shows it: what every export must be.
        (int X, int Y) fullScreen = Tool(width, height, false, open, FULL_SCREEN_INDEX);
        input.Click(fullScreen.X, fullScreen.Y);
        Thread.Sleep(2000);
        (byte[] shown, int shownWidth, int shownHeight) = input.Capture();
        Assert.Equal((width, height), (shownWidth, shownHeight));
        (int X, int Y) share = Tool(width, height, true, MainScreenLayouts.TOOL_MARGIN, SHARE_INDEX);
        input.Click(share.X, share.Y);
        string shared = Path.Combine(data, "Share", "purrsel_share_img.png");
        Assert.True(WindowGame.WaitFor(() => File.Exists(shared) && new FileInfo(shared).Length > 0, TimeSpan.FromSeconds(15)), game.Output + game.Errors);
        Thread.Sleep(500);

        string look = Path.Combine(Path.GetTempPath(), $"tdu-exports-{width}x{height}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(look);
        TavrinDressUp.Engine.Rendering.PngEncoder.SaveRgb(Path.Combine(look, "window.png"), shown, width, height);
        string png = Saved(pictures, "*.png")[0];
        string gifPath = Saved(pictures, "*.gif")[0];
        File.Copy(png, Path.Combine(look, "picture.png"));
        File.Copy(gifPath, Path.Combine(look, "animation.gif"));
        File.Copy(shared, Path.Combine(look, "share.png"));

        using Image<Rgb24> picture = Image.Load<Rgb24>(png);
        using Image<Rgb24> sharedPicture = Image.Load<Rgb24>(shared);
        using Image<Rgb24> gif = Image.Load<Rgb24>(gifPath);
        Assert.Equal((1080, 1920), (picture.Width, picture.Height));
        Assert.Equal((1080, 1920), (sharedPicture.Width, sharedPicture.Height));
        Assert.Equal((540, 960), (gif.Width, gif.Height));
        foreach ((string name, ImageFrame<Rgb24> frame, double limit) in new[]
        {
            ("picture", picture.Frames.RootFrame, STILL_TOLERANCE),
            ("share", sharedPicture.Frames.RootFrame, STILL_TOLERANCE),
            ("first GIF frame", gif.Frames[0], GIF_TOLERANCE),
            ("last GIF frame", gif.Frames[^1], GIF_TOLERANCE),
        })
        {
            double difference = DifferenceFromWindow(frame, shown, width, height);
            Assert.True(difference < limit, $"the {name} differs from the stage at rest by {difference:F2} in {width}×{height} (see {look})");
        }
    }

    // Software GL draws a picture minified from the art a little differently at each size, and
    // the GIF's palette rounds colours: 0.7 to 2.5 for the stills, up to 3.5 for the GIF here. A
    // cat left 300 design pixels above its floor differs by 31 to 33.
    private const double STILL_TOLERANCE = 6;
    private const double GIF_TOLERANCE = 8;

    /// <summary>
    /// The mean difference per channel between the window and the export over the design frame
    /// in the middle of the window, left of the right-hand tools and right of the left-hand ones
    /// and below the secret corner; the export is averaged over the square each window pixel covers.
    /// </summary>
    private static double DifferenceFromWindow(ImageFrame<Rgb24> export, byte[] window, int width, int height)
    {
        double scale = Scale(height);
        double frameLeft = (width - 1080 * scale) / 2;
        double perPixel = export.Height / (double)height; // export pixels per window pixel
        int left = (int)Math.Ceiling(frameLeft + 220 * scale);
        int right = (int)Math.Floor(frameLeft + 860 * scale);
        int top = (int)Math.Ceiling(200 * scale);
        long sum = 0;
        long count = 0;
        for (int y = top; y < height; y++)
        {
            for (int x = left; x < right; x++)
            {
                int x0 = (int)((x - frameLeft) * perPixel);
                int y0 = (int)(y * perPixel);
                int x1 = Math.Max(x0 + 1, Math.Min(export.Width, (int)((x + 1 - frameLeft) * perPixel)));
                int y1 = Math.Max(y0 + 1, Math.Min(export.Height, (int)((y + 1) * perPixel)));
                int r = 0, g = 0, b = 0, n = 0;
                for (int v = y0; v < y1; v++)
                {
                    for (int u = x0; u < x1; u++)
                    {
                        Rgb24 p = export[u, v];
                        r += p.R;
                        g += p.G;
                        b += p.B;
                        n++;
                    }
                }
                int i = (y * width + x) * 3;
                sum += Math.Abs(window[i] - r / n) + Math.Abs(window[i + 1] - g / n) + Math.Abs(window[i + 2] - b / n);
                count += 3;
            }
        }
        return sum / (double)count;
    }

    private static int Colours(ImageFrame<Rgb24> frame)
    {
        var seen = new HashSet<Rgb24>();
        for (int y = 0; y < frame.Height; y += 3)
        {
            for (int x = 0; x < frame.Width; x += 3)
            {
                seen.Add(frame[x, y]);
            }
        }
        return seen.Count;
    }

    // Mean absolute difference per channel, 0 to 255.
    private static double Difference(ImageFrame<Rgb24> a, ImageFrame<Rgb24> b)
    {
        long sum = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                Rgb24 p = a[x, y];
                Rgb24 q = b[x, y];
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
            }
        }
        return sum / (3.0 * a.Width * a.Height);
    }
}
