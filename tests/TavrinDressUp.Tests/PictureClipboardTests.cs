using TavrinDressUp.Platform;

namespace TavrinDressUp.Tests;

/// <summary>Which tool puts a picture on the clipboard of which desktop, and how it is called.</summary>
public sealed class PictureClipboardTests
{
    // The desktop (Wayland display, X display), the tools on the path, and the tool expected.
    [Theory]
    [InlineData("wayland-0", ":0", "wl-copy xclip", "/usr/bin/wl-copy", "--type image/png")]
    [InlineData("wayland-0", ":0", "xclip", "/usr/bin/xclip", "-selection clipboard -target image/png -in")]
    [InlineData("", ":0", "wl-copy xclip", "/usr/bin/xclip", "-selection clipboard -target image/png -in")]
    [InlineData("wayland-0", "", "xclip", null, null)]
    [InlineData("", ":0", "", null, null)]
    [InlineData("", "", "wl-copy xclip", null, null)]
    public void TheDesktopsOwnToolIsChosenAndCalledWithAnArgumentList(string wayland, string display, string tools, string? program, string? arguments)
    {
        var found = tools.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        PictureClipboard.Tool? tool = PictureClipboard.Choose(
            name => name switch { "WAYLAND_DISPLAY" => wayland, "DISPLAY" => display, _ => null },
            name => found.Contains(name) ? "/usr/bin/" + name : null,
            isMacOS: false);
        Assert.Equal(program, tool?.Program);
        Assert.Equal(arguments, tool == null ? null : string.Join(' ', tool.Arguments));
        Assert.True(tool == null || tool.IsPictureOnInput);
    }

    [Fact]
    public void OnMacOSThePictureFileIsAnArgumentOfTheScriptNeverPartOfIt()
    {
        PictureClipboard.Tool tool = PictureClipboard.Choose(_ => null, name => name == "osascript" ? "/usr/bin/osascript" : null, isMacOS: true)!;
        Assert.False(tool.IsPictureOnInput);
        // The script reads the file named by its first argument: the game adds the path after these.
        Assert.Equal(["-e", "on run argv"], tool.Arguments.Take(2));
        Assert.Contains(tool.Arguments, a => a.Contains("item 1 of argv", StringComparison.Ordinal));
        Assert.Null(PictureClipboard.Choose(_ => null, _ => null, isMacOS: true));
    }
}
