using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Layout;

/// <summary>
/// The short note: a small cream panel of the popups' kind with the message in ink, low over the
/// stage, just above the bottom panel (and the slot strip, which stands in its place).
/// </summary>
public static class ToastLayouts
{
    public const float MESSAGE_SIZE = 46f;

    /// <summary>How far above the bottom panel the note's lower edge stands.</summary>
    public const float ABOVE_PANEL = 36f;

    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Templates.Register(ToastViewController.TEMPLATE_PATH, BuildToastView);
    }

    public static GameObject BuildToastView()
    {
        // Stretched over the screen like a popup, but with no veil: what lies below stays in
        // reach, and the group lets every touch through.
        var root = new GameObject("ToastView");
        root.AddComponent<RectTransform>().Stretch();
        CanvasGroup group = root.AddComponent(new CanvasGroup { BlocksRaycasts = false, Interactable = false });
        ToastViewController controller = root.AddComponent<ToastViewController>();
        controller.canvasGroup = group;

        RectTransform panel = UiStyle.Rect(root, "Panel", new Vector2(0.5f, 0), new Vector2(0, MainScreenLayouts.BOTTOM_HEIGHT + ABOVE_PANEL), new Vector2(400, 140));
        panel.Pivot = new Vector2(0.5f, 0);
        Image back = UiStyle.SlicedImage(panel.GameObject, UiStyle.POPUP_PANEL);
        back.RaycastTarget = false;
        if (back.Sprite == null)
        {
            back.Color = Color.White;
        }
        controller.panel = panel;

        RectTransform text = UiStyle.Rect(panel.GameObject, "Message", new Vector2(0.5f), Vector2.Zero, new Vector2(300, 60));
        UIText message = text.GameObject.AddComponent<UIText>();
        message.FontSize = MESSAGE_SIZE;
        message.IsBold = true;
        message.Alignment = TextAnchor.MiddleCenter;
        message.Color = UiStyle.ink;
        message.RaycastTarget = false;
        controller.messageLabel = message;
        return root;
    }
}
