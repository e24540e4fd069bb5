using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace TavrinDressUp.Tests.Support;

/// <summary>
/// What the game keeps in its data folder, read from outside while it runs: the outfit rows of
/// the database (read-only, no pooled connection left open on the file) and the preference file.
/// </summary>
public sealed class GameData
{
    public const int WORN_SLOT = -2;
    public const int INITIAL_SLOT = -1;

    public GameData(string folder) => Folder = folder;

    public string Folder { get; }

    public string DatabasePath => Path.Combine(Folder, "dressup.s3db");

    public string PreferencesPath => Path.Combine(Folder, "prefs.json");

    /// <summary>The rows of a slot in a fixed order.</summary>
    public List<WornRow> Rows(int slot)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT CAT_PARTS_GROUP, CAT_PARTS_KIND_SEQ, CAT_PARTS_ITEM_SEQ, CAT_PARTS_SUB_ITEM_SEQ, POSITION_X, POSITION_Y, OVER_TEXT, OVER_TEXT_COLOR, OVER_TEXT_STYLE, OVER_TEXT_SIZE FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = $slot";
        command.Parameters.AddWithValue("$slot", slot);
        var rows = new List<WornRow>();
        using SqliteDataReader r = command.ExecuteReader();
        while (r.Read())
        {
            rows.Add(new WornRow(
                Int(r, 0), Int(r, 1), Int(r, 2), Int(r, 3), Number(r, 4), Number(r, 5),
                r.IsDBNull(6) ? null : r.GetString(6), Int(r, 7), Int(r, 8), Int(r, 9)));
        }
        return rows.OrderBy(w => w.Group).ThenBy(w => w.Kind).ThenBy(w => w.Item).ThenBy(w => w.SubItem).ToList();
    }

    /// <summary>The items of a slot, each once.</summary>
    public SortedSet<int> Items(int slot) => new(Rows(slot).Select(r => r.Item));

    public List<WornRow> RowsOfKind(int slot, int kind) => Rows(slot).Where(r => r.Kind == kind).ToList();

    /// <summary>The colours of a slot's worn items that are not in their own colours, by group.</summary>
    public SortedDictionary<int, string> Colours(int slot)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT CAT_PARTS_GROUP, COLOR FROM TB_WEAR_CAT_PARTS_COLOR WHERE CAT_SLOT_SEQ = $slot";
        command.Parameters.AddWithValue("$slot", slot);
        var colours = new SortedDictionary<int, string>();
        using SqliteDataReader r = command.ExecuteReader();
        while (r.Read())
        {
            colours[r.GetInt32(0)] = r.GetString(1);
        }
        return colours;
    }

    /// <summary>The kinds the kind strip lists, in its order (the game leaves out gloves, tail accessories and overlay texts).</summary>
    public List<int> ListedKinds()
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT CAT_PARTS_KIND_SEQ FROM TB_CAT_PARTS_KIND WHERE CAT_PARTS_KIND_SEQ NOT IN (13, 19, 25)";
        var kinds = new List<int>();
        using SqliteDataReader r = command.ExecuteReader();
        while (r.Read())
        {
            kinds.Add(r.GetInt32(0));
        }
        return kinds;
    }

    /// <summary>How many items a kind lists while no bundle is bought and no secret found: its free, open ones.</summary>
    public int FreeItemCount(int kind)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM TB_CAT_PARTS_ITEM WHERE CAT_PARTS_KIND_SEQ = $kind AND IS_OPEN = 1 AND IS_PAY = 0 AND IS_SECRET = 0";
        command.Parameters.AddWithValue("$kind", kind);
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public bool HasPreferences => File.Exists(PreferencesPath);

    /// <summary>An integer of the preference file; null when the file or the key is missing.</summary>
    public int? PreferenceInt(string key) =>
        Section("ints") is { } ints && ints.TryGetProperty(key, out JsonElement v) ? v.GetInt32() : null;

    public string? PreferenceText(string key) =>
        Section("strings") is { } texts && texts.TryGetProperty(key, out JsonElement v) ? v.GetString() : null;

    private JsonElement? Section(string name)
    {
        if (!HasPreferences)
        {
            return null;
        }
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(PreferencesPath));
        return document.RootElement.TryGetProperty(name, out JsonElement section) ? section.Clone() : null;
    }

    private static int Int(SqliteDataReader r, int column) => r.IsDBNull(column) ? 0 : r.GetInt32(column);

    private static double Number(SqliteDataReader r, int column) =>
        r.IsDBNull(column) ? 0 : double.Parse(r.GetValue(column).ToString()!, CultureInfo.InvariantCulture);
}
