using Sawmill.Engine;
using Sawmill.Engine.Platform;
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Consent;
using Sawmill.Services.Consent;
using Sawmill.Services.Records;
using Sawmill.Services.WebView;

namespace Sawmill.Game.Tests.Sdk;

/// <summary>The SDK host with the desktop's consent platform (or none) and its web views, started as the game starts it.</summary>
internal static class ConsentHost
{
    /// <param name="platform">The platform's options; no platform (no consent-form manager) when null.</param>
    /// <param name="wrap">Puts a test's platform around the desktop's.</param>
    public static SdkHost Create(ConsentPlatformOptions? platform, ConsentPreset preset = ConsentPreset.Ask,
        Action<SdkHostOptions>? configure = null, bool webViews = true, Func<SdkHost, IConsentPlatform, IConsentPlatform>? wrap = null)
    {
        return new SdkHost(o =>
        {
            o.ConsentPreset = preset;
            if (platform != null)
            {
                o.ConsentPlatform = h =>
                {
                    var records = new Lazy<RecordWriter>(() => new RecordWriter(RecordsPath(h), h.EngineLog,
                        new RecordWriterOptions { WallClock = h.Clock, FlushClock = h.Runtime.RealTime }));
                    h.Disposing += () =>
                    {
                        if (records.IsValueCreated) records.Value.Dispose();
                    };
                    IConsentPlatform local = new LocalConsentPlatform(h.Runtime, h.PlatformPreferences, platform with { Preset = preset }, h.EngineLog, records);
                    return wrap?.Invoke(h, local) ?? local;
                };
            }
            if (webViews) o.WebViews = h => new LocalWebViewFactory(new UrlOpener(h.Launches, HostOs.Linux), h.EngineLog);
            configure?.Invoke(o);
        });
    }

    public static string RecordsPath(SdkHost host) => Path.Combine(host.DataDir, "requests.jsonl");

    /// <summary>The names of the requests and choices the platform recorded, in order.</summary>
    public static IReadOnlyList<string> Requests(SdkHost host) =>
        File.Exists(RecordsPath(host)) ? RecordReader.Read(RecordsPath(host)).Lines.Select(l => l.Name).ToList() : [];

    /// <summary>
    /// Starts the SDK and gives the analytics module's user dispatcher a recording adapter, as a backend would; the
    /// analytics module initialises after the privacy module.
    /// </summary>
    public static RecordingUserAnalytics StartWithAnalytics()
    {
        Quorvent.Initialize();
        var analytics = new RecordingUserAnalytics();
        Quorvent.ServiceLocator.Resolve<IAnalyticsUserService>()!.AddAnalyticsUser(analytics);
        return analytics;
    }

    /// <summary>Loads the first scene and starts the SDK, with a record of the SDK's initialisation.</summary>
    public static void Start(SdkHost host)
    {
        host.LoadFirstScene();
        Quorvent.Initialize();
    }

    public static LocalConsentPlatform? Platform => QuorventCore.Current.Environment.ConsentPlatform switch
    {
        LocalConsentPlatform local => local,
        SlowFormPlatform slow => slow.Inner as LocalConsentPlatform,
        _ => null,
    };

    public static PrivacyPolicyController? Popup(SdkHost host) => host.Runtime.FindFirst<PrivacyPolicyController>();

    public static AdMobConsentManager Manager => (AdMobConsentManager)Quorvent.ServiceLocator.Resolve<IConsentManager>()!;

    /// <summary>Steps until the pop-up is up, which takes the platform's latency when it asks for the status first.</summary>
    public static PrivacyPolicyController WaitForPopup(SdkHost host)
    {
        host.StepUntil(() => Popup(host) != null, maxFrames: 50);
        return Popup(host)!;
    }

    public static void PressContinue(SdkHost host) => host.Click(Popup(host)!.CurrentWindow!.AcceptButton);

    public static ConsentFormView WaitForForm(SdkHost host)
    {
        host.StepUntil(() => Platform?.ShownForm != null, maxFrames: 50);
        return Platform!.ShownForm!;
    }

