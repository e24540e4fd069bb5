/*
 * Builds the alert, the progress overlay and the loading view, and registers each builder under
 * the template path its controller declares. Each starts from Root, which supplies the veil, the
 * modal focus area and the tag that tells whether the back key may close it. The builder then adds
 * the controller and its visible parts; the alert and the overlay also store in their controllers
 * the parts that change while they are shown. Other popups' layouts can start from Root too.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Engine.UI.Focus;
using TavrinDressUp.Engine.UI.Layout;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Layout;

/// <summary>The templates of the general popups: the alert and the progress overlay.</summary>
public static class PopupLayouts
{
    /// <summary>Tag of the popups the back key may close.</summary>
    public const string CAT_POPUP_TAG = "CatPopup";

    public static void Register(Runtime runtime)
    {
        runtime.Templates.Register(AlertViewController.TEMPLATE_PATH, BuildAlertView);
        runtime.Templates.Register(OverlayViewController.TEMPLATE_PATH, BuildOverlayView);
        runtime.Templates.Register(LoadingViewController.TEMPLATE_PATH, BuildLoadingView);
    }

    /// <summary>A popup's root: stretched over its parent, veiling (and holding off taps on) what lies below.</summary>
    public static GameObject Root(string name, bool isClosableByBack)
    {
        // The tag is the one difference between the two sorts of popup: the alert asks for the
        // closable one, while the loading view and the progress overlay stay untagged.
        var root = new GameObject(name) { Tag = isClosableByBack ? CAT_POPUP_TAG : "Untagged" };
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Image>().Color = UiStyle.dim;
        // The keyboard stays inside a popup while it is shown, as the pointer does.
        root.AddComponent(new FocusArea { IsModal = true });
        return root;
    }

    public static GameObject BuildAlertView()
    {
        GameObject root = Root("AlertView", isClosableByBack: true);
        AlertViewController controller = root.AddComponent<AlertViewController>();

        RectTransform panel = UiStyle.Rect(root, "Content", new Vector2(0.5f), new Vector2(0, 40), new Vector2(880, 620));
        UiStyle.SlicedImage(panel.GameObject, UiStyle.POPUP_PANEL);
        panel.GameObject.AddComponent<AlertViewContent>();

        // The heights inside the 620 panel depend on each other: the message runs from 60 to 390
        // below the top, and the button row, 150 tall and 60 above the bottom, begins at 410. That
        // leaves 20 between them, so a taller message area needs a taller panel.
        RectTransform messageArea = UiStyle.Rect(panel.GameObject, "Message", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(760, 330));
        // The pivot goes to the top edge so that the offset of -60 measures to the area's top and
        // not to its middle.
        messageArea.Pivot = new Vector2(0.5f, 1);
        UIText message = messageArea.GameObject.AddComponent<UIText>();
        message.FontSize = UiStyle.MESSAGE_SIZE;
        message.Alignment = TextAnchor.MiddleCenter;
        message.Color = UiStyle.ink;
        message.RaycastTarget = false;
        controller.messageLabel = message;

        RectTransform row = UiStyle.Rect(panel.GameObject, "Buttons", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(760, 150));
        row.Pivot = new Vector2(0.5f, 0);
        HorizontalLayoutGroup group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 40;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        // The buttons keep the 340 by 140 they are made with. Together with the spacing they take
        // 340 + 40 + 340 = 720 of the row's 760, centred. The group sets them out in the order
        // they are added, so cancel stands on the left.
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;

        (Button cancel, UIText cancelLabel) = UiStyle.LabelledButton(row.GameObject, "CancelButton", new Vector2(340, 140), UiStyle.BUTTON_CANCEL_NORMAL, UiStyle.BUTTON_CANCEL_PRESSED);
        (Button ok, UIText okLabel) = UiStyle.LabelledButton(row.GameObject, "OkButton", new Vector2(340, 140), UiStyle.BUTTON_OK_NORMAL, UiStyle.BUTTON_OK_PRESSED);
        // The listeners are bound to this popup's own controller, which is why it is added to the
        // root before the buttons are made.
        cancel.OnClick.AddListener(controller.OnPressCancelButton);
        ok.OnClick.AddListener(controller.OnPressOKButton);
        cancel.GameObject.AddComponent<ButtonNormalEffect>();
        ok.GameObject.AddComponent<ButtonNormalEffect>();
        controller.cancelButton = cancel;
        controller.cancelButtonLabel = cancelLabel;
        controller.okButton = ok;
        controller.okButtonLabel = okLabel;
        return root;
    }

    public static GameObject BuildLoadingView()
    {
        GameObject root = Root("LoadingView", isClosableByBack: false);
        root.AddComponent<LoadingViewController>();
        // Low in the middle, where the start button was: clear of the start screen's cat.
        RectTransform spinner = UiStyle.Rect(root, "Spinner", new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(180, 180));
        Image image = spinner.GameObject.AddComponent<Image>();
        image.Sprite = UiStyle.Sprite(root.Runtime, UiStyle.LOADING_SPINNER);
        image.PreserveAspect = true;
        spinner.GameObject.AddComponent<Spinner>();
        return root;
    }

    public static GameObject BuildOverlayView()
    {
        GameObject root = Root("OverlayView", isClosableByBack: false);
        OverlayViewController controller = root.AddComponent<OverlayViewController>();
        RectTransform back = UiStyle.Rect(root, "Progress", new Vector2(0.5f), Vector2.Zero, new Vector2(640, 64));
        UiStyle.SlicedImage(back.GameObject, UiStyle.PROGRESS_BACK);
        RectTransform fill = UiStyle.Fill(back.GameObject, "Fill");
        // An inset of 8 on each side leaves the back's rim visible around a fill of 624 by 48.
        fill.Stretch(8, 8, 8, 8);
        Image fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Sprite = UiStyle.Sprite(root.Runtime, UiStyle.PROGRESS_FILL);
        // Progress is drawn by showing a share of the picture, not by resizing it: at a FillAmount
        // of 0.5, 312 of the 624 units show. It starts at 0, an empty bar, and the controller
        // keeps this image to change the amount.
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0;
        controller.imageProgress = fillImage;
        return root;
    }
}
