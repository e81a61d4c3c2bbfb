/*
 * Collects the start-of-application facts, the background and foreground signals, SDK timings,
 * consent forms and conversion data, and fans them out to registered backend adapters.
 * AnalyticsUserService is the hub: ResolveDependencies subscribes it to the application state and
 * the init observer, adapters and conversion sources register with it, and Dispose undoes those
 * subscriptions. SendUserInfo starts two competing paths, the device's answer and a time-out,
 * which meet in SendUserInfoOnce, where one flag lets only the first through. The parameters come
 * from BuildStartParameters, and the abstract adapters at the end turn the signals into events on
 * an IAnalytics.
 */
using System.Globalization;
using Sawmill.Engine;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Consent;
using Sawmill.Services.Consent;

namespace Sawmill.Game.Analytics.Sdk;

/// <summary>A backend's user adapter.</summary>
public interface IAnalyticsUser
{
    /// <summary>
    /// The data map is one instance handed to adapter after adapter, so an implementation that
    /// needs other keys should copy it before changing it.
    /// </summary>
    void SendUserInfo(IUserAnalyticsInfo info, IDictionary<string, object?> data);

    void SendAppBackground();

    /// <summary>
    /// Comes on every foreground signal of the application, including one with no background signal
    /// before it; the adapter has to tell the two apart.
    /// </summary>
    void SendAppForeground();

    void SendQuorventSdkInited(IQuorventInitInfo info);

    void SendCmpClosed(ICmpInfo info);

    void SendTryShowUpdateCmp(int formNumber);
}

/// <summary>
/// Kept apart from IAnalyticsUser, so a backend can take conversion data without taking the user
/// events, or the reverse.
/// </summary>
public interface IAnalyticsConversion
{
    void SendConversion(string serviceName, IDictionary<string, object?> data);
}

/// <summary>An attribution SDK that reports conversion data.</summary>
public interface IConversionSource
{
    /// <summary>
    /// The source passes itself along, which lets one handler serve several sources and read the
    /// service name from the sender.
    /// </summary>
    event Action<IConversionSource, IDictionary<string, object?>>? OnConversionDataReceived;

    string ServiceName { get; }
}

public interface IAnalyticsUserService
{
    /// <summary>
    /// Null until the dependencies are resolved, and afterwards too when none is bound;
    /// SendUserInfo then logs an error and sends nothing.
    /// </summary>
    IUserAnalyticsInfo? UserAnalyticsInfo { get; }

    /// <summary>
    /// Register before the start event goes out: it is sent once and is not repeated for an adapter
    /// added later.
    /// </summary>
    void AddAnalyticsUser(IAnalyticsUser analyticsUser);

    /// <summary>Asks for the device's data and sends the start-of-application event once it is there.</summary>
    void SendUserInfo();

    void SendQuorventSdkInited(IQuorventInitInfo info);

    void SendCmpClosed(ICmpInfo info);

    void SendTryShowUpdateCmp(int formNumber);

    void AddAnalyticsConversion(IAnalyticsConversion analyticsConversion);

    /// <summary>
    /// Registering the same source again has no effect, so its data is not reported twice.
    /// </summary>
    void RegisterConversionSource(IConversionSource source);
}

/// <summary>Names of the user events and of every start-event parameter.</summary>
public static class UserAnalyticsEventConstants
{
    public const string UserInfoEventName = "application_start";
    public const string AppForegroundEventName = "app_fg";
    public const string TimeInBackgroundParameter = "time_in_bg";
    public const string ConversionEventName = "conversion_info";
    public const string ConversionServiceParameter = "_service";

    /// <summary>Real seconds the device's data may take before the start event goes without it.</summary>
    public const float DeviceDataTimeoutSeconds = 10f;

