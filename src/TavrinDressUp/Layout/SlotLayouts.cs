using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Layout;

/// <summary>
/// The slot strip, shown in the bottom panel's place: a header with the page arrows, the page
/// number and the close button; three slot cards with their miniatures; and the save, wear and
/// delete-all buttons. Design units of the 1080×1920 canvas; a wider window only spreads the
/// header and the buttons.
/// </summary>
public static class SlotLayouts
{
    public const string PART_TEMPLATE = "Prefabs/CatSlotPart";

    public const string SLOT_BG_NORMAL = "UI/slot_bg_n";
    public const string SLOT_BG_SELECTED = "UI/slot_bg_s";
    public const string SLOT_BADGE_NORMAL = "UI/slot_badge_n";
    public const string SLOT_BADGE_SELECTED = "UI/slot_badge_s";

    /// <summary>The slot number's size, whatever its digits; the badge's height, and the room it keeps on either side of the number, canvas units.</summary>
    public const float SLOT_NUMBER_SIZE = 40f;
    public const float SLOT_BADGE_HEIGHT = 72f;
    public const float SLOT_BADGE_PADDING = 20f;

    /// <summary>The "Page" caption before the page arrows: as large as the cards' labels, never smaller than the smallest text.</summary>
    public const float PAGE_CAPTION_SIZE = 44f;
    public const float PAGE_CAPTION_WIDTH = 300f;
    public const string SLOT_EMPTY = "UI/slot_empty";
    public const string SLOT_PREV = "UI/slot_prev";
    public const string SLOT_NEXT = "UI/slot_next";
    public const string SLOT_DELETE = "UI/slot_delete";
    public const string CLOSE = "UI/btn_close";

    public const float STRIP_HEIGHT = MainScreenLayouts.BOTTOM_HEIGHT;
    public const float HEADER_HEIGHT = 150f;
    public const float ACTIONS_HEIGHT = 150f;

    public const float CARD_WIDTH = 316f;
    public const float CARD_HEIGHT = 430f;
    public const float CARD_SPACING = 30f;

    /// <summary>The miniature's window inside the card.</summary>
    public const float MINIATURE_INSET = 12f;

    /// <summary>The miniature's scale: the cat from its hat to its toes fills the card's window.</summary>
    public const float MINIATURE_SCALE = 0.36f;

    /// <summary>How far above the card's window the stage's top edge lies, in stage design pixels: the sky above the hats is left out.</summary>
    public const float MINIATURE_TOP_CROP = 300f;

    public const float PAGE_FIELD_WIDTH = 190f;
    public const float ARROW_SIZE = 110f;
    public const float ACTION_WIDTH = 300f;
    public const float ACTION_BUTTON_HEIGHT = 118f;

