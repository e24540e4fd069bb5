using System.Globalization;

namespace TavrinDressUp.Benchmarks;

/// <summary>What the benchmarks read of the machine and of other processes, from /proc.</summary>
public static class Machine
{
    /// <summary>The 1, 5 and 15 minute load averages as /proc/loadavg gives them, or "unknown" off Linux.</summary>
    public static string LoadAverage()
    {
        try
        {
            string[] parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{parts[0]} {parts[1]} {parts[2]}";
        }
        catch (IOException)
        {
            return "unknown";
        }
        catch (UnauthorizedAccessException)
        {
            return "unknown";
        }
    }

    /// <summary>The one-minute load average, for a line that gives the load a figure was taken at.</summary>
    public static double LoadNow()
    {
        string first = LoadAverage().Split(' ')[0];
        return double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out double load) ? load : double.NaN;
    }

    /// <summary>
    /// A process's resident size in bytes (VmRSS of /proc/PID/status), read from outside it: what
    /// the system gives it, textures of a software GL included. None once the process is gone.
    /// </summary>
    public static long? ResidentBytes(int pid)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    string kb = line["VmRSS:".Length..].Trim().Split(' ')[0];
                    return long.Parse(kb, CultureInfo.InvariantCulture) * 1024;
                }
            }
        }
        catch (IOException)
        {
            // The process has ended.
        }
        return null;
    }

    /// <summary>The clock ticks a second in which /proc counts CPU time (USER_HZ, 100 on Linux).</summary>
    public const int TICKS_PER_SECOND = 100;

    /// <summary>
    /// The CPU time a process has had so far, all its threads: utime + stime of /proc/PID/stat,
    /// in clock ticks. The fields are counted after the command's closing bracket, which may
    /// itself hold spaces.
    /// </summary>
    public static long CpuTicks(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // After the command: state is field 3, utime field 14 and stime field 15.
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }
}
