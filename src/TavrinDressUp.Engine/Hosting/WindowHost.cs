using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Diagnostics;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.Text;

namespace TavrinDressUp.Engine.Hosting;

/// <summary>
/// The game in a real desktop window (MonoGame DesktopGL). Each MonoGame tick is one frame of
/// the runtime: updates, then drawing, then the end-of-frame work. The setup callback runs once
/// the graphics device exists and builds the first scene. The window opens where the options
/// place it, reports every later move, resize and change of full screen through
/// <see cref="PlacementChanged"/>, and draws at its surface's full pixel density. With
/// <see cref="WindowHostOptions.DrawsOnlyChanges"/> a frame whose picture is the one shown is not
/// drawn, a changed one is drawn again only where it changed, and while nothing is due the loop
/// waits for input instead of running.
/// </summary>
public sealed class WindowHost : Game, IFullScreenWindow
{
    // A frame longer than this is treated as this long, so a stall does not fling things across.
    private const float MAX_FRAME_SECONDS = 1f / 3f;

    // The longest a resting loop waits without looking: an every-frame call that counts time
    // by itself still gets a frame this often, and its change is then drawn at once.
    private const double REST_POLL_SECONDS = 0.25;

    // Frames in a row with the picture unchanged before the loop rests: the frame after a
    // change often finishes it (a layout, a routine's next step).
    private const int STILL_FRAMES_TO_REST = 2;

    private readonly DrawSignature signature = new();
    private ulong shownSignature;
    private ulong frameSignature;
    private bool hasShown;
    private bool isRedrawForced = true;
    private int stillFrames;
    private bool isResting;
    private int seenWindowEvents;

    // Whether nothing changed since the last changed frame (a frame unchanged, or a rest), and
    // which calls that frame changed: the same calls stepping with quiet between is a sway.
    private bool isQuietSinceChange;
    private (int First, int Last)? lastChangedCalls;
    private bool isDrawWanted = true;

    // What the window shows, kept between frames: a frame that changed in one place is drawn
    // again only there, and the whole picture is then copied to the window.
    private RenderTarget2D? shown;
    private SpriteBatch? copyBatch;
    private Rectangle? changedRegion;
    private (int First, int Last)? changedCalls;
    private int drawingCalls;

    // The still calls around what moves, kept as pictures while the same calls keep moving.
    private StillLayers? stillLayers;

    // Where the graphics are drawn in software: only the changed place goes to the window, and
    // the back buffer stays the picture shown between such frames.
    private RegionPresenter? presenter;
    private bool isPresenterAsked;
    private bool isBackBufferShown;
    private bool isSwapDue = true;
    private int seenPresenterErrors;
    private Rectangle? toPresent;
    private readonly Stopwatch sinceUpdate = new();

    private readonly WindowHostOptions options;
    private readonly Action<Runtime> setup;
    private readonly GraphicsDeviceManager graphics;
    private Runtime? runtime;
    private SceneRenderer? sceneRenderer;
    private bool isSizeDirty;
    private DrawableScale drawableScale;

    // Where the window is when it is not full screen, and what was last reported of it.
    private WindowPlacement windowed;
    private WindowPlacement reported;
    private bool isFullScreenPending;

    // Set from any thread (a signal's handler); the main thread closes the window at its next frame.
    private volatile bool isCloseRequested;

    // The fonts are read and parsed, and both weights' font systems built, on a worker while
    // the window and its GL context open.
    private readonly Task<FontLibrary?> fontLoad;

    static WindowHost() => SdlLibrary.Register();

    public WindowHost(WindowHostOptions options, Action<Runtime> setup)
        : this(BeforeSdlStarts(options), setup, isPrepared: true)
    {
    }

