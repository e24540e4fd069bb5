using TavrinDressUp.Catalog;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Catalog;

/// <summary>
/// Which connection an operation runs on: the game loop keeps one open once the copy is ready,
/// and a worker reading ahead never runs on the loop's connection or inside its open step.
/// </summary>
[Collection(StaticStateCollection.NAME)]
public sealed class DatabaseConnectionTests : IDisposable
{
    private readonly CatalogWorkspace workspace = new CatalogWorkspace().Prepared();

    private DBManager Db => workspace.Db;

    public void Dispose() => workspace.Dispose();

    private long SlotRowsInTheFileAlone(int slot)
    {
        using var temp = new TempFolder();
        string alone = temp.Combine("alone.s3db");
        using (var source = new FileStream(Db.WritableCopyPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (FileStream target = File.Create(alone))
        {
            source.CopyTo(target);
        }
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={alone};Pooling=False");
        connection.Open();
        using Microsoft.Data.Sqlite.SqliteCommand command = connection.CreateCommand();
        command.CommandText = $"SELECT COUNT(*) FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = {slot}";
        return (long)command.ExecuteScalar()!;
    }

    // A worker's call, waited for without leaving this thread (a step belongs to the thread that began it).
    internal static T OnAnotherThread<T>(Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)), "the worker did not finish");
        return failure == null ? result : throw new InvalidOperationException("the worker failed", failure);
    }

    [Fact]
    public void AWorkerReadingDuringAStepSeesTheFileAsCommittedNotTheStepsWrites()
    {
        Assert.Empty(Db.GetListWearCatPartsWithCatSlotSeq(1));
        Db.RunAsOneStep(() =>
        {
            Db.SaveCatPartsWithList(Db.GetListWearCatPartsWithCatSlotSeq(CatInfo.MAIN_CAT_SLOT_SEQ), 1);
            Assert.NotEmpty(Db.GetListWearCatPartsWithCatSlotSeq(1));
            List<CatPartsSubItem> seenByWorker = OnAnotherThread(() => Db.GetListWearCatPartsWithCatSlotSeq(1));
            Assert.Empty(seenByWorker);
        });
        Assert.NotEmpty(OnAnotherThread(() => Db.GetListWearCatPartsWithCatSlotSeq(1)));
    }

    [Fact]
    public void TheLoopsKeptConnectionCommitsEachStepForOthersAndFoldsItsLogBackWhenReleased()
    {
        Assert.True(Db.Database.IsConnectionKept);
        Assert.False(OnAnotherThread(() => Db.Database.IsConnectionKept));
        Assert.Equal("wal", workspace.Sql("PRAGMA journal_mode").Single()[0]);

        Db.RunAsOneStep(() => Db.SaveCatPartsWithList(Db.GetListWearCatPartsWithCatSlotSeq(CatInfo.MAIN_CAT_SLOT_SEQ), 3));
        // Committed means on the file for any other connection at once.
        Assert.True(workspace.Count("SELECT COUNT(*) FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = 3") > 0);
        Assert.True(File.Exists(Db.WritableCopyPath + "-wal"));
        // A moment later the step is in the file itself, not only in its log: a copy of the file alone holds it.
        Assert.True(WindowGame.WaitFor(() => SlotRowsInTheFileAlone(3) > 0, TimeSpan.FromSeconds(10)), "the step never reached the file beside its log");

        Db.Database.ReleaseConnection();
        Assert.False(Db.Database.IsConnectionKept);
        Assert.False(File.Exists(Db.WritableCopyPath + "-wal"));
        Assert.True(workspace.Count("SELECT COUNT(*) FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = 3") > 0);
    }
}
