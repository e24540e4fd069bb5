using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.UI.Scroll;

namespace TavrinDressUp.Engine.UI;

/// <summary>
/// A scroll view: its <see cref="Content"/> moves inside its <see cref="Viewport"/> (which clips
/// it) as the player drags it or turns the wheel. A drag moves the content with the pointer;
/// when let go it glides on and slows down (<see cref="Inertia"/>); at an end it stops hard or
/// gives and springs back (<see cref="MovementType"/>). Content shorter than the view stays at the
/// start: the top, or the left. A drag that begins on a cell's button scrolls the list and the
/// button is not tapped: the view, not the button, takes the drag.
/// The view works in the units of its content's parent, so canvas scaling needs no care here.
/// </summary>
public sealed class ScrollRect : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Canvas units one wheel notch moves: about a third of a typical list cell.</summary>
    public const float DEFAULT_SCROLL_SENSITIVITY = 80f;

    /// <summary>How fast the measured drag speed follows the finger, per second.</summary>
    private const float VELOCITY_FOLLOW = 10f;

    private RectTransform? viewport;
    private bool horizontal;
    private bool vertical = true;
    private bool isDragging;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 lastPointer;
    private Vector2 velocity;
    private Vector2 previousPosition;
    private Vector2? reported;

    /// <summary>What scrolls: usually a child of the viewport, pinned at its top (or left).</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The window the content is seen through; clipped. The view's own rectangle when none.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set
        {
            viewport = value;
            if (value != null && value.GameObject.GetComponent<RectMask>() == null)
            {
                value.GameObject.AddComponent<RectMask>();
            }
        }
    }

    public bool Horizontal
    {
        get => horizontal;
        set
        {
            horizontal = value;
            AxisChanged(value, new Vector2(0, 1));
        }
    }

    /// <summary>May be switched off while something else owns vertical drags, and back on.</summary>
    public bool Vertical
    {
        get => vertical;
        set
        {
            vertical = value;
            AxisChanged(value, new Vector2(1, 0));
        }
    }

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds an elastic list takes, roughly, to spring back to its end.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of its speed a gliding list keeps after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = DEFAULT_SCROLL_SENSITIVITY;

    /// <summary>Raised with the normalized position whenever the content moves or resizes.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Content units a second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => isDragging;

    /// <summary>X: 0 left … 1 right; Y: 0 bottom … 1 top. Content that fits reads as the start (0, 1).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>1 shows the top. Setting 1 is right even before a grown content is laid out again.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private RectTransform? ViewRect => viewport ?? GameObject.GetComponent<RectTransform>();

    public void StopMovement() => velocity = Vector2.Zero;

    // ---- the pointer ----

    public void OnPointerDown(PointerEventData data)
    {
        // A finger on a gliding list stops it, as on a phone.
        if (!isDragging)
        {
            StopMovement();
        }
    }

    public void OnBeginDrag(PointerEventData data)
    {
        if (!IsActiveAndEnabled || Content == null)
        {
            return;
        }
        isDragging = true;
        StopMovement();
        // From where the press began, so the content stays under the finger through the first
        // few pixels that only decided this was a drag.
        lastPointer = data.PressPosition;
        pointerStart = PointerInContentSpace(data.PressPosition);
        contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData data)
    {
        RectTransform? content = Content;
        if (!isDragging || content == null)
        {
            return;
        }
        lastPointer = data.Position;
        Vector2 current = content.AnchoredPosition;
        Vector2 wanted = contentStart + (PointerInContentSpace(data.Position) - pointerStart);
        wanted = new Vector2(horizontal ? wanted.X : current.X, vertical ? wanted.Y : current.Y);
        SetContentPosition(Restrain(wanted, current, isRubbery: true));
    }

    public void OnEndDrag(PointerEventData data) => isDragging = false;

    public void OnScroll(PointerEventData data)
    {
        RectTransform? content = Content;
        if (!IsActiveAndEnabled || content == null || isDragging)
        {
            return;
        }
        // A notch away from the player shows what is above (or, in a row, to the left).
        float amount = data.ScrollDelta * ScrollSensitivity;
        Vector2 step = data.IsScrollAcross ? (horizontal ? new Vector2(amount, 0) : Vector2.Zero)
            : vertical ? new Vector2(0, -amount) : horizontal ? new Vector2(amount, 0) : Vector2.Zero;
        if (step == Vector2.Zero)
        {
            return;
        }
        StopMovement();
        Vector2 current = content.AnchoredPosition;
        // The wheel never pulls past an end, even in an elastic list: nothing would let go of it.
        SetContentPosition(Restrain(current + step, current, isRubbery: false));
    }

    // ---- the keyboard ----

    /// <summary>
    /// Moves the content the least that shows the whole of <paramref name="target"/> (a cell
    /// inside it), and <paramref name="margin"/> units round it, on the axes that scroll; a
    /// target bigger than the view shows its start.
    /// </summary>
    public void ScrollIntoView(RectTransform target, float margin = 0)
    {
        ArgumentNullException.ThrowIfNull(target);
        RectTransform? content = Content;
        GameObject? space = content is { IsAttached: true } c ? c.GameObject.Parent : null;
        if (content == null || space == null || !TryBounds(out RectF view, out _))
        {
            return;
        }
        RectF cell = BoundsIn(target, Matrix.Invert(space.WorldMatrix));
        cell = new RectF(cell.X - margin, cell.Y - margin, cell.Width + 2 * margin, cell.Height + 2 * margin);
        float x = horizontal ? IntoView(view.X, view.XMax, cell.X, cell.XMax, isStartAtMin: true) : 0;
        float y = vertical ? IntoView(view.Y, view.YMax, cell.Y, cell.YMax, isStartAtMin: false) : 0;
        if (x == 0 && y == 0)
        {
            return;
        }
        StopMovement();
        Vector2 current = content.AnchoredPosition;
        SetContentPosition(Restrain(current + new Vector2(x, y), current, isRubbery: false));
    }

    /// <summary>Moves the content by whole views (Page Down is +1), never past an end.</summary>
    public void ScrollByViews(float views)
    {
        RectTransform? content = Content;
        if (content == null || !TryBounds(out RectF view, out _))
        {
            return;
        }
        Vector2 step = vertical ? new Vector2(0, views * view.Height) : horizontal ? new Vector2(-views * view.Width, 0) : Vector2.Zero;
        StopMovement();
        Vector2 current = content.AnchoredPosition;
        SetContentPosition(Restrain(current + step, current, isRubbery: false));
    }

    /// <summary>Shows the list's start (top, or left) or its end.</summary>
    public void ScrollToEnd(bool isStart)
    {
        if (vertical)
        {
            VerticalNormalizedPosition = isStart ? 1f : 0f;
        }
        else if (horizontal)
        {
            HorizontalNormalizedPosition = isStart ? 0f : 1f;
        }
    }

    // How far the content must move on one axis so that a cell's span lies inside the view's.
    private static float IntoView(float viewMin, float viewMax, float cellMin, float cellMax, bool isStartAtMin)
    {
        if (cellMax - cellMin >= viewMax - viewMin)
        {
            return isStartAtMin ? viewMin - cellMin : viewMax - cellMax;
        }
        if (cellMin < viewMin)
        {
            return viewMin - cellMin;
        }
        if (cellMax > viewMax)
        {
            return viewMax - cellMax;
        }
        return 0;
    }

    // ---- every frame ----

    protected override void OnDisable()
    {
        isDragging = false;
        StopMovement();
    }

    protected override void LateUpdate()
    {
        RectTransform? content = Content;
        float deltaTime = Runtime.Clock.DeltaTime;
        if (content == null || deltaTime <= 0 || !TryBounds(out RectF view, out RectF bounds))
        {
            return;
        }
        Vector2 position = content.AnchoredPosition;
        if (isDragging)
        {
            Vector2 frameVelocity = (position - previousPosition) / deltaTime;
            velocity = Vector2.Lerp(velocity, frameVelocity, 1 - MathF.Exp(-VELOCITY_FOLLOW * deltaTime));
        }
        else
        {
            Vector2 offset = Offset(view, bounds);
            if (offset != Vector2.Zero || velocity != Vector2.Zero)
            {
                float x = position.X;
                float y = position.Y;
                float vx = velocity.X;
                float vy = velocity.Y;
                Settle(ref x, ref vx, offset.X, deltaTime);
                Settle(ref y, ref vy, offset.Y, deltaTime);
                velocity = new Vector2(vx, vy);
                Vector2 moved = new(x, y);
                if (MovementType == MovementType.Clamped)
                {
                    Vector2 clamped = Restrain(moved, position, isRubbery: false);
                    velocity = new Vector2(clamped.X != moved.X ? 0 : velocity.X, clamped.Y != moved.Y ? 0 : velocity.Y);
                    moved = clamped;
                }
                content.AnchoredPosition = moved;
            }
        }
        previousPosition = content.AnchoredPosition;
        Notify();
    }

    /// <summary>One axis after release: back to the end when past it, else glide, else rest.</summary>
    private void Settle(ref float position, ref float axisVelocity, float offset, float deltaTime)
    {
        if (MovementType == MovementType.Elastic && offset != 0)
        {
            ScrollPhysics.Spring(ref position, ref axisVelocity, position + offset, Elasticity, deltaTime);
        }
        else if (Inertia && axisVelocity != 0)
        {
            position += ScrollPhysics.Glide(ref axisVelocity, DecelerationRate, deltaTime);
        }
        else
        {
            axisVelocity = 0;
        }
    }

    // ---- positions and bounds ----

    /// <summary>
    /// Keeps a wanted content position within the ends: clamped, or for an elastic drag let past
    /// them by a stretch that stiffens the further it goes.
    /// </summary>
    private Vector2 Restrain(Vector2 wanted, Vector2 current, bool isRubbery)
    {
        if (MovementType == MovementType.Unrestricted || !TryBounds(out RectF view, out RectF bounds))
        {
            return wanted;
        }
        Vector2 shift = wanted - current;
        var moved = new RectF(bounds.X + shift.X, bounds.Y + shift.Y, bounds.Width, bounds.Height);
        Vector2 offset = Offset(view, moved);
        Vector2 inside = wanted + offset;
        if (!isRubbery || MovementType != MovementType.Elastic)
        {
            return inside;
        }
        return inside + new Vector2(ScrollPhysics.RubberBand(-offset.X, view.Width), ScrollPhysics.RubberBand(-offset.Y, view.Height));
    }

    /// <summary>How far the content must move, on the axes that scroll, to be back within its ends.</summary>
    private Vector2 Offset(RectF view, RectF content)
    {
        if (MovementType == MovementType.Unrestricted)
        {
            return Vector2.Zero;
        }
        float x = horizontal ? AxisOffset(view.X, view.XMax, content.X, content.XMax, isStartAtMin: true) : 0;
        float y = vertical ? AxisOffset(view.Y, view.YMax, content.Y, content.YMax, isStartAtMin: false) : 0;
        return new Vector2(x, y);
    }

    private static float AxisOffset(float viewMin, float viewMax, float contentMin, float contentMax, bool isStartAtMin)
    {
        if (contentMax - contentMin <= viewMax - viewMin)
        {
            // Too short to scroll: it sits at the start (left edge, or top edge).
            return isStartAtMin ? viewMin - contentMin : viewMax - contentMax;
        }
        if (contentMin > viewMin)
        {
            return viewMin - contentMin;
        }
        if (contentMax < viewMax)
        {
            return viewMax - contentMax;
        }
        return 0;
    }

    private float GetNormalized(int axis)
    {
        if (!TryBounds(out RectF view, out RectF content))
        {
            return axis == 0 ? 0 : 1;
        }
        float range = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (range <= 0)
        {
            return axis == 0 ? 0 : 1;
        }
        return axis == 0 ? (view.X - content.X) / range : (view.Y - content.Y) / range;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null || !TryBounds(out RectF view, out RectF content))
        {
            return;
        }
        Vector2 position = Content.AnchoredPosition;
        if (axis == 0)
        {
            float range = content.Width - view.Width;
            if (range > 0)
            {
                position.X += view.X - value * range - content.X;
                velocity.X = 0;
            }
        }
        else
        {
            float range = content.Height - view.Height;
            if (range > 0)
            {
                // Measured from the top edge, so that "show the top" holds whatever the height.
                position.Y += view.YMax + (1 - value) * range - content.YMax;
                velocity.Y = 0;
            }
        }
        SetContentPosition(position);
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content == null)
        {
            return;
        }
        if (Content.AnchoredPosition != position)
        {
            Content.AnchoredPosition = position;
        }
        Notify();
    }

    private void Notify()
    {
        Vector2 now = NormalizedPosition;
        if (reported == null)
        {
            reported = now;
            return;
        }
        if (reported.Value != now)
        {
            reported = now;
            OnValueChanged.Invoke(now);
        }
    }

    /// <summary>A drag that changes which axes scroll carries on from where the pointer is now.</summary>
    private void AxisChanged(bool isOn, Vector2 kept)
    {
        if (!isOn)
        {
            velocity *= kept;
        }
        if (isDragging && Content != null)
        {
            contentStart = Content.AnchoredPosition;
            pointerStart = PointerInContentSpace(lastPointer);
        }
    }

    /// <summary>The view's and the content's rectangles in the content's parent's units.</summary>
    private bool TryBounds(out RectF view, out RectF content)
    {
        view = content = default;
        RectTransform? viewRect = ViewRect;
        GameObject? space = Content is { IsAttached: true } c ? c.GameObject.Parent : null;
        if (Content == null || viewRect == null || space == null)
        {
            return false;
        }
        Matrix toSpace = Matrix.Invert(space.WorldMatrix);
        view = BoundsIn(viewRect, toSpace);
        content = BoundsIn(Content, toSpace);
        return true;
    }

    private static RectF BoundsIn(RectTransform rect, Matrix worldToSpace)
    {
        RectF r = rect.Rect;
        Matrix m = rect.GameObject.WorldMatrix * worldToSpace;
        Vector2 a = Vector2.Transform(r.Min, m);
        Vector2 b = Vector2.Transform(r.Max, m);
        Vector2 c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        Vector2 d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>A screen point in the units of the content's parent.</summary>
    private Vector2 PointerInContentSpace(Vector2 screen)
    {
        GameObject? space = Content?.GameObject.Parent;
        if (space == null)
        {
            return screen;
        }
        // A screen canvas is placed in screen pixels; a world canvas is seen through a camera.
        Canvas? canvas = GameObject.GetComponentInParent<Canvas>();
        Vector3 world = new(screen, space.Position.Z);
        if (canvas is { RenderMode: CanvasRenderMode.WorldSpace })
        {
            Camera? camera = canvas.WorldCamera ?? Runtime.MainCamera;
            if (camera != null)
            {
                Vector3 w = camera.ScreenToWorld(screen);
                world = new Vector3(w.X, w.Y, space.Position.Z);
            }
        }
        Vector3 local = space.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }
}
