using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Engine.UI.Layout;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;

namespace TavrinDressUp.Layout;

/// <summary>
/// The dress-up stage: the part and holder templates, the overlay text holder, the trash bin,
/// the bottom panel, and the stage as the main scene places it. World units: one is 100 design
/// pixels; the camera shows 19.2 of them from bottom to top.
/// </summary>
public static class StageLayouts
{
    public const string CAT_PARTS_TEMPLATE = "Prefabs/CatParts";
    public const string HOLDER_TEMPLATE = "Prefabs/CatPartsHolder";
    public const string CANVAS_CAT_PARTS_TEMPLATE = "Prefabs/CanvasCatParts";
    public const string OVERLAY_HOLDER_TEMPLATE = "Prefabs/OverlayTextHolder";

    public const string TRASH_NORMAL = "UI/trash_n";
    public const string TRASH_SELECTED = "UI/trash_s";

    /// <summary>The cat's place in the scene: the top edge of the view, from where the catalog measures its positions down.</summary>
    public static readonly Vector3 catPosition = new(0, UIInfo.WORLD_HEIGHT / 2f, 0);

    /// <summary>The background sits centred behind everything.</summary>
    public static readonly Vector3 bgPosition = new(0, 0, 40);

    /// <summary>The bin is nearer than every part.</summary>
    public const float TRASH_Z = -1f;

    /// <summary>The background draws behind every layer holder of the cat (their orders are −38 to 0).</summary>
    public const int BG_SORTING_ORDER = -100;

    /// <summary>The bin draws in front of every part and of the overlay texts.</summary>
    public const int TRASH_SORTING_ORDER = 10;

    /// <summary>Limits of an overlay text box, canvas units.</summary>
    public const int TEXT_MIN_WIDTH = 200;
    public const int TEXT_MIN_HEIGHT = 110;
    public const int TEXT_MAX_WIDTH = 1000;
    public const int TEXT_MAX_HEIGHT = 600;

    /// <summary>
    /// Most UTF-16 units an overlay text holds: a few sentences, which the largest box shows
    /// whole at a size that can still be read. A longer paste is cut here.
    /// </summary>
    public const int TEXT_CHARACTER_LIMIT = 200;

    /// <summary>Room between an overlay text and its box.</summary>
    public const float TEXT_PADDING_X = 30f;
    public const float TEXT_PADDING_Y = 15f;

