using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.Shell;

/// <summary>
/// The language list of the settings popup, hidden until the player opens it. Its rows are made
/// on its first frame, one per language of the popup, and it hides itself again after a choice.
/// </summary>
public sealed class LanguageContent : Behaviour
{
    public Template? languageCellTemplate;
    public SettingViewController? settingViewController;

    /// <summary>Where the rows go.</summary>
    public GameObject? goLanguageList;

    /// <summary>Every row's redraw, in the order of the rows.</summary>
    public Action<string>? updateLanguage;

    protected override void Start()
    {
        if (languageCellTemplate == null || settingViewController == null)
        {
            return;
        }
        string[] keys = settingViewController.arrayLanguage;
        string[] names = settingViewController.arrayOriginLanguage;
        for (int i = 0; i < keys.Length; i++)
        {
            LanguageCell cell = languageCellTemplate.Instantiate(goLanguageList ?? GameObject).GetComponent<LanguageCell>()
                ?? throw new InvalidOperationException($"The template \"{languageCellTemplate.Path}\" has no {nameof(LanguageCell)}.");
            cell.language = keys[i];
            if (cell.text != null)
            {
                cell.text.Text = i < names.Length ? names[i] : keys[i];
            }
            cell.UpdateLanguage(settingViewController.selectedLanguage);
            cell.selectLanguage = SelectLanguage;
            updateLanguage += cell.UpdateLanguage;
        }
    }

    public void SelectLanguage(string selectLanguage)
    {
        settingViewController?.SelectLanguage(selectLanguage);
        updateLanguage?.Invoke(selectLanguage);
        GameObject.SetActive(false);
    }
}
