using System.Collections;
using System.Collections.Concurrent;
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Diagnostics;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Routines;

namespace TavrinDressUp.Platform;

/// <summary>
/// Records what its camera sees as the frames of an animated GIF: at a steady rate, at a size of
/// its own whatever the window's, keeping the newest frames; then encodes them on a worker
/// thread and hands the file's bytes back on the main thread. It sits on the camera's object.
/// <para>
/// A frame of 540×960 is 1.5 MB of RGB, and two seconds make some forty megabytes. So the
/// frame loop only draws each frame, and reads it back on the next frame's turn, when the device
/// has finished drawing it; a worker maps it to the palette at once, which leaves a third of
/// it, and gives the RGB buffer back for another frame.
/// </para>
/// </summary>
public sealed class GifRecorder : Behaviour
{
    /// <summary>Frames taken per second of game time.</summary>
    public float captureFrameRate = 12.5f;

    /// <summary>Frames kept; the oldest go beyond this.</summary>
    public int maxFrames = 50;

    /// <summary>Frames shown per second; equal to the capture rate the animation plays at real speed.</summary>
    public float playbackFrameRate = 12.5f;

    public bool isLoop = true;

    /// <summary>The frames' size in pixels, whatever the window's size or shape.</summary>
    public Point frameSize = new(540, 960);

    /// <summary>
    /// Draws one frame of the given size for the buffer handed in; when not set, the camera's view
    /// as it is. The main screen sets the stage as its pictures show it.
    /// </summary>
    public Func<int, int, byte[], PendingFrame>? drawFrame;

    private readonly List<double> times = new();

    // Encoders with their frames' buffers, and RGB buffers, kept for the next recording: a
    // recording would otherwise leave megabytes of garbage, and its collection would stall the
    // game's frames. The worker gives the RGB buffers back, hence the concurrent stack.
    private readonly Stack<Encoder> spareEncoders = new();
    private readonly ConcurrentStack<byte[]> spareRgb = new();
    private Encoder? encoder;
    private readonly List<Encoder> writing = new();
    private PendingFrame? pending;
    private Routine? recording;
    private double nextDue;
    private long lastFrameCount = -1;
    private int width;
    private int height;

    public enum RecorderState
    {
        Idle,
        Recording,
        Paused,
    }

    public RecorderState State { get; private set; } = RecorderState.Idle;

    /// <summary>How many frames are kept so far.</summary>
    public int FrameCount => times.Count;

    public int FrameWidth => width;

    public int FrameHeight => height;

    /// <summary>
    /// The bytes of recorded frames the recorder holds now: those of the recording under way and
    /// of one being written; none once its GIF is handed over.
    /// </summary>
    public long FrameBytesHeld => (encoder?.FrameBytes ?? 0) + spareEncoders.Sum(e => e.FrameBytes) + writing.Sum(e => e.FrameBytes);

    /// <summary>The longest time the frame loop spent on one frame of the recording, for the benchmark.</summary>
    public TimeSpan LongestGrab { get; private set; }

    private Camera RequireCamera() => GameObject.GetComponent<Camera>()
        ?? throw new InvalidOperationException("The GIF recorder sits on an object without a camera.");

    /// <summary>
    /// Makes ready what the first frame of a recording needs: the off-screen target, a frame
    /// buffer and the worker's tables. Called a frame before <see cref="Record"/>, the frame that
    /// starts the recording does not pay for them as well; without it, that frame does.
    /// </summary>
    public void Prepare()
    {
        if (State == RecorderState.Recording)
        {
            return;
        }
        int w = Math.Max(1, frameSize.X);
        int h = Math.Max(1, frameSize.Y);
        if (spareRgb.IsEmpty)
        {
            spareRgb.Push(new byte[w * h * 3]);
        }
        if (spareEncoders.Count == 0)
        {
            spareEncoders.Push(new Encoder());
        }
        StopRoutine(lettingGo);
        lettingGo = null;
        StageCapture.Prepare(RequireCamera(), w, h);
        isPrepared = true;
    }

