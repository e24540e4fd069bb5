/*
 * Builds the more-games popup and the cell that stands for one game in its list. Register puts
 * both builders in the runtime's template store, and the popup builder loads the cell back by its
 * path, so both have to be registered before the popup is built. The popup comes out with an empty
 * list: its controller is handed the pictures, the links, the cell template and the content object
 * to work with.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Engine.UI.Layout;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Layout;

/// <summary>The more-games popup: a scroll list of our other games' pictures from the settings file.</summary>
public static class MoreGameLayouts
{
    public const string CONTENT_PATH = "Prefabs/MoreGameContent";

    public static readonly Vector2 cellSize = new(800, 340);

    public static void Register(Runtime runtime)
    {
        runtime.Templates.Register(MoreGameViewController.TEMPLATE_PATH, BuildMoreGameView);
        runtime.Templates.Register(CONTENT_PATH, BuildMoreGameContent);
    }

    public static GameObject BuildMoreGameView()
    {
        GameObject root = PopupLayouts.Root("MoreGameView", isClosableByBack: true);
        MoreGameViewController controller = root.AddComponent<MoreGameViewController>();
        Runtime runtime = root.Runtime;
        // The games are data of the settings file, read afresh each time the list opens.
        List<DressUpSettings.MoreGameEntry> games = GameManager.Instance?.dressUpSettings.moreGames ?? [];
        // Pictures and links are two arrays matched by index, both taken from the same list in the
        // same order, so filtering or sorting one alone would pair a picture with another game's
        // link. A picture that comes out null still keeps its place. Without a GameManager both
        // arrays are empty.
        controller.androidImages = games.Select(g => (Sprite?)UiStyle.Sprite(runtime, g.image)).ToArray();
        controller.androidLinks = games.Select(g => g.link).ToArray();
        controller.contentTemplate = runtime.Templates.Load(CONTENT_PATH);

        GameObject panel = SettingLayouts.Panel(root, new Vector2(920, 1560), "Texts.MoreGame", controller.Dismiss);
        MoreGameViewContent viewContent = panel.AddComponent<MoreGameViewContent>();

        // The width is a cell's 800 plus the 20 of padding on each side. Hung by its top edge, the
        // list covers 180 to 1300 of the panel's 1560, which leaves 60 above the play button,
        // whose top is 200 from the bottom.
        RectTransform view = UiStyle.Rect(panel, "List", new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(cellSize.X + 40, 1120));
        view.Pivot = new Vector2(0.5f, 1);
        UiStyle.SlicedImage(view.GameObject, SettingLayouts.LIST_BACK);
        ScrollRect scroll = view.GameObject.AddComponent<ScrollRect>();

        var contentObject = new GameObject("Content", view.GameObject);
        RectTransform content = contentObject.AddComponent<RectTransform>();
        content.Anchor(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        VerticalLayoutGroup group = contentObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(20, 20, 20, 20);
        group.Spacing = 20;
        group.ChildAlignment = TextAnchor.UpperCenter;
        // Cells keep their own 800 by 340. Three of them need 20 + 3 × 340 + 2 × 20 + 20 = 1100
        // and fit the view's 1120; a fourth makes 1460 and the list scrolls.
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        // The content starts with no height of its own; the fitter gives it the group's preferred
        // height, which is what the scroll view has to move.
        contentObject.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });

        scroll.Viewport = view;
        scroll.Content = content;
        scroll.Horizontal = false;
        viewContent.contentScrollRect = scroll;
        controller.content = contentObject;

        RectTransform play = UiStyle.Rect(panel, "PlayButton", new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(480, 140));
        SettingLayouts.PressButton(play.GameObject, UiStyle.BUTTON_OK_NORMAL, UiStyle.BUTTON_OK_PRESSED).OnClick.AddListener(controller.ClickPlay);
        SettingLayouts.LocalizedLabel(UiStyle.Fill(play.GameObject, "Label"), "Texts.Ok", UiStyle.BUTTON_LABEL_SIZE, TextAnchor.MiddleCenter).IsBold = true;
        return root;
    }

    public static GameObject BuildMoreGameContent()
    {
        var root = new GameObject("MoreGameContent");
        root.AddComponent<RectTransform>().SizeDelta = cellSize;
        MoreGameContent cell = root.AddComponent<MoreGameContent>();
        // The picture comes with the content; a button given one now would keep putting it back.
        cell.imagePanel = root.AddComponent<Image>();
        root.AddComponent<Button>().OnClick.AddListener(cell.OpenLink);
        root.AddComponent<ButtonNormalEffect>();
        return root;
    }
}
