/*
 * Carries analytics calls from the SDK to the publisher service's native plugin.
 * ZentricsClient.GetInstance picks the platform side when it first makes a client for a name:
 * ZentricsAndroid when the environment has a plugin, otherwise ZentricsDummy. Each client method
 * turns its arguments into what the plugin takes, mostly JSON text, and passes them on with the
 * instance name first. The clients live in the current core's state, and a static lock guards
 * looking them up and adding them.
 */
using System.Globalization;
using Sawmill.Engine;
using Sawmill.Game.Sdk;
using Sawmill.Services.Analytics;

namespace Sawmill.Game.Analytics.Zentrics;

/// <summary>The publisher analytics service's native side, one call per operation, the instance's name first.</summary>
public interface IZentricsPlatform
{
    void Init(string instance, string apiKey);

    void EnableLog(string instance, bool enabled);

    void SetTrackingOptions(string instance, string json);

    void LogEvent(string instance, string eventName);

    void LogEvent(string instance, string eventName, string propertiesJson);

    void LogEvent(string instance, string eventName, string propertiesJson, bool outOfSession);

    void SetAbProperties(string instance, string abbreviation, string propertiesJson);

    void ClearAbProperties(string instance);

    void SetServer(string instance, string name);

    void SetMinTimeBetweenSessionsMillis(string instance, long millis);

    void SetLibraryName(string instance, string name);

    string GetLibraryVersion(string instance);

    void SetCoppaEnabled(string instance, bool enabled);

    void SetAppsFlyerId(string instance, string id);

    void ForceSendEvents(string instance);
}

/// <summary>The service's plugin as the phone has it; on the desktop, the plugin stand-in.</summary>
public sealed class ZentricsAndroid(PublisherPlugin plugin) : IZentricsPlatform
{
    public void Init(string instance, string apiKey) => plugin.Init(instance, apiKey);

    /// <summary>
    /// The log switch is the plugin's debug switch; the two sides use different names for it.
    /// </summary>
    public void EnableLog(string instance, bool enabled) => plugin.SetDebug(instance, enabled);

    public void SetTrackingOptions(string instance, string json) => plugin.SetTrackingOptions(instance, json);

    public void LogEvent(string instance, string eventName) => plugin.LogEvent(instance, eventName);

    public void LogEvent(string instance, string eventName, string propertiesJson) => plugin.LogEvent(instance, eventName, propertiesJson);

    public void LogEvent(string instance, string eventName, string propertiesJson, bool outOfSession) =>
        plugin.LogEvent(instance, eventName, propertiesJson, outOfSession);

    public void SetAbProperties(string instance, string abbreviation, string propertiesJson) => plugin.SetAbProperties(instance, abbreviation, propertiesJson);

    public void ClearAbProperties(string instance) => plugin.ClearAbProperties(instance);

    public void SetServer(string instance, string name) => plugin.SetServer(instance, name);

    public void SetMinTimeBetweenSessionsMillis(string instance, long millis) => plugin.SetMinTimeBetweenSessionsMillis(instance, millis);

    public void SetLibraryName(string instance, string name) => plugin.SetLibraryName(instance, name);

    public string GetLibraryVersion(string instance) => plugin.GetLibraryVersion(instance);

    public void SetCoppaEnabled(string instance, bool enabled) => plugin.SetCoppaControl(instance, enabled);

    public void SetAppsFlyerId(string instance, string id) => plugin.SetAppsFlyerId(instance, id);

    public void ForceSendEvents(string instance) => plugin.ForceSendEvents(instance);
}

