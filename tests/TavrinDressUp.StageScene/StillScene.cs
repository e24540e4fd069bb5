using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;

namespace TavrinDressUp.StageScene;

/// <summary>
/// The whole game in a window that draws only changes, with the still drawing kept as pictures:
/// every frame it draws while the head sways, after a real tap on an item, during a real drag
/// and the last one before the screen rests is set beside the same frame drawn whole off screen.
/// It says on its output, one line a phase, how many frames it drew, how many of them from the
/// still pictures and the largest difference of a colour channel, saves the worst pair of
/// pictures of each phase and exits.
/// </summary>
public static class StillScene
{
    public const string TITLE = "Tavrin still scene";
    public const int WIDTH = 540;
    public const int HEIGHT = 960;

    private static readonly TimeSpan limit = TimeSpan.FromSeconds(90);

    // The item grid's second cell of its first row, in the window's pixels from the top left.
    private const int ITEM_X = 206;
    private const int ITEM_Y = 749;

    private enum Phase { Start, Enter, Sway, Outfit, SwayOff, Drag, Rest, Done }

    private sealed class Tally
    {
        public int Frames { get; set; }

        public int FromPictures { get; set; }

        public int Worst { get; set; }

        public int WorstAt { get; set; }

        public int Made { get; set; }
    }

