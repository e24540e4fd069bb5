using System.Diagnostics;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using StbImageSharp;
using TavrinDressUp.Catalog;
using TavrinDressUp.StageScene;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Stage;

/// <summary>
/// The stage in a real window under X: the stage scene program dresses the cat, drags the hat
/// and throws the glasses into the bin with the real pointer, and saves what the window showed.
/// The pictures stay in the temp folder for a person to look at; they show the real art where
/// it exists and flat stand-ins where it does not yet.
/// </summary>
[Collection(DisplayCollection.NAME)]
public sealed class StageWindowTests : IDisposable
{
    private readonly XvfbDisplay display;
    private readonly TempFolder temp = new();

    public StageWindowTests(XvfbDisplay display) => this.display = display;

    public void Dispose() => temp.Dispose();

    [Fact]
    public void DressingDraggingAndThrowingAwayInTheWindowShowAndStoreWhatThePlayerDid()
    {
        string output = Path.Combine(Path.GetTempPath(), $"tdu-stage-{Guid.NewGuid():N}");
        string data = temp.Combine("data");
        RunScene(output, data);

        var report = JsonSerializer.Deserialize<StageReport>(File.ReadAllText(Path.Combine(output, StageReport.FILE_NAME)))!;
        Dictionary<string, byte[]> pictures = new[] { "dressed", "dragged", "over-bin", "thrown" }.ToDictionary(n => n, n => Load(output, n));

        // The hat went with the finger, the whole way: it stays under the point where it was grabbed.
        float dx = report.HatAfter[0] - report.HatBefore[0];
        float dy = report.HatAfter[1] - report.HatBefore[1];
        Assert.Equal(StageScript.hatDrag.X, dx, 1);
        Assert.Equal(StageScript.hatDrag.Y, dy, 1);
        Assert.True(report.IsGlassesThrownAway);

        // What the window showed changed where the hat was and where it went, and the bin showed while the glasses were held over it.
        Assert.True(Difference(pictures["dressed"], pictures["dragged"], report.HatScreenBefore) > 20, "nothing changed where the hat was");
        Assert.True(Difference(pictures["dressed"], pictures["dragged"], report.HatScreenAfter) > 20, "nothing changed where the hat went");
        Assert.True(Difference(pictures["thrown"], pictures["over-bin"], report.BinScreen) > 20, "the bin did not show");

        // The store holds what the stage showed at the end.
        Assert.Equal(report.Rows, StoredRows(Path.Combine(data, DBManager.FILE_NAME)));
        Assert.Contains(report.Rows, r => r.Contains(" k11 i11001 l4 ", StringComparison.Ordinal));
        Assert.DoesNotContain(report.Rows, r => r.Contains(" k15 ", StringComparison.Ordinal));
    }

    private void RunScene(string output, string data)
    {
        string said = StageSceneRun.Run(display, "stage", TimeSpan.FromSeconds(120), output, data);
        Assert.DoesNotContain("Error in", said, StringComparison.Ordinal);
    }

    private static byte[] Load(string folder, string name)
    {
        using FileStream stream = File.OpenRead(Path.Combine(folder, name + ".png"));
        ImageResult image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        Assert.Equal((StageScene.Program.WIDTH, StageScene.Program.HEIGHT), (image.Width, image.Height));
        return image.Data;
    }

    /// <summary>The mean difference of two pictures, per colour channel, in a 40-pixel square about a window point.</summary>
    private static double Difference(byte[] a, byte[] b, int[] at)
    {
        long sum = 0;
        int count = 0;
        for (int y = Math.Max(0, at[1] - 20); y < Math.Min(StageScene.Program.HEIGHT, at[1] + 20); y++)
        {
            for (int x = Math.Max(0, at[0] - 20); x < Math.Min(StageScene.Program.WIDTH, at[0] + 20); x++)
            {
                for (int c = 0; c < 3; c++)
                {
                    int i = (y * StageScene.Program.WIDTH + x) * 3 + c;
                    sum += Math.Abs(a[i] - b[i]);
                    count++;
                }
            }
        }
        return sum / (double)count;
    }

    private static List<string> StoredRows(string databaseFile)
    {
        var rows = new List<string>();
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databaseFile, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = $"SELECT CAT_PARTS_GROUP, CAT_PARTS_KIND_SEQ, CAT_PARTS_ITEM_SEQ, CAT_PARTS_SUB_ITEM_SEQ, POSITION_X, POSITION_Y, OVER_TEXT FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = {CatInfo.MAIN_CAT_SLOT_SEQ}";
        using SqliteDataReader r = command.ExecuteReader();
        while (r.Read())
        {
            rows.Add(StageReport.Row(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3),
                SqlText.ParsePosition(r.GetString(4)), SqlText.ParsePosition(r.GetString(5)), r.IsDBNull(6) ? null : r.GetString(6)));
        }
        return rows.Order(StringComparer.Ordinal).ToList();
    }
}
