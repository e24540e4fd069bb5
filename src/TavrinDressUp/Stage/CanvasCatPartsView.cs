using FontStashSharp;
using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Text;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Engine.UI.Layout;

namespace TavrinDressUp.Stage;

/// <summary>
/// An overlay text on the stage: a free text the player typed, in a box that fits the text.
/// On its first frame it takes its place and depth and its colour, weight and size; once the
/// text has been measured the box fits it, and keeps fitting it while it is edited in place.
/// A blank text shows "Enter text" in the player's language.
/// </summary>
public sealed class CanvasCatPartsView : Behaviour
{
    /// <summary>The background of the text while it is edited, when the text itself is white.</summary>
    public static readonly Color whiteTextBackground = new(176, 170, 173, 255);

    /// <summary>Limits of the box, canvas units.</summary>
    public int minWidth;
    public int minHeight;
    public int maxWidth;
    public int maxHeight;

    public TextInputField? inputField;
    public UIText? textInputField;
    public Image? imageInputField;
    public RectTransform? rt;
    public TouchArea2D? bc2D;
    public VerticalLayoutGroup? vlg;
    public CatParts? catParts;

    /// <summary>The box has been fitted to its text once.</summary>
    public bool isInitSetting;

    /// <summary>How much smaller the text's own area is than the box (the field's padding on both sides), canvas units.</summary>
    public Vector2 textInset;

    /// <summary>The smallest size a long text is drawn at to stay inside its box.</summary>
    public const float MIN_FONT_SIZE = 12f;

    /// <summary>The outfit store the edited text is written to; the game's when not set.</summary>
    public DBManager? dbManager;

    /// <summary>The key of "Enter text" in the player's language, shown where a text is blank.</summary>
    public const string PLACEHOLDER_KEY = "Texts.EnterText";

    /// <summary>Set for a text the player has just added: it takes the keyboard as soon as it is measured.</summary>
    public bool isEditOnArrival;

    private LocalizationTable? texts;

    private CatParts Parts => catParts ??= GameObject.GetComponent<CatParts>()
        ?? throw new InvalidOperationException($"{GameObject.Name} has an overlay text view but no part record.");

    protected override void Start()
    {
        GameObject.Tag = CatPartsView.CAT_PARTS_TAG;
        catParts = GameObject.GetComponent<CatParts>();
        CatParts parts = Parts;
        rt = GameObject.GetComponent<RectTransform>();
        rt?.SetSize(maxWidth, maxHeight);
        vlg = GameObject.GetComponent<VerticalLayoutGroup>();

        // The record holds a world x and an offset from the holder's height; from here on it
        // holds the place inside the holder, in canvas units, as a drag leaves it.
        var world = new Vector3(parts.positionX, GameObject.Position.Y + parts.positionY, PartDepth.OfOverlayText(parts.catPartsGroup));
        StagePlacement.SetWorldPosition(GameObject, world);
        Vector3 local = GameObject.LocalPosition;
        parts.positionX = local.X;
        parts.positionY = local.Y;

        bc2D = GameObject.GetComponent<TouchArea2D>();
        if (bc2D != null)
        {
            bc2D.Size = new Vector2(maxWidth, maxHeight);
        }
        if (inputField != null)
        {
            inputField.Text = IsPlaceholder(parts.overText) ? Placeholder : parts.overText!;
        }
        texts = Runtime.Services.Get<LocalizationTable>();
        if (texts != null)
        {
            texts.LanguageChanged += ShowPlaceholderAgain;
        }
        if (textInputField != null)
        {
            textInputField.Color = CatInfo.arrayTextColor[Math.Clamp(parts.overTextColor, 0, CatInfo.arrayTextColor.Length - 1)];
            textInputField.IsBold = parts.overTextStyle == 1;
            textInputField.FontSize = FontSizeOf(parts.overTextSize);
            // A thin edge of the contrary lightness, so a dark text still reads where it crosses
            // the cat's dark outline and a light one over white fur.
            textInputField.EdgeColor = EdgeColorFor(textInputField.Color);
            textInputField.EdgeWidth = TEXT_EDGE_WIDTH;
        }
        if (imageInputField != null)
        {
            imageInputField.Color = parts.overTextColor == 1 ? whiteTextBackground : Color.White;
        }
        FitText();
        inputField?.OnValueChanged.AddListener(_ =>
        {
            FitText();
            FitWhileEditing();
        });
    }

    protected override void OnDestroy()
    {
        if (texts != null)
        {
            texts.LanguageChanged -= ShowPlaceholderAgain;
        }
    }

