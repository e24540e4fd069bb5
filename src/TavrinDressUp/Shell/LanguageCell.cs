using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Shell;

/// <summary>One row of the language list: the language's own name, highlighted when it is the current one.</summary>
public sealed class LanguageCell : Behaviour
{
    public UIText? text;
    public string language = string.Empty;
    public Image? imageBg;
    public Sprite? spriteS;
    public Color colorN;
    public Color colorS;

    /// <summary>Set by the list; run with this row's language when the row is tapped.</summary>
    public Action<string>? selectLanguage;

    public void OnClickSelectLanguage() => selectLanguage?.Invoke(language);

    public void UpdateLanguage(string selectedLanguage)
    {
        bool isSelected = language == selectedLanguage;
        if (text != null)
        {
            text.Color = isSelected ? colorS : colorN;
        }
        if (imageBg != null)
        {
            // An unselected row shows no background at all, not an empty plate.
            imageBg.Sprite = isSelected ? spriteS : null;
            imageBg.Enabled = isSelected;
        }
    }
}
