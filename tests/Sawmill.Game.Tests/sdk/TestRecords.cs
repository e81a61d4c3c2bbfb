/*
 * Supplies remote-config tests with two records, a backend driven by hand and a helper that edits
 * a folder of SDK assets. A test calls FakeBackend.Report or Fail to play the server's part, and
 * the getters then answer from the reported texts. RecordAssets.With returns an action that lists
 * record types and adds default pairs to the files in the folder it is given.
 */
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.RemoteConfig;

namespace Sawmill.Game.Tests.Sdk;

public enum Difficulty
{
    /// <summary>
    /// Value zero, so this is what GetEnum gives for a text it cannot parse, although GameValues
    /// starts at Normal.
    /// </summary>
    Easy,
    Normal,
    Hard,
}

/// <summary>A permanent record, as the game's records are.</summary>
public sealed class GameValues : AbstractRemoteData<GameValues>
{
    public int Lives = 3;
    public string Title = "built-in";
    public bool Enabled;
    public float Speed = 1.5f;
    public long Big = 1;
    public double Ratio = 0.5;
    public Difficulty Difficulty = Difficulty.Normal;

    /// <summary>
    /// The key given here differs from the field's name, so tests can tell the two apart.
    /// </summary>
    [RemoteKeyOverride("X")]
    public int Overridden = 7;

    public int[] Levels = [1, 2];

    public override GameValues GetInstance => this;
}

/// <summary>
/// Marked not permanent, in contrast to GameValues, which carries no such attribute.
/// </summary>
[RemoteConfigData(IsPermanent: false)]
public sealed class LiveValues : AbstractRemoteData<LiveValues>
{
    public int Count;

    public override LiveValues GetInstance => this;
}

/// <summary>A backend the test drives by hand: it reports whatever status and values it is given.</summary>
public sealed class FakeBackend(IServiceLocator locator, ILogger logger) : AbstractRemoteConfigService(locator, logger)
{
    private Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private RemoteConfigStatus _next = RemoteConfigStatus.Remotes;

    public int Fetches { get; private set; }

    public override string ServiceName => "FAKE";

    /// <summary>
    /// The values and the next status are stored before Status is assigned, so code run by that
    /// assignment already reads the new data.
    /// </summary>
    public void Report(RemoteConfigStatus status, Dictionary<string, string> values)
    {
        _values = values;
        _next = status;
        Status = status;
    }

    public void Fail(ErrorType type, string error) => NotifyFetchFailed(type, error);

    /// <summary>
    /// Only counts the request; no result arrives until the test calls Report or Fail.
    /// </summary>
    public override void Fetch() => Fetches++;

    public override void CancelFetch()
    {
    }

    /// <summary>
    /// Builds a new dictionary on each call, so a caller's copy does not follow later reports.
    /// </summary>
    public override IReadOnlyDictionary<string, ConfigValue> GetAllKeyValues() =>
        _values.ToDictionary(p => p.Key, p => new ConfigValue(p.Value));

    public override bool GetBool(string key) => Get(key).BoolValue;

    public override string GetString(string key) => Get(key).StringValue;

    public override int GetInt(string key) => Get(key).IntValue;

    public override long GetLong(string key) => Get(key).LongValue;

    public override float GetFloat(string key) => Get(key).FloatValue;

    public override double GetDouble(string key) => Get(key).DoubleValue;

    public override byte[] GetBytes(string key) => Get(key).BytesValue;

    /// <summary>
    /// A text that names no member gives the default: "Nope" read as Difficulty yields Easy.
    /// </summary>
    public override T GetEnum<T>(string key) => Enum.TryParse<T>(GetString(key), out var v) ? v : default;

    /// <summary>
    /// Unlike the generic overload, this one throws when the text does not parse.
    /// </summary>
    public override object? GetEnum(string key, Type type) => Enum.Parse(type, GetString(key));

    protected override RemoteConfigStatus GetActualStatus() => _next;

    protected override void CacheKeys()
    {
    }

    /// <summary>
    /// An unreported key yields a value over empty text instead of an exception.
    /// </summary>
    private ConfigValue Get(string key) => _values.TryGetValue(key, out var v) ? new ConfigValue(v) : new ConfigValue("");
}

public static class RecordAssets
{
    /// <summary>
    /// Type name, then assembly name: renaming or moving the record means changing this text too.
    /// </summary>
    public const string GameValuesLine = "Sawmill.Game.Tests.Sdk.GameValues, Sawmill.Game.Tests";
    public const string LiveValuesLine = "Sawmill.Game.Tests.Sdk.LiveValues, Sawmill.Game.Tests";

    /// <summary>Lists the test records and adds default pairs to a copy of the SDK assets.</summary>
    public static Action<string> With(string[] extraLines, params (string Key, string Value)[] pairs) => folder =>
    {
        File.AppendAllLines(Path.Combine(folder, "RemoteDataTypes.txt"), extraLines);
        var path = Path.Combine(folder, "RemoteConfigDefaults.json");
        // The JSON is read, extended and written back whole, since a pair cannot simply be
        // appended to the file's end as the type lines are. Keys already present are not looked
        // for.
        var defaults = System.Text.Json.JsonSerializer.Deserialize<RemoteConfigDefaults>(File.ReadAllText(path))!;
        foreach (var (key, value) in pairs) defaults.Pairs.Add(new KeyValue { Key = key, Value = value });
        File.WriteAllText(path, defaults.ToJson());
    };
}
