using System.Buffers;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Text;

namespace TavrinDressUp.Engine.UI;

/// <summary>
/// The interface of one runtime: lays out its canvases each frame, draws the screen canvases over
/// the cameras, and routes the pointer. A press goes to the topmost widget under it; only when
/// there is none do the touch areas of the stage get it.
/// </summary>
public sealed class UiSystem : IOverlay
{
    /// <summary>Screen pixels the pointer must travel before a press becomes a drag.</summary>
    public const float DRAG_THRESHOLD = 10f;

    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly PointerEventData data = new();
    private GameObject? pressTarget;
    private GameObject? clickTarget;
    private GameObject? dragTarget;
    private GameObject? pressedGraphicObject;
    private bool isPressing;
    private bool isDragging;
    private bool isClickEligible;
    private Vector2 lastPosition;
    private readonly List<GameObject> hovered = new();

    // Kept from frame to frame, so that drawing the interface makes no garbage each frame.
    private readonly List<Canvas> overlayCanvases = new();
    private DrawContext? overlayTarget;
    private UiDrawContext? overlayContext;
    private UiDrawContext? canvasContext;

    internal UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.BeforeDraw += LayoutAll;
        runtime.Input.UiHitTests.Add(p => Raycast(p) != null);
    }

    public int OverlayOrder => 0;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The widget that last took a press and wants to know when another press lands elsewhere.</summary>
    public GameObject? Selected { get; private set; }

    internal void CanvasAdded(Canvas canvas) => canvases.Add(canvas);

    internal void CanvasRemoved(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Selects a widget (a text field being edited); the previous one hears it lost the selection.</summary>
    public void Select(GameObject? target)
    {
        if (Selected == target)
        {
            return;
        }
        GameObject? previous = Selected;
        Selected = target;
        if (previous != null && !previous.IsDestroyed)
        {
            foreach (IDeselectHandler h in previous.GetComponents<IDeselectHandler>().ToArray())
            {
                runtime.Guard(null, h.OnDeselect);
            }
        }
    }

    // ---- layout ----

    /// <summary>Lays out every canvas now: rectangles, size fitters and layout groups, top down.</summary>
    public void LayoutAll()
    {
        // The canvases of this moment, in a pooled array rather than a new one each frame (a
        // layout that builds objects lays out again inside this one, with an array of its own).
        int count = canvases.Count;
        Canvas[] snapshot = ArrayPool<Canvas>.Shared.Rent(count);
        try
        {
            canvases.CopyTo(snapshot);
            for (int i = 0; i < count; i++)
            {
                Canvas canvas = snapshot[i];
                if (!canvas.IsAttached || canvas.GameObject.IsDestroyed)
                {
                    continue;
                }
                canvas.FitScreen();
                LayoutTree(canvas.GameObject);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Canvas>.Shared.Return(snapshot);
        }
    }

    private static void LayoutTree(GameObject o)
    {
        RectTransform? rect = o.GetComponent<RectTransform>();
        rect?.Apply();
        // Most objects have no layout controller; only those pay for ordering theirs.
        if (o.GetComponent<ILayoutController>() != null)
        {
            ApplyControllers(o);
        }
        IReadOnlyList<GameObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
            {
                LayoutTree(children[i]);
            }
        }
    }

    /// <summary>
    /// The object's layout controllers by their layout order, those of one order as they sit on
    /// the object (a stable sort), in a pooled array rather than a new one each frame.
    /// </summary>
    private static void ApplyControllers(GameObject o)
    {
        IReadOnlyList<Component> components = o.Components;
        ILayoutController[] controllers = ArrayPool<ILayoutController>.Shared.Rent(components.Count);
        int count = 0;
        try
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is ILayoutController c)
                {
                    controllers[count++] = c;
                }
            }
            StableSort.Sort(controllers.AsSpan(0, count), byLayoutOrder);
            for (int i = 0; i < count; i++)
            {
                controllers[i].ApplyLayout();
            }
        }
        finally
        {
            Array.Clear(controllers, 0, count);
            ArrayPool<ILayoutController>.Shared.Return(controllers);
        }
    }

    private static readonly Comparison<ILayoutController> byLayoutOrder = (a, b) => a.LayoutOrder.CompareTo(b.LayoutOrder);

    // ---- drawing ----

    public void DrawOverlay(GraphicsDevice device, SpriteBatch batch)
    {
        Point size = runtime.ScreenSize;
        var view = new CameraView(new Vector2(size.X / 2f, size.Y / 2f), size.Y, size);
        FontLibrary? fonts = runtime.Services.Get<FontLibrary>();
        if (overlayTarget == null || overlayTarget.Device != device || overlayTarget.Batch != batch)
        {
            overlayTarget = new DrawContext(device, batch, view, fonts);
            overlayContext = new UiDrawContext(overlayTarget);
        }
        UiDrawContext context = overlayContext!;
        CollectOverlayCanvases(overlayCanvases);
        foreach (Canvas canvas in overlayCanvases)
        {
            // One context serves every canvas, made as new for each.
            overlayTarget.Reset(view, fonts);
            context.Reset(overlayTarget);
            context.Begin();
            DrawTree(canvas.GameObject, context, 1f, true);
            context.End();
        }
        overlayCanvases.Clear();
    }

    /// <summary>The screen canvases that are shown, by sorting order and then as they were made.</summary>
    private void CollectOverlayCanvases(List<Canvas> into)
    {
        into.Clear();
        foreach (Canvas c in canvases)
        {
            if (c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay && c.Enabled && c.IsAttached && c.GameObject.ActiveInHierarchy)
            {
                into.Add(c);
            }
        }
        // Creation indices are unique, so the order is total and a plain sort keeps it.
        into.Sort(overlayOrder);
    }

    private static readonly Comparison<Canvas> overlayOrder = (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.CreationIndex.CompareTo(b.CreationIndex);
    };

    internal void DrawCanvas(Canvas canvas, DrawContext camera)
    {
        bool isSigning = DrawSignature.Current != null;
        // The camera's batch is running; the canvas draws with clip rectangles of its own.
        if (!isSigning)
        {
            using (FrameProbe.Submitting())
            {
                camera.Batch.End();
            }
        }
        // One context serves every world canvas, made as new for each (they do not nest: a canvas
        // inside another is drawn by its own renderer, not from within the outer one).
        canvasContext ??= new UiDrawContext(camera);
        UiDrawContext context = canvasContext;
        context.Reset(camera);
        context.Begin();
        DrawTree(canvas.GameObject, context, 1f, true);
        context.End();
        if (isSigning)
        {
            return;
        }
        // The camera's batch goes on as it began: with its scissor, when part of the view is covered.
        camera.Device.ScissorRectangle = SceneRenderer.Scissor(camera.Clip);
        camera.Batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, camera.BatchRasterizer);
    }

    private void DrawTree(GameObject o, UiDrawContext context, float alpha, bool isRoot)
    {
        if (!o.ActiveInHierarchy || (!isRoot && o.GetComponent<Canvas>() != null))
        {
            return;
        }
        CanvasGroup? group = o.GetComponent<CanvasGroup>();
        if (group != null)
        {
            alpha *= group.Alpha;
        }
        if (alpha <= 0)
        {
            return;
        }
        // Index loops and no closures: this runs for every interface object every frame.
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true } g)
            {
                runtime.Guard(g, static s => s.g.DrawUi(s.context, s.alpha), (g, context, alpha));
            }
        }
        RectMask? mask = o.GetComponent<RectMask>();
        bool isClipping = mask is { Enabled: true };
        if (isClipping)
        {
            PushClipOf(o, context);
        }
        if (!context.IsClippedAway)
        {
            IReadOnlyList<GameObject> children = o.Children;
            for (int i = 0; i < children.Count; i++)
            {
                DrawTree(children[i], context, alpha, false);
            }
        }
        if (isClipping)
        {
            context.PopClip();
        }
    }

    private static void PushClipOf(GameObject o, UiDrawContext context)
    {
        // Every frame for every mask: the corners go on the stack, not the heap.
        Span<Vector3> corners = stackalloc Vector3[4];
        o.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        context.PushClip(corners);
    }

    // ---- hit testing ----

    /// <summary>The topmost graphic under a screen point that takes presses, or none.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        // A drag asks on every move: the canvas lists are kept, not made anew.
        List<Canvas> overlays = raycastOverlays;
        CollectOverlayCanvases(overlays);
        try
        {
            for (int i = overlays.Count - 1; i >= 0; i--)
            {
                Canvas canvas = overlays[i];
                if (canvas.IsRaycastTarget && RaycastTree(canvas.GameObject, screen, true) is { } hit)
                {
                    return hit;
                }
            }
        }
        finally
        {
            overlays.Clear();
        }
        List<Canvas> world = raycastWorld;
        world.Clear();
        foreach (Canvas canvas in canvases)
        {
            if (canvas.RenderMode == CanvasRenderMode.WorldSpace && canvas.IsRaycastTarget && canvas.IsVisible)
            {
                world.Add(canvas);
            }
        }
        // The one drawn last is on top; a stable sort keeps ties in the canvases' order.
        StableSort.Sort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(world), lastDrawnFirst);
        try
        {
            Camera? main = runtime.MainCamera;
            foreach (Canvas canvas in world)
            {
                Camera? camera = canvas.WorldCamera ?? main;
                if (camera == null)
                {
                    continue;
                }
                Vector3 point = camera.ScreenToWorld(screen);
                if (RaycastTree(canvas.GameObject, new Vector2(point.X, point.Y), true) is { } hit)
                {
                    return hit;
                }
            }
        }
        finally
        {
            world.Clear();
        }
        return null;
    }

    private readonly List<Canvas> raycastOverlays = new();
    private readonly List<Canvas> raycastWorld = new();

    private static readonly Comparison<Canvas> lastDrawnFirst = (a, b) => b.LastDrawIndex.CompareTo(a.LastDrawIndex);

    private static Graphic? RaycastTree(GameObject o, Vector2 world, bool isRoot)
    {
        if (!o.ActiveInHierarchy || (!isRoot && o.GetComponent<Canvas>() != null))
        {
            return null;
        }
        CanvasGroup? group = o.GetComponent<CanvasGroup>();
        if (group is { BlocksRaycasts: false })
        {
            return null;
        }
        if (o.GetComponent<RectMask>() is { Enabled: true } && !o.GetComponent<RectTransform>()!.ContainsWorldPoint(world))
        {
            return null;
        }
        for (int i = o.ChildCount - 1; i >= 0; i--)
        {
            if (RaycastTree(o.GetChild(i), world, false) is { } hit)
            {
                return hit;
            }
        }
        for (int i = o.Components.Count - 1; i >= 0; i--)
        {
            if (o.Components[i] is Graphic { Enabled: true, RaycastTarget: true } g && g.HitTest(world))
            {
                return g;
            }
        }
        return null;
    }

    private static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (GameObject? o = from; o != null; o = o.Parent)
        {
            if (o.GetComponents<T>().Any(h => h is not Behaviour b || b.IsActiveAndEnabled))
            {
                return o;
            }
            if (o.GetComponent<Canvas>() != null)
            {
                break;
            }
        }
        return null;
    }

    private static bool IsInteractable(GameObject o)
    {
        for (GameObject? p = o; p != null; p = p.Parent)
        {
            if (p.GetComponent<CanvasGroup>() is { Interactable: false })
            {
                return false;
            }
        }
        return true;
    }

    private void Send<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target == null || target.IsDestroyed)
        {
            return;
        }
        foreach (T h in target.GetComponents<T>().ToArray())
        {
            if (h is Behaviour b && !b.IsActiveAndEnabled)
            {
                continue;
            }
            runtime.Guard(h as Component, () => call(h));
        }
    }

    // ---- pointer routing ----

    /// <summary>Handles one pointer event; true when the interface took a press (the stage must not see it).</summary>
    internal bool HandlePointer(InputEvent e)
    {
        data.Delta = e.Position - lastPosition;
        data.Position = e.Position;
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                lastPosition = e.Position;
                return PointerDown(e.Position);
            case InputEventKind.PointerMove:
                lastPosition = e.Position;
                PointerMove(e.Position);
                UpdateHover(e.Position);
                return isPressing;
            case InputEventKind.PointerUp:
                lastPosition = e.Position;
                bool was = isPressing;
                PointerUp(e.Position);
                return was;
            case InputEventKind.Wheel:
            case InputEventKind.HorizontalWheel:
                Graphic? over = Raycast(e.Position);
                if (over != null && IsInteractable(over.GameObject))
                {
                    data.ScrollDelta = e.WheelDelta;
                    data.IsScrollAcross = e.Kind == InputEventKind.HorizontalWheel || runtime.Input.IsShiftHeld;
                    Send<IScrollHandler>(FindHandler<IScrollHandler>(over.GameObject), h => h.OnScroll(data));
                    return true;
                }
                return false;
            case InputEventKind.SecondaryClick:
                Graphic? under = Raycast(e.Position);
                if (under == null)
                {
                    return false;
                }
                if (IsInteractable(under.GameObject))
                {
                    Send<ISecondaryClickHandler>(FindHandler<ISecondaryClickHandler>(under.GameObject), h => h.OnSecondaryClick(data));
                }
                return true;
            default:
                return false;
        }
    }

    /// <summary>The press under way makes no tap when it is let go (a long press that did something of its own).</summary>
    public void CancelClick() => isClickEligible = false;

    private bool PointerDown(Vector2 at)
    {
        if (isPressing)
        {
            PointerUp(at);
        }
        Graphic? hit = Raycast(at);
        if (hit == null)
        {
            Select(null);
            return false;
        }
        GameObject from = hit.GameObject;
        bool isLive = IsInteractable(from);
        pressedGraphicObject = from;
        pressTarget = isLive ? FindHandler<IPointerDownHandler>(from) : null;
        clickTarget = isLive ? FindHandler<IPointerClickHandler>(from) : null;
        dragTarget = isLive ? FindHandler<IDragHandler>(from) : null;
        isPressing = true;
        isDragging = false;
        isClickEligible = true;
        data.PressPosition = at;
        data.IsDragging = false;
        if (Selected != null && !IsInChain(from, Selected))
        {
            Select(null);
        }
        Send<IPointerDownHandler>(pressTarget, h => h.OnPointerDown(data));
        return true;
    }

    private static bool IsInChain(GameObject from, GameObject target)
    {
        for (GameObject? o = from; o != null; o = o.Parent)
        {
            if (o == target)
            {
                return true;
            }
        }
        return false;
    }

    private void PointerMove(Vector2 at)
    {
        if (!isPressing)
        {
            return;
        }
        if (!isDragging && dragTarget != null && Vector2.Distance(at, data.PressPosition) >= DRAG_THRESHOLD)
        {
            isDragging = true;
            data.IsDragging = true;
            // A drag cancels the click: a list scrolled by a drag that began on a cell does not tap the cell.
            if (pressTarget != null && pressTarget != dragTarget)
            {
                Send<IPointerUpHandler>(pressTarget, h => h.OnPointerUp(data));
                pressTarget = null;
            }
            isClickEligible = false;
            Send<IBeginDragHandler>(dragTarget, h => h.OnBeginDrag(data));
        }
        if (isDragging)
        {
            Send<IDragHandler>(dragTarget, h => h.OnDrag(data));
        }
    }

    private void PointerUp(Vector2 at)
    {
        if (!isPressing)
        {
            return;
        }
        isPressing = false;
        Send<IPointerUpHandler>(pressTarget, h => h.OnPointerUp(data));
        if (isClickEligible && clickTarget != null)
        {
            Graphic? over = Raycast(at);
            if (over != null && IsInChain(over.GameObject, clickTarget))
            {
                Send<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(data));
            }
        }
        if (isDragging)
        {
            Send<IEndDragHandler>(dragTarget, h => h.OnEndDrag(data));
        }
        isDragging = false;
        data.IsDragging = false;
        pressTarget = clickTarget = dragTarget = pressedGraphicObject = null;
    }

    private void UpdateHover(Vector2 at)
    {
        Graphic? over = Raycast(at);
        var now = new List<GameObject>();
        for (GameObject? o = over?.GameObject; o != null; o = o.Parent)
        {
            now.Add(o);
        }
        foreach (GameObject left in hovered.Except(now).ToArray())
        {
            Send<IPointerExitHandler>(left, h => h.OnPointerExit(data));
        }
        foreach (GameObject entered in now.Except(hovered).ToArray())
        {
            Send<IPointerEnterHandler>(entered, h => h.OnPointerEnter(data));
        }
        hovered.Clear();
        hovered.AddRange(now);
    }
}
