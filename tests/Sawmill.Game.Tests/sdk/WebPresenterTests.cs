/*
 * Tests the in-app web presenter from Show to close: its frame, toolbar, refusal of a second page,
 * rotation, rejected links and launch failures. Start brings up the SDK and returns the host with
 * the presenter, and each test disposes that host. Tests that pass a ScriptedWebViewFactory
 * inspect the calls made on the view, while the others run the LocalWebView, with launches
 * recorded by the host or made to fail. Results are read from events, from the view's texts and
 * from the log.
 */
using Sawmill.Engine;
using Sawmill.Engine.Platform;
using Sawmill.Game.Sdk;
using Sawmill.Services.WebView;
using Insets = Sawmill.Game.Sdk.Insets;

namespace Sawmill.Game.Tests.Sdk;

public class WebPresenterTests
{
    /// <summary>The SDK started with the in-app presenter over <paramref name="factory"/>.</summary>
    private static (SdkHost Host, InAppWebPresenter Presenter) Start(IWebViewFactory? factory = null, IProcessLauncher? launcher = null)
    {
        // The factory is built in a callback because the default one needs the host's own launch
        // recorder and log. The system is fixed to Linux, so the opener's messages do not depend
        // on the machine running the tests.
        var host = new SdkHost(o => o.WebViews = h => factory ?? new LocalWebViewFactory(new UrlOpener(launcher ?? h.Launches, HostOs.Linux), h.EngineLog));
        host.LoadFirstScene();
        Quorvent.Initialize();
        // A frame runs after initialization before the presenter is read; IsType then fails if any
        // other kind of presenter is installed.
        host.Step();
        return (host, Assert.IsType<InAppWebPresenter>(Quorvent.WebPresenter));
    }

    [Fact]
    public void The_frame_is_the_screen_less_the_system_bars()
    {
        var bars = new Insets(top: 80, right: 0, bottom: 120, left: 0);
        // The height is 2400 - 80 - 120 = 2200, starting 80 below the top. In the second case the
        // bars are at the sides, giving 2400 - 30 - 30 = 2340 from x = 30.
        Assert.Equal(new Rect(0f, 80f, 1080f, 2200f), InAppWebPresenter.GetWebViewFrame(1080f, 2400f, bars));
        Assert.Equal(new Rect(30f, 0f, 2340f, 1080f), InAppWebPresenter.GetWebViewFrame(2400f, 1080f, new Insets(0, 30, 0, 30)));
    }

    [Fact]
    public void A_page_opens_in_a_view_with_the_white_toolbar_and_close_and_the_installer_leaves_no_fallback()
    {
        var factory = new ScriptedWebViewFactory();
        var (host, presenter) = Start(factory);
        // Start returns the host inside a tuple, so this declaration is what disposes it when the
        // test ends.
        using var _ = host;
        var shown = 0;
        presenter.OnShowed += () => shown++;

        presenter.Show("https://drovanel.example/privacy");

        var view = Assert.Single(factory.Made);
        // Compares the whole list in order: toolbar, colours and zoom are set before the page
        // loads, and the view is shown last.
        Assert.Equal(
            ["toolbar True", "navigation True", "close text CLOSE", "background 1 1 1 1", "title 0 0 0 1", "zoom True",
             "load https://drovanel.example/privacy", "show False None 0.4"],
            view.Calls);
        // The frame covers the full 1080 by 1920 screen, as no bars take space here.
        Assert.Equal(new Rect(0f, 0f, 1080f, 1920f), view.Frame);
        Assert.Equal(1, shown);
        // The service locator must hand out this same presenter, so that both routes share one
        // open page.
        Assert.Same(presenter, Quorvent.ServiceLocator.Resolve<IWebView>());
        Assert.Null(Quorvent.Instance.SceneObject.GetComponent<NativeWebPresenter>());
    }

    [Fact]
    public void A_second_page_is_refused_and_the_open_pages_messages_still_name_it()
    {
        var factory = new ScriptedWebViewFactory();
        var (host, presenter) = Start(factory);
        using var _ = host;
        presenter.Show("https://drovanel.example/privacy");

        presenter.Show("https://drovanel.example/terms");
        // The failure comes from the first view after the second page was refused. Its message
        // must carry the first address, so a refused Show must leave Url untouched.
        factory.Made[0].Fail(-2, "no browser");

        Assert.Single(factory.Made);
        Assert.Equal("https://drovanel.example/privacy", presenter.Url);
        Assert.Single(host.SdkLines("Quorvent:I: Can't open url 'https://drovanel.example/terms', cause web view already displayed!"));
        Assert.Single(host.SdkLines("Quorvent:I: URL 'https://drovanel.example/privacy' load failed with status '-2', error: 'no browser'"));
    }

    [Fact]
    public void Closing_raises_closed_once_and_the_next_page_opens_normally()
    {
        var factory = new ScriptedWebViewFactory();
        var (host, presenter) = Start(factory);
        using var _ = host;
        var closed = 0;
        presenter.OnClosed += () => closed++;
        presenter.Show("https://drovanel.example/privacy");

        Assert.True(factory.Made[0].Close());
        // Close still returns true, so the count below is what proves that the presenter stopped
        // listening after the first close.
        Assert.True(factory.Made[0].Close()); // its handler is gone: nothing more is raised

        Assert.Equal(1, closed);
        Assert.False(presenter.IsWebViewActive);
        // Url is cleared on closing, and the next Show gets a second view instead of being
        // refused.
        Assert.Equal(string.Empty, presenter.Url);
        presenter.Show("https://drovanel.example/terms");
        Assert.Equal(2, factory.Made.Count);
        Assert.Equal("https://drovanel.example/terms", presenter.Url);
    }