    // Made ready for a recording about to start: a GIF stored meanwhile leaves its spares to it.
    private bool isPrepared;

    /// <summary>Drops what was kept, takes the first frame now and goes on at the capture rate.</summary>
    public void Record()
    {
        StopRoutine(recording);
        isPrepared = false;
        Abandon();
        // The closing frame of a GIF still being handed over is in the target this recording draws into.
        ReadClosingFrame();
        times.Clear();
        LongestGrab = TimeSpan.Zero;
        width = Math.Max(1, frameSize.X);
        height = Math.Max(1, frameSize.Y);
        encoder = spareEncoders.Count > 0 ? spareEncoders.Pop() : new Encoder();
        encoder.Start(width, height, Math.Max(1, maxFrames), spareRgb);
        State = RecorderState.Recording;
        lastFrameCount = -1;
        Grab();
        nextDue = Runtime.Clock.Time + 1.0 / captureFrameRate;
        recording = StartRoutine(Recording());
    }

    /// <summary>
    /// Stops taking frames; the picture of this moment closes the recording. It is drawn now and
    /// read when the GIF is made, a frame later: read at once, the frame loop would wait for the
    /// device to finish drawing it.
    /// </summary>
    public void Pause()
    {
        if (State != RecorderState.Recording)
        {
            return;
        }
        StopRoutine(recording);
        recording = null;
        Grab();
        State = RecorderState.Paused;
    }

