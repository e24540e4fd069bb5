/*
 * Two benchmarks drive the real game window through its own save routines and print what the saves
 * cost. In both, Run makes a temporary data folder, opens the window and hangs a callback on
 * FrameDrawn. That callback is a small state machine kept in fields: it passes the start screen,
 * lets the main screen settle, starts a save, waits for its end and starts the next, until enough
 * are done and it asks the host to quit. Run then prints what the callback gathered. An object
 * serves a single Run, as the fields that end a run are not reset.
 */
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
    /// <summary>
    /// Drawn frames on the main screen before the first GIF. The first half is dropped, and frames
    /// 61 to 119 give the figures at rest, 59 samples.
    /// </summary>
    private const int SETTLE_FRAMES = 120;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tavrin-gif-bench-" + Guid.NewGuid().ToString("N"));
    private readonly List<double> restFrames = new();
    private readonly List<double> encodingFrames = new();
    private readonly List<double> recordingFrames = new();
    /// <summary>
    /// Restarted in each OnFrame call, so it reads the gap between two drawn frames; its first
    /// reading is 0, as nothing has started it yet.
    /// </summary>
    private readonly Stopwatch frameClock = new();
    /// <summary>
    /// Runs only from the end of a recording until its GIF is stored, so IsRunning also tells
    /// OnFrame that a round waits to be written down.
    /// </summary>
    private readonly Stopwatch saveClock = new();
    private int mainFrames;
    private MainCanvas? main;
    private GifRecorder? recorder;
    private TimeSpan longestGrab;
    private int frameCount;
    // The collector's work from the end of a recording until its GIF is stored: collections
    // stop every thread, the frame loop's too.
    private (int Gen0, int Gen2, TimeSpan Pause) gcAtStart;
    /// <summary>
    /// One entry a round, added beside that round's entries in the results list and in percentiles.
    /// Run reads all three by the same index, so they must grow together.
    /// </summary>
    private readonly List<(int All, int Full, double PauseMs)> collections = new();
    private readonly List<(double Recording, double Encoding)> percentiles = new();
    private bool isDone;
    /// <summary>
    /// True from the first recording frame until the round is written down. It tells the frames
    /// before a recording from those after it, as the recorder's state is not Recording in either.
    /// </summary>
    private bool hasRecorded;
    private double residentAtRest;
    private double managedAtRest;
    private string frameSize = "?";

    /// <summary>
    /// Checked after a round has been stored, so 0 still runs one round.
    /// </summary>
    public int Rounds { get; init; } = 5;

    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    private string Pictures => Path.Combine(folder, "pictures");

    public void Run(TextWriter output)
    {
        var folders = new AppFolders(Path.Combine(folder, "data"), Pictures, Path.Combine(AppContext.BaseDirectory, AppFolders.ASSETS_FOLDER_NAME));
        folders.EnsureDataFolder();
        var preferences = new Preferences(folders.PreferencesPath);
        var results = new List<(double Save, double Longest, double Usual, double Recording, double LongestRecording, double Grab, int Frames, double Resident)>();
        using (var host = new WindowHost(new WindowHostOptions { Title = "Tavrin Dress Up (GIF benchmark)", Width = WindowWidth, Height = WindowHeight, AssetsRoot = folders.AssetsFolder, DrawsOnlyChanges = true },
            runtime => TavrinDressUp.Program.Start(runtime, folders, preferences)))
        {
            host.FrameDrawn += h => OnFrame(h, results);
            host.Run();
        }
        output.WriteLine($"GIF save in a {WindowWidth}×{WindowHeight} window, {results.Count} rounds, frames of {frameSize}");
        output.WriteLine($"{"round",5} {"frames",7} {"end of recording → stored",26} {"longest frame while encoding",29} {"usual frame",12} {"ratio",7} {"frame while recording",22} {"longest while recording",24} {"longest grab",13} {"GCs (full)",11} {"GC pause",9} {"resident after",15}");
        for (int i = 0; i < results.Count; i++)
        {
            (double save, double longest, double rest, double recording, double longestRecording, double grab, int frames, double resident) = results[i];
            (int all, int full, double pause) = collections[i];
            // The ratio sets the longest encoding frame against the median frame at rest: 33.4 ms
            // over 16.7 ms prints 2.00.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{i + 1,5} {frames,7} {save,23:F0} ms {longest,26:F1} ms {rest,9:F1} ms {longest / rest,7:F2} {recording,19:F1} ms {longestRecording,21:F1} ms {grab,10:F1} ms {$"{all} ({full})",11} {pause,6:F1} ms {resident,12:F1} MB"));
        }
        double restP99 = Stats.Percentile(restFrames, 99);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"p99 of the frames (ms), beside the p99 of {restFrames.Count} frames at rest before the first recording: {restP99:F1} ms; load {Machine.LoadAverage()}"));
        output.WriteLine($"{"round",5} {"p99 while recording",20} {"max while recording",20} {"p99 while encoding",19} {"max while encoding",19} {"max / rest p99",15}");
        for (int i = 0; i < results.Count; i++)
        {
            (double recordingP99, double encodingP99) = percentiles[i];
            double longestRecording = results[i].LongestRecording;
            double longestEncoding = results[i].Longest;
            // The last column takes the worse of the two phases: longest frames of 24 ms and 30 ms
            // against a rest p99 of 20 ms give 30 / 20 = 1.50.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{i + 1,5} {recordingP99,17:F1} ms {longestRecording,17:F1} ms {encodingP99,16:F1} ms {longestEncoding,16:F1} ms {Math.Max(longestRecording, longestEncoding) / restP99,15:F2}"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"for scale: the longest of {restFrames.Count} frames at rest before the first recording took {(restFrames.Count > 0 ? restFrames.Max() : double.NaN):F1} ms"));
        // The fields main and recorder still refer to their objects here, so the forced collection
        // cannot reclaim what they reach, and that memory stays in the figure.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"memory: resident {residentAtRest:F1} MB and managed heap {managedAtRest:F1} MB at rest before the first recording; after the last GIF and a full collection, managed heap {ManagedMegabytes(true):F1} MB (what the recorder keeps for the next GIF)"));
        output.WriteLine("ratio = longest frame while encoding / median frame before recording: near 1 means the loop never waited for the encoder.");
        output.WriteLine("GCs (full) = collections while encoding, of them full ones; GC pause = the time they stopped the threads.");
        output.WriteLine("frame while recording = median frame while frames are taken; a grab waits for the frame's own drawing to finish, so it holds most of a frame's work.");
    }

    private static double ResidentMegabytes()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / 1048576.0;
    }

    /// <summary>
    /// With true the heap is collected before it is read, which would disturb the timings; OnFrame
    /// therefore passes false, and only Run's closing lines pass true.
    /// </summary>
    private static double ManagedMegabytes(bool isCollected) => GC.GetTotalMemory(isCollected) / 1048576.0;

    private void OnFrame(WindowHost host, List<(double, double, double, double, double, double, int, double)> results)
    {
        // Read and restarted before the early returns, so an interval covers one drawn frame
        // whatever state the run is in.
        double frame = frameClock.Elapsed.TotalMilliseconds;
        frameClock.Restart();
        Runtime runtime = host.Runtime;
        if (runtime.Scenes.ActiveScene.Name != IntroCanvas.MAIN_SCENE)
        {
            // Repeated on each drawn frame until the main scene is active; the null check covers
            // frames without an IntroCanvas.
            runtime.FindBehaviours<IntroCanvas>().FirstOrDefault()?.InitCatInfo();
            return;
        }
        main ??= runtime.FindBehaviours<MainCanvas>().Single();
        // Looked up again while it is null, so a recorder that turns up later is still found;
        // mainFrames goes on counting meanwhile.
        recorder ??= main.capture;
        mainFrames++;
        if (isDone || recorder == null)
        {
            return;
        }
        // No GIF is under way: the screen is settling, the first round is due, or a round has just
        // been stored. In the last case the next TakeGIF follows in this same call.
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
                // Generation 0's count also rises with collections of older generations, so it
                // stands for all of them. Counts of 40 and 3 at the start and 46 and 4 now print
                // as 6 (1).
                collections.Add((GC.CollectionCount(0) - gcAtStart.Gen0, GC.CollectionCount(2) - gcAtStart.Gen2, (GC.GetTotalPauseDuration() - gcAtStart.Pause).TotalMilliseconds));
                // The clock only runs once a recording frame has been seen, so recordingFrames has
                // an entry. encodingFrames needs one too, because Max throws on an empty list
                // where Median gives NaN.
                results.Add((saveClock.Elapsed.TotalMilliseconds, encodingFrames.Max(), Median(restFrames), Median(recordingFrames), recordingFrames.Max(), longestGrab.TotalMilliseconds, frameCount, ResidentMegabytes()));
                percentiles.Add((Stats.Percentile(recordingFrames, 99), Stats.Percentile(encodingFrames, 99)));
                // Cleared only after the figures above are taken. restFrames is kept, because each
                // round is compared with the same rest.
                encodingFrames.Clear();
                recordingFrames.Clear();
                hasRecorded = false;
                runtime.FindBehaviours<AlertViewController>().ForEach(a => a.Dismiss());
                if (results.Count >= Rounds)
                {
                    // Set so that frames drawn before the loop ends neither start another GIF nor
                    // add figures.
                    isDone = true;
                    runtime.RequestQuit();
                    return;
                }
            }
            if (results.Count == 0)
            {
                residentAtRest = ResidentMegabytes();
                managedAtRest = ManagedMegabytes(false);
            }
            // The lambda reads results.Count when it is called: it adds 0 minutes in the first
            // round and 2 in the third, so each round sees a clock one minute further ahead.
            main.localNow = () => DateTime.Now.AddMinutes(results.Count);
            main.TakeGIF();
            return;
        }
        if (recorder.State == GifRecorder.RecorderState.Recording)
        {
            hasRecorded = true;
            // Overwritten on each recording frame, so the values seen on the last one stand for
            // the round.
            longestGrab = recorder.LongestGrab;
            recordingFrames.Add(frame);
            frameCount = recorder.FrameCount + 1;
            frameSize = $"{recorder.FrameWidth}×{recorder.FrameHeight}";
            return;
        }
        if (!hasRecorded)
        {
            // The tool's first frames make the recorder ready; the recording has not begun.
            return;
        }
        if (!saveClock.IsRunning)
        {
            // The first frame after the recording only starts the clock and notes the collector's
            // counts. Its interval began while the recorder was still recording, so it goes into
            // neither list.
            saveClock.Restart();
            gcAtStart = (GC.CollectionCount(0), GC.CollectionCount(2), GC.GetTotalPauseDuration());
            return;
        }
        encodingFrames.Add(frame);
    }

    private static double Median(List<double> values)
    {
        // An even count takes the upper of the middle two: 10, 11, 12, 40 has index 4 / 2 = 2 and
        // gives 12. The sort makes a copy, so the caller's list keeps its order.
        double[] sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    public void Dispose()
    {
        try
        {
            // If Run never made the folder, this throws DirectoryNotFoundException, which is an
            // IOException and is swallowed as well.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // The temp folder is cleaned by the system in the end.
        }
    }
}

