using System.Collections;
using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.Routines;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Engine.UI.Focus;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace TavrinDressUp.Secrets;

/// <summary>
/// The gallery's row of pages, one per collected secret, side by side one screen width apart.
/// The row follows the mouse while it is dragged sideways; let go after a fifth of a page and it
/// glides on to the next page, short of that it glides back. The two arrows only say whether
/// there is a page to either side. The wheel over the row, and the Left and Right keys while
/// the gallery is the popup on top, turn one page.
/// </summary>
public sealed class SwipePager : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public Template? pageTemplate;
    public GameObject? goLeftArrow;
    public GameObject? goRightArrow;
    public float percentThreshhold = 0.2f;
    public float easing = 0.5f;

    /// <summary>The screen's width in the row's own units: how far apart two pages stand.</summary>
    public int widthPage;

    /// <summary>The same distance in screen pixels: how far the row moves to turn one page.</summary>
    public float resizeWidthPage;

    /// <summary>How far left the row rests to show the last page, screen pixels.</summary>
    public float lastX;

    public int position;
    public int count;
    /// <summary>The rectangle of a page as the template makes it.</summary>
    public RectTransform? rtPageTemplate;

    /// <summary>Where the row rests, in screen pixels.</summary>
    public Vector3 panelLocation;

    /// <summary>The catalog; the game's when not set.</summary>
    public DBManager? dbManager;

    private Routine? glide;

    private DBManager Db => dbManager ?? DBManager.Instance ?? throw new InvalidOperationException("The gallery has no catalog.");

    /// <summary>The row's units to screen pixels (the canvas's scale).</summary>
    private float Scale => Math.Max(1e-6f, GameObject.LossyScale.X);

    protected override void Start() => BuildPages();

    private void BuildPages()
    {
        panelLocation = GameObject.Position;
        // The screen's width is counted in the row's own units, so that pages stand exactly one
        // screen apart at any window size; on a screen whose canvas is not scaled it is the
        // screen's pixel width itself.
        widthPage = (int)MathF.Round(Runtime.ScreenSize.X / Scale);
        resizeWidthPage = widthPage * Scale;
        List<Secret> secrets = Db.GetListUserSecret();
        count = secrets.Count;
        this.Required(goLeftArrow, nameof(goLeftArrow)).SetActive(false);
        this.Required(goRightArrow, nameof(goRightArrow)).SetActive(count > 1);
        if (count == 0 || pageTemplate == null)
        {
            return;
        }
        int margin = 0;
        if (GameObject.GetComponent<RectTransform>() is { } row)
        {
            // The row is as wide as its pages reach, so a drag may start anywhere along it.
            row.SetSize(widthPage * count, row.Size.Y);
        }
        for (int i = 0; i < count; i++)
        {
            GameObject page = pageTemplate.Instantiate(GameObject);
            if (i == 0)
            {
                // Every page is a copy of one template: the first one's rectangle is the template's.
                rtPageTemplate = page.GetComponent<RectTransform>();
                margin = (int)((widthPage - (rtPageTemplate?.Size.X ?? 0f)) * 0.5f);
            }
            if (page.GetComponent<SecretGalleryContent>() is { } content)
            {
                content.secret = secrets[i];
            }
            Vector2 at = new(margin + widthPage * i, 0);
            if (page.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = at;
            }
            else
            {
                page.LocalPosition = new Vector3(at, 0);
            }
            if (i == count - 1)
            {
                lastX = Scale * widthPage * i;
            }
        }
    }

    protected override void OnEnable() => Runtime.Input.EventRaised += OnInputEvent;

    protected override void OnDisable() => Runtime.Input.EventRaised -= OnInputEvent;

    private void OnInputEvent(InputEvent e)
    {
        if (e.Kind != InputEventKind.KeyDown || Runtime.Ui.Selected != null || (e.Key != Keys.Left && e.Key != Keys.Right))
        {
            return;
        }
        // Only the gallery on top turns: a question over it keeps the keys.
        List<GameObject> popups = Runtime.FindObjectsWithTag(Layout.PopupLayouts.CAT_POPUP_TAG);
        if (popups.Count > 0 && GameObject.GetComponentInParent<FocusArea>()?.GameObject == popups[^1])
        {
            TurnPage(e.Key == Keys.Right ? 1 : -1);
        }
    }

    /// <summary>A notch away from the player (or to the left) shows the page before.</summary>
    public void OnScroll(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.ScrollDelta != 0)
        {
            TurnPage(data.ScrollDelta > 0 ? -1 : 1);
        }
    }

    /// <summary>Glides one page on (1) or back (−1); at an end it stays.</summary>
    public void TurnPage(int step)
    {
        int to = Math.Clamp(position + Math.Sign(step), 0, Math.Max(0, count - 1));
        if (to == position || count == 0)
        {
            return;
        }
        position = to;
        panelLocation = new Vector3(-resizeWidthPage * to, panelLocation.Y, panelLocation.Z);
        if (to == count - 1)
        {
            panelLocation.X = -lastX;
        }
        Glide(panelLocation);
        UpdateArrows();
    }

    public void OnBeginDrag(PointerEventData data)
    {
        // A new drag takes the row from a glide that is still under way.
        StopRoutine(glide);
        glide = null;
    }

    public void OnDrag(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        SetScreenX(panelLocation.X - (data.PressPosition.X - data.Position.X));
    }

    public void OnEndDrag(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        float d = resizeWidthPage > 0 ? (data.PressPosition.X - data.Position.X) / resizeWidthPage : 0f;
        if (Math.Abs(d) >= percentThreshhold)
        {
            Vector3 newLocation = panelLocation;
            if (d > 0)
            {
                if (panelLocation.X - resizeWidthPage <= -lastX)
                {
                    newLocation.X = -lastX;
                    position = count - 1;
                }
                else
                {
                    newLocation.X -= resizeWidthPage;
                    position++;
                }
            }
            else
            {
                if (panelLocation.X + resizeWidthPage >= 0)
                {
                    newLocation.X = 0;
                    position = 0;
                }
                else
                {
                    newLocation.X += resizeWidthPage;
                    position--;
                }
            }
            Glide(newLocation);
            panelLocation = newLocation;
        }
        else
        {
            Glide(panelLocation);
        }
        UpdateArrows();
    }

    private void Glide(Vector3 to)
    {
        StopRoutine(glide);
        glide = StartRoutine(SmoothMove(GameObject.Position, to, easing));
    }

    private void UpdateArrows()
    {
        if (count < 2)
        {
            this.Required(goLeftArrow, nameof(goLeftArrow)).SetActive(false);
            this.Required(goRightArrow, nameof(goRightArrow)).SetActive(false);
            return;
        }
        this.Required(goLeftArrow, nameof(goLeftArrow)).SetActive(position != 0);
        this.Required(goRightArrow, nameof(goRightArrow)).SetActive(position != count - 1);
    }

    /// <summary>Glides the row from one screen place to another, smooth at both ends (3t² − 2t³), landing exactly on the end.</summary>
    public IEnumerator SmoothMove(Vector3 startpos, Vector3 endPos, float seconds)
    {
        float t = 0f;
        while (true)
        {
            t += seconds > 0 ? Time.DeltaTime / seconds : 1f;
            float c = Math.Clamp(t, 0f, 1f);
            float s = 3f * c * c - 2f * c * c * c;
            if (t >= 1f)
            {
                // start + (end − start) × 1 can miss the end by a rounding; the last step lands on it.
                SetScreenX(endPos.X);
                yield break;
            }
            SetScreenX(startpos.X + (endPos.X - startpos.X) * s);
            yield return null;
        }
    }

    // The row is laid out by its rectangle each frame, so it moves by its anchored position.
    private void SetScreenX(float x)
    {
        float current = GameObject.Position.X;
        if (GameObject.GetComponent<RectTransform>() is { } rect)
        {
            float parentScale = GameObject.Parent?.LossyScale.X ?? 1f;
            rect.AnchoredPosition += new Vector2((x - current) / Math.Max(1e-6f, parentScale), 0);
        }
        else
        {
            GameObject.Position = new Vector3(x, GameObject.Position.Y, GameObject.Position.Z);
        }
    }
}
