/*
 * Exercises the typed key/value store and its auto-save against real files. xUnit builds a new
 * instance for each test case, so the constructor and Dispose give each one a folder of its own.
 * The usual path is to change values through one Preferences, save, and open a second one on the
 * same path, which can only know what reached the disk. Some tests pass a second constructor
 * argument, the step that moves the finished temporary file into place, to count writes or make
 * them fail.
 */
using System.Text;
using TavrinDressUp.Engine.Diagnostics;
using TavrinDressUp.Engine.Storage;

namespace TavrinDressUp.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tavrin-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferencesTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string PrefsPath => Path.Combine(folder, "prefs.json");

    [Theory]
    [InlineData("plain")]
    [InlineData("")]
    [InlineData("she said \"meow\", then 'purr'")]
    [InlineData("first line\nsecond line\r\nthird\ttabbed \\ back\\slash")]
    [InlineData("현재 사용할 수 없는 부위입니다.")]
    [InlineData("Привет, 猫 🐱 ねこ")]
    [InlineData("{\"ints\":{\"x\":1}}")]
    [InlineData("nul\0inside")]
    public void StringSurvivesSaveAndReload(string value)
    {
        var prefs = new Preferences(PrefsPath);
        prefs.SetString("SettingLanguage", value);
        // The same text also goes into a key, so escaping is tested on both sides of the JSON
        // pair; for the empty value the key is just "as key".
        prefs.SetString(value + "as key", "v");
        prefs.Save();

        var reloaded = new Preferences(PrefsPath);
        Assert.Equal(value, reloaded.GetString("SettingLanguage", "missing"));
        Assert.Equal("v", reloaded.GetString(value + "as key", "missing"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void IntSurvivesSaveAndReload(int value)
    {
        var prefs = new Preferences(PrefsPath);
        prefs.SetInt("SettingBgm", value);
        prefs.Save();

        // The fallback 12345 is none of the tested values, so a lost entry cannot pass for a
        // stored one.
        Assert.Equal(value, new Preferences(PrefsPath).GetInt("SettingBgm", 12345));
    }

    [Fact]
    public void NothingReachesTheDiskBeforeSave()
    {
        var prefs = new Preferences(PrefsPath);
        prefs.SetInt("SettingBgm", 0);

        Assert.False(File.Exists(PrefsPath));
        // A fresh store falls back to 1, not the 0 set above, which shows that the change lives
        // only in memory.
        Assert.Equal(1, new Preferences(PrefsPath).GetInt("SettingBgm", 1));
    }

    [Fact]
    public void OnlyARealChangeCountsAsUnsaved()
    {
        File.WriteAllText(PrefsPath, "{\"ints\":{\"SettingBgm\":1},\"strings\":{\"SettingLanguage\":\"Korean\"}}");
        var prefs = new Preferences(PrefsPath);
        int changes = 0;
        prefs.Changed += () => changes++;

        // Setting the value already held, or deleting a key that is absent, must neither mark the
        // store unsaved nor raise Changed.
        prefs.SetInt("SettingBgm", 1);
        prefs.SetString("SettingLanguage", "Korean");
        prefs.DeleteKey("NeverThere");
        Assert.False(prefs.HasUnsavedChanges);
        Assert.False(prefs.SaveChanges());
        Assert.Equal(0, changes);

        // The text "1" in place of the number 1 is a real change, since the type of the value
        // differs.
        prefs.SetString("SettingBgm", "1");
        Assert.True(prefs.HasUnsavedChanges);
        Assert.True(prefs.SaveChanges());
        Assert.False(prefs.HasUnsavedChanges);
        Assert.False(prefs.SaveChanges());
        Assert.Equal("1", new Preferences(PrefsPath).GetString("SettingBgm"));
        // One change raised one event; the saves raised none.
        Assert.Equal(1, changes);
    }

    [Fact]
    public async Task AutoSaveWritesEveryChangeInOrderWithFewerWritesThanChanges()
    {
        int writes = 0;
        var prefs = new Preferences(PrefsPath, (from, to) =>
        {
            // The move may run on another thread than the test's, so the count is raised
            // atomically.
            Interlocked.Increment(ref writes);
            File.Move(from, to, overwrite: true);
        });
        // A change made before the auto-save is there (the catalog's worker at start) is saved too.
        prefs.SetInt("DB_VERSION", 1);
        using var autoSave = new PreferencesAutoSave(prefs);
        // Flush must not return before the pending change is written, because the next line reads
        // the file through a new store.
        autoSave.Flush();
        Assert.Equal(1, new Preferences(PrefsPath).GetInt("DB_VERSION"));

        const int count = 5_000;
        Task Writer(string key) => Task.Run(() =>
        {
            for (int i = 1; i <= count; i++)
            {
                prefs.SetInt(key, i);
            }
        });
        await Task.WhenAll(Writer("a"), Writer("b"));
        autoSave.Flush();

        var reloaded = new Preferences(PrefsPath);
        Assert.Equal(count, reloaded.GetInt("a"));
        Assert.Equal(count, reloaded.GetInt("b"));
        // Twice as many changes as this: the changes of a moment share a write.
        Assert.InRange(writes, 2, count);
        Assert.False(prefs.HasUnsavedChanges);
        // No temporary file may remain once the writes are done.
        Assert.Equal(new[] { PrefsPath }, Directory.GetFiles(folder));
    }

    [Fact]
    public void AnAutoSaveThatFailedIsDoneAgainByTheNextChange()
    {
        int attempts = 0;
        var prefs = new Preferences(PrefsPath, (from, to) =>
        {
            // Only the first move fails; later ones go through.
            if (Interlocked.Increment(ref attempts) == 1)
            {
                throw new IOException("disk went away");
            }
            File.Move(from, to, overwrite: true);
        });
        using var autoSave = new PreferencesAutoSave(prefs);

        prefs.SetInt("SettingBgm", 0);
        // The failed write does not throw out of Flush. It shows only in the missing file and in
        // HasUnsavedChanges staying true.
        autoSave.Flush();
        Assert.False(File.Exists(PrefsPath));
        Assert.True(prefs.HasUnsavedChanges);

        // This change touches another key, yet the write it causes must carry the earlier one too,
        // since the whole store is saved.
        prefs.SetInt("SettingSoundEffect", 0);
        autoSave.Flush();
        var reloaded = new Preferences(PrefsPath);
        Assert.Equal(0, reloaded.GetInt("SettingBgm", 1));
        Assert.Equal(0, reloaded.GetInt("SettingSoundEffect", 1));
    }

    [Fact]
    public void EachKeyHoldsOneTypedValue()
    {
        var prefs = new Preferences(PrefsPath);
        prefs.SetInt("Key", 5);
        Assert.True(prefs.HasKey("Key"));
        // Reading a key as the wrong type gives the fallback, even though HasKey reports it as
        // present.
        Assert.Equal("default", prefs.GetString("Key", "default"));

        // Setting the other type replaces the number, so the key never holds both, in memory or
        // after a reload.
        prefs.SetString("Key", "text");
        Assert.Equal(-1, prefs.GetInt("Key", -1));
        prefs.Save();

        var reloaded = new Preferences(PrefsPath);
        Assert.Equal("text", reloaded.GetString("Key"));
        Assert.Equal(-1, reloaded.GetInt("Key", -1));
        // Keys are case-sensitive.
        Assert.False(reloaded.HasKey("key"));
    }

    [Fact]
    public void DeletedKeysStayDeletedAfterSave()
    {
        var prefs = new Preferences(PrefsPath);
        prefs.SetInt("A", 1);
        prefs.SetString("B", "b");
        prefs.SetInt("C", 3);
        prefs.Save();

        var second = new Preferences(PrefsPath);
        second.DeleteKey("A");
        // Deleting an absent key must pass quietly and leave the other entries alone.
        second.DeleteKey("NeverThere");
        Assert.False(second.HasKey("A"));
        Assert.Equal(7, second.GetInt("A", 7));
        second.Save();

        var third = new Preferences(PrefsPath);
        Assert.False(third.HasKey("A"));
        Assert.Equal("b", third.GetString("B"));
        third.DeleteAll();
        third.Save();

        var fourth = new Preferences(PrefsPath);
        Assert.False(fourth.HasKey("B"));
        Assert.False(fourth.HasKey("C"));
    }

    [Fact]
    public async Task ThreadsWritingReadingAndSavingAtOnceLoseNothing()
    {
        // The catalog is prepared on a worker while the start screen stores its settings.
        var prefs = new Preferences(PrefsPath);
        const int count = 60_000;
        // Each writer has its own prefix, so no key is written by both and the last value of each
        // key is known. The reads drop their results; they are there to run against the writes and
        // saves.
        Task Writer(string prefix) => Task.Run(() =>
        {
            for (int i = 0; i < count; i++)
            {
                prefs.SetInt(prefix + (i % 500), i);
                prefs.SetString(prefix + "s" + (i % 500), prefix + i);
                _ = prefs.GetInt(prefix + ((i + 7) % 500));
                _ = prefs.HasKey(prefix + "s" + ((i + 3) % 500));
            }
        });
        Task saver = Task.Run(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                prefs.Save();
            }
        });
        await Task.WhenAll(Writer("a"), Writer("b"), saver);
        // The saver may finish its 20 rounds before the writers do, so only a save after all three
        // tasks is sure to hold the final values.
        prefs.Save();

        var reloaded = new Preferences(PrefsPath);
        for (int k = 0; k < 500; k++)
        {
            // 60,000 is a multiple of 500, so key k is last written in the final round: k = 0 at i
            // = 59,500 and k = 499 at i = 59,999.
            int last = count - 500 + k;
            Assert.Equal(last, reloaded.GetInt("a" + k, -1));
            Assert.Equal("b" + last, reloaded.GetString("bs" + k));
        }
    }

    [Fact]
    public void SaveCreatesMissingFolders()
    {
        string path = Path.Combine(folder, "not", "yet", "there", "prefs.json");
        var prefs = new Preferences(path);
        prefs.SetInt("X", 1);
        prefs.Save();

        Assert.Equal(1, new Preferences(path).GetInt("X"));
    }

    /// <summary>
    /// The cases go from text that does not parse (including an empty file and a missing closing
    /// brace) to valid JSON of the wrong shape: an array at the root or under "ints", a string or
    /// fraction where an int belongs, 4294967296, which is 2^32 and too large for an int, and a
    /// number among the strings.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("")]
    [InlineData("{\"ints\":{\"SettingBgm\":1}")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\":[1]}")]
    [InlineData("{\"ints\":{\"SettingBgm\":\"1\"}}")]
    [InlineData("{\"ints\":{\"SettingBgm\":1.5}}")]
    [InlineData("{\"ints\":{\"SettingBgm\":4294967296}}")]
    [InlineData("{\"strings\":{\"SettingLanguage\":7}}")]
    public void CorruptFileGivesDefaultsOneLogLineAndIsKeptAtSave(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var lines = new List<string>();
        Preferences prefs;
        // Only lines naming this test's own path are kept, so messages from other tests don't
        // count. Listening stops before the save below, so the single line has to come from
        // loading.
        using (Log.Listen(line => { if (line.Contains(PrefsPath)) { lock (lines) { lines.Add(line); } } }))
        {
            prefs = new Preferences(PrefsPath);
        }

        Assert.Single(lines);
        Assert.False(prefs.HasKey("SettingBgm"));
        Assert.False(prefs.HasKey("SettingLanguage"));
        // Loading leaves the damaged file as it was; it is set aside only by the save.
        Assert.Equal(content, File.ReadAllText(PrefsPath));

        prefs.SetInt("SettingBgm", 0);
        prefs.Save();

        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt"));
        Assert.Equal(0, new Preferences(PrefsPath).GetInt("SettingBgm", 1));
    }

    [Fact]
    public void AnEarlierSetAsideCopyIsNeverOverwritten()
    {
        File.WriteAllText(PrefsPath + ".corrupt", "first");
        File.WriteAllText(PrefsPath, "second");
        // Nothing was set, but Save still sets the unreadable file aside. As ".corrupt" is taken,
        // the copy goes to ".corrupt.1".
        new Preferences(PrefsPath).Save();

        Assert.Equal("first", File.ReadAllText(PrefsPath + ".corrupt"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".corrupt.1"));
    }

    [Fact]
    public void FailedRenameKeepsTheOldFileWhole()
    {
        var first = new Preferences(PrefsPath);
        first.SetString("SettingLanguage", "Korean");
        first.Save();
        byte[] before = File.ReadAllBytes(PrefsPath);

        // The new content is written first and the failure comes at the move, so the old file must
        // still be whole.
        var crashing = new Preferences(PrefsPath, (_, _) => throw new IOException("disk went away"));
        crashing.SetString("SettingLanguage", "Japanese");
        IOException error = Assert.Throws<IOException>(crashing.Save);

        // The message must name the file as well as the cause.
        Assert.Contains(PrefsPath, error.Message);
        Assert.Contains("disk went away", error.Message);
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        // The temporary file has to be cleaned up after the failure too.
        Assert.Equal(new[] { PrefsPath }, Directory.GetFiles(folder));
        // The value stays in memory, so a later save can still write it.
        Assert.Equal("Japanese", crashing.GetString("SettingLanguage"));
    }

    [Fact]
    public void SaveIntoAnUnusableFolderThrowsAClearIOException()
    {
        // A plain file stands where the folder should be, so the folder cannot be created.
        string blocker = Path.Combine(folder, "file-not-folder");
        File.WriteAllText(blocker, "x");
        var prefs = new Preferences(Path.Combine(blocker, "prefs.json"));
        prefs.SetInt("X", 1);

        IOException error = Assert.Throws<IOException>(prefs.Save);

        Assert.Contains(Path.Combine(blocker, "prefs.json"), error.Message);
        Assert.Equal(1, prefs.GetInt("X"));
    }

    [Fact]
    public void FileIsUtf8TextAnEditorCanRead()
    {
        var prefs = new Preferences(PrefsPath);
        prefs.SetString("Name", "고양이");
        prefs.Save();

        string text = File.ReadAllText(PrefsPath, new UTF8Encoding(false, throwOnInvalidBytes: true));
        Assert.Contains("고양이", text);
    }
}
