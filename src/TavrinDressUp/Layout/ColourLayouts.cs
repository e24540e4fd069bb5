/*
 * Builds the object trees for recolouring worn clothes and wires them to their controllers,
 * keeping no state of its own. The main scene calls BuildBand directly once the item grid exists,
 * while the popup goes through Register as a template whose builder is BuildPicker. Cell and
 * Slider put together the repeated controls from stacked pictures, later children lying over
 * earlier ones. Only places, pictures and listeners are settled here: what a tap or a drag does is
 * left to ColourBand and ColourPickerViewController, which reach the parts through the fields
 * filled in during the build.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Engine.UI.Layout;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Shell;
using TavrinDressUp.Wearing;

namespace TavrinDressUp.Layout;

/// <summary>
/// The colours of clothes: the band over the item grid (the item's own colour, the swatches, the
/// free colour's wheel and the ears' button) and the free colour's popup. Design units.
/// </summary>
public static class ColourLayouts
{
    public const string BAND_BACK = "UI/colour_band_bg";
    public const string SWATCH_HALO = "UI/colour_swatch_halo";
    public const string SWATCH_UNDER = "UI/colour_swatch_under";
    public const string SWATCH_FILL = "UI/colour_swatch_fill";
    public const string SWATCH_OVER = "UI/colour_swatch_over";
    public const string SWATCH_OWN = "UI/colour_swatch_own";
    /// <summary>
    /// Both ticks are laid in each cell, the wheel's too, and handed over as separate fields, so
    /// the choice between them is not made here.
    /// </summary>
    public const string SWATCH_TICK_LIGHT = "UI/colour_swatch_tick_light";
    public const string SWATCH_TICK_DARK = "UI/colour_swatch_tick_dark";
    public const string WHEEL = "UI/colour_wheel";
    public const string EARS_TOGETHER = "UI/colour_ears_together";
    public const string EARS_APART = "UI/colour_ears_apart";
    public const string HUE_BAR = "UI/colour_hue_bar";
    public const string SHADE_FILL = "UI/colour_shade_fill";
    public const string SHADE_OVER = "UI/colour_shade_over";
    public const string KNOB = "UI/colour_knob";

    /// <summary>
    /// Leaves (100 - 72) / 2 = 14 units above and below a cell. The band's rectangle and its
    /// controller both get this value, so the two agree on the height.
    /// </summary>
    public const float BAND_HEIGHT = 100f;

    /// <summary>Own colour, eleven swatches, the wheel and the ears' button fit the design width in one row.</summary>
    public const float CELL_SIZE = 72f;
    /// <summary>
    /// Counted with the gaps, a full row of 14 cells takes 14 × 72 + 13 × 3 = 1047 units; one more
    /// swatch would add 75.
    /// </summary>
    public const float CELL_SPACING = 3f;

    /// <summary>
    /// Together with BAR_HEIGHT this sets the slider's end inset: 72 / 2 / 720 = 0.05 of the width,
    /// or 36 units at each end, so the gradient covers 36 to 684.
    /// </summary>
    public const float BAR_WIDTH = 720f;
    public const float BAR_HEIGHT = 72f;

    /// <summary>
    /// Hands over the builder without running it; this has to happen before the popup is asked for
    /// by its template path.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Templates.Register(ColourPickerViewController.TEMPLATE_PATH, BuildPicker);
    }

    /// <summary>The colour band along the top of the item grid, hidden until the listed kind has a worn item to recolour.</summary>
    public static ColourBand BuildBand(GameObject bottomPanel, ItemScrollContent items, GameObject itemView, GameObject mainCanvas)
    {
        ArgumentNullException.ThrowIfNull(bottomPanel);
        ArgumentNullException.ThrowIfNull(itemView);
        Runtime runtime = bottomPanel.Runtime;
        // Checked before the first object is made, so a grid without a rectangle leaves no
        // half-built band in the panel.
        RectTransform view = itemView.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException("The item grid has no rectangle.");
        var go = new GameObject("ColourBand", bottomPanel);
        RectTransform band = go.AddComponent<RectTransform>();
        // Stretched across the panel's width and hung from its top edge, so a SizeDelta of 0 in X
        // means the full width, while the height stays fixed.
        band.Anchor(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        band.SizeDelta = new Vector2(0, BAND_HEIGHT);
        // Copies the grid's offset as it stands now, so the grid must be placed before the band is
        // built.
        band.AnchoredPosition = new Vector2(0, view.AnchoredPosition.Y);

        Image back = UiStyle.SlicedImage(UiStyle.Fill(go, "Back").GameObject, BAND_BACK);
        if (back.Sprite == null)
        {
            back.Color = MainScreenLayouts.gridColor;
        }
        RectTransform rowRect = UiStyle.Fill(go, "Colours");
        HorizontalLayoutGroup row = rowRect.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = CELL_SPACING;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // With size control off, the group only places the cells, and each keeps the square size
        // it was given.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;

        var controller = go.AddComponent(new ColourBand
        {
            items = items,
            itemView = view,
            goMainCanvas = mainCanvas,
            height = BAND_HEIGHT,
            spriteEarsTogether = UiStyle.Sprite(runtime, EARS_TOGETHER),
            spriteEarsApart = UiStyle.Sprite(runtime, EARS_APART),
        });
        // Runs one past the swatch count because cell 0 is the item's own colour: eleven swatches
        // give cells 0 to 11. Cells are added in the same order, so the position in the
        // controller's list equals the number passed to Choose.
        for (int i = 0; i <= Colours.Swatches.Count; i++)
        {
            // A for loop has a single variable shared by its lambdas; without this copy each tap
            // would pass the value left after the last round.
            int index = i;
            ColourCell cell = Cell(rowRect.GameObject, "Colour" + i, isWheel: false);
            cell.GameObject.GetComponent<Button>()!.OnClick.AddListener(() => controller.Choose(index));
            controller.cells.Add(cell);
        }
        ColourCell wheel = Cell(rowRect.GameObject, "FreeColour", isWheel: true);
        wheel.GameObject.GetComponent<Button>()!.OnClick.AddListener(controller.OpenWheel);
        controller.wheel = wheel;

        var ears = new GameObject("Ears", rowRect.GameObject);
        ears.AddComponent<RectTransform>().SizeDelta = new Vector2(CELL_SIZE, CELL_SIZE);
        Image earsImage = ears.AddComponent<Image>();
        earsImage.PreserveAspect = true;
        earsImage.Sprite = controller.spriteEarsTogether;
        ears.AddComponent<Button>().OnClick.AddListener(controller.ToggleEars);
        ears.AddComponent<ButtonNormalEffect>();
        controller.earsImage = earsImage;
        // Hides the back and the row but leaves the band's own object active, so showing the band
        // means switching on these children.
        foreach (GameObject child in go.Children)
        {
            child.SetActive(false);
        }
        return controller;
    }

    // A drop of colour as layers: halo, shade, the tinted drop, outline and gloss, own mark, ticks.
    private static ColourCell Cell(GameObject row, string name, bool isWheel)
    {
        // The layers below are made from the bottom up, and their order is the drawing order. A
        // wheel cell gets neither fill nor ownMark, so code that goes through cells of both sorts
        // must allow for those being unset.
        var go = new GameObject(name, row);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(CELL_SIZE, CELL_SIZE);
        // Clear, but it takes the press for the whole cell.
        go.AddComponent<Image>().Color = Color.Transparent;
        Button button = go.AddComponent<Button>();
        go.AddComponent<ButtonNormalEffect>();
        ColourCell cell = go.AddComponent<ColourCell>();
        cell.halo = Layer(go, "Halo", SWATCH_HALO);
        // The outline takes the button's hover and press tints; the drop keeps its colour.
        if (isWheel)
        {
            button.TargetGraphic = Layer(go, "Wheel", WHEEL);
        }
        else
        {
            Layer(go, "Under", SWATCH_UNDER);
            cell.fill = Layer(go, "Fill", SWATCH_FILL);
            button.TargetGraphic = Layer(go, "Over", SWATCH_OVER);
            cell.ownMark = Layer(go, "Own", SWATCH_OWN);
        }
        cell.tickLight = Layer(go, "TickLight", SWATCH_TICK_LIGHT);
        cell.tickDark = Layer(go, "TickDark", SWATCH_TICK_DARK);
        return cell;
    }

    private static Image Layer(GameObject parent, string name, string picture)
    {
        Image image = UiStyle.Fill(parent, name).GameObject.AddComponent<Image>();
        image.Sprite = UiStyle.Sprite(parent.Runtime, picture);
        image.PreserveAspect = true;
        // Lets the press through to what lies beneath, in a colour cell the clear image that
        // belongs to the button.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// The controller is added before the panel because the panel is given its Dismiss. Ok calls
    /// the same method, so the two ways out do not differ: neither one is a cancel.
    /// </summary>
    public static GameObject BuildPicker()
    {
        GameObject root = PopupLayouts.Root("ColourPickerView", isClosableByBack: true);
        ColourPickerViewController controller = root.AddComponent<ColourPickerViewController>();
        GameObject panel = SettingLayouts.Panel(root, new Vector2(920, 1000), "Texts.ColourTitle", controller.Dismiss);

        RectTransform drop = UiStyle.Rect(panel, "Preview", new Vector2(0.5f, 1), new Vector2(-230, -290), new Vector2(190, 190));
        Layer(drop.GameObject, "Under", SWATCH_UNDER);
        controller.preview = Layer(drop.GameObject, "Fill", SWATCH_FILL);
        Layer(drop.GameObject, "Over", SWATCH_OVER);

        RectTransform fieldRect = UiStyle.Rect(panel, "Hex", new Vector2(0.5f, 1), new Vector2(130, -290), new Vector2(400, 110));
        Image well = UiStyle.SlicedImage(fieldRect.GameObject, MainScreenLayouts.ITEM_CELL_FRAME);
        if (well.Sprite == null)
        {
            well.Color = Color.White;
        }
        TextInputField field = fieldRect.GameObject.AddComponent<TextInputField>();
        // Room for a hash sign and six digits, as in #D03A5A.
        field.CharacterLimit = 7;
        field.TextComponent = UiStyle.Text(fieldRect.GameObject, "Text", 60, true, TextAnchor.MiddleCenter, UiStyle.ink);
        controller.hexField = field;

        RectTransform refusal = UiStyle.Rect(panel, "HexRefusal", new Vector2(0.5f, 1), new Vector2(130, -385), new Vector2(560, 70));
        SettingLayouts.LocalizedLabel(refusal, "Texts.ColourHexRefused", UiStyle.SMALLEST_TEXT_SIZE + 4, TextAnchor.MiddleCenter).Color = new Color(0xD0, 0x3A, 0x5A);
        // Starts hidden; the controller holds the whole object, so it can switch the message on
        // and off without touching its text.
        refusal.GameObject.SetActive(false);
        controller.hexRefusal = refusal.GameObject;

        // Each slider takes its caption's top edge: hue has its caption at -400 and its bar at
        // -510, shade at -590 and -700. The hue bar's image is dropped since its picture already
        // holds the colours, while the shade's is kept as shadeTint for recolouring.
        controller.hueSlider = Slider(panel, "Hue", "Texts.ColourHue", -400, out _);
        controller.shadeSlider = Slider(panel, "Shade", "Texts.ColourShade", -590, out Image tint);
        controller.shadeTint = tint;

        RectTransform okRow = UiStyle.Rect(panel, "OkRow", new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(340, 140));
        (Button ok, UIText okLabel) = UiStyle.LabelledButton(okRow.GameObject, "OkButton", new Vector2(340, 140), UiStyle.BUTTON_OK_NORMAL, UiStyle.BUTTON_OK_PRESSED);
        // The row object gives the place and the button fills it, so moving or resizing Ok is done
        // on okRow.
        ok.GameObject.GetComponent<RectTransform>()!.Stretch();
        okLabel.GameObject.AddComponent(new LocalizedText { Key = "Texts.Ok" });
        ok.OnClick.AddListener(controller.Dismiss);
        ok.GameObject.AddComponent<ButtonNormalEffect>();
        return root;
    }

    // A caption and a pill with its knob; the shade's pill is tinted under a veil.
    private static ColourSlider Slider(GameObject panel, string name, string captionKey, float top, out Image tint)
    {
        RectTransform caption = UiStyle.Rect(panel, name + "Caption", new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(BAR_WIDTH, 70));
        caption.Pivot = new Vector2(0.5f, 1);
        SettingLayouts.LocalizedLabel(caption, captionKey, 44f, TextAnchor.MiddleLeft).IsBold = true;

        RectTransform bar = UiStyle.Rect(panel, name + "Bar", new Vector2(0.5f, 1), new Vector2(0, top - 110), new Vector2(BAR_WIDTH, BAR_HEIGHT));
        // The name picks the look as well as naming the objects: anything but "Hue" gets the
        // tintable fill and the veil over it.
        if (name == "Hue")
        {
            tint = bar.GameObject.AddComponent<Image>();
            tint.Sprite = UiStyle.Sprite(panel.Runtime, HUE_BAR);
        }
        else
        {
            tint = bar.GameObject.AddComponent<Image>();
            tint.Sprite = UiStyle.Sprite(panel.Runtime, SHADE_FILL);
            Layer(bar.GameObject, "Veil", SHADE_OVER);
        }
        // Made after the veil so that it lies on top, and starts at the bar's middle. At 96 units
        // on a bar of 72 it stands out 12 above and below; it takes no presses, so they land on
        // the bar.
        RectTransform knob = UiStyle.Rect(bar.GameObject, "Knob", new Vector2(0.5f), Vector2.Zero, new Vector2(96, 96));
        Image knobImage = knob.GameObject.AddComponent<Image>();
        knobImage.Sprite = UiStyle.Sprite(panel.Runtime, KNOB);
        knobImage.RaycastTarget = false;
        ColourSlider slider = bar.GameObject.AddComponent<ColourSlider>();
        slider.knob = knob;
        // The gradients run between the centres of the pill's round ends.
        slider.endInset = BAR_HEIGHT / 2 / BAR_WIDTH;
        return slider;
    }
}
