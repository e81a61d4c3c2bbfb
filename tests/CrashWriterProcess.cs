using System.Diagnostics;
using System.Text;

namespace Sawmill.CrashWriter;

/// <summary>Starts the crash writer, copied beside the tests at build, and kills it at a chosen instant.</summary>
public static class CrashWriterProcess
{
    private static readonly TimeSpan _startTimeout = TimeSpan.FromSeconds(20);

    /// <summary>Runs the writer with <paramref name="args"/>, kills it <paramref name="delay"/> after it is ready.</summary>
    /// <exception cref="InvalidOperationException">It did not start, or it stopped on its own.</exception>
    public static void RunAndKill(TimeSpan delay, params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(WriterDll());
        foreach (var arg in args) info.ArgumentList.Add(arg);

        using var process = Process.Start(info)!;
        var stderr = new StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (stderr) stderr.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
        try
        {
            var ready = process.StandardOutput.ReadLineAsync();
            if (!ready.Wait(_startTimeout) || ready.Result != "ready")
            {
                throw new InvalidOperationException($"crash writer did not start (exit: {(process.HasExited ? process.ExitCode : "running")}): {stderr}");
            }

            Thread.Sleep(delay);
            if (process.HasExited) throw new InvalidOperationException($"crash writer stopped on its own: {stderr}");
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }

            process.WaitForExit();
        }
    }

    private static string WriterDll()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "crashwriter", "Sawmill.CrashWriter.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"{dll} is missing; the test project's build copies it there");
        return dll;
    }

    // The SDK tells child processes which host runs them; outside it, dotnet on PATH does.
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }

        return "dotnet";
    }
}
