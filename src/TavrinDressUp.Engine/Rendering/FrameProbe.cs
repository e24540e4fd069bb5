using System.Diagnostics;

namespace TavrinDressUp.Engine.Rendering;

/// <summary>
/// Times the window's frames, for the benchmarks: how long our own work took (updates, layout,
/// working out the draw order and filling the sprite batches) and how long the whole frame took
/// up to the picture being shown. The time spent handing batches and clears to GL is counted
/// apart, so that what the driver does is not put down to us. Off unless a benchmark starts it;
/// when off the drawing code pays one null check per submission. It also counts the bytes the
/// frame allocated on the main thread, since garbage made each frame brings collections that
/// land in some frames and make them long.
/// </summary>
public sealed class FrameProbe
{
    private readonly List<FrameSample> samples;
    private long frameStart;
    private long allocatedAtStart;
    private long allocated;
    private long updateTicks;
    private long drawStart;
    private long drawTicks;
    private long submitTicks;
    private bool isInFrame;
    private double pixels;
    private int quads;

    private FrameProbe(int capacity)
    {
        samples = new List<FrameSample>(capacity);
    }

    /// <summary>The probe in use, if a benchmark started one.</summary>
    public static FrameProbe? Active { get; private set; }

    /// <summary>The frames timed since the last <see cref="Clear"/>, oldest first.</summary>
    public IReadOnlyList<FrameSample> Samples => samples;

    /// <summary>
    /// Starts probing. Room for <paramref name="capacity"/> frames is made now, so that the
    /// probe's own list does not grow (and make garbage) while the frames are counted.
    /// </summary>
    public static FrameProbe Start(int capacity = 0) => Active = new FrameProbe(capacity);

    public static void Stop() => Active = null;

    public void Clear() => samples.Clear();

    /// <summary>When set, the pixels of each frame are also added up per drawn object's name.</summary>
    public Dictionary<string, double>? PixelsByName { get; set; }

    /// <summary>
    /// Counts a textured quad about to be drawn: the part of its bounding box inside the clip,
    /// in target pixels. Software GL pays for every one of them.
    /// </summary>
    public static void CountQuad(string name, Microsoft.Xna.Framework.Vector2 a, Microsoft.Xna.Framework.Vector2 b,
        Microsoft.Xna.Framework.Vector2 c, Microsoft.Xna.Framework.Vector2 d, Microsoft.Xna.Framework.Rectangle clip)
    {
        FrameProbe? probe = Active;
        if (probe == null)
        {
            return;
        }
        float minX = Math.Max(Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)), clip.Left);
        float maxX = Math.Min(Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X)), clip.Right);
        float minY = Math.Max(Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y)), clip.Top);
        float maxY = Math.Min(Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y)), clip.Bottom);
        double area = maxX > minX && maxY > minY ? (double)(maxX - minX) * (maxY - minY) : 0;
        probe.quads++;
        probe.pixels += area;
        if (probe.PixelsByName != null)
        {
            probe.PixelsByName[name] = probe.PixelsByName.GetValueOrDefault(name) + area;
        }
    }

    /// <summary>Times the GL submission that the scope surrounds (a batch's end, a clear, a primitive draw).</summary>
    public static SubmitScope Submitting() => new(Active);

    // ---- called by the window host ----

    internal void BeginUpdate()
    {
        long now = Stopwatch.GetTimestamp();
        if (!isInFrame)
        {
            // Catch-up updates before one drawing all belong to that frame.
            isInFrame = true;
            frameStart = now;
            allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            allocated = 0;
            updateTicks = 0;
            submitTicks = 0;
            drawTicks = 0;
            pixels = 0;
            quads = 0;
        }
        drawStart = now;
    }

    internal void EndUpdate() => updateTicks += Stopwatch.GetTimestamp() - drawStart;

    internal void BeginDraw()
    {
        submitTicks = 0;
        drawStart = Stopwatch.GetTimestamp();
    }

    internal void EndDraw()
    {
        drawTicks = Stopwatch.GetTimestamp() - drawStart;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
    }

    /// <summary>A frame whose picture had not changed ends without drawing: it makes no sample, and the next frame starts afresh.</summary>
    internal void EndUndrawn() => isInFrame = false;

    internal void EndPresent()
    {
        if (!isInFrame)
        {
            return;
        }
        isInFrame = false;
        long total = Stopwatch.GetTimestamp() - frameStart;
        samples.Add(new FrameSample(
            Milliseconds(updateTicks),
            Milliseconds(drawTicks - submitTicks),
            Milliseconds(submitTicks),
            Milliseconds(total),
            pixels,
            quads,
            allocated));
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public readonly struct SubmitScope : IDisposable
    {
        private readonly FrameProbe? probe;
        private readonly long start;

        internal SubmitScope(FrameProbe? probe)
        {
            this.probe = probe;
            start = probe == null ? 0 : Stopwatch.GetTimestamp();
        }

        public void Dispose()
        {
            if (probe != null)
            {
                probe.submitTicks += Stopwatch.GetTimestamp() - start;
            }
        }
    }
}

/// <summary>
/// One timed frame, in milliseconds. <see cref="OwnWork"/> is updates and layout plus drawing
/// without the GL submissions; <see cref="Whole"/> runs from the frame's first update to the
/// end of presenting it. <see cref="Pixels"/> is what the frame's quads covered, in target
/// pixels (screen-sized layers count the whole screen each), over <see cref="Quads"/> quads.
/// <see cref="AllocatedBytes"/> is what the main thread allocated from the frame's first update
/// to the end of its drawing (GL submissions included, the present not).
/// </summary>
public readonly record struct FrameSample(double Update, double Draw, double Submit, double Whole, double Pixels, int Quads, long AllocatedBytes)
{
    public double OwnWork => Update + Draw;
}
