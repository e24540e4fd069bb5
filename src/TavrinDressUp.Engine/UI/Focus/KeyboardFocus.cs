using System.Collections;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.UI.Layout;

namespace TavrinDressUp.Engine.UI.Focus;

/// <summary>
/// Plays the interface under this object from the keyboard. Tab and Shift+Tab go from area to
/// area (<see cref="FocusArea"/>; the controls in no area make one more), the arrow keys to the
/// nearest control that way, Enter and Space press it; Home, End, Page Up and Page Down scroll
/// the list the focus is in and take the focus along. A shown popup keeps the keys to itself,
/// and when it goes the focus is back where it was. The focused control wears a ring, but only
/// once a key has been used: a press of the mouse puts it away again. Nothing here acts while
/// a text field takes the typing.
/// </summary>
public sealed class KeyboardFocus : Behaviour
{
    /// <summary>Canvas units the ring stands out of its control on each side.</summary>
    public const float RING_OUTSET = 12f;

    private GameObject? focused;
    private GameObject? focusedArea;
    private GameObject? ring;
    private GameObject? scope;
    private bool isRingShown;
    private readonly Dictionary<GameObject, GameObject> focusBefore = new();

    /// <summary>The ring's picture, stretched by its middle over the focused control.</summary>
    public Sprite? RingSprite { get; set; }

    /// <summary>The ring's picture for a round control (<see cref="RoundFocus"/>), drawn whole over it; the box ring when not set.</summary>
    public Sprite? RoundRingSprite { get; set; }

    /// <summary>The control the keys act on now, or none.</summary>
    public GameObject? Focused => IsLive(focused) ? focused : null;

    /// <summary>Whether the ring shows: a key has been used since the last press of the mouse.</summary>
    public bool IsRingShown => isRingShown;

    protected override void OnEnable() => Runtime.Input.EventRaised += OnInputEvent;

    protected override void OnDisable()
    {
        Runtime.Input.EventRaised -= OnInputEvent;
        ShowRing(false);
    }

    protected override void OnDestroy()
    {
        if (ring is { IsDestroyed: false })
        {
            ring.Destroy();
        }
    }

    private void OnInputEvent(InputEvent e)
    {
        if (e.Kind == InputEventKind.PointerDown)
        {
            ShowRing(false);
            return;
        }
        if (e.Kind != InputEventKind.KeyDown || Runtime.Ui.Selected != null)
        {
            return;
        }
        InputState input = Runtime.Input;
        if (input.IsControlHeld || input.IsKeyHeld(Keys.LeftAlt) || input.IsKeyHeld(Keys.RightAlt))
        {
            return;
        }
        switch (e.Key)
        {
            case Keys.Tab:
                NextArea(input.IsShiftHeld ? -1 : 1);
                break;
            case Keys.Left:
                Move(new Vector2(-1, 0));
                break;
            case Keys.Right:
                Move(new Vector2(1, 0));
                break;
            case Keys.Up:
                Move(new Vector2(0, 1));
                break;
            case Keys.Down:
                Move(new Vector2(0, -1));
                break;
            case Keys.Enter:
            case Keys.Space:
                PressFocused();
                break;
            case Keys.Home:
            case Keys.End:
                ScrollToEnd(e.Key == Keys.Home);
                break;
            case Keys.PageUp:
            case Keys.PageDown:
                ScrollByPage(e.Key == Keys.PageUp ? -1 : 1);
                break;
            default:
                return;
        }
        ShowRing(true);
    }

