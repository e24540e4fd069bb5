/*
 * Checks how folder options turn into the paths the game uses, and how the data folder is made on
 * disk. The resolving tests parse a command line, pass the result to AppFolders.Resolve and
 * compare paths. The others construct AppFolders directly, so EnsureDataFolder runs on a
 * TempFolder path with no parsing involved.
 */
using TavrinDressUp.Platform;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests;

public class AppFoldersTests
{
    [Theory]
    [InlineData("rel/data", "pics", "rel/data", "pics")]
    [InlineData("a/../b", "./p/", "b", "p/")]
    public void CommandLineFoldersBecomeAbsoluteAgainstTheCurrentFolder(
        string dataDir, string picturesDir, string expectedData, string expectedGallery)
    {
        GameOptions options = GameOptions.Parse(["--data-dir", dataDir, "--pictures-dir", picturesDir]);

        AppFolders folders = AppFolders.Resolve(options);

        string here = Environment.CurrentDirectory;
        Assert.Equal(Path.Combine(here, expectedData), folders.DataFolder);
        Assert.Equal(Path.Combine(here, expectedGallery), folders.GalleryFolder);
        Assert.Equal(Path.Combine(here, expectedData, "prefs.json"), folders.PreferencesPath);
    }

    [Fact]
    public void AbsoluteFoldersAreKeptAndAssetsLieBesideTheBinary()
    {
        using var temp = new TempFolder();
        GameOptions options = GameOptions.Parse(["--data-dir", temp.Combine("d"), "--pictures-dir", temp.Combine("g")]);

        AppFolders folders = AppFolders.Resolve(options);

        Assert.Equal(temp.Combine("d"), folders.DataFolder);
        Assert.Equal(temp.Combine("g"), folders.GalleryFolder);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets"), folders.AssetsFolder);
        // TempFolder.Combine only names "d" and "g" here, so their existence would mean Resolve
        // had touched the disk.
        Assert.False(Directory.Exists(folders.DataFolder), "resolving must not make folders");
        Assert.False(Directory.Exists(folders.GalleryFolder), "resolving must not make folders");
    }

    [Fact]
    public void EnsureDataFolderMakesTheWholePathAndCanBeRepeated()
    {
        using var temp = new TempFolder();
        var folders = new AppFolders(temp.Combine("one", "two", "data"), temp.Combine("g"), temp.Combine("a"));

        folders.EnsureDataFolder();
        // The second call meets an existing folder and must not throw.
        folders.EnsureDataFolder();

        Assert.True(Directory.Exists(temp.Combine("one", "two", "data")));
    }

    [Fact]
    public void EnsureDataFolderNamesTheFolderWhenAFileIsInTheWay()
    {
        using var temp = new TempFolder();
        // A plain file as the parent makes creating "blocker/data" fail.
        File.WriteAllText(temp.Combine("blocker"), "not a folder");
        var folders = new AppFolders(temp.Combine("blocker", "data"), temp.Combine("g"), temp.Combine("a"));

        var e = Assert.Throws<IOException>(folders.EnsureDataFolder);

        // The message must carry the full requested path, not just the blocking file's, and keep
        // the underlying error as its cause.
        Assert.Contains(temp.Combine("blocker", "data"), e.Message, StringComparison.Ordinal);
        Assert.NotNull(e.InnerException);
    }
}
