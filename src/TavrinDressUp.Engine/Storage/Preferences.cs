using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using TavrinDressUp.Engine.Diagnostics;

namespace TavrinDressUp.Engine.Storage;

/// <summary>
/// Small settings and counters that outlive the run, kept the way a phone's preference store
/// keeps them: every key holds one typed value (an int or a string), changes live in memory, and
/// nothing reaches the disk until <see cref="Save"/> (the game has <see cref="PreferencesAutoSave"/>
/// call it soon after each change). Any thread may use it: the catalog is prepared on a worker
/// while the start screen reads and writes its settings.
/// </summary>
/// <remarks>
/// The file is UTF-8 JSON, <c>{"ints":{"SettingBgm":1},"strings":{"SettingLanguage":"Korean"}}</c>:
/// readable and fixable in any text editor, and JSON string escapes carry every text the game
/// stores (quotes, line breaks, Hangul) unchanged. Keys are case-sensitive.
/// </remarks>
public sealed class Preferences
{
    private const string INTS_PROPERTY = "ints";
    private const string STRINGS_PROPERTY = "strings";
    private const string SET_ASIDE_SUFFIX = ".corrupt";

    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        // Keep Hangul and other letters readable in the file; JSON escapes are still written
        // for quotes, backslashes and control characters.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Action<string, string>? moveOver;
    // The values are guarded by one lock and the file by another, so that a save on a worker
    // does not hold up a reader on the main thread while the bytes go to the disk.
    private readonly object gate = new();
    private readonly object fileGate = new();
    private bool isSetAsidePending;

    // Counts the changes; the count of the last save says whether the file is behind.
    private long changeCount;
    private long savedChangeCount;

    public Preferences(string filePath)
        : this(filePath, null)
    {
    }

