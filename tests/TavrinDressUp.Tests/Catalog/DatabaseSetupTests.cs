/*
 * Runs the start's database preparation against real files in a temporary folder and checks the
 * answer, the log, the stored outfit rows and the bytes on disk. CopyDB either copies the shipped
 * file or finds an existing copy and reports a status; Init builds on it, writes the initial
 * outfit to slot -1 and dresses slot -2 where needed, then answers true or false. Most tests first
 * bring the copy into some state with raw SQL or file operations, then call RunInit and compare.
 * Position '3.5' serves as a marker: if it is gone from slot -1, that slot was rewritten.
 */
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Catalog;

/// <summary>Preparing the writable copy at start: first run, later runs, and the ways a copy can be broken.</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class DatabaseSetupTests : IDisposable
{
    private readonly CatalogWorkspace workspace = new();

    public void Dispose() => workspace.Dispose();

    private DBManager Db => workspace.Db;

    // The initial outfit: the cat's five layers under group 1, eyes 2, mouth 3, eyebrows 4, background 5.
    private static readonly (long Group, long Kind, long Item, long Layer)[] initialOutfit =
    [
        (5, 24, 24001, 37), (1, 2, 2001, 34), (1, 2, 2001, 26), (1, 2, 2001, 22), (1, 2, 2001, 17),
        (1, 2, 2001, 14), (2, 3, 3001, 13), (4, 5, 5001, 12), (3, 4, 4001, 10),
    ];

    /// <summary>
    /// CopyDB answers through its callback before it returns. Collecting the answers in a list lets
    /// Assert.Single fail both when no status arrives and when one arrives twice.
    /// </summary>
    private int RunCopyDB()
    {
        var statuses = new List<int>();
        Db.CopyDB(statuses.Add);
        return Assert.Single(statuses);
    }

    /// <summary>
    /// Like RunCopyDB, this insists on exactly one answer, also when the preparation fails halfway.
    /// </summary>
    private bool? RunInit()
    {
        var results = new List<bool>();
        Db.Init(results.Add);
        return Assert.Single(results);
    }

    /// <summary>
    /// Rows come back in storage order, which is not part of what these tests promise. Sorting by
    /// layer from high to low, then by group, makes two outfits comparable as sets.
    /// </summary>
    private static List<(long, long, long, long)> Sorted(IEnumerable<(long, long, long, long)> rows) =>
        rows.OrderByDescending(r => r.Item4).ThenBy(r => r.Item1).ToList();

    [Fact]
    public void TheFirstRunCopiesTheShippedFileAndPutsTheInitialOutfitOnTheCat()
    {
        Assert.Equal(DBManager.STATUS_COPIED, RunCopyDB());
        // CopyDB alone adds nothing to the file, so the copy is still byte for byte the shipped
        // one. The outfit rows are only written by Init below.
        Assert.Equal(File.ReadAllBytes(CatalogWorkspace.builtFilePath), File.ReadAllBytes(workspace.CopyPath));
        // The fallback -5 can't be mistaken for a stored version, so reading 1 proves that the key
        // was written.
        Assert.Equal(1, workspace.Preferences.GetInt(DBManager.DB_VERSION_KEY, -5));
        // With the copy gone, the next call is a first run again, and the cleared log then holds
        // the lines of that run alone.
        File.Delete(workspace.CopyPath);
        workspace.LogLines.Clear();

        Assert.True(RunInit());

        Assert.Equal(Path.Combine(workspace.Folders.DataFolder, "dressup.s3db"), workspace.CopyPath);
        Assert.Equal(
            ["DBManager Init", "CopyDB path : " + workspace.CopyPath, "DBManager status : 0", "CopyDB Other"],
            workspace.LogLines.Where(l => !l.StartsWith("CopyDB platform : ", StringComparison.Ordinal)));
        Assert.Equal(Sorted(initialOutfit), Sorted(workspace.SlotRows(CatInfo.INIT_CAT_SLOT_SEQ)));
        Assert.Equal(Sorted(initialOutfit), Sorted(workspace.SlotRows(CatInfo.MAIN_CAT_SLOT_SEQ)));
        // The run's initial outfit is read back from slot −1, rearmost layer first.
        Assert.Equal(initialOutfit.Select(r => (int)r.Layer), CatInfo.listInitCatPartsSubItem.Select(l => l.seq));
        Assert.All(CatInfo.listInitCatPartsSubItem, l => Assert.Equal(CatInfo.INIT_CAT_SLOT_SEQ, l.catSlotSeq));
        Assert.Equal(25001, CatInfo.catPartsItemOverlayText?.seq);
    }

    [Fact]
    public void ALaterRunKeepsTheFileTheWornOutfitAndTheSlotsAndRebuildsOnlyTheInitialOutfit()
    {
        workspace.Prepared();
        // Values go in as group, slot, kind, item, layer, x, y, text and three style numbers. The
        // worn outfit loses its background, slot 4 gains a hat layer, and slot -1 gets the marker
        // position, so each slot shows on its own whether the start touched it.
        workspace.Sql("DELETE FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = -2 AND CAT_PARTS_KIND_SEQ = 24; "
            + "INSERT INTO TB_WEAR_CAT_PARTS VALUES (9, 4, 11, 11001, 4, '0', '-7.83', '', 0, 1, 2); "
            + "UPDATE TB_WEAR_CAT_PARTS SET POSITION_X = '3.5' WHERE CAT_SLOT_SEQ = -1");
        var slotMinusTwo = workspace.SlotRows(CatInfo.MAIN_CAT_SLOT_SEQ);
        workspace.LogLines.Clear();

        Assert.True(RunInit());

        Assert.Contains("DBManager status : 1", workspace.LogLines);
        Assert.DoesNotContain("CopyDB Other", workspace.LogLines);
        Assert.Equal(1, workspace.Preferences.GetInt(DBManager.DB_VERSION_KEY, -5));
        // The missing background is not put back: a worn outfit that still has its body, eyes and
        // mouth is left alone, down to the storage order of its rows.
        Assert.Equal(slotMinusTwo, workspace.SlotRows(CatInfo.MAIN_CAT_SLOT_SEQ));
        Assert.Equal(1, workspace.Count("SELECT COUNT(*) FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = 4"));
        Assert.Equal(Sorted(initialOutfit), Sorted(workspace.SlotRows(CatInfo.INIT_CAT_SLOT_SEQ)));
        Assert.Equal(0, workspace.Count("SELECT COUNT(*) FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = -1 AND POSITION_X = '3.5'"));
    }

    [Fact]
    public void APreparationBegunAtLaunchIsTheAnswerTheStartGetsAndIsNotDoneAgain()
    {
        CatalogPreparation.Begin(workspace.Folders, Task.FromResult(workspace.Preferences));
        // Blocks until the work begun above has ended, so the marker written below can't be
        // overwritten by a preparation still under way.
        CatalogPreparation.WaitForAll();
        // The start screen sets the sprite sheets only now, after the preparation ran.
        CatInfo.spriteAtlasItem = new SpriteSheet("item", new TextureData(8, 8, new byte[8 * 8 * 4]),
            initialOutfit.Select(r => (CatPartsItem.IconName((int)r.Kind, (int)(r.Item % 1000)), new Microsoft.Xna.Framework.Rectangle(0, 0, 1, 1))));
        // Had the start prepared again, slot −1 would be rebuilt and this change gone.
        workspace.Sql("UPDATE TB_WEAR_CAT_PARTS SET POSITION_X = '3.5' WHERE CAT_SLOT_SEQ = -1");

        Assert.True(RunInit());

        // All nine rows of slot -1 still carry the marker, so Init used the finished preparation
        // and did not rebuild the slot.
        Assert.Equal(9, workspace.Count("SELECT COUNT(*) FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = -1 AND POSITION_X = '3.5'"));
        Assert.Equal(Sorted(initialOutfit), Sorted(workspace.SlotRows(CatInfo.MAIN_CAT_SLOT_SEQ)));
        Assert.Equal(initialOutfit.Select(r => (int)r.Layer), CatInfo.listInitCatPartsSubItem.Select(l => l.seq));
        // The item sheet was set only after the preparation had run, so the icons must have been
        // looked up later, when the start took the answer.
        Assert.All(CatInfo.listInitCatPartsSubItem, l => Assert.NotNull(l.catPartsItem.spItemIcon));
        Assert.Equal(25001, CatInfo.catPartsItemOverlayText?.seq);
        Assert.Equal(1, workspace.Preferences.GetInt(DBManager.DB_VERSION_KEY, -5));

        // The answer is handed out once: a later start prepares for itself.
        Assert.True(RunInit());
        // The second start rebuilt slot -1, which removed the marker from all its rows.
        Assert.Equal(0, workspace.Count("SELECT COUNT(*) FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = -1 AND POSITION_X = '3.5'"));
    }

    [Fact]
    public void APreparationThatFailedAtLaunchIsTriedAgainWhenThePlayerStarts()
    {
        // Something in the copy's way at launch: the copy cannot be renamed into place.
        Directory.CreateDirectory(workspace.CopyPath);
        CatalogPreparation.Begin(workspace.Folders, Task.FromResult(workspace.Preferences));
        CatalogPreparation.WaitForAll();
        Assert.False(File.Exists(workspace.CopyPath));
        // Directory.Delete without the recursive flag throws if the folder holds anything, so this
        // also shows that the failed attempt put nothing inside it.
        Directory.Delete(workspace.CopyPath);

        Assert.True(RunInit());

        Assert.Contains("DBManager status : 0", workspace.LogLines);
        // Only the lengths are compared, because the start has written outfit rows since the file
        // was copied.
        Assert.Equal(File.ReadAllBytes(CatalogWorkspace.builtFilePath).Length, new FileInfo(workspace.CopyPath).Length);
        Assert.Equal(Sorted(initialOutfit), Sorted(workspace.SlotRows(CatInfo.MAIN_CAT_SLOT_SEQ)));
    }

    /// <summary>Where a start or an outfit change was killed, in what it had written to the copy by then.</summary>
    public static readonly TheoryData<string, string> killedStarts = new()
    {
        { "the copy renamed into place, nothing written yet", "DELETE FROM TB_WEAR_CAT_PARTS" },
        { "slot −1 written, slot −2 not yet", "DELETE FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = -2" },
        { "slot −1 emptied and not yet written again", "DELETE FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ IN (-1, -2)" },
        { "the worn outfit emptied by a later run, a saved slot kept", "DELETE FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = -2; INSERT INTO TB_WEAR_CAT_PARTS VALUES (1, 3, 11, 11001, 4, '0', '0', '', 0, 1, 2)" },
    };

    [Theory]
    [MemberData(nameof(killedStarts))]
    public void AStartThatFindsTheCatWearingNothingDressesItInTheInitialOutfit(string killed, string leftBehind)
    {
        // A complete start comes first; the SQL then takes away what the killed run would not have
        // written yet.
        workspace.Prepared();
        workspace.Sql(leftBehind);
        workspace.LogLines.Clear();

        Assert.True(RunInit(), killed);

        // Status 1 means that an existing copy was found, so the outfit can't have come from
        // copying the file afresh.
        Assert.Contains("DBManager status : 1", workspace.LogLines);
        Assert.Equal(Sorted(initialOutfit), Sorted(workspace.SlotRows(CatInfo.INIT_CAT_SLOT_SEQ)));
        Assert.Equal(Sorted(initialOutfit), Sorted(workspace.SlotRows(CatInfo.MAIN_CAT_SLOT_SEQ)));
        // Only the last case contains VALUES, and it stores one row in slot 3 that must survive.
        // The others leave that slot empty.
        Assert.Equal(leftBehind.Contains("VALUES", StringComparison.Ordinal) ? 1 : 0, workspace.Count("SELECT COUNT(*) FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = 3"));
    }

    [Fact]
    public void TheStartsWritesAreOneStepSoAFailureHalfwayLeavesSlotMinusOneAsItWas()
    {
        workspace.Prepared();
        // Emptying slot -2 forces the start to write it, and the trigger then refuses that insert.
        // By then slot -1 has been rewritten in the same step, so the marker can only come back
        // through a rollback.
        workspace.Sql("DELETE FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = -2; UPDATE TB_WEAR_CAT_PARTS SET POSITION_X = '3.5' WHERE CAT_SLOT_SEQ = -1; "
            + "CREATE TRIGGER refuse_worn BEFORE INSERT ON TB_WEAR_CAT_PARTS WHEN NEW.CAT_SLOT_SEQ = -2 BEGIN SELECT RAISE(ABORT, 'the disk is full'); END;");

        Assert.False(RunInit());

        Assert.Contains(workspace.LogLines, l => l.StartsWith("CopyDB error ", StringComparison.Ordinal) && l.Contains("the disk is full", StringComparison.Ordinal));
        // Nine marked rows mean that the rewrite of slot -1 was undone together with the refused
        // insert.
        Assert.Equal(9, workspace.Count("SELECT COUNT(*) FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = -1 AND POSITION_X = '3.5'"));
        Assert.Equal(0, workspace.Count("SELECT COUNT(*) FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = -2"));
        Assert.Equal(CatalogFailure.CopyUnusable, Db.LastFailure);
    }

    [Fact]
    public void TheCatGetsBackABodyEyesOrMouthItsStoredOutfitCannotWearEachUnderANewGroup()
    {
        workspace.Prepared();
        // The body's rows name an item this catalog lacks, the eyes are gone; the hat (group 6) stays.
        workspace.Sql("DELETE FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = -2 AND CAT_PARTS_KIND_SEQ IN (2, 3); "
            + "INSERT INTO TB_WEAR_CAT_PARTS SELECT 1, -2, 2, 2999, CAT_PARTS_SUB_ITEM_SEQ, '0', '0', '', 0, 1, 2 FROM TB_CAT_PARTS_SUB_ITEM WHERE CAT_PARTS_KIND_SEQ = 2; "
            + "INSERT INTO TB_WEAR_CAT_PARTS VALUES (6, -2, 11, 11001, 4, '1.5', '-7', '', 0, 1, 2), (6, -2, 11, 11001, 31, '1.5', '-7', '', 0, 1, 2)");

        Assert.True(RunInit());

        List<CatPartsSubItem> worn = Db.GetListWearCatPartsWithCatSlotSeq(CatInfo.MAIN_CAT_SLOT_SEQ);
        // The highest stored group was 6, the hat's, so the body returns as 7 and the eyes as 8.
        // Mouth 3, eyebrows 4 and background 5 keep their groups.
        Assert.Equal([(2001, 7), (3001, 8), (4001, 3), (5001, 4), (11001, 6), (24001, 5)],
            worn.Select(l => (l.catPartsItem.seq, l.catPartsGroup)).Distinct().Order());
        // The body has five layers and shares one group; with the single eye layer that makes the
        // six rows counted in the store below.
        Assert.Equal(5, worn.Count(l => l.catPartsItem.seq == 2001));
        Assert.All(worn.Where(l => l.catPartsItem.seq == 11001), l => Assert.Equal((1.5f, -7f), (l.initPositionX, l.initPositionY)));
        // Put back in the store, so that the next item worn is numbered above them.
        Assert.Equal(6, workspace.Count("SELECT COUNT(*) FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = -2 AND CAT_PARTS_GROUP IN (7, 8)"));
        // One above the highest group in use: 8 + 1 = 9.
        Assert.Equal(9, Db.GetCatPartsSubItem(workspace.Item(15, 15001), CatInfo.MAIN_CAT_SLOT_SEQ)[0].catPartsGroup);
        Assert.Contains(workspace.LogLines, l => l.Contains("the cat wore no Cat", StringComparison.Ordinal));

        // The next start finds nothing to put back.
        Assert.True(RunInit());
        // An unchanged count shows that the repair is stored and not added a second time.
        Assert.Equal(worn.Count, Db.GetListWearCatPartsWithCatSlotSeq(CatInfo.MAIN_CAT_SLOT_SEQ).Count);
    }

    [Theory]
    [InlineData("TB_PRODUCT")]
    [InlineData("TB_SECRET")]
    [InlineData("TB_USER_SECRET")]
    [InlineData("TB_USER_AD_ITEM")] // first read after slot −1 was rewritten
    [InlineData("TB_REMOVE_CAT_PARTS")]
    [InlineData("TB_SET_CAT_PARTS")]
    [InlineData("TB_CAT_PARTS_SUB_ITEM_POSITION")]
    public void ACopyWithoutATableTheGameUsesFailsTheStartBeforeAnythingIsWritten(string table)
    {
        workspace.Prepared();
        workspace.Sql("DROP TABLE " + table);
        // The game closes its connection, so the file holds everything written (no log beside it).
        Db.Database.ReleaseConnection();
        // Read only after the connection is released, since writes still in the log beside the
        // file would be missing from these bytes.
        byte[] before = File.ReadAllBytes(workspace.CopyPath);
        workspace.LogLines.Clear();

        Assert.False(RunInit(), table);

        // Comparing the whole file catches any write, including a rewrite of slot -1 that happened
        // before the missing table was noticed.
        Assert.Equal(before, File.ReadAllBytes(workspace.CopyPath));
        Assert.Single(workspace.LogLines, l => l.StartsWith("CopyDB error ", StringComparison.Ordinal) && l.Contains(table, StringComparison.Ordinal));
        Assert.Equal(CatalogFailure.CopyUnusable, Db.LastFailure);
        // The pattern also matches names such as dressup.s3db-wal, so no log or partial file may
        // be left beside the copy.
        Assert.Equal([DBManager.FILE_NAME], Directory.GetFiles(workspace.Folders.DataFolder, "dressup*").Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(0, 1)] // a version below 1 is raised to 1
    [InlineData(-3, 1)]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    [InlineData(null, null)] // a cleared preference store stays cleared
    public void TheUpdateStepOfAnExistingCopyOnlyRaisesAVersionBelowOne(int? stored, int? expected)
    {
        // The file is put in place by hand, not by Prepared, so that no version is stored unless
        // the case asks for one.
        File.Copy(CatalogWorkspace.builtFilePath, workspace.CopyPath);
        byte[] before = File.ReadAllBytes(workspace.CopyPath);
        if (stored != null)
        {
            workspace.Preferences.SetInt(DBManager.DB_VERSION_KEY, stored.Value);
        }

        Assert.Equal(DBManager.STATUS_FOUND, RunCopyDB());

        // GetInt with fallback 0 can't tell a missing key from a stored 0, so the key's presence
        // is checked separately.
        Assert.Equal(expected != null, workspace.Preferences.HasKey(DBManager.DB_VERSION_KEY));
        Assert.Equal(expected ?? 0, workspace.Preferences.GetInt(DBManager.DB_VERSION_KEY, 0));
        Assert.Equal(before, File.ReadAllBytes(workspace.CopyPath));
    }

    [Fact]
    public void ADeletedCopyIsMadeAgainFromTheShippedFileWithoutTheOldSlots()
    {
        workspace.Prepared();
        workspace.Sql("INSERT INTO TB_WEAR_CAT_PARTS VALUES (1, 3, 2, 2002, 14, '0', '0', '', 0, 1, 2)");
        // The stored version stays in the preferences, so what decides on a new copy is the
        // missing file and not the version number.
        File.Delete(workspace.CopyPath);

        Assert.True(RunInit());

        Assert.Contains("DBManager status : 0", workspace.LogLines);
        Assert.Equal(0, workspace.Count("SELECT COUNT(*) FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = 3"));
        Assert.Equal(Sorted(initialOutfit), Sorted(workspace.SlotRows(CatInfo.MAIN_CAT_SLOT_SEQ)));
    }

    /// <summary>
    /// Each case is a file content that stands where the copy should be. They range from bytes
    /// SQLite can't open to a real catalog that lacks only its end, so a check of the header alone
    /// would not reject them all.
    /// </summary>
    public static readonly TheoryData<string, byte[]> brokenCopies = new()
    {
        { "not a database", "These bytes are a letter to a friend, not a database file at all, and far too long for a header."u8.ToArray() },
        { "an empty file", [] },
        { "a database without the catalog", DatabaseWithoutCatalog() },
        { "the shipped catalog cut off at a third", CutOff(1, 3) },
        { "the shipped catalog cut off before its last page", CutOff(-4096, 1) },
    };

    // The real catalog, cut off after a share of its bytes (or a number of bytes short of its end).
    private static byte[] CutOff(int numerator, int denominator)
    {
        byte[] whole = File.ReadAllBytes(CatalogWorkspace.builtFilePath);
        // A negative numerator is a number of bytes to drop, and the denominator is then ignored:
        // of 100,000 bytes, CutOff(-4096, 1) keeps 95,904. Otherwise it is a share, so CutOff(1,
        // 3) keeps 33,333, rounded down.
        int length = numerator < 0 ? whole.Length + numerator : whole.Length * numerator / denominator;
        return whole[..length];
    }

    [Theory]
    [MemberData(nameof(brokenCopies))]
    public void ACopyThatIsNoCatalogFailsThePreparationAndIsLeftExactlyAsItWas(string what, byte[] content)
    {
        File.WriteAllBytes(workspace.CopyPath, content);

        Assert.False(RunInit(), what);

        Assert.Equal(content, File.ReadAllBytes(workspace.CopyPath));
        // The file's presence is reported first as found (1); its content is only rejected
        // afterwards, which gives the second status, 999.
        Assert.Equal(["DBManager status : 1", "DBManager status : 999"], workspace.LogLines.Where(l => l.StartsWith("DBManager status", StringComparison.Ordinal)));
        Assert.Single(workspace.LogLines, l => l.StartsWith("CopyDB error ", StringComparison.Ordinal) && l.Length > "CopyDB error ".Length);
        Assert.Equal([DBManager.FILE_NAME], Directory.GetFiles(workspace.Folders.DataFolder, "dressup*").Select(Path.GetFileName));
    }

    [Fact]
    public void ACopyThatBreaksOffLeavesNoFileBehindAndTheNextStartCopiesAgain()
    {
        // The stream gives out part of the catalog and then fails, which breaks the copy in the
        // middle of writing. The limit must stay below the size of the shipped file, or the copy
        // would simply succeed.
        Db.OpenShippedFile = path => new BreakingStream(File.ReadAllBytes(path), breakAfter: 20_000);

        Assert.False(RunInit());

        Assert.Contains(workspace.LogLines, l => l.StartsWith("CopyDB error ", StringComparison.Ordinal) && l.Contains(BreakingStream.MESSAGE, StringComparison.Ordinal));
        Assert.Contains("DBManager status : 999", workspace.LogLines);
        Assert.Empty(Directory.GetFiles(workspace.Folders.DataFolder, "dressup*"));
        // The version is stored only for a copy that was completed, so a failed start leaves no
        // key behind.
        Assert.False(workspace.Preferences.HasKey(DBManager.DB_VERSION_KEY));

        Db.OpenShippedFile = File.OpenRead;
        Assert.True(RunInit());
        Assert.Equal(File.ReadAllBytes(CatalogWorkspace.builtFilePath).Length, new FileInfo(workspace.CopyPath).Length);
    }

    [Fact]
    public void AMissingShippedFileIsAFailureThatSaysWhichFile()
    {
        File.Delete(Db.ShippedFilePath);

        // The missing file arrives as a status and not as an exception, so the caller's handler is
        // still called once.
        Assert.Equal(DBManager.STATUS_FAILED, RunCopyDB());

        Assert.Contains(workspace.LogLines, l => l.StartsWith("CopyDB error ", StringComparison.Ordinal) && l.Contains(Db.ShippedFilePath, StringComparison.Ordinal));
        Assert.False(File.Exists(workspace.CopyPath));
        // The start then says that no copy could be made, rather than naming a file that is not there.
        Assert.False(RunInit());
        Assert.Equal(CatalogFailure.CopyNotMade, Db.LastFailure);
    }

    [Fact]
    public void AnErrorInTheStatusHandlerIsReportedAgainAsAFailure()
    {
        File.Copy(CatalogWorkspace.builtFilePath, workspace.CopyPath);
        var statuses = new List<int>();

        Db.CopyDB(status =>
        {
            statuses.Add(status);
            // Throws for the first status only. The handler is called again to report the failure,
            // and that call has to get through for both statuses to be seen.
            if (status == DBManager.STATUS_FOUND)
            {
                throw new InvalidOperationException("the handler broke");
            }
        });

        Assert.Equal([DBManager.STATUS_FOUND, DBManager.STATUS_FAILED], statuses);
        Assert.Contains("CopyDB error the handler broke", workspace.LogLines);
    }

    [Fact]
    public void TheCopyRoutineWritesTheShippedFileWhileFramesGoOn()
    {
        // The manager sits on a game object because its routine is advanced by the host's frames.
        // It is a second manager, apart from workspace.Db, so its file opener can be changed
        // freely.
        var manager = new GameObject("DBManager").AddComponent(new DBManager(workspace.Folders, workspace.Preferences));
        // A slow disk, as a loaded machine has: the read outlasts any number of headless frames.
        manager.OpenShippedFile = path =>
        {
            Thread.Sleep(300);
            return File.OpenRead(path);
        };
        string target = workspace.Folders.DataFolder + "/routine.s3db";
        bool? result = null;

        manager.StartRoutine(manager.CopyFile(target, ok => result = ok));

        // WaitFor keeps the host's frames going until the callback has set the result; the routine
        // would not advance without them.
        Assert.True(workspace.Host.WaitFor(() => result != null));
        Assert.True(result);
        Assert.Equal(File.ReadAllBytes(CatalogWorkspace.builtFilePath), File.ReadAllBytes(target));
        Assert.Equal(["CopyFile Start", "CopyFile Success"], workspace.LogLines.Where(l => l.StartsWith("CopyFile", StringComparison.Ordinal)));

        File.Delete(manager.ShippedFilePath);
        // Cleared so that the second wait can't end at once on the first copy's answer.
        result = null;
        manager.StartRoutine(manager.CopyFile(target + "2", ok => result = ok));
        Assert.True(workspace.Host.WaitFor(() => result != null));
        Assert.False(result);
        Assert.Contains(workspace.LogLines, l => l.StartsWith("CopyFile Error : ", StringComparison.Ordinal));
        Assert.False(File.Exists(target + "2"));
    }

    [Fact]
    public void TheFirstManagerOfARunIsTheInstanceAndASecondOneDestroysItself()
    {
        // Without arguments the manager depends on the folders and preferences that the workspace
        // registered as services, so the host must already be running.
        var first = new GameObject("DBManager").AddComponent(new DBManager());
        var second = new GameObject("DBManager (copy)").AddComponent(new DBManager());

        Assert.Same(first, DBManager.Instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
        // The instance took its folders from the game's services and survives the next scene.
        Assert.Equal(workspace.CopyPath, first.WritableCopyPath);
        // The next scene builds nothing, so whatever is still there after the load has survived
        // the change of scene.
        workspace.Host.Runtime.Scenes.Register("Next", _ => { });
        workspace.Host.Runtime.Scenes.LoadSceneNow("Next");
        Assert.Same(first, DBManager.Instance);
        Assert.False(first.GameObject.IsDestroyed);

        // Destroying the instance also clears the static reference, which would otherwise reach
        // into later tests.
        first.GameObject.Destroy();
        Assert.Null(DBManager.Instance);
    }

    [Fact]
    public void NoOperationKeepsTheFileOpenOnceItHasReturned()
    {
        workspace.Prepared();
        Db.GetListCatPartsItem(new CatPartsKind(8, null));
        Db.LoadCatParts(5);
        // The failing statement is part of the mix: an operation that throws must let go of its
        // connection just like one that returns.
        Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(() => Db.RunQuery("SELECT * FROM NO_SUCH_TABLE"));
        Assert.Empty(DatabaseConnectionTests.OnAnotherThread(() => Db.GetListWearCatPartsWithCatSlotSeq(5)));
        // The game loop's own connection is the one left open, until the game closes it.
        Db.Database.ReleaseConnection();

        // Linux lists a process's open files under /proc, so only there can handles be looked at
        // directly. Elsewhere the delete and the fresh copy at the end are the whole check.
        if (OperatingSystem.IsLinux())
        {
            string copy = Path.GetFullPath(workspace.CopyPath);
            IEnumerable<string?> open = Directory.GetFiles("/proc/self/fd").Select(fd =>
            {
                try
                {
                    return new FileInfo(fd).LinkTarget;
                }
                catch (IOException)
                {
                    // A descriptor may be closed between listing and reading it, and such an entry
                    // is skipped as null.
                    return null;
                }
            });
            // Comparing the start of the path also catches the log files, whose names begin with
            // the copy's name.
            Assert.DoesNotContain(open, target => target != null && target.StartsWith(copy, StringComparison.Ordinal));
        }
        // A deleted copy is really gone: the next start makes a fresh one.
        File.Delete(workspace.CopyPath);
        Assert.Equal(DBManager.STATUS_COPIED, RunCopyDB());
    }

    /// <summary>
    /// Makes a valid SQLite file with one unrelated table. Pooling is off so that closing the
    /// connection releases the file before its bytes are read and the temporary folder is removed.
    /// </summary>
    private static byte[] DatabaseWithoutCatalog()
    {
        using var temp = new TempFolder();
        string path = temp.Combine("notes.s3db");
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE NOTES (TEXT TEXT)";
            command.ExecuteNonQuery();
        }
        return File.ReadAllBytes(path);
    }
}
