using Microsoft.Data.Sqlite;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests;

/// <summary>
/// The slot strip in the real window, with the mouse only: dress the cat in three new parts,
/// keep the outfit in slot 2, reset the cat, and wear slot 2 again.
/// </summary>
[Collection(DisplayCollection.NAME)]
public sealed class SlotWindowTests : IDisposable
{
    // Points of the 540×960 window (design units halved).
    private static readonly (int X, int Y) mouthKind = (330, 627);
    private static readonly (int X, int Y) eyebrowKind = (422, 627);
    private static readonly (int X, int Y) cheekKind = (505, 627);
    private static readonly (int X, int Y) secondItem = (206, 750);
    private static readonly (int X, int Y) thirdItem = (334, 750);
    private static readonly (int X, int Y) resetTool = (490, 357);
    private static readonly (int X, int Y) slotsTool = (490, 273);
    private static readonly (int X, int Y) secondCard = (270, 765);
    private static readonly (int X, int Y) saveButton = (104, 920);
    private static readonly (int X, int Y) wearButton = (270, 920);
    private static readonly (int X, int Y) closeStrip = (500, 612);
    private static readonly (int X, int Y) okOfTwo = (365, 547);

    private readonly XvfbDisplay xvfb;
    private readonly TempFolder temp = new();

    public SlotWindowTests(XvfbDisplay xvfb) => this.xvfb = xvfb;

    public void Dispose() => temp.Dispose();

    private static List<string> Rows(string database, int slot)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT CAT_PARTS_GROUP, CAT_PARTS_KIND_SEQ, CAT_PARTS_ITEM_SEQ, CAT_PARTS_SUB_ITEM_SEQ, POSITION_X, POSITION_Y FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = $slot";
        command.Parameters.AddWithValue("$slot", slot);
        var rows = new List<string>();
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(string.Join('|', Enumerable.Range(0, 6).Select(i => reader.IsDBNull(i) ? "" : reader.GetValue(i).ToString())));
        }
        rows.Sort(StringComparer.Ordinal);
        return rows;
    }

    private static HashSet<long> Items(List<string> rows) => rows.Select(r => long.Parse(r.Split('|')[2], System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();

    [Fact]
    public void AnOutfitKeptInSlotTwoComesBackAfterAReset()
    {
        string data = temp.Combine("data");
        string database = Path.Combine(data, "dressup.s3db");
        (GameProcess game, XInput input) = WindowGame.Start(xvfb, data, temp.Combine("pictures"));
        using GameProcess running = game;
        void Click((int X, int Y) point, int settle = 400)
        {
            input.Click(point.X, point.Y);
            Thread.Sleep(settle);
        }

        WindowGame.EnterMainScreen(game, input);
        List<string> initial = Rows(database, -2);
        Assert.NotEmpty(initial);

        foreach (((int, int) kind, (int, int) item) in new[] { (mouthKind, secondItem), (eyebrowKind, thirdItem), (cheekKind, secondItem) })
        {
            Click(kind);
            Click(item);
        }
        List<string> dressed = Rows(database, -2);
        Assert.Equal(3, Items(dressed).Except(Items(initial)).Count());

        Click(slotsTool);
        Click(secondCard);
        Click(saveButton);
        Assert.Equal(dressed, Rows(database, 2));
        Assert.Empty(Rows(database, 1));
        Click(closeStrip);

        Click(resetTool);
        Click(okOfTwo);
        Assert.Equal(Items(initial), Items(Rows(database, -2)));

        Click(slotsTool);
        Click(secondCard);
        Click(wearButton, 800);
        Assert.Equal(dressed, Rows(database, -2));
        Assert.Equal(dressed, Rows(database, 2));
        Assert.False(game.HasExited, game.Errors);
    }
}
