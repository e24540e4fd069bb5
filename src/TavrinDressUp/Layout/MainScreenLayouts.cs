using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Engine.UI.Focus;
using TavrinDressUp.Engine.UI.Layout;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Layout;

/// <summary>
/// The main screen's interface: the cell templates of the two browsers, the bottom panel's
/// kind strip and item grid, and the right-hand tool menus. Design units of the 1080×1920
/// canvas; the canvas keeps its height, so a wider window only widens the strip and the grid.
/// </summary>
public static class MainScreenLayouts
{
    public const string KIND_CELL_TEMPLATE = "Prefabs/KindContent";
    public const string ITEM_CELL_TEMPLATE = "Prefabs/ItemContent";
    public const string ETC_CELL_TEMPLATE = "Prefabs/EtcItemContent";

    public const string KIND_STRIP_BACK = "UI/kind_strip_bg";
    public const string ITEM_GRID_BACK = "UI/item_grid_bg";
    public const string ITEM_CELL_FRAME = "UI/item_cell_frame";
    public const string EMPTY_LIST = "UI/empty_list";
    public const string NEW_BADGE = "UI/badge_new";
    public const string NEW_BADGE_KEY = "Texts.ItemNew";
    public const float NEW_BADGE_HEIGHT = 50f;
    public const string WORN_RING = "UI/item_cell_worn";
    public const string WORN_TICK = "UI/badge_worn";
    public const float WORN_TICK_SIZE = 64f;
    public const string LOCK_BADGE = "UI/badge_lock";
    public const float LOCK_BADGE_SIZE = 60f;

    public const float KIND_STRIP_HEIGHT = 210f;
    public const float ITEM_VIEW_HEIGHT = 560f;
    public const float BOTTOM_HEIGHT = KIND_STRIP_HEIGHT + ITEM_VIEW_HEIGHT;

    public const float KIND_CELL_SIZE = 170f;
    public const float KIND_SPACING = 14f;

    /// <summary>Four cells across the design width.</summary>
    public const float ITEM_CELL_SIZE = 236f;
    public const float ITEM_SPACING = 20f;
    public const float ITEM_PADDING = 22f;

    public const float TOOL_SIZE = 150f;
    public const float TOOL_SPACING = 18f;
    public const float TOOL_MARGIN = 24f;

    /// <summary>The tools of the open menu's right-hand column.</summary>
    public const int STAGE_TOOLS = 6;

    /// <summary>The outfit tools are smaller than the tool columns' and stand in a row at the top of the stage.</summary>
    public const float OUTFIT_TOOL_SIZE = 100f;
    public const float OUTFIT_TOOL_SPACING = 14f;

    /// <summary>The random outfit stands apart from undo and redo, which go together.</summary>
    public const float OUTFIT_TOOL_GAP = 30f;