    protected override void LateUpdate()
    {
        if (!isRingShown)
        {
            return;
        }
        // A popup that came or went moves the focus: into it, or back where it was before it.
        GameObject now = CurrentScope();
        if (now != scope)
        {
            if (scope != null && IsLive(focused))
            {
                focusBefore[scope] = focused!;
            }
            scope = now;
            if (!IsLive(focused) || !IsUnder(focused!, now))
            {
                GameObject? back = focusBefore.TryGetValue(now, out GameObject? kept) && IsLive(kept) && IsUnder(kept, now) ? kept : null;
                SetFocus(back ?? FirstIn(AreasInScope(now).FirstOrDefault(a => Controls(a).Count > 0)));
            }
            foreach (GameObject gone in focusBefore.Keys.Where(k => k.IsDestroyed).ToList())
            {
                focusBefore.Remove(gone);
            }
        }
        else if (focused != null && !IsLive(focused))
        {
            // The focused control went (a layer hidden, a cell scrolled away by the wheel): the
            // focus stays in its area when that is still there, else it starts the scope again.
            GameObject? area = focusedArea is { IsDestroyed: false, ActiveInHierarchy: true } && IsUnder(focusedArea, now) ? focusedArea : null;
            SetFocus(FirstIn(area is not null && Controls(area).Count > 0 ? area : AreasInScope(now).FirstOrDefault(a => Controls(a).Count > 0)));
        }
        PlaceRing();
    }

    // ---- moving ----

    /// <summary>Moves the focus to a control (or none) and brings it into its list's view.</summary>
    public void SetFocus(GameObject? control)
    {
        focused = control;
        focusedArea = control == null ? null : AreaOf(control);
        if (control != null)
        {
            BringIntoView(control);
        }
        PlaceRing();
    }

    private void NextArea(int step)
    {
        List<GameObject> areas = AreasInScope(CurrentScope()).Where(a => Controls(a).Count > 0).ToList();
        if (areas.Count == 0)
        {
            return;
        }
        GameObject? current = IsLive(focused) ? AreaOf(focused!) : null;
        int at = current == null ? -1 : areas.IndexOf(current);
        int next = at < 0 ? (step > 0 ? 0 : areas.Count - 1) : ((at + step) % areas.Count + areas.Count) % areas.Count;
        GameObject area = areas[next];
        GameObject? back = focusBefore.TryGetValue(area, out GameObject? kept) && IsLive(kept) && AreaOf(kept) == area ? kept : null;
        if (current != null && IsLive(focused))
        {
            focusBefore[current] = focused!;
        }
        SetFocus(back ?? FirstIn(area));
    }

