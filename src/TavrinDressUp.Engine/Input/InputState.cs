using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.Input;

/// <summary>
/// The player's input, kept as events rather than polled once a frame, so that a press and a
/// release inside one frame still make a tap and no key is lost. Hosts push events as they come;
/// each frame takes them in order. During the handling of a pointer event,
/// <see cref="PointerPosition"/> is that event's own position.
/// </summary>
public sealed class InputState
{
    private readonly object gate = new();
    private readonly Runtime runtime;
    private List<InputEvent> incoming = new();
    private List<InputEvent> frameEvents = new();
    private readonly HashSet<Keys> keysDown = new();
    private readonly HashSet<Keys> keysHeld = new();
    private readonly System.Text.StringBuilder typed = new();

    internal InputState(Runtime runtime) => this.runtime = runtime;

    /// <summary>Checks whether an interface element lies under a screen point (the widgets register here).</summary>
    public List<Func<Vector2, bool>> UiHitTests { get; } = new();

    /// <summary>Raised for each event of the frame, in order, before the touch areas see it.</summary>
    public event Action<InputEvent>? EventRaised;

    public Vector2 PointerPosition { get; internal set; }

    public bool IsPointerDown { get; internal set; }

    public bool PointerWentDown { get; private set; }

    public bool PointerWentUp { get; private set; }

    public float WheelDelta { get; private set; }

    public bool BackPressed { get; private set; }

    /// <summary>Printable characters typed this frame, in order.</summary>
    public string TypedText => typed.ToString();

    public IReadOnlyList<InputEvent> FrameEvents => frameEvents;

    public bool GetKeyDown(Keys key) => keysDown.Contains(key);

    /// <summary>Whether a key is held down now (between its press and its release).</summary>
    public bool IsKeyHeld(Keys key) => keysHeld.Contains(key);

    public bool IsControlHeld => keysHeld.Contains(Keys.LeftControl) || keysHeld.Contains(Keys.RightControl);

    public bool IsShiftHeld => keysHeld.Contains(Keys.LeftShift) || keysHeld.Contains(Keys.RightShift);

    /// <summary>Takes this frame's back key for a widget that used it (a text field ending its edit).</summary>
    public void ConsumeBack() => BackPressed = false;

    /// <summary>Adds an event; safe from any thread.</summary>
    public void Push(InputEvent e)
    {
        lock (gate)
        {
            incoming.Add(e);
        }
    }

    /// <summary>Whether events have come in that no frame has taken yet.</summary>
    internal bool HasPending
    {
        get
        {
            lock (gate)
            {
                return incoming.Count > 0;
            }
        }
    }

    internal bool IsAnyKeyHeld => keysHeld.Count > 0;

    public bool IsPointerOverUi(Vector2 screenPoint)
    {
        foreach (Func<Vector2, bool> test in UiHitTests.ToArray())
        {
            if (test(screenPoint))
            {
                return true;
            }
        }
        return false;
    }

    public bool IsPointerOverUi() => IsPointerOverUi(PointerPosition);

    internal void BeginFrame()
    {
        PointerWentDown = false;
        PointerWentUp = false;
        WheelDelta = 0;
        BackPressed = false;
        keysDown.Clear();
        typed.Clear();
    }

    internal List<InputEvent> TakeEvents()
    {
        lock (gate)
        {
            (frameEvents, incoming) = (incoming, frameEvents);
            incoming.Clear();
        }
        return frameEvents;
    }

    /// <summary>Notes one event in the frame's state; the touch system calls it in order.</summary>
    internal void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                PointerPosition = e.Position;
                IsPointerDown = true;
                PointerWentDown = true;
                break;
            case InputEventKind.PointerMove:
                PointerPosition = e.Position;
                break;
            case InputEventKind.PointerUp:
                PointerPosition = e.Position;
                IsPointerDown = false;
                PointerWentUp = true;
                break;
            case InputEventKind.Wheel:
                WheelDelta += e.WheelDelta;
                break;
            case InputEventKind.KeyDown:
                keysDown.Add(e.Key);
                keysHeld.Add(e.Key);
                break;
            case InputEventKind.KeyUp:
                keysHeld.Remove(e.Key);
                break;
            case InputEventKind.Text:
                // Text fields get what was typed; Escape, Backspace, Enter arrive as keys.
                if (!char.IsControl(e.Character))
                {
                    typed.Append(e.Character);
                }
                break;
            case InputEventKind.Back:
                BackPressed = true;
                break;
        }
        runtime.Guard(null, () => EventRaised?.Invoke(e));
    }
}
