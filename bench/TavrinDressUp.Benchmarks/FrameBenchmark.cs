using System.Diagnostics;
using System.Globalization;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Benchmarks;

/// <summary>
/// Frame times of the real game in its window: the main screen with a full outfit standing
/// still, and the same while the bottom panel slides open and shut. Each window size runs in a
/// process of its own (a window per process is what MonoGame expects); the parent prints the
/// sizes side by side. The frame loop runs unthrottled, so a frame is as long as its work.
/// </summary>
public sealed class FrameBenchmark
{
    public const string CHILD = "frames-child";
    public const string BARE_CHILD = "frames-bare-child";

    public static readonly IReadOnlyList<(int Width, int Height)> defaultSizes = [(540, 960), (1080, 1920)];

    public int Frames { get; init; } = 600;

    /// <summary>The window sizes to time, each in a process of its own.</summary>
    public IReadOnlyList<(int Width, int Height)> Sizes { get; init; } = defaultSizes;

    /// <summary>Window sizes written as "1600x900,540x960"; none when the text is not that.</summary>
    public static IReadOnlyList<(int Width, int Height)>? ParseSizes(string text)
    {
        var sizes = new List<(int, int)>();
        foreach (string size in text.Split(','))
        {
            string[] sides = size.Split('x');
            if (sides.Length != 2
                || !int.TryParse(sides[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
                || !int.TryParse(sides[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height)
                || width < 1 || height < 1)
            {
                return null;
            }
            sizes.Add((width, height));
        }
        return sizes;
    }

    public void Run(TextWriter output)
    {
        output.WriteLine($"Frame times over {Frames} frames per phase, in ms (own = update + layout + filling the batches; whole = first update to picture shown)");
        output.WriteLine("Bytes allocated on the main thread per frame (first update to end of drawing), and gen-0 collections during the phase");
        output.WriteLine($"{"window",-10} {"phase",-8} {"own p50",8} {"own p99",8} {"whole p50",10} {"whole p99",10} {"of 16.7",8}  {"GL submit p50",13}  {"B/frame p50",11} {"B/frame max",11} {"gen-0 GCs",9}");
        foreach ((int width, int height) in Sizes)
        {
            var wholeP99 = new Dictionary<string, double>();
            foreach (string line in RunChild(width, height))
            {
                output.WriteLine(line);
                string[] columns = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (columns.Length > 5 && double.TryParse(columns[5], NumberStyles.Float, CultureInfo.InvariantCulture, out double p99))
                {
                    wholeP99[columns[1]] = p99;
                }
            }
            // Against the floor measured in the same run: the bare window that draws three screens.
            if (wholeP99.TryGetValue("bare+3", out double floor) && floor > 0)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {width}x{height} whole p99 against bare+3's ({floor:F2} ms): {string.Join(", ", wholeP99.Where(p => !p.Key.StartsWith("bare", StringComparison.Ordinal)).Select(p => $"{p.Key} {p.Value / floor:F2}"))}"));
            }
        }
        output.WriteLine("Goals: own p99 under 2 ms; whole p99 under 16.7 ms at 540x960.");
    }

    /// <summary>One phase's line of the table; the parent prints what follows "result ".</summary>
    private static string ResultLine(string size, string phase, IReadOnlyCollection<FrameSample> samples, int collections)
    {
        double wholeP99 = Stats.Percentile(samples.Select(s => s.Whole), 99);
        return string.Create(CultureInfo.InvariantCulture,
            $"result {size,-10} {phase,-8} {Stats.Median(samples.Select(s => s.OwnWork)),8:F2} {Stats.Percentile(samples.Select(s => s.OwnWork), 99),8:F2} {Stats.Median(samples.Select(s => s.Whole)),10:F2} {wholeP99,10:F2} {wholeP99 / 16.7,8:F2}  {Stats.Median(samples.Select(s => s.Submit)),13:F2}  {Stats.Median(samples.Select(s => (double)s.AllocatedBytes)),11:F0} {samples.Max(s => s.AllocatedBytes),11} {collections,9}");
    }

    private IEnumerable<string> RunChild(int width, int height) =>
        RunChild(CHILD, width, height).Concat(RunChild(BARE_CHILD, width, height, 0)).Concat(RunChild(BARE_CHILD, width, height, 3));

    private IEnumerable<string> RunChild(string mode, int width, int height, int layers = 0)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(FrameBenchmark).Assembly.Location);
        info.ArgumentList.Add(mode);
        info.ArgumentList.Add(width.ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add(height.ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add(Frames.ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add(layers.ToString(CultureInfo.InvariantCulture));
        using Process child = Process.Start(info) ?? throw new InvalidOperationException("The frame benchmark could not start its window.");
        var lines = new List<string>();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith("result ", StringComparison.Ordinal))
            {
                lines.Add(line["result ".Length..]);
            }
            else if (line.StartsWith("note ", StringComparison.Ordinal))
            {
                lines.Add("  " + line["note ".Length..]);
            }
        }
        child.WaitForExit();
        if (child.ExitCode != 0 || lines.Count == 0)
        {
            throw new InvalidOperationException($"The {width}x{height} window run failed (exit {child.ExitCode}).");
        }
        return lines;
    }

    /// <summary>
    /// The floor: a window of the same size whose frames only clear the screen, timed the same
    /// way; whatever the game's frame costs beyond it is the game's.
    /// </summary>
    public static int RunBareWindow(int width, int height, int frames, int layers)
    {
        string backdrop = Path.Combine(AppContext.BaseDirectory, "assets", "UI", "intro_bg.png");
        string empty = Path.Combine(Path.GetTempPath(), "tavrin-bare-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            var options = new WindowHostOptions { Title = "bare window", Width = width, Height = height, AssetsRoot = empty, IsResizable = false };
            FrameProbe? probe = null;
            using var host = new WindowHost(options, _ =>
            {
                var camera = new Engine.Core.GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
                camera.AddComponent(new Camera { BackgroundColor = Microsoft.Xna.Framework.Color.Bisque });
                // Screen-sized pictures, drawn as the stage draws its background, to price one screen of pixels.
                var sprite = new Engine.Resources.Sprite("backdrop", Engine.Resources.TextureData.Load(backdrop));
                float fit = 19.2f / sprite.Size.Y;
                for (int i = 0; i < layers; i++)
                {
                    var layer = new Engine.Core.GameObject("Layer") { LocalScale = new Microsoft.Xna.Framework.Vector3(fit, fit, 1) };
                    layer.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = i });
                }
            }) { IsFixedTimeStep = false };
            int drawn = 0;
            int gcStart = 0;
            host.FrameDrawn += h =>
            {
                if (++drawn == 30)
                {
                    probe = FrameProbe.Start(frames + 1);
                    gcStart = GC.CollectionCount(0);
                }
                else if (probe != null && probe.Samples.Count >= frames)
                {
                    FrameProbe.Stop();
                    Console.Out.WriteLine(ResultLine(width + "x" + height, "bare+" + layers, probe.Samples.ToList(), GC.CollectionCount(0) - gcStart));
                    h.Runtime.RequestQuit();
                }
            };
            host.Run();
            return 0;
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }

