using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Stage;

/// <summary>
/// Drags a part with the finger and tells its stage: where the touch went down, every step of
/// the move once it has gone far enough to be a drag, and where it was let go. The stage moves
/// the worn item's other layers along and decides what the release means.
/// </summary>
public sealed class Drag : Behaviour
{
    public delegate void OnStartMove(CatParts catParts, float touchX, float touchY);

    public delegate void OnMove(CatParts catParts, float touchX, float touchY, float moveX, float moveY);

    public delegate void OnEndMove(CatParts catParts, float touchX, float touchY);

    /// <summary>World units a touch must travel along x or y before it moves the part.</summary>
    public const float THRESHOLD = 0.1f;

    /// <summary>
    /// How far inside the reach, world units, the middle of the part's touch area always stays:
    /// about a finger's width, so that half the part or more shows and some of it lies clear of
    /// the tool buttons along the window's sides, to grab it again.
    /// </summary>
    public const float REACH_MARGIN = 1f;

    public CatParts? catParts;

    /// <summary>The current touch has passed the threshold and moves this part.</summary>
    public bool isMoving;

    /// <summary>World point of the current touch when it went down.</summary>
    public Vector3 startPosition;

    /// <summary>World point of the touch as last seen by this handler.</summary>
    public float x;
    public float y;

    /// <summary>The current touch went down on an interface element and is ignored.</summary>
    public bool isDontMove;

    /// <summary>
    /// Where the middle of the part's touch area must stay for the player to grab it again,
    /// world units; the camera's view when not set.
    /// </summary>
    public Func<RectF?>? reachArea;

    public OnStartMove? onStartMove;
    public OnMove? onMove;
    public OnEndMove? onEndMove;

    /// <summary>Notifications bound with the template, after the stage has heard each step.</summary>
    public Action? onEventStartMove;
    public Action? onEventMove;
    public Action? onEventEndMove;

    // How far the part is behind the finger: a part held back at the edge of the reach catches
    // up when the finger comes back, so it is again under the point where it was grabbed.
    private Vector2 lag;

    private CatParts Parts => catParts ??= GameObject.GetComponent<CatParts>()
        ?? throw new InvalidOperationException($"{GameObject.Name} has a drag handler but no part record.");

    protected override void Start() => catParts = GameObject.GetComponent<CatParts>();

    protected override void OnTouchDown()
    {
        isDontMove = false;
        isMoving = false;
        Vector2 screen = Runtime.Input.PointerPosition;
        if (Runtime.Input.IsPointerOverUi(screen))
        {
            isDontMove = true;
            return;
        }
        startPosition = WorldPoint(screen);
        lag = Vector2.Zero;
        // The stage hears where the finger really is, never where an earlier drag of this part
        // ended: that place may lie over the bin by now.
        x = startPosition.X;
        y = startPosition.Y;
        onStartMove?.Invoke(Parts, x, y);
        onEventStartMove?.Invoke();
    }

    protected override void OnTouchDrag()
    {
        if (!isDontMove)
        {
            Follow(WorldPoint(Runtime.Input.PointerPosition));
        }
    }

    protected override void OnTouchUp()
    {
        // A touch whose release was lost ends when the next one goes down elsewhere; that press
        // says nothing of where this finger was lifted, so the last point seen stands.
        if (!Runtime.Input.IsPointerDown)
        {
            Vector3 w = WorldPoint(Runtime.Input.PointerPosition);
            if (!isDontMove)
            {
                // The last stretch before the release may have come within the release's own frame.
                Follow(w);
            }
            x = w.X;
            y = w.Y;
        }
        EndMove();
        isMoving = false;
    }

    /// <summary>Moves along with the other layers of a dragged item; the dragged part moves itself.</summary>
    public void OnSetMouseDrag(float moveX, float moveY)
    {
        if (!isMoving)
        {
            MoveBy(moveX, moveY);
        }
    }

    public void SetMove(float moveX, float moveY)
    {
        onMove?.Invoke(Parts, x, y, moveX, moveY);
        onEventMove?.Invoke();
    }

    public void StartMove(float moveX, float moveY) => onMove?.Invoke(Parts, x, y, moveX, moveY);

    public void EndMove()
    {
        onEndMove?.Invoke(Parts, x, y);
        // The release may have thrown the part away.
        if (!GameObject.IsDestroyed)
        {
            onEventEndMove?.Invoke();
        }
    }

    private void Follow(Vector3 w)
    {
        if (!isMoving)
        {
            if (Math.Abs(w.X - startPosition.X) < THRESHOLD && Math.Abs(w.Y - startPosition.Y) < THRESHOLD)
            {
                return;
            }
            // The way up to the threshold is applied too: the part catches up with the finger
            // at once and from then on stays under the point where it was grabbed.
            isMoving = true;
        }
        Vector2 wanted = new Vector2(w.X - x, w.Y - y) + lag;
        Vector2 move = KeptInReach(wanted);
        lag = wanted - move;
        MoveBy(move.X, move.Y);
        x = w.X;
        y = w.Y;
        SetMove(move.X, move.Y);
    }

    // A finger that pushes the part off the side of the view, or leaves the window (the pointer
    // is followed past its edge), takes it only as far as leaves half of it or more to grab.
    private Vector2 KeptInReach(Vector2 move)
    {
        if (StagePlacement.TouchBox(GameObject) is not { } box || (reachArea?.Invoke() ?? ViewArea()) is not { } area)
        {
            return move;
        }
        var moved = new RectF(box.X + move.X, box.Y + move.Y, box.Width, box.Height);
        return move + StagePlacement.IntoReach(moved, area, REACH_MARGIN);
    }

    private RectF? ViewArea() => Runtime.MainCamera is { } camera ? StagePlacement.ViewOf(camera) : null;

    /// <summary>Moves the part in the world; its record takes the place it now has in its holder.</summary>
    private void MoveBy(float moveX, float moveY)
    {
        Vector3 before = GameObject.LocalPosition;
        StagePlacement.MoveByWorld(GameObject, moveX, moveY);
        Vector3 local = GameObject.LocalPosition;
        CatParts parts = Parts;
        if (GameObject.GetComponent<CatPartsView>() is { startRotateAnim: true })
        {
            // While the head sways, the part's place is its place at rest: that is where it goes
            // back to when the sway ends, and what the store keeps.
            parts.startPosition += local - before;
            parts.positionX = parts.startPosition.X;
            parts.positionY = parts.startPosition.Y;
            return;
        }
        parts.positionX = local.X;
        parts.positionY = local.Y;
    }

    private Vector3 WorldPoint(Vector2 screen)
    {
        Camera? camera = Runtime.MainCamera;
        return camera == null ? new Vector3(screen, 0) : camera.ScreenToWorld(screen, GameObject.Position.Z);
    }
}
