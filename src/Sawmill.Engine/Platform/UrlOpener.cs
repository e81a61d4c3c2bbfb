using Sawmill.Engine.Diagnostics;

namespace Sawmill.Engine.Platform;

/// <summary>A program to start: a file name and its separate arguments, never a shell line.</summary>
public sealed record ProcessLaunch(string FileName, IReadOnlyList<string> Arguments, bool UseShellExecute);

public enum UrlOpenOutcome
{
    Opened,
    /// <summary>Not an absolute http or https link; nothing was started.</summary>
    Refused,
    /// <summary>The system's handler could not be started.</summary>
    LaunchFailed,
}

/// <summary>What became of a link, with the reason when it was not opened.</summary>
public readonly record struct UrlOpenResult(UrlOpenOutcome Outcome, string Reason)
{
    public bool IsOpened => Outcome == UrlOpenOutcome.Opened;
}

public interface IProcessLauncher
{
    /// <exception cref="Exception">Any failure to start; the caller logs it.</exception>
    void Launch(ProcessLaunch launch);
}

/// <summary>Starts processes for real, without waiting for them.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    public void Launch(ProcessLaunch launch)
    {
        var info = new System.Diagnostics.ProcessStartInfo(launch.FileName) { UseShellExecute = launch.UseShellExecute };
        foreach (var argument in launch.Arguments)
        {
            info.ArgumentList.Add(argument);
        }

        using var process = System.Diagnostics.Process.Start(info);
    }
}

/// <summary>
/// Opens web links in the user's browser. Only absolute http and https links pass, and they reach the
/// OS handler as one argument (xdg-open, open, or the shell's URI association), never inside a command line.
/// </summary>
public sealed class UrlOpener
{
    private readonly IProcessLauncher _launcher;
    private readonly HostOs _os;

    public UrlOpener()
        : this(new SystemProcessLauncher(), HostOsInfo.Current)
    {
    }

    public UrlOpener(IProcessLauncher launcher, HostOs os)
    {
        _launcher = launcher;
        _os = os;
    }

    public bool TryOpen(string url, Logger log) => Open(url, log).IsOpened;

    /// <summary>Opens <paramref name="url"/> as <see cref="TryOpen"/> does and says what became of it, and why not.</summary>
    public UrlOpenResult Open(string url, Logger log)
    {
        if (!TryParseWebUrl(url, out var uri, out var reason))
        {
            log.Error($"Refused to open URL \"{Printable(url)}\": {reason}.");
            return new UrlOpenResult(UrlOpenOutcome.Refused, reason);
        }

        var launch = LaunchFor(uri);
        try
        {
            _launcher.Launch(launch);
            return new UrlOpenResult(UrlOpenOutcome.Opened, string.Empty);
        }
        catch (Exception ex)
        {
            log.Error($"Could not open URL \"{uri.AbsoluteUri}\" with {launch.FileName}: {ex.Message}");
            // The system's own words for why, without the runtime's account of the attempt around them.
            var why = ex is System.ComponentModel.Win32Exception { NativeErrorCode: not 0 } native
                ? new System.ComponentModel.Win32Exception(native.NativeErrorCode).Message
                : ex.Message;
            return new UrlOpenResult(UrlOpenOutcome.LaunchFailed, $"{launch.FileName} could not be started: {why}");
        }
    }

    internal static bool TryParseWebUrl(string? url, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrEmpty(url))
        {
            reason = "it is empty";
            return false;
        }

        foreach (var c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                reason = "it contains whitespace or control characters";
                return false;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            reason = "it is not an absolute URL";
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"scheme \"{parsed.Scheme}\" is not http or https";
            return false;
        }

        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "it has no host";
            return false;
        }

        uri = parsed;
        reason = string.Empty;
        return true;
    }

    private ProcessLaunch LaunchFor(Uri uri) => _os switch
    {
        HostOs.Windows => new ProcessLaunch(uri.AbsoluteUri, [], UseShellExecute: true),
        HostOs.MacOS => new ProcessLaunch("open", [uri.AbsoluteUri], UseShellExecute: false),
        _ => new ProcessLaunch("xdg-open", [uri.AbsoluteUri], UseShellExecute: false),
    };

    // Keeps a hostile URL from writing control characters into the log.
    private static string Printable(string? url)
    {
        if (url is null)
        {
            return string.Empty;
        }

        var text = url.Length > 200 ? url[..200] + "…" : url;
        return string.Create(text.Length, text, static (span, source) =>
        {
            for (var i = 0; i < source.Length; i++)
            {
                span[i] = char.IsControl(source[i]) ? '?' : source[i];
            }
        });
    }
}
