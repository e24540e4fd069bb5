using System.Diagnostics;

namespace TavrinDressUp.Benchmarks;

/// <summary>
/// A benchmark's window in a process of its own (this program again, with the child's mode and
/// its arguments): its "result " lines are printed as they come, and a child that fails or
/// prints none fails the benchmark.
/// </summary>
public static class WindowChild
{
    private const string RESULT = "result ";

    public static void Run(TextWriter output, string name, params string[] arguments)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(WindowChild).Assembly.Location);
        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }
        using Process child = Process.Start(info) ?? throw new InvalidOperationException($"The {name} benchmark could not start its window.");
        string? line;
        bool isDone = false;
        while ((line = child.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith(RESULT, StringComparison.Ordinal))
            {
                output.WriteLine(line[RESULT.Length..]);
                isDone = true;
            }
        }
        child.WaitForExit();
        if (child.ExitCode != 0 || !isDone)
        {
            throw new InvalidOperationException($"The {name} benchmark's window failed (exit {child.ExitCode}).");
        }
    }
}
