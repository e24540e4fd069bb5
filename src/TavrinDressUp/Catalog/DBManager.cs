using System.Collections;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Platform;
using TavrinDressUp.Secrets;
using TavrinDressUp.Wearing;

[assembly: InternalsVisibleTo("TavrinDressUp.Benchmarks")]

namespace TavrinDressUp.Catalog;

/// <summary>
/// The database service of the run: one live instance, kept across scene changes. The work is
/// done by one store per job over one file — the shipped file and its copy
/// (<see cref="Copy"/>), the catalog queries (<see cref="Queries"/>), the outfit store
/// (<see cref="Outfits"/>) and the secrets store (<see cref="Secrets"/>) — and a step of
/// the player is one transaction of the file (<see cref="BeginStep"/>). The operations the game
/// has always called on this service stay here as one-line entry points.
/// </summary>
public sealed partial class DBManager : Behaviour
{
    public const string FILE_NAME = "dressup.s3db";
    public const int DB_VERSION_ANDROID = 1;
    public const int DB_VERSION_IOS = 1;

    /// <summary>Preference key: the catalog version of the writable copy.</summary>
    public const string DB_VERSION_KEY = "DB_VERSION";

    public const int STATUS_COPIED = CatalogCopy.STATUS_COPIED;
    public const int STATUS_FOUND = CatalogCopy.STATUS_FOUND;
    public const int STATUS_FAILED = CatalogCopy.STATUS_FAILED;

    /// <summary>Beside the target while a copy is being written; renamed to the target only when complete.</summary>
    public const string COPY_SUFFIX = CatalogCopy.COPY_SUFFIX;

    private AppFolders? folders;
    private Preferences? preferences;

    /// <summary>For the start scene: the folders and the preference store come from the game's services when the object is created.</summary>
    public DBManager()
    {
        Database = new CatalogDatabase(() => Path.Combine(Folders.DataFolder, FILE_NAME));
        Outfits = new OutfitStore(Database);
        Queries = new CatalogQueries(Database, Outfits);
        Secrets = new SecretsStore(Database, Queries);
        Copy = new CatalogCopy(Database, Queries, Outfits, () => Folders.DataFolder, () => Folders.AssetsFolder, () => Prefs);
    }

    /// <summary>Over the given folders and preferences (a test's temporary data folder, a tool).</summary>
    public DBManager(AppFolders folders, Preferences preferences)
        : this()
    {
        ArgumentNullException.ThrowIfNull(folders);
        ArgumentNullException.ThrowIfNull(preferences);
        this.folders = folders;
        this.preferences = preferences;
    }

    /// <summary>The one live instance of this run.</summary>
    public static DBManager? Instance { get; private set; }

    public CatalogDatabase Database { get; }

    public CatalogCopy Copy { get; }

    public CatalogQueries Queries { get; }

    public OutfitStore Outfits { get; }

    public SecretsStore Secrets { get; }

    /// <summary>The folder of the writable copy. On the desktop it is the installed data folder.</summary>
    public string InstalledDataFolder => Folders.DataFolder;

    /// <summary>Where the build put the shipped file.</summary>
    public string PackagedAssetsFolder => Folders.AssetsFolder;

    /// <summary>The file every operation opens.</summary>
    public string WritableCopyPath => Copy.WritableCopyPath;

    public string ShippedFilePath => Copy.ShippedFilePath;

    private AppFolders Folders => folders ?? throw new InvalidOperationException("DBManager has no folders: the game's services hold no AppFolders.");

    private Preferences Prefs => preferences ?? throw new InvalidOperationException("DBManager has no preference store: the game's services hold no Preferences.");

    protected override void Awake()
    {
        // A copy placed in a later scene finds the first one and goes; the first one stays.
        DBManager? live = Instance;
        if (live != null && live != this && live.IsAlive && live.Runtime == Runtime)
        {
            GameObject.Destroy();
            return;
        }
        Instance = this;
        Runtime.Scenes.DontDestroyOnLoad(GameObject);
        folders ??= Runtime.Services.Get<AppFolders>();
        preferences ??= Runtime.Services.Get<Preferences>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
        Database.ReleaseConnection();
    }

    /// <summary>Closes the connection the game loop kept open, as the game closes.</summary>
    public static void CloseLive() => Instance?.Database.ReleaseConnection();

    private bool IsAlive => IsAttached && !GameObject.IsDestroyed;

    /// <summary>The connection string of the writable copy.</summary>
    public string GetConnectionString() => Database.ConnectionString;

    /// <summary>Runs one statement that returns no rows.</summary>
    public void RunQuery(string sqlQuery) => Database.Execute(sqlQuery);

    /// <summary>Begins one step of the player: every statement until its commit is one transaction.</summary>
    public StoreStep BeginStep() => Database.BeginStep();

    /// <summary>Runs <paramref name="step"/> as one transaction; inside another step it simply joins it.</summary>
    public void RunAsOneStep(Action step) => Database.RunAsOneStep(step);

    /// <summary>Only for the benchmark: the very same statements run on one connection it keeps open (none to go back).</summary>
    internal void HoldConnection(SqliteConnection? connection) => Database.Hold(connection);
}
