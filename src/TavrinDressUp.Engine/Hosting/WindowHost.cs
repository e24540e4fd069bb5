using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Text;

namespace TavrinDressUp.Engine.Hosting;

/// <summary>
/// The game in a real desktop window (MonoGame DesktopGL). Each MonoGame tick is one frame of
/// the runtime: updates, then drawing, then the end-of-frame work. The setup callback runs once
/// the graphics device exists and builds the first scene.
/// </summary>
public sealed class WindowHost : Game
{
    // A frame longer than this is treated as this long, so a stall does not fling things across.
    private const float MAX_FRAME_SECONDS = 1f / 3f;

    private readonly WindowHostOptions options;
    private readonly Action<Runtime> setup;
    private readonly GraphicsDeviceManager graphics;
    private Runtime? runtime;
    private SceneRenderer? sceneRenderer;
    private bool isSizeDirty;

    // Set from any thread (a signal's handler); the main thread closes the window at its next frame.
    private volatile bool isCloseRequested;

    // The fonts are read and parsed, and both weights' font systems built, on a worker while
    // the window and its GL context open.
    private readonly Task<FontLibrary?> fontLoad;

    public WindowHost(WindowHostOptions options, Action<Runtime> setup)
    {
        this.options = options;
        this.setup = setup;
        string fontFolder = Path.Combine(options.AssetsRoot, "fonts");
        fontLoad = Task.Run(() => Directory.Exists(fontFolder) ? FontLibrary.LoadFolder(fontFolder).PrepareWeights() : null);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            PreferredDepthStencilFormat = DepthFormat.Depth24,
            SynchronizeWithVerticalRetrace = false,
        };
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
    public static void BeginWarmUp() => BindingWarmUp.Begin();

    public Runtime Runtime => runtime ?? throw new InvalidOperationException("The window has not started yet.");

    public SceneRenderer SceneRenderer => sceneRenderer ?? throw new InvalidOperationException("The window has not started yet.");

    /// <summary>
    /// Closes the window as its close button does, from any thread: at the start of the next
    /// frame the main thread ends the game's loop, and the quitting handlers run as for a close.
    /// </summary>
    public void RequestClose() => isCloseRequested = true;

    /// <summary>Called after each drawn frame, while its picture is still in the back buffer.</summary>
    public event Action<WindowHost>? FrameDrawn;

    protected override void Initialize()
    {
        base.Initialize();
        runtime = new Runtime(options.AssetsRoot)
        {
            ScreenSize = new Point(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight),
        };
        runtime.GraphicsDevice = GraphicsDevice;
        sceneRenderer = new SceneRenderer(runtime, GraphicsDevice);
        runtime.Services.Set(sceneRenderer);
        runtime.UseAudio(Audio.AudioDevice.Open());
        if (fontLoad.GetAwaiter().GetResult() is { } fonts)
        {
            runtime.Services.Set(fonts);
        }
        runtime.QuitRequested += Exit;
        Clipboard.IsWindowed = true;
        SdlEventWatch.Install(runtime.Input, () => runtime.ScreenSize.Y);
        setup(runtime);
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

    protected override void Update(GameTime gameTime)
    {
        if (isCloseRequested)
        {
            isCloseRequested = false;
            Exit();
            return;
        }
        FrameProbe? probe = FrameProbe.Active;
        probe?.BeginUpdate();
        if (isSizeDirty)
        {
            ApplyWindowSize();
        }
        float dt = Math.Min((float)gameTime.ElapsedGameTime.TotalSeconds, MAX_FRAME_SECONDS);
        Runtime.BeginFrame(dt);
        base.Update(gameTime);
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
        if (graphics.PreferredBackBufferWidth != client.Width || graphics.PreferredBackBufferHeight != client.Height)
        {
            graphics.PreferredBackBufferWidth = client.Width;
            graphics.PreferredBackBufferHeight = client.Height;
            graphics.ApplyChanges();
        }
        Runtime.ScreenSize = new Point(client.Width, client.Height);
    }

    protected override void Draw(GameTime gameTime)
    {
        Runtime r = Runtime;
        FrameProbe? probe = FrameProbe.Active;
        probe?.BeginDraw();
        r.MakeCurrent();
        SceneRenderer.RenderFrame(r.ScreenSize);
        r.EndFrame();
        probe?.EndDraw();
        FrameDrawn?.Invoke(this);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        FrameProbe.Active?.EndPresent();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            SdlEventWatch.Uninstall();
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
