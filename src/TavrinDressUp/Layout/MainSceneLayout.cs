using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Engine.UI.Focus;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;

namespace TavrinDressUp.Layout;

/// <summary>
/// The main scene: the stage camera and the stage behind everything, and the main screen's
/// canvas with its layers (the bottom panel with the browsers and the tool menus on the main
/// layer), the back key and the main screen controller, which is added last so that it finds
/// everything in place when it sets itself up.
/// </summary>
public static class MainSceneLayout
{
    public const string NAME = IntroCanvas.MAIN_SCENE;

    public const string TOOL_SETTINGS = "UI/tool_settings";
    public const string TOOL_RESET = "UI/tool_reset";
    public const string TOOL_TRASH_KIND = "UI/tool_trash_kind";
    public const string TOOL_FULLSCREEN = "UI/tool_fullscreen";
    public const string TOOL_PANEL_UP = "UI/tool_panel_up";
    public const string TOOL_PANEL_DOWN = "UI/tool_panel_down";
    public const string TOOL_MORE_GAMES = "UI/tool_more_games";
    public const string TOOL_SLOTS = "UI/tool_slots";
    public const string TOOL_RANDOM = "UI/tool_random";
    public const string TOOL_EXPORT_OUTFIT = "UI/tool_export_outfit";
    public const string TOOL_IMPORT_OUTFIT = "UI/tool_import_outfit";
    public const string TOOL_UNDO = "UI/tool_undo";
    public const string TOOL_REDO = "UI/tool_redo";
    public const string FOCUS_RING = "UI/focus_ring";
    public const string FOCUS_RING_ROUND = "UI/focus_ring_round";

    public static void Build(Scene scene)
    {
        Runtime runtime = Runtime.Current;
        if (runtime.Templates.Load(MainScreenLayouts.KIND_CELL_TEMPLATE) == null)
        {
            MainScreenLayouts.Register(runtime);
        }
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG, LocalPosition = new Vector3(0, 0, -10) };
        Camera mainCamera = camera.AddComponent(new Camera { BackgroundColor = IntroSceneLayout.backdropColor });
        StageObjects stage = StageLayouts.BuildStage(runtime);

        var canvasObject = new GameObject("MainCanvas");
        canvasObject.AddComponent<Canvas>();
        GameObject mainLayer = UiStyle.Fill(canvasObject, "MainLayer").GameObject;
        GameObject catSlotLayer = UiStyle.Fill(canvasObject, "CatSlotLayer").GameObject;
        catSlotLayer.SetActive(false);
        GameObject popupMore = UiStyle.Fill(canvasObject, "PopupMore").GameObject;
        popupMore.SetActive(false);
        canvasObject.AddComponent(new KeyManager
        {
            mainCanvas = canvasObject,
            mainLayer = mainLayer,
            catSlotLayer = catSlotLayer,
            popupMore = popupMore,
        });

        Bottom bottom = StageLayouts.BuildBottom(mainLayer, MainScreenLayouts.BOTTOM_HEIGHT);
        MainScreenLayouts.BottomObjects browsers = MainScreenLayouts.BuildBrowsers(bottom.GameObject);

