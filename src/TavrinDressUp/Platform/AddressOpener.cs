using System.Diagnostics;
using TavrinDressUp.Engine.Diagnostics;

namespace TavrinDressUp.Platform;

/// <summary>Opens web pages (the terms, the review page, other games) in the system's browser.</summary>
public static class AddressOpener
{
    /// <summary>Tests replace this to see what would be opened.</summary>
    public static Func<string, bool> open = OpenWithSystem;

    public static bool Open(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            // Only web addresses: the settings file must not be able to start programs.
            Log.Info($"Not a web address, not opened: {address}");
            return false;
        }
        return open(uri.AbsoluteUri);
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
