/*
 * Checks the command line, has LargeCatalogMaker write dressup.s3db into the data folder and
 * prints the result. Bad arguments end with the usage text and code 2, a failed copy or database
 * step with code 1, and success with 0.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace TavrinDressUp.LargeCatalog;

public static class Program
{
    public const string USAGE = """
        usage: TavrinDressUp.LargeCatalog SHIPPED_CATALOG DATA_FOLDER [COUNT [KIND]]
          Writes DATA_FOLDER/dressup.s3db: the shipped catalog (the build's assets/dressup.s3db) with
          COUNT more items (2000 by default, at most 9999) in the kind KIND (11, the hats, by default).
          Start the game with --data-dir DATA_FOLDER to play it; its outfits are kept there too.
        """;

    public static int Main(string[] args)
    {
        // Both numbers are parsed before count is range-checked. The check belongs here because
        // Make throws ArgumentOutOfRangeException for a bad count, which the catch below does not
        // list.
        if (args.Length is < 2 or > 4
            || !TryNumber(args, 2, LargeCatalogMaker.DEFAULT_COUNT, out int count)
            || !TryNumber(args, 3, LargeCatalogMaker.DEFAULT_KIND, out int kind)
            || count is < 1 or > LargeCatalogMaker.MAX_COUNT)
        {
            Console.Error.WriteLine(USAGE);
            return 2;
        }
        string target = Path.Combine(args[1], "dressup.s3db");
        try
        {
            int total = LargeCatalogMaker.Make(args[0], target, count, kind);
            Console.Out.WriteLine($"{Path.GetFullPath(target)}: {LargeCatalogMaker.Describe(kind, count, total)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException or InvalidOperationException)
        {
            Console.Error.WriteLine($"{target}: {e.Message}");
            return 1;
        }
    }

    private static bool TryNumber(string[] args, int index, int fallback, out int value)
    {
        value = fallback;
        // NumberStyles.None takes digits only, so "-5" fails and leads to the usage text; an
        // absent argument succeeds with the fallback.
        return args.Length <= index || int.TryParse(args[index], NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
