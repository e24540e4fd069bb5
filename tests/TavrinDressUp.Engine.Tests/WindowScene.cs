using System.Diagnostics;
using StbImageSharp;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Engine.Tests;

/// <summary>Runs one scene of the window-scene program on the test display and reads back what it saved.</summary>
internal static class WindowScene
{
    public static Dictionary<string, (byte[] Rgb, int Width, int Height)> Run(XvfbDisplay display, string scene) => Pictures(Output(display, scene));

    /// <summary>Runs the scene; answers the folder it saved its files in.</summary>
    public static string Output(XvfbDisplay display, string scene) => Output(display, scene, out _);

    /// <summary>Runs the scene; answers the folder it saved its files in, and what it said on its output.</summary>
    public static string Output(XvfbDisplay display, string scene, out string said)
    {
        string output = Path.Combine(Path.GetTempPath(), $"tdu-window-{scene}-{Guid.NewGuid():N}");
        ProcessStartInfo info = display.StartInfo("dotnet", Path.Combine(AppContext.BaseDirectory, "TavrinDressUp.WindowScenes.dll"), scene, output);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        using Process process = Process.Start(info)!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The {scene} scene did not finish.");
        }
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"The {scene} scene ended with {process.ExitCode}.\n{stdout.Result}\n{stderr.Result}");
        said = stdout.Result;
        return output;
    }

    /// <summary>The PNG files a scene saved, by name.</summary>
    public static Dictionary<string, (byte[] Rgb, int Width, int Height)> Pictures(string output)
    {
        var pictures = new Dictionary<string, (byte[], int, int)>();
        foreach (string file in Directory.GetFiles(output, "*.png"))
        {
            using FileStream stream = File.OpenRead(file);
            ImageResult image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
            pictures[Path.GetFileNameWithoutExtension(file)] = (image.Data, image.Width, image.Height);
        }
        // The pictures stay in the temp folder for a person to look at.
        return pictures;
    }
}
