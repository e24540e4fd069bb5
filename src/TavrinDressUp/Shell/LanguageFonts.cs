using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Text;

namespace TavrinDressUp.Shell;

/// <summary>
/// Puts the font of the interface's language first, so shared Chinese characters are drawn the way
/// a Japanese or a Taiwanese reader expects; every other language keeps the Korean font first.
/// </summary>
public static class LanguageFonts
{
    public static int PrimaryFor(string language) => language switch
    {
        "Japanese" => 1,
        "ChineseTraditional" => 2,
        _ => 0,
    };

    /// <summary>Follows the table's current language from now on.</summary>
    public static void Bind(Runtime runtime)
    {
        LocalizationTable? table = runtime.Services.Get<LocalizationTable>();
        FontLibrary? fonts = runtime.Services.Get<FontLibrary>();
        if (table == null || fonts == null)
        {
            return;
        }
        fonts.SetPrimary(PrimaryFor(table.CurrentLanguage));
        table.LanguageChanged += () => fonts.SetPrimary(PrimaryFor(table.CurrentLanguage));
    }
}
