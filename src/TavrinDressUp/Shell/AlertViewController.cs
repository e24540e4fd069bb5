/*
 * Shows a message popup with up to two buttons and reports the choice through callbacks. Show
 * builds the popup from its template and passes the message and options to UpdateContent, which
 * sets the texts, button visibility and callbacks. A press handler then runs its callback, if
 * there is one, and destroys the popup.
 */
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Shell;

/// <summary>The message and confirmation popup.</summary>
public sealed class AlertViewController : Behaviour
{
    public const string TEMPLATE_PATH = "Prefabs/AlertView";

    private static readonly PopupTemplate viewTemplate = new(TEMPLATE_PATH);

    public UIText? messageLabel;
    public Button? cancelButton;
    public Button? okButton;
    public UIText? cancelButtonLabel;
    public UIText? okButtonLabel;
    public Action? cancelButtonDelegate;
    public Action? okButtonDelegate;

    public static AlertViewController Show(GameObject parent, string message, AlertViewOptions? options)
    {
        AlertViewController controller = viewTemplate.Show<AlertViewController>(parent);
        controller.UpdateContent(message, options);
        return controller;
    }

    public void UpdateContent(string message, AlertViewOptions? options)
    {
        if (messageLabel != null)
        {
            messageLabel.Text = message;
        }
        // Without options the alert is a plain notice: only OK shows, and its label falls back to
        // "OK" when no localized text is found.
        if (options == null)
        {
            cancelButton?.GameObject.SetActive(false);
            okButton?.GameObject.SetActive(true);
            if (okButtonLabel != null)
            {
                okButtonLabel.Text = Runtime.Services.Get<LocalizationTable>()?.Get("Texts.Ok") ?? "OK";
            }
            return;
        }
        // A null or empty title hides the button, so an OK title alone gives a one-button alert.
        bool hasCancel = !string.IsNullOrEmpty(options.cancelButtonTitle);
        cancelButton?.GameObject.SetActive(hasCancel);
        if (hasCancel && cancelButtonLabel != null)
        {
            cancelButtonLabel.Text = options.cancelButtonTitle!;
        }
        cancelButtonDelegate = options.cancelButtonDelegate;
        bool hasOk = !string.IsNullOrEmpty(options.okButtonTitle);
        okButton?.GameObject.SetActive(hasOk);
        if (hasOk && okButtonLabel != null)
        {
            okButtonLabel.Text = options.okButtonTitle!;
        }
        okButtonDelegate = options.okButtonDelegate;
    }

    public void OnPressCancelButton()
    {
        cancelButtonDelegate?.Invoke();
        Dismiss();
    }

    public void OnPressOKButton()
    {
        // The callback runs while this popup still exists; if it throws, Dismiss is not reached
        // and the popup stays open.
        okButtonDelegate?.Invoke();
        Dismiss();
    }

    public void Dismiss() => GameObject.Destroy();
}