    /// <summary>The child: one window of the given size, scripted frame by frame.</summary>
    public static int RunWindow(int width, int height, int frames)
    {
        using var folder = new GameFolder();
        var options = new WindowHostOptions { Title = "Tavrin Dress Up (frame benchmark)", Width = width, Height = height, AssetsRoot = folder.Folders.AssetsFolder, IsResizable = false };
        using var host = new WindowHost(options, runtime => TavrinDressUp.Program.Start(runtime, folder.Folders, folder.Prefs)) { IsFixedTimeStep = false };
        var script = new WindowScript(host, frames, width, height);
        host.FrameDrawn += script.OnFrameDrawn;
        host.Run();
        return script.IsDone ? 0 : 1;
    }

    private sealed class WindowScript
    {
        private readonly WindowHost host;
        private readonly int frames;
        private readonly string size;
        private int frame;
        private int phaseStart;
        private Phase phase = Phase.Intro;
        private FrameProbe? probe;
        private int slides;
        private readonly List<FrameSample> still;
        private readonly List<FrameSample> sliding;
        private int gcStart;
        private int stillCollections;
        private MainCanvas? main;
        private long allocatedStart;

        public WindowScript(WindowHost host, int frames, int width, int height)
        {
            this.host = host;
            this.frames = frames;
            size = $"{width}x{height}";
            // Made big enough up front: a list growing in a timed frame would be garbage the
            // benchmark made itself. A slide's last frames can overrun the count by a slide.
            still = new List<FrameSample>(frames + 1);
            sliding = new List<FrameSample>(frames + 100);
        }

