using System.Security.Cryptography;
using System.Text.Json;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Storage;

namespace Sawmill.Services.Analytics;

/// <summary>
/// The identifiers the stand-ins make once per install, kept in one small JSON object ("analytics/ids.json"):
/// each a random hex text, never derived from the machine, its name or its hardware. Keys other stand-ins keep in
/// the file are left as they are. The file is replaced atomically; one that cannot be read is moved aside with an
/// error and the identifiers are made afresh. Without a path everything lives in memory.
/// </summary>
public sealed class InstallIds
{
    private readonly string? _path;
    private readonly Logger _log;
    private readonly TimeProvider _clock;

    public InstallIds(string? path, Logger log, TimeProvider? clock = null)
    {
        _path = path;
        _log = log;
        _clock = clock ?? TimeProvider.System;
    }

    private Dictionary<string, object?>? _memory;

    // What this process handed out, so an id stays the same for the run even when the file cannot be written.
    private readonly Dictionary<string, string> _given = new(StringComparer.Ordinal);

    /// <summary>The id under <paramref name="key"/>, made of <paramref name="hexDigits"/> random hex digits when absent.</summary>
    public string GetOrCreate(string key, int hexDigits = 32)
    {
        lock (_given)
        {
            if (_given.TryGetValue(key, out var given)) return given;
            var values = Read();
            if (values.TryGetValue(key, out var stored) && stored is string text && text.Length > 0) return _given[key] = text;
            var id = RandomHex(hexDigits);
            values[key] = id;
            Write(values);
            return _given[key] = id;
        }
    }

    /// <summary>A whole number kept under <paramref name="key"/> (0 when absent), such as a count of launches.</summary>
    public long GetNumber(string key) => Read().TryGetValue(key, out var value) && value is long number ? number : 0;

    public void SetNumber(string key, long value)
    {
        var values = Read();
        values[key] = value;
        Write(values);
    }

    public static string RandomHex(int digits)
    {
        var bytes = RandomNumberGenerator.GetBytes((digits + 1) / 2);
        return Convert.ToHexStringLower(bytes)[..digits];
    }

    private Dictionary<string, object?> Read()
    {
        if (_path == null) return _memory ??= new Dictionary<string, object?>(StringComparer.Ordinal);
        if (!File.Exists(_path)) return new Dictionary<string, object?>(StringComparer.Ordinal);
        try
        {
            if (Records.RecordJson.Parse(File.ReadAllText(_path)) is Dictionary<string, object?> map) return map;
            throw new JsonException("the file holds no JSON object");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            var moved = AsideFile.TryMove(_path, _clock, out var aside, out _);
            _log.Error($"Install ids: {_path} cannot be read ({ex.Message}); " + (moved ? "moved aside to " + aside : "left in place") + ", new ids are made.");
            return new Dictionary<string, object?>(StringComparer.Ordinal);
        }
    }

    private void Write(Dictionary<string, object?> values)
    {
        if (_path == null)
        {
            _memory = values;
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            AtomicFile.Write(_path, stream =>
            {
                using var writer = new Utf8JsonWriter(stream);
                Records.RecordJson.WriteValue(writer, values);
            });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Install ids: {_path} cannot be written ({ex.Message}); the ids last for this run only.");
        }
    }
}