    /// <summary>
    /// Encodes the kept frames on the worker. <paramref name="onResult"/> gets the GIF's bytes
    /// (valid only during the call) and <paramref name="onFailed"/> the error, both on the main
    /// thread, on the frame after the worker is done; the frames are handed over, so a new
    /// recording may start at once.
    /// </summary>
    public void Generate(Action<ReadOnlyMemory<byte>> onResult, Action<Exception> onFailed)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        ArgumentNullException.ThrowIfNull(onFailed);
        Pause();
        Encoder working = encoder ?? throw new InvalidOperationException("Nothing was recorded.");
        encoder = null;
        int[] delays = GifFile.Delays(times.ToArray(), captureFrameRate, playbackFrameRate);
        times.Clear();
        State = RecorderState.Idle;
        writing.Add(working);
        if (pending is { } last)
        {
            pending = null;
            closing = (working, last);
        }
        StartRoutine(HandBack(working, delays, onResult, onFailed));
    }

    // The frame that closed a recording, drawn and not yet read, with the recording it closes.
    private (Encoder Encoder, PendingFrame Frame)? closing;

    private void ReadClosingFrame()
    {
        if (closing is { } last)
        {
            closing = null;
            last.Encoder.Add(last.Frame.Read());
        }
    }

    private IEnumerator HandBack(Encoder working, int[] delays, Action<ReadOnlyMemory<byte>> onResult, Action<Exception> onFailed)
    {
        if (closing?.Encoder == working)
        {
            yield return Wait.EndOfFrame;
            ReadClosingFrame();
        }
        Task work = working.Finish(delays, isLoop);
        yield return Wait.For(work);
        try
        {
            if (work.IsCompletedSuccessfully)
            {
                onResult(working.Result);
            }
            else
            {
                Exception error = work.Exception?.GetBaseException() ?? new OperationCanceledException("The GIF was not made.");
                Log.Info($"The GIF could not be made: {error.Message}");
                onFailed(error);
            }
        }
        finally
        {
            // The worker is done: its frames go back to the system, its tables wait for the next recording.
            working.FreeFrames();
            writing.Remove(working);
            spareEncoders.Push(working);
            StopRoutine(lettingGo);
            lettingGo = StartRoutine(LetGoOfSparesLater());
        }
    }

    /// <summary>
    /// Seconds without a recording after a GIF is stored before the spares go: GIFs made one
    /// after the other reuse them, and leave no buffers behind for the collector each time.
    /// </summary>
    public float sparesKeptSeconds = 20f;

    private Routine? lettingGo;

    private IEnumerator LetGoOfSparesLater()
    {
        yield return Wait.Seconds(sparesKeptSeconds);
        lettingGo = null;
        if (State == RecorderState.Idle && writing.Count == 0 && !isPrepared)
        {
            LetGoOfSpares();
        }
    }

    /// <summary>
    /// Buffers kept for the next recording now: RGB frames and encoders (palette tables and the
    /// file's stream). None once the last GIF has been stored for <see cref="sparesKeptSeconds"/>
    /// with no recording since.
    /// </summary>
    public int SparesKept => spareRgb.Count + spareEncoders.Count;

    // No GIF for a while: players make one now and then, so what the next recording needs is
    // made again a frame before it starts (Prepare) instead of being kept for the rest of the
    // game, some 9 MB of buffers and the 4 MB of the frames' off-screen target.
    private void LetGoOfSpares()
    {
        spareRgb.Clear();
        spareEncoders.Clear();
        StageCapture.LetGo(Math.Max(1, frameSize.X), Math.Max(1, frameSize.Y));
        Engine.Resources.ManagedHeap.GiveBackLetGoBuffers();
    }

    // Frames are taken after the frame is drawn, so they show what the screen showed.
    private IEnumerator Recording()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            // Half a frame of slack keeps a 60 Hz loop on the steady rate instead of a frame late every time.
            double now = Runtime.Clock.Time;
            if (now + Runtime.Clock.DeltaTime * 0.5 >= nextDue)
            {
                Grab();
                nextDue = Math.Max(nextDue + 1.0 / captureFrameRate, now);
            }
        }
    }

    // Reads the frame drawn last time (drawn by now), then draws this one.
    private void Grab()
    {
        if (Runtime.Clock.FrameCount == lastFrameCount)
        {
            return;
        }
        lastFrameCount = Runtime.Clock.FrameCount;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        ReadPending();
        byte[] rgb = spareRgb.TryPop(out byte[]? spare) && spare.Length == width * height * 3 ? spare : new byte[width * height * 3];
        pending = drawFrame != null ? drawFrame(width, height, rgb) : StageCapture.Draw(RequireCamera(), width, height, rgb);
        times.Add(Runtime.Clock.Time);
        clock.Stop();
        if (clock.Elapsed > LongestGrab)
        {
            LongestGrab = clock.Elapsed;
        }
        if (times.Count > Math.Max(1, maxFrames))
        {
            times.RemoveAt(0);
        }
    }

    private void ReadPending()
    {
        if (pending is { } frame)
        {
            pending = null;
            encoder?.Add(frame.Read());
        }
    }

    // A recording given up (a new one started, the recorder destroyed) stops its worker; its
    // buffers go with it.
    private void Abandon()
    {
        pending = null;
        encoder?.Abandon();
        encoder = null;
    }

    protected override void OnDestroy()
    {
        StopRoutine(recording);
        Abandon();
        closing = null;
        times.Clear();
        spareRgb.Clear();
        spareEncoders.Clear();
        // A GIF being written when the recorder goes is never handed over: its frames go when its worker is done.
        foreach (Encoder left in writing)
        {
            left.Abandon();
        }
        writing.Clear();
    }

    /// <summary>
    /// One recording's worker: it maps each frame to the palette of the first as the frame
    /// comes, keeps the newest of them, and writes the GIF when the recording is over. The frames
    /// are kept outside the managed heap and freed once the GIF is handed over (or the recording
    /// given up); the palette tables and the file's stream are kept for the next recording.
    /// </summary>
    private sealed class Encoder
    {
        private readonly GifFile gif = new();
        private readonly MemoryStream file = new();
        private readonly List<NativeBuffer> frames = new();
        private readonly Stack<NativeBuffer> spareFrames = new();
        private BlockingCollection<byte[]>? queue;
        private Task? work;
        private int[] delays = [];
        private bool loop;
        private volatile bool isAbandoned;
        private long frameBytes;

        /// <summary>The bytes of the frames it holds now, whichever thread asks.</summary>
        public long FrameBytes => Interlocked.Read(ref frameBytes);

        public ReadOnlyMemory<byte> Result => new(file.GetBuffer(), 0, (int)file.Length);

        public void Start(int width, int height, int maxFrames, ConcurrentStack<byte[]> giveBack)
        {
            FreeFrames();
            file.SetLength(0);
            isAbandoned = false;
            var incoming = new BlockingCollection<byte[]>();
            queue = incoming;
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            work = done.Task;
            // A thread of its own below the game's priority: the frame loop goes first when cores are short.
            var thread = new Thread(() =>
            {
                try
                {
                    Map(incoming, width, height, maxFrames, giveBack);
                    if (!isAbandoned)
                    {
                        gif.WriteIndexed(frames, width, height, delays, loop, file);
                    }
                    done.SetResult();
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
                finally
                {
                    if (isAbandoned)
                    {
                        // Nobody waits for this recording: its frames go now.
                        FreeFrames();
                    }
                }
            })
            {
                IsBackground = true,
                Name = "GIF encoder",
                Priority = ThreadPriority.BelowNormal,
            };
            thread.Start();
        }

        public void Add(byte[] rgb) => queue?.Add(rgb);

        /// <summary>No more frames come; the GIF is written with these delays (one a frame kept).</summary>
        public Task Finish(int[] frameDelays, bool isLooping)
        {
            delays = frameDelays;
            loop = isLooping;
            queue?.CompleteAdding();
            return work ?? Task.CompletedTask;
        }

        public void Abandon()
        {
            isAbandoned = true;
            queue?.CompleteAdding();
            if (work?.IsCompleted ?? true)
            {
                FreeFrames();
            }
        }

        /// <summary>Gives the frames' memory back; only when the worker is done with them.</summary>
        public void FreeFrames()
        {
            // The worker and the main thread may both let go of a recording given up as it ends.
            lock (frames)
            {
                FreeAll();
            }
        }

        private void FreeAll()
        {
            bool isAnyFreed = frames.Count > 0 || spareFrames.Count > 0;
            foreach (NativeBuffer frame in frames)
            {
                Free(frame);
            }
            frames.Clear();
            while (spareFrames.TryPop(out NativeBuffer? spare))
            {
                Free(spare);
            }
            if (isAnyFreed)
            {
                // The encoder's own small blocks, and the full-size pictures read for the frames.
                Engine.Resources.NativeHeap.GiveBackFreePages();
            }
        }

        private NativeBuffer Allocate(int length)
        {
            var buffer = new NativeBuffer(length);
            Interlocked.Add(ref frameBytes, length);
            return buffer;
        }

        private void Free(NativeBuffer buffer)
        {
            Interlocked.Add(ref frameBytes, -buffer.Length);
            buffer.Dispose();
        }

        private void Map(BlockingCollection<byte[]> incoming, int width, int height, int maxFrames, ConcurrentStack<byte[]> giveBack)
        {
            bool hasPalette = false;
            foreach (byte[] rgb in incoming.GetConsumingEnumerable())
            {
                if (isAbandoned)
                {
                    continue;
                }
                if (!hasPalette)
                {
                    // The frames differ only in the cat's pose: the first one's colours fit them all.
                    gif.UsePalette(gif.PaletteOf(rgb));
                    hasPalette = true;
                }
                NativeBuffer indices = spareFrames.Count > 0 ? spareFrames.Pop() : Allocate(width * height);
                gif.Index(rgb, indices.Span);
                giveBack.Push(rgb);
                frames.Add(indices);
                if (frames.Count > maxFrames)
                {
                    spareFrames.Push(frames[0]);
                    frames.RemoveAt(0);
                }
            }
        }
    }
}
