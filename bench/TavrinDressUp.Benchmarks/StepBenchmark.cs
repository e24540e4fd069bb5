using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Stage;

namespace TavrinDressUp.Benchmarks;

/// <summary>
/// Three steps of the player, end to end through the main screen and stage code of a headless
/// run — wearing an item from the item browser, dragging a worn part and letting it go, keeping
/// the outfit in a slot — against the very statements each step ran, replayed directly on one
/// connection to the same file in the same state. Every round the file is put back to its state
/// before the step (outside the timing) so both sides write the same rows.
/// </summary>
public sealed class StepBenchmark
{
    public int Rounds { get; init; } = 200;

    public void Run(TextWriter output)
    {
        using var game = new HeadlessGame();
        Cat cat = game.Main.cat ?? throw new InvalidOperationException("The main screen has no cat.");
        List<CatPartsItem> hats = game.Items(CatPartsKind.CatPartsKindType.Hat);
        MainScreen.ItemScrollContent items = game.Main.itemScrollContent!;
        items.ClickItem(hats[0]);
        game.Host.Step(2);
        int wear = 0;
        game.Main.SelectCatSlot(game.Main.goCatSlotContent1!);

        output.WriteLine($"Player steps against their own statements replayed bare, {Rounds} rounds, median in ms");
        output.WriteLine($"{"step",-34} {"statements",10} {"game",9} {"bare",9} {"ratio",7}");
        Measure(output, game, "wear an item (item browser tap)", () => items.ClickItem(hats[++wear % 2]));
        game.Host.Step(2);
        Measure(output, game, "drag a worn part and let go", () => DragHat(game, cat));
        Measure(output, game, "keep the outfit in slot 1", game.Main.SaveCatSlot);
        output.WriteLine("ratio = game / bare; goal at most 1.50. Bare: the same statement texts and values on one connection, opened and closed with them.");
    }

    private static float direction = 1;

    /// <summary>What the drag handler of a hat part calls on the stage: touch, one move, release away from the bin.</summary>
    private static void DragHat(HeadlessGame game, Cat cat)
    {
        GameObject part = game.Host.Runtime.FindBehaviours<Drag>()
            .Select(d => d.GameObject)
            .First(o => o.GetComponent<CatParts>() is { catPartsKindType: CatPartsKind.CatPartsKindType.Hat, isNotDelete: false });
        CatParts record = part.GetComponent<CatParts>()!;
        float x = part.Position.X;
        float y = part.Position.Y;
        direction = -direction;
        cat.StartMoveCatParts(record, x, y);
        cat.MoveCatParts(record, x + 0.3f * direction, y, 0.3f * direction, 0);
        cat.EndMoveCatParts(record, x + 0.3f * direction, y);
    }

    private void Measure(TextWriter output, HeadlessGame game, string name, Action step)
    {
        string snapshot = game.DatabasePath + ".before";
        var gameTimes = new List<double>();
        var bareTimes = new List<double>();
        int statements = 0;
        for (int round = 0; round < Rounds + 10; round++)
        {
            File.Copy(game.DatabasePath, snapshot, overwrite: true);
            var seen = new List<(string Sql, string[]? Texts)>();
            DatabaseSession.statementSeen = (sql, texts) => seen.Add((sql, texts?.ToArray()));
            long start = Stopwatch.GetTimestamp();
            try
            {
                step();
            }
            finally
            {
                DatabaseSession.statementSeen = null;
            }
            double gameMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            game.CloseAlerts();
            game.Host.Step();

            // The file as it was before the step, then the step's statements on their own.
            File.Copy(snapshot, game.DatabasePath, overwrite: true);
            start = Stopwatch.GetTimestamp();
            Replay(game.Db.GetConnectionString(), seen);
            double bareMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (round >= 10)
            {
                // The first rounds warm both sides up.
                gameTimes.Add(gameMs);
                bareTimes.Add(bareMs);
                statements = seen.Count;
            }
        }
        File.Delete(snapshot);
        double g = Stats.Median(gameTimes);
        double b = Stats.Median(bareTimes);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-34} {statements,10} {g,9:F3} {b,9:F3} {g / b,7:F2}"));
    }

    private static void Replay(string connectionString, List<(string Sql, string[]? Texts)> statements)
    {
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        foreach ((string sql, string[]? texts) in statements)
        {
            command.CommandText = sql;
            command.Parameters.Clear();
            for (int i = 0; texts != null && i < texts.Length; i++)
            {
                command.Parameters.Add(new SqliteParameter(DatabaseSession.TextParameter(i), SqliteType.Text) { Value = texts[i] });
            }
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                for (int c = 0; c < reader.FieldCount; c++)
                {
                    reader.GetValue(c);
                }
            }
        }
    }
}