    public static int Key(SdkHost host, string key) => host.Preferences.GetInt(key);
}

/// <summary>An analytics backend's user adapter that records what the user dispatcher passed on about consent.</summary>
internal sealed class RecordingUserAnalytics : IAnalyticsUser
{
    public List<ICmpInfo> Closed { get; } = new();

    public List<int> TriedUpdates { get; } = new();

    public void SendCmpClosed(ICmpInfo info) => Closed.Add(info);

    public void SendTryShowUpdateCmp(int formNumber) => TriedUpdates.Add(formNumber);

    public void SendUserInfo(IUserAnalyticsInfo info, IDictionary<string, object?> data) { }

    public void SendAppBackground() { }

    public void SendAppForeground() { }

    public void SendQuorventSdkInited(IQuorventInitInfo info) { }
}

/// <summary>A web view that records what it was told and raises a page-load failure when the test says so.</summary>
internal sealed class ScriptedWebView : IPlatformWebView
{
    public event Func<IPlatformWebView, bool>? ShouldClose;

    public event Action<IPlatformWebView, int, string>? PageLoadFailed;

    public Rect Frame { get; set; }

    public List<string> Calls { get; } = new();

    public void SetShowToolbar(bool show) => Calls.Add($"toolbar {show}");

    public void SetShowToolbarNavigationButtons(bool show) => Calls.Add($"navigation {show}");

    public void SetToolbarCloseButtonText(string text) => Calls.Add($"close text {text}");

    public void SetToolbarBackgroundColor(Color color) => Calls.Add($"background {color.R} {color.G} {color.B} {color.A}");

    public void SetToolbarTitleColor(Color color) => Calls.Add($"title {color.R} {color.G} {color.B} {color.A}");

    public void SetZoomEnabled(bool enabled) => Calls.Add($"zoom {enabled}");

    public void UpdateFrame() => Calls.Add($"frame {Frame.X} {Frame.Y} {Frame.Width} {Frame.Height}");

    public void Load(string url) => Calls.Add($"load {url}");

    public void Show(bool fade, WebViewEdge edge, float duration) => Calls.Add($"show {fade} {edge} {duration}");

    public void Fail(int status, string message) => PageLoadFailed?.Invoke(this, status, message);

    public bool Close() => ShouldClose?.Invoke(this) ?? true;
}

internal sealed class ScriptedWebViewFactory : IWebViewFactory
{
    public List<ScriptedWebView> Made { get; } = new();

    public IPlatformWebView Create(SceneObject host)
    {
        var view = new ScriptedWebView();
        Made.Add(view);
        return view;
    }
}

/// <summary>A platform that answers status requests but never a form load, or answers it only after a long while.</summary>
internal sealed class SlowFormPlatform(IConsentPlatform inner, GameRuntime runtime, float? loadAnswerAfter) : IConsentPlatform
{
    public IConsentPlatform Inner => inner;

    public string PluginVersion => inner.PluginVersion;

    public bool RaiseEventsOnMainThread
    {
        get => inner.RaiseEventsOnMainThread;
        set => inner.RaiseEventsOnMainThread = value;
    }

    public ConsentStatus ConsentStatus => inner.ConsentStatus;

    public int Loads { get; private set; }

    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<ConsentError?> completion) =>
        inner.RequestConsentInfoUpdate(parameters, completion);

    public bool IsConsentFormAvailable() => inner.IsConsentFormAvailable();

    public void LoadConsentForm(Action<ConsentForm?, ConsentError?> completion)
    {
        Loads++;
        if (loadAnswerAfter is not { } after) return;
        runtime.RealTime.CreateTimer(_ => inner.LoadConsentForm(completion), null, TimeSpan.FromSeconds(after), Timeout.InfiniteTimeSpan);
    }

    public void ShowPrivacyOptionsForm(Action<ConsentError?> completion) => inner.ShowPrivacyOptionsForm(completion);

    public void Reset() => inner.Reset();
}