    /// <summary>
    /// The start event's parameters in their order. Without <paramref name="native"/> (the device's data never
    /// came) the keys that only the device knows are left out.
    /// </summary>
    /// <param name="gdprZone">The stored "IABTCF_gdprApplies" when a consent manager exists, else none.</param>
    public static Dictionary<string, object?> BuildStartParameters(ISystemInfo system, Sawmill.Services.Analytics.DeviceData? native, int? gdprZone)
    {
        // The invariant culture keeps the decimal point whatever the device's language: a battery
        // level of 0.5 becomes "0.50", not "0,50".
        var invariant = CultureInfo.InvariantCulture;
        var data = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["model"] = system.DeviceModel,
            ["battery_level"] = system.BatteryLevel.ToString("0.00", invariant),
            ["battery_status"] = system.BatteryStatus,
        };
        // The device-only keys are added in several separate blocks instead of one, because each
        // has its own place in the order of the parameters; merging the blocks would move keys.
        if (native != null)
        {
            data["is_rooted"] = native.IsRooted;
            data["is_emulator"] = native.IsEmulator;
        }
        data["gpu_name"] = system.GraphicsDeviceName;
        data["gpu_vendor"] = system.GraphicsDeviceVendor;
        data["graphics_api"] = system.GraphicsDeviceVersion;
        // Sent as text, unlike the root and emulator flags above, which are passed on with the
        // type the device data gives them.
        data["gpu_is_multithreaded"] = system.GraphicsMultiThreaded ? "True" : "False";
        data["gpu_size"] = system.GraphicsMemorySize.ToString(invariant);
        if (native != null)
        {
            // An empty source name drops the key altogether, while cpu_name is sent whatever it
            // holds.
            if (!string.IsNullOrEmpty(native.CpuNameSource)) data["cpu_info"] = native.CpuNameSource;
            data["cpu_name"] = native.CpuName;
        }
        data["cpu_type"] = system.ProcessorType;
        if (native != null) data["cpu_vendor"] = native.CpuVendor;
        data["cpu_cores"] = system.ProcessorCount.ToString(invariant);
        if (native != null)
        {
            // A frequency below 1 is taken as not known and its key is left out, so a 0 does not
            // reach the backends as a measurement.
            if (native.MaxCpuFrequency >= 1) data["cpu_frequency_max"] = native.MaxCpuFrequency.ToString(invariant);
            if (native.MinCpuFrequency >= 1) data["cpu_frequency_min"] = native.MinCpuFrequency.ToString(invariant);
            data["ram_free"] = native.FreeRamOnStartup.ToString(invariant);
        }
        // Scales by 1024 * 1024, so 4096 becomes "4294967296". The long factor matters: that
        // product does not fit in an int.
        data["ram_total"] = (system.SystemMemorySize * 1_048_576L).ToString(invariant);
        data["screen_orientation"] = OrientationName(system.Orientation);
        // Rounded to a whole number, so 419.6 is sent as "420".
        data["dpi"] = system.Dpi.ToString("0", invariant);
        data["screen_width"] = system.ScreenWidth.ToString(invariant);
        data["screen_height"] = system.ScreenHeight.ToString(invariant);
        data["brightness"] = system.Brightness.ToString("0.00", invariant);
        if (native != null)
        {
            data["storage_main_free"] = native.MainStorageFreeSize.ToString(invariant);
            data["storage_main_total"] = native.MainStorageTotalSize.ToString(invariant);
            data["storage_sd_free"] = native.ExtendedStorageFreeSize.ToString(invariant);
            data["storage_sd_total"] = native.ExtendedStorageTotalSize.ToString(invariant);
        }
        data["locale"] = system.Locale;
        // The separators are quoted so that they are written literally; the value is the device's
        // local time and carries no offset.
        data["time"] = system.LocalNow.ToString("yyyy'-'MM'-'dd HH':'mm':'ss", invariant);
        if (native != null) data["conn_carrier"] = native.ConnectionCarrierName;
        data["conn_type"] = system.InternetReachability;
        if (native != null) data["headphones_plugged"] = native.IsHeadphonesPlugged;
        // Only null leaves the key out; a stored 0 is an answer and is sent as 0.
        if (gdprZone != null) data["is_gdpr_zone"] = gdprZone.Value;
        data["unity_version"] = system.EngineVersion;
        data["sdk_version"] = Quorvent.SDK_VERSION;
        data["volume_music_value"] = system.MusicVolume.ToString("0.00", invariant);
        data["volume_music_muted"] = system.IsMusicMuted;
        return data;
    }

    // 3 has two names; the event always uses this one.
    private static string OrientationName(ScreenOrientation orientation) =>
        orientation == ScreenOrientation.LandscapeLeft ? "LandscapeLeft" : orientation.ToString();
}

/// <summary>
/// The user dispatcher: the start-of-application event once all backends answered and the device's data came (or
/// <see cref="UserAnalyticsEventConstants.DeviceDataTimeoutSeconds"/> of foreground time passed without it), the
/// background and foreground signals, the SDK's start-up timings, consent forms and conversion data.
/// </summary>
public sealed class AnalyticsUserService : IAnalyticsUserService, IResolvable, IDisposable
{
    private readonly AdapterSet<IAnalyticsUser> _analyticsUsers = new();
    private readonly AdapterSet<IAnalyticsConversion> _analyticsConversion = new();
    /// <summary>
    /// Remembers the subscribed sources for two uses: refusing a second registration and
    /// unsubscribing in Dispose.
    /// </summary>
    private readonly List<IConversionSource> _conversionSources = new();
    private IServiceLocator _serviceLocator = null!;
    private IInitObserver? _initObserver;
    /// <summary>
    /// Set once the start event is being sent and never reset, so one instance sends it at most
    /// once.
    /// </summary>
    private bool _userInfoSent;