/// <summary>Where the platform has no plugin: every call does nothing.</summary>
public sealed class ZentricsDummy : IZentricsPlatform
{
    public void Init(string instance, string apiKey) { }
    public void EnableLog(string instance, bool enabled) { }
    public void SetTrackingOptions(string instance, string json) { }
    public void LogEvent(string instance, string eventName) { }
    public void LogEvent(string instance, string eventName, string propertiesJson) { }
    public void LogEvent(string instance, string eventName, string propertiesJson, bool outOfSession) { }
    public void SetAbProperties(string instance, string abbreviation, string propertiesJson) { }
    public void ClearAbProperties(string instance) { }
    public void SetServer(string instance, string name) { }
    public void SetMinTimeBetweenSessionsMillis(string instance, long millis) { }
    public void SetLibraryName(string instance, string name) { }
    /// <summary>
    /// With no native library to ask, the package's own version is returned, so the line logged by
    /// Init shows 1.9.0 for both package and native library.
    /// </summary>
    public string GetLibraryVersion(string instance) => ZentricsClient.PackageVersion;
    public void SetCoppaEnabled(string instance, bool enabled) { }
    public void SetAppsFlyerId(string instance, string id) { }
    public void ForceSendEvents(string instance) { }
}

/// <summary>
/// The publisher analytics service's client: turns events into JSON for the platform's plugin and logs each call
/// with the "ZENTRICS" prefix while its log is on (debug builds, or when told). The key is never logged. One client
/// per instance name, made on first request and kept while the SDK runs.
/// </summary>
public sealed class ZentricsClient
{
    public const string SdkName = "ZENTRICS";
    public const string PackageVersion = "1.9.0";
    public const string LibraryName = "sawmill-desktop";
    public const string DefaultInstanceName = "$default_instance";

    /// <summary>
    /// Guards the ByName dictionary of the current core. It is static while the dictionary belongs
    /// to the core's state, so one lock serves whichever core is current.
    /// </summary>
    private static readonly Lock InstanceLock = new();

    private readonly IZentricsPlatform _platform;
    private readonly string _instanceName;
    /// <summary>
    /// Starts as the core's debug-build flag and follows EnableLog from then on. It governs only
    /// the lines written here; the plugin has its own switch, set by the same EnableLog call.
    /// </summary>
    private bool _isLogEnabled;

    private ZentricsClient(string instanceName, IZentricsPlatform platform, bool isLogEnabled)
    {
        _instanceName = instanceName;
        _platform = platform;
        _isLogEnabled = isLogEnabled;
        // Sent from the constructor, so the plugin has the library name before any other call for
        // this instance, Init included.
        _platform.SetLibraryName(_instanceName, LibraryName);
    }

    public static ZentricsClient Instance => GetInstance(DefaultInstanceName);

    public bool IsLogEnabled => _isLogEnabled;

    public string InstanceName => _instanceName;

    /// <summary>
    /// Lookup and creation happen under one lock, so two threads asking for the same new name get
    /// the same client and the library name is sent once. Names are compared exactly: "Main" and
    /// "main" would be two clients.
    /// </summary>
    public static ZentricsClient GetInstance(string instanceName)
    {
        var core = QuorventCore.Current;
        var instances = core.State<Instances>();
        lock (InstanceLock)
        {
            if (!instances.ByName.TryGetValue(instanceName, out var client))
            {
                // The choice is made once per client and kept, so a plugin that appears in the
                // environment later does not reach a client already made.
                IZentricsPlatform platform = core.Environment.PublisherPlugin is { } plugin ? new ZentricsAndroid(plugin) : new ZentricsDummy();
                client = new ZentricsClient(instanceName, platform, core.IsDebugBuild);
                instances.ByName[instanceName] = client;
            }
            return client;
        }
    }

    public void Init(string apiKey)
    {
        // The text is built before Log checks its switch, so the native version is asked for on
        // each Init, even with the log off.
        Log($"{SdkName}: Init, package version {PackageVersion}, native library version {_platform.GetLibraryVersion(_instanceName)}");
        _platform.Init(_instanceName, apiKey);
    }

    public void EnableLog(bool enabled)
    {
        // Set before the line is logged: switching the log on is therefore recorded, while
        // switching it off leaves no line.
        _isLogEnabled = enabled;
        Log(string.Format(CultureInfo.InvariantCulture, "{0}: EnableLog {1}", SdkName, enabled));
        _platform.EnableLog(_instanceName, enabled);
    }

