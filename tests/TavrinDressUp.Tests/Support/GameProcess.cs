using System.Diagnostics;
using System.Text;

namespace TavrinDressUp.Tests.Support;

/// <summary>The real game binary started as a player would start it, with its output kept.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder errors = new();

    private GameProcess(ProcessStartInfo info)
    {
        process = Process.Start(info) ?? throw new InvalidOperationException("The game did not start.");
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(errors, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "TavrinDressUp.dll");

    /// <summary>Starts the game with the arguments and an environment changed by <paramref name="edit"/>.</summary>
    public static GameProcess Start(Action<IDictionary<string, string?>> edit, params string[] arguments)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        info.ArgumentList.Add(GameDll);
        foreach (string a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        // No sound card on a test machine.
        info.Environment["ALSOFT_DRIVERS"] = "null";
        edit(info.Environment);
        return new GameProcess(info);
    }

    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    public string Errors
    {
        get
        {
            lock (errors)
            {
                return errors.ToString();
            }
        }
    }

    public bool HasExited => process.HasExited;

    /// <summary>Sends a signal by its name ("TERM", "INT") as the system's kill command does.</summary>
    public void Signal(string name)
    {
        var info = new ProcessStartInfo("kill") { UseShellExecute = false, RedirectStandardError = true };
        info.ArgumentList.Add("-s");
        info.ArgumentList.Add(name);
        info.ArgumentList.Add(process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using Process kill = Process.Start(info) ?? throw new InvalidOperationException("Cannot start kill.");
        string errors = kill.StandardError.ReadToEnd();
        kill.WaitForExit();
        if (kill.ExitCode != 0)
        {
            throw new InvalidOperationException($"kill -s {name} failed: {errors}");
        }
    }

    /// <summary>Ends the game at once (SIGKILL): nothing of its own runs any more.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit();
    }

    /// <summary>Waits for the end and answers the exit status; a game that does not end in time fails the test.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not end within {limit.TotalSeconds} s.\nOutput:\n{Output}\nErrors:\n{Errors}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    private static void Append(StringBuilder to, string? line)
    {
        if (line == null)
        {
            return;
        }
        lock (to)
        {
            to.AppendLine(line);
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            // Gone before the next test looks for its window: a killed game's window stays on
            // the display until its process has ended, and would be found in the new one's place.
            process.WaitForExit(10_000);
        }
        process.Dispose();
    }
}