/// <summary>
/// What repeated exports leave behind in the real game window: resident memory (VmRSS of this
/// process) and the managed heap after each of a row of picture saves and then of GIF saves,
/// through the tools' own routines, with nothing collected by force. A save that leaves its
/// buffers to the collector shows as a step per save; buffers that are kept show once.
/// </summary>
public sealed class CaptureMemoryBenchmark : IDisposable
{
    private const int SETTLE_FRAMES = 120;
    private const int FRAMES_AFTER = 30;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tavrin-capture-memory-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The first entry is the reading at rest, and Run divides the resident figures by it.
    /// </summary>
    private readonly List<(string What, double Resident, double Managed, int Collections, string Malloc)> readings = new();
    private MainCanvas? main;
    private int mainFrames;
    private int done;
    /// <summary>
    /// -1 means that no countdown is running; from 0 up it counts the drawn frames since the last
    /// save's message was dismissed.
    /// </summary>
    private int quietFrames = -1;
    private bool isUnderWay;

    public int Pictures { get; init; } = 6;

    public int Gifs { get; init; } = 4;

    public void Run(TextWriter output)
    {
        var folders = new AppFolders(Path.Combine(folder, "data"), Path.Combine(folder, "pictures"), Path.Combine(AppContext.BaseDirectory, AppFolders.ASSETS_FOLDER_NAME));
        folders.EnsureDataFolder();
        var preferences = new Preferences(folders.PreferencesPath);
        using (var host = new WindowHost(new WindowHostOptions { Title = "Tavrin Dress Up (capture memory benchmark)", Width = 540, Height = 960, AssetsRoot = folders.AssetsFolder, DrawsOnlyChanges = true },
            runtime => TavrinDressUp.Program.Start(runtime, folders, preferences)))
        {
            host.FrameDrawn += OnFrame;
            host.Run();
        }
        output.WriteLine($"{Pictures} picture saves, then {Gifs} GIF saves, in a 540×960 window; each reading {FRAMES_AFTER} frames after the save's message; load {Machine.LoadAverage()}");
        output.WriteLine($"{"after",-16} {"resident",10} {"× at rest",10} {"managed heap",13} {"full GCs",9}  C library's allocator");
        double rest = readings.Count > 0 ? readings[0].Resident : double.NaN;
        foreach ((string what, double resident, double managed, int collections, string malloc) in readings)
        {
            // 220 MB after a save over 200 MB at rest prints 1.100. The full GCs are the process's
            // running total, so a save's own share is the difference from the row above.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what,-16} {resident,7:F1} MB {resident / rest,10:F3} {managed,10:F1} MB {collections,9}  {malloc}"));
        }
    }

