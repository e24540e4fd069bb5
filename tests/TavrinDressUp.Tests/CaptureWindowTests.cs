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

    // The alert's lone OK in a 540×960 window.
    private const int OK_ALONE_X = 270;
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
        input.Click(OK_ALONE_X, BUTTON_ROW_Y);
        Thread.Sleep(500);
        input.Click(LeftToolX, ToolY(MainScreenLayouts.TOOL_MARGIN, SAVE_GIF_INDEX));
        Assert.True(WindowGame.WaitFor(() => Saved(pictures, "*.gif").Length == 1, TimeSpan.FromSeconds(20)), game.Output + game.Errors);

        // Sharing writes its own file; this machine has no program to hand it to, so it says where it is.
        Thread.Sleep(500);
        input.Click(OK_ALONE_X, BUTTON_ROW_Y);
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

        // The still is the whole stage at the window's size, in colour.
        foreach (string picture in new[] { png, share })
        {
            using Image<Rgb24> still = Image.Load<Rgb24>(picture);
            Assert.Equal((540, 960), (still.Width, still.Height));
            Assert.True(Colours(still.Frames.RootFrame) > 200, $"{picture} is nearly flat");
        }

        // The GIF loops at half size, starts and ends in the rest pose and sways between.
        using Image<Rgb24> gif = Image.Load<Rgb24>(gifPath);
        Assert.Equal(0, gif.Metadata.GetGifMetadata().RepeatCount);
        Assert.Equal((270, 480), (gif.Width, gif.Height));
        Assert.InRange(gif.Frames.Count, 15, 40);
        Assert.True(Difference(gif.Frames[0], gif.Frames[^1]) < 0.5, "the last frame is not the rest pose of the first");
        double sway = Enumerable.Range(1, gif.Frames.Count - 2).Max(i => Difference(gif.Frames[0], gif.Frames[i]));
        Assert.True(sway > 2, $"the head did not sway ({sway:F2})");
        Assert.True(new FileInfo(gifPath).Length < 2_000_000, "the GIF is too big to send");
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