    // The base constructor starts SDL's video; what SDL reads when it starts is set before it.
    private WindowHost(WindowHostOptions options, Action<Runtime> setup, bool isPrepared)
    {
        Debug.Assert(isPrepared);
        this.options = options;
        this.setup = setup;
        string fontFolder = Path.Combine(options.AssetsRoot, "fonts");
        fontLoad = Task.Run(() => Directory.Exists(fontFolder) ? FontLibrary.LoadFolder(fontFolder).PrepareWeights() : null);
        HighDensityWindow.Ask();
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Placement?.Width ?? options.Width,
            PreferredBackBufferHeight = options.Placement?.Height ?? options.Height,
            // Full screen covers the desktop at its own resolution: no change of video mode.
            HardwareModeSwitch = false,
            PreferredDepthStencilFormat = DepthFormat.Depth24,
            SynchronizeWithVerticalRetrace = false,
        };
        // The back buffer is not cleared when drawing comes back to it from a picture: where
        // only a changed place is copied into it, the rest must stay the picture shown.
        graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / Math.Max(1, options.FramesPerSecond));
        IsMouseVisible = true;
        Window.Title = options.Title;
        Window.AllowUserResizing = options.IsResizable;
        Window.ClientSizeChanged += (_, _) => isSizeDirty = true;
        Window.KeyDown += OnKeyDown;
        Window.TextInput += OnTextInput;
        Window.KeyUp += (_, e) => runtime?.Input.Push(InputEvent.KeyRelease(e.Key));
        Exiting += (_, _) => runtime?.NotifyQuitting();
    }

    /// <summary>
    /// Starts readying the native bindings and the sound system on workers. Called as early as
    /// the process can, it takes part of the window's opening off the main thread.
    /// </summary>
    /// <param name="windowClass">
    /// The window's class (X11) and application id (Wayland), as in <see cref="WindowHostOptions.WindowClass"/>.
    /// Some SDL versions read it only from the environment, which may be changed only while no
    /// other thread reads it: so here, before the workers start.
    /// </param>
    public static void BeginWarmUp(string? windowClass = null)
    {
        if (windowClass != null)
        {
            SdlLibrary.SetEnvironmentHint(X11_CLASS_HINT, windowClass);
            SdlLibrary.SetEnvironmentHint(WAYLAND_CLASS_HINT, windowClass);
        }
        BindingWarmUp.Begin();
    }

    private const string X11_CLASS_HINT = "SDL_VIDEO_X11_WMCLASS";
    private const string WAYLAND_CLASS_HINT = "SDL_VIDEO_WAYLAND_WMCLASS";

    private static WindowHostOptions BeforeSdlStarts(WindowHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.WindowClass != null)
        {
            SdlLibrary.SetHint(X11_CLASS_HINT, options.WindowClass);
            SdlLibrary.SetHint(WAYLAND_CLASS_HINT, options.WindowClass);
        }
        // Windows scales an unaware program's window as a picture, blurred. Aware of each
        // monitor's scale, SDL counts the window in scaled points and draws in real pixels, as
        // on macOS.
        SdlLibrary.SetHint("SDL_WINDOWS_DPI_AWARENESS", "permonitorv2");
        SdlLibrary.SetHint("SDL_WINDOWS_DPI_SCALING", "1");
        return options;
    }

    /// <summary>Raised on the main thread when the window was moved, resized, or went into or out of full screen.</summary>
    public event Action<WindowPlacement>? PlacementChanged;

    /// <summary>Where the window is (its place when not full screen) and whether it is full screen.</summary>
    public WindowPlacement Placement => reported;

    /// <summary>The window's size in the desktop's units beside its surface's size in pixels.</summary>
    public DrawableScale DrawableScale => drawableScale;

    /// <summary>
    /// Full screen over the display the window is on, without a change of video mode. Leaving
    /// full screen puts the window back at its place and size from before.
    /// </summary>
    public bool IsFullScreen
    {
        get => graphics.IsFullScreen;
        set
        {
            if (value == graphics.IsFullScreen)
            {
                return;
            }
            if (value)
            {
                windowed = CurrentWindowed();
                graphics.IsFullScreen = true;
                graphics.ApplyChanges();
            }
            else
            {
                graphics.IsFullScreen = false;
                graphics.PreferredBackBufferWidth = windowed.Width;
                graphics.PreferredBackBufferHeight = windowed.Height;
                graphics.ApplyChanges();
                Window.Position = new Point(windowed.X, windowed.Y);
            }
            ApplyWindowSize();
            TrackPlacement();
        }
    }

    public Runtime Runtime => runtime ?? throw new InvalidOperationException("The window has not started yet.");

    public SceneRenderer SceneRenderer => sceneRenderer ?? throw new InvalidOperationException("The window has not started yet.");

    /// <summary>
    /// Closes the window as its close button does, from any thread: at the start of the next
    /// frame the main thread ends the game's loop, and the quitting handlers run as for a close.
    /// </summary>
    public void RequestClose()
    {
        isCloseRequested = true;
        Wake();
    }

    /// <summary>
    /// Wakes the game's loop from any thread, so that a loop waiting for input runs a frame
    /// soon: for work handed in from outside (a line read, a signal).
    /// </summary>
    public void Wake() => SdlLibrary.PushWake();

    /// <summary>Called at the end of every frame's updates, whether or not the frame is then drawn.</summary>
    public event Action<WindowHost>? FrameUpdated;

    /// <summary>Called after each drawn frame, while its picture is still in the back buffer.</summary>
    public event Action<WindowHost>? FrameDrawn;

    protected override void Initialize()
    {
        base.Initialize();
        // The window exists but is not shown yet: it is shown once, already where it belongs.
        Point minimum = MinimumSize();
        if (minimum.X > 0 || minimum.Y > 0)
        {
            SdlLibrary.SDL_SetWindowMinimumSize(Window.Handle, minimum.X, minimum.Y);
        }
        SetIcon();
        PlaceWindow(minimum);
        drawableScale = ReadScale();
        runtime = new Runtime(options.AssetsRoot)
        {
            ScreenSize = drawableScale.ScreenSize,
        };
        runtime.GraphicsDevice = GraphicsDevice;
        sceneRenderer = new SceneRenderer(runtime, GraphicsDevice);
        runtime.Services.Set(sceneRenderer);
        runtime.Services.Set<IFullScreenWindow>(this);
        runtime.UseAudio(Audio.AudioDevice.Open());
        if (fontLoad.GetAwaiter().GetResult() is { } fonts)
        {
            runtime.Services.Set(fonts);
        }
        runtime.QuitRequested += Exit;
        Clipboard.IsWindowed = true;
        SdlEventWatch.Install(runtime.Input, (x, y) => drawableScale.ToScreen(x, y));
        // MonoGame takes SDL's drop events off the queue (and frees their names) and hands over
        // the files of one drop together once it is complete.
        Window.FileDrop += (_, e) => Array.ForEach(e.Files, file => runtime.DropFile(file));
        ApplyWindowSize();
        setup(runtime);
    }

    // Never more than the asked size: a window asked for on the command line opens at that size.
    private Point MinimumSize()
    {
        int width = options.Placement?.Width ?? options.Width;
        int height = options.Placement?.Height ?? options.Height;
        return new Point(Math.Min(options.MinimumWidth, width), Math.Min(options.MinimumHeight, height));
    }

    private void SetIcon()
    {
        if (options.IconPath == null)
        {
            return;
        }
        try
        {
            if (PngDecoder.TryDecode(File.ReadAllBytes(options.IconPath), out int width, out int height, out byte[] rgba)
                && SdlLibrary.SetWindowIcon(Window.Handle, width, height, rgba))
            {
                return;
            }
            Log.Info($"The window keeps the default icon: \"{options.IconPath}\" is not a picture it can show.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"The window keeps the default icon: {e.Message}");
        }
    }

    private void PlaceWindow(Point minimum)
    {
        if (options.Placement is not { } saved)
        {
            windowed = CurrentWindowed();
            reported = windowed;
            return;
        }
        WindowPlacement fitted = saved.FitInto(SdlLibrary.DisplayAreas(), minimum);
        if (fitted.Width != graphics.PreferredBackBufferWidth || fitted.Height != graphics.PreferredBackBufferHeight)
        {
            graphics.PreferredBackBufferWidth = fitted.Width;
            graphics.PreferredBackBufferHeight = fitted.Height;
            graphics.ApplyChanges();
        }
        Window.Position = new Point(fitted.X, fitted.Y);
        windowed = fitted with { IsFullScreen = false };
        // SDL makes a window full screen only once it is shown: the first frame after that does it.
        isFullScreenPending = fitted.IsFullScreen;
        reported = fitted;
    }

    private WindowPlacement CurrentWindowed()
    {
        Point place = Window.Position;
        Rectangle client = Window.ClientBounds;
        return new WindowPlacement(place.X, place.Y, client.Width, client.Height, false);
    }

    // Polled once a frame: SDL answers from what it already knows, and MonoGame reports no moves.
    private void TrackPlacement()
    {
        if (!graphics.IsFullScreen)
        {
            WindowPlacement now = CurrentWindowed();
            if (now.Width > 0 && now.Height > 0)
            {
                windowed = now;
            }
        }
        WindowPlacement placement = windowed with { IsFullScreen = graphics.IsFullScreen };
        if (placement != reported)
        {
            reported = placement;
            PlacementChanged?.Invoke(placement);
        }
    }

    private DrawableScale ReadScale()
    {
        SdlLibrary.SDL_GetWindowSize(Window.Handle, out int width, out int height);
        SdlLibrary.SDL_GL_GetDrawableSize(Window.Handle, out int pixelWidth, out int pixelHeight);
        if (width <= 0 || height <= 0)
        {
            Rectangle client = Window.ClientBounds;
            (width, height) = (client.Width, client.Height);
        }
        return new DrawableScale(new Point(width, height), new Point(pixelWidth, pixelHeight));
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        runtime?.Input.Push(InputEvent.KeyPress(e.Key));
        if (e.Key == Keys.Escape)
        {
            runtime?.Input.Push(InputEvent.BackKey());
        }
    }

    private void OnTextInput(object? sender, TextInputEventArgs e) => runtime?.Input.Push(InputEvent.Typed(e.Character));

    /// <summary>Where the last drawn frame was drawn again (the rest kept the picture before it); none when it was drawn whole.</summary>
    public Rectangle? LastDrawnRegion { get; private set; }

    /// <summary>The still pictures around what moves, once the window has drawn; none before.</summary>
    public StillLayers? StillLayers => stillLayers;

    /// <summary>Frames drawn into the window so far.</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>Frames put on the window as their changed place only, so far (the rest were swapped whole).</summary>
    public long RegionFrames { get; private set; }

    /// <summary>Whether frames may still be put on the window as their changed place only.</summary>
    public bool IsPresentingRegions => presenter is { IsActive: true };

    /// <summary>Frames whose updates ran so far, drawn or not.</summary>
    public long UpdatedFrames { get; private set; }

    /// <summary>
    /// Waits, when the last frames changed nothing and the game has nothing to do at once, until
    /// an event comes (input, a window event, a wake) or the game's next timed work is due.
    /// Answers whether it waited, so the frame's time is then the time that really passed.
    /// </summary>
    private bool RestUntilWork()
    {
        if (!isResting || isCloseRequested)
        {
            return false;
        }
        isResting = false;
        // The clock stood at the last update's start; drawing that frame took some of the wait.
        double seconds = Math.Min(Runtime.SecondsToNextWork() - sinceUpdate.Elapsed.TotalSeconds, REST_POLL_SECONDS);
        if (seconds <= 0)
        {
            return false;
        }
        SdlLibrary.SDL_WaitEventTimeout(IntPtr.Zero, Math.Max(1, (int)Math.Ceiling(seconds * 1000)));
        // MonoGame would otherwise make up for the wait with a burst of fixed steps.
        ResetElapsedTime();
        return true;
    }

    private bool IsMinimised => (SdlLibrary.SDL_GetWindowFlags(Window.Handle) & (SdlLibrary.WINDOW_MINIMIZED | SdlLibrary.WINDOW_HIDDEN)) != 0;

    /// <summary>
    /// After the frame's updates: the frame is drawn only when its picture differs from the one
    /// shown (or the window asks for a redraw: exposed, resized, focus changed); otherwise its
    /// end-of-frame work runs here and the loop may rest.
    /// </summary>
    private void DecideDraw(bool hasRested)
    {
        Runtime r = Runtime;
        int windowEvents = SdlEventWatch.WindowEvents;
        if (windowEvents != seenWindowEvents)
        {
            seenWindowEvents = windowEvents;
            isRedrawForced = true;
            // A window event may be a new size: Mesa sizes its image of the window at a swap.
            isSwapDue = true;
        }
        int presenterErrors = RegionPresenter.Errors;
        if (presenterErrors != seenPresenterErrors)
        {
            // A refused copy left the window showing an older picture: it is swapped whole.
            seenPresenterErrors = presenterErrors;
            isRedrawForced = true;
            isSwapDue = true;
        }
        bool isMinimised = IsMinimised;
        bool isChanged;
        if (isMinimised)
        {
            // Nothing can be seen: nothing is drawn, and the picture is drawn afresh when shown.
            isChanged = false;
            isRedrawForced = true;
        }
        else
        {
            r.MakeCurrent();
            frameSignature = SceneRenderer.SignFrame(r.ScreenSize, signature);
            isChanged = isRedrawForced || !hasShown || frameSignature != shownSignature;
            changedRegion = isRedrawForced || !hasShown ? null : signature.ChangedRegion();
            changedCalls = changedRegion == null ? null : signature.ChangedCalls;
            drawingCalls = signature.DrawingCalls;
        }
        stillFrames = isChanged ? 0 : stillFrames + 1;
        isDrawWanted = isChanged;
        // A frame that moves the same calls as the last change, with nothing changed between and
        // a later step asked for, is one step of a slower movement: the loop rests until the next
        // step (input still wakes it at once; a tween, a held pointer or waiting input keep it running).
        bool wasQuiet = isQuietSinceChange || hasRested;
        bool isSteadyStep = false;
        if (isChanged)
        {
            isSteadyStep = wasQuiet && changedCalls != null && changedCalls == lastChangedCalls && r.IsFrameWanted;
            lastChangedCalls = changedCalls;
            isQuietSinceChange = false;
        }
        else
        {
            isQuietSinceChange = true;
        }
        if (!isChanged)
        {
            r.EndFrame();
            FrameProbe.Active?.EndUndrawn();
        }
        isResting = (isMinimised || stillFrames >= STILL_FRAMES_TO_REST || isSteadyStep) && !isCloseRequested;
    }

    protected override void Update(GameTime gameTime)
    {
        if (isCloseRequested)
        {
            isCloseRequested = false;
            Exit();
            return;
        }
        bool hasRested = options.DrawsOnlyChanges && RestUntilWork();
        FrameProbe? probe = FrameProbe.Active;
        probe?.BeginUpdate();
        if (isFullScreenPending && (SdlLibrary.SDL_GetWindowFlags(Window.Handle) & SdlLibrary.WINDOW_SHOWN) != 0)
        {
            isFullScreenPending = false;
            IsFullScreen = true;
        }
        if (isSizeDirty)
        {
            ApplyWindowSize();
        }
        TrackPlacement();
        // After a rest the clock moves by the time that passed, so timed waits end on time.
        double passed = sinceUpdate.IsRunning ? sinceUpdate.Elapsed.TotalSeconds : 0;
        sinceUpdate.Restart();
        float dt = Math.Min(hasRested ? (float)passed : (float)gameTime.ElapsedGameTime.TotalSeconds, MAX_FRAME_SECONDS);
        Runtime.BeginFrame(dt);
        base.Update(gameTime);
        UpdatedFrames++;
        FrameUpdated?.Invoke(this);
        if (options.DrawsOnlyChanges)
        {
            DecideDraw(hasRested);
        }
        probe?.EndUpdate();
    }

    private void ApplyWindowSize()
    {
        isSizeDirty = false;
        Rectangle client = Window.ClientBounds;
        if (client.Width <= 0 || client.Height <= 0)
        {
            return;
        }
        if (!graphics.IsFullScreen
            && (graphics.PreferredBackBufferWidth != client.Width || graphics.PreferredBackBufferHeight != client.Height))
        {
            graphics.PreferredBackBufferWidth = client.Width;
            graphics.PreferredBackBufferHeight = client.Height;
            graphics.ApplyChanges();
        }
        // MonoGame sizes the back buffer in the desktop's units; on a scaled screen the surface
        // has more pixels than that, and the game draws into all of them.
        drawableScale = ReadScale();
        Point screen = drawableScale.ScreenSize;
        PresentationParameters presentation = GraphicsDevice.PresentationParameters;
        if (presentation.BackBufferWidth != screen.X || presentation.BackBufferHeight != screen.Y)
        {
            presentation.BackBufferWidth = screen.X;
            presentation.BackBufferHeight = screen.Y;
            GraphicsDevice.Viewport = new Viewport(0, 0, screen.X, screen.Y);
        }
        if (runtime != null)
        {
            runtime.ScreenSize = screen;
        }
        isRedrawForced = true;
        isSwapDue = true;
    }

    protected override void Draw(GameTime gameTime)
    {
        Runtime r = Runtime;
        FrameProbe? probe = FrameProbe.Active;
        probe?.BeginDraw();
        r.MakeCurrent();
        if (options.DrawsOnlyChanges)
        {
            DrawChanges(r.ScreenSize);
            signature.MarkShown();
        }
        else
        {
            SceneRenderer.RenderFrame(r.ScreenSize);
        }
        shownSignature = frameSignature;
        hasShown = true;
        isRedrawForced = false;
        DrawnFrames++;
        r.EndFrame();
        probe?.EndDraw();
        FrameDrawn?.Invoke(this);
        base.Draw(gameTime);
    }

    private void DrawChanges(Point size)
    {
        GraphicsDevice device = GraphicsDevice;
        bool isNew = shown == null || shown.Width != size.X || shown.Height != size.Y;
        if (isNew)
        {
            shown?.Dispose();
            shown = new RenderTarget2D(device, size.X, size.Y, false, SurfaceFormat.Color, DepthFormat.Depth24, 0, RenderTargetUsage.PreserveContents);
        }
        device.SetRenderTarget(shown);
        LastDrawnRegion = isNew ? null : changedRegion;
        stillLayers ??= new StillLayers(device);
        if (!isNew && changedRegion is { } region)
        {
            if (!region.IsEmpty && !(options.KeepsStillLayers && stillLayers.TryDraw(SceneRenderer, shown!, region, changedCalls, drawingCalls, signature)))
            {
                SceneRenderer.RenderFramePart(size, region);
            }
        }
        else
        {
            stillLayers.Forget();
            SceneRenderer.RenderFrame(size);
        }
        device.SetRenderTarget(null);
        if (!isPresenterAsked)
        {
            isPresenterAsked = true;
            presenter = RegionPresenter.ForCurrentContext();
        }
        // With the back buffer still the picture shown, only the changed place is copied into it
        // and put on the window; after a swap or a new size the whole picture is.
        bool isPresentable = presenter is { IsActive: true } && !isSwapDue;
        Rectangle whole = new(0, 0, size.X, size.Y);
        Rectangle? part = isPresentable && isBackBufferShown && !isNew ? LastDrawnRegion : null;
        toPresent = isPresentable ? part ?? whole : null;
        copyBatch ??= new SpriteBatch(device);
        using FrameProbe.SubmitScope submit = FrameProbe.Submitting();
        copyBatch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        if (part is { } changed)
        {
            Rectangle inside = Rectangle.Intersect(changed, whole);
            copyBatch.Draw(shown, inside, inside, Color.White);
        }
        else
        {
            copyBatch.Draw(shown, Vector2.Zero, Color.White);
        }
        copyBatch.End();
    }

    // Asked by MonoGame after the frame's updates: an unchanged frame is not drawn nor shown.
    protected override bool BeginDraw() => (!options.DrawsOnlyChanges || isDrawWanted) && base.BeginDraw();

    protected override void EndDraw()
    {
        PresentationParameters presentation = GraphicsDevice.PresentationParameters;
        Point backBuffer = new(presentation.BackBufferWidth, presentation.BackBufferHeight);
        if (toPresent is { } region && presenter != null && presenter.TryPresent(region, backBuffer))
        {
            isBackBufferShown = true;
            RegionFrames++;
        }
        else
        {
            // Mesa makes its image of the window at a swap, at the window's size then.
            presenter?.BeforeSwap();
            base.EndDraw();
            // A swap leaves the back buffer undefined: the next frame copies the whole picture.
            isBackBufferShown = false;
            isSwapDue = false;
        }
        toPresent = null;
        FrameProbe.Active?.EndPresent();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            SdlEventWatch.Uninstall();
            shown?.Dispose();
            stillLayers?.Dispose();
            copyBatch?.Dispose();
            sceneRenderer?.Dispose();
            runtime?.Services.Get<FontLibrary>()?.Dispose();
            if (runtime != null)
            {
                Runtime.ClearCurrent(runtime);
            }
        }
        base.Dispose(disposing);
    }
}