        public bool IsDone { get; private set; }

        private enum Phase { Intro, Loading, Dress, Settle, Still, Closing, Rest, Slide, Done }

        public void OnFrameDrawn(WindowHost h)
        {
            frame++;
            var runtime = h.Runtime;
            switch (phase)
            {
                case Phase.Intro when runtime.FindBehaviours<IntroCanvas>().FirstOrDefault() is { } intro:
                    Console.Out.WriteLine($"note {size}: GL renderer {GlInfo.Renderer()}");
                    intro.InitCatInfo();
                    phase = Phase.Loading;
                    break;
                case Phase.Loading when runtime.Scenes.ActiveScene.Name == IntroCanvas.MAIN_SCENE && frame > 5:
                    phase = Phase.Dress;
                    phaseStart = frame;
                    break;
                case Phase.Dress when frame - phaseStart > 10:
                    // Kept: looking it up again for each slide would be garbage the benchmark made in the timed phase.
                    main = runtime.FindBehaviours<MainCanvas>().Single();
                    (int worn, int tried) = Outfits.WearFullOutfit(main, DBManager.Instance!);
                    // Items that clash with the outfit bring refusal popups; the player closes them.
                    List<AlertViewController> alerts = runtime.FindBehaviours<AlertViewController>();
                    alerts.ForEach(a => a.Dismiss());
                    Console.Out.WriteLine($"note {size}: {worn} of {tried} kinds worn, {runtime.Renderers.Count} renderers in the scene, {alerts.Count} refusals closed");
                    phase = Phase.Settle;
                    phaseStart = frame;
                    break;
                case Phase.Settle when frame - phaseStart > 60:
                    SaveScreenshot(h, "open");
                    probe = FrameProbe.Start(frames + 100);
                    // Room for every drawn name at once: growing it in the first frame would count as the game's garbage.
                    probe.PixelsByName = new Dictionary<string, double>(512);
                    gcStart = GC.CollectionCount(0);
                    allocatedStart = GC.GetAllocatedBytesForCurrentThread();
                    phase = Phase.Still;
                    phaseStart = frame;
                    break;
                case Phase.Still when probe!.Samples.Count >= frames:
                    still.AddRange(probe.Samples.Take(frames));
                    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"note {size} still: {(GC.GetAllocatedBytesForCurrentThread() - allocatedStart) / 1024.0 / probe.Samples.Count:F1} KB a frame allocated on the main thread over the whole phase, the benchmark's own part included, over {probe.Samples.Count} frames"));
                    stillCollections = GC.CollectionCount(0) - gcStart;
                    PrintLargest(probe.PixelsByName!, probe.Samples.Count, runtime.ScreenSize);
                    probe.PixelsByName = null;
                    probe.Clear();
                    // The panel is shut once, untimed, for the closed screen's picture: its
                    // buffers (megabytes) are the benchmark's, and a collection they bring must
                    // not fall in the timed slides.
                    phase = Phase.Closing;
                    main!.ToggleBottom();
                    break;
                case Phase.Closing when UIInfo.isEndCatAnim && UIInfo.isEndBottomAnim && UIInfo.isEndTrashAnim:
                    SaveScreenshot(h, "closed");
                    phase = Phase.Rest;
                    phaseStart = frame;
                    break;
                case Phase.Rest when frame - phaseStart > 60:
                    // As before the still frames: sixty frames for whatever the picture set going to settle.
                    phase = Phase.Slide;
                    gcStart = GC.CollectionCount(0);
                    allocatedStart = GC.GetAllocatedBytesForCurrentThread();
                    StartSlide(runtime);
                    break;
                case Phase.Slide:
                    if (UIInfo.isEndCatAnim && UIInfo.isEndBottomAnim && UIInfo.isEndTrashAnim)
                    {
                        sliding.AddRange(probe!.Samples);
                        probe.Clear();
                        if (sliding.Count >= frames || slides > 200)
                        {
                            Finish(runtime);
                        }
                        else
                        {
                            StartSlide(runtime);
                        }
                    }
                    break;
            }
        }

        private void StartSlide(Engine.Core.Runtime runtime)
        {
            slides++;
            main!.ToggleBottom();
            // The frame in which the slide starts is timed with it.
            probe!.Clear();
        }

        private void Finish(Engine.Core.Runtime runtime)
        {
            FrameProbe.Stop();
            int slideCollections = GC.CollectionCount(0) - gcStart;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"note {size} slide: {(GC.GetAllocatedBytesForCurrentThread() - allocatedStart) / 1024.0 / sliding.Count:F1} KB a frame allocated on the main thread over the whole phase, the benchmark's own part included, over {sliding.Count} frames"));
            phase = Phase.Done;
            Print("still", still, stillCollections);
            Print("slide", sliding, slideCollections);
            Console.Out.WriteLine($"note {size}: {slides} slides, {sliding.Count} frames while sliding");
            IsDone = true;
            runtime.RequestQuit();
        }

        /// <summary>What the timed frames show, for a person to look at: the window's last frame, in the temporary folder.</summary>
        private void SaveScreenshot(WindowHost h, string state)
        {
            byte[] rgb = h.SceneRenderer.ReadBackBufferRgb(out int width, out int height);
            string path = Path.Combine(Path.GetTempPath(), $"tavrin-frames-{size}-{state}.png");
            File.WriteAllBytes(path, PngEncoder.EncodeRgb(rgb, width, height));
            Console.Out.WriteLine($"note {size}: the timed screen is in {path}");
        }

        private void PrintLargest(Dictionary<string, double> byName, int count, Microsoft.Xna.Framework.Point screen)
        {
            double full = (double)screen.X * screen.Y;
            string largest = string.Join(", ", byName.OrderByDescending(p => p.Value).Take(10)
                .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value / count / full:F2}")));
            Console.Out.WriteLine($"note {size}: largest drawers, in screens a frame: {largest}");
        }

        private void Print(string name, List<FrameSample> samples, int collections)
        {
            double screen = (double)host.Runtime.ScreenSize.X * host.Runtime.ScreenSize.Y;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"note {size} {name}: {Stats.Median(samples.Select(s => s.Pixels)) / screen:F2} screens of pixels over {Stats.Median(samples.Select(s => (double)s.Quads)):F0} quads a frame (median); update p50/p99 {Stats.Median(samples.Select(s => s.Update)):F2}/{Stats.Percentile(samples.Select(s => s.Update), 99):F2}, drawing p50/p99 {Stats.Median(samples.Select(s => s.Draw)):F2}/{Stats.Percentile(samples.Select(s => s.Draw), 99):F2} ms"));
            Console.Out.WriteLine(ResultLine(size, name, samples, collections));
        }
    }
}