    /// <summary>"Enter text" in the player's language (in English when there is no table).</summary>
    public string Placeholder =>
        IsAttached && Runtime.Services.Get<LocalizationTable>() is { } table && table.HasKey(PLACEHOLDER_KEY) ? table.Get(PLACEHOLDER_KEY) : CatInfo.OVER_TEXT_DEFAULT;

    /// <summary>
    /// Whether a text stands for no text: blank, or the placeholder as the store keeps it (in
    /// English, as earlier games wrote it) or as it shows in the player's language.
    /// </summary>
    public bool IsPlaceholder(string? text) =>
        string.IsNullOrWhiteSpace(text) || text == CatInfo.OVER_TEXT_DEFAULT || text == Placeholder;

    // A text showing the placeholder shows it in the new language.
    private void ShowPlaceholderAgain()
    {
        if (inputField == null || inputField.IsFocused || !IsPlaceholder(catParts?.overText))
        {
            return;
        }
        inputField.Text = Placeholder;
        if (vlg != null && isInitSetting)
        {
            vlg.ApplyLayout();
            ResizeParent(vlg.PreferredWidth, vlg.PreferredHeight);
        }
    }

    /// <summary>
    /// Keeps the text inside the largest box: a text too long for its chosen size is drawn a
    /// little smaller, as large as still fits. The stored size stays the player's choice.
    /// </summary>
    private void FitText()
    {
        if (textInputField == null || catParts == null)
        {
            return;
        }
        float chosen = FontSizeOf(catParts.overTextSize);
        var area = new Vector2(maxWidth - textInset.X, maxHeight - textInset.Y);
        textInputField.FontSize = chosen;
        textInputField.FontSize = textInputField.FittingFontSize(chosen, Math.Min(chosen, MIN_FONT_SIZE), area);
    }

