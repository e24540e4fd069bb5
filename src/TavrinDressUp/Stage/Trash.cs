using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Stage;

/// <summary>
/// The trash bin at the bottom of the stage. It is invisible until a part that may be thrown
/// away is dragged, lights up while the finger is over it, and slides with the bottom panel:
/// raised to the kind strip while the panel is open, down on the bottom edge while it is closed.
/// </summary>
public sealed class Trash : Behaviour
{
    public delegate void EndTrashAnim();

    /// <summary>The bin's picture, and its picture while the finger is over it.</summary>
    public Sprite? spriteN;
    public Sprite? spriteS;

    public SpriteRenderer? sr;

    public Color color = Color.White;

    /// <summary>World position while the bottom panel is open, and while it is closed.</summary>
    public Vector3 startPosition;
    public Vector3 endPosition;

    public EndTrashAnim? endTrashAnim;

    /// <summary>The bin's size in world units (before its scale) while its picture is missing, so that it still takes drops.</summary>
    public Vector2 noPictureSize = new(2.4f, 2.4f);

    protected override void Start()
    {
        sr = GameObject.GetComponent<SpriteRenderer>();
        color.A = 0;
        Show(spriteN);
        float scale = UIInfo.canvasHeight > 0 ? UIInfo.resolutionY / UIInfo.canvasHeight : 1f;
        GameObject.LocalScale = new Vector3(scale, scale, GameObject.LocalScale.Z);
        float half = Runtime.MainCamera?.OrthographicSize ?? UIInfo.WORLD_HEIGHT / 2f;
        Vector3 p = GameObject.Position;
        GameObject.Position = new Vector3(0, UIInfo.trashMoveY - half, p.Z);
        startPosition = GameObject.Position;
        endPosition = startPosition - new Vector3(0, UIInfo.trashMoveY, 0);
    }

    protected override void Update()
    {
        float step = StagePlacement.SlideStep(UIInfo.trashMoveY);
        Vector3 p = GameObject.Position;
        if (UIInfo.isBottomOpen && !UIInfo.isEndTrashAnim)
        {
            if (startPosition.Y - p.Y < step)
            {
                UIInfo.isEndTrashAnim = true;
                GameObject.Position = startPosition;
            }
            else
            {
                GameObject.Position = StagePlacement.MoveTowards(p, startPosition, step);
            }
            return;
        }
        if (!UIInfo.isBottomOpen && !UIInfo.isEndTrashAnim)
        {
            if (p.Y - endPosition.Y <= step)
            {
                UIInfo.isEndTrashAnim = true;
                GameObject.Position = endPosition;
            }
            else
            {
                GameObject.Position = StagePlacement.MoveTowards(p, endPosition, step);
            }
            return;
        }
        EndTrashAnim? ended = endTrashAnim;
        endTrashAnim = null;
        ended?.Invoke();
    }

    /// <summary>Starts a slide towards the place the panel asks for; the callback comes the frame after it arrives.</summary>
    public void ToggleTrash(EndTrashAnim? endTrashAnim)
    {
        this.endTrashAnim = endTrashAnim;
        UIInfo.isEndTrashAnim = false;
    }

    public void ShowTrash()
    {
        color.A = 255;
        Show(spriteN);
    }

    public void HideTrash()
    {
        color.A = 0;
        Show(spriteN);
    }

    /// <summary>Whether a world point lies over the bin where it is now (seen or not); it lights up when it does.</summary>
    public bool CheckTrash(float touchX, float touchY)
    {
        (Vector2 min, Vector2 max) = Bounds();
        bool isOver = touchX >= min.X && touchX <= max.X && touchY >= min.Y && touchY <= max.Y;
        Show(isOver ? spriteS : spriteN);
        return isOver;
    }

    /// <summary>The bin's world rectangle: its picture's, or its picture-less size.</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        Vector3 centre = GameObject.Position;
        Vector3 scale = GameObject.LossyScale;
        Vector2 size = (sr?.Sprite?.Size ?? noPictureSize) * new Vector2(Math.Abs(scale.X), Math.Abs(scale.Y));
        var c = new Vector2(centre.X, centre.Y);
        return (c - size / 2f, c + size / 2f);
    }

    /// <summary>Puts the bin down at once, for the full-screen picture.</summary>
    public void FullScreenTrash() => GameObject.Position = endPosition;

    public void CheckFullScreenTrash() => GameObject.Position = UIInfo.isBottomOpen ? startPosition : endPosition;

    private void Show(Sprite? sprite)
    {
        if (sr == null)
        {
            return;
        }
        sr.Sprite = sprite;
        sr.Color = color;
    }
}
