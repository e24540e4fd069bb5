using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Tweening;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Shell;

/// <summary>
/// A short note that tells the player what just happened (or why nothing did) without asking
/// for a tap: it pops up over the stage, stays a moment and fades away by itself. It takes no
/// touches and the back key leaves it alone; a newer note replaces an older one.
/// </summary>
public sealed class ToastViewController : Behaviour
{
    public const string TEMPLATE_PATH = "Prefabs/ToastView";

    public const float FADE_IN_SECONDS = 0.15f;
    public const float SHOWN_SECONDS = 1.8f;
    public const float FADE_OUT_SECONDS = 0.4f;

    /// <summary>The whole time a note is seen, from its first frame until it is gone.</summary>
    public const float LIFE_SECONDS = FADE_IN_SECONDS + SHOWN_SECONDS + FADE_OUT_SECONDS;

    private const float POP_FROM_SCALE = 0.9f;

    private static readonly PopupTemplate viewTemplate = new(TEMPLATE_PATH);

    public UIText? messageLabel;
    public RectTransform? panel;
    public CanvasGroup? canvasGroup;

    /// <summary>The widest the message may run before it wraps, and the room around it on the panel, canvas units.</summary>
    public float maxTextWidth = 780f;
    public Vector2 padding = new(56, 34);

    public string Message => messageLabel?.Text ?? string.Empty;

    public static ToastViewController Show(GameObject parent, string message)
    {
        ArgumentNullException.ThrowIfNull(parent);
        foreach (ToastViewController older in parent.Children.Select(c => c.GetComponent<ToastViewController>()).OfType<ToastViewController>().ToArray())
        {
            older.Dismiss();
        }
        ToastViewController controller = viewTemplate.Show<ToastViewController>(parent);
        controller.UpdateContent(message);
        return controller;
    }

    /// <summary>
    /// Writes the message and fits the panel round it: one line as wide as it needs; past the
    /// widest, wrapped into lines of even length, so that no word (or full stop) is left alone
    /// on the last one.
    /// </summary>
    public void UpdateContent(string message)
    {
        if (messageLabel == null)
        {
            return;
        }
        messageLabel.Text = message;
        float width = Math.Max(1, Math.Min(messageLabel.PreferredWidth, maxTextWidth));
        float height = HeightAt(width);
        if (messageLabel.PreferredWidth > maxTextWidth)
        {
            // The narrowest width that still takes no more lines.
            float low = maxTextWidth / 2, high = maxTextWidth;
            for (int i = 0; i < 12; i++)
            {
                float middle = (low + high) / 2;
                if (HeightAt(middle) <= height)
                {
                    high = middle;
                }
                else
                {
                    low = middle;
                }
            }
            width = high;
            height = HeightAt(width);
        }
        panel?.SetSize(width + 2 * padding.X, height + 2 * padding.Y);
    }

    // The message's height wrapped at a width; the text keeps that size.
    private float HeightAt(float width)
    {
        RectTransform text = messageLabel!.RectTransform;
        text.SizeDelta = new Vector2(width, 1);
        text.SizeDelta = new Vector2(width, messageLabel.PreferredHeight);
        return text.SizeDelta.Y;
    }

    protected override void Start()
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 0;
            canvasGroup.TweenFade(1, FADE_IN_SECONDS);
            canvasGroup.TweenFade(0, FADE_OUT_SECONDS).SetDelay(FADE_IN_SECONDS + SHOWN_SECONDS).OnComplete(Dismiss);
        }
        if (panel != null)
        {
            panel.GameObject.LocalScale = new Vector3(POP_FROM_SCALE, POP_FROM_SCALE, 1);
            panel.GameObject.TweenScale(Vector3.One, FADE_IN_SECONDS * 2).SetEase(Ease.OutBack);
        }
    }

    public void Dismiss()
    {
        if (!GameObject.IsDestroyed)
        {
            GameObject.Destroy();
        }
    }
}
