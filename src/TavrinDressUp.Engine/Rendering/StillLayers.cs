using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace TavrinDressUp.Engine.Rendering;

/// <summary>
/// What stands still behind and in front of the moving calls of a frame, kept as two pictures
/// while the same calls keep moving (a swaying head, a dragged part, a popping item): a changed
/// region is then drawn from the picture behind, the calls between the first and last that move,
/// and the picture in front laid over them, so its cost no longer grows with everything else the
/// frame draws. The pictures are made again once something outside those calls changes.
/// </summary>
/// <remarks>
/// The picture in front starts transparent and takes its calls with the same premultiplied
/// blending as the frame, so laying it over gives what drawing them in turn gives, but for the
/// rounding of each colour to eight bits, which may differ by a step or two where layers overlap.
/// </remarks>
public sealed class StillLayers : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly RasterizerState regionOnly = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private RenderTarget2D? behind;
    private RenderTarget2D? front;

    // The kept pictures hold the drawing calls before `from` and from `to` on, of a frame of
    // `calls` drawing calls; only while `isKept`.
    private bool isKept;
    private int from;
    private int to;
    private int calls;

    // Where each call in the picture in front can draw, when known: the picture is laid over
    // only the part of a region those reach.
    private readonly List<Rectangle> frontCalls = new();
    private bool isFrontKnown;

    // The moving calls of the last frame drawn in part, to tell moving that goes on from a
    // one-off change: pictures are made only for the second frame in a row.
    private (int First, int Last)? lastMoving;
    private int lastCalls;

    public StillLayers(GraphicsDevice device)
    {
        this.device = device;
        batch = new SpriteBatch(device);
    }

    /// <summary>How many times the pictures were made.</summary>
    public int Made { get; private set; }

    /// <summary>Whether the last frame drawn in part was drawn from the pictures.</summary>
    public bool WasUsed { get; private set; }

    /// <summary>The pictures no longer show the frame: it was drawn whole, or is new.</summary>
    public void Forget()
    {
        isKept = false;
        lastMoving = null;
        WasUsed = false;
    }

    /// <summary>
    /// Draws the frame again inside a region of <paramref name="into"/>, which holds the frame
    /// before it, from the kept pictures, made first if the moving calls have gone on since the
    /// last frame. Answers false, drawing nothing, when the pictures cannot serve this frame.
    /// </summary>
    /// <param name="moving">The first and last changed drawing call (<see cref="DrawSignature.ChangedCalls"/>).</param>
    /// <param name="drawingCalls">How many drawing calls the frame makes (<see cref="DrawSignature.DrawingCalls"/>).</param>
    /// <param name="signature">The frame's fingerprint, which knows where the calls in front can draw; without it they are taken to reach everywhere.</param>
    public bool TryDraw(SceneRenderer renderer, RenderTarget2D into, Rectangle region, (int First, int Last)? moving, int drawingCalls, DrawSignature? signature = null)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(into);
        WasUsed = false;
        (int First, int Last)? last = lastMoving;
        bool isSameCount = lastCalls == drawingCalls;
        lastMoving = moving;
        lastCalls = drawingCalls;
        if (moving is not { } m)
        {
            isKept = false;
            return false;
        }
        bool fits = isKept && calls == drawingCalls && behind!.Width == into.Width && behind.Height == into.Height
            && m.First >= from && m.Last < to;
        if (fits && last == moving && (m.First > from || m.Last + 1 < to))
        {
            // What moves has settled on fewer calls (a pop ended, the sway goes on): made again
            // for those, so that fewer are drawn every frame.
            fits = false;
        }
        if (!fits)
        {
            isKept = false;
            if (last is not { } l || !isSameCount)
            {
                return false;
            }
            // Both frames' moving calls: frames that take turns (a drag at every frame, a sway at
            // every other) keep one pair of pictures.
            int first = Math.Min(l.First, m.First);
            int end = Math.Max(l.Last, m.Last) + 1;
            if (first == 0 && end >= drawingCalls)
            {
                // Nothing stands still around them.
                return false;
            }
            Make(renderer, into, first, end, drawingCalls, signature);
        }
        DrawRegion(renderer, into, region);
        WasUsed = true;
        return true;
    }

    private void Make(SceneRenderer renderer, RenderTarget2D into, int first, int end, int drawingCalls, DrawSignature? signature)
    {
        var size = new Point(into.Width, into.Height);
        if (behind == null || behind.Width != size.X || behind.Height != size.Y)
        {
            behind?.Dispose();
            front?.Dispose();
            behind = new RenderTarget2D(device, size.X, size.Y, false, SurfaceFormat.Color, DepthFormat.Depth24, 0, RenderTargetUsage.PreserveContents);
            front = new RenderTarget2D(device, size.X, size.Y, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        try
        {
            device.SetRenderTarget(behind);
            renderer.RenderCalls(size, 0, first, null);
            device.SetRenderTarget(front);
            device.Clear(Color.Transparent);
            renderer.RenderCalls(size, end, int.MaxValue, null);
        }
        finally
        {
            device.SetRenderTarget(into);
        }
        (isKept, from, to, calls) = (true, first, end, drawingCalls);
        frontCalls.Clear();
        signature?.AddDrawnFrom(end, frontCalls);
        isFrontKnown = signature != null;
        Made++;
    }

    private void DrawRegion(SceneRenderer renderer, RenderTarget2D into, Rectangle region)
    {
        var size = new Point(into.Width, into.Height);
        region = Rectangle.Intersect(region, new Rectangle(0, 0, size.X, size.Y));
        if (region.IsEmpty)
        {
            return;
        }
        using (FrameProbe.Submitting())
        {
            device.ScissorRectangle = region;
            batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, regionOnly);
            batch.Draw(behind!, region, region, Color.White);
            batch.End();
        }
        renderer.RenderCalls(size, from, to, region);
        // Outside where the calls in front can draw, their picture is transparent: laying it over
        // there would change no pixel.
        Rectangle inFront = isFrontKnown ? Reached(region) : region;
        if (inFront.IsEmpty)
        {
            return;
        }
        using (FrameProbe.Submitting())
        {
            device.ScissorRectangle = inFront;
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, regionOnly);
            batch.Draw(front!, inFront, inFront, Color.White);
            batch.End();
        }
    }

    private Rectangle Reached(Rectangle region)
    {
        Rectangle reached = Rectangle.Empty;
        foreach (Rectangle call in frontCalls)
        {
            Rectangle part = Rectangle.Intersect(call, region);
            if (!part.IsEmpty)
            {
                reached = reached.IsEmpty ? part : Rectangle.Union(reached, part);
            }
        }
        return reached;
    }

    public void Dispose()
    {
        behind?.Dispose();
        front?.Dispose();
        batch.Dispose();
        regionOnly.Dispose();
    }
}
