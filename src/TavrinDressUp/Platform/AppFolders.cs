namespace TavrinDressUp.Platform;

/// <summary>
/// The three folders the game lives in: the data folder (every file it writes: the database
/// copy, the preferences), the gallery folder (saved pictures) and the packaged assets beside
/// the binary. Every path here is absolute, so a later change of working folder moves nothing.
/// </summary>
public sealed class AppFolders
{
    public const string FOLDER_NAME = "TavrinDressUp";
    public const string ASSETS_FOLDER_NAME = "assets";
    public const string PREFERENCES_FILE_NAME = "prefs.json";

    public AppFolders(string dataFolder, string galleryFolder, string assetsFolder)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        GalleryFolder = Path.GetFullPath(galleryFolder);
        AssetsFolder = Path.GetFullPath(assetsFolder);
    }

    public string DataFolder { get; }

    /// <summary>Where saved pictures go. It is made only when a picture is saved, not at start.</summary>
    public string GalleryFolder { get; }

    /// <summary>Fonts, pictures and sounds that the build put beside the game.</summary>
    public string AssetsFolder { get; }

    public string PreferencesPath => Path.Combine(DataFolder, PREFERENCES_FILE_NAME);

    /// <summary>
    /// The folders for these options: what the command line names (relative to the current
    /// folder), otherwise the per-user folders of this system.
    /// </summary>
    public static AppFolders Resolve(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        string dataFolder = options.DataDir ?? Path.Combine(UserDataRoot(), FOLDER_NAME);
        string galleryFolder = options.PicturesDir ?? Path.Combine(UserPicturesRoot(), FOLDER_NAME);
        string assetsFolder = Path.Combine(AppContext.BaseDirectory, ASSETS_FOLDER_NAME);
        return new AppFolders(dataFolder, galleryFolder, assetsFolder);
    }

    /// <summary>Makes the data folder (and its parents) if it is not there yet.</summary>
    /// <exception cref="IOException">The folder cannot be made; the message names it and says why.</exception>
    public void EnsureDataFolder()
    {
        try
        {
            Directory.CreateDirectory(DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"Cannot create the data folder '{DataFolder}': {e.Message}", e);
        }
    }

    // .NET answers "" for a folder that does not exist yet unless told not to check, and a first
    // run on a fresh account has no ~/.local/share. With DoNotVerify it follows XDG_DATA_HOME when
    // that is absolute and ~/.local/share otherwise, which is what the XDG rules ask.
    private static string UserDataRoot()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.DoNotVerify);
        return root.Length > 0 ? root : Path.Combine(HomeFolder(), ".local", "share");
    }

    // On Linux .NET reads XDG_PICTURES_DIR from the environment or user-dirs.dirs and falls back
    // to ~/Pictures; the same fallback is kept here for a system where it still answers nothing.
    private static string UserPicturesRoot()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures,
            Environment.SpecialFolderOption.DoNotVerify);
        if (root.Length > 0)
        {
            return root;
        }

        string? xdgPictures = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        return !string.IsNullOrEmpty(xdgPictures) && Path.IsPathRooted(xdgPictures)
            ? xdgPictures
            : Path.Combine(HomeFolder(), "Pictures");
    }

    private static string HomeFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile,
            Environment.SpecialFolderOption.DoNotVerify);
        return home.Length > 0 ? home : Path.GetTempPath();
    }
}