    /// <summary>Slot numbers go up to 2997, so a typed page needs four characters at most ("-5" included).</summary>
    public const int PAGE_CHARACTER_LIMIT = 4;

    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Templates.Register(PART_TEMPLATE, BuildMiniaturePart);
    }

    /// <summary>One part of a miniature: hung from the top centre of the miniature, placed on its first frame.</summary>
    public static GameObject BuildMiniaturePart()
    {
        var go = new GameObject("CatSlotPart");
        RectTransform rect = go.AddComponent<RectTransform>();
        rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rect.AnchoredPosition = Vector2.Zero;
        go.AddComponent<CatParts>();
        Image image = go.AddComponent<Image>();
        image.RaycastTarget = false;
        go.AddComponent<CatSlotPartsView>();
        return go;
    }

    /// <summary>The objects of the strip that the main screen is linked to.</summary>
    public sealed record SlotObjects(GameObject Slot1, GameObject Slot2, GameObject Slot3, GameObject PageInputField);

    /// <summary>Fills the slot layer; the buttons reach the controller through <paramref name="main"/> when tapped.</summary>
    public static SlotObjects BuildCatSlotLayer(GameObject catSlotLayer, GameObject mainCanvas, Func<MainCanvas?> main)
    {
        ArgumentNullException.ThrowIfNull(catSlotLayer);
        ArgumentNullException.ThrowIfNull(main);
        Runtime runtime = catSlotLayer.Runtime;
        if (runtime.Templates.Load(PART_TEMPLATE) == null)
        {
            Register(runtime);
        }

        var strip = new GameObject("CatSlotStrip", catSlotLayer);
        RectTransform stripRect = strip.AddComponent<RectTransform>();
        stripRect.Anchor(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0));
        stripRect.SizeDelta = new Vector2(0, STRIP_HEIGHT);
        stripRect.AnchoredPosition = Vector2.Zero;
        // The strip takes every press on it, so none falls through to the stage behind.
        Image stripImage = UiStyle.SlicedImage(strip, MainScreenLayouts.ITEM_GRID_BACK);
        if (stripImage.Sprite == null)
        {
            stripImage.Color = MainScreenLayouts.gridColor;
        }

        var header = new GameObject("Header", strip);
        RectTransform headerRect = header.AddComponent<RectTransform>();
        headerRect.Anchor(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        headerRect.SizeDelta = new Vector2(0, HEADER_HEIGHT);
        headerRect.AnchoredPosition = Vector2.Zero;
        Image headerImage = UiStyle.SlicedImage(header, MainScreenLayouts.KIND_STRIP_BACK);
        if (headerImage.Sprite == null)
        {
            headerImage.Color = MainScreenLayouts.stripColor;
        }

        float arrowX = PAGE_FIELD_WIDTH / 2 + 24 + ARROW_SIZE / 2;
        RoundButton(header, "ButtonPrev", SLOT_PREV, new Vector2(0.5f, 0.5f), new Vector2(-arrowX, 0), ARROW_SIZE)
            .OnClick.AddListener(() => main()?.PrevCatSlotPage());
        RoundButton(header, "ButtonNext", SLOT_NEXT, new Vector2(0.5f, 0.5f), new Vector2(arrowX, 0), ARROW_SIZE)
            .OnClick.AddListener(() => main()?.NextCatSlotPage());
        GameObject pageField = PageField(header);
        pageField.GetComponent<TextInputField>()!.OnEndEdit.AddListener(text => main()?.InputCatSlotPage(text));
        RoundButton(header, "ButtonClose", CLOSE, new Vector2(1, 0.5f), new Vector2(-24 - 55, 0), 110)
            .OnClick.AddListener(() => main()?.ShowCatSlotLayer(false));

        var cards = new GameObject("CatSlots", strip);
        RectTransform cardsRect = cards.AddComponent<RectTransform>();
        cardsRect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        cardsRect.SizeDelta = new Vector2(3 * CARD_WIDTH + 2 * CARD_SPACING, CARD_HEIGHT);
        float gap = (STRIP_HEIGHT - HEADER_HEIGHT - ACTIONS_HEIGHT - CARD_HEIGHT) / 2;
        cardsRect.AnchoredPosition = new Vector2(0, -HEADER_HEIGHT - gap - CARD_HEIGHT / 2);
        var slots = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * (CARD_WIDTH + CARD_SPACING);
            slots[i] = Card(cards, mainCanvas, i + 1, x, main);
        }

        var actions = new GameObject("Actions", strip);
        RectTransform actionsRect = actions.AddComponent<RectTransform>();
        actionsRect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        actionsRect.SizeDelta = new Vector2(3 * ACTION_WIDTH + 2 * CARD_SPACING, ACTIONS_HEIGHT);
        actionsRect.AnchoredPosition = new Vector2(0, ACTIONS_HEIGHT / 2 + 6);
        Action(actions, "ButtonSave", "Texts.SlotSave", -1, UiStyle.BUTTON_OK_NORMAL, UiStyle.BUTTON_OK_PRESSED)
            .OnClick.AddListener(() => main()?.ShowAlertViewSaveCatSlot());
        Action(actions, "ButtonLoad", "Texts.SlotLoad", 0, UiStyle.BUTTON_OK_NORMAL, UiStyle.BUTTON_OK_PRESSED)
            .OnClick.AddListener(() => main()?.LoadCatSlot());
        Action(actions, "ButtonDeleteAll", "Texts.SlotDeleteAll", 1, UiStyle.BUTTON_CANCEL_NORMAL, UiStyle.BUTTON_CANCEL_PRESSED)
            .OnClick.AddListener(() => main()?.ShowAlertViewDeleteAllCatSlot());

        return new SlotObjects(slots[0], slots[1], slots[2], pageField);
    }

    // The page number between the arrows: a white well with the number, edited in place.
    private static GameObject PageField(GameObject header)
    {
        RectTransform fieldRect = UiStyle.Rect(header, "InputFieldPage", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PAGE_FIELD_WIDTH, 96));
        GameObject go = fieldRect.GameObject;
        Image well = UiStyle.SlicedImage(go, MainScreenLayouts.ITEM_CELL_FRAME);
        if (well.Sprite == null)
        {
            well.Color = Color.White;
        }
        TextInputField field = go.AddComponent<TextInputField>();
        field.CharacterLimit = PAGE_CHARACTER_LIMIT;
        field.ContentType = InputContentType.IntegerNumber;
        UIText text = UiStyle.Text(go, "Text", 60, true, TextAnchor.MiddleCenter, UiStyle.ink);
        field.TextComponent = text;

        // Before the left arrow, on the number's line: "Page ‹ 12 ›" reads as one, and the caption
        // gets the size of a label instead of the sliver above the number it had.
        float arrowLeftEdge = PAGE_FIELD_WIDTH / 2 + 24 + ARROW_SIZE;
        RectTransform caption = UiStyle.Rect(header, "PageCaption", new Vector2(0.5f, 0.5f), new Vector2(-arrowLeftEdge - 20, 0), new Vector2(PAGE_CAPTION_WIDTH, 80));
        caption.Pivot = new Vector2(1, 0.5f);
        UIText captionText = caption.GameObject.AddComponent<UIText>();
        captionText.FontSize = PAGE_CAPTION_SIZE;
        captionText.IsBold = true;
        captionText.IsWrapping = false;
        captionText.Alignment = TextAnchor.MiddleRight;
        captionText.Color = UiStyle.ink;
        captionText.RaycastTarget = false;
        // Shown again in the new language when the player changes it.
        caption.GameObject.AddComponent(new LocalizedText { Key = "Texts.SlotPage" });
        return go;
    }

    private static GameObject Card(GameObject cards, GameObject mainCanvas, int position, float x, Func<MainCanvas?> main)
    {
        Runtime runtime = cards.Runtime;
        RectTransform cardRect = UiStyle.Rect(cards, "CatSlot" + position, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(CARD_WIDTH, CARD_HEIGHT));
        GameObject card = cardRect.GameObject;

        RectTransform bgRect = UiStyle.Fill(card, "CatSlotBg");
        Image bgImage = UiStyle.SlicedImage(bgRect.GameObject, SLOT_BG_NORMAL);
        if (bgImage.Sprite == null)
        {
            bgImage.Color = Color.White;
        }

        RectTransform window = UiStyle.Fill(card, "Miniature").Stretch(MINIATURE_INSET, MINIATURE_INSET, MINIATURE_INSET, MINIATURE_INSET);
        window.GameObject.AddComponent<RectMask>();
        var catObject = new GameObject("CatSlotCat", window.GameObject);
        RectTransform catRect = catObject.AddComponent<RectTransform>();
        catRect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // The miniature is the whole stage at a fixed scale, and the card's window shows the cat
        // from its hat to its toes. On a window wider than the design the stage is wider too, so
        // the miniature's area grows with it and the scale stays.
        float designWidth = CatalogTables.DESIGN_HALF_WIDTH * 2;
        float canvasWidth = Math.Max(designWidth, UIInfo.canvasWidth);
        catRect.SizeDelta = new Vector2(canvasWidth * MINIATURE_SCALE, 1920f * MINIATURE_SCALE);
        catRect.AnchoredPosition = new Vector2(0, MINIATURE_TOP_CROP * MINIATURE_SCALE);

        RectTransform emptyRect = UiStyle.Rect(card, "CatSlotEmpty", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(160, 160));
        Image emptyImage = emptyRect.GameObject.AddComponent<Image>();
        emptyImage.Sprite = UiStyle.Sprite(runtime, SLOT_EMPTY);
        emptyImage.PreserveAspect = true;
        emptyImage.RaycastTarget = false;
        emptyRect.GameObject.SetActive(false);

        // From the card's top-left corner; a pill that grows to the right with the number.
        RectTransform badgeRect = UiStyle.Rect(card, "CatSlotNumber", new Vector2(0, 1), new Vector2(16, -40), new Vector2(SLOT_BADGE_HEIGHT, SLOT_BADGE_HEIGHT));
        badgeRect.Pivot = new Vector2(0, 0.5f);
        Image badgeImage = UiStyle.SlicedImage(badgeRect.GameObject, SLOT_BADGE_NORMAL);
        badgeImage.RaycastTarget = false;
        UIText number = UiStyle.Text(badgeRect.GameObject, "Number", SLOT_NUMBER_SIZE, true, TextAnchor.MiddleCenter, UiStyle.ink);
        number.IsWrapping = false;

        Button select = card.AddComponent<Button>();
        select.OnClick.AddListener(() => main()?.SelectCatSlot(card));
        card.AddComponent<ButtonNormalEffect>();

        var cardCat = catObject.AddComponent(new CatSlotCat { partTemplate = runtime.Templates.Load(PART_TEMPLATE) });
        CatSlot slot = card.AddComponent(new CatSlot
        {
            goMainCanvas = mainCanvas,
            goCatSlotNumber = badgeRect.GameObject,
            goCatSlotCat = catObject,
            goCatSlotBg = bgRect.GameObject,
            goCatSlotEmpty = emptyRect.GameObject,
            position = position,
            slotBgN = bgImage.Sprite,
            slotBgS = UiStyle.Sprite(runtime, SLOT_BG_SELECTED),
            numberBgN = badgeImage.Sprite,
            numberBgS = UiStyle.Sprite(runtime, SLOT_BADGE_SELECTED),
            textCatSlotNumber = number,
            numberBadgeHeight = SLOT_BADGE_HEIGHT,
            numberPadding = SLOT_BADGE_PADDING,
            catSlotCat = cardCat,
            rtCatSlotCat = catRect,
        });
        cardCat.catSlot = slot;

        Button delete = RoundButton(card, "ButtonDelete", SLOT_DELETE, new Vector2(1, 1), new Vector2(-30, -30), 76);
        delete.OnClick.AddListener(slot.DeleteCatSlot);
        slot.goCatSlotDelete = delete.GameObject;
        return card;
    }

    private static Button RoundButton(GameObject parent, string name, string picture, Vector2 anchor, Vector2 position, float size)
    {
        RectTransform r = UiStyle.Rect(parent, name, anchor, position, new Vector2(size, size));
        return MainScreenLayouts.ToolButton(r.GameObject, picture);
    }

    private static Button Action(GameObject actions, string name, string labelKey, int column, string normal, string pressed)
    {
        (Button button, UIText text) = UiStyle.LabelledButton(actions, name, new Vector2(ACTION_WIDTH, ACTION_BUTTON_HEIGHT), normal, pressed);
        RectTransform rect = button.GameObject.GetComponent<RectTransform>()!;
        rect.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rect.AnchoredPosition = new Vector2(column * (ACTION_WIDTH + CARD_SPACING), 0);
        text.GameObject.AddComponent(new LocalizedText { Key = labelKey });
        text.FontSize = 50;
        button.GameObject.AddComponent<ButtonNormalEffect>();
        return button;
    }
}
