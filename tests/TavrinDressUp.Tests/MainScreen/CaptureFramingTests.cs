using System.Diagnostics;
using Microsoft.Xna.Framework;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Platform;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;
using TavrinDressUp.Tests.Support;
using Point = Microsoft.Xna.Framework.Point;

namespace TavrinDressUp.Tests.MainScreen;

/// <summary>
/// What the picture, the GIF and the share frame, whatever the window's shape: the design
/// canvas's portrait frame with the cat in its full-screen place, though the panel is open and
/// the cat raised for it in the window. Headless, the camera "renders" where the cat stands:
/// the rows above its place red, the rows below blue. The real art is compared by the window test.
/// </summary>
[Collection(StaticStateCollection.NAME)]
public sealed class CaptureFramingTests : IDisposable
{
    private readonly List<(int Width, int Height, float HeadTurn)> renders = new();
    private MainScreenRig? rig;

    public void Dispose() => rig?.Dispose();

    private MainScreenRig Rig => rig ?? throw new InvalidOperationException("No run yet.");

    private Cat Cat => Rig.Main.cat!;

    private GameObject Head => Rig.Host.Runtime.FindBehaviours<CatPartsView>().Single(v => v.isPivot).GameObject;

    private byte[] WhereTheCatStands(Camera camera, int width, int height, byte[]? reuse)
    {
        renders.Add((width, height, Head.LocalRotation));
        int row = (int)Math.Round(camera.ViewFor(new Point(width, height)).WorldToTarget(Cat.GameObject.Position).Y);
        byte[] rgb = reuse?.Length == width * height * 3 ? reuse : new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            (byte r, byte b) = y < row ? ((byte)200, (byte)40) : ((byte)40, (byte)200);
            for (int i = y * width * 3; i < (y + 1) * width * 3; i += 3)
            {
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
        while (y < frame.Height && frame[frame.Width / 2, y].R > 120)
        {
            y++;
        }
        return y;
    }

    private void RunUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < 20, "it did not happen in time");
            Rig.Host.Step();
            Thread.Sleep(1);
        }
    }

    private string SavedFile(string pattern) => Directory.GetFiles(Rig.Host.Runtime.Services.Require<AppFolders>().GalleryFolder, pattern).Single();

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    [InlineData(360, 640)]
    public void EveryCaptureFramesTheCatInItsFullScreenPlaceAtTheDesignSizeWhateverTheWindow(int windowWidth, int windowHeight)
    {
        rig = new MainScreenRig(screenSize: new Point(windowWidth, windowHeight));
        rig.Host.Runtime.Services.Set(new StageRenderer(WhereTheCatStands));
        rig.Host.Runtime.Services.Set(new FileOpener(_ => Task.FromResult(true)));
        Camera camera = Rig.Main.mainCamera!;
        Vector3 raised = Cat.GameObject.Position;
        Assert.True(UIInfo.isBottomOpen);
        Assert.True(raised.Y > Cat.endPosition.Y + 1, "the open panel raises the cat");
        // The design frame is 19.2 world units high in 1920 rows, centred on the camera.
        int standing = (int)Math.Round(960 - (Cat.endPosition.Y - camera.GameObject.Position.Y) * 100);

        // The picture: the panel stays open and the cat raised in the window.
        Rig.Main.TakeScreenshotWithGallery();
        RunUntil(() => Rig.Alerts().Count > 0);
        using (Image<Rgb24> picture = Image.Load<Rgb24>(SavedFile("*.png")))
        {
            Assert.Equal((1080, 1920), (picture.Width, picture.Height));
            Assert.Equal(standing, Border(picture.Frames.RootFrame));
        }
        Assert.Equal([(1080, 1920, 0f)], renders);
        Assert.Equal(raised, Cat.GameObject.Position);
        Assert.True(UIInfo.isBottomOpen);
        Rig.CloseAlerts();

        // The GIF: half the size, every frame framed as the still.
        renders.Clear();
        Rig.Main.TakeGIF();
        RunUntil(() => Rig.Alerts().Count > 0);
        using (Image<Rgb24> gif = Image.Load<Rgb24>(SavedFile("*.gif")))
        {
            Assert.Equal((540, 960), (gif.Width, gif.Height));
            Assert.InRange(gif.Frames.Count, 24, 30);
            Assert.All(Enumerable.Range(0, gif.Frames.Count), i => Assert.InRange(Border(gif.Frames[i]), standing / 2 - 1, standing / 2 + 1));
        }
        Assert.All(renders, r => Assert.Equal((540, 960), (r.Width, r.Height)));
        Assert.Contains(renders, r => Math.Abs(r.HeadTurn) > 1); // the head sways in it
        Assert.Equal(raised, Cat.GameObject.Position);
        Rig.CloseAlerts();

        // The share: caught with the head mid-swing, it still shows the head upright, and the
        // swing goes on from where it was.
        RunUntil(() => Math.Abs(Head.LocalRotation) > 2);
        renders.Clear();
        float turn = Head.LocalRotation;
        Rig.Main.ProcessTakeScreenshot();
        Assert.Equal(turn, Head.LocalRotation);
        Assert.Equal([(1080, 1920, 0f)], renders);
        string share = Path.Combine(Rig.Folders.DataFolder, "Share", MainCanvas.SHARE_FILE_NAME);
        using (Image<Rgb24> shared = Image.Load<Rgb24>(share))
        {
            Assert.Equal((1080, 1920), (shared.Width, shared.Height));
            Assert.Equal(standing, Border(shared.Frames.RootFrame));
        }
    }
}
