using Microsoft.Data.Sqlite;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Diagnostics;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Platform;
using TavrinDressUp.Shell;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Catalog;

/// <summary>
/// A game's folders in a temporary folder: the data folder (writable copy, preferences) and a
/// packaged-assets folder holding the dressup.s3db that the build made from the catalog sources.
/// A headless host is running so that records find the preference store, and every log line is
/// kept. Catalog tables are reset before and after.
/// </summary>
public sealed class CatalogWorkspace : IDisposable
{
    public static readonly string builtFilePath = Path.Combine(AppContext.BaseDirectory, "assets", DBManager.FILE_NAME);

    private readonly TempFolder temp = new();
    private readonly IDisposable logListener;

    public CatalogWorkspace()
    {
        CatInfo.Reset();
        UIInfo.Reset();
        Directory.CreateDirectory(temp.Combine("data"));
        Directory.CreateDirectory(temp.Combine("assets"));
        File.Copy(builtFilePath, temp.Combine("assets", DBManager.FILE_NAME));
        Folders = new AppFolders(temp.Combine("data"), temp.Combine("gallery"), temp.Combine("assets"));
        Preferences = new Preferences(Folders.PreferencesPath);
        Host = new HeadlessHost(Folders.AssetsFolder);
        Host.Runtime.Services.Set(Folders);
        Host.Runtime.Services.Set(Preferences);
        Db = new DBManager(Folders, Preferences);
        logListener = Log.Listen(line =>
        {
            lock (LogLines)
            {
                LogLines.Add(line);
            }
        });
    }

    public AppFolders Folders { get; }

    public Preferences Preferences { get; }

    public HeadlessHost Host { get; }

    public DBManager Db { get; }

    public List<string> LogLines { get; } = new();

    public string CopyPath => Db.WritableCopyPath;

    /// <summary>Runs the start's database preparation and insists that it reports ready.</summary>
    public CatalogWorkspace Prepared()
    {
        bool? ready = null;
        Db.Init(ok => ready = ok);
        Assert.True(ready, "the database preparation failed: " + string.Join(" | ", LogLines));
        return this;
    }

    /// <summary>Runs a statement of the test's own on the writable copy (to set a case up or to look at rows).</summary>
    public List<object?[]> Sql(string sql)
    {
        var rows = new List<object?[]>();
        using var connection = new SqliteConnection(Db.GetConnectionString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        using SqliteDataReader reader = command.ExecuteReader();
        do
        {
            while (reader.Read())
            {
                var row = new object?[reader.FieldCount];
                for (int i = 0; i < row.Length; i++)
                {
                    row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
                }
                rows.Add(row);
            }
        }
        while (reader.NextResult());
        return rows;
    }

    public long Count(string sql) => (long)Sql(sql).Single()[0]!;

    /// <summary>The stored rows of a slot as (group, kind, item, layer), in storage order.</summary>
    public List<(long Group, long Kind, long Item, long Layer)> SlotRows(int slot) =>
        Sql($"SELECT CAT_PARTS_GROUP, CAT_PARTS_KIND_SEQ, CAT_PARTS_ITEM_SEQ, CAT_PARTS_SUB_ITEM_SEQ FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = {slot} ORDER BY rowid")
            .Select(r => ((long)r[0]!, (long)r[1]!, (long)r[2]!, (long)r[3]!)).ToList();

    /// <summary>An item of the catalog as the item browser would hand it over.</summary>
    public CatPartsItem Item(int kindSeq, int itemSeq) =>
        Db.GetListCatPartsItem(new CatPartsKind(kindSeq, null)).Single(i => i.seq == itemSeq);

    public void Dispose()
    {
        Db.Database.ReleaseConnection();
        logListener.Dispose();
        Host.Dispose();
        CatInfo.Reset();
        UIInfo.Reset();
        temp.Dispose();
    }
}