    public IUserAnalyticsInfo? UserAnalyticsInfo { get; private set; }

    /// <summary>
    /// Call it once, before SendUserInfo, which needs the locator and the user info. A second call
    /// would subscribe the handlers again, and each signal would then go out twice.
    /// </summary>
    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _serviceLocator = serviceLocator;
        _initObserver = serviceLocator.Resolve<IInitObserver>();
        // The init observer is optional; without one, the start-up timings arrive only through a
        // direct call of SendQuorventSdkInited.
        if (_initObserver != null) _initObserver.OnInitDataReady += SendQuorventSdkInited;
        UserAnalyticsInfo = serviceLocator.Resolve<IUserAnalyticsInfo>();
        AppState.OnForeground += SendAppForeground;
        AppState.OnBackground += SendAppBackground;
    }

    public void AddAnalyticsUser(IAnalyticsUser analyticsUser) => _analyticsUsers.Add(analyticsUser);

    public void AddAnalyticsConversion(IAnalyticsConversion analyticsConversion) => _analyticsConversion.Add(analyticsConversion);

    /// <summary>
    /// Asks for the device's data and, beside that, starts the time-out; whichever finishes first
    /// sends the event. Repeated calls do no harm, since SendUserInfoOnce lets one event through.
    /// </summary>
    public void SendUserInfo()
    {
        var info = UserAnalyticsInfo;
        if (info == null)
        {
            // The sent flag stays false here, so this failure does not use up the one event.
            Quorvent.Logger.LogError("No user analytics info is bound; application_start is not sent");
            return;
        }

        // The locator's dispatcher comes first, then the running game's. With neither, the event
        // is built directly on the thread that answers.
        var dispatcher = _serviceLocator.Resolve<MainThreadDispatcher>() ?? GameRuntime.CurrentOrNull?.Dispatcher;
        // The device library may answer on its own thread: the event is built on the main thread.
        info.GetUserInfo(() =>
        {
            if (dispatcher != null) dispatcher.Post(() => SendUserInfoOnce(info, withDeviceData: true));
            else SendUserInfoOnce(info, withDeviceData: true);
        });
        // An answer given during the call above may already have sent the event, and then no
        // time-out is needed. Without a routine runner there is no time-out, and the event waits
        // for the device's answer.
        if (!_userInfoSent) _serviceLocator.Resolve<IRoutineRunner>()?.Run(SendWithoutDeviceDataWhenSilent(info));
    }

    public void SendQuorventSdkInited(IQuorventInitInfo info) => _analyticsUsers.ForEach(u => u.SendQuorventSdkInited(info));

    public void SendCmpClosed(ICmpInfo info) => _analyticsUsers.ForEach(u => u.SendCmpClosed(info));

    public void SendTryShowUpdateCmp(int formNumber) => _analyticsUsers.ForEach(u => u.SendTryShowUpdateCmp(formNumber));

    public void RegisterConversionSource(IConversionSource source)
    {
        // A second subscription would make every conversion of this source go out twice.
        if (_conversionSources.Contains(source)) return;
        _conversionSources.Add(source);
        source.OnConversionDataReceived += OnConversionDataReceived;
    }

    /// <summary>
    /// The application state's events are static and would keep this object reachable and called
    /// after its end, so they are released along with the init observer and the sources. Clearing
    /// the sets also drops the adapters.
    /// </summary>
    public void Dispose()
    {
        AppState.OnForeground -= SendAppForeground;
        AppState.OnBackground -= SendAppBackground;
        if (_initObserver != null) _initObserver.OnInitDataReady -= SendQuorventSdkInited;
        foreach (var source in _conversionSources) source.OnConversionDataReceived -= OnConversionDataReceived;
        _conversionSources.Clear();
        _analyticsUsers.Clear();
        _analyticsConversion.Clear();
    }

    private void SendAppForeground() => _analyticsUsers.ForEach(u => u.SendAppForeground());

    private void SendAppBackground() => _analyticsUsers.ForEach(u => u.SendAppBackground());

    /// <summary>
    /// The service name is read when the data arrives, not at registration. The adapters receive
    /// the same map, so they should treat it as read-only.
    /// </summary>
    private void OnConversionDataReceived(IConversionSource source, IDictionary<string, object?> data) =>
        _analyticsConversion.ForEach(c => c.SendConversion(source.ServiceName, data));

    /// <summary>
    /// The fallback for a device library that stays silent. Time in the background does not count,
    /// so a player who leaves during the start does not use up the limit.
    /// </summary>
    private System.Collections.IEnumerator SendWithoutDeviceDataWhenSilent(IUserAnalyticsInfo info)
    {
        var limit = UserAnalyticsEventConstants.DeviceDataTimeoutSeconds;
        yield return RoutineUtility.WaitWithoutBackgroundTime(limit, () => _userInfoSent);
        // The wait can end because the answer came, so the flag is checked again before the
        // warning is logged.
        if (_userInfoSent) yield break;
        Quorvent.Logger.LogWarning($"The device's data did not come within {limit:0} s; {UserAnalyticsEventConstants.UserInfoEventName} goes without it");
        SendUserInfoOnce(info, withDeviceData: false);
    }

    /// <summary>
    /// The meeting point of both paths. A device answer after the time-out is dropped here, so with
    /// a limit of 10 seconds an answer at 12 changes nothing.
    /// </summary>
    private void SendUserInfoOnce(IUserAnalyticsInfo info, bool withDeviceData)
    {
        if (_userInfoSent) return;
        // Set before the event is built and sent, so that a call made from within an adapter finds
        // it already true.
        _userInfoSent = true;
        // The stored consent value is read only when a consent manager is bound; without one, or
        // without the utility that reads it, the value is null and the start event has no
        // is_gdpr_zone key.
        int? gdprZone = _serviceLocator.Resolve<IConsentManager>() != null
            ? _serviceLocator.Resolve<AppUtility>()?.GetCachedIntValue(ConsentKeys.GdprApplies)
            : null;
        var data = UserAnalyticsEventConstants.BuildStartParameters(info.System, withDeviceData ? info.NativeUserData.Data : null, gdprZone);
        _analyticsUsers.ForEach(u => u.SendUserInfo(info, data));
    }
}

