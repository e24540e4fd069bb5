using System.Diagnostics;

namespace TavrinDressUp.ArtBuilder;

public static class Program
{
    public const string USAGE = "usage: TavrinDressUp.ArtBuilder ART_FOLDER CATALOG_ROWS_FOLDER OUTPUT_ASSETS_FOLDER";

    public static int Main(string[] args)
    {
        if (args.Length != 3)
        {
            Console.Error.WriteLine(USAGE);
            return 2;
        }
        var clock = Stopwatch.StartNew();
        var build = new ArtBuild(args[0], args[1], args[2]);
        try
        {
            build.Run();
        }
        catch (ArtBuildException e)
        {
            Console.Error.WriteLine(e.ToBuildMessage());
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine($"{args[0]}: error ART: {e.Message}");
            return 1;
        }
        Console.Out.WriteLine($"Art built: {build.PictureCount} pictures, {build.IconCount} item icons, {build.InterfaceCount} interface pictures in {clock.ElapsedMilliseconds} ms into {Path.GetFullPath(args[2])}");
        if (build.Missing.Count > 0)
        {
            Console.Out.WriteLine($"Not drawn yet ({build.Missing.Count}): {string.Join(", ", build.Missing.Order(StringComparer.Ordinal))}");
        }
        foreach (string line in build.Wasteful.Order(StringComparer.Ordinal))
        {
            Console.Out.WriteLine($"Mostly empty: {line}");
        }
        return 0;
    }
}
