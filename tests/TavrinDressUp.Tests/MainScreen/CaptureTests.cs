using System.Diagnostics;
using FontStashSharp;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Text;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Platform;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;
using TavrinDressUp.Tests.Support;
using TextLayout = TavrinDressUp.Engine.UI.TextLayout;
using UIText = TavrinDressUp.Engine.UI.UIText;

namespace TavrinDressUp.Tests.MainScreen;

/// <summary>
/// Sharing, saving a picture and saving a GIF on a real headless run. The headless host has no
/// graphics device, so its camera "renders" a picture of the head's pose: equal pictures mean
/// equal poses. The real art through the real device is checked by the window test.
/// </summary>
[Collection(StaticStateCollection.NAME)]
public sealed class CaptureTests : IDisposable
{
    private static readonly DateTime saveTime = new(2024, 3, 5, 14, 7, 9);

    private readonly MainScreenRig rig = new();
    private readonly List<string> opened = new();
    private int renders;
    private bool isHandlerThere;

    public CaptureTests()
    {
        Render(PoseOfTheHead);
        rig.Host.Runtime.Services.Set(new FileOpener(path =>
        {
            opened.Add(path);
            return Task.FromResult(isHandlerThere);
        }));
        Main.localNow = () => saveTime;
    }

    public void Dispose()
    {
        rig.Dispose();
    }

    private MainCanvas Main => rig.Main;

    // The headless host has no graphics device: this run's captures are drawn by the test.
    private void Render(Func<Camera, int, int, byte[]?, byte[]> render) => rig.Host.Runtime.Services.Set(new StageRenderer(render));

    private CatPartsView Head => rig.Host.Runtime.FindBehaviours<CatPartsView>().Single(v => v.isPivot);

    private string GalleryFolder => rig.Host.Runtime.Services.Require<AppFolders>().GalleryFolder;

    private void UseGallery(string folder) =>
        rig.Host.Runtime.Services.Set(new AppFolders(rig.Folders.DataFolder, folder, rig.Folders.AssetsFolder));

