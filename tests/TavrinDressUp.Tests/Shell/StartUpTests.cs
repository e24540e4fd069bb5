/*
 * Runs the program's start headless against a temporary data folder and checks what it leaves
 * behind: scene, preferences, music, database rows and messages. A nested Run sets the system
 * language, builds the host, folders and preferences, calls Program.Start and steps once, so that
 * a test begins on the start screen. Tests then call InitCatInfo on the intro canvas and step the
 * host until the main scene appears or an alert explains the failure. UIInfo, CatInfo and the
 * singletons are static, so the class joins the static-state collection and resets the two info
 * classes before and after each test.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Layout;
using TavrinDressUp.Platform;
using TavrinDressUp.Shell;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Shell;

/// <summary>The start of a run, headless, over a real data folder and the shipped catalog.</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class StartUpTests : IDisposable
{
    private readonly TempFolder temp = new();
    /// <summary>
    /// Read before a Run changes the culture, so that Dispose can put back the one the test began
    /// with.
    /// </summary>
    private readonly CultureInfo previousCulture = CultureInfo.CurrentUICulture;

    public StartUpTests()
    {
        // Static values outlive a test, so they are cleared here as well as in Dispose; a test
        // that ran earlier in the process could otherwise supply the values asserted here.
        UIInfo.Reset();
        CatInfo.Reset();
    }

    public void Dispose()
    {
        CultureInfo.CurrentUICulture = previousCulture;
        UIInfo.Reset();
        CatInfo.Reset();
        // The folder goes last. Each test's Run is a using local and has already been disposed by
        // then, so the host no longer works on these files.
        temp.Dispose();
    }

    /// <summary>
    /// One start of the program from launch to the start screen. Two Runs over the same data folder
    /// act as two launches in a row, provided the first is disposed before the second is made.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public Run(string data, string culture)
        {
            // Must come before Program.Start, which chooses the language from the system culture
            // when none is stored: "ko-KR" leads to "Korean" in the preferences.
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
            Host = new HeadlessHost(loadFonts: false);
            Folders = new AppFolders(data, Path.Combine(data, "pictures"), Host.Runtime.Resources.AssetsRoot);
            Prefs = new Preferences(Folders.PreferencesPath);
            TavrinDressUp.Program.Start(Host.Runtime, Folders, Prefs);
            // One step lets the intro scene come up, so that Scene and Intro can be read straight
            // after construction.
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public AppFolders Folders { get; }

        public Preferences Prefs { get; }

        public string Scene => Host.Runtime.Scenes.ActiveScene.Name;

        /// <summary>
        /// Single throws unless exactly one intro canvas is alive, so this works only while the
        /// start screen is the active scene.
        /// </summary>
        public IntroCanvas Intro => Host.Runtime.FindBehaviours<IntroCanvas>().Single();

        /// <summary>
        /// Counts a slot's parts over a connection of its own, so the result is what really reached
        /// the file, not what the game holds in memory.
        /// </summary>
        public long SlotRows(int slot)
        {
            // Without pooling, disposing the connection closes the file at once; a pooled handle
            // could keep the file in use for the next Run or the folder's deletion.
            using var connection = new SqliteConnection($"Data Source={Path.Combine(Folders.DataFolder, DBManager.FILE_NAME)};Pooling=False");
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = $"SELECT COUNT(*) FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = {slot}";
            return (long)command.ExecuteScalar()!;
        }

        public void Dispose()
        {
            // Persistent objects survive scene changes, so they are destroyed by hand while the
            // host still exists. ToList takes a snapshot, so destroying a root cannot disturb the
            // loop.
            Host.Runtime.Scenes.PersistentScene.Roots.ToList().ForEach(r => r.Destroy());
            Host.Dispose();
        }
    }

    [Fact]
    public void TheFirstStartChoosesTheLanguagePreparesTheCatalogAndMovesOnWithTheMusicPausedMeanwhile()
    {
        string data = temp.Combine("data");
        // Collects the log so that a failed assertion about the loading view can print what went
        // wrong during the start.
        var lines = new List<string>();
        using IDisposable listen = TavrinDressUp.Engine.Diagnostics.Log.Listen(lines.Add);
        using (var run = new Run(data, "ko-KR"))
        {
            Assert.Equal(IntroSceneLayout.NAME, run.Scene);
            Assert.Equal("Korean", run.Prefs.GetString(SystemLanguage.SETTING_LANGUAGE));
            Assert.Equal("Korean", run.Host.Runtime.Services.Require<LocalizationTable>().CurrentLanguage);
            Assert.Equal(1080f, UIInfo.resolutionX);
            Assert.Equal(19.2f / 1920f, UIInfo.worldSpaceCanvasScale, 6);
            SoundManager sound = SoundManager.Instance!;
            // Remembered instead of assumed to be true, because the later check is that the pause
            // ends in the state the music had before.
            bool musicBefore = sound.bgSource.IsPlaying;

            run.Intro.InitCatInfo();
            Assert.False(sound.bgSource.IsPlaying); // paused while the catalog loads
            Assert.True(LoadingViewController.go != null, string.Join("\n", lines));
            Assert.Equal(1, run.Prefs.GetInt(DBManager.DB_VERSION_KEY));
            Assert.True(run.SlotRows(-1) > 0);
            Assert.Equal(run.SlotRows(-1), run.SlotRows(-2)); // the first run wears the initial outfit

            // At 60 steps a second, 29 steps are about 0.48 s, just short of the half second; two
            // more make 31, about 0.52 s, just past it. Together the two checks pin the delay from
            // both sides.
            run.Host.Step(29);
            Assert.Equal(IntroSceneLayout.NAME, run.Scene);
            run.Host.Step(2);
            Assert.Equal(MainSceneLayout.NAME, run.Scene); // half a second later
            Assert.Equal(musicBefore, sound.bgSource.IsPlaying);
            Assert.Same(sound, SoundManager.Instance); // the services came along
            Assert.NotNull(DBManager.Instance);
        }

        // A later start keeps the stored language whatever the system says now, and keeps slot -2.
        using (var run = new Run(data, "ja-JP"))
        {
            Assert.Equal("Korean", run.Prefs.GetString(SystemLanguage.SETTING_LANGUAGE));
            run.Intro.InitCatInfo();
            // 40 steps are comfortably more than the 31 that the first start needed.
            run.Host.Step(40);
            Assert.Equal(MainSceneLayout.NAME, run.Scene);
            Assert.True(run.SlotRows(-2) > 0);
        }
    }

    [Fact]
    public void TheBackKeyClosesTheMoreGamesListAndEnterStartsOnlyWhenNoPopupIsOpen()
    {
        using var run = new Run(temp.Combine("data"), "en-US");
        MoreGameViewController list = MoreGameViewController.Show(run.Intro.GameObject);
        // Half a second for the list to open before keys are sent. Enter must then leave no
        // loading view, since that view would mean the start had begun.
        run.Host.Step(30);
        run.Host.PressKey(Microsoft.Xna.Framework.Input.Keys.Enter);
        Assert.Empty(run.Host.Runtime.FindBehaviours<LoadingViewController>());

        run.Host.PressKey(Microsoft.Xna.Framework.Input.Keys.Escape);
        Assert.True(list.GameObject.IsDestroyed);
        run.Host.PressKey(Microsoft.Xna.Framework.Input.Keys.Enter);
        Assert.True(run.Host.WaitFor(() => run.Scene == IntroCanvas.MAIN_SCENE));
    }

    [Fact]
    public void WithTheMusicSwitchedOffItNeverPlays()
    {
        string data = temp.Combine("data");
        Directory.CreateDirectory(data);
        // Written under the file name AppFolders uses and saved before the Run is made, because
        // the Run reads its own Preferences from that file.
        var prefs = new Preferences(Path.Combine(data, AppFolders.PREFERENCES_FILE_NAME));
        prefs.SetInt(SoundManager.SETTING_BGM, 0);
        prefs.Save();
        using var run = new Run(data, "en-US");
        SoundManager sound = SoundManager.Instance!;
        Assert.False(sound.bgSource.IsPlaying);
        run.Intro.InitCatInfo();
        run.Host.Step(40);
        Assert.Equal(MainSceneLayout.NAME, run.Scene);
        Assert.False(sound.bgSource.IsPlaying);
    }

    [Fact]
    public void ABrokenCopyStaysOnTheStartScreenWithAMessageAndTheFileUntouched()
    {
        string data = temp.Combine("data");
        Directory.CreateDirectory(data);
        string copy = Path.Combine(data, DBManager.FILE_NAME);
        File.WriteAllText(copy, "not a database");
        using var run = new Run(data, "en-US");
        run.Intro.InitCatInfo();
        // A good start would have reached the main scene within these 40 steps, so still being on
        // the intro scene shows that the failure stopped it.
        run.Host.Step(40);
        Assert.Equal(IntroSceneLayout.NAME, run.Scene);
        Assert.Null(LoadingViewController.go);
        AlertViewController alert = run.Host.Runtime.FindBehaviours<AlertViewController>().Single();
        Assert.Contains(copy, alert.messageLabel!.Text, StringComparison.Ordinal);
        Assert.Equal("not a database", File.ReadAllText(copy));
    }

    /// <summary>What stands in the start's way → the message key, and whether it names the folder (else the copy).</summary>
    public static readonly TheoryData<string, string, bool> startFailures = new()
    {
        { "a read-only data folder on the first run", "Texts.DataFolderReadOnly", true },
        { "a read-only data folder holding the copy", "Texts.DataFolderReadOnly", true },
        { "a copy without the secrets", "Texts.DatabaseFailed", false },
    };

    [Theory]
    [MemberData(nameof(startFailures))]
    public void AStartThatCannotPrepareTheCatalogSaysWhyAndNamesWhatThePlayerCanLookAt(string what, string key, bool namesFolder)
    {
        string data = temp.Combine("data");
        Directory.CreateDirectory(data);
        string copy = Path.Combine(data, DBManager.FILE_NAME);
        // In the first case the folder stays empty, so the start has to create the copy itself;
        // the other two begin with a copy of the shipped database.
        if (what != "a read-only data folder on the first run")
        {
            File.Copy(ShippedDatabase.path, copy);
        }
        if (what == "a copy without the secrets")
        {
            using var connection = new SqliteConnection($"Data Source={copy};Pooling=False");
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "DROP TABLE TB_SECRET";
            command.ExecuteNonQuery();
        }
        // Taken after the table is dropped and before the start, so the comparison at the end
        // covers only what the start did. Null means there was no copy, and then none may appear.
        byte[]? before = File.Exists(copy) ? File.ReadAllBytes(copy) : null;
        using ReadOnlyFolder? readOnly = what.StartsWith("a read-only", StringComparison.Ordinal) ? new ReadOnlyFolder(data) : null;
        // Using locals are disposed in reverse order, so the run ends before readOnly does.
        using var run = new Run(data, "en-US");

        run.Intro.InitCatInfo();
        run.Host.Step(40);

        Assert.Equal(IntroSceneLayout.NAME, run.Scene);
        AlertViewController alert = run.Host.Runtime.FindBehaviours<AlertViewController>().Single();
        // Builds the whole message from the localized text and the path it should name, so a wrong
        // key and a wrong path both fail the comparison.
        string expected = string.Format(CultureInfo.InvariantCulture, run.Host.Runtime.Services.Require<LocalizationTable>().Get(key), namesFolder ? data : copy);
        Assert.Equal(expected, alert.messageLabel!.Text);
        Assert.Equal(before, File.Exists(copy) ? File.ReadAllBytes(copy) : null);
    }
}
