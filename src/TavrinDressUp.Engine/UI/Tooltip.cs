using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.UI.Layout;

namespace TavrinDressUp.Engine.UI;

/// <summary>
/// A note that a control shows when the pointer rests on it a moment: beside it, on the side
/// with the more room, over everything else of its canvas. A press, or the pointer leaving,
/// puts it away. The text is asked for each time it shows, so it is in the language of the moment.
/// </summary>
public sealed class Tooltip : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler
{
    /// <summary>Seconds the pointer rests before the note shows.</summary>
    public const float REST_SECONDS = 0.6f;

    /// <summary>Canvas units between the control and its note.</summary>
    public const float GAP = 14f;

    private float rested;
    private bool isHovered;
    private GameObject? note;
    private UIText? label;

    public Func<string> Text { get; set; } = () => string.Empty;

    /// <summary>The note's picture, stretched by its middle round the text.</summary>
    public Sprite? Background { get; set; }

    public Color TextColor { get; set; } = Color.Black;

    public float FontSize { get; set; } = 36f;

    /// <summary>Canvas units between the text and the note's edge: across, then up and down.</summary>
    public Vector2 Padding { get; set; } = new(30, 20);

    /// <summary>Whether the note shows now.</summary>
    public bool IsShown => note is { ActiveSelf: true };

    /// <summary>The note's text while it shows.</summary>
    public string? ShownText => IsShown ? label?.Text : null;

    public void OnPointerEnter(PointerEventData data)
    {
        isHovered = true;
        rested = 0;
    }

    public void OnPointerExit(PointerEventData data)
    {
        isHovered = false;
        Hide();
    }

    public void OnPointerDown(PointerEventData data)
    {
        // A press is an answer: the pointer no longer asks what the control is.
        isHovered = false;
        Hide();
    }

    protected override void OnDisable()
    {
        isHovered = false;
        Hide();
    }

    protected override void OnDestroy() => note?.Destroy();

    protected override void Update()
    {
        if (!isHovered || IsShown)
        {
            return;
        }
        rested += Runtime.Clock.DeltaTime;
        if (rested >= REST_SECONDS)
        {
            Show();
        }
    }

    private void Hide()
    {
        if (note is { ActiveSelf: true })
        {
            note.SetActive(false);
        }
    }

    private void Show()
    {
        string text = Text();
        Canvas? canvas = GameObject.GetComponentInParent<Canvas>();
        RectTransform? own = GameObject.GetComponent<RectTransform>();
        if (text.Length == 0 || canvas == null || own == null)
        {
            return;
        }
        RectTransform root = canvas.RectTransform;
        if (note == null)
        {
            note = new GameObject(Runtime, "Tooltip", canvas.GameObject);
            note.AddComponent<RectTransform>().Anchor(new Vector2(0.5f), new Vector2(0.5f));
            note.AddComponent(new LayoutElement { IgnoreLayout = true });
            Image back = note.AddComponent<Image>();
            back.Sprite = Background;
            back.Type = ImageType.Sliced;
            back.RaycastTarget = false;
            var labelObject = new GameObject(Runtime, "Text", note);
            labelObject.AddComponent<RectTransform>().Stretch();
            label = labelObject.AddComponent<UIText>();
            label.Alignment = TextAnchor.MiddleCenter;
            label.IsBold = true;
            label.RaycastTarget = false;
        }
        label!.Text = text;
        label.FontSize = FontSize;
        label.Color = TextColor;
        RectTransform rect = note.GetComponent<RectTransform>()!;
        // The width first: the height is that of the text wrapped at it (one line, as it is measured).
        float width = label.PreferredWidth + 2 * Padding.X;
        rect.SizeDelta = new Vector2(width, 0);
        label.RectTransform.Apply();
        var size = new Vector2(width, label.PreferredHeight + 2 * Padding.Y);
        rect.SizeDelta = size;

        // The control's sides in the canvas's units, measured from its middle.
        Span<Vector3> corners = stackalloc Vector3[4];
        own.GetWorldCorners(corners);
        Vector3 low = canvas.GameObject.InverseTransformPoint(corners[0]);
        Vector3 high = canvas.GameObject.InverseTransformPoint(corners[2]);
        RectF area = root.Rect;
        Vector2 middle = area.Min + area.Size / 2;
        float centreY = (low.Y + high.Y) / 2 - middle.Y;
        bool isLeftward = (low.X + high.X) / 2 > middle.X;
        float x = isLeftward ? low.X - GAP - size.X / 2 : high.X + GAP + size.X / 2;
        x -= middle.X;
        // Kept inside the canvas, however near its edge the control stands.
        float halfWidth = area.Width / 2;
        float halfHeight = area.Height / 2;
        x = Math.Clamp(x, -halfWidth + size.X / 2, Math.Max(-halfWidth + size.X / 2, halfWidth - size.X / 2));
        centreY = Math.Clamp(centreY, -halfHeight + size.Y / 2, Math.Max(-halfHeight + size.Y / 2, halfHeight - size.Y / 2));
        rect.AnchoredPosition = new Vector2(x, centreY);
        note.SetAsLastSibling();
        note.SetActive(true);
    }
}
