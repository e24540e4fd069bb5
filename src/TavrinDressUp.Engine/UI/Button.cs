using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.Engine.UI;

/// <summary>
/// A button: a press and release on it is a tap, raised to every handler of
/// <see cref="OnClick"/> in order. While pressed it shows its pressed picture (or darkens when it
/// has none); under the mouse it darkens a little, as desktop players expect; when not
/// interactable it shows its greyed picture (or is tinted grey when it has none) and takes no taps.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private static readonly Color hoverTint = new(235, 235, 235);
    private static readonly Color pressedTint = new(200, 200, 200);
    private static readonly Color disabledTint = new(200, 200, 200, 128);

    private bool interactable = true;
    private bool isPressed;
    private bool isHovered;
    private readonly HeldSprite normalSprite = new();
    private readonly HeldSprite pressedSprite = new();
    private readonly HeldSprite disabledSprite = new();

    public UiEvent OnClick { get; } = new();

    /// <summary>The graphic that shows the button's state; its own image when none is set.</summary>
    public Image? TargetGraphic { get; set; }

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value)
            {
                isPressed = false;
            }
            Refresh();
        }
    }

    public bool IsPressed => isPressed;

    public bool IsHovered => isHovered;

    /// <summary>Replaces the normal and pressed pictures (a tab strip swaps them when selected).</summary>
    public void SetSprites(Sprite? normal, Sprite? pressed)
    {
        normalSprite.Set(normal);
        pressedSprite.Set(pressed);
        Refresh();
    }

    // Every picture is held, not only the one the image shows: a press must find the other
    // one ready, however long the last press was ago.
    internal override void OnAttached()
    {
        base.OnAttached();
        normalSprite.Attach();
        pressedSprite.Attach();
        disabledSprite.Attach();
    }

    internal override void OnDetached()
    {
        base.OnDetached();
        normalSprite.Detach();
        pressedSprite.Detach();
        disabledSprite.Detach();
    }

    /// <summary>Replaces the normal, pressed and greyed pictures.</summary>
    public void SetSprites(Sprite? normal, Sprite? pressed, Sprite? disabled)
    {
        disabledSprite.Set(disabled);
        SetSprites(normal, pressed);
    }

    public Sprite? NormalSprite => normalSprite.Value;

    public Sprite? DisabledSprite => disabledSprite.Value;

    public Sprite? PressedSprite => pressedSprite.Value;

    protected override void Awake()
    {
        TargetGraphic ??= GameObject.GetComponent<Image>();
        if (normalSprite.Value == null && TargetGraphic?.Sprite is { } shown)
        {
            normalSprite.Set(shown);
        }
        Refresh();
    }

    protected override void OnDisable()
    {
        isPressed = false;
        isHovered = false;
        Refresh();
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (interactable)
        {
            isPressed = true;
            Refresh();
        }
    }

    public void OnPointerUp(PointerEventData data)
    {
        isPressed = false;
        Refresh();
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (interactable && IsActiveAndEnabled)
        {
            OnClick.Invoke();
        }
    }

    public void OnPointerEnter(PointerEventData data)
    {
        isHovered = true;
        Refresh();
    }

    public void OnPointerExit(PointerEventData data)
    {
        isHovered = false;
        Refresh();
    }

    /// <summary>Raises the tap as if the player had tapped it.</summary>
    public void Press()
    {
        if (interactable && IsActiveAndEnabled)
        {
            OnClick.Invoke();
        }
    }

    private void Refresh()
    {
        Image? image = TargetGraphic;
        if (image == null)
        {
            return;
        }
        bool showPressed = isPressed && interactable;
        bool showGreyed = !interactable && disabledSprite.Value != null;
        if (showGreyed)
        {
            image.Sprite = disabledSprite.Value;
        }
        else if (normalSprite.Value != null || pressedSprite.Value != null)
        {
            image.Sprite = showPressed && pressedSprite.Value != null ? pressedSprite.Value : normalSprite.Value;
        }
        // A greyed picture is drawn as it is; hovering a button that takes no taps changes nothing.
        Color tint = showGreyed ? Color.White
            : !interactable ? disabledTint
            : showPressed && pressedSprite.Value == null ? pressedTint
            : isHovered && !showPressed ? hoverTint
            : Color.White;
        image.Color = tint;
    }
}