    /// <summary>
    /// The box a text will take once measured, canvas units, told before it is made: the stage
    /// places a new text by it. The least box when there are no fonts to measure with.
    /// </summary>
    public static Vector2 FirstBoxSize(Runtime runtime, string? text, int overTextSize, bool isBold, Vector2 min, Vector2 max, Vector2 inset)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        LocalizationTable? table = runtime.Services.Get<LocalizationTable>();
        string shown = string.IsNullOrWhiteSpace(text) || text == CatInfo.OVER_TEXT_DEFAULT
            ? table != null && table.HasKey(PLACEHOLDER_KEY) ? table.Get(PLACEHOLDER_KEY) : CatInfo.OVER_TEXT_DEFAULT
            : text;
        if (runtime.Services.Get<FontLibrary>() is not { } fonts)
        {
            return min;
        }
        SpriteFontBase font = fonts.GetFont(FontSizeOf(overTextSize), isBold);
        float width = TextLayout.Measure(font, shown) + inset.X;
        float height = font.LineHeight * TextLayout.Wrap(font, shown, Math.Max(1, max.X - inset.X)).Count + inset.Y;
        return new Vector2(Math.Clamp(width, min.X, Math.Max(min.X, max.X)), Math.Clamp(height, min.Y, Math.Max(min.Y, max.Y)));
    }

    /// <summary>How far an overlay text's edge reaches, canvas units (design pixels).</summary>
    public const float TEXT_EDGE_WIDTH = 3f;

    /// <summary>The art's cream for the edge of a dark text, and its ink for the edge of a light one.</summary>
    public static readonly Color lightEdge = new(0xFF, 0xF8, 0xEE);
    public static readonly Color darkEdge = new(0x4B, 0x19, 0x1E);

    public static Color EdgeColorFor(Color text)
    {
        float luminance = (0.2126f * text.R + 0.7152f * text.G + 0.0722f * text.B) / 255f;
        return luminance > 0.6f ? darkEdge : lightEdge;
    }

    public static float FontSizeOf(int overTextSize) => overTextSize switch
    {
        1 => 60f,
        2 => 90f,
        _ => 36f,
    };

    protected override void Update()
    {
        if (isInitSetting || vlg == null)
        {
            return;
        }
        // Measured in the box as it is now, with the text's own size and weight.
        vlg.ApplyLayout();
        if (vlg.PreferredWidth <= 0)
        {
            return;
        }
        isInitSetting = true;
        // A long text wraps inside the largest box rather than running across the stage.
        ResizeParent(vlg.PreferredWidth, vlg.PreferredHeight);
        if (isEditOnArrival)
        {
            isEditOnArrival = false;
            if (GameObject.GetComponent<TestInput>() is { } typing)
            {
                typing.InputOnOff(true);
                typing.OpenKeyBoard();
            }
        }
    }

    /// <summary>Where a box may stand on the stage, world units (the stage tells; the whole view when it does not).</summary>
    public Func<RectF?>? keepInside;

    // How far the box was moved to stay in view while it is edited, world units.
    private Vector2 editShift;

    private int siblingIndexAtRest = -1;

    /// <summary>The box at its largest; the touch area stays as it is.</summary>
    public void ResizeMaxParent() => rt?.SetSize(maxWidth, maxHeight);

    /// <summary>
    /// Editing begins where the text stands: the box keeps fitting the text as it is typed
    /// (so the editor never covers the cat's head), moves in where it would reach out of view,
    /// and is drawn over the other texts until editing ends.
    /// </summary>
    public void BeginEditingInPlace()
    {
        editShift = Vector2.Zero;
        isEditingInPlace = true;
        siblingIndexAtRest = GameObject.SiblingIndex;
        GameObject.SetAsLastSibling();
        FitWhileEditing();
    }

    private bool isEditingInPlace;

    // The box of a text being edited follows what is typed.
    private void FitWhileEditing()
    {
        if (!isEditingInPlace || vlg == null)
        {
            return;
        }
        vlg.ApplyLayout();
        ResizeParent(vlg.PreferredWidth, vlg.PreferredHeight);
        editShift += KeepInView();
    }

    /// <summary>
    /// After editing: the box goes back to where the text stood, then as little further as keeps
    /// the fitted box in view; the record takes that place, for the store.
    /// </summary>
    public void ReturnFromEditing()
    {
        isEditingInPlace = false;
        CatParts parts = Parts;
        StagePlacement.MoveByWorld(GameObject, -editShift.X, -editShift.Y);
        editShift = Vector2.Zero;
        if (siblingIndexAtRest >= 0)
        {
            GameObject.SiblingIndex = siblingIndexAtRest;
            siblingIndexAtRest = -1;
        }
        KeepInView();
        Vector3 local = GameObject.LocalPosition;
        parts.positionX = local.X;
        parts.positionY = local.Y;
    }

    // Moves the object so that its box lies in the area it may stand in; returns the move.
    private Vector2 KeepInView()
    {
        if (rt == null || (keepInside?.Invoke() ?? ViewArea()) is not { } area)
        {
            return Vector2.Zero;
        }
        Vector3[] c = rt.GetWorldCorners();
        float x0 = Math.Min(c[0].X, c[1].X), x1 = Math.Max(c[2].X, c[3].X);
        float y0 = Math.Min(c[0].Y, c[3].Y), y1 = Math.Max(c[1].Y, c[2].Y);
        Vector2 move = StagePlacement.IntoArea(new RectF(x0, y0, x1 - x0, y1 - y0), area);
        if (move != Vector2.Zero)
        {
            StagePlacement.MoveByWorld(GameObject, move.X, move.Y);
        }
        return move;
    }

    private RectF? ViewArea()
    {
        if (!IsAttached || Runtime.MainCamera is not { } camera)
        {
            return null;
        }
        CameraView view = camera.ScreenView;
        return new RectF(view.Centre.X - view.WorldWidth / 2, view.Centre.Y - view.WorldHeight / 2, view.WorldWidth, view.WorldHeight);
    }

    /// <summary>The box at the given size, kept within its limits, and the touch area with it.</summary>
    public void ResizeParent(float width, float height) =>
        SetBox(Math.Clamp(width, minWidth, Math.Max(minWidth, maxWidth)), Math.Clamp(height, minHeight, Math.Max(minHeight, maxHeight)));

    /// <summary>Where the stage keeps an edited text's words and place (its worn outfit); the outfit store's row when not set.</summary>
    public Action<CatParts>? storeText;

    /// <summary>Keeps the typed text in the record and writes text and place to the outfit store.</summary>
    public void UpdateData()
    {
        CatParts parts = Parts;
        // The placeholder is kept as the store has always had it, whatever language shows it.
        parts.overText = IsPlaceholder(inputField?.Text) ? CatInfo.OVER_TEXT_DEFAULT : inputField?.Text;
        if (storeText != null)
        {
            storeText(parts);
            return;
        }
        (dbManager ?? DBManager.Instance ?? throw new InvalidOperationException("There is no outfit store to write the text to.")).UpdateCatParts(parts);
    }

    private void SetBox(float width, float height)
    {
        rt?.SetSize(width, height);
        if (bc2D != null)
        {
            bc2D.Size = new Vector2(width, height);
        }
    }
}