    private void Move(Vector2 direction)
    {
        if (!EnsureFocus())
        {
            return;
        }
        GameObject from = focused!;
        Vector2 origin = CentreOf(from);
        GameObject? best = null;
        float bestScore = float.MaxValue;
        foreach (GameObject c in Controls(AreaOf(from)))
        {
            if (c == from)
            {
                continue;
            }
            Vector2 d = CentreOf(c) - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue;
            }
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Straight on beats a little nearer but off to the side: a grid's rows and columns hold.
            float score = along + across * 3f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best != null)
        {
            SetFocus(best);
        }
    }

    private void PressFocused()
    {
        if (!EnsureFocus())
        {
            return;
        }
        GameObject target = focused!;
        if (target.GetComponent<TextInputField>() is { } field)
        {
            // After this key has been handed round: the field would take it as the end of its edit.
            StartRoutine(ActivateLater(field));
            return;
        }
        target.GetComponent<Button>()?.Press();
    }

    private static IEnumerator ActivateLater(TextInputField field)
    {
        yield return null;
        if (field.IsActiveAndEnabled)
        {
            field.ActivateInputField();
        }
    }

    private void ScrollToEnd(bool isStart)
    {
        if (!EnsureFocus())
        {
            return;
        }
        GameObject area = AreaOf(focused!);
        ScrollRect? list = ListOf(focused!);
        list?.ScrollToEnd(isStart);
        // The list makes the cells of its new place at the end of this frame; the focus goes
        // to the first or last of them after that.
        StartRoutine(AfterLayout(() =>
        {
            List<GameObject> controls = Controls(area);
            if (controls.Count > 0)
            {
                SetFocus(isStart ? controls[0] : controls[^1]);
            }
        }));
    }

    private void ScrollByPage(int pages)
    {
        if (!EnsureFocus() || ListOf(focused!) is not { } list)
        {
            return;
        }
        GameObject area = AreaOf(focused!);
        Vector2 at = CentreOf(focused!);
        list.ScrollByViews(pages);
        // The control standing where the focused one stood takes the focus.
        StartRoutine(AfterLayout(() =>
        {
            GameObject? nearest = Controls(area).OrderBy(c => Vector2.DistanceSquared(CentreOf(c), at)).FirstOrDefault();
            if (nearest != null)
            {
                SetFocus(nearest);
            }
        }));
    }

    private IEnumerator AfterLayout(Action then)
    {
        yield return null;
        Runtime.Ui.LayoutAll();
        then();
    }

    /// <summary>Focuses the first control of the scope when nothing is focused; true when something is.</summary>
    private bool EnsureFocus()
    {
        GameObject now = CurrentScope();
        if (IsLive(focused) && IsUnder(focused!, now))
        {
            return true;
        }
        // The first key only shows where the focus is; it does not act yet.
        SetFocus(FirstIn(AreasInScope(now).FirstOrDefault(a => Controls(a).Count > 0)));
        return false;
    }

    // ---- the tree ----

    /// <summary>The root the keys reach now: the topmost shown popup, else the whole of this object.</summary>
    private GameObject CurrentScope()
    {
        GameObject? top = null;
        foreach (GameObject o in GameObject.SelfAndDescendants())
        {
            if (o.ActiveInHierarchy && o.GetComponent<FocusArea>() is { IsModal: true, Enabled: true })
            {
                top = o;
            }
        }
        return top ?? GameObject;
    }

    /// <summary>The areas under a scope, in the tree's order; the scope itself first, for the controls in no area.</summary>
    private static List<GameObject> AreasInScope(GameObject scope)
    {
        var areas = new List<GameObject> { scope };
        foreach (GameObject o in scope.SelfAndDescendants())
        {
            if (o != scope && o.ActiveInHierarchy && o.GetComponent<FocusArea>() is { Enabled: true, IsModal: false })
            {
                areas.Add(o);
            }
        }
        // The loose controls (in no area) come after the areas: the lists are what a player wants first.
        areas.RemoveAt(0);
        areas.Add(scope);
        return areas;
    }

    /// <summary>The controls that take keys under an area and under no nearer area, in the tree's order.</summary>
    public List<GameObject> Controls(GameObject area)
    {
        var found = new List<GameObject>();
        Collect(area, area, found);
        return found;
    }

    private void Collect(GameObject o, GameObject area, List<GameObject> into)
    {
        if (!o.ActiveInHierarchy || o == ring || (o != area && o.GetComponent<FocusArea>() is { Enabled: true }))
        {
            return;
        }
        if (o.GetComponent<CanvasGroup>() is { Interactable: false } or { BlocksRaycasts: false })
        {
            return;
        }
        if (IsControl(o) && IsOnScreen(o))
        {
            into.Add(o);
        }
        IReadOnlyList<GameObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i], area, into);
        }
    }

    // A control slid out of the window with its panel cannot be seen, so it is not reached
    // either; a list's cells count as seen while the list is (the next row waits beyond its edge).
    private bool IsOnScreen(GameObject o)
    {
        if (GameObject.GetComponent<RectTransform>() is not { } root)
        {
            return true;
        }
        GameObject seen = ListOf(o) is { } list ? (list.Viewport?.GameObject ?? list.GameObject) : o;
        return root.ContainsWorldPoint(CentreOf(seen));
    }

    private static bool IsControl(GameObject o) =>
        o.GetComponent<Button>() is { Interactable: true, IsActiveAndEnabled: true }
        || o.GetComponent<TextInputField>() is { Interactable: true, IsActiveAndEnabled: true };

    /// <summary>The area a control belongs to: its nearest area, or the scope it is shown in.</summary>
    private GameObject AreaOf(GameObject control)
    {
        for (GameObject? o = control.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<FocusArea>() is { Enabled: true } || o == GameObject)
            {
                return o;
            }
        }
        return GameObject;
    }

    /// <summary>The first control of an area that can be seen now (the top left of a list), else its first.</summary>
    private GameObject? FirstIn(GameObject? area)
    {
        if (area == null)
        {
            return null;
        }
        List<GameObject> controls = Controls(area);
        if (area.GetComponent<FocusArea>()?.First is { } first && controls.Contains(first))
        {
            return first;
        }
        GameObject? seen = controls.FirstOrDefault(IsInItsView);
        if (seen != null)
        {
            return seen;
        }
        // By reading order: the highest row, then from the left (a column of tools is made from the bottom up).
        return controls.OrderByDescending(c => MathF.Round(CentreOf(c).Y)).ThenBy(c => CentreOf(c).X).FirstOrDefault();
    }

    // A cell of a list counts as seen when its middle is inside the list's view.
    private static bool IsInItsView(GameObject control)
    {
        if (ListOf(control) is not { } list)
        {
            return false;
        }
        RectTransform? view = list.Viewport ?? list.GameObject.GetComponent<RectTransform>();
        return view != null && view.ContainsWorldPoint(CentreOf(control));
    }

    private bool IsLive(GameObject? o) =>
        o != null && !o.IsDestroyed && o.ActiveInHierarchy && IsControl(o) && IsUnder(o, GameObject) && IsOnScreen(o);

    private static bool IsUnder(GameObject o, GameObject root)
    {
        for (GameObject? p = o; p != null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }
        return false;
    }

    private static ScrollRect? ListOf(GameObject control) => control.Parent?.GetComponentInParent<ScrollRect>();

    private static void BringIntoView(GameObject control)
    {
        if (ListOf(control) is { } list && control.GetComponent<RectTransform>() is { } rect)
        {
            // With the ring's room, so that the view's edge does not cut it.
            list.ScrollIntoView(rect, RING_OUTSET + 2);
        }
    }

    private static Vector2 CentreOf(GameObject o)
    {
        if (o.GetComponent<RectTransform>() is not { } rect)
        {
            return new Vector2(o.Position.X, o.Position.Y);
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    // ---- the ring ----

    private void ShowRing(bool isShown)
    {
        isRingShown = isShown;
        PlaceRing();
    }

    private void PlaceRing()
    {
        GameObject? on = isRingShown && IsLive(focused) ? focused : null;
        if (on == null)
        {
            if (ring is { IsDestroyed: false, ActiveSelf: true })
            {
                ring.SetActive(false);
            }
            return;
        }
        // The ring goes with a popup it was on when the popup is closed: then a new one is made.
        if (ring == null || ring.IsDestroyed)
        {
            ring = MakeRing();
        }
        if (ring.Parent != on)
        {
            ring.SetParent(on);
        }
        if (ring.SiblingIndex != on.ChildCount - 1)
        {
            ring.SiblingIndex = on.ChildCount - 1;
        }
        FitRing(ring, isRound: RoundRingSprite != null && on.GetComponent<RoundFocus>() != null);
        if (!ring.ActiveSelf)
        {
            ring.SetActive(true);
        }
    }

    private void FitRing(GameObject go, bool isRound)
    {
        Image? image = go.GetComponent<Image>();
        if (image == null || RingSprite == null)
        {
            return;
        }
        Sprite? sprite = isRound ? RoundRingSprite : RingSprite;
        ImageType type = isRound ? ImageType.Simple : ImageType.Sliced;
        if (image.Sprite != sprite)
        {
            image.Sprite = sprite;
        }
        if (image.Type != type)
        {
            image.Type = type;
        }
    }

    private GameObject MakeRing()
    {
        var go = new GameObject(Runtime, "FocusRing", GameObject);
        go.AddComponent<RectTransform>().Stretch(-RING_OUTSET, -RING_OUTSET, -RING_OUTSET, -RING_OUTSET);
        go.AddComponent(new LayoutElement { IgnoreLayout = true });
        Image image = go.AddComponent<Image>();
        image.Sprite = RingSprite;
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        if (RingSprite == null)
        {
            image.Color = Color.Transparent;
        }
        go.SetActive(false);
        return go;
    }
}
