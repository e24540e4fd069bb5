using System.Diagnostics;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Diagnostics;

namespace TavrinDressUp.Platform;

/// <summary>
/// Opens web pages (the terms, the review page, other games) in the system's browser, or, when
/// the running game has one among its services, with that opener instead (a test sees what
/// would be opened and answers for the system).
/// </summary>
public sealed class AddressOpener(Func<string, bool> open)
{
    private readonly Func<string, bool> open = open ?? throw new ArgumentNullException(nameof(open));

    public static bool Open(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            // Only web addresses: the settings file must not be able to start programs.
            Log.Info($"Not a web address, not opened: {address}");
            return false;
        }
        AddressOpener? given = Runtime.HasCurrent ? Runtime.Current.Services.Get<AddressOpener>() : null;
        return given != null ? given.open(uri.AbsoluteUri) : OpenWithSystem(uri.AbsoluteUri);
    }

    private static bool OpenWithSystem(string address)
    {
        try
        {
            using Process? p = Process.Start(new ProcessStartInfo(address) { UseShellExecute = true });
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Info($"No browser could open {address}: {e.Message}");
            return false;
        }
    }
}