    /// <summary>
    /// The sorting layers of the parts, from the back: one per layer type, the higher type
    /// further back, as the holders draw them.
    /// </summary>
    public static void DefineSortingLayers(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var names = new List<string> { SortingLayers.DEFAULT };
        for (int type = Cat.LAYER_TYPE_COUNT; type >= 1; type--)
        {
            names.Add(CatPartsView.SortingLayerName(type));
        }
        runtime.SortingLayers.Define(names);
    }

    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Templates.Register(CAT_PARTS_TEMPLATE, BuildCatParts);
        runtime.Templates.Register(HOLDER_TEMPLATE, BuildHolder);
        runtime.Templates.Register(CANVAS_CAT_PARTS_TEMPLATE, BuildCanvasCatParts);
        runtime.Templates.Register(OVERLAY_HOLDER_TEMPLATE, BuildOverlayHolder);
    }

    /// <summary>
    /// Places the background, the trash bin and the cat (in that order, so each is there for
    /// the next) and wires them to the templates. The main screen sets the cat's links to
    /// itself and to its browsers.
    /// </summary>
    public static StageObjects BuildStage(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        DefineSortingLayers(runtime);
        if (runtime.Templates.Load(CAT_PARTS_TEMPLATE) == null)
        {
            Register(runtime);
        }
        var bgObject = new GameObject(runtime, "Bg") { LocalPosition = bgPosition };
        bgObject.AddComponent(new SortingGroup { SortingOrder = BG_SORTING_ORDER });
        Bg bg = bgObject.AddComponent(new Bg
        {
            partTemplate = runtime.Templates.Load(CAT_PARTS_TEMPLATE),
            holderTemplate = runtime.Templates.Load(HOLDER_TEMPLATE),
        });
        Trash trash = BuildTrash(runtime);
        var catObject = new GameObject(runtime, "Cat") { LocalPosition = catPosition };
        Cat cat = catObject.AddComponent(new Cat
        {
            partTemplate = runtime.Templates.Load(CAT_PARTS_TEMPLATE),
            holderTemplate = runtime.Templates.Load(HOLDER_TEMPLATE),
            canvasPartTemplate = runtime.Templates.Load(CANVAS_CAT_PARTS_TEMPLATE),
            overlayHolderTemplate = runtime.Templates.Load(OVERLAY_HOLDER_TEMPLATE),
            goTrash = trash.GameObject,
            textBoxMin = new Vector2(TEXT_MIN_WIDTH, TEXT_MIN_HEIGHT),
            textBoxMax = new Vector2(TEXT_MAX_WIDTH, TEXT_MAX_HEIGHT),
            textBoxInset = new Vector2(2 * TEXT_PADDING_X, 2 * TEXT_PADDING_Y),
        });
        bg.cat = cat;
        return new StageObjects(cat, bg, trash);
    }

    /// <summary>A sprite part: its record, picture, drawing order, view and drag handler (its touch area comes on its first frame).</summary>
    public static GameObject BuildCatParts()
    {
        var go = new GameObject("CatParts");
        go.AddComponent<CatParts>();
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<SortingGroup>();
        go.AddComponent<CatPartsView>();
        go.AddComponent<Drag>();
        return go;
    }

    /// <summary>A layer holder: its sorting group keeps its parts together among the other layers.</summary>
    public static GameObject BuildHolder()
    {
        var go = new GameObject("Holder");
        go.AddComponent<SortingGroup>();
        return go;
    }

    /// <summary>The holder of the overlay texts: a canvas in the world, drawn among the layer holders.</summary>
    public static GameObject BuildOverlayHolder()
    {
        var go = new GameObject("OverlayTextHolder");
        go.AddComponent<RectTransform>();
        go.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace });
        go.AddComponent<SortingGroup>();
        return go;
    }

    /// <summary>
    /// An overlay text: a box that measures its text, a touch area, the input field with its
    /// text and its background (shown only while typing), the typing controller and a drag
    /// handler. A touch that does not become a drag opens the keyboard. Until then nothing of it
    /// takes presses as an interface element, so that the touch reaches its touch area.
    /// </summary>
    public static GameObject BuildCanvasCatParts()
    {
        var go = new GameObject("CanvasCatParts");
        RectTransform rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(TEXT_MAX_WIDTH, TEXT_MAX_HEIGHT);
        go.AddComponent<CatParts>();
        VerticalLayoutGroup box = go.AddComponent<VerticalLayoutGroup>();
        box.ChildAlignment = TextAnchor.MiddleCenter;
        box.ChildControlWidth = true;
        box.ChildControlHeight = true;
        TouchArea2D area = go.AddComponent<TouchArea2D>();
        area.Size = new Vector2(TEXT_MAX_WIDTH, TEXT_MAX_HEIGHT);

        var fieldObject = new GameObject("InputField", go);
        fieldObject.AddComponent<RectTransform>();
        // While typing, the text sits on a rounded cream card of its own size.
        Image background = UiStyle.SlicedImage(fieldObject, MainScreenLayouts.ITEM_CELL_FRAME);
        background.Enabled = false;
        // Even while it is edited the text takes no presses as an interface element: a press on
        // it ends the edit and reaches its touch area, so a text being typed can still be
        // dragged (or thrown away), and a tap goes on editing where it landed.
        background.RaycastTarget = false;
        TextInputField field = fieldObject.AddComponent<TextInputField>();
        field.Interactable = false;
        field.CharacterLimit = TEXT_CHARACTER_LIMIT;
        var textObject = new GameObject("Text", fieldObject);
        textObject.AddComponent<RectTransform>().Stretch(TEXT_PADDING_X, TEXT_PADDING_Y, TEXT_PADDING_X, TEXT_PADDING_Y);
        UIText text = textObject.AddComponent<UIText>();
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        field.TextComponent = text;

        CanvasCatPartsView view = go.AddComponent(new CanvasCatPartsView
        {
            minWidth = TEXT_MIN_WIDTH,
            minHeight = TEXT_MIN_HEIGHT,
            maxWidth = TEXT_MAX_WIDTH,
            maxHeight = TEXT_MAX_HEIGHT,
            inputField = field,
            textInputField = text,
            imageInputField = background,
            textInset = new Vector2(2 * TEXT_PADDING_X, 2 * TEXT_PADDING_Y),
        });
        TestInput typing = go.AddComponent(new TestInput { text = field, imageInputField = background, textPart = view });
        field.OnEndEdit.AddListener(_ => typing.InputEnd());
        go.AddComponent(new Drag
        {
            onEventStartMove = () => typing.InputOnOff(true),
            onEventMove = () => typing.InputOnOff(false),
            onEventEndMove = typing.OpenKeyBoardAtPointer,
        });
        return go;
    }

    /// <summary>The trash bin, invisible until a part that may be thrown away is dragged; it places itself on its first frame.</summary>
    public static Trash BuildTrash(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var go = new GameObject(runtime, "Trash") { LocalPosition = new Vector3(0, 0, TRASH_Z) };
        go.AddComponent(new SpriteRenderer { SortingOrder = TRASH_SORTING_ORDER });
        return go.AddComponent(new Trash
        {
            spriteN = runtime.Resources.LoadSprite(TRASH_NORMAL),
            spriteS = runtime.Resources.LoadSprite(TRASH_SELECTED),
        });
    }

    /// <summary>
    /// The bottom panel along the bottom edge of a screen layer, as tall as the kind strip and the
    /// item browser that the main screen puts in it; it slides with the cat and the bin. It has
    /// no picture of its own: while a part is dragged the kind strip and its background are
    /// hidden, and the bin, drawn on the stage under the interface, shows in their place.
    /// </summary>
    public static Bottom BuildBottom(GameObject screenLayer, float height)
    {
        ArgumentNullException.ThrowIfNull(screenLayer);
        var go = new GameObject("Bottom", screenLayer);
        RectTransform rect = go.AddComponent<RectTransform>();
        rect.Anchor(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0));
        rect.SizeDelta = new Vector2(0, height);
        rect.AnchoredPosition = Vector2.Zero;
        return go.AddComponent<Bottom>();
    }
}
