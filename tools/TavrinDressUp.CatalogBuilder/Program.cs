/*
 * Runs the catalog build from the command line: checks the argument count, hands both paths to
 * CatalogFileBuilder.Build and turns the outcome into an exit code, 0 for success, 1 for a failed
 * build and 2 for wrong usage.
 */
using Microsoft.Data.Sqlite;

namespace TavrinDressUp.CatalogBuilder;

public static class Program
{
    public const string USAGE = "usage: TavrinDressUp.CatalogBuilder CATALOG_FOLDER OUTPUT_FILE";

    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine(USAGE);
            return 2;
        }
        try
        {
            IReadOnlyList<(string Table, int Rows)> counts = CatalogFileBuilder.Build(args[0], args[1]);
            // GetFullPath resolves a relative output path against the current directory.
            Console.Out.WriteLine($"Catalog built: {Path.GetFullPath(args[1])} ({string.Join(", ", counts.Select(c => $"{c.Table} {c.Rows}"))})");
            return 0;
        }
        catch (CatalogBuildException e)
        {
            Console.Error.WriteLine(e.ToBuildMessage());
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            Console.Error.WriteLine($"{args[1]}: error CATALOG: {e.Message}");
            return 1;
        }
    }
}
