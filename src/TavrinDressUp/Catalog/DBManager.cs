using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Platform;

[assembly: InternalsVisibleTo("TavrinDressUp.Benchmarks")]

namespace TavrinDressUp.Catalog;

/// <summary>
/// Every read and write of dressup.s3db: preparing the writable copy at start, the catalog
/// queries, the outfit store and the secrets store. One live instance per run, kept across
/// scene changes. It holds no connection and no cache: each operation opens its own connection,
/// runs its statements on one command and closes reader, command and connection in that order,
/// also when a statement fails; the error then reaches the caller unchanged.
/// </summary>
public sealed partial class DBManager : Behaviour
{
    public const string FILE_NAME = "dressup.s3db";
    public const int DB_VERSION_ANDROID = 1;
    public const int DB_VERSION_IOS = 1;

    /// <summary>Preference key: the catalog version of the writable copy.</summary>
    public const string DB_VERSION_KEY = "DB_VERSION";

    private AppFolders? folders;
    private Preferences? preferences;

    // Set only by the benchmark, to run the very same statements on one connection it keeps open.
    internal SqliteConnection? heldConnection;

    /// <summary>For the start scene: the folders and the preference store come from the game's services when the object is created.</summary>
    public DBManager()
    {
    }

    /// <summary>Over the given folders and preferences (a test's temporary data folder, a tool).</summary>
    public DBManager(AppFolders folders, Preferences preferences)
    {
        ArgumentNullException.ThrowIfNull(folders);
        ArgumentNullException.ThrowIfNull(preferences);
        this.folders = folders;
        this.preferences = preferences;
    }

    /// <summary>The one live instance of this run.</summary>
    public static DBManager? Instance { get; private set; }

    /// <summary>The folder of the writable copy. On the desktop it is the installed data folder.</summary>
    public string InstalledDataFolder => Folders.DataFolder;

    /// <summary>Where the build put the shipped file.</summary>
    public string PackagedAssetsFolder => Folders.AssetsFolder;

    /// <summary>The file every operation opens.</summary>
    public string WritableCopyPath => Path.Combine(InstalledDataFolder, FILE_NAME);

    public string ShippedFilePath => Path.Combine(PackagedAssetsFolder, FILE_NAME);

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
    }

    private bool IsAlive => IsAttached && !GameObject.IsDestroyed;

    /// <summary>
    /// The connection string of the writable copy. Pooling is off so that closing a connection
    /// really closes the file; the mode never creates a file, since the schema only ever comes
    /// with the shipped copy.
    /// </summary>
    public string GetConnectionString() => new SqliteConnectionStringBuilder
    {
        DataSource = WritableCopyPath,
        Mode = SqliteOpenMode.ReadWrite,
        Pooling = false,
    }.ToString();

    /// <summary>Runs one statement that returns no rows.</summary>
    public void RunQuery(string sqlQuery) => Execute(sqlQuery);

    private DatabaseSession OpenSession() =>
        heldConnection != null ? DatabaseSession.Borrow(heldConnection) : DatabaseSession.Open(GetConnectionString());

    /// <summary>Runs a statement text that returns no rows, as a reader that is closed at once.</summary>
    private void Execute(string sql, IReadOnlyList<string>? texts = null)
    {
        using DatabaseSession session = OpenSession();
        using SqliteDataReader reader = session.Run(InStep(sql), texts);
    }

    /// <summary>Runs one query on its own connection and turns every row, in order, into a value.</summary>
    private List<T> ReadRows<T>(string sql, Func<SqliteDataReader, T> readRow)
    {
        var rows = new List<T>();
        using DatabaseSession session = OpenSession();
        using SqliteDataReader reader = session.Run(sql);
        while (reader.Read())
        {
            rows.Add(readRow(reader));
        }
        return rows;
    }
}