    public static int Run(string output, string data)
    {
        var options = new WindowHostOptions
        {
            Title = TITLE, Width = WIDTH, Height = HEIGHT, IsResizable = false, DrawsOnlyChanges = true,
        };
        using WindowHost host = SceneGame.Open(options, output, data);
        var clock = Stopwatch.StartNew();
        var phaseClock = Stopwatch.StartNew();
        Phase phase = Phase.Start;
        var tallies = new Dictionary<Phase, Tally>();
        long drawnAtMark = 0;
        int exitCode = 0;
        string wornBefore = "";
        string? window = null;
        // The last frame drawn: what the window shows once it rests.
        var last = new Tally();
        int madeBefore = 0;
        void Next(Phase next, WindowHost h)
        {
            madeBefore = h.StillLayers?.Made ?? 0;
            phase = next;
            phaseClock.Restart();
            drawnAtMark = h.DrawnFrames;
        }
        // Settled once no frame has been drawn for half a second.
        bool IsSettled(WindowHost h)
        {
            if (h.DrawnFrames != drawnAtMark)
            {
                drawnAtMark = h.DrawnFrames;
                phaseClock.Restart();
            }
            return phaseClock.Elapsed > TimeSpan.FromSeconds(0.5);
        }
        host.FrameUpdated += h =>
        {
            Runtime runtime = h.Runtime;
            if (clock.Elapsed > limit)
            {
                Console.Out.WriteLine($"gave up in phase {phase}");
                exitCode = 1;
                h.Exit();
                return;
            }
            // The loop would rest between the steps this script waits for.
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
                case Phase.Sway when Of(tallies, Phase.Sway).Frames >= 40:
                    wornBefore = Worn();
                    // A real tap on an item cell: the item goes on and pops, while the head sways.
                    SceneGame.Xdotool("mousemove", "--window", window!, SceneGame.N(ITEM_X), SceneGame.N(ITEM_Y), "mousedown", "1", "sleep", "0.06", "mouseup", "1");
                    Next(Phase.Outfit, h);
                    break;
                case Phase.Outfit when phaseClock.Elapsed > TimeSpan.FromSeconds(1.5):
                    if (Worn() == wornBefore)
                    {
                        Console.Out.WriteLine("the tap put nothing on");
                        exitCode = 1;
                    }
                    runtime.Services.Require<Preferences>().SetInt(CatPartsView.SETTING_CAT_PARTS_ANIM, 0);
                    MainCanvas main = runtime.FindBehaviours<MainCanvas>().Single();
                    main.SetCatPartsAmin(false);
                    main.SetCatPartsAmin(true);
                    Next(Phase.SwayOff, h);
                    break;
                case Phase.SwayOff when IsSettled(h):
                    if (DraggedPoint(runtime) is not { } from)
                    {
                        Console.Out.WriteLine("no part to drag");
                        exitCode = 1;
                        h.Exit();
                        return;
                    }
                    // A real drag in small steps, as a hand moves, then let go where it ends.
                    var steps = new List<string> { "mousemove", "--window", window!, SceneGame.N(from.X), SceneGame.N(from.Y), "mousedown", "1", "sleep", "0.1" };
                    for (int i = 1; i <= 20; i++)
                    {
                        steps.AddRange(["mousemove", "--window", window!, SceneGame.N(from.X + i * 3), SceneGame.N(from.Y + i * 2), "sleep", "0.03"]);
                    }
                    steps.AddRange(["mouseup", "1"]);
                    SceneGame.Xdotool([.. steps]);
                    Next(Phase.Drag, h);
                    break;
                case Phase.Drag when phaseClock.Elapsed > TimeSpan.FromSeconds(1.5):
                    Next(Phase.Rest, h);
                    break;
                case Phase.Rest when IsSettled(h):
                    tallies[Phase.Rest] = last;
                    foreach (Phase p in new[] { Phase.Sway, Phase.Outfit, Phase.Drag, Phase.Rest })
                    {
                        Tally t = Of(tallies, p);
                        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"phase {p.ToString().ToLowerInvariant()}: {t.Frames} frames, {t.FromPictures} from the still pictures, worst difference {t.Worst} at pixel {t.WorstAt % WIDTH},{t.WorstAt / WIDTH}, pictures made {t.Made} times"));
                    }
                    phase = Phase.Done;
                    h.Exit();
                    break;
            }
        };
        host.FrameDrawn += h =>
        {
            Phase counted = phase;
            if (counted is not (Phase.Sway or Phase.Outfit or Phase.Drag or Phase.SwayOff or Phase.Rest))
            {
                return;
            }
            byte[] frame = h.SceneRenderer.ReadBackBufferRgb(out int width, out int height);
            byte[] whole = h.SceneRenderer.RenderFrameToRgb(width, height);
            bool isFromPictures = h.StillLayers is { WasUsed: true } && h.LastDrawnRegion != null;
            (int worst, int at) = SceneGame.WorstDifference(frame, whole);
            last = new Tally { Frames = 1, FromPictures = isFromPictures ? 1 : 0, Worst = worst, WorstAt = at };
            if (counted is Phase.SwayOff or Phase.Rest)
            {
                return;
            }
            Tally tally = Of(tallies, counted);
            tally.Frames++;
            tally.FromPictures += isFromPictures ? 1 : 0;
            tally.Made = h.StillLayers!.Made - madeBefore;
            if (worst >= tally.Worst)
            {
                (tally.Worst, tally.WorstAt) = (worst, at);
                string name = counted.ToString().ToLowerInvariant();
                PngEncoder.SaveRgb(Path.Combine(output, name + "-window.png"), frame, width, height);
                PngEncoder.SaveRgb(Path.Combine(output, name + "-whole.png"), whole, width, height);
            }
        };
        host.Run();
        return exitCode;
    }

    private static Tally Of(Dictionary<Phase, Tally> tallies, Phase phase)
    {
        if (!tallies.TryGetValue(phase, out Tally? tally))
        {
            tally = new Tally();
            tallies[phase] = tally;
        }
        return tally;
    }

    private static string Worn() => string.Join(',', DBManager.Instance!.GetListWearCatPartsWithCatSlotSeq(CatInfo.MAIN_CAT_SLOT_SEQ).Select(s => s.catPartsItem.seq).Order());

    // A part the player can drag, where the window shows it above the panel: the middle of its touch area.
    private static Point? DraggedPoint(Runtime runtime)
    {
        Camera camera = runtime.MainCamera!;
        CameraView view = camera.ViewFor(runtime.ScreenSize);
        foreach (CatPartsView part in runtime.FindBehaviours<CatPartsView>())
        {
            TouchArea2D? area = part.GameObject.GetComponent<TouchArea2D>();
            if (area is not { IsLive: true } || part.catParts is not { isFixed: false } parts || parts.catPartsKindType == CatPartsKind.CatPartsKindType.Bg)
            {
                continue;
            }
            Vector3 world = part.GameObject.Position + new Vector3(area.Offset, 0);
            Vector2 at = view.WorldToTarget(world);
            if (at.X > 100 && at.X < WIDTH - 100 && at.Y > 150 && at.Y < HEIGHT * 0.45f)
            {
                return new Point((int)at.X, (int)at.Y);
            }
        }
        return null;
    }
}