/// <summary>
/// Base of the user adapters: the start event as it is, forced, and "app_fg" with the seconds spent in the
/// background, timed on the application's background-free clock; no "app_fg" without a background before it.
/// </summary>
public abstract class AbstractUserAnalytics(IAnalytics analytics) : IAnalyticsUser
{
    /// <summary>
    /// The background total at the last background signal; null means that no background period is
    /// waiting to be reported.
    /// </summary>
    private double? _backgroundBefore;

    protected IAnalytics Analytics { get; } = analytics;

    public virtual void SendUserInfo(IUserAnalyticsInfo info, IDictionary<string, object?> data) =>
        Analytics.SendEvent(UserAnalyticsEventConstants.UserInfoEventName, data, force: true);

    // The background time the application had before this period; the foreground signal comes after it is added.
    public virtual void SendAppBackground() => _backgroundBefore = AppState.TimeInBackground;

    public virtual void SendAppForeground()
    {
        // Taking the value and clearing it makes each background period count once: a second
        // foreground signal in a row finds null and sends nothing.
        if (_backgroundBefore is not { } before) return;
        _backgroundBefore = null;
        // The difference of two running totals: 12.0 before and 19.456 now give 7.456, sent as
        // 7.46. The lower bound keeps a negative time out of the event, and midpoints round up, so
        // 0.125 becomes 0.13.
        var seconds = Math.Max(0, AppState.TimeInBackground - before);
        Analytics.SendEvent(UserAnalyticsEventConstants.AppForegroundEventName, new Dictionary<string, object?>
        {
            [UserAnalyticsEventConstants.TimeInBackgroundParameter] = (float)Math.Round(seconds, 2, MidpointRounding.AwayFromZero),
        });
    }

    /// <summary>
    /// Empty here, as are the two consent steps below, so a backend overrides only the signals it
    /// reports.
    /// </summary>
    public virtual void SendQuorventSdkInited(IQuorventInitInfo info)
    {
    }

    public virtual void SendCmpClosed(ICmpInfo info)
    {
    }

    public virtual void SendTryShowUpdateCmp(int formNumber)
    {
    }
}

/// <summary>Base of the conversion adapters: "conversion_info", forced, with the service first.</summary>
public abstract class AbstractAnalyticsConversion(IAnalytics analytics) : IAnalyticsConversion
{
    protected IAnalytics Analytics { get; } = analytics;

    public virtual void SendConversion(string serviceName, IDictionary<string, object?> data)
    {
        // A new map for each call, because the incoming one is shared with the other adapters. The
        // service is added before the data; an entry of the data under the same key would replace
        // its value.
        var properties = new Dictionary<string, object?>(StringComparer.Ordinal) { [UserAnalyticsEventConstants.ConversionServiceParameter] = serviceName };
        foreach (var (key, value) in data) properties[key] = value;
        Analytics.SendEvent(UserAnalyticsEventConstants.ConversionEventName, properties, force: true);
    }
}
