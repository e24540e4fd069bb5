using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.Rendering;

namespace TavrinDressUp.Engine.UI;

/// <summary>
/// A one-field text editor: a click starts editing (when interactable), the keyboard types at a
/// blinking caret, and Enter or a press anywhere else ends it; Escape ends it leaving the text as
/// it was before. On the desktop the
/// physical keyboard stands in for the phone's on-screen one; Ctrl+V pastes, which is how
/// players get Hangul or Japanese in when their keyboard cannot type it.
/// <para>
/// Keys are taken as the input events are handed out, in order with the presses, so a key
/// typed just before the click that starts editing is not the field's, and the back key of an
/// Escape is taken before any game screen can see it. Only the focused field takes keys; it
/// holds the interface's selection while editing, so a press elsewhere (or another field
/// starting) ends it. Every editing session ends exactly once, with <see cref="OnEndEdit"/>.
/// </para>
/// </summary>
public sealed class TextInputField : Behaviour, IPointerDownHandler, IPointerClickHandler, IDeselectHandler, ILayoutElement
{
    private readonly TextEditBuffer buffer = new();
    private readonly TextCaret caret = new();
    private bool interactable = true;
    private bool isFocused;
    private bool isSubscribed;
    private char pendingHighSurrogate;
    private double blinkStart;
    private long escapeFrame = -1;
    private string textAtBegin = string.Empty;

    /// <summary>The text element the field's text is shown in; the field owns its text and rewrites it every frame.</summary>
    public UIText? TextComponent { get; set; }

    /// <summary>Shown instead of the text while the field is empty and not being edited.</summary>
    public UIText? Placeholder { get; set; }

    /// <summary>Raised after every change of the text, typed or set.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised once when an editing session ends, with the final text.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    public UiEvent OnBeginEdit { get; } = new();

    /// <summary>The text; setting it (cut to the limit) does not end or start editing.</summary>
    public string Text
    {
        get => buffer.Text;
        set
        {
            if (buffer.Replace(value ?? string.Empty))
            {
                Changed();
            }
        }
    }

