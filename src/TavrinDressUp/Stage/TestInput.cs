using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Engine.UI.Layout;

namespace TavrinDressUp.Stage;

/// <summary>
/// Typing an overlay text on the stage. A tap on the text (a touch that does not become a drag)
/// opens the keyboard: the box grows to its largest (moving in where it would leave the view),
/// shows its background and takes the keys; when editing ends the text is kept (a blank one
/// becomes "Enter text"), the box fits the text again where the text stood, and both are stored.
/// </summary>
public sealed class TestInput : Behaviour
{
    /// <summary>The field the player types in.</summary>
    public TextInputField? text;

    public Image? imageInputField;

    /// <summary>The overlay text this controller edits.</summary>
    public CanvasCatPartsView? textPart;

    public VerticalLayoutGroup? vlg;

    /// <summary>Editing may start (the current touch has not become a drag).</summary>
    public bool isInput;

    protected override void Start() => vlg = GameObject.GetComponent<VerticalLayoutGroup>();

    public void InputOnOff(bool isInput) => this.isInput = isInput;

    /// <summary>A tap on the text: editing begins (or goes on) with the caret where the tap landed.</summary>
    public void OpenKeyBoardAtPointer()
    {
        OpenKeyBoard();
        if (text is { IsFocused: true } && IsAttached)
        {
            text.PlaceCaretAt(Runtime.Input.PointerPosition);
        }
    }

    public void OpenKeyBoard()
    {
        if (!isInput || text == null)
        {
            return;
        }
        SetExpand(true);
        if (imageInputField != null)
        {
            imageInputField.Enabled = true;
        }
        text.Interactable = true;
        // The placeholder gives way to what the player types (a phone's field selects it, so
        // that the first key replaces it); left blank, it comes back when editing ends.
        if (textPart != null ? textPart.IsPlaceholder(text.Text) : text.Text == CatInfo.OVER_TEXT_DEFAULT)
        {
            text.Text = string.Empty;
        }
        textPart?.BeginEditingInPlace();
        text.ActivateInputField();
    }

    public void InputEnd()
    {
        if (text == null)
        {
            return;
        }
        if (string.IsNullOrWhiteSpace(text.Text))
        {
            text.Text = textPart?.Placeholder ?? CatInfo.OVER_TEXT_DEFAULT;
        }
        SetExpand(false);
        if (imageInputField != null)
        {
            imageInputField.Enabled = false;
        }
        text.Interactable = false;
        textPart?.ResizeParent(text.PreferredWidth, text.PreferredHeight);
        // Stored once the box has its size and its place back, which the box's move in view decides.
        textPart?.ReturnFromEditing();
        textPart?.UpdateData();
    }

    private void SetExpand(bool isExpand)
    {
        vlg ??= GameObject.GetComponent<VerticalLayoutGroup>();
        if (vlg != null)
        {
            vlg.ChildForceExpandWidth = isExpand;
            vlg.ChildForceExpandHeight = isExpand;
        }
    }
}
