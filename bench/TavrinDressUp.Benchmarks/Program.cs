using System.Globalization;

namespace TavrinDressUp.Benchmarks;

public static class Program
{
    public const string USAGE = "usage: TavrinDressUp.Benchmarks [ITERATIONS [ROUNDS]]";

    public static int Main(string[] args)
    {
        int iterations = 50;
        int rounds = 15;
        if (args.Length > 2
            || (args.Length > 0 && !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out iterations))
            || (args.Length > 1 && !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out rounds))
            || iterations < 1 || rounds < 1)
        {
            Console.Error.WriteLine(USAGE);
            return 2;
        }
        using var benchmark = new CatalogBenchmark { Iterations = iterations, Rounds = rounds };
        benchmark.Run(Console.Out);
        return 0;
    }
}