    private static double ResidentMegabytes()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            // The line holds a number of kB after the name, as in "VmRSS: 204800 kB", which gives
            // 204800 / 1024 = 200 MB; without such a line the result is NaN.
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return double.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        return double.NaN;
    }

    private void Read(string what) =>
        readings.Add((what, ResidentMegabytes(), GC.GetTotalMemory(false) / 1048576.0, GC.CollectionCount(2), MallocFigures.Describe() + $"; {Engine.Resources.NativeHeap.Trims} trims"));

    private void OnFrame(WindowHost host)
    {
        Runtime runtime = host.Runtime;
        if (runtime.Scenes.ActiveScene.Name != IntroCanvas.MAIN_SCENE)
        {
            runtime.FindBehaviours<IntroCanvas>().FirstOrDefault()?.InitCatInfo();
            return;
        }
        main ??= runtime.FindBehaviours<MainCanvas>().Single();
        if (++mainFrames < SETTLE_FRAMES)
        {
            return;
        }
        if (mainFrames == SETTLE_FRAMES)
        {
            // The equality makes this happen once; the same call then goes on to start the first
            // save.
            Read("rest");
        }
        if (isUnderWay)
        {
            // A save is over when its message is up.
            List<AlertViewController> alerts = runtime.FindBehaviours<AlertViewController>();
            if (alerts.Count == 0 || main.progressTakeGIF)
            {
                return;
            }
            // Dismissed at once, or the next save would find this message and be taken for
            // finished.
            alerts.ForEach(a => a.Dismiss());
            isUnderWay = false;
            done++;
            quietFrames = 0;
            return;
        }
        // Counts 1 to 29 return here; the 30th frame falls through, takes the reading and starts
        // the next save or quits.
        if (quietFrames >= 0 && ++quietFrames < FRAMES_AFTER)
        {
            return;
        }
        if (quietFrames >= 0)
        {
            // done was raised when the save ended, so names count from 1: with 6 pictures, done 6
            // gives "picture 6" and done 7 gives "GIF 1".
            Read(done <= Pictures ? $"picture {done}" : $"GIF {done - Pictures}");
            quietFrames = -1;
        }
        if (done >= Pictures + Gifs)
        {
            runtime.RequestQuit();
            return;
        }
        main.localNow = () => DateTime.Now.AddMinutes(done);
        isUnderWay = true;
        if (done < Pictures)
        {
            main.TakeScreenshotWithGallery();
        }
        else
        {
            main.TakeGIF();
        }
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
