using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Shell;

namespace TavrinDressUp.StageScene;

/// <summary>
/// The whole game in a resizable window that draws only changes, its head swaying, squeezed
/// below its smallest size and stretched back again several times with the real X server. After
/// each size has settled, what the window really shows (read back from the X server) is set
/// beside the frame drawn whole off screen. One line a size on the output says the window's
/// size, the largest difference of a colour channel and how many frames were put on the window
/// as a changed place only; the worst pair of pictures is saved.
/// </summary>
public static class ResizeScene
{
    public const string TITLE = "Tavrin resize scene";
    private const int WIDTH = 540;
    private const int HEIGHT = 960;
    private const int ROUNDS = 3;

    private static readonly TimeSpan limit = TimeSpan.FromSeconds(100);

    // Below the smallest size the game allows, then back to where it opened.
    private static readonly Point[] sizes = [new(300, 300), new(WIDTH, HEIGHT)];

    private enum Phase { Start, Enter, Sway, Resize, Settle, Grab, Done }

    public static int Run(string output, string data)
    {
        var options = new WindowHostOptions
        {
            Title = TITLE,
            Width = WIDTH,
            Height = HEIGHT,
            MinimumWidth = TavrinDressUp.Program.MIN_WINDOW_WIDTH,
            MinimumHeight = TavrinDressUp.Program.MIN_WINDOW_HEIGHT,
            IsResizable = true,
            DrawsOnlyChanges = true,
        };
        using WindowHost host = SceneGame.Open(options, output, data);
        var clock = Stopwatch.StartNew();
        var phaseClock = Stopwatch.StartNew();
        Phase phase = Phase.Start;
        int step = 0;
        int exitCode = 0;
        string? window = null;
        long drawnAtMark = 0;
        long regionAtMark = 0;
        int worstOfAll = -1;
        byte[]? whole = null;
        Point wholeSize = Point.Zero;
        void Next(Phase next, WindowHost h)
        {
            phase = next;
            phaseClock.Restart();
            drawnAtMark = h.DrawnFrames;
        }
        host.FrameUpdated += h =>
        {
            Runtime runtime = h.Runtime;
            if (clock.Elapsed > limit)
            {
                Console.Out.WriteLine($"gave up in phase {phase}, step {step}");
                exitCode = 1;
                h.Exit();
                return;
            }
            runtime.KeepAwake();
            switch (phase)
            {
                case Phase.Start when phaseClock.Elapsed > TimeSpan.FromSeconds(2) && runtime.FindBehaviours<IntroCanvas>().Count > 0:
                    runtime.FindBehaviours<IntroCanvas>().Single().InitCatInfo();
                    Next(Phase.Enter, h);
                    break;
                case Phase.Enter when runtime.FindBehaviours<MainCanvas>().Count == 1 && phaseClock.Elapsed > TimeSpan.FromSeconds(3):
                    window = SceneGame.FindWindow(TITLE);
                    Next(Phase.Sway, h);
                    break;
                case Phase.Sway when phaseClock.Elapsed > TimeSpan.FromSeconds(1):
                case Phase.Resize when phaseClock.Elapsed > TimeSpan.FromSeconds(0.3):
                    Point size = sizes[step % sizes.Length];
                    regionAtMark = h.RegionFrames;
                    SceneGame.Xdotool("windowsize", window!, SceneGame.N(size.X), SceneGame.N(size.Y));
                    Next(Phase.Settle, h);
                    break;
                case Phase.Settle when phaseClock.Elapsed > TimeSpan.FromSeconds(1.5) && h.DrawnFrames > drawnAtMark + 10:
                    // The next frame drawn is drawn whole beside it, and read from the window after it is shown.
                    whole = null;
                    Next(Phase.Grab, h);
                    break;
                case Phase.Grab when whole != null:
                    (byte[] shown, Point shownSize) = Capture(window!);
                    int worst = shownSize == wholeSize ? SceneGame.WorstDifference(shown, whole).Worst : 255;
                    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"size {step}: window {shownSize.X}x{shownSize.Y}, drawn {wholeSize.X}x{wholeSize.Y}, worst difference {worst}, region frames {h.RegionFrames - regionAtMark}, presenting regions {h.IsPresentingRegions}"));
                    if (worst > worstOfAll)
                    {
                        worstOfAll = worst;
                        if (shownSize == wholeSize)
                        {
                            PngEncoder.SaveRgb(Path.Combine(output, "resize-window.png"), shown, shownSize.X, shownSize.Y);
                            PngEncoder.SaveRgb(Path.Combine(output, "resize-whole.png"), whole, wholeSize.X, wholeSize.Y);
                        }
                    }
                    whole = null;
                    step++;
                    if (step < ROUNDS * sizes.Length)
                    {
                        Next(Phase.Resize, h);
                    }
                    else
                    {
                        Console.Out.WriteLine("done");
                        phase = Phase.Done;
                        h.Exit();
                    }
                    break;
            }
        };
        host.FrameDrawn += h =>
        {
            if (phase == Phase.Grab && whole == null)
            {
                PresentationParametersSize(h, out int width, out int height);
                whole = h.SceneRenderer.RenderFrameToRgb(width, height);
                wholeSize = new Point(width, height);
            }
        };
        host.Run();
        return exitCode;
    }

    private static void PresentationParametersSize(WindowHost h, out int width, out int height)
    {
        width = h.GraphicsDevice.PresentationParameters.BackBufferWidth;
        height = h.GraphicsDevice.PresentationParameters.BackBufferHeight;
    }

    // What the X server holds of the window: its size and RGB rows from the top.
    private static (byte[] Rgb, Point Size) Capture(string window)
    {
        string geometry = SceneGame.Ask("xdotool", "getwindowgeometry", "--shell", window);
        int width = int.Parse(Value(geometry, "WIDTH"), CultureInfo.InvariantCulture);
        int height = int.Parse(Value(geometry, "HEIGHT"), CultureInfo.InvariantCulture);
        string file = Path.Combine(Path.GetTempPath(), $"tdu-resize-{Guid.NewGuid():N}.rgb");
        try
        {
            SceneGame.Ask("import", "-window", window, "-depth", "8", "rgb:" + file);
            byte[] rgb = File.ReadAllBytes(file);
            if (rgb.Length != width * height * 3)
            {
                // The window changed between the two questions: say so by a size that matches nothing.
                return (rgb, new Point(-1, -1));
            }
            return (rgb, new Point(width, height));
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static string Value(string shell, string name) =>
        shell.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..];
}
