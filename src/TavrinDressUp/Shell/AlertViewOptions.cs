namespace TavrinDressUp.Shell;

/// <summary>The buttons of an alert: an empty title hides its button.</summary>
public sealed class AlertViewOptions
{
    public string? cancelButtonTitle;
    public Action? cancelButtonDelegate;
    public string? okButtonTitle;
    public Action? okButtonDelegate;

    /// <summary>The options of every confirmation: Cancel does nothing, OK runs the action.</summary>
    public static AlertViewOptions Confirm(Engine.Localization.LocalizationTable texts, Action onOk) => new()
    {
        cancelButtonTitle = texts.Get("Texts.Cancel"),
        cancelButtonDelegate = () => { },
        okButtonTitle = texts.Get("Texts.Ok"),
        okButtonDelegate = onOk,
    };
}