        // The buttons reach the controller only when tapped, long after it is made below.
        MainCanvas? main = null;
        // Each menu spans the layer: the stage tools down the right, the rest down the left.
        float aboveBottom = MainScreenLayouts.BOTTOM_HEIGHT + MainScreenLayouts.TOOL_MARGIN;
        GameObject openMenu = UiStyle.Fill(mainLayer, "RightOpenMenu").GameObject;
        GameObject openTools = MainScreenLayouts.ToolColumn(openMenu, "StageTools", aboveBottom, false,
            (TOOL_PANEL_DOWN, "ButtonUpDown", () => main?.ToggleBottom()),
            (TOOL_TRASH_KIND, "TrashKind", () => main?.TrashSelectedKind()),
            (TOOL_RESET, "Reset", () => main?.ShowAlertViewInitializationMain()),
            (TOOL_SLOTS, "Slots", () => main?.ShowCatSlotLayer(true)),
            (TOOL_FULLSCREEN, "FullScreen", () => main?.FullScreenBottom()),
            (TOOL_SETTINGS, "Settings", () => main?.ShowSettingView()));
        GameObject openOther = MainScreenLayouts.ToolColumn(openMenu, "OtherTools", aboveBottom, true, OtherTools(() => main));
        CaptureLayouts.DressGifButton(openOther);
        ReadyCaptures(openOther, () => main);
        OutfitFileTools(openMenu, aboveBottom, () => main);
        GameObject closeMenu = UiStyle.Fill(mainLayer, "RightCloseMenu").GameObject;
        MainScreenLayouts.ToolColumn(closeMenu, "StageTools", MainScreenLayouts.TOOL_MARGIN, false,
            (TOOL_PANEL_UP, "ButtonUp", () => main?.ToggleBottom()),
            (TOOL_SETTINGS, "Settings", () => main?.ShowSettingView()));
        GameObject closeOther = MainScreenLayouts.ToolColumn(closeMenu, "OtherTools", MainScreenLayouts.TOOL_MARGIN, true, OtherTools(() => main));
        CaptureLayouts.DressGifButton(closeOther);
        ReadyCaptures(closeOther, () => main);
        OutfitFileTools(closeMenu, MainScreenLayouts.TOOL_MARGIN, () => main);
        closeMenu.SetActive(false);
        MainScreenLayouts.OutfitTools outfitTools = MainScreenLayouts.OutfitToolRow(mainLayer, TOOL_RANDOM, TOOL_UNDO, TOOL_REDO,
            () => main?.RandomOutfit(), () => main?.Undo(), () => main?.Redo());
        // A mouse on its way to the dice gives the first roll the time a press alone does not.
        outfitTools.Random.GameObject.AddComponent(new ToolPress { entered = () => main?.ReadyRandomOutfit(), pressed = () => main?.ReadyRandomOutfit(), eachFrame = () => main?.StepReadyRandom() });
        // Undo and redo too: the mouse resting on one readies what its next tap puts back.
        foreach ((Button tool, bool isUndo) in new[] { (outfitTools.Undo, true), (outfitTools.Redo, false) })
        {
            var press = new ToolPress { entered = () => main?.ReadyHistoryOutfit(isUndo), pressed = () => main?.ReadyHistoryOutfit(isUndo) };
            press.eachFrame = () => main?.StepHistoryAhead(isUndo, press.IsOver);
            tool.GameObject.AddComponent(press);
        }
        SecretLayouts.BuildSecretCorner(mainLayer, () => main);
        AddToolTips(runtime, mainLayer);

        SlotLayouts.SlotObjects slots = SlotLayouts.BuildCatSlotLayer(catSlotLayer, canvasObject, () => main);
        FlashOverlay flash = CaptureLayouts.BuildFlashOverlay(canvasObject);

        browsers.ItemScrollContent.goMainCanvas = canvasObject;
        browsers.ItemScrollContent.goCat = stage.Cat.GameObject;
        browsers.ItemScrollContent.goBg = stage.Bg.GameObject;
        ColourBand colours = ColourLayouts.BuildBand(bottom.GameObject, browsers.ItemScrollContent, browsers.ItemScrollView, canvasObject);

        stage.Cat.goKindScrollViewBg = browsers.KindScrollViewBg;
        stage.Cat.goKindScrollView = browsers.KindScrollView;
        stage.Cat.goButtonUpDown = openTools.Children.First(c => c.Name == "ButtonUpDown");
        stage.Cat.kindScrollContent = browsers.KindScrollContent;

