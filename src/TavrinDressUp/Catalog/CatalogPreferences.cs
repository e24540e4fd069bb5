using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Storage;

namespace TavrinDressUp.Catalog;

/// <summary>
/// The preference store as the catalog records see it: the one the running game put among its
/// services, or none outside a game (then every value is its default).
/// </summary>
public static class CatalogPreferences
{
    public const string TEXT_SETTING_COLOR_INDEX = "TextSettingColorIndex";
    public const string TEXT_SETTING_BOLD = "TextSettingBold";
    public const string TEXT_SETTING_FONT_SIZE = "TextSettingFontSize";

    public static Preferences? Current => Runtime.HasCurrent ? Runtime.Current.Services.Get<Preferences>() : null;
}
