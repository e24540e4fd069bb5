using System.Diagnostics;

namespace TavrinDressUp.Tests.Support;

/// <summary>Runs the stage scene program (the whole game in a real window, played by a script) on a test display.</summary>
public static class StageSceneRun
{
    /// <summary>
    /// Runs it with these arguments (its scene first, where it has one), ended by force after
    /// <paramref name="limit"/>; it must end well. What it said on its output.
    /// </summary>
    public static string Run(XvfbDisplay display, string scene, TimeSpan limit, params string[] arguments)
    {
        ArgumentNullException.ThrowIfNull(display);
        ProcessStartInfo info = display.StartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "TavrinDressUp.StageScene.dll"), .. arguments]);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        using Process process = Process.Start(info)!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The {scene} scene did not finish.");
        }
        // The output's readers finish once the process has closed its ends.
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"The {scene} scene ended with {process.ExitCode}.\n{stdout.Result}\n{stderr.Result}");
        return stdout.Result;
    }
}
