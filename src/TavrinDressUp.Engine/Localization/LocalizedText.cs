using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.Localization;

/// <summary>
/// Shows the text of a "Texts." key in the current language on its object's text, and shows it
/// again whenever the language changes.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    private LocalizationTable? table;
    private string key = string.Empty;

    public string Key
    {
        get => key;
        set
        {
            key = value;
            Refresh();
        }
    }

    protected override void Awake()
    {
        table = Runtime.Services.Get<LocalizationTable>();
        if (table != null)
        {
            table.LanguageChanged += Refresh;
        }
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (table != null)
        {
            table.LanguageChanged -= Refresh;
        }
    }

    private void Refresh()
    {
        if (!IsAttached || isDestroyed || key.Length == 0)
        {
            return;
        }
        ITextTarget? target = GameObject.GetComponent<ITextTarget>();
        if (target != null)
        {
            target.Text = table?.Get(key) ?? key;
        }
    }
}
