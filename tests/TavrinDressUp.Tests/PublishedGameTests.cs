using System.Diagnostics;
using System.Text;
using TavrinDressUp.Platform;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests;

/// <summary>
/// The game as a player gets it: published self-contained for linux-x64 with the command the
/// README gives, then started from that folder on a machine without .NET, through its start
/// screen to its main screen. The publish takes some ten seconds when the Release build is up to
/// date and a minute or two on a fresh clone, so this is the suite's one such test.
/// </summary>
[Collection(DisplayCollection.NAME)]
public sealed class PublishedGameTests : IDisposable
{
    private static readonly TimeSpan publishLimit = TimeSpan.FromMinutes(10);
    private static readonly TimeSpan limit = TimeSpan.FromSeconds(60);

    private readonly XvfbDisplay xvfb;
    private readonly TempFolder temp = new();

    public PublishedGameTests(XvfbDisplay xvfb) => this.xvfb = xvfb;

    public void Dispose() => temp.Dispose();

    [Fact]
    public async Task ThePublishedLinuxFolderStartsWithoutDotnetAndReachesTheMainScreen()
    {
        string folder = temp.Combine("published");
        Publish("linux-x64", folder);
        string game = Path.Combine(folder, "TavrinDressUp");
        Assert.True(File.Exists(game), "no program named TavrinDressUp was published");
        // The natives of SDL, OpenAL and SQLite, and what the build makes from the text sources.
        foreach (string file in new[] { "libSDL2-2.0.so.0", "libopenal.so", "libe_sqlite3.so", "libcoreclr.so",
                     "assets/dressup.s3db", "assets/UI/app_icon_128.png", "assets/Sheets/item.png", "assets/sounds/bgm.wav", "assets/fonts/OFL.txt" })
        {
            Assert.True(File.Exists(Path.Combine(folder, file)), $"{file} is not in the published folder");
        }

        // Nothing of .NET on the way: no dotnet on PATH, no runtime named, a home of its own.
        string bin = temp.Combine("bin");
        Directory.CreateDirectory(bin);
        var info = new ProcessStartInfo(game)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
            WorkingDirectory = temp.Path,
        };
        info.Environment.Clear();
        info.Environment["PATH"] = bin;
        info.Environment["HOME"] = temp.Combine("home");
        info.Environment["DISPLAY"] = xvfb.Display;
        info.Environment["ALSOFT_DRIVERS"] = "null";
        info.Environment[StartupProbe.VARIABLE] = "1";
        using Process started = Process.Start(info)!;
        Task<string> output = started.StandardOutput.ReadToEndAsync();
        Task<string> errors = started.StandardError.ReadToEndAsync();
        if (!started.WaitForExit(limit))
        {
            started.Kill(entireProcessTree: true);
        }
        started.WaitForExit();

        string printed = await output;
        string said = printed + await errors;
        Assert.True(started.ExitCode == 0, $"the published game ended with {started.ExitCode}:\n{said}");
        Assert.Contains(StartupProbe.PREFIX + "main-screen", printed);
        // The player's files went to the per-user folder under that home.
        Assert.True(File.Exists(Path.Combine(temp.Combine("home"), ".local", "share", "TavrinDressUp", "prefs.json")), said);
    }

    // The README's command, with a folder of the test's own.
    private static void Publish(string runtime, string folder)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = RepositoryRoot(),
        };
        foreach (string argument in new[] { "publish", "src/TavrinDressUp", "-c", "Release", "-r", runtime, "--self-contained", "-o", folder,
                     "-nodeReuse:false", "--disable-build-servers" })
        {
            info.ArgumentList.Add(argument);
        }
        using Process publish = Process.Start(info)!;
        Task<string> output = publish.StandardOutput.ReadToEndAsync();
        Task<string> errors = publish.StandardError.ReadToEndAsync();
        if (!publish.WaitForExit(publishLimit))
        {
            publish.Kill(entireProcessTree: true);
            throw new TimeoutException($"dotnet publish did not finish within {publishLimit.TotalMinutes} minutes.");
        }
        publish.WaitForExit();
        Assert.True(publish.ExitCode == 0, $"dotnet publish failed:\n{output.Result}\n{errors.Result}");
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "TavrinDressUp.sln")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException($"No TavrinDressUp.sln above {AppContext.BaseDirectory}.");
    }
}
