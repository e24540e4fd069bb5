using System.Collections;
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
    /// Draws one frame of the given size, into the buffer when it is handed one; when not set,
    /// the camera's view as it is. The main screen sets the stage as its pictures show it.
    /// </summary>
    public Func<int, int, byte[]?, byte[]>? renderFrame;

    private readonly List<GifFrame> frames = new();

    // Frame buffers of earlier recordings and encoders with their own buffers, kept for the
    // next recording: a recording would otherwise leave some ten megabytes of garbage, and
    // its collection would stall the game's frames while the animation is encoded.
    private readonly Stack<byte[]> spareFrames = new();
    private readonly Stack<Encoder> spareEncoders = new();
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

    /// <summary>The frames kept so far, oldest first; each with its game time.</summary>
    public IReadOnlyList<GifFrame> Frames => frames;

    public int FrameWidth => width;

    public int FrameHeight => height;

    /// <summary>The longest time one frame took to render and read back, for the benchmark.</summary>
    public TimeSpan LongestGrab { get; private set; }

    private Camera RequireCamera() => GameObject.GetComponent<Camera>()
        ?? throw new InvalidOperationException("The GIF recorder sits on an object without a camera.");

    /// <summary>Drops what was kept, takes the first frame now and goes on at the capture rate.</summary>
    public void Record()
    {
        StopRoutine(recording);
        KeepBuffers(frames.Select(f => f.Rgb));
        frames.Clear();
        LongestGrab = TimeSpan.Zero;
        width = Math.Max(1, frameSize.X);
        height = Math.Max(1, frameSize.Y);
        State = RecorderState.Recording;
        lastFrameCount = -1;
        Grab();
        nextDue = Runtime.Clock.Time + 1.0 / captureFrameRate;
        recording = StartRoutine(Recording());
    }

    /// <summary>Stops taking frames; the picture of this moment closes the recording.</summary>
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
    /// Encodes the kept frames on a worker thread. <paramref name="onResult"/> gets the GIF's
    /// bytes (valid only during the call) and <paramref name="onFailed"/> the error, both on
    /// the main thread, on the frame after the worker is done; the frames are handed over, so a
    /// new recording may start at once.
    /// </summary>
    public void Generate(Action<ReadOnlyMemory<byte>> onResult, Action<Exception> onFailed)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        ArgumentNullException.ThrowIfNull(onFailed);
        Pause();
        GifFrame[] taken = frames.ToArray();
        frames.Clear();
        State = RecorderState.Idle;
        int w = width;
        int h = height;
        int[] delays = GifFile.Delays(taken.Select(f => f.Time).ToArray(), captureFrameRate, playbackFrameRate);
        bool loop = isLoop;
        byte[][] pictures = taken.Select(f => f.Rgb).ToArray();
        Encoder encoder = spareEncoders.Count > 0 ? spareEncoders.Pop() : new Encoder();
        Task work = EncodeBesideTheGame(() => encoder.Encode(pictures, w, h, delays, loop));
        StartRoutine(HandBack(work, encoder, pictures, onResult, onFailed));
    }

    private void KeepBuffers(IEnumerable<byte[]> buffers)
    {
        foreach (byte[] buffer in buffers)
        {
            if (spareFrames.Count <= Math.Max(1, maxFrames))
            {
                spareFrames.Push(buffer);
            }
        }
    }

    // A thread of its own below the game's priority: the frame loop goes first when cores are short.
    private static Task EncodeBesideTheGame(Action encode)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                encode();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        {
            IsBackground = true,
            Name = "GIF encoder",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return done.Task;
    }

    private IEnumerator HandBack(Task work, Encoder encoder, byte[][] pictures, Action<ReadOnlyMemory<byte>> onResult, Action<Exception> onFailed)
    {
        yield return Wait.For(work);
        // The worker is done with the frames and the encoder: the next recording may have them.
        KeepBuffers(pictures);
        try
        {
            if (work.IsCompletedSuccessfully)
            {
                onResult(encoder.Result);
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
            spareEncoders.Push(encoder);
        }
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

    private void Grab()
    {
        if (Runtime.Clock.FrameCount == lastFrameCount)
        {
            return;
        }
        lastFrameCount = Runtime.Clock.FrameCount;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        byte[]? spare = null;
        while (spareFrames.Count > 0 && spare == null)
        {
            // Buffers of another frame size are let go.
            byte[] candidate = spareFrames.Pop();
            spare = candidate.Length == width * height * 3 ? candidate : null;
        }
        // Always handed a buffer: that tells the capture that more frames of this size follow.
        spare ??= new byte[width * height * 3];
        byte[] rgb = renderFrame != null ? renderFrame(width, height, spare) : StageCapture.Render(RequireCamera(), width, height, spare);
        clock.Stop();
        if (clock.Elapsed > LongestGrab)
        {
            LongestGrab = clock.Elapsed;
        }
        frames.Add(new GifFrame(rgb, Runtime.Clock.Time));
        if (frames.Count > Math.Max(1, maxFrames))
        {
            KeepBuffers([frames[0].Rgb]);
            frames.RemoveAt(0);
        }
    }

    protected override void OnDestroy()
    {
        frames.Clear();
        spareFrames.Clear();
        spareEncoders.Clear();
    }

    /// <summary>A GIF writer with the file it last wrote; one works on one animation at a time.</summary>
    private sealed class Encoder
    {
        private readonly GifFile gif = new();
        private readonly MemoryStream file = new();

        public ReadOnlyMemory<byte> Result => new(file.GetBuffer(), 0, (int)file.Length);

        public void Encode(byte[][] frames, int width, int height, int[] delays, bool loop)
        {
            file.SetLength(0);
            gif.Encode(frames, width, height, delays, loop, file);
        }
    }
}

/// <summary>One recorded frame: RGB rows from the top, and the game time it was taken at.</summary>
public sealed record GifFrame(byte[] Rgb, double Time);