    /// <summary>Whether a click starts editing; making it not interactable ends editing.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value)
            {
                DeactivateInputField();
            }
        }
    }

    public bool IsFocused => isFocused;

    /// <summary>What may be typed or pasted; a text set by code is taken as it is.</summary>
    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>Most UTF-16 units the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => buffer.Limit;
        set
        {
            string before = buffer.Text;
            buffer.Limit = value;
            if (buffer.Text != before)
            {
                Changed();
            }
        }
    }

    /// <summary>The selected text's start and end (equal when nothing is selected).</summary>
    public int SelectionStart => buffer.SelectionStart;

    public int SelectionEnd => buffer.SelectionEnd;

    /// <summary>Where typing goes: the number of UTF-16 units before the caret.</summary>
    public int CaretPosition
    {
        get => buffer.Caret;
        set
        {
            buffer.Caret = value;
            RestartBlink();
        }
    }

    /// <summary>The text's own preferred size plus the room the field leaves around it, so a box sized to it shows all of it.</summary>
    public float PreferredWidth => TextComponent == null ? 0 : TextComponent.PreferredWidth + Inset().X;

    public float PreferredHeight => TextComponent == null ? 0 : TextComponent.PreferredHeight + Inset().Y;

    /// <summary>Answers before the background image on the same object.</summary>
    public int LayoutPriority => 1;

    /// <summary>Starts editing, the caret at the end; only an interactable, shown field can be edited.</summary>
    public void ActivateInputField()
    {
        if (isFocused || !interactable || !IsActiveAndEnabled)
        {
            return;
        }
        // Selecting ends the session of the field that was being edited before this one.
        Runtime.Ui.Select(GameObject);
        isFocused = true;
        textAtBegin = buffer.Text;
        pendingHighSurrogate = '\0';
        buffer.MoveEnd();
        RestartBlink();
        Refresh();
        OnBeginEdit.Invoke();
    }

    /// <summary>Ends editing and raises <see cref="OnEndEdit"/>; nothing when not editing.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused)
        {
            return;
        }
        isFocused = false;
        if (IsAttached && Runtime.Ui.Selected == GameObject)
        {
            Runtime.Ui.Select(null);
        }
        Refresh();
        OnEndEdit.Invoke(buffer.Text);
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (isFocused)
        {
            PlaceCaretAt(data.Position);
        }
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (isFocused || !interactable)
        {
            return;
        }
        ActivateInputField();
        if (isFocused)
        {
            PlaceCaretAt(data.Position);
        }
    }

    public void OnDeselect() => DeactivateInputField();

    protected override void OnEnable()
    {
        if (!isSubscribed)
        {
            Runtime.Input.EventRaised += OnInputEvent;
            isSubscribed = true;
        }
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        if (isSubscribed)
        {
            Runtime.Input.EventRaised -= OnInputEvent;
            isSubscribed = false;
        }
    }

    protected override void OnDestroy() => caret.Destroy();

    protected override void LateUpdate() => Refresh();

    private void OnInputEvent(InputEvent e)
    {
        if (e.Kind == InputEventKind.Back && (isFocused || escapeFrame == Runtime.Clock.FrameCount))
        {
            // The back key of the Escape that ends editing (or the mouse's back button) closes
            // the keyboard, not the screen behind it.
            Runtime.Input.ConsumeBack();
            CancelEditing();
            return;
        }
        if (!isFocused)
        {
            return;
        }
        switch (e.Kind)
        {
            case InputEventKind.Text:
                TypeCharacter(e.Character);
                break;
            case InputEventKind.KeyDown:
                PressKey(e.Key);
                break;
        }
    }

    private void TypeCharacter(char c)
    {
        if (char.IsHighSurrogate(c))
        {
            pendingHighSurrogate = c;
            return;
        }
        string typed = char.IsLowSurrogate(c) && pendingHighSurrogate != '\0' ? new string(new[] { pendingHighSurrogate, c }) : c.ToString();
        pendingHighSurrogate = '\0';
        Edit(buffer.Insert(Allowed(typed)));
    }

    private void PressKey(Keys key)
    {
        bool isShift = Runtime.Input.IsShiftHeld;
        switch (key)
        {
            case Keys.Back:
                Edit(buffer.Backspace());
                break;
            case Keys.Delete:
                Edit(buffer.Delete());
                break;
            case Keys.Left:
                buffer.MoveLeft(isShift);
                RestartBlink();
                break;
            case Keys.Right:
                buffer.MoveRight(isShift);
                RestartBlink();
                break;
            case Keys.Home:
                buffer.MoveHome(isShift);
                RestartBlink();
                break;
            case Keys.End:
                buffer.MoveEnd(isShift);
                RestartBlink();
                break;
            case Keys.A when Runtime.Input.IsControlHeld:
                buffer.SelectAll();
                RestartBlink();
                break;
            case Keys.C when Runtime.Input.IsControlHeld:
                CopySelection();
                break;
            case Keys.X when Runtime.Input.IsControlHeld:
                if (CopySelection())
                {
                    Edit(buffer.Delete());
                }
                break;
            case Keys.Enter:
                // The desktop window reports the keypad's Enter as Enter too.
                DeactivateInputField();
                break;
            case Keys.Escape:
                escapeFrame = Runtime.Clock.FrameCount;
                CancelEditing();
                break;
            case Keys.V when Runtime.Input.IsControlHeld:
                Paste();
                break;
        }
    }

    /// <summary>Escape (or the back button) leaves the words as they were before this edit, then ends it.</summary>
    private void CancelEditing()
    {
        if (!isFocused)
        {
            return;
        }
        if (buffer.Replace(textAtBegin))
        {
            Changed();
        }
        DeactivateInputField();
    }

    /// <summary>Puts the selected text on the clipboard; false when nothing is selected.</summary>
    private bool CopySelection()
    {
        if (!buffer.HasSelection)
        {
            return false;
        }
        Clipboard.SetText(buffer.Text[buffer.SelectionStart..buffer.SelectionEnd]);
        return true;
    }

    /// <summary>Pastes the clipboard at the caret; the field is one paragraph, so line breaks become spaces.</summary>
    private void Paste()
    {
        string pasted = Clipboard.GetText().Replace("\r\n", " ").Replace('\r', ' ').Replace('\n', ' ');
        Edit(buffer.Insert(Allowed(pasted)));
    }

    // A number field takes digits, and a minus sign only at the very front.
    private string Allowed(string typed)
    {
        if (ContentType == InputContentType.Standard)
        {
            return typed;
        }
        var kept = new System.Text.StringBuilder(typed.Length);
        foreach (char c in typed)
        {
            // With a selection, what is typed replaces it: the front is where the selection begins.
            bool isFront = buffer.SelectionStart == 0 && kept.Length == 0 && (!buffer.Text.StartsWith('-') || buffer.HasSelection);
            if (char.IsAsciiDigit(c) || (c == '-' && isFront))
            {
                kept.Append(c);
            }
        }
        return kept.ToString();
    }

    private void Edit(bool isChanged)
    {
        RestartBlink();
        if (isChanged)
        {
            Changed();
        }
    }

    private void Changed()
    {
        Refresh();
        OnValueChanged.Invoke(buffer.Text);
    }

    private void RestartBlink()
    {
        // The caret shows at once after a key, so the player sees where it went.
        if (IsAttached)
        {
            blinkStart = Runtime.Clock.Time;
        }
    }

    /// <summary>Brings the text, the placeholder and the caret in line with the field.</summary>
    private void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.Text = buffer.Text;
        }
        if (Placeholder != null)
        {
            Placeholder.Enabled = !isFocused && buffer.Text.Length == 0;
        }
        if (!isFocused || TextComponent == null || !IsAttached)
        {
            caret.Hide();
            return;
        }
        double elapsed = Runtime.Clock.Time - blinkStart;
        bool isBlinkOn = elapsed % (2 * TextCaret.BLINK_HALF_PERIOD) < TextCaret.BLINK_HALF_PERIOD;
        // The caret blinks by the clock, with nothing else moving: the frames keep coming while
        // the field is edited, so each blink is drawn on time.
        Runtime.KeepAwake();
        caret.Show(TextComponent, buffer.Caret, isBlinkOn);
        caret.ShowSelection(TextComponent, buffer.SelectionStart, buffer.SelectionEnd);
    }

    /// <summary>Puts the caret at the character boundary nearest a screen point on the text (a tap that began editing in a field that takes no presses itself).</summary>
    public void PlaceCaretAt(Vector2 screen)
    {
        if (TextComponent == null || !TryToTextLocal(screen, out Vector2 local))
        {
            return;
        }
        string text = buffer.Text;
        int best = text.Length;
        float bestRowDistance = float.MaxValue;
        float bestColumnDistance = float.MaxValue;
        for (int i = 0; i <= text.Length; i++)
        {
            if (!TextEditBuffer.IsBoundary(text, i))
            {
                continue;
            }
            Vector2 at = TextComponent.LocalPositionOfIndex(i, out float lineHeight);
            // The line the point is on wins; along it, the nearest edge.
            float row = local.Y > at.Y ? local.Y - at.Y : local.Y < at.Y - lineHeight ? at.Y - lineHeight - local.Y : 0;
            float column = Math.Abs(local.X - at.X);
            if (row < bestRowDistance || (row == bestRowDistance && column < bestColumnDistance))
            {
                best = i;
                bestRowDistance = row;
                bestColumnDistance = column;
            }
        }
        CaretPosition = best;
    }

    private bool TryToTextLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        GameObject textObject = TextComponent!.GameObject;
        Vector2 world = screen;
        Canvas? canvas = textObject.GetComponentInParent<Canvas>();
        if (canvas is { RenderMode: CanvasRenderMode.WorldSpace })
        {
            // A canvas on the stage is touched through its camera, as the interface finds presses.
            Camera? camera = canvas.WorldCamera ?? Runtime.MainCamera;
            if (camera == null)
            {
                return false;
            }
            Vector3 w = camera.ScreenToWorld(screen);
            world = new Vector2(w.X, w.Y);
        }
        Vector3 p = textObject.InverseTransformPoint(new Vector3(world, textObject.Position.Z));
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>How much bigger the field is than its text (the text's insets); none when they share an object.</summary>
    private Vector2 Inset()
    {
        if (TextComponent == null || TextComponent.GameObject == GameObject)
        {
            return Vector2.Zero;
        }
        RectTransform? own = GameObject.GetComponent<RectTransform>();
        if (own == null)
        {
            return Vector2.Zero;
        }
        Vector2 inset = own.Size - TextComponent.RectTransform.Size;
        return new Vector2(Math.Max(0, inset.X), Math.Max(0, inset.Y));
    }
}

/// <summary>What a text field lets the player type.</summary>
public enum InputContentType
{
    Standard,

    /// <summary>A whole number: digits with an optional leading minus.</summary>
    IntegerNumber,
}