        main = canvasObject.AddComponent(new MainCanvas
        {
            goCat = stage.Cat.GameObject,
            goBg = stage.Bg.GameObject,
            goTrash = stage.Trash.GameObject,
            goBottom = bottom.GameObject,
            goKindScrollContent = browsers.KindScrollContent.GameObject,
            goItemScrollView = browsers.ItemScrollView,
            goItemScrollContent = browsers.ItemScrollContent.GameObject,
            goRightOpenMenu = openMenu,
            goRightCloseMenu = closeMenu,
            goMainLayer = mainLayer,
            goCatSlotLayer = catSlotLayer,
            goCatSlotContent1 = slots.Slot1,
            goCatSlotContent2 = slots.Slot2,
            goCatSlotContent3 = slots.Slot3,
            goCatSlotPageInputField = slots.PageInputField,
            mainCamera = mainCamera,
            goFlashOverlay = flash.GameObject,
            capture = CaptureLayouts.AttachRecorder(mainCamera),
            goOutfitTools = outfitTools.Row,
            buttonUndo = outfitTools.Undo,
            buttonRedo = outfitTools.Redo,
        });
        canvasObject.AddComponent(new OutfitKeys { mainCanvas = main });
        // Tab goes round the kinds, the items, the colours, the tools and the slots, in this order.
        foreach (GameObject area in new[] { browsers.KindScrollContent.GameObject, browsers.ItemScrollContent.GameObject, colours.GameObject, openTools, openOther, outfitTools.Row, closeMenu, catSlotLayer, popupMore })
        {
            area.AddComponent<FocusArea>();
        }
        canvasObject.AddComponent(new KeyboardFocus
        {
            RingSprite = UiStyle.Sprite(runtime, FOCUS_RING),
            RoundRingSprite = UiStyle.Sprite(runtime, FOCUS_RING_ROUND),
        });
        stage.Cat.mainCanvas = main;
        browsers.KindScrollContent.mainCanvas = main;
    }

    /// <summary>What each tool says when the pointer rests on it, with its key where it has one.</summary>
    public static readonly IReadOnlyDictionary<string, string> toolTipKeys = new Dictionary<string, string>
    {
        ["ButtonUpDown"] = "Texts.TipPanelDown",
        ["ButtonUp"] = "Texts.TipPanelUp",
        ["TrashKind"] = "Texts.TipTrashKind",
        ["Reset"] = "Texts.TipReset",
        ["Slots"] = "Texts.TipSlots",
        ["FullScreen"] = "Texts.TipFullScreen",
        ["Settings"] = "Texts.TipSettings",
        ["Share"] = "Texts.TipShare",
        ["SavePicture"] = "Texts.TipSavePicture",
        [CaptureLayouts.GIF_TOOL_NAME] = "Texts.TipGif",
        ["MoreGames"] = "Texts.TipMoreGames",
        ["Random"] = "Texts.TipRandom",
        ["Undo"] = "Texts.TipUndo",
        ["Redo"] = "Texts.TipRedo",
        ["ExportOutfit"] = "Texts.ExportOutfit",
        ["ImportOutfit"] = "Texts.ImportOutfit",
    };

    public const string TOOLTIP_BG = "UI/tooltip_bg";

    private static void AddToolTips(Runtime runtime, GameObject layer)
    {
        Engine.Resources.Sprite? background = UiStyle.Sprite(runtime, TOOLTIP_BG);
        foreach (GameObject o in layer.SelfAndDescendants().ToList())
        {
            if (o.GetComponent<Button>() != null && toolTipKeys.TryGetValue(o.Name, out string? key))
            {
                o.AddComponent(new Tooltip
                {
                    // Asked for as it shows, in the language chosen by then.
                    Text = () => runtime.Services.Get<Engine.Localization.LocalizationTable>()?.Get(key) ?? string.Empty,
                    Background = background,
                    TextColor = UiStyle.ink,
                });
            }
        }
    }

    // The outfit as a file goes out beside the saved picture and comes in below it, beside the
    // share, in the outfit tools' size: higher up the cat's head reaches over.
    private static void OutfitFileTools(GameObject menu, float bottom, Func<MainCanvas?> main) =>
        MainScreenLayouts.SideTools(menu, "OutfitFileTools", bottom,
            (TOOL_EXPORT_OUTFIT, "ExportOutfit", 1, () => main()?.ExportOutfit()),
            (TOOL_IMPORT_OUTFIT, "ImportOutfit", 0, () => main()?.ImportOutfit()));

    // A picture taken of the stage is drawn from the pictures at their full size, where the window
    // shows them smaller: they start being read again while the finger is down on a capture tool,
    // so the capture at its release does not wait for them.
    private static void ReadyCaptures(GameObject column, Func<MainCanvas?> main)
    {
        foreach (string tool in new[] { "Share", "SavePicture", CaptureLayouts.GIF_TOOL_NAME })
        {
            column.Children.First(c => c.Name == tool).AddComponent(new ToolPress { pressed = () => main()?.mainCamera?.ReadFullSizeAhead() });
        }
    }

    // The left-hand column of both menus, from the bottom up: taking the picture out, then more games.
    private static (string, string, Action)[] OtherTools(Func<MainCanvas?> main) =>
    [
        (CaptureLayouts.TOOL_SHARE, "Share", () => main()?.TakeScreenshot()),
        (CaptureLayouts.TOOL_SAVE_PICTURE, "SavePicture", () => main()?.TakeScreenshotWithGallery()),
        (CaptureLayouts.TOOL_GIF, CaptureLayouts.GIF_TOOL_NAME, () => main()?.TakeGIF()),
        (TOOL_MORE_GAMES, "MoreGames", () => main()?.ShowMoreGameView()),
    ];
}
