using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Text;

namespace TavrinDressUp.Engine.Rendering;

/// <summary>Draws the cameras of a runtime into the window or into an off-screen target.</summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly RasterizerState rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private readonly RasterizerState coveredRasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly Runtime runtime;
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;

    // Kept from frame to frame so that drawing a frame makes no garbage (a collection in the
    // middle of a frame makes it a long one). Drawing does not nest: a second camera begun
    // inside a camera's drawing would find the batch already begun.
    private readonly DrawList drawList = new();
    private readonly List<Camera> camerasOfFrame = new();
    private readonly List<IOverlay> overlaysOfFrame = new();
    private DrawContext? context;

    // Drawing into an off-screen target: a capture, drawn from full-size pictures.
    private bool isOffScreen;

    public SceneRenderer(Runtime runtime, GraphicsDevice device)
    {
        this.runtime = runtime;
        this.device = device;
        batch = new SpriteBatch(device);
        Overlays.Add(runtime.Ui);
    }

    public List<IOverlay> Overlays { get; } = new();

    // The part of the target being drawn again while the rest keeps its picture; none while
    // the whole target is drawn. Every scissor of the frame keeps inside it.
    [ThreadStatic]
    private static Rectangle? damage;

    /// <summary>A clip rectangle as the scissor must be: within the part being drawn again.</summary>
    internal static Rectangle Scissor(Rectangle clip) => damage is { } d ? Rectangle.Intersect(clip, d) : clip;

    internal static bool IsDrawingPart => damage != null;

    // While a frame is drawn by its calls (the still pictures and what moves between them):
    // the drawing calls kept, counted in drawing order as the fingerprint counts them, from the
    // first kept up to but not including the end; the others are passed over. Clears are kept
    // only with the first calls: the pictures drawn over them start from nothing.
    [ThreadStatic]
    private static bool isKeepingCalls;
    [ThreadStatic]
    private static int keptFrom;
    [ThreadStatic]
    private static int keptTo;
    [ThreadStatic]
    private static int callsSeen;

    /// <summary>
    /// Called by every drawing call where it would draw, in the order the fingerprint counts them:
    /// whether this one is passed over, the frame being drawn only in part by its calls.
    /// </summary>
    internal static bool SkipsCall()
    {
        if (!isKeepingCalls)
        {
            return false;
        }
        int call = callsSeen++;
        return call < keptFrom || call >= keptTo;
    }

    private static bool SkipsClears => isKeepingCalls && keptFrom > 0;

    /// <summary>
    /// Draws only the frame's drawing calls from <paramref name="from"/> up to but not including
    /// <paramref name="to"/> (counted as <see cref="DrawSignature.ChangedCalls"/> counts them),
    /// with clips and state as the whole frame has them, into the current target: all of it, or
    /// only a region of it.
    /// </summary>
    internal void RenderCalls(Point size, int from, int to, Rectangle? region)
    {
        Rectangle? previous = damage;
        damage = region is { } r ? Rectangle.Intersect(r, new Rectangle(0, 0, size.X, size.Y)) : null;
        (isKeepingCalls, keptFrom, keptTo, callsSeen) = (true, from, to, 0);
        try
        {
            RenderFrame(size);
        }
        finally
        {
            isKeepingCalls = false;
            damage = previous;
        }
    }

    /// <summary>
    /// Draws the frame again only inside a region of a target that holds the previous frame: the
    /// cameras' clears become fills of the region, and every draw call keeps inside it.
    /// </summary>
    public void RenderFramePart(Point size, Rectangle region)
    {
        Rectangle? previous = damage;
        damage = Rectangle.Intersect(region, new Rectangle(0, 0, size.X, size.Y));
        try
        {
            RenderFrame(size);
        }
        finally
        {
            damage = previous;
        }
    }

    // MonoGame's clear ignores the scissor (as XNA did): a region is cleared with a quad instead.
    private void ClearRegion(Rectangle region, Color colour)
    {
        device.ScissorRectangle = region;
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, coveredRasterizer);
        batch.Draw(White, region, colour);
        batch.End();
    }

    private Texture2D? white;

    private Texture2D White
    {
        get
        {
            if (white == null)
            {
                white = new Texture2D(device, 1, 1);
                white.SetData(new[] { Color.White });
            }
            return white;
        }
    }

    /// <summary>
    /// Walks the frame's drawing as <see cref="RenderFrame"/> would do it, sending nothing to
    /// the GPU, and answers its fingerprint: the same value means the same picture.
    /// </summary>
    public ulong SignFrame(Point size, DrawSignature signature)
    {
        using (signature.Begin())
        {
            RenderFrame(size);
        }
        return signature.Value;
    }

    /// <summary>Draws the frame into the current target: every camera, then the overlays.</summary>
    public void RenderFrame(Point size)
    {
        bool cleared = false;
        // The cameras as they are now: one made or removed while drawing does not change this frame.
        camerasOfFrame.Clear();
        camerasOfFrame.AddRange(runtime.Cameras);
        foreach (Camera camera in camerasOfFrame)
        {
            if (!camera.Enabled || !camera.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            RenderCamera(camera, size, camera == runtime.MainCamera);
            cleared = true;
        }
        camerasOfFrame.Clear();
        if (!cleared)
        {
            if (DrawSignature.Current is { } signature)
            {
                signature.Call(1, DrawSignature.everywhere);
                signature.Add(Color.Black);
            }
            else if (damage is { } region && !SkipsClears)
            {
                using FrameProbe.SubmitScope submit = FrameProbe.Submitting();
                ClearRegion(region, Color.Black);
            }
            else if (!SkipsClears)
            {
                using FrameProbe.SubmitScope submit = FrameProbe.Submitting();
                device.Clear(Color.Black);
            }
        }
        SortOverlays();
        foreach (IOverlay overlay in overlaysOfFrame)
        {
            runtime.Guard(null, static s => s.overlay.DrawOverlay(s.device, s.batch), (overlay, device, batch));
        }
        overlaysOfFrame.Clear();
    }

    /// <summary>The overlays by their order, those of one order as they were added (a stable sort).</summary>
    private void SortOverlays()
    {
        overlaysOfFrame.Clear();
        overlaysOfFrame.AddRange(Overlays);
        StableSort.Sort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(overlaysOfFrame), byOverlayOrder);
    }

    private static readonly Comparison<IOverlay> byOverlayOrder = (a, b) => a.OverlayOrder.CompareTo(b.OverlayOrder);

    private void RenderCamera(Camera camera, Point size, bool isMain)
    {
        DrawSignature? signature = DrawSignature.Current;
        if (signature != null)
        {
            signature.Call(2, DrawSignature.everywhere);
            signature.Add(size.X);
            signature.Add(size.Y);
            signature.Add(camera.ClearsWithColor);
            signature.Add(camera.BackgroundColor);
        }
        else if (camera.ClearsWithColor && damage is { } region && !SkipsClears)
        {
            using FrameProbe.SubmitScope submit = FrameProbe.Submitting();
            ClearRegion(region, camera.BackgroundColor);
        }
        else if (camera.ClearsWithColor && !SkipsClears)
        {
            using FrameProbe.SubmitScope submit = FrameProbe.Submitting();
            device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, camera.BackgroundColor, 1f, 0);
        }
        IReadOnlyList<Renderer> list = drawList.Fill(runtime, camera);
        if (isOffScreen && signature == null)
        {
            ReadFullSizeAhead(list);
        }
        if (isMain)
        {
            runtime.RecordDrawOrder(list);
        }
        DrawContext context = UseContext(camera.ViewFor(size));
        RasterizerState state = rasterizer;
        float covered = isMain && camera.CoveredBelow != null ? Math.Clamp(camera.CoveredBelow(), 0f, 1f) : 0f;
        if (covered > 0)
        {
            // Two rows of margin under the panel's edge, for its own softened border.
            int visible = Math.Min(size.Y, (int)MathF.Ceiling(size.Y * (1 - covered)) + 2);
            context.Clip = new Rectangle(0, 0, size.X, visible);
            state = coveredRasterizer;
        }
        if (damage != null)
        {
            state = coveredRasterizer;
        }
        if (signature == null && state == coveredRasterizer)
        {
            device.ScissorRectangle = Scissor(context.Clip);
        }
        context.BatchRasterizer = state;
        if (signature != null)
        {
            signature.Add(context.Clip);
            for (int i = 0; i < list.Count; i++)
            {
                Renderer r = list[i];
                runtime.Guard(r, static s => s.r.Draw(s.context), (r, context));
            }
            return;
        }
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, state);
        // An index loop: the list's interface would box its enumerator.
        for (int i = 0; i < list.Count; i++)
        {
            Renderer r = list[i];
            runtime.Guard(r, static s => s.r.Draw(s.context), (r, context));
        }
        using FrameProbe.SubmitScope submitting = FrameProbe.Submitting();
        batch.End();
    }

    internal void ReadFullSizeAhead(Camera camera) => ReadFullSizeAhead(drawList.Fill(runtime, camera));

    // A capture draws every picture at full size: those the window has smaller are read again
    // side by side, not one after another as the drawing reaches them.
    private static void ReadFullSizeAhead(IReadOnlyList<Renderer> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is SpriteRenderer { Sprite: { } sprite })
            {
                sprite.Texture.ReadFullSizeAhead();
            }
        }
    }

    /// <summary>The one drawing context, set for this camera's view (each camera starts unclipped).</summary>
    private DrawContext UseContext(CameraView view)
    {
        FontLibrary? fonts = runtime.Services.Get<FontLibrary>();
        if (context == null)
        {
            context = new DrawContext(device, batch, view, fonts);
        }
        else
        {
            context.Reset(view, fonts);
        }
        context.IsFullSize = isOffScreen;
        return context;
    }

    /// <summary>Draws one camera into a new target of the given size and reads it back as RGB.</summary>
    public byte[] RenderCameraToRgb(Camera camera, int width, int height)
    {
        using var grabber = new CameraGrabber(this, width, height);
        return grabber.Grab(camera);
    }

    /// <summary>Draws one camera into the target, which stays bound only while it draws.</summary>
    internal void RenderCameraInto(Camera camera, RenderTarget2D target)
    {
        RenderTargetBinding[] previous = device.GetRenderTargets();
        try
        {
            device.SetRenderTarget(target);
            isOffScreen = true;
            RenderCamera(camera, new Point(target.Width, target.Height), false);
        }
        finally
        {
            isOffScreen = false;
            device.SetRenderTargets(previous.Length == 0 ? null : previous);
        }
    }

    internal GraphicsDevice Device => device;

    /// <summary>
    /// Draws the whole frame (cameras and interface) as it would look on a screen of another
    /// size, off screen, and reads it back as RGB. The interface is laid out for that size while
    /// it draws and put back afterwards.
    /// </summary>
    public byte[] RenderFrameToRgb(int width, int height)
    {
        Point previousSize = runtime.ScreenSize;
        RenderTargetBinding[] previous = device.GetRenderTargets();
        using var target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24);
        try
        {
            runtime.ScreenSize = new Point(width, height);
            runtime.Ui.LayoutAll();
            device.SetRenderTarget(target);
            RenderFrame(new Point(width, height));
        }
        finally
        {
            device.SetRenderTargets(previous.Length == 0 ? null : previous);
            runtime.ScreenSize = previousSize;
            runtime.Ui.LayoutAll();
        }
        var pixels = new Color[width * height];
        target.GetData(pixels);
        return ToRgb(pixels);
    }

    /// <summary>The window's last drawn frame as RGB, rows from the top.</summary>
    public byte[] ReadBackBufferRgb(out int width, out int height)
    {
        width = device.PresentationParameters.BackBufferWidth;
        height = device.PresentationParameters.BackBufferHeight;
        var pixels = new Color[width * height];
        device.GetBackBufferData(pixels);
        return ToRgb(pixels);
    }

    /// <summary>The pixels as 8-bit RGB, written into <paramref name="into"/> when it has the right length.</summary>
    internal static byte[] ToRgb(Color[] pixels, byte[]? into = null)
    {
        byte[] rgb = into != null && into.Length == pixels.Length * 3 ? into : new byte[pixels.Length * 3];
        int i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            // Four pixels at a time, each losing its alpha byte: a recording converts half a
            // million pixels a dozen times a second on the frame loop. Each store writes four
            // bytes past its twelve, which the next one overwrites; the last pixels go one by one.
            ref byte from = ref MemoryMarshal.GetReference(MemoryMarshal.AsBytes(pixels.AsSpan()));
            ref byte to = ref MemoryMarshal.GetArrayDataReference(rgb);
            Vector128<byte> dropAlpha = Vector128.Create((byte)0, 1, 2, 4, 5, 6, 8, 9, 10, 12, 13, 14, 0, 0, 0, 0);
            for (; i + 6 <= pixels.Length; i += 4)
            {
                Vector128.Shuffle(Vector128.LoadUnsafe(ref from, (nuint)(i * 4)), dropAlpha).StoreUnsafe(ref to, (nuint)(i * 3));
            }
        }
        for (; i < pixels.Length; i++)
        {
            rgb[i * 3] = pixels[i].R;
            rgb[i * 3 + 1] = pixels[i].G;
            rgb[i * 3 + 2] = pixels[i].B;
        }
        return rgb;
    }

    public void Dispose()
    {
        batch.Dispose();
        white?.Dispose();
        rasterizer.Dispose();
        coveredRasterizer.Dispose();
    }
}
