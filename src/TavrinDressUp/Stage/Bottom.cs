using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Stage;

/// <summary>
/// The bottom panel (the kind strip and the item browser). It slides down out of sight when the
/// main screen closes it and back up when it opens it, in step with the cat and the trash bin.
/// <para>
/// Its two places are kept as its anchored position in the screen canvas, in canvas units:
/// the desktop window can be resized, which rescales the canvas and would leave places kept in
/// pixels wrong. Its travel and its step are the panel's pixels of the layout metrics turned
/// into canvas units, so it still arrives with the cat and the bin.
/// </para>
/// </summary>
public sealed class Bottom : BasicBehaviour
{
    public delegate void EndBottomAnim();

    /// <summary>Its place while open, and while closed.</summary>
    public Vector3 startPosition;
    public Vector3 endPosition;

    public EndBottomAnim? endBottomAnim;

    private RectTransform? rect;

    protected override void Start()
    {
        Init();
        rect = GameObject.GetComponent<RectTransform>();
        // What the panel hides of the stage is not drawn in the window.
        if (Runtime.MainCamera is { } camera)
        {
            camera.CoveredBelow = CoveredFraction;
        }
        startPosition = Place;
        endPosition = startPosition - new Vector3(0, UIInfo.bottomMoveY * ToCanvasUnits, 0);
    }

    protected override void Update()
    {
        float step = UIInfo.GetCanvasSpeed(UIInfo.bottomOpenSpeed) * ToCanvasUnits;
        Vector3 p = Place;
        if (UIInfo.isBottomOpen && !UIInfo.isEndBottomAnim)
        {
            if (startPosition.Y - p.Y < step)
            {
                UIInfo.isEndBottomAnim = true;
                Place = startPosition;
            }
            else
            {
                Place = StagePlacement.MoveTowards(p, startPosition, step);
            }
            return;
        }
        if (!UIInfo.isBottomOpen && !UIInfo.isEndBottomAnim)
        {
            if (p.Y - endPosition.Y <= step)
            {
                UIInfo.isEndBottomAnim = true;
                Place = endPosition;
            }
            else
            {
                Place = StagePlacement.MoveTowards(p, endPosition, step);
            }
            return;
        }
        EndBottomAnim? ended = endBottomAnim;
        endBottomAnim = null;
        ended?.Invoke();
    }

    public void ToggleBottom(EndBottomAnim? endBottomAnim)
    {
        this.endBottomAnim = endBottomAnim;
        UIInfo.isEndBottomAnim = false;
    }

    /// <summary>
    /// How much of the screen's height, from the bottom, the panel covers now; nothing unless it
    /// is shown and spans the whole width from the bottom edge up. What covers is the panel's
    /// shown bands that paint their whole rectangle (the item browser, the kind strip's
    /// background), stacked up from the panel's bottom edge: while a part is dragged the strip
    /// is hidden, and the trash bin shows where it was.
    /// </summary>
    public float CoveredFraction()
    {
        if (rect == null || GameObject.IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            return 0;
        }
        // A panel faded by a canvas group (a capture hiding the interface, say) hides nothing.
        for (GameObject? o = GameObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<CanvasGroup>() is { Alpha: < 1f })
            {
                return 0;
            }
        }
        Point screen = Runtime.ScreenSize;
        if (screen.Y <= 0 || !SpansWidthFromBottom(rect, screen, out float covered))
        {
            return 0;
        }
        // Each band that starts where the covered part ends takes it higher; a handful of
        // children, looked at until nothing grows (the bands may come in any order).
        IReadOnlyList<GameObject> bands = GameObject.Children;
        float panelBottom = covered;
        bool isGrowing = true;
        while (isGrowing)
        {
            isGrowing = false;
            for (int i = 0; i < bands.Count; i++)
            {
                GameObject band = bands[i];
                if (!band.ActiveInHierarchy || band.GetComponent<Image>() is not { Enabled: true } image || image.Color.A < 255
                    || band.GetComponent<RectTransform>() is not { } bandRect)
                {
                    continue;
                }
                (float bandBottom, float bandTop) = VerticalExtent(bandRect, screen, out bool isFullWidth);
                if (isFullWidth && bandBottom <= covered + 0.5f && bandTop > covered + 0.5f)
                {
                    covered = bandTop;
                    isGrowing = true;
                }
            }
        }
        return covered <= panelBottom ? 0 : Math.Clamp(covered / screen.Y, 0f, 1f);
    }

    // Whether the panel spans the screen's width from its bottom edge; the covered part starts at that edge.
    private static bool SpansWidthFromBottom(RectTransform panel, Point screen, out float bottom)
    {
        (bottom, _) = VerticalExtent(panel, screen, out bool isFullWidth);
        return isFullWidth && bottom <= 0.5f;
    }

    // The screen canvas is laid out in screen pixels, y up from the bottom edge. Asked every
    // frame by the camera: the corners go on the stack, not the heap.
    private static (float Bottom, float Top) VerticalExtent(RectTransform r, Point screen, out bool isFullWidth)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        r.GetWorldCorners(c);
        float left = Math.Min(c[0].X, c[1].X);
        float right = Math.Max(c[2].X, c[3].X);
        isFullWidth = left <= 0.5f && right >= screen.X - 0.5f;
        return (Math.Min(c[0].Y, c[3].Y), Math.Max(c[1].Y, c[2].Y));
    }

    /// <summary>Puts the panel away at once, for the full-screen picture.</summary>
    public void FullScreenBottom() => Place = endPosition;

    /// <summary>The layout metrics count the panel's travel in pixels of the canvas as it was at start.</summary>
    private static float ToCanvasUnits => UIInfo.canvasResizeScaleY > 0 ? 1f / UIInfo.canvasResizeScaleY : 1f;

    private Vector3 Place
    {
        get
        {
            if (rect == null)
            {
                return GameObject.LocalPosition;
            }
            Vector2 a = rect.AnchoredPosition;
            return new Vector3(a.X, a.Y, GameObject.LocalPosition.Z);
        }
        set
        {
            if (rect == null)
            {
                GameObject.LocalPosition = value;
                return;
            }
            rect.AnchoredPosition = new Vector2(value.X, value.Y);
        }
    }
}
