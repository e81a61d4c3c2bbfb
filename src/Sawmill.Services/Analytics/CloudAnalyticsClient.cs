using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Services.Records;

namespace Sawmill.Services.Analytics;

/// <summary>How the cloud stand-in answers its dependency check.</summary>
public enum CloudDependencyAnswer
{
    Available,
    Unavailable,
    /// <summary>No answer ever comes.</summary>
    Never,
}

/// <summary>How the cloud stand-in answers a request for its instance id.</summary>
public enum CloudInstanceIdAnswer
{
    Answered,
    Faulted,
    Cancelled,
}

public sealed class CloudAnalyticsClientOptions
{
    /// <summary>Real seconds, on the frame loop's clock, before the dependency check answers.</summary>
    public float DependencyLatencySeconds { get; set; } = 0.2f;

    public CloudDependencyAnswer DependencyAnswer { get; set; } = CloudDependencyAnswer.Available;

    public CloudInstanceIdAnswer InstanceIdAnswer { get; set; } = CloudInstanceIdAnswer.Answered;
}

/// <summary>
/// Desktop stand-in for the cloud analytics SDK: what the game sends it goes to the record's "cloud" file behind
/// the consent gate. The configuration steps are "call" lines; events keep their parameters' kinds (text, 64-bit
/// integer, double). The instance id is the install's own random one, answered a frame after the request.
/// Runs on the main thread.
/// </summary>
public sealed class CloudAnalyticsClient : ICloudAnalyticsClient
{
    public const string Service = AnalyticsServiceNames.Cloud;
    public const string CheckDependenciesCall = "check_dependencies";
    public const string DefaultInstanceCall = "default_instance";
    public const string LogLevelCall = "set_log_level";
    public const string InstanceIdCall = "instance_id";

    private static readonly IReadOnlyList<CloudParameter> s_noParameters = [];

    private readonly AnalyticsRecord _record;
    private readonly AnalyticsIds _ids;
    private readonly Logger _log;
    private bool _hasDefaultInstance;

    public CloudAnalyticsClient(AnalyticsRecord record, AnalyticsIds ids, Logger log, CloudAnalyticsClientOptions? options = null)
    {
        _record = record;
        _ids = ids;
        _log = log;
        Options = options ?? new CloudAnalyticsClientOptions();
    }

    public CloudAnalyticsClientOptions Options { get; }

    public CloudLogLevel? LogLevel { get; private set; }

    public async Task<CloudDependencyStatus> CheckAndFixDependenciesAsync()
    {
        Write(RecordKinds.Call, CheckDependenciesCall, null);
        var answer = Options.DependencyAnswer;
        if (answer == CloudDependencyAnswer.Never)
        {
            await new TaskCompletionSource().Task;
            return CloudDependencyStatus.UnavailableOther;
        }
        await Frames.Delay(Math.Max(0f, Options.DependencyLatencySeconds), DelayType.Realtime);
        return answer == CloudDependencyAnswer.Available ? CloudDependencyStatus.Available : CloudDependencyStatus.UnavailableOther;
    }

    public void CreateDefaultInstance()
    {
        if (_hasDefaultInstance) return;
        _hasDefaultInstance = true;
        Write(RecordKinds.Call, DefaultInstanceCall, null);
    }

    public void SetLogLevel(CloudLogLevel level)
    {
        LogLevel = level;
        Write(RecordKinds.Call, LogLevelCall, new Dictionary<string, object?> { ["level"] = level.ToString() });
    }

    public void LogEvent(string name) => LogEvent(name, s_noParameters);

    public void LogEvent(string name, IReadOnlyList<CloudParameter> parameters)
    {
        var values = new Dictionary<string, object?>(parameters.Count, StringComparer.Ordinal);
        foreach (var parameter in parameters) values[parameter.Name] = parameter.Value;
        Write(RecordKinds.Event, name, values);
    }

    /// <summary>Answers a frame later: the id, or a faulted or cancelled task as the options say.</summary>
    public async Task<string> GetAnalyticsInstanceIdAsync()
    {
        await Frames.NextFrame();
        var answer = Options.InstanceIdAnswer;
        Write(RecordKinds.Call, InstanceIdCall, new Dictionary<string, object?> { ["answer"] = answer.ToString() });
        return answer switch
        {
            CloudInstanceIdAnswer.Faulted => throw new InvalidOperationException("The cloud SDK could not read its instance id"),
            CloudInstanceIdAnswer.Cancelled => throw new OperationCanceledException("The instance id request was cancelled"),
            _ => _ids.GetOrCreate(Service),
        };
    }

    private void Write(string kind, string name, Dictionary<string, object?>? parameters)
    {
        if (_record.TryAppend(Service, kind, name, parameters) && LogLevel == CloudLogLevel.Debug) _log.Info($"Cloud: {kind} {name}");
    }
}
