using System.Diagnostics;

namespace Sawmill.Services.Watchdog;

/// <summary>The operating system's view of this process's threads: names and scheduler states.</summary>
public static class ThreadStates
{
    private const string TaskDir = "/proc/self/task";

    /// <summary>The calling thread's system id on Linux, from /proc/thread-self; null elsewhere or when unreadable.</summary>
    public static int? CurrentTid()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var target = new FileInfo("/proc/thread-self").LinkTarget; // "<pid>/task/<tid>"
            if (target == null) return null;
            var slash = target.LastIndexOf('/');
            return int.TryParse(target.AsSpan(slash + 1), out var tid) ? tid : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The state letter of a thread on Linux with its meaning, such as "R (running)"; "unknown" when unreadable.</summary>
    public static string StateOf(int? tid)
    {
        if (tid == null) return Unknown;
        try
        {
            return ParseStat(File.ReadAllText($"{TaskDir}/{tid}/stat"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Unknown;
        }
    }

    public const string Unknown = "unknown";

    /// <summary>The state of a /proc stat line: the letter after the command name, whose brackets may hold anything.</summary>
    public static string ParseStat(string stat)
    {
        var close = stat.LastIndexOf(')');
        if (close < 0 || close + 2 >= stat.Length) return Unknown;
        var letter = stat[close + 2];
        return letter switch
        {
            'R' => "R (running)",
            'S' => "S (sleeping)",
            'D' => "D (disk sleep)",
            'T' => "T (stopped)",
            't' => "t (tracing stop)",
            'Z' => "Z (zombie)",
            'X' => "X (dead)",
            'I' => "I (idle)",
            _ => letter.ToString(),
        };
    }

    /// <summary>Every thread of the process, with its name and state.</summary>
    public static List<(string Name, string State)> All()
    {
        var list = new List<(string, string)>();
        if (OperatingSystem.IsLinux() && Directory.Exists(TaskDir))
        {
            foreach (var dir in Directory.EnumerateDirectories(TaskDir))
            {
                try
                {
                    var name = File.ReadAllText(Path.Combine(dir, "comm")).TrimEnd('\n');
                    list.Add((name, ParseStat(File.ReadAllText(Path.Combine(dir, "stat")))));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // The thread ended while we looked.
                }
            }
            return list;
        }
        using var process = Process.GetCurrentProcess();
        foreach (ProcessThread thread in process.Threads)
        {
            using (thread) list.Add(("thread " + thread.Id, thread.ThreadState.ToString()));
        }
        return list;
    }
}
