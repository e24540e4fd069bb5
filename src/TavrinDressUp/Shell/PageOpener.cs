using System.Globalization;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Platform;

namespace TavrinDressUp.Shell;

/// <summary>Opens a web page the player asked for, and says so with the address when no browser could open it.</summary>
public static class PageOpener
{
    public const string NOT_OPENED_KEY = "Texts.AddressNotOpened";

    /// <summary>Opens the page; when it cannot be opened, a message over <paramref name="parent"/> gives its address. True when it opened.</summary>
    public static bool OpenOrSay(GameObject parent, string address)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(address);
        if (AddressOpener.Open(address))
        {
            return true;
        }
        LocalizationTable? texts = parent.Runtime.Services.Get<LocalizationTable>();
        string format = texts != null && texts.HasKey(NOT_OPENED_KEY) ? texts.Get(NOT_OPENED_KEY) : "No browser could open the page:\n{0}";
        string message = string.Format(CultureInfo.InvariantCulture, format, address);
        AlertViewController.Show(parent, message, null);
        return false;
    }
}