    public void SetTrackingOptions(IReadOnlyDictionary<string, object?> options)
    {
        var json = JsonUtility.Serialize(options);
        Log(SdkName + " setting tracking options " + json);
        _platform.SetTrackingOptions(_instanceName, json);
    }

    public void SendEvent(string eventName, IDictionary<string, object?>? properties = null)
    {
        // Null properties become an empty dictionary, so the serializer is given a dictionary in
        // either case and the plugin overload with JSON is the one used, even for an event without
        // properties.
        var json = JsonUtility.Serialize(properties ?? new Dictionary<string, object?>());
        Log(SdkName + " sendEvent " + eventName + " with properties " + json);
        _platform.LogEvent(_instanceName, eventName, json);
    }

    /// <summary>
    /// Differs from the overload above in handing outOfSession to the plugin, which takes it as a
    /// separate argument and not as part of the JSON. A call that leaves the flag out goes to the
    /// other overload, so false is sent only when the caller says so.
    /// </summary>
    public void SendEvent(string eventName, IDictionary<string, object?>? properties, bool outOfSession)
    {
        var json = JsonUtility.Serialize(properties ?? new Dictionary<string, object?>());
        Log(SdkName + string.Format(CultureInfo.InvariantCulture, " sendEvent {0} with properties {1} and outOfSession {2}", eventName, json, outOfSession));
        _platform.LogEvent(_instanceName, eventName, json, outOfSession);
    }

    public void SetAbProperties(string abbreviation, IReadOnlyDictionary<string, string> properties)
    {
        // The groups travel as one JSON text under the abbreviation, which is passed beside it and
        // is not merged into the properties.
        var json = JsonUtility.Serialize(properties);
        Log(SdkName + ": set ab properties for " + abbreviation + " with properties " + json);
        _platform.SetAbProperties(_instanceName, abbreviation, json);
    }

    public void RemoveAbProperties()
    {
        // Takes no abbreviation: the plugin is told to clear the properties of the whole instance,
        // not those of one remote service.
        Log(SdkName + ": Remove Ab Properties");
        _platform.ClearAbProperties(_instanceName);
    }

    public void SetServer(string name)
    {
        Log(SdkName + ":  SetServer " + name);
        _platform.SetServer(_instanceName, name);
    }

    public void SetMinTimeBetweenSessionsMillis(long millis)
    {
        Log(string.Format(CultureInfo.InvariantCulture, "{0}:  minTimeBetweenSessionsMillis {1}", SdkName, millis));
        _platform.SetMinTimeBetweenSessionsMillis(_instanceName, millis);
    }

    public void SetPrivacyRestrictionCoppa(bool enabled)
    {
        // The two log texts are worded differently, so a search through the log for one state does
        // not find the other.
        Log(enabled ? SdkName + ": COPPA enabled" : SdkName + ": disableCoppaControl");
        _platform.SetCoppaEnabled(_instanceName, enabled);
    }

    public void SetAppsFlyerId(string id)
    {
        Log(SdkName + ": Set AppsFlyerId: " + id);
        _platform.SetAppsFlyerId(_instanceName, id);
    }

    /// <summary>
    /// Writes no line of its own; ZentricsService.ForceSendEvents logs the request before it calls
    /// this.
    /// </summary>
    public void ForceSendEvents() => _platform.ForceSendEvents(_instanceName);

    /// <summary>
    /// The log is looked up through the current core on each call, not stored in the client.
    /// </summary>
    private void Log(string line)
    {
        if (_isLogEnabled) QuorventCore.Current.Environment.Log.Info(line);
    }

    private sealed class Instances
    {
        /// <summary>
        /// Read and written only while InstanceLock is held.
        /// </summary>
        public readonly Dictionary<string, ZentricsClient> ByName = new(StringComparer.Ordinal);
    }
}
