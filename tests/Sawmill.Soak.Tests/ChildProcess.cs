using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Sawmill.Soak.Tests;

/// <summary>
/// A program of ours run as a separate process, its output read line by line as it comes, to be signalled or killed
/// at a moment of the test's choosing.
/// </summary>
internal sealed partial class ChildProcess : IDisposable
{
    public const int SigInt = 2;
    public const int SigKill = 9;
    public const int SigTerm = 15;

    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly List<string> _errors = new();
    private readonly object _lock = new();

    private ChildProcess(Process process) => _process = process;

    /// <summary>Starts the .NET program <paramref name="dll"/> with <paramref name="arguments"/>.</summary>
    public static ChildProcess Start(string dll, params string[] arguments)
    {
        Assert.True(File.Exists(dll), $"{dll} is missing; the test project's build puts it there");
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        var child = new ChildProcess(new Process { StartInfo = info });
        child._process.OutputDataReceived += (_, e) => child.Add(child._lines, e.Data);
        child._process.ErrorDataReceived += (_, e) => child.Add(child._errors, e.Data);
        child._process.Start();
        child._process.BeginOutputReadLine();
        child._process.BeginErrorReadLine();
        return child;
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>The output lines so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lock) return [.. _lines];
        }
    }

    public string ErrorOutput
    {
        get
        {
            lock (_lock) return string.Join('\n', _errors);
        }
    }

    /// <summary>Waits for an output line that <paramref name="matches"/>; false when the time ran out or the process ended first.</summary>
    public bool WaitForLine(Func<string, bool> matches, TimeSpan timeout)
    {
        var waited = Stopwatch.StartNew();
        lock (_lock)
        {
            while (!_lines.Any(matches))
            {
                var left = timeout - waited.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                // Once the process has gone, only the rest of its output can still come.
                var exited = _process.HasExited;
                if (!Monitor.Wait(_lock, exited ? TimeSpan.FromMilliseconds(Math.Min(200, left.TotalMilliseconds)) : left) && exited) return false;
            }
            return true;
        }
    }

    public void WriteLine(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    /// <summary>Sends <paramref name="signal"/> as the system would (SIGKILL, SIGTERM, SIGINT).</summary>
    public void Signal(int signal) => Assert.Equal(0, Kill(_process.Id, signal));

    /// <summary>Waits for the end of the process and of its output.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        _process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    private void Add(List<string> list, string? line)
    {
        if (line == null) return;
        lock (_lock)
        {
            list.Add(line);
            Monitor.PulseAll(_lock);
        }
    }

    // The SDK tells child processes which host runs them; outside it, dotnet on PATH does.
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return "dotnet";
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
