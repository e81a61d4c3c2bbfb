/*
 * Checks which URLs reach the operating system and in what form, without starting a process. A
 * fake launcher records launch requests and a capture sink collects log entries; xUnit builds a
 * new test class instance for each case, so both start empty. The host OS is passed to the opener,
 * which lets all platform branches run on one machine.
 */
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;

namespace Sawmill.Engine.Tests.Platform;

public class UrlOpenerTests
{
    /// <summary>
    /// Stands in for the real process launcher, and can be told to fail through Failure.
    /// </summary>
    private sealed class RecordingLauncher : IProcessLauncher
    {
        public List<ProcessLaunch> Launches { get; } = [];

        public Exception? Failure { get; init; }

        public void Launch(ProcessLaunch launch)
        {
            // Recorded before the throw, so a failed attempt still shows up in the list.
            Launches.Add(launch);
            if (Failure is not null)
            {
                throw Failure;
            }
        }
    }

    private readonly CaptureSink _capture = new();
    private readonly RecordingLauncher _launcher = new();

    [Theory]
    [InlineData(HostOs.Linux, "xdg-open")]
    [InlineData(HostOs.MacOS, "open")]
    public void Unix_hands_the_url_to_the_os_handler_as_one_argument(HostOs os, string program)
    {
        var opener = new UrlOpener(_launcher, os);

        Assert.True(opener.TryOpen("https://example.com/privacy?lang=en&x=\"1\"#top", new Logger(_capture)));

        var launch = Assert.Single(_launcher.Launches);
        Assert.Equal(program, launch.FileName);
        // The URL stays one argument, so the ampersand and hash are not split off, and the quotes
        // arrive percent-encoded as %22.
        Assert.Equal(["https://example.com/privacy?lang=en&x=%221%22#top"], launch.Arguments);
        Assert.False(launch.UseShellExecute);
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void Windows_shell_executes_the_uri_itself()
    {
        var opener = new UrlOpener(_launcher, HostOs.Windows);

        Assert.True(opener.TryOpen("http://example.com/terms", new Logger(_capture)));

        var launch = Assert.Single(_launcher.Launches);
        // On Windows the URL itself is the file name and the shell picks the handler, hence no
        // arguments and UseShellExecute set.
        Assert.Equal("http://example.com/terms", launch.FileName);
        Assert.Empty(launch.Arguments);
        Assert.True(launch.UseShellExecute);
    }

    [Theory]
    [InlineData("")]
    [InlineData("example.com")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("market://details?id=com.sawmill.game")]
    [InlineData("http:relative")]
    [InlineData("https://")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/; rm -rf ~")]
    [InlineData("https://example.com/\n--help")]
    [InlineData("https://example.com/\u0000")]
    [InlineData("\thttps://example.com")]
    public void Anything_but_an_absolute_web_url_is_refused_and_logged(string url)
    {
        // The rows fail for different reasons: no scheme, a scheme other than http or https, no
        // host, or raw whitespace and control characters. Parsing alone is not enough, as .NET on
        // Unix accepts /etc/passwd as an absolute file URI.
        var opener = new UrlOpener(_launcher, HostOs.Linux);

        Assert.False(opener.TryOpen(url, new Logger(_capture)));

        Assert.Empty(_launcher.Launches);
        var error = Assert.Single(_capture.Errors);
        Assert.StartsWith("Refused to open URL", error.Message);
        // One row contains a line break, which must not split the log message in two.
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void A_launcher_failure_is_logged_and_reported_as_false()
    {
        // The launcher's exception must not escape TryOpen. It becomes a false result plus one
        // error that carries the exception's text.
        var launcher = new RecordingLauncher { Failure = new System.ComponentModel.Win32Exception(2, "xdg-open not found") };
        var opener = new UrlOpener(launcher, HostOs.Linux);

        Assert.False(opener.TryOpen("https://example.com", new Logger(_capture)));

        Assert.Contains("xdg-open not found", Assert.Single(_capture.Errors).Message);
    }
}