    // The picture is two bands whose border stands higher the more the head is turned
    // (a pixel row per tenth of a degree): equal pictures are equal poses. Both colours are in
    // every picture, as the real stage's are, so one palette fits all the frames.
    private byte[] PoseOfTheHead(Camera camera, int width, int height, byte[]? reuse)
    {
        renders++;
        int border = height / 2 - (int)Math.Round(Head.GameObject.LocalRotation * 10 * height / 960f);
        // Written over a buffer handed back, as the device's capture does: a frame buffer
        // reused while its old picture was still wanted would show as a wrong frame.
        byte[] rgb = reuse?.Length == width * height * 3 ? reuse : new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            (byte r, byte b) = y < border ? ((byte)200, (byte)40) : ((byte)40, (byte)200);
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 3;
                rgb[i] = r;
                rgb[i + 1] = 40;
                rgb[i + 2] = b;
            }
        }
        return rgb;
    }

    private static int Border(ImageFrame<Rgb24> frame)
    {
        int y = 0;
        while (y < frame.Height && frame[0, y].R > 120)
        {
            y++;
        }
        return y;
    }

    // The GIF is made on a worker thread: frames go on until it is back or the time is up.
    private void RunUntil(Func<bool> condition, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "it did not happen in time");
            rig.Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The one alert says, after the template's own lines, the whole folder (broken only after
    /// a separator, each line left whole by the text layout) and then the file's name.
    /// </summary>
    private AlertViewController AssertSaysWhere(string key, string folder, string? fileName)
    {
        AlertViewController alert = rig.Host.Runtime.FindBehaviours<AlertViewController>().Single();
        UIText label = alert.messageLabel!;
        string[] template = rig.Text(key).Split('\n');
        int own = Array.IndexOf(template, "{0}");
        string[] lines = label.Text.Split('\n');
        Assert.Equal(template[..own], lines[..own]);
        string[] place = lines[own..];
        string[] folderLines = fileName == null ? place : place[..^1];
        string whole = Path.GetFullPath(folder).TrimEnd('/') + "/";
        Assert.Equal(whole, string.Concat(folderLines));
        if (fileName != null)
        {
            Assert.Equal(fileName, place[^1]);
        }
        SpriteFontBase font = rig.Host.Runtime.Services.Require<FontLibrary>().GetFont(label.FontSize, label.IsBold);
        float width = label.RectTransform.Size.X;
        Assert.All(place, line => Assert.Single(TextLayout.Wrap(font, line, width)));
        // Every break in the folder falls after a separator, or inside a name no line can hold.
        int at = 0;
        foreach (string line in folderLines[..^1])
        {
            at += line.Length;
            if (whole[at - 1] != '/')
            {
                string name = whole[(whole.LastIndexOf('/', at - 1) + 1)..(whole.IndexOf('/', at) + 1)];
                Assert.True(TextLayout.Measure(font, name) > width, $"{name} is broken though a line holds it: {label.Text}");
            }
        }
        return alert;
    }

    private AlertViewController AssertSaved(string fileName)
    {
        AlertViewController alert = AssertSaysWhere("Texts.SaveImageInFolder", GalleryFolder, fileName);
        Assert.True(alert.cancelButton!.GameObject.ActiveSelf);
        Assert.Equal(rig.Text("Texts.OpenFolder"), alert.cancelButtonLabel!.Text);
        Assert.Equal(rig.Text("Texts.Ok"), alert.okButtonLabel!.Text);
        return alert;
    }

    [Fact]
    public void SharingTwiceQuicklyRendersOnceClosesThePanelAndSaysWhereTheFileIsWhenNothingOpensIt()
    {
        string share = Path.Combine(rig.Folders.DataFolder, "Share", "purrsel_share_img.png");
        Main.TakeScreenshot();
        rig.Host.Step();
        Main.TakeScreenshot();
        Assert.True(Main.progressTakeScreenshot);
        RunUntil(() => rig.Alerts().Count > 0);

        Assert.Equal(1, renders);
        Assert.Equal([share], opened);
        Assert.False(Main.progressTakeScreenshot);
        AssertSaysWhere("Texts.ShareFileLocation", Path.GetDirectoryName(share)!, "purrsel_share_img.png");
        Assert.False(UIInfo.isBottomOpen);
        Assert.True(Main.goRightCloseMenu!.ActiveSelf);
        using (FileStream png = File.OpenRead(share))
        {
            var picture = StbImageSharp.ImageResult.FromStream(png, StbImageSharp.ColorComponents.RedGreenBlue);
            Assert.Equal((1080, 1920), (picture.Width, picture.Height));
            Assert.Equal(200, picture.Data[0]);
        }

        // Again with a program that takes the file: it is replaced, nothing else is said.
        rig.CloseAlerts();
        isHandlerThere = true;
        DateTime before = File.GetLastWriteTimeUtc(share);
        Thread.Sleep(20);
        Main.TakeScreenshot();
        RunUntil(() => opened.Count == 2);
        rig.Host.Step(3);
        Assert.Equal(2, renders);
        Assert.Empty(rig.Alerts());
        Assert.Equal([share], Directory.GetFiles(Path.GetDirectoryName(share)!));
        Assert.True(File.GetLastWriteTimeUtc(share) > before);
        Assert.True(UIInfo.isBottomOpen == false && Main.goRightCloseMenu.ActiveSelf);
    }

    [Fact]
    public void PicturesSavedInOneSecondAreNamedAfterItWithASuffixAndTheMessageNamesFolderAndFile()
    {
        Main.TakeScreenshotWithGallery();
        Main.TakeScreenshotWithGallery(); // during the flash: still one picture
        RunUntil(() => rig.Alerts().Count > 0);
        rig.Host.Step(90);
        AssertSaved("20240305140709.png");
        Assert.Equal(1, renders);
        rig.CloseAlerts();
        byte[] first = File.ReadAllBytes(Path.Combine(GalleryFolder, "20240305140709.png"));
        Render((camera, width, height, _) => new byte[width * height * 3]); // another picture

        Main.TakeScreenshotWithGallery();
        RunUntil(() => rig.Alerts().Count > 0);
        AssertSaved("20240305140709-1.png");
        Assert.Equal(["20240305140709-1.png", "20240305140709.png"], Directory.GetFiles(GalleryFolder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal));
        Assert.Equal(first, File.ReadAllBytes(Path.Combine(GalleryFolder, "20240305140709.png")));
        Assert.True(UIInfo.isBottomOpen); // this capture leaves the panel alone
        Assert.True(Head.startRotateAnim);
    }

    [Fact]
    public void AStillsKeptBuffersGoAWhileAfterTheLastPictureAndNotBetweenPicturesTakenOneAfterTheOther()
    {
        Main.stillKeptSeconds = 5;
        Main.TakeScreenshotWithGallery();
        RunUntil(() => rig.Alerts().Count > 0);
        Assert.True(StillPicture.IsKeeping);
        rig.CloseAlerts();
        rig.Host.Step(180);
        // A second picture three seconds on: its buffers are the first's, kept five seconds from it.
        Main.TakeScreenshotWithGallery();
        RunUntil(() => rig.Alerts().Count > 1 || (rig.Alerts().Count > 0 && Directory.GetFiles(GalleryFolder).Length == 2));
        rig.Host.Step(180);
        Assert.True(StillPicture.IsKeeping, "the buffers went while pictures were still being taken");
        RunUntil(() => !StillPicture.IsKeeping, seconds: 10);
        Assert.Equal(2, Directory.GetFiles(GalleryFolder).Length);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OpenFolderHandsTheGalleryToTheSystemAndSaysWhereItIsWhenNothingOpensIt(bool isOpened)
    {
        isHandlerThere = isOpened;
        Main.TakeScreenshotWithGallery();
        RunUntil(() => rig.Alerts().Count > 0);
        AssertSaved("20240305140709.png").cancelButton!.Press();
        RunUntil(() => opened.Count == 1);
        rig.Host.Step(3);
        Assert.Equal([Path.GetFullPath(GalleryFolder)], opened);
        if (isOpened)
        {
            Assert.Empty(rig.Alerts());
        }
        else
        {
            AssertSaysWhere("Texts.FolderNotOpened", GalleryFolder, null);
        }
    }

    [Fact]
    public void AGifRunsFromTheRestPoseThroughTheSwayBackToItWhileTheOverlayFillsInTwoSeconds()
    {
        Main.TakeGIF();
        OverlayViewController overlay = rig.Host.Runtime.FindBehaviours<OverlayViewController>().Single();
        rig.Host.Step();
        Main.TakeGIF(); // under way: ignored
        rig.Host.PressKey(Microsoft.Xna.Framework.Input.Keys.Escape); // and so is the back key: no question waits behind
        Assert.Single(rig.Host.Runtime.FindBehaviours<OverlayViewController>());
        Assert.Empty(rig.Alerts());

        rig.Host.RunSeconds(1f);
        Assert.InRange(overlay.imageProgress!.FillAmount, 0.45f, 0.55f);
        rig.Host.RunSeconds(1.05f);
        Assert.Equal(1f, overlay.imageProgress.FillAmount);
        Assert.True(Main.progressTakeGIF);
        RunUntil(() => rig.Alerts().Count > 0);

        Assert.True(overlay.GameObject.IsDestroyed);
        Assert.False(Main.progressTakeGIF);
        AssertSaved("20240305140709.gif");
        using Image<Rgb24> gif = Image.Load<Rgb24>(Path.Combine(GalleryFolder, "20240305140709.gif"));
        Assert.Equal(0, gif.Metadata.GetGifMetadata().RepeatCount); // loops for ever
        Assert.Equal((540, 960), (gif.Width, gif.Height));
        Assert.InRange(gif.Frames.Count, 24, 30); // 12.5 a second for two seconds and the ends
        int[] delays = Enumerable.Range(0, gif.Frames.Count).Select(i => gif.Frames[i].Metadata.GetGifMetadata().FrameDelay).ToArray();
        Assert.InRange(delays.Sum(), 200, 215); // real speed
        int[] borders = Enumerable.Range(0, gif.Frames.Count).Select(i => Border(gif.Frames[i])).ToArray();
        Assert.Equal(480, borders[0]); // no turn
        Assert.Equal(480, borders[^1]);
        Assert.Contains(borders[1..^1], b => Math.Abs(b - 480) > 40);
        Assert.True(Head.startRotateAnim);
    }

    [Fact]
    public void ASecondGifRecordedOverTheFirstsBuffersHoldsItsOwnFrames()
    {
        Main.TakeGIF();
        RunUntil(() => rig.Alerts().Count > 0);
        rig.CloseAlerts();
        Main.localNow = () => saveTime.AddSeconds(5);

        Main.TakeGIF();
        RunUntil(() => rig.Alerts().Count > 0);

        AssertSaved("20240305140714.gif");
        foreach (string name in new[] { "20240305140709.gif", "20240305140714.gif" })
        {
            using Image<Rgb24> gif = Image.Load<Rgb24>(Path.Combine(GalleryFolder, name));
            int[] borders = Enumerable.Range(0, gif.Frames.Count).Select(i => Border(gif.Frames[i])).ToArray();
            Assert.InRange(gif.Frames.Count, 24, 30);
            Assert.Equal(480, borders[0]);
            Assert.Equal(480, borders[^1]);
            Assert.Contains(borders[1..^1], b => Math.Abs(b - 480) > 40);
        }
    }

    [Fact]
    public void AGifIsItsDrawnFramesEncodedAsOneAndItsFramesAndSparesAreLetGoOnceItIsStored()
    {
        var drawn = new List<byte[]>();
        Render((camera, width, height, reuse) =>
        {
            byte[] rgb = PoseOfTheHead(camera, width, height, reuse);
            drawn.Add((byte[])rgb.Clone());
            return rgb;
        });
        GifRecorder recorder = Main.capture!;
        Main.TakeGIF();
        RunUntil(() => recorder.FrameBytesHeld > 0);
        RunUntil(() => rig.Alerts().Count > 0);

        Assert.Equal(0, recorder.FrameBytesHeld);
        // Kept a while for a GIF made soon after, then let go.
        Assert.True(recorder.SparesKept > 0, "the spares went at once");
        RunUntil(() => recorder.SparesKept == 0);
        string path = Path.Combine(GalleryFolder, "20240305140709.gif");
        int[] delays;
        using (Image<Rgb24> gif = Image.Load<Rgb24>(path))
        {
            delays = Enumerable.Range(0, gif.Frames.Count).Select(i => gif.Frames[i].Metadata.GetGifMetadata().FrameDelay).ToArray();
        }
        Assert.Equal(drawn.Count, delays.Length);
        // The whole frames through the writer in one go: what the recorder must make of them.
        using var expected = new MemoryStream();
        new GifFile().Encode(drawn, 540, 960, delays, loop: true, expected);
        Assert.Equal(expected.ToArray(), File.ReadAllBytes(path));
    }

    [Fact]
    public void ARecorderThatKeepsFewerFramesKeepsTheNewestWithTheirOwnDelays()
    {
        Main.capture!.maxFrames = 10;
        Main.TakeGIF();
        RunUntil(() => rig.Alerts().Count > 0);

        using Image<Rgb24> gif = Image.Load<Rgb24>(Path.Combine(GalleryFolder, "20240305140709.gif"));
        Assert.Equal(10, gif.Frames.Count);
        int[] borders = Enumerable.Range(0, gif.Frames.Count).Select(i => Border(gif.Frames[i])).ToArray();
        Assert.Equal(480, borders[^1]); // the closing rest pose is among the newest
        Assert.NotEqual(480, borders[0]); // the opening one went with the oldest
        int[] delays = Enumerable.Range(0, gif.Frames.Count).Select(i => gif.Frames[i].Metadata.GetGifMetadata().FrameDelay).ToArray();
        Assert.InRange(delays.Sum(), 65, 85); // ten frames at 12.5 a second, the closing one soon after the one before
    }

    [Fact]
    public void ARecordingThatBreaksOffTakesTheOverlayAwayAndLetsTheToolWorkAgain()
    {
        Render((camera, width, height, _) => throw new InvalidOperationException("the graphics device went away"));
        Main.TakeGIF();
        rig.Host.Step(3);
        Assert.False(Main.progressTakeGIF);
        Assert.Empty(rig.Host.Runtime.FindBehaviours<OverlayViewController>());
        Assert.True(Head.startRotateAnim);

        Render(PoseOfTheHead);
        Main.TakeGIF();
        RunUntil(() => rig.Alerts().Count > 0);
        AssertSaved("20240305140709.gif");
    }

    [Fact]
    public void AGalleryThatBecomesWritableOnTheSecondAskStartsTheGifWithoutAnotherTap()
    {
        string blocked = Path.Combine(rig.Folders.DataFolder, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        UseGallery(blocked);
        Main.TakeGIF();
        Assert.False(Main.progressTakeGIF);
        File.Delete(blocked);
        rig.Host.Step();
        Assert.True(Main.progressTakeGIF);
        Assert.Empty(rig.Alerts());
    }

    public static TheoryData<string, int, bool> RefusedGalleries => new()
    {
        // A file in the folder's place may be moved: just the explanation.
        { "file", Gallery.PERMISSION_SHOULD_ASK, false },
        // The system refuses the place for good (even to root): the explanation and the way to the folder.
        { "/sys/tavrin-gallery/TavrinDressUp", Gallery.PERMISSION_DENIED, true },
    };

    [Theory]
    [MemberData(nameof(RefusedGalleries))]
    public void ARefusedGalleryExplainsAndOffersTheFolderOnlyWhenTheRefusalIsFinal(string place, int answer, bool isFolderOffered)
    {
        string folder = place;
        if (place == "file")
        {
            folder = Path.Combine(rig.Folders.DataFolder, "taken");
            File.WriteAllText(folder, "");
        }
        UseGallery(folder);
        Assert.Equal(answer, new Gallery(folder).RequestPermission());

        Main.TakeScreenshotWithGallery();
        rig.Host.Step(2);
        AlertViewController alert = rig.Host.Runtime.FindBehaviours<AlertViewController>().Single();
        Assert.Equal(rig.Text("Texts.PermissionDenied"), alert.messageLabel!.Text);
        Assert.Equal(isFolderOffered, alert.cancelButton!.GameObject.ActiveSelf);
        Assert.Equal(0, renders);
        if (isFolderOffered)
        {
            Assert.Equal(rig.Text("Texts.GoToAppSetting"), alert.cancelButtonLabel!.Text);
            Assert.Equal(rig.Text("Texts.Ok"), alert.okButtonLabel!.Text);
            alert.cancelButton.Press();
            rig.Host.Step();
            Assert.Equal(["/sys"], opened);
        }
        Assert.False(File.Exists(Path.Combine(folder, ".write-check")));
    }
}
