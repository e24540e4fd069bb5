using System.Diagnostics;
using System.Globalization;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Platform;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Benchmarks;

/// <summary>
/// The GIF save in the real game window (run it under an X server): how long from the end of
/// the recording until the GIF is stored, and the longest frame of the main loop meanwhile,
/// against the usual frame before the recording. Frames are timed from one drawn frame to the
/// next, so a stall of the loop shows as one long frame.
/// </summary>
public sealed class GifBenchmark : IDisposable
{
    private const int SETTLE_FRAMES = 120;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tavrin-gif-bench-" + Guid.NewGuid().ToString("N"));
    private readonly List<double> restFrames = new();
    private readonly List<double> encodingFrames = new();
    private readonly List<double> recordingFrames = new();
    private readonly Stopwatch frameClock = new();
    private readonly Stopwatch saveClock = new();
    private int mainFrames;
    private MainCanvas? main;
    private GifRecorder? recorder;
    private TimeSpan longestGrab;
    private int frameCount;
    // The collector's work from the end of a recording until its GIF is stored: collections
    // stop every thread, the frame loop's too.
    private (int Gen0, int Gen2, TimeSpan Pause) gcAtStart;
    private readonly List<(int All, int Full, double PauseMs)> collections = new();
    private bool isDone;

    public int Rounds { get; init; } = 5;

    private string Pictures => Path.Combine(folder, "pictures");

    public void Run(TextWriter output)
    {
        var folders = new AppFolders(Path.Combine(folder, "data"), Pictures, Path.Combine(AppContext.BaseDirectory, AppFolders.ASSETS_FOLDER_NAME));
        folders.EnsureDataFolder();
        var preferences = new Preferences(folders.PreferencesPath);
        var results = new List<(double Save, double Longest, double Usual, double Recording, double Grab, int Frames)>();
        using (var host = new WindowHost(new WindowHostOptions { Title = "Tavrin Dress Up (GIF benchmark)", Width = 540, Height = 960, AssetsRoot = folders.AssetsFolder },
            runtime => TavrinDressUp.Program.Start(runtime, folders, preferences)))
        {
            host.FrameDrawn += h => OnFrame(h, results);
            host.Run();
        }
        output.WriteLine($"GIF save in a 540×960 window, {results.Count} rounds (the recorder keeps half-size frames)");
        output.WriteLine($"{"round",5} {"frames",7} {"end of recording → stored",26} {"longest frame while encoding",29} {"usual frame",12} {"ratio",7} {"frame while recording",22} {"longest grab",13} {"GCs (full)",11} {"GC pause",9}");
        for (int i = 0; i < results.Count; i++)
        {
            (double save, double longest, double rest, double recording, double grab, int frames) = results[i];
            (int all, int full, double pause) = collections[i];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{i + 1,5} {frames,7} {save,23:F0} ms {longest,26:F1} ms {rest,9:F1} ms {longest / rest,7:F2} {recording,19:F1} ms {grab,10:F1} ms {$"{all} ({full})",11} {pause,6:F1} ms"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"for scale: the longest of {restFrames.Count} frames at rest before the first recording took {(restFrames.Count > 0 ? restFrames.Max() : double.NaN):F1} ms"));
        output.WriteLine("ratio = longest frame while encoding / median frame before recording: near 1 means the loop never waited for the encoder.");
        output.WriteLine("GCs (full) = collections while encoding, of them full ones; GC pause = the time they stopped the threads.");
        output.WriteLine("frame while recording = median frame while frames are taken; a grab waits for the frame's own drawing to finish, so it holds most of a frame's work.");
    }

    private void OnFrame(WindowHost host, List<(double, double, double, double, double, int)> results)
    {
        double frame = frameClock.Elapsed.TotalMilliseconds;
        frameClock.Restart();
        Runtime runtime = host.Runtime;
        if (runtime.Scenes.ActiveScene.Name != IntroCanvas.MAIN_SCENE)
        {
            runtime.FindBehaviours<IntroCanvas>().FirstOrDefault()?.InitCatInfo();
            return;
        }
        main ??= runtime.FindBehaviours<MainCanvas>().Single();
        recorder ??= main.capture;
        mainFrames++;
        if (isDone || recorder == null)
        {
            return;
        }
        if (!main.progressTakeGIF)
        {
            if (mainFrames < SETTLE_FRAMES)
            {
                if (mainFrames > SETTLE_FRAMES / 2)
                {
                    restFrames.Add(frame);
                }
                return;
            }
            if (saveClock.IsRunning)
            {
                // The last round's GIF is stored.
                saveClock.Stop();
                collections.Add((GC.CollectionCount(0) - gcAtStart.Gen0, GC.CollectionCount(2) - gcAtStart.Gen2, (GC.GetTotalPauseDuration() - gcAtStart.Pause).TotalMilliseconds));
                results.Add((saveClock.Elapsed.TotalMilliseconds, encodingFrames.Max(), Median(restFrames), Median(recordingFrames), longestGrab.TotalMilliseconds, frameCount));
                encodingFrames.Clear();
                recordingFrames.Clear();
                runtime.FindBehaviours<AlertViewController>().ForEach(a => a.Dismiss());
                if (results.Count >= Rounds)
                {
                    isDone = true;
                    runtime.RequestQuit();
                    return;
                }
            }
            main.localNow = () => DateTime.Now.AddMinutes(results.Count);
            main.TakeGIF();
            return;
        }
        if (recorder.State == GifRecorder.RecorderState.Recording)
        {
            longestGrab = recorder.LongestGrab;
            recordingFrames.Add(frame);
            frameCount = recorder.Frames.Count + 1;
            return;
        }
        if (!saveClock.IsRunning)
        {
            saveClock.Restart();
            gcAtStart = (GC.CollectionCount(0), GC.CollectionCount(2), GC.GetTotalPauseDuration());
            return;
        }
        encodingFrames.Add(frame);
    }

    private static double Median(List<double> values)
    {
        double[] sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // The temp folder is cleaned by the system in the end.
        }
    }
}
