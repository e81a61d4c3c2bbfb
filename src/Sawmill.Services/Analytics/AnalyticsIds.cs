using System.Security.Cryptography;
using System.Text.Json;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Storage;

namespace Sawmill.Services.Analytics;

/// <summary>
/// The install ids the analytics stand-ins hand out, one per service, kept in one small JSON file
/// ({"cloud":"…"}) written atomically. An id is random the first time a service asks and the same on every later
/// launch; it never comes from the machine id, the host name or a hardware address. A file that cannot be read is
/// moved aside with one error and the ids start afresh; one that cannot be written keeps the ids of this launch in
/// memory. Main thread only.
/// </summary>
public sealed class AnalyticsIds
{
    public const int IdLength = 32;

    private readonly string _path;
    private readonly Logger _log;
    private readonly TimeProvider _clock;
    private Dictionary<string, string>? _ids;

    public AnalyticsIds(string path, Logger log, TimeProvider? clock = null)
    {
        _path = path;
        _log = log;
        _clock = clock ?? TimeProvider.System;
    }

    public string Path => _path;

    /// <summary>The id of <paramref name="service"/>, made and stored on its first request.</summary>
    public string GetOrCreate(string service)
    {
        var ids = _ids ??= Read();
        if (ids.TryGetValue(service, out var id)) return id;
        id = NewId();
        ids[service] = id;
        Write(ids);
        return id;
    }

    /// <summary>Whether <paramref name="service"/> has had its id made, in this launch or an earlier one.</summary>
    public bool Contains(string service) => (_ids ??= Read()).ContainsKey(service);

    /// <summary>32 lower-case hex digits from the system's random generator.</summary>
    public static string NewId() => RandomNumberGenerator.GetHexString(IdLength, lowercase: true);

    private Dictionary<string, string> Read()
    {
        if (!File.Exists(_path)) return new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(_path));
            if (read != null && read.Values.All(IsId)) return new Dictionary<string, string>(read, StringComparer.Ordinal);
            throw new JsonException("an id is not 32 hex digits");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var kept = AsideFile.TryMove(_path, _clock, out var aside, out _) ? "; kept as " + aside : "";
            _log.Error($"Analytics ids: {_path} cannot be read ({e.Message}); new ids are made{kept}");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    private void Write(Dictionary<string, string> ids)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(_path))!);
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(ids));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Analytics ids: {_path} cannot be written ({e.Message}); the ids hold for this launch only");
        }
    }

    private static bool IsId(string? id) => id is { Length: IdLength } && id.All(Uri.IsHexDigit);
}