    [Fact]
    public void A_rotation_while_a_page_is_open_moves_its_frame_to_the_new_screen()
    {
        var factory = new ScriptedWebViewFactory();
        var (host, presenter) = Start(factory);
        using var _ = host;
        presenter.Show("https://drovanel.example/privacy");

        host.SetScreenSize(1920, 1080);
        host.Step();

        // Only the last call is compared, since opening the page has already recorded others.
        Assert.Equal("frame 0 0 1920 1080", factory.Made[0].Calls[^1]);
    }

    [Fact]
    public void The_page_follows_a_window_whose_interface_learns_the_new_size_a_frame_later()
    {
        var (host, presenter) = Start();
        using var _ = host;
        presenter.Show("https://drovanel.example/privacy");
        var view = Assert.IsType<LocalWebView>(presenter.View);

        // As the window does it: the screen first, the interface's scale when the frame is drawn.
        host.Environment.Screen.SetSize(1920, 1080);
        // This frame runs while the interface still has its old size. A page laid out only now
        // would keep a stale width, so the layout must be corrected in the second step, once the
        // interface knows 1920 by 1080.
        host.Step();
        Sawmill.Engine.UI.UiSystem.Get(host.Runtime).SetScreenSize(1920, 1080);
        host.Step();

        // The address text's parent is the toolbar; it must start at the top left corner and span
        // the new width of 1920.
        var toolbar = ((Sawmill.Engine.UI.RectTransform)view.Address.Transform.Parent!).ScreenRect;
        Assert.Equal((0f, 0f, 1920f), (toolbar.XMin, toolbar.YMin, toolbar.Width));
    }

    /// <summary>
    /// The first two links fail on their scheme. The third has an accepted scheme and is refused
    /// for its spaces, so both checks are covered.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)", "scheme \"javascript\" is not http or https")]
    [InlineData("file:///etc/passwd", "scheme \"file\" is not http or https")]
    [InlineData("https://x/; rm -rf ~", "it contains whitespace or control characters")]
    public void A_link_that_is_not_an_absolute_web_address_reaches_no_launcher_and_the_page_says_why(string url, string reason)
    {
        var (host, presenter) = Start();
        using var _ = host;

        presenter.Show(url);

        var view = Assert.IsType<LocalWebView>(presenter.View);
        // The refusal happens before any process is started, yet a view still opens, shows the
        // link as given and explains the reason.
        Assert.Empty(host.Launches.Started);
        Assert.Equal(url, view.Address.Text);
        Assert.Equal($"The page could not be opened (status -1): {reason}.", view.Body.Text);
        Assert.Single(host.SdkLines($"Quorvent:I: URL '{url}' load failed with status '-1', error: '{reason}'"));
        // The engine's log gets one error of its own, besides the SDK's information line with
        // status -1.
        Assert.Single(host.Log.Errors, e => e.Message.StartsWith("Refused to open URL", StringComparison.Ordinal));
    }

    [Fact]
    public void A_browser_that_cannot_be_started_is_status_minus_two_with_its_reason()
    {
        // The address is valid here, so the opener gets as far as the launcher, and the
        // exception's text ends up as the last part of the message on the page.
        var (host, presenter) = Start(launcher: new FailingLauncher());
        using var _ = host;

        presenter.Show("https://drovanel.example/privacy");

        Assert.Equal("The page could not be opened (status -2): xdg-open could not be started: no such program.",
            Assert.IsType<LocalWebView>(presenter.View).Body.Text);
    }

    [Fact]
    public void Close_and_the_back_key_each_ask_to_close_and_the_view_goes()
    {
        var (host, presenter) = Start();
        using var _ = host;
        var closed = 0;
        presenter.OnClosed += () => closed++;

        presenter.Show("https://drovanel.example/privacy");
        var view = Assert.IsType<LocalWebView>(presenter.View);
        Assert.Equal(("CLOSE", "https://drovanel.example/privacy"), (view.CloseLabel.Text, view.Address.Text));
        // Passes only if both buttons are disabled.
        Assert.False(view.BackButton.IsInteractable() || view.ForwardButton.IsInteractable());
        host.Click(view.CloseButton);
        Assert.Equal(1, closed);

        presenter.Show("https://drovanel.example/terms");
        // The second page is closed by key instead of by button, so the count reaching 2 shows
        // that both ways raise the same event.
        host.PressEscape();
        Assert.Equal(2, closed);
        Assert.Null(presenter.View);
        // The presenter drops its reference at once, but the search for a remaining view is made
        // only after a frame has run.
        host.Step();
        Assert.Null(host.Runtime.FindFirst<LocalWebView>());
    }

    private sealed class FailingLauncher : IProcessLauncher
    {
        /// <summary>
        /// Throws in place of starting anything, which the opener must turn into status -2 and not
        /// let escape from Show.
        /// </summary>
        public void Launch(ProcessLaunch launch) => throw new InvalidOperationException("no such program");
    }
}
