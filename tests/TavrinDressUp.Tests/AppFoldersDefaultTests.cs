using TavrinDressUp.Platform;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests;

/// <summary>
/// The per-user folders on Linux, read from a made-up home whose folders do not exist yet, as on
/// a first run. "~" in a case stands for that home.
/// </summary>
[Collection(EnvironmentCollection.NAME)]
public class AppFoldersDefaultTests
{
    [Theory]
    // Nothing set: the XDG defaults, even though neither folder exists yet.
    [InlineData(null, null, null, "~/.local/share/TavrinDressUp", "~/Pictures/TavrinDressUp")]
    // XDG variables are honoured when absolute and ignored when relative, as the XDG rules say.
    [InlineData("~/xdg-data", "~/xdg-pics", null, "~/xdg-data/TavrinDressUp", "~/xdg-pics/TavrinDressUp")]
    [InlineData("relative/data", "relative/pics", null, "~/.local/share/TavrinDressUp", "~/Pictures/TavrinDressUp")]
    // A translated desktop names its pictures folder in ~/.config/user-dirs.dirs.
    [InlineData(null, null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "~/.local/share/TavrinDressUp", "~/Bilder/TavrinDressUp")]
    public void DefaultsFollowTheXdgRules(
        string? xdgDataHome, string? xdgPicturesDir, string? userDirsLine, string expectedData, string expectedGallery)
    {
        using var home = new TempFolder();
        string Home(string? path) => path?.Replace("~", home.Path, StringComparison.Ordinal)!;
        if (userDirsLine != null)
        {
            Directory.CreateDirectory(home.Combine(".config"));
            File.WriteAllText(home.Combine(".config", "user-dirs.dirs"), userDirsLine + "\n");
        }

        using var environment = new EnvironmentScope()
            .Set("HOME", home.Path)
            .Set("XDG_CONFIG_HOME", null)
            .Set("XDG_DATA_HOME", Home(xdgDataHome))
            .Set("XDG_PICTURES_DIR", Home(xdgPicturesDir));

        AppFolders folders = AppFolders.Resolve(GameOptions.Default);

        Assert.Equal(Home(expectedData), folders.DataFolder);
        Assert.Equal(Home(expectedGallery), folders.GalleryFolder);
        Assert.Equal(Path.Combine(Home(expectedData), "prefs.json"), folders.PreferencesPath);
    }
}
