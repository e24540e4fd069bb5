using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Diagnostics;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.Routines;

namespace TavrinDressUp.Engine.Core;

/// <summary>
/// Everything one running game has: its clock, scenes, objects, behaviours, routines, input,
/// resources and drawing state. A host (the window or the headless test host) owns a runtime
/// and steps its frames. The runtime in use is the one current on this thread, so game code can
/// say <c>new GameObject("Cat")</c> without passing the runtime around, and tests on different
/// threads each keep their own.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic]
    private static Runtime? current;

    private readonly List<GameObject> objects = new();
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Behaviour> startQueue = new();
    private readonly List<Behaviour> pendingAwake = new();
    private int destroyedObjects;
    private int destroyedBehaviours;
    private long creationCounter;
    private int buildDepth;

    public Runtime(string assetsRoot)
    {
        Clock = new FrameClock();
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Resources = new ResourceStore(this, assetsRoot);
        Templates = new TemplateRegistry(this);
        SortingLayers = new SortingLayers();
        Input = new InputState(this);
        Touch = new TouchSystem(this);
        Ui = new UI.UiSystem(this);
        MakeCurrent();
        UseAudio(Engine.Audio.AudioDevice.Silent);
    }

    /// <summary>The runtime running on this thread.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No game runtime is running on this thread.");

    public static bool HasCurrent => current != null;

    public FrameClock Clock { get; }

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    public ResourceStore Resources { get; }

    public TemplateRegistry Templates { get; }

    public SortingLayers SortingLayers { get; }

    public InputState Input { get; }

    public TouchSystem Touch { get; }

    /// <summary>The interface: canvases, their layout and the routing of the pointer to widgets.</summary>
    public UI.UiSystem Ui { get; }

    /// <summary>The drawing surface's size in pixels (the window's client area).</summary>
    public Point ScreenSize { get; set; } = new(540, 960);

    private Rectangle? safeArea;

    /// <summary>
    /// The part of the screen that nothing covers, in pixels from the bottom left. A desktop
    /// window has no notch or rounded corners, so it is the whole screen unless a test sets it.
    /// </summary>
    public Rectangle SafeArea
    {
        get => safeArea ?? new Rectangle(0, 0, ScreenSize.X, ScreenSize.Y);
        set => safeArea = value;
    }

    /// <summary>Dots per inch of the screen.</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>The graphics device, or none in the headless host.</summary>
    public Microsoft.Xna.Framework.Graphics.GraphicsDevice? GraphicsDevice { get; internal set; }

    /// <summary>Extra per-runtime services (fonts, audio, preferences …) by type.</summary>
    public ServiceTable Services { get; } = new();

    /// <summary>Raised every frame after the behaviours' every-frame calls, before routines resume (tweens step here).</summary>
    public event Action? Updating;

    /// <summary>Raised after the frame's updates and before drawing; used by widgets that lay out.</summary>
    public event Action? BeforeDraw;

    /// <summary>The sound device (silent when there is none); sounds load by path once it is set.</summary>
    public Audio.AudioDevice Audio { get; private set; } = Engine.Audio.AudioDevice.Silent;

    public void UseAudio(Audio.AudioDevice device)
    {
        Audio = device;
        Resources.RegisterLoader(path =>
        {
            foreach (string extension in new[] { ".wav", ".ogg" })
            {
                string full = Resources.FullPath(path + extension);
                if (File.Exists(full))
                {
                    return Engine.Audio.AudioClip.Load(device, full);
                }
            }
            return null;
        });
    }

    /// <summary>Raised for each file the player drops onto the window, with its full path (on the desktop, from the window's drop event).</summary>
    public event Action<string>? FileDropped;

    /// <summary>Hands a dropped file to the game; the window host calls it, and a headless test drops files the same way.</summary>
    public void DropFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        FileDropped?.Invoke(path);
    }

    /// <summary>Raised once when the game is about to end (window closed or quit asked for).</summary>
    public event Action? Quitting;

    /// <summary>Raised when game code asks to end the game; the host closes its window.</summary>
    public event Action? QuitRequested;

    private bool isQuitting;

    public void RequestQuit() => QuitRequested?.Invoke();

    /// <summary>Called by the host as the game ends; runs the quitting handlers once.</summary>
    public void NotifyQuitting()
    {
        if (isQuitting)
        {
            return;
        }
        isQuitting = true;
        MakeCurrent();
        RaiseGuarded(Quitting);
    }

    /// <summary>Remembers the main camera's drawing order, which decides who gets a touch.</summary>
    public void RecordDrawOrder(IReadOnlyList<Renderer> ordered)
    {
        foreach (Renderer r in renderers)
        {
            r.LastDrawIndex = -1;
        }
        for (int i = 0; i < ordered.Count; i++)
        {
            ordered[i].LastDrawIndex = i;
        }
    }

    public void MakeCurrent() => current = this;

    internal static void ClearCurrent(Runtime runtime)
    {
        if (current == runtime)
        {
            current = null;
        }
    }

    internal long NextCreationIndex() => ++creationCounter;

    // ---- registry ----

    internal void Register(GameObject o) => objects.Add(o);

    internal void Unregister(GameObject o)
    {
        destroyedObjects++;
        if (destroyedObjects > 256 && destroyedObjects > objects.Count / 2)
        {
            objects.RemoveAll(x => x.IsDestroyed);
            destroyedObjects = 0;
        }
    }

    internal void ComponentAdded(Component component)
    {
        switch (component)
        {
            case Behaviour b:
                behaviours.Add(b);
                if (buildDepth > 0)
                {
                    pendingAwake.Add(b);
                }
                else
                {
                    b.CallAwake();
                }
                break;
            case Renderer r:
                renderers.Add(r);
                break;
        }
    }

    internal void ComponentRemoved(Component component)
    {
        switch (component)
        {
            case Behaviour:
                destroyedBehaviours++;
                if (destroyedBehaviours > 256 && destroyedBehaviours > behaviours.Count / 2)
                {
                    behaviours.RemoveAll(x => x.isDestroyed);
                    destroyedBehaviours = 0;
                }
                break;
            case Renderer r:
                renderers.Remove(r);
                break;
        }
    }

    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>Live cameras in drawing order (lowest depth first).</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (Camera c in cameras)
            {
                if (!c.Enabled || !c.GameObject.ActiveInHierarchy)
                {
                    continue;
                }
                if (c.GameObject.Tag == Camera.MAIN_CAMERA_TAG)
                {
                    return c;
                }
                first ??= c;
            }
            return first;
        }
    }

    internal void CameraAdded(Camera camera)
    {
        cameras.Add(camera);
        SortCameras();
    }

    internal void CameraRemoved(Camera camera) => cameras.Remove(camera);

    public void SortCameras()
    {
        Camera[] ordered = cameras.OrderBy(c => c.Depth).ThenBy(c => c.CreationIndex).ToArray();
        cameras.Clear();
        cameras.AddRange(ordered);
    }

    /// <summary>
    /// Builds objects as one piece: the behaviours added inside get their Awake only when the
    /// whole build is done, so they see a finished copy (as a template copy should).
    /// </summary>
    public T Build<T>(Func<T> build)
    {
        buildDepth++;
        T result;
        try
        {
            result = build();
        }
        finally
        {
            buildDepth--;
        }
        if (buildDepth == 0)
        {
            // What was built is laid out before it wakes, so it reads real sizes.
            Ui.LayoutAll();
            while (pendingAwake.Count > 0)
            {
                Behaviour[] batch = pendingAwake.ToArray();
                pendingAwake.Clear();
                foreach (Behaviour b in batch)
                {
                    b.CallAwake();
                }
            }
        }
        return result;
    }

    public void Build(Action build) => Build(() =>
    {
        build();
        return 0;
    });

    /// <summary>Shown objects with the tag, in the order they were created.</summary>
    public List<GameObject> FindObjectsWithTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (GameObject o in objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag)
            {
                found.Add(o);
            }
        }
        return found;
    }

    public GameObject? FindObjectWithTag(string tag)
    {
        foreach (GameObject o in objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>Every live behaviour of a type, in creation order.</summary>
    public List<T> FindBehaviours<T>() where T : Behaviour
    {
        var found = new List<T>();
        foreach (Behaviour b in behaviours)
        {
            if (!b.isDestroyed && b is T t)
            {
                found.Add(t);
            }
        }
        return found;
    }

    internal void QueueStart(Behaviour b) => startQueue.Add(b);

    // ---- the frame ----

    private long awakeUntilFrame = -1;

    /// <summary>
    /// Asks for the next frames to come at the full rate: for something that changes with time
    /// by itself, in an every-frame call, without a tween or a routine (a blinking caret, a
    /// press held for a long press). Asked again every frame while it goes on.
    /// </summary>
    public void KeepAwake() => awakeUntilFrame = Clock.FrameCount + 1;

    private double frameWantedAt = double.PositiveInfinity;
    private long frameWantedFrom = -1;

    /// <summary>
    /// Asks for a frame within so many seconds of the clock, from an every-frame call that
    /// steps by itself at a slower rate (the head's sway): a loop that rests then wakes for the
    /// step instead of waiting for input. Asked again every frame while it goes on.
    /// </summary>
    public void WantFrameIn(double seconds)
    {
        double at = Clock.Time + Math.Max(0, seconds);
        frameWantedAt = frameWantedFrom == Clock.FrameCount ? Math.Min(frameWantedAt, at) : at;
        frameWantedFrom = Clock.FrameCount;
    }

    /// <summary>
    /// Seconds of the clock until the game has something to do by itself: 0 when the next frame
    /// must come at the full rate (a tween, a routine going on each frame, a held pointer or key,
    /// input not yet taken, an asked-for wake), else until the earliest timed wait ends, infinity
    /// when nothing waits. A host that draws only changed frames waits this long for input.
    /// </summary>
    public double SecondsToNextWork()
    {
        if (Clock.FrameCount <= awakeUntilFrame || Input.HasPending || Input.IsPointerDown || Input.IsAnyKeyHeld
            || Scenes.HasPendingLoad || startQueue.Count > 0)
        {
            return 0;
        }
        if (Services.Get<Tweening.TweenRunner>() is { HasActive: true })
        {
            return 0;
        }
        double wanted = frameWantedFrom == Clock.FrameCount ? Math.Max(0, frameWantedAt - Clock.Time) : double.PositiveInfinity;
        return Math.Min(Routines.SecondsToNextStep(), wanted);
    }

    /// <summary>Whether the last frame asked for a later frame of its own (<see cref="WantFrameIn"/>).</summary>
    public bool IsFrameWanted => frameWantedFrom == Clock.FrameCount;

    /// <summary>
    /// One frame: first-frame calls, input, every-frame calls, routines, late calls. The host
    /// draws after this and then calls <see cref="EndFrame"/>.
    /// </summary>
    public void BeginFrame(float deltaTime)
    {
        MakeCurrent();
        Clock.Advance(deltaTime);
        RunStarts();
        Input.BeginFrame();
        Touch.ProcessEvents(Input.TakeEvents());
        RunStarts();
        CallEach(static b => b.CallUpdate());
        RaiseGuarded(Updating);
        Routines.StepFrame();
        CallEach(static b => b.CallLateUpdate());
        RaiseGuarded(BeforeDraw);
    }

    // As Guard(null, () => handlers?.Invoke()), without a new closure each time.
    private void RaiseGuarded(Action? handlers)
    {
        if (handlers != null)
        {
            Guard(null, handlers);
        }
    }

    // The behaviours of this moment, copied into a pooled array rather than a new one each pass:
    // behaviours made or destroyed by a call do not change who is called in this pass.
    private void CallEach(Action<Behaviour> call)
    {
        int count = behaviours.Count;
        Behaviour[] snapshot = System.Buffers.ArrayPool<Behaviour>.Shared.Rent(count);
        try
        {
            behaviours.CopyTo(snapshot);
            for (int i = 0; i < count; i++)
            {
                Behaviour b = snapshot[i];
                if (b.isStarted && b.IsActiveAndEnabled)
                {
                    call(b);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            System.Buffers.ArrayPool<Behaviour>.Shared.Return(snapshot);
        }
    }

    /// <summary>After drawing: end-of-frame routines, then a scene load that was asked for, then pictures over their budget let go.</summary>
    public void EndFrame()
    {
        MakeCurrent();
        Routines.StepEndOfFrame();
        Scenes.ApplyPendingLoad();
        Resources.Pictures.EndFrame();
    }

    private void RunStarts()
    {
        // First-frame calls run in the order the behaviours became ready; a Start that makes
        // new objects gets theirs run too before any every-frame call.
        while (startQueue.Count > 0)
        {
            Behaviour[] batch = startQueue.ToArray();
            startQueue.Clear();
            foreach (Behaviour b in batch.OrderBy(x => x.CreationIndex))
            {
                b.CallStart();
            }
        }
    }

    // ---- faults ----

    /// <summary>Runs a call of a component; a throw is logged with the object's name and swallowed.</summary>
    public void Guard(Component? owner, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Report(owner, e);
        }
    }

    /// <summary>
    /// As <see cref="Guard(Component?, Action)"/>, for a call that takes what it works on as an
    /// argument: with a static lambda no closure is made, for calls made every frame.
    /// </summary>
    public void Guard<TState>(Component? owner, Action<TState> call, TState state)
    {
        try
        {
            call(state);
        }
        catch (Exception e)
        {
            Report(owner, e);
        }
    }

    /// <summary>Runs a question of a component; a throw is logged as by Guard and answered with <paramref name="onFault"/>.</summary>
    public T Guard<T>(Component? owner, Func<T> question, T onFault)
    {
        try
        {
            return question();
        }
        catch (Exception e)
        {
            Report(owner, e);
            return onFault;
        }
    }

    internal void Report(Component? owner, Exception e)
    {
        string where = owner == null ? "engine" : $"{owner.Name} ({owner.GetType().Name})";
        Log.Info($"Error in {where}: {e.GetType().Name}: {e.Message} {FirstFrame(e)}");
    }

    private static string FirstFrame(Exception e)
    {
        string? trace = e.StackTrace;
        if (string.IsNullOrEmpty(trace))
        {
            return string.Empty;
        }
        string first = trace.Split('\n')[0].Trim();
        return first;
    }
}