    /// <summary>Fallback colours while a picture is missing.</summary>
    public static readonly Color stripColor = new(0xFF, 0xD9, 0xC2);
    public static readonly Color gridColor = new(0xFF, 0xF4, 0xEA);
    public static readonly Color cellColor = Color.White;

    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Templates.Register(KIND_CELL_TEMPLATE, BuildKindCell);
        runtime.Templates.Register(ITEM_CELL_TEMPLATE, BuildItemCell);
        runtime.Templates.Register(ETC_CELL_TEMPLATE, BuildEtcCell);
    }

    public static GameObject BuildKindCell()
    {
        var go = new GameObject("KindContent");
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(KIND_CELL_SIZE, KIND_CELL_SIZE);
        Image image = go.AddComponent<Image>();
        image.PreserveAspect = true;
        KindContent cell = go.AddComponent<KindContent>();
        go.AddComponent<Button>().OnClick.AddListener(cell.ClickKind);
        go.AddComponent<ButtonNormalEffect>();
        go.AddComponent<ContextPress>().OnContextPress.AddListener(cell.ToggleLock);
        cell.goLock = LockMark(go);
        return go;
    }

    /// <summary>The padlock of a locked kind: in the cell's top right corner, over the icon, taking no taps.</summary>
    private static GameObject LockMark(GameObject cell)
    {
        RectTransform mark = UiStyle.Rect(cell, "Lock", Vector2.One, new Vector2(-LOCK_BADGE_SIZE / 2 + 6, -LOCK_BADGE_SIZE / 2 + 6), new Vector2(LOCK_BADGE_SIZE, LOCK_BADGE_SIZE));
        Image image = mark.GameObject.AddComponent<Image>();
        image.Sprite = UiStyle.Sprite(cell.Runtime, LOCK_BADGE);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        if (image.Sprite == null)
        {
            image.Color = new Color(0x8C, 0x6B, 0xD6);
        }
        mark.GameObject.SetActive(false);
        return mark.GameObject;
    }

    public static GameObject BuildItemCell()
    {
        var go = new GameObject("ItemContent");
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(ITEM_CELL_SIZE, ITEM_CELL_SIZE);
        Image frame = UiStyle.SlicedImage(go, ITEM_CELL_FRAME);
        if (frame.Sprite == null)
        {
            frame.Color = cellColor;
        }
        ItemContent cell = go.AddComponent<ItemContent>();

        RectTransform icon = UiStyle.Fill(go, "Icon").Stretch(20, 20, 20, 20);
        cell.imageItem = icon.GameObject.AddComponent<Image>();
        cell.imageItem.PreserveAspect = true;
        cell.imageItem.RaycastTarget = false;

        cell.goWorn = WornMark(go);

        RectTransform theme = UiStyle.Rect(go, "Theme", Vector2.One, new Vector2(-42, -42), new Vector2(72, 72));
        cell.imageItemTheme = theme.GameObject.AddComponent<Image>();
        cell.imageItemTheme.PreserveAspect = true;
        cell.imageItemTheme.RaycastTarget = false;

        cell.goNew = NewBadge(go);

        go.AddComponent<Button>().OnClick.AddListener(cell.ClickItem);
        go.AddComponent<ButtonCatEffect>();
        return go;
    }

    /// <summary>
    /// What a worn item's cell shows: a pink ring along its frame and a ticked button in its
    /// lower right corner, clear of the "new" tag (top left) and the theme badge (top right).
    /// Over the icon, under the two badges.
    /// </summary>
    private static GameObject WornMark(GameObject cell)
    {
        RectTransform mark = UiStyle.Fill(cell, "Worn");
        Image ring = UiStyle.SlicedImage(mark.GameObject, WORN_RING);
        ring.RaycastTarget = false;
        // Without its picture a plain ring would be a white square over the icon.
        ring.Enabled = ring.Sprite != null;
        RectTransform tick = UiStyle.Rect(mark.GameObject, "Tick", new Vector2(1, 0), new Vector2(-WORN_TICK_SIZE / 2 - 8, WORN_TICK_SIZE / 2 + 10), new Vector2(WORN_TICK_SIZE, WORN_TICK_SIZE));
        Image tickImage = tick.GameObject.AddComponent<Image>();
        tickImage.Sprite = UiStyle.Sprite(cell.Runtime, WORN_TICK);
        tickImage.PreserveAspect = true;
        tickImage.RaycastTarget = false;
        mark.GameObject.SetActive(false);
        return mark.GameObject;
    }

    /// <summary>
    /// The tag on a new item's cell: a pink pill as wide as its word in the player's language
    /// (shown again when the language changes), from the cell's top-left corner.
    /// </summary>
    private static GameObject NewBadge(GameObject cell)
    {
        RectTransform badge = UiStyle.Rect(cell, "New", new Vector2(0, 1), new Vector2(4, -32), new Vector2(NEW_BADGE_HEIGHT * 2, NEW_BADGE_HEIGHT));
        badge.Pivot = new Vector2(0, 0.5f);
        // The row first: its size, not the picture's, is the one the fitter hears.
        HorizontalLayoutGroup row = badge.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectOffset(20, 20, 0, 2);
        row.ChildAlignment = TextAnchor.MiddleCenter;
        Image pill = UiStyle.SlicedImage(badge.GameObject, NEW_BADGE);
        pill.RaycastTarget = false;
        if (pill.Sprite == null)
        {
            pill.Color = new Color(0xFF, 0x6F, 0x91);
        }
        badge.GameObject.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize });
        UIText label = UiStyle.Text(badge.GameObject, "Label", UiStyle.SMALLEST_TEXT_SIZE, true, TextAnchor.MiddleCenter, Color.White);
        label.IsWrapping = false;
        label.GameObject.AddComponent(new LocalizedText { Key = NEW_BADGE_KEY });
        return badge.GameObject;
    }

    public static GameObject BuildEtcCell()
    {
        var go = new GameObject("EtcItemContent");
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(ITEM_CELL_SIZE, ITEM_CELL_SIZE);
        Image image = go.AddComponent<Image>();
        image.PreserveAspect = true;
        EtcItemContent cell = go.AddComponent<EtcItemContent>();
        go.AddComponent<Button>().OnClick.AddListener(cell.ClickItem);
        go.AddComponent<ButtonNormalEffect>();
        return go;
    }

    /// <summary>The objects of the panel that the main screen and the stage are linked to.</summary>
    public sealed record BottomObjects(
        GameObject KindScrollViewBg,
        GameObject KindScrollView,
        KindScrollContent KindScrollContent,
        GameObject ItemScrollView,
        ItemScrollContent ItemScrollContent);

    /// <summary>Fills the bottom panel: the kind strip along its top, the item grid under it with its empty placeholder.</summary>
    public static BottomObjects BuildBrowsers(GameObject bottomPanel)
    {
        ArgumentNullException.ThrowIfNull(bottomPanel);
        Runtime runtime = bottomPanel.Runtime;

        RectTransform stripBack = TopBand(bottomPanel, "KindScrollViewBg", 0, KIND_STRIP_HEIGHT);
        Image stripImage = UiStyle.SlicedImage(stripBack.GameObject, KIND_STRIP_BACK);
        if (stripImage.Sprite == null)
        {
            stripImage.Color = stripColor;
        }

        RectTransform stripView = TopBand(bottomPanel, "KindScrollView", 0, KIND_STRIP_HEIGHT);
        // Transparent, but it takes the touches that drag the strip.
        stripView.GameObject.AddComponent<Image>().Color = Color.Transparent;
        ScrollRect stripScroll = stripView.GameObject.AddComponent<ScrollRect>();
        stripView.GameObject.AddComponent<KindScroll>();
        var stripContentObject = new GameObject("KindScrollContent", stripView.GameObject);
        RectTransform stripContent = stripContentObject.AddComponent<RectTransform>();
        stripContent.Anchor(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f));
        stripContent.SizeDelta = Vector2.Zero;
        stripContent.AnchoredPosition = Vector2.Zero;
        // One row of cells, as many columns as there are kinds (the strip sets them): it is laid
        // out as if every cell were there while only the ones in view are.
        GridLayoutGroup row = stripContentObject.AddComponent<GridLayoutGroup>();
        row.CellSize = new Vector2(KIND_CELL_SIZE, KIND_CELL_SIZE);
        row.Spacing = new Vector2(KIND_SPACING, 0);
        row.Padding = new RectOffset(24, 24, 0, 0);
        row.ChildAlignment = TextAnchor.MiddleLeft;
        row.ColumnCount = 1;
        stripContentObject.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize });
        stripScroll.Viewport = stripView;
        stripScroll.Content = stripContent;
        // A row: scroll views scroll up and down unless told otherwise.
        stripScroll.Horizontal = true;
        stripScroll.Vertical = false;
        KindScrollContent kinds = stripContentObject.AddComponent(new KindScrollContent
        {
            goKindContent = runtime.Templates.Load(KIND_CELL_TEMPLATE),
        });

        RectTransform itemView = TopBand(bottomPanel, "ItemScrollView", -KIND_STRIP_HEIGHT, ITEM_VIEW_HEIGHT);
        Image gridImage = UiStyle.SlicedImage(itemView.GameObject, ITEM_GRID_BACK);
        if (gridImage.Sprite == null)
        {
            gridImage.Color = gridColor;
        }
        ScrollRect itemScroll = itemView.GameObject.AddComponent<ScrollRect>();
        itemView.GameObject.AddComponent<ItemScroll>();
        var itemContentObject = new GameObject("ItemScrollContent", itemView.GameObject);
        RectTransform itemContent = itemContentObject.AddComponent<RectTransform>();
        itemContent.Anchor(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        itemContent.SizeDelta = Vector2.Zero;
        itemContent.AnchoredPosition = Vector2.Zero;
        GridLayoutGroup grid = itemContentObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(ITEM_CELL_SIZE, ITEM_CELL_SIZE);
        grid.Spacing = new Vector2(ITEM_SPACING, ITEM_SPACING);
        grid.Padding = RectOffset.All(ITEM_PADDING);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        itemContentObject.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        itemScroll.Viewport = itemView;
        itemScroll.Content = itemContent;
        itemScroll.Horizontal = false;

        RectTransform empty = UiStyle.Rect(itemView.GameObject, "EmptyItem", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(420, 300));
        Image emptyImage = empty.GameObject.AddComponent<Image>();
        emptyImage.Sprite = UiStyle.Sprite(runtime, EMPTY_LIST);
        emptyImage.PreserveAspect = true;
        emptyImage.RaycastTarget = false;
        emptyImage.Enabled = emptyImage.Sprite != null;
        empty.GameObject.SetActive(false);

        ItemScrollContent items = itemContentObject.AddComponent(new ItemScrollContent
        {
            itemCellTemplate = runtime.Templates.Load(ITEM_CELL_TEMPLATE),
            etcCellTemplate = runtime.Templates.Load(ETC_CELL_TEMPLATE),
            goEmptyItem = empty.GameObject,
            goItemScroll = itemView.GameObject,
        });
        kinds.itemScrollContent = items;
        return new BottomObjects(stripBack.GameObject, stripView.GameObject, kinds, itemView.GameObject, items);
    }

    /// <summary>A band across the whole width of the panel, its top edge <paramref name="top"/> below the panel's.</summary>
    private static RectTransform TopBand(GameObject parent, string name, float top, float height)
    {
        var go = new GameObject(name, parent);
        RectTransform r = go.AddComponent<RectTransform>();
        r.Anchor(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        r.SizeDelta = new Vector2(0, height);
        r.AnchoredPosition = new Vector2(0, top);
        return r;
    }

    /// <summary>A column of tool buttons along one side, from the bottom up, its lowest button <paramref name="bottom"/> above the layer's bottom edge.</summary>
    public static GameObject ToolColumn(GameObject layer, string name, float bottom, bool isLeft, params (string Picture, string Name, Action OnClick)[] tools)
    {
        ArgumentNullException.ThrowIfNull(layer);
        var go = new GameObject(name, layer);
        RectTransform column = go.AddComponent<RectTransform>();
        Vector2 corner = isLeft ? Vector2.Zero : new Vector2(1, 0);
        column.Anchor(corner, corner, corner);
        float height = tools.Length * TOOL_SIZE + Math.Max(0, tools.Length - 1) * TOOL_SPACING;
        column.SizeDelta = new Vector2(TOOL_SIZE, height);
        column.AnchoredPosition = new Vector2(isLeft ? TOOL_MARGIN : -TOOL_MARGIN, bottom);
        for (int i = 0; i < tools.Length; i++)
        {
            (string picture, string toolName, Action onClick) = tools[i];
            RectTransform r = UiStyle.Rect(go, toolName, new Vector2(0.5f, 0), new Vector2(0, i * (TOOL_SIZE + TOOL_SPACING) + TOOL_SIZE / 2), new Vector2(TOOL_SIZE, TOOL_SIZE));
            ToolButton(r.GameObject, picture).OnClick.AddListener(() => onClick());
        }
        return go;
    }

    /// <summary>
    /// Small tools just right of the left-hand column, each level with one of its tools (counted
    /// from the bottom as the column counts them): they belong with that tool, and stand clear of
    /// the cat, which the column's width already keeps away from.
    /// </summary>
    public static GameObject SideTools(GameObject layer, string name, float bottom, params (string Picture, string Name, int Beside, Action OnClick)[] tools)
    {
        ArgumentNullException.ThrowIfNull(layer);
        var go = new GameObject(name, layer);
        RectTransform column = go.AddComponent<RectTransform>();
        column.Anchor(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        int highest = tools.Length == 0 ? 0 : tools.Max(t => t.Beside);
        column.SizeDelta = new Vector2(OUTFIT_TOOL_SIZE, (highest + 1) * TOOL_SIZE + highest * TOOL_SPACING);
        column.AnchoredPosition = new Vector2(TOOL_MARGIN + TOOL_SIZE + TOOL_SPACING, bottom);
        foreach ((string picture, string toolName, int beside, Action onClick) in tools)
        {
            float middle = beside * (TOOL_SIZE + TOOL_SPACING) + TOOL_SIZE / 2;
            RectTransform r = UiStyle.Rect(go, toolName, new Vector2(0.5f, 0), new Vector2(0, middle), new Vector2(OUTFIT_TOOL_SIZE, OUTFIT_TOOL_SIZE));
            ToolButton(r.GameObject, picture).OnClick.AddListener(() => onClick());
        }
        return go;
    }

    /// <summary>What the main screen is linked to of the outfit tools' row.</summary>
    public sealed record OutfitTools(GameObject Row, Button Random, Button Undo, Button Redo);

    /// <summary>
    /// The outfit tools in a row along the top of the stage, ending above the right-hand column:
    /// the random outfit, then undo and redo together, which grey themselves when there is
    /// nothing to go back or forward to. The row stays in both menus.
    /// </summary>
    public static OutfitTools OutfitToolRow(GameObject layer, string random, string undo, string redo, Action onRandom, Action onUndo, Action onRedo)
    {
        ArgumentNullException.ThrowIfNull(layer);
        var go = new GameObject("OutfitTools", layer);
        RectTransform row = go.AddComponent<RectTransform>();
        // Placed from the bottom, as the columns are: above the open menu's six stage tools, the
        // columns' spacing apart, its right edge in line with theirs.
        var corner = new Vector2(1, 0);
        row.Anchor(corner, corner, corner);
        float width = 3 * OUTFIT_TOOL_SIZE + OUTFIT_TOOL_SPACING + OUTFIT_TOOL_GAP;
        row.SizeDelta = new Vector2(width, OUTFIT_TOOL_SIZE);
        row.AnchoredPosition = new Vector2(-TOOL_MARGIN, ColumnTop(STAGE_TOOLS) + TOOL_SPACING);
        Button Tool(string name, string picture, float left, Action onClick, bool isGreyable)
        {
            RectTransform r = UiStyle.Rect(go, name, new Vector2(0, 0.5f), new Vector2(left + OUTFIT_TOOL_SIZE / 2, 0), new Vector2(OUTFIT_TOOL_SIZE, OUTFIT_TOOL_SIZE));
            Button button = ToolButton(r.GameObject, picture);
            if (isGreyable)
            {
                button.SetSprites(button.NormalSprite, button.PressedSprite, UiStyle.Sprite(go.Runtime, picture + "_off"));
            }
            button.OnClick.AddListener(() => onClick());
            return button;
        }
        Button randomButton = Tool("Random", random, 0, onRandom, false);
        Button undoButton = Tool("Undo", undo, OUTFIT_TOOL_SIZE + OUTFIT_TOOL_GAP, onUndo, true);
        Button redoButton = Tool("Redo", redo, 2 * OUTFIT_TOOL_SIZE + OUTFIT_TOOL_GAP + OUTFIT_TOOL_SPACING, onRedo, true);
        return new OutfitTools(go, randomButton, undoButton, redoButton);
    }

    /// <summary>The top edge of a column of this many tools standing on the bottom panel, canvas units from the bottom.</summary>
    public static float ColumnTop(int tools) => BOTTOM_HEIGHT + TOOL_MARGIN + tools * TOOL_SIZE + (tools - 1) * TOOL_SPACING;

    /// <summary>A tool: its picture "_n", pressed "_p"; a plain round until its picture is drawn.</summary>
    public static Button ToolButton(GameObject go, string picture)
    {
        ArgumentNullException.ThrowIfNull(go);
        Image image = go.AddComponent<Image>();
        image.Sprite = UiStyle.Sprite(go.Runtime, picture + "_n");
        image.PreserveAspect = true;
        if (image.Sprite == null)
        {
            image.Color = stripColor;
        }
        Button button = go.AddComponent<Button>();
        button.SetSprites(image.Sprite, UiStyle.Sprite(go.Runtime, picture + "_p"));
        go.AddComponent<ButtonNormalEffect>();
        // Every tool is round but the panel's tab, whose box ring fits its squared foot.
        if (picture != MainSceneLayout.TOOL_PANEL_UP && picture != MainSceneLayout.TOOL_PANEL_DOWN)
        {
            go.AddComponent<RoundFocus>();
        }
        return button;
    }
}
