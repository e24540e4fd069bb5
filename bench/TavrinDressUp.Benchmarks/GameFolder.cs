using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Platform;

namespace TavrinDressUp.Benchmarks;

/// <summary>A fresh data folder over the assets the build put beside the benchmark, removed afterwards.</summary>
public sealed class GameFolder : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "tavrin-bench-" + Guid.NewGuid().ToString("N"));

    public GameFolder()
    {
        string data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        Folders = new AppFolders(data, Path.Combine(root, "pictures"), Path.Combine(AppContext.BaseDirectory, AppFolders.ASSETS_FOLDER_NAME));
        Prefs = new Preferences(Folders.PreferencesPath);
    }

    public AppFolders Folders { get; }

    public Preferences Prefs { get; }

    public string DatabasePath => Path.Combine(Folders.DataFolder, Catalog.DBManager.FILE_NAME);

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
            // The system's temporary folder is cleaned up in time.
        }
    }
}