    /// <summary>The same, with the final rename of a save handed in (tests make it fail).</summary>
    internal Preferences(string filePath, Action<string, string>? moveOver)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        this.moveOver = moveOver;
        Load();
    }

    public string FilePath { get; }

    /// <summary>
    /// Raised after a value changed, on the thread that changed it, outside the lock. Storing
    /// the value a key already holds is no change.
    /// </summary>
    public event Action? Changed;

    /// <summary>Whether a value changed since the last save.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (gate)
            {
                return changeCount != savedChangeCount;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return ints.TryGetValue(key, out int value) ? value : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // One key, one value: storing an int replaces a string kept under the same key.
            bool isChanged = strings.Remove(key);
            if (!ints.TryGetValue(key, out int old) || old != value)
            {
                ints[key] = value;
                isChanged = true;
            }
            if (!isChanged)
            {
                return;
            }
            changeCount++;
        }
        Changed?.Invoke();
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return strings.TryGetValue(key, out string? value) ? value : defaultValue;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            bool isChanged = ints.Remove(key);
            if (!strings.TryGetValue(key, out string? old) || !string.Equals(old, value, StringComparison.Ordinal))
            {
                strings[key] = value;
                isChanged = true;
            }
            if (!isChanged)
            {
                return;
            }
            changeCount++;
        }
        Changed?.Invoke();
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return ints.ContainsKey(key) || strings.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!(ints.Remove(key) | strings.Remove(key)))
            {
                return;
            }
            changeCount++;
        }
        Changed?.Invoke();
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (ints.Count == 0 && strings.Count == 0)
            {
                return;
            }
            ints.Clear();
            strings.Clear();
            changeCount++;
        }
        Changed?.Invoke();
    }

    /// <summary>
    /// Writes every value to <see cref="FilePath"/>, creating its folder if needed. The old file
    /// stays whole until the new one is complete on disk. Throws <see cref="IOException"/> when the
    /// file cannot be written; the values stay in memory, so the caller may retry.
    /// </summary>
    public void Save() => Write(isOnlyWhenChanged: false);

    /// <summary>As <see cref="Save"/>, only when a value changed since the last save; answers whether it wrote.</summary>
    public bool SaveChanges() => Write(isOnlyWhenChanged: true);

    // Saves run one at a time and each takes the values of its own moment, so the file only
    // ever moves forward, whichever thread saves.
    private bool Write(bool isOnlyWhenChanged)
    {
        lock (fileGate)
        {
            byte[] bytes;
            long count;
            lock (gate)
            {
                if (isOnlyWhenChanged && changeCount == savedChangeCount)
                {
                    return false;
                }
                bytes = Serialize();
                count = changeCount;
            }
            if (isSetAsidePending)
            {
                SetAsideUnreadableFile();
            }
            if (moveOver == null)
            {
                AtomicFile.WriteAllBytes(FilePath, bytes);
            }
            else
            {
                AtomicFile.WriteAllBytes(FilePath, bytes, moveOver);
            }
            lock (gate)
            {
                savedChangeCount = count;
            }
            return true;
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath);
            Parse(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            ints.Clear();
            strings.Clear();
            // The file is left where it is: it may be a user's only record of their settings, or
            // only unreadable for a moment. It is moved aside when the first save would otherwise
            // overwrite it (a rename needs no read access, so even a file we may not read is kept),
            // and until then every start reads it again.
            isSetAsidePending = true;
            Log.Info($"Preferences file \"{FilePath}\" could not be read ({e.Message}); using defaults. " +
                $"It will be kept as \"{FilePath}{SET_ASIDE_SUFFIX}\" when the preferences are saved.");
        }
    }

    private void Parse(byte[] bytes)
    {
        using JsonDocument document = JsonDocument.Parse(bytes);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the file does not hold a JSON object");
        }
        // Unknown top-level properties are skipped so that a newer version's file still loads.
        if (root.TryGetProperty(INTS_PROPERTY, out JsonElement intTable))
        {
            foreach (JsonProperty entry in Entries(intTable, INTS_PROPERTY))
            {
                if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out int value))
                {
                    throw new FormatException($"\"{entry.Name}\" under \"{INTS_PROPERTY}\" is not a whole number in the int range");
                }
                ints[entry.Name] = value;
            }
        }
        if (root.TryGetProperty(STRINGS_PROPERTY, out JsonElement stringTable))
        {
            foreach (JsonProperty entry in Entries(stringTable, STRINGS_PROPERTY))
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                {
                    throw new FormatException($"\"{entry.Name}\" under \"{STRINGS_PROPERTY}\" is not a string");
                }
                ints.Remove(entry.Name);
                strings[entry.Name] = entry.Value.GetString()!;
            }
        }
    }

    private static JsonElement.ObjectEnumerator Entries(JsonElement table, string name)
    {
        if (table.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"\"{name}\" is not a JSON object");
        }
        return table.EnumerateObject();
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, writerOptions))
        {
            writer.WriteStartObject();
            writer.WriteStartObject(INTS_PROPERTY);
            foreach (KeyValuePair<string, int> entry in ints.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                writer.WriteNumber(entry.Key, entry.Value);
            }
            writer.WriteEndObject();
            writer.WriteStartObject(STRINGS_PROPERTY);
            foreach (KeyValuePair<string, string> entry in strings.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                writer.WriteString(entry.Key, entry.Value);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.Write(Encoding.UTF8.GetBytes("\n"));
        return buffer.ToArray();
    }

    private void SetAsideUnreadableFile()
    {
        if (File.Exists(FilePath))
        {
            // Never overwrite an earlier set-aside copy: each one may be the only trace of a
            // different state.
            string target = FilePath + SET_ASIDE_SUFFIX;
            for (int n = 1; File.Exists(target); n++)
            {
                target = $"{FilePath}{SET_ASIDE_SUFFIX}.{n}";
            }
            try
            {
                File.Move(FilePath, target);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"Could not save \"{FilePath}\": the unreadable old file could not be kept as \"{target}\" ({e.Message})", e);
            }
            Log.Info($"Preferences file \"{FilePath}\" was unreadable and is kept as \"{target}\".");
        }
        isSetAsidePending = false;
    }
}
