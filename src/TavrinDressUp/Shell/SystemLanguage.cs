/*
 * Looks for a Chinese script or region in the culture and its parents first, then goes by the
 * two-letter language code, with English for whatever matches neither.
 */
using System.Globalization;

namespace TavrinDressUp.Shell;

/// <summary>The interface language chosen on the first start from the system's own language.</summary>
public static class SystemLanguage
{
    public const string SETTING_LANGUAGE = "SettingLanguage";
    public const string UNSET = "empty";

    public static string FromCulture(CultureInfo culture)
    {
        // The parents supply the script: zh-Hant-TW steps up to zh-Hant and gives
        // ChineseTraditional, while pt-BR runs out at the nameless invariant culture and is
        // settled by its code, pt.
        for (CultureInfo c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            switch (c.Name)
            {
                case "zh-Hant":
                case "zh-TW":
                case "zh-HK":
                case "zh-MO":
                    return "ChineseTraditional";
                case "zh-Hans":
                case "zh-CN":
                case "zh-SG":
                    return "English";
            }
        }
        return culture.TwoLetterISOLanguageName switch
        {
            "ja" => "Japanese",
            "ko" => "Korean",
            "pt" => "Portuguese",
            "ru" => "Russian",
            "es" => "Spanish",
            _ => "English",
        };
    }
}
