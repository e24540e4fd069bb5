/*
 * Runs the art build from the command line and turns its outcome into messages and an exit code: 0
 * when built, 1 when the build fails, 2 for a wrong number of arguments. Results go to standard
 * output and errors to standard error.
 */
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
        // Created outside the try so that the catch below can still report what was measured
        // before the failure.
        var build = new ArtBuild(args[0], args[1], args[2]);
        try
        {
            build.Run();
        }
        catch (ArtBuildException e)
        {
            // Contrast figures gathered so far are printed even when the build stops.
            WriteFaceContrast(build);
            Console.Error.WriteLine(e.ToBuildMessage());
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            // File and JSON errors carry no art file of their own here, so the art folder stands
            // in the message. Other exception types are not caught.
            Console.Error.WriteLine($"{args[0]}: error ART: {e.Message}");
            return 1;
        }
        Console.Out.WriteLine($"Art built: {build.PictureCount} pictures, {build.IconCount} item icons, {build.InterfaceCount} interface pictures in {clock.ElapsedMilliseconds} ms into {Path.GetFullPath(args[2])}");
        // Missing pictures are only listed; the exit code stays 0.
        if (build.Missing.Count > 0)
        {
            Console.Out.WriteLine($"Not drawn yet ({build.Missing.Count}): {string.Join(", ", build.Missing.Order(StringComparer.Ordinal))}");
        }
        foreach (string line in build.Wasteful.Order(StringComparer.Ordinal))
        {
            Console.Out.WriteLine($"Mostly empty: {line}");
        }
        WriteFaceContrast(build);
        return 0;
    }

    /// <summary>One line per face item: the contrast of its ink lines against each cat body's fur ("-" where they touch none).</summary>
    private static void WriteFaceContrast(ArtBuild build)
    {
        // Measurements are grouped by picture path, so one item's cats share a line.
        foreach (var item in build.FaceContrast.GroupBy(m => m.Item.Source.Layer.PicturePath(m.Item.Source.Number)))
        {
            string ratios = string.Join(", ", item.Select(m => FormattableString.Invariant($"cat {m.Cat} {(m.Ratio is double r ? r.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) : "-")}")));
            // Keeps what follows the last slash; without a slash the index is -1 + 1 = 0 and the
            // whole path is printed.
            Console.Out.WriteLine($"Face lines {item.Key[(item.Key.LastIndexOf('/') + 1)..]}: {ratios}");
        }
    }
}
