namespace TavrinDressUp.Engine.Input;

/// <summary>The system clipboard, in the window; the headless host keeps its own text.</summary>
public static class Clipboard
{
    private static string headlessText = string.Empty;

    internal static bool IsWindowed { get; set; }

    public static string GetText() => IsWindowed ? SdlEventWatch.GetClipboardText() : headlessText;

    public static void SetText(string text)
    {
        if (IsWindowed)
        {
            SdlEventWatch.SetClipboardText(text);
        }
        else
        {
            headlessText = text;
        }
    }
}
