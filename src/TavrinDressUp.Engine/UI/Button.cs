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
    private Sprite? normalSprite;
    private Sprite? pressedSprite;
    private Sprite? disabledSprite;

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
        Hold(normal, pressed);
        normalSprite = normal;
        pressedSprite = pressed;
        Refresh();
    }

    // Both pictures are held, not only the one the image shows: a press must find the other
    // one ready, however long the last press was ago.
    private void Hold(Sprite? normal, Sprite? pressed)
    {
        if (!IsAttached || isReleased)
        {
            return;
        }
        normal?.Texture.Hold();
        pressed?.Texture.Hold();
        normalSprite?.Texture.Unhold();
        pressedSprite?.Texture.Unhold();
    }

    private bool isReleased;

    internal override void OnAttached()
    {
        base.OnAttached();
        normalSprite?.Texture.Hold();
        pressedSprite?.Texture.Hold();
        disabledSprite?.Texture.Hold();
    }

    internal override void OnDetached()
    {
        base.OnDetached();
        if (!isReleased)
        {
            isReleased = true;
            normalSprite?.Texture.Unhold();
            pressedSprite?.Texture.Unhold();
            disabledSprite?.Texture.Unhold();
        }
    }

    /// <summary>Replaces the normal, pressed and greyed pictures.</summary>
    public void SetSprites(Sprite? normal, Sprite? pressed, Sprite? disabled)
    {
        if (IsAttached && !isReleased)
        {
            disabled?.Texture.Hold();
            disabledSprite?.Texture.Unhold();
        }
        disabledSprite = disabled;
        SetSprites(normal, pressed);
    }

    public Sprite? NormalSprite => normalSprite;

    public Sprite? DisabledSprite => disabledSprite;

    public Sprite? PressedSprite => pressedSprite;

    protected override void Awake()
    {
        TargetGraphic ??= GameObject.GetComponent<Image>();
        if (normalSprite == null && TargetGraphic?.Sprite is { } shown)
        {
            Hold(shown, pressedSprite);
            normalSprite = shown;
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
        bool showGreyed = !interactable && disabledSprite != null;
        if (showGreyed)
        {
            image.Sprite = disabledSprite;
        }
        else if (normalSprite != null || pressedSprite != null)
        {
            image.Sprite = showPressed && pressedSprite != null ? pressedSprite : normalSprite;
        }
        // A greyed picture is drawn as it is; hovering a button that takes no taps changes nothing.
        Color tint = showGreyed ? Color.White
            : !interactable ? disabledTint
            : showPressed && pressedSprite == null ? pressedTint
            : isHovered && !showPressed ? hoverTint
            : Color.White;
        image.Color = tint;
    }
}
